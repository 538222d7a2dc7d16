using System.Diagnostics;

namespace Quillon.StandIn;

/// <summary>
/// Packs the repository's sample drama (samples/drama into samples/out) when the packed copy is missing or
/// older than its sources, by running the pack tool as a separate process: the server itself knows nothing
/// of the player's records.
/// </summary>
internal static class SamplePacking
{
    private const string SourceFolder = "samples/drama";
    private const string OutputFolder = "samples/out";
    private const string ToolProject = "tools/Quillon.ContentPack/Quillon.ContentPack.csproj";

    /// <summary>Packs when needed; false when packing was needed and failed (the tool's output says why).</summary>
    public static bool EnsurePacked(Action<string> log)
    {
        var root = FindRepository();
        if (root is null)
        {
            return true;
        }
        var source = Path.Combine(root, SourceFolder);
        var output = Path.Combine(root, OutputFolder);
        if (!IsStale(source, output))
        {
            return true;
        }
        log($"Packing the sample drama: {source} -> {output}");
        var start = new ProcessStartInfo(DotnetHost(), ["run", "--project", Path.Combine(root, ToolProject), "-c", "Release", "--", source, output])
        {
            WorkingDirectory = root,
            UseShellExecute = false,
        };
        try
        {
            using var process = Process.Start(start) ?? throw new InvalidOperationException("the process did not start");
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log($"Could not run the pack tool ({start.FileName}): {e.Message}");
            return false;
        }
    }

    private static string? FindRepository()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, SourceFolder, "pack.json")) && File.Exists(Path.Combine(dir.FullName, ToolProject)))
                {
                    return dir.FullName;
                }
            }
        }
        return null;
    }

    // Missing, or older than any file or folder of the sources (a removed file changes its folder's time).
    private static bool IsStale(string source, string output)
    {
        var index = new FileInfo(Path.Combine(output, "index.json"));
        if (!index.Exists)
        {
            return true;
        }
        var root = new DirectoryInfo(source);
        var newest = root.EnumerateFileSystemInfos("*", SearchOption.AllDirectories).Select(i => i.LastWriteTimeUtc).Append(root.LastWriteTimeUtc).Max();
        return newest > index.LastWriteTimeUtc;
    }

    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
}
