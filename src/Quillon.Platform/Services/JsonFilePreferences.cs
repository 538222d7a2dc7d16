/*
 * Fills the inherited Values from a JSON object once, on construction, and Save writes all of
 * Values back as a whole file.
 */
using System.Text.Json;

namespace Quillon.Platform;

/// <summary>Preferences in a JSON file, written to a temporary file and renamed on save.</summary>
public sealed class JsonFilePreferences : MemoryPreferences
{
    private readonly string _path;

    public JsonFilePreferences(string path)
    {
        _path = path;
        Load();
    }

    private void Load()
    {
        if (!File.Exists(_path))
            return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(_path));
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // Fractions, numbers beyond int range and other JSON kinds are skipped, so the
                // next Save leaves them out of the file.
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i))
                    Values[p.Name] = i;
                else if (p.Value.ValueKind == JsonValueKind.String)
                    Values[p.Name] = p.Value.GetString()!;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException)
        {
            // A root that is not an object also ends here, as EnumerateObject throws
            // InvalidOperationException.
            Log.Warning($"preferences file {_path} is unreadable, starting empty: {e.Message}");
        }
    }

    public override void Save()
    {
        using var ms = new MemoryStream();
        // The inner block disposes the writer, which flushes it, before ms is read below.
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            // Ordinal sorting makes the output independent of insertion order and culture.
            foreach (var (k, v) in Values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                if (v is int i)
                    w.WriteNumber(k, i);
                else
                    w.WriteString(k, (string)v);
            }
            w.WriteEndObject();
        }
        SafeFile.WriteAllBytes(_path, ms.ToArray());
    }
}
