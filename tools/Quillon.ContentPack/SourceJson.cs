using System.Text.Json;

namespace Quillon.ContentPack;

/// <summary>Reads the JSON source files: comments and trailing commas allowed, every error naming the file.</summary>
internal static class SourceJson
{
    private static readonly JsonDocumentOptions s_options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The parsed root of a file; <paramref name="shownName"/> is how errors name it.</summary>
    public static JsonElement Load(string path, string shownName)
    {
        if (!File.Exists(path))
        {
            throw PackException.At(shownName, "", "no such file");
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path), s_options);
            CheckDuplicates(shownName, "", doc.RootElement);
            return doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            throw PackException.At(shownName, "", $"not valid JSON: {e.Message}");
        }
    }

    public static string Join(string path, string member) => path.Length == 0 ? member : path + "." + member;

    public static string Index(string path, int i) => $"{path}[{i}]";

    // A repeated key would silently win or lose depending on the reader; refuse it.
    private static void CheckDuplicates(string file, string path, JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in e.EnumerateObject())
            {
                if (!seen.Add(p.Name))
                {
                    throw PackException.At(file, Join(path, p.Name), "is given twice");
                }
                CheckDuplicates(file, Join(path, p.Name), p.Value);
            }
        }
        else if (e.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                CheckDuplicates(file, Index(path, i++), item);
            }
        }
    }
}
