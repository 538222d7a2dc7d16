using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Quillon.ContentPack;

/// <summary>
/// A drama given again for another language: the drama's own entry with the edition's titles, and a table of
/// texts applied to every string value of its record sources. A record the table changes gets an asset name of
/// its own (the edition's suffix before the extension), so both languages' files can sit in one cache; every
/// other asset is shared.
/// </summary>
internal sealed partial class Edition
{
    private static readonly string[] s_fields = ["language_id", "suffix", "strings", "title", "desc", "comment", "episodes"];

    private readonly Dictionary<string, string> _table;
    private readonly HashSet<string> _used = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _renamed = new(StringComparer.Ordinal);

    private Edition(string suffix, string tableFile, Dictionary<string, string> table)
    {
        Suffix = suffix;
        TableFile = tableFile;
        _table = table;
    }

    public string Suffix { get; }
    public string TableFile { get; }

    [GeneratedRegex("^[a-z0-9-]+$")]
    private static partial Regex SuffixPattern();

    /// <summary>The editions of a drama source, each as the drama entry it stands for and its table.</summary>
    public static List<(JsonElement Entry, Edition Edition, string Path)> Read(SourceTree tree, string packFile, JsonElement drama, string dramaPath)
    {
        var result = new List<(JsonElement, Edition, string)>();
        if (!drama.TryGetProperty("editions", out var list))
        {
            return result;
        }
        if (list.ValueKind != JsonValueKind.Array)
        {
            throw PackException.At(packFile, dramaPath + ".editions", "expected an array of editions");
        }
        int i = 0;
        foreach (var e in list.EnumerateArray())
        {
            var at = $"{dramaPath}.editions[{i++}]";
            if (e.ValueKind != JsonValueKind.Object)
            {
                throw PackException.At(packFile, at, "expected an object (an edition)");
            }
            foreach (var p in e.EnumerateObject().Where(p => !s_fields.Contains(p.Name)))
            {
                throw PackException.At(packFile, $"{at}.{p.Name}", $"is not a field of an edition (it has {string.Join(", ", s_fields)})");
            }
            if (!e.TryGetProperty("language_id", out var language) || !language.TryGetInt32(out _))
            {
                throw PackException.At(packFile, at + ".language_id", "expected the language's id");
            }
            var suffix = e.TryGetProperty("suffix", out var s) && s.ValueKind == JsonValueKind.String ? s.GetString()! : "";
            if (!SuffixPattern().IsMatch(suffix))
            {
                throw PackException.At(packFile, at + ".suffix", $"\"{suffix}\" must be lower-case letters, digits or '-' (it goes into asset names)");
            }
            var tableName = e.TryGetProperty("strings", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : throw PackException.At(packFile, at + ".strings", "expected the path of a JSON table of texts");
            var full = tree.File(tableName, packFile, at + ".strings");
            var shown = tree.Shown(full);
            var tableJson = SourceJson.Load(full, shown);
            if (tableJson.ValueKind != JsonValueKind.Object)
            {
                throw PackException.At(shown, "", "expected an object from each text to its translation");
            }
            var table = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in tableJson.EnumerateObject())
            {
                table[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw PackException.At(shown, p.Name, "expected a string");
            }
            result.Add((Entry(packFile, drama, e, at, suffix), new Edition(suffix, shown, table), at));
        }
        return result;
    }

    // The drama's entry with the edition's language, titles and manifest name; everything else is the drama's.
    private static JsonElement Entry(string packFile, JsonElement drama, JsonElement edition, string at, string suffix)
    {
        var entry = JsonSerializer.SerializeToNode(drama)!.AsObject();
        entry.Remove("editions");
        entry["language_id"] = JsonSerializer.SerializeToNode(edition.GetProperty("language_id"));
        foreach (var name in new[] { "title", "desc", "comment" })
        {
            if (edition.TryGetProperty(name, out var v))
            {
                entry[name] = JsonSerializer.SerializeToNode(v);
            }
        }
        if (entry["manifest"] is JsonObject manifest && manifest["file"] is JsonValue file && file.TryGetValue(out string? name0))
        {
            manifest["file"] = Suffixed(name0, suffix);
        }
        if (edition.TryGetProperty("episodes", out var episodes))
        {
            var own = entry["episodes"] as JsonArray;
            if (episodes.ValueKind != JsonValueKind.Array || own is null || episodes.GetArrayLength() != own.Count)
            {
                throw PackException.At(packFile, at + ".episodes", $"expected an array of {own?.Count ?? 0} episodes, one for each of the drama's");
            }
            int i = 0;
            foreach (var e in episodes.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object || own[i] is not JsonObject target)
                {
                    throw PackException.At(packFile, $"{at}.episodes[{i}]", "expected an object (the episode's texts)");
                }
                foreach (var p in e.EnumerateObject())
                {
                    if (p.Name is not ("title" or "desc"))
                    {
                        throw PackException.At(packFile, $"{at}.episodes[{i}].{p.Name}", "an edition gives only an episode's title and desc");
                    }
                    target[p.Name] = JsonSerializer.SerializeToNode(p.Value);
                }
                i++;
            }
        }
        return JsonSerializer.SerializeToElement(entry);
    }

    /// <summary>"chapters/a.chapter" with suffix "ja" is "chapters/a.ja.chapter".</summary>
    public static string Suffixed(string name, string suffix)
    {
        int slash = name.LastIndexOf('/');
        int dot = name.LastIndexOf('.');
        return dot > slash + 1 ? $"{name[..dot]}.{suffix}{name[dot..]}" : $"{name}.{suffix}";
    }

    /// <summary>A record source with the table applied, and the name its asset gets in this edition.</summary>
    public (JsonElement Source, string Name) Apply(JsonElement source, string name)
    {
        var plain = JsonSerializer.Serialize(JsonSerializer.SerializeToNode(source));
        var node = Replace(JsonSerializer.SerializeToNode(source));
        var translated = JsonSerializer.SerializeToElement(node);
        if (JsonSerializer.Serialize(node) == plain)
        {
            return (source, name);
        }
        var own = Suffixed(name, Suffix);
        _renamed[name] = own;
        return (translated, own);
    }

    /// <summary>The edition's name of an asset: its own for a record the table changed, else the drama's.</summary>
    public string NameOf(string name) => _renamed.GetValueOrDefault(name, name);

    private JsonNode? Replace(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var key in o.Select(p => p.Key).ToList())
                {
                    if (o[key] is JsonValue)
                    {
                        o[key] = Replace(o[key]);
                    }
                    else
                    {
                        Replace(o[key]);
                    }
                }
                return o;
            case JsonArray a:
                for (int i = 0; i < a.Count; i++)
                {
                    if (a[i] is JsonValue)
                    {
                        a[i] = Replace(a[i]);
                    }
                    else
                    {
                        Replace(a[i]);
                    }
                }
                return a;
            case JsonValue v when v.GetValueKind() == JsonValueKind.String:
                var text = v.GetValue<string>();
                if (_table.TryGetValue(text, out var translation))
                {
                    _used.Add(text);
                    return JsonValue.Create(translation);
                }
                // names of records this edition renamed (the drama data's chapter paths)
                return _renamed.TryGetValue(text, out var renamed) ? JsonValue.Create(renamed) : v.DeepClone();
            default:
                return node?.DeepClone();
        }
    }

    /// <summary>A table entry no record used is a text that changed or went: its language would silently keep the old one.</summary>
    public void CheckAllUsed()
    {
        foreach (var text in _table.Keys.Where(k => !_used.Contains(k)))
        {
            throw PackException.At(TableFile, text, "no record of the drama has this text");
        }
    }
}
