/*
 * Reads single fields out of a parsed JSON tree so that a parser such as TextureAtlasData.Parse
 * can carry on past bad input. The keyed methods look the property up first and treat an absent
 * key and a JSON null alike, without a warning; then they check the value's kind and, for numbers,
 * its range. Callers pass the path of the containing object and the key is appended here, so a
 * warning can point at $.SubTexture[2].width. Warnings all pass through Warn, which counts them in
 * the one piece of state that changes.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillon.Platform;

namespace Quillon.Player.Skeletal.DragonBones;

/// <summary>
/// Typed reads of parsed JSON that never throw: a missing value gives the default, a value of the wrong kind
/// or out of range gives the default and a warning naming the file and the field's path.
/// </summary>
internal sealed class JsonFields
{
    private readonly string _file;

    public JsonFields(string file) => _file = file;

    /// <summary>
    /// Goes up by one for each Warn, including those a caller raises itself, and is not reset.
    /// </summary>
    public int Problems { get; private set; }

    public void Warn(string path, string problem)
    {
        Problems++;
        Log.Warning($"dragonbones {_file}: {path}: {problem}");
    }

    /// <summary>A number's value; false when it does not fit a double (JSON allows 1e999).</summary>
    private static bool TryDouble(JsonNode n, out double v)
    {
        // Set up front because the && below can stop before TryGetValue assigns it.
        v = 0;
        return n is JsonValue value && value.TryGetValue(out v) && double.IsFinite(v);
    }

    /// <summary>
    /// A JSON null is held in the node tree as a C# null, hence the mapping to Null.
    /// </summary>
    public static JsonValueKind Kind(JsonNode? n) => n?.GetValueKind() ?? JsonValueKind.Null;

    public float Number(JsonObject o, string key, float fallback, string path)
    {
        if (!o.TryGetPropertyValue(key, out var n) || n is null)
            return fallback;
        return Number(n, fallback, $"{path}.{key}");
    }

    public float Number(JsonNode? n, float fallback, string path)
    {
        if (n is null)
            return fallback;
        // Checking the kind first means a quoted number such as "12" is refused, not converted.
        if (Kind(n) != JsonValueKind.Number)
        {
            Warn(path, $"a number was expected, not {Kind(n).ToString().ToLowerInvariant()}");
            return fallback;
        }
        // The second test catches numbers that fit a double but not a float: 1e39 would become
        // infinity in the cast.
        if (!TryDouble(n, out var v) || !float.IsFinite((float)v))
        {
            Warn(path, $"{n.ToJsonString()} is out of range");
            return fallback;
        }
        return (float)v;
    }

    /// <summary>A whole number; fractions are truncated, anything outside 32 bits is refused.</summary>
    public int Integer(JsonObject o, string key, int fallback, string path)
    {
        if (!o.TryGetPropertyValue(key, out var n) || n is null)
            return fallback;
        return Integer(n, fallback, $"{path}.{key}");
    }

    public int Integer(JsonNode n, int fallback, string path)
    {
        if (Kind(n) != JsonValueKind.Number)
        {
            Warn(path, $"a whole number was expected, not {Kind(n).ToString().ToLowerInvariant()}");
            return fallback;
        }
        // The range is tested on the double, before the cast, so 2147483647.5 is refused while
        // -3.9 passes and becomes -3.
        if (!TryDouble(n, out var v) || !(v >= int.MinValue && v <= int.MaxValue))
        {
            Warn(path, $"{n.ToJsonString()} is out of range");
            return fallback;
        }
        return (int)v;
    }

    public bool Boolean(JsonObject o, string key, bool fallback, string path)
    {
        if (!o.TryGetPropertyValue(key, out var n) || n is null)
            return fallback;
        switch (Kind(n))
        {
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            case JsonValueKind.Number:
                // Zero is false and other numbers are true; one too large for a double also counts
                // as true, without a warning.
                return !TryDouble(n, out var v) || v != 0;
            default:
                Warn($"{path}.{key}", "true or false was expected");
                return fallback;
        }
    }

    public string? Text(JsonObject o, string key, string path)
    {
        if (!o.TryGetPropertyValue(key, out var n) || n is null)
            return null;
        if (Kind(n) != JsonValueKind.String)
        {
            Warn($"{path}.{key}", "a text was expected");
            return null;
        }
        return n.GetValue<string>();
    }

    public JsonArray? Array(JsonObject o, string key, string path)
    {
        if (!o.TryGetPropertyValue(key, out var n) || n is null)
            return null;
        if (n is JsonArray a)
            return a;
        Warn($"{path}.{key}", "a list was expected");
        return null;
    }

    public JsonObject? Object(JsonObject o, string key, string path)
    {
        if (!o.TryGetPropertyValue(key, out var n) || n is null)
            return null;
        if (n is JsonObject obj)
            return obj;
        Warn($"{path}.{key}", "an object was expected");
        return null;
    }

    /// <summary>The objects of a list; other elements are skipped with a warning.</summary>
    public IEnumerable<(JsonObject Item, string Path)> Objects(JsonObject o, string key, string path)
    {
        // As an iterator, this runs only while the caller enumerates, so the warnings appear then,
        // and again on a second enumeration.
        if (Array(o, key, path) is not { } a)
            yield break;
        for (var i = 0; i < a.Count; i++)
        {
            var p = $"{path}.{key}[{i}]";
            if (a[i] is JsonObject item)
                yield return (item, p);
            else
                Warn(p, "an object was expected");
        }
    }

    /// <summary>A list of numbers; none (with a warning) when any element is not a finite number.</summary>
    public float[]? Numbers(JsonObject o, string key, string path)
    {
        // An empty list gives an empty array, whereas an absent key gives null without a warning.
        if (Array(o, key, path) is not { } a)
            return null;
        var r = new float[a.Count];
        for (var i = 0; i < a.Count; i++)
        {
            var n = a[i];
            // A null element has kind Null, so the first test stops it before n! is used.
            if (Kind(n) != JsonValueKind.Number || !TryDouble(n!, out var v) || !float.IsFinite((float)v))
            {
                Warn($"{path}.{key}[{i}]", "a finite number was expected");
                // One bad element rejects the whole list, since skipping it would shift the
                // positions of those after it.
                return null;
            }
            r[i] = (float)v;
        }
        return r;
    }
}
