/*
 * Covers the desktop services: preferences kept in a JSON file, the URL opener, the choice of
 * application folders and the crash file. Tests that touch the disk work below a temporary
 * directory created for each test instance and deleted in Dispose. The opener and the folder
 * lookup take delegates, so the tests start no process and do not depend on the real environment.
 */
using System.Diagnostics;
using Quillon.Platform;

namespace Quillon.Platform.Tests.Services;

public sealed class ServicesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quillon-test-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void PreferencesSurviveARestartAndDeleteSticks()
    {
        // The "config" folder does not exist yet, so Save has to create it.
        var path = Path.Combine(_dir, "config", "prefs.json");
        var a = new JsonFilePreferences(path);
        a.SetInt("ep_count", 3);
        a.SetString("uuid", "abc-Ü");
        a.SetString("gone", "x");
        a.DeleteKey("gone");
        a.Save();
        // No temporary file may be left beside the preferences once Save has returned.
        Assert.False(File.Exists(path + ".tmp"));

        // A second instance on the same path stands for the restarted program: it can know the
        // values only from the file.
        var b = new JsonFilePreferences(path);
        Assert.Equal(3, b.GetInt("ep_count"));
        Assert.Equal("abc-Ü", b.GetString("uuid"));
        Assert.False(b.HasKey("gone"));
        Assert.Equal(7, b.GetInt("missing", 7));
        Assert.Equal("d", b.GetString("uuid-missing", "d"));
        // a string is not an int
        Assert.Equal(-1, b.GetInt("uuid", -1));
    }

    [Fact]
    public void DamagedPreferencesFileStartsEmptyWithAWarning()
    {
        var path = Path.Combine(_dir, "prefs.json");
        File.WriteAllText(path, "{ not json");
        using var log = Log.Capture();
        var p = new JsonFilePreferences(path);
        Assert.False(p.HasKey("x"));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains(path));
    }

    [Theory]
    [InlineData("https://example.org/a?b=c", true)]
    [InlineData("http://127.0.0.1:8080/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/relative/link", false)]
    [InlineData("relative.html", false)]
    [InlineData("", false)]
    [InlineData("mailto:a@b.c", false)]
    public void UrlOpenerAcceptsOnlyHttpAndHttps(string url, bool opened)
    {
        ProcessStartInfo? started = null;
        // The delegate records the start request and reports success, so a refused URL is
        // recognised by the delegate never having been called.
        var opener = new DesktopUrlOpener(psi => { started = psi; return true; });
        Assert.Equal(opened, opener.Open(url));
        Assert.Equal(opened, started != null);
        if (started != null)
        {
            Assert.False(started.UseShellExecute);
            Assert.Equal("xdg-open", started.FileName);
            // The URL travels as one entry of the argument list, with no shell to split or
            // interpret it.
            Assert.Single(started.ArgumentList);
        }
    }

    [Fact]
    public void FoldersFollowOverrideThenXdg()
    {
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/u", ["XDG_CONFIG_HOME"] = "/cfg", ["XDG_DATA_HOME"] = "relative" };
        var xdg = AppFolders.Resolve(null, k => env.GetValueOrDefault(k));
        Assert.Equal("/cfg/quillon", xdg.Config);
        // XDG_DATA_HOME holds a relative path and is therefore ignored in favour of the default
        // below HOME. Cache and state have no variable set and take their defaults too.
        Assert.Equal("/home/u/.local/share/quillon", xdg.Data);
        Assert.Equal("/home/u/.cache/quillon", xdg.Cache);
        Assert.Equal("/home/u/.local/state/quillon", xdg.State);

        env[AppFolders.EnvironmentOverride] = "/tmp/q";
        Assert.Equal("/tmp/q/data", AppFolders.Resolve(null, k => env.GetValueOrDefault(k)).Data);
        // An explicit argument wins even though the override variable is still set; both give
        // plain subfolders without the application name.
        Assert.Equal("/opt/x/config", AppFolders.Resolve("/opt/x", k => env.GetValueOrDefault(k)).Config);
    }

    [Fact]
    public void CrashFileHoldsMetadataAndException()
    {
        CrashMetadata.Store("ui", "mm");
        Exception ex;
        try
        {
            throw new InvalidOperationException("boom");
        }
        catch (Exception e)
        {
            ex = e;
        }
        // The "state" folder is new, so writing the crash file must create it as well.
        var path = CrashMetadata.WriteCrashFile(Path.Combine(_dir, "state"), ex);
        var text = File.ReadAllText(path);
        Assert.Contains("ui: mm", text);
        Assert.Contains("InvalidOperationException: boom", text);
    }
}
