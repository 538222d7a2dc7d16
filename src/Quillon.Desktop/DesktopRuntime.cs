using Quillon.Platform;
using Quillon.Player.DramaApp;

namespace Quillon.Desktop;

/// <summary>Process-wide set-up of the player: folders, log, preferences, crash files and the start-up hooks.</summary>
internal static class DesktopRuntime
{
    /// <summary>"debug" writes the debug lines too (each user-data write with its content's fingerprint, for the crash tool).</summary>
    public const string LogLevelVariable = "QUILLON_LOG";

    /// <summary>Folders, log sinks, preferences and the crash handler; before any host exists.</summary>
    public static void Install(DesktopOptions options)
    {
        AppFolders.Current = AppFolders.Resolve(options.DataDir);
        var folders = AppFolders.Current;
        folders.EnsureCreated();
        Quillon.Player.Resources.Userdata.DataDirectory = folders.Data;
        if (string.Equals(Environment.GetEnvironmentVariable(LogLevelVariable), "debug", StringComparison.OrdinalIgnoreCase))
            Log.MinimumLevel = LogLevel.Debug;
        Log.AddSink(new TextLogSink(Console.Error));
        try
        {
            var file = new StreamWriter(Path.Combine(folders.State, "quillon.log"), append: false) { AutoFlush = true };
            Log.AddSink(new TextLogSink(file, ownsWriter: true));
        }
        catch (IOException e)
        {
            Log.Warning("no log file: " + e.Message);
        }
        Preferences.Current = new JsonFilePreferences(Path.Combine(folders.Config, "preferences.json"));
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is not Exception ex)
                return;
            try
            {
                var path = CrashMetadata.WriteCrashFile(folders.State, ex);
                Log.Error($"crashed, details in {path}: {ex}");
            }
            catch (Exception writeFailure)
            {
                Console.Error.WriteLine($"quillon: crashed ({ex.Message}) and the crash file could not be written: {writeFailure.Message}");
            }
        };
    }

    /// <summary>The start-up order: build identity, the first scene, then the hook that loads the rest and launches.</summary>
    public static void Start(Host host, IReadOnlyList<SceneDefinition> scenes)
    {
        BuildInfo.Initialize();
        host.Scenes.SetBuildScenes(scenes);
        host.Scenes.LoadNow(0);
        Init.Setup(host);
    }
}
