namespace Quillon.Platform;

/// <summary>
/// Where files live: data (user data, asset cache), cache, config (preferences, settings) and state (crash files, logs).
/// XDG folders by default; one override folder puts them all under it.
/// </summary>
public sealed class AppFolders
{
    public const string AppName = "quillon";
    public const string EnvironmentOverride = "QUILLON_DATA_DIR";

    public AppFolders(string data, string cache, string config, string state)
    {
        Data = data;
        Cache = cache;
        Config = config;
        State = state;
    }

    public string Data { get; }
    public string Cache { get; }
    public string Config { get; }
    public string State { get; }

    /// <summary>The persistent folder for user data files.</summary>
    public string UserData => System.IO.Path.Combine(Data, "usrdata");

    /// <summary>The folders in use; set at start-up, replaced by tests.</summary>
    public static AppFolders Current { get; set; } = Resolve(null);

    /// <summary>All four folders under one root (the --data-dir option, the environment override, tests).</summary>
    public static AppFolders Under(string root) =>
        new(System.IO.Path.Combine(root, "data"), System.IO.Path.Combine(root, "cache"),
            System.IO.Path.Combine(root, "config"), System.IO.Path.Combine(root, "state"));

    /// <summary>Picks the folders: an explicit root, else the environment override, else XDG.</summary>
    public static AppFolders Resolve(string? dataDir, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        var root = dataDir ?? env(EnvironmentOverride);
        if (!string.IsNullOrEmpty(root))
            return Under(System.IO.Path.GetFullPath(root));
        var home = env("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string Xdg(string variable, string fallback)
        {
            var v = env(variable);
            // XDG says relative paths are to be ignored
            return !string.IsNullOrEmpty(v) && System.IO.Path.IsPathRooted(v) ? v : System.IO.Path.Combine(home, fallback);
        }
        return new AppFolders(
            System.IO.Path.Combine(Xdg("XDG_DATA_HOME", ".local/share"), AppName),
            System.IO.Path.Combine(Xdg("XDG_CACHE_HOME", ".cache"), AppName),
            System.IO.Path.Combine(Xdg("XDG_CONFIG_HOME", ".config"), AppName),
            System.IO.Path.Combine(Xdg("XDG_STATE_HOME", ".local/state"), AppName));
    }

    /// <summary>
    /// Creates the folders and checks that each takes a file; throws <see cref="FolderUnusableException"/>
    /// naming the first that cannot be used and why.
    /// </summary>
    public void EnsureCreated()
    {
        foreach (var d in new[] { Data, Cache, Config, State, UserData })
        {
            try
            {
                if (FileInTheWay(d) is { } file)
                    throw new FolderUnusableException(d, $"{FolderUnusableException.Shorten(file)} is a file, not a folder");
                Directory.CreateDirectory(d);
                // a folder that exists may still refuse files (read-only, full, another owner)
                var probe = System.IO.Path.Combine(d, ".write-test-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
                File.WriteAllBytes(probe, []);
                File.Delete(probe);
            }
            catch (PathTooLongException)
            {
                throw new FolderUnusableException(d, "the path is too long");
            }
            catch (UnauthorizedAccessException)
            {
                throw new FolderUnusableException(d, "it is read-only or belongs to someone else");
            }
            catch (IOException e) when (e is not FolderUnusableException)
            {
                throw new FolderUnusableException(d, Directory.Exists(d) ? "it takes no files (" + e.Message + ")" : "it cannot be created (" + e.Message + ")");
            }
        }
    }

    // The nearest existing part of the path, when it is a file.
    private static string? FileInTheWay(string folder)
    {
        for (var p = folder; !string.IsNullOrEmpty(p); p = System.IO.Path.GetDirectoryName(p))
        {
            if (File.Exists(p))
                return p;
            if (Directory.Exists(p))
                return null;
        }
        return null;
    }
}
