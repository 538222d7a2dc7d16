using System.Text.Json;

namespace Quillon.ContentPack.Tests;

/// <summary>The repository's sample drama sources, and helpers to read a packed content directory.</summary>
internal static class Sample
{
    public static string Source { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "samples", "drama");
            if (File.Exists(Path.Combine(candidate, Packer.PackFile)))
            {
                return candidate;
            }
        }
        throw new InvalidOperationException("samples/drama/pack.json not found above " + AppContext.BaseDirectory);
    }

    /// <summary>A copy of the sample sources that a test may break.</summary>
    public static string CopyTo(string target)
    {
        foreach (var file in Directory.EnumerateFiles(Source, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(target, Path.GetRelativePath(Source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return target;
    }

    public static JsonElement Json(string path) =>
        JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }).RootElement.Clone();

    /// <summary>The assets a packed index lists for its first drama: name to (md5, size).</summary>
    public static Dictionary<string, (string Md5, long Size)> Assets(string output) =>
        Json(Path.Combine(output, Packer.IndexFile)).GetProperty("dramas")[0].GetProperty("assets").EnumerateArray()
            .ToDictionary(a => a.GetProperty("name").GetString()!, a => (a.GetProperty("md5").GetString()!, a.GetProperty("size").GetInt64()));
}
