/*
 * Wraps one JSON element together with its file name and its path in the document, so that a
 * failed read can name the exact spot. Root starts at the document, and Object and Array hand out
 * wrappers for nested elements with a longer path. The typed readers share one rule: a field that
 * is missing or null counts as absent and gets a fallback or an error, while a present field of
 * the wrong type is an error.
 */
using System.Text.Json;

namespace Quillon.StandIn.Content;

/// <summary>Reads fields of the content index with errors that say which file and field was wrong.</summary>
internal readonly struct JsonFields(string file, string path, JsonElement element)
{
    public JsonElement Element => element;
    public string Path => path;

    /// <summary>
    /// Returns the exception and leaves the throw to the caller, so it can be used in "?? throw"
    /// and conditional expressions.
    /// </summary>
    public ContentException Error(string field, string problem) =>
        new($"{file}: {Join(field)}: {problem}");

    /// <summary>
    /// Builds the path for messages: "" and "shop" give "shop", "shop" and "sku" give "shop.sku",
    /// "at" and "[2]" give "at[2]". An empty field names the element itself.
    /// </summary>
    private string Join(string field) => path.Length == 0 ? field : field.Length == 0 ? path : field.StartsWith('[') ? path + field : path + "." + field;

    public static JsonFields Root(string file, JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new ContentException($"{file}: the document is not a JSON object");
        }
        return new JsonFields(file, "", root);
    }

    /// <summary>
    /// An explicit null counts as absent, so it gets the fallback just as a left-out field does.
    /// </summary>
    public bool Has(string name) => element.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null;

    public JsonFields Object(string name)
    {
        var v = Required(name);
        if (v.ValueKind != JsonValueKind.Object)
        {
            throw Error(name, "expected an object");
        }
        return new JsonFields(file, Join(name), v);
    }

    public JsonFields? OptionalObject(string name) => Has(name) ? Object(name) : null;

    /// <summary>
    /// An iterator: the checks run when the result is enumerated, not when this is called. The
    /// underlying document must still be open then.
    /// </summary>
    public IEnumerable<JsonFields> Array(string name, bool required = true)
    {
        if (!Has(name))
        {
            if (required)
            {
                throw Error(name, "is missing");
            }
            yield break;
        }
        var v = element.GetProperty(name);
        if (v.ValueKind != JsonValueKind.Array)
        {
            throw Error(name, "expected an array");
        }
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            // Indexes in messages count from 0, as in "dramas[0]".
            yield return new JsonFields(file, $"{Join(name)}[{i++}]", item);
        }
    }

    /// <summary>
    /// Without a fallback the field is required. An empty string is accepted as a value.
    /// </summary>
    public string String(string name, string? fallback = null)
    {
        if (!Has(name))
        {
            return fallback ?? throw Error(name, "is missing");
        }
        var v = element.GetProperty(name);
        return v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Error(name, "expected a string");
    }

    public string? OptionalString(string name) => Has(name) ? String(name) : null;

    public int Int(string name, int? fallback = null)
    {
        if (!Has(name))
        {
            return fallback ?? throw Error(name, "is missing");
        }
        var v = element.GetProperty(name);
        // A fraction such as 1.5 or a number beyond the range, such as 3000000000, is refused and
        // not rounded or cut.
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) ? n : throw Error(name, "expected a 32-bit integer");
    }

    public long Long(string name)
    {
        var v = Required(name);
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long n) && n >= 0 ? n : throw Error(name, "expected a whole number of 0 or more");
    }

    public bool Bool(string name, bool fallback = false)
    {
        if (!Has(name))
        {
            return fallback;
        }
        var v = element.GetProperty(name);
        return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw Error(name, "expected true or false");
    }

    /// <summary>
    /// A missing list and an empty list both give an empty result.
    /// </summary>
    public IReadOnlyList<string> Strings(string name)
    {
        if (!Has(name))
        {
            return [];
        }
        var list = new List<string>();
        foreach (var item in Array(name))
        {
            // The empty field name makes the message point at the item, for example "at[1]".
            list.Add(item.Element.ValueKind == JsonValueKind.String ? item.Element.GetString()! : throw item.Error("", "expected a string"));
        }
        return list;
    }

    /// <summary>
    /// The fallback replaces only a missing list; a list given as [] stays empty.
    /// </summary>
    public IReadOnlyList<int> Ints(string name, IReadOnlyList<int> fallback)
    {
        if (!Has(name))
        {
            return fallback;
        }
        var list = new List<int>();
        foreach (var item in Array(name))
        {
            list.Add(item.Element.ValueKind == JsonValueKind.Number && item.Element.TryGetInt32(out int n) ? n : throw item.Error("", "expected a 32-bit integer"));
        }
        return list;
    }

    /// <summary>An object of string values, kept in document order.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> StringMap(string name, bool required = false)
    {
        if (!Has(name))
        {
            return required ? throw Error(name, "is missing") : [];
        }
        var map = Object(name);
        var list = new List<KeyValuePair<string, string>>();
        // A name that occurs twice gives two pairs, since nothing here merges them.
        foreach (var p in map.Element.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.String)
            {
                throw map.Error(p.Name, "expected a string");
            }
            list.Add(new(p.Name, p.Value.GetString()!));
        }
        return list;
    }

    private JsonElement Required(string name) =>
        element.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null ? v : throw Error(name, "is missing");
}
