using System.Text.Json;
using Quillon.Platform;

namespace Quillon.Player.DramaApp;

/// <summary>The build's identity, read from the built-in "build-info" resource for crash reports.</summary>
public sealed class BuildInfo
{
    public const string ResourceName = "build-info";

    public string? buildID { get; set; }
    public string? date { get; set; }
    public string? gitCommit { get; set; }

    /// <summary>Reads the built-in resource of this assembly, or null when the build has none.</summary>
    public static string? LoadBuiltIn()
    {
        using var s = typeof(BuildInfo).Assembly.GetManifestResourceStream(ResourceName);
        if (s is null)
            return null;
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    /// <summary>Runs once before the first scene: records the build id and commit in the crash metadata.</summary>
    public static void Initialize(Func<string?>? loadResource = null)
    {
        try
        {
            var text = (loadResource ?? LoadBuiltIn)();
            if (text is null)
                return;
            var info = JsonSerializer.Deserialize<BuildInfo>(text);
            if (info is null)
                return;
            CrashReport.SetMetadata("buildID", info.buildID);
            CrashReport.SetMetadata("gitCommit", info.gitCommit);
            Log.Info("BuildInfo: " + info.buildID + " commit " + info.gitCommit + " date " + info.date);
        }
        catch (Exception)
        {
            CrashReport.SetMetadata("buildID", "unknown");
            Log.Info("BuildInfo: unknown");
        }
    }
}
