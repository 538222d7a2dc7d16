/*
 * Builds live objects from JSON by reflection, led by the declared type of each place more than by
 * the JSON itself. Root starts the descent and Value is the hub: it turns scalars into exact
 * runtime types and sends containers and records to helpers that call Value again for their parts.
 * Record resolves the type through BinaryTypeRegistry and fills the members found by Members,
 * whose result is cached per type for all builders. Each level extends a path string, which serves
 * both the error messages and the ids made by StableId.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Quillon.Player.Resources;

namespace Quillon.ContentPack;

/// <summary>
/// Turns a JSON source into stored records. A record is a JSON object whose "$type" is the record's stored type
/// name, looked up only in the binary type registry; its other keys are the record's stored member names.
/// </summary>
internal sealed class RecordBuilder(string file)
{
    public const string TypeKey = "$type";

    /// <summary>
    /// Shared by all instances because the members depend on the type alone. Under a race GetOrAdd
    /// may run its factory twice, but both results are equivalent.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, Member>> s_members = new();

    /// <summary>The root record of a source file; it must name its type.</summary>
    public object Root(JsonElement root)
    {
        // The root has no declaring member to supply a type, so it is read as object; without
        // "$type" it would come back from Untyped as a plain dictionary.
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(TypeKey, out _))
        {
            throw PackException.At(file, "", $"the document must be one record: a JSON object with \"{TypeKey}\"");
        }
        return Value(root, typeof(object), "")!;
    }

    /// <summary>
    /// Converts one JSON value to the declared type of the place it goes to. The order of the tests
    /// matters: string comes before the enumerable test because a string is enumerable too, and the
    /// accepted number types stand before the test that rejects other primitives such as long and
    /// double. What remains at the end is taken to be a record.
    /// </summary>
    private object? Value(JsonElement e, Type declared, string path)
    {
        var underlying = Nullable.GetUnderlyingType(declared);
        if (e.ValueKind == JsonValueKind.Null)
        {
            return !declared.IsValueType || underlying is not null ? null : throw Error(path, $"cannot be null (it is a {Describe(declared)})");
        }
        // A nullable is handled as its underlying type, since reflection can set a boxed int on an
        // int? member as it is.
        var t = underlying ?? declared;
        if (t == typeof(string))
        {
            return e.ValueKind == JsonValueKind.String ? e.GetString() : throw Error(path, "expected a string");
        }
        if (t == typeof(bool))
        {
            return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw Error(path, "expected true or false");
        }
        if (t == typeof(float))
        {
            // The range is checked after narrowing: 1e39 is a valid double but becomes infinity as
            // a float and is refused.
            return e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out double d) && float.IsFinite((float)d)
                ? (float)d
                : throw Error(path, "expected a number");
        }
        if (t == typeof(int) || t == typeof(short) || t == typeof(sbyte) || t == typeof(byte) || t == typeof(ushort))
        {
            return Integer(e, t, path);
        }
        if (t == typeof(char))
        {
            return e.ValueKind == JsonValueKind.String && e.GetString() is { Length: 1 } c ? c[0] : throw Error(path, "expected a string of one character");
        }
        if (t.IsEnum)
        {
            return Enumeration(e, t, path);
        }
        // With no declared type to go by, the JSON decides: 5 becomes an int, 1.5 and 3000000000
        // become floats, an array becomes a List<object?>, and an object without "$type" a
        // dictionary with string keys.
        if (t == typeof(object))
        {
            return Untyped(e, path);
        }
        if (t.IsPrimitive || t == typeof(decimal))
        {
            throw Error(path, $"a member of type {t.FullName} cannot be stored in the binary object format");
        }
        if (t.IsArray)
        {
            var element = t.GetElementType()!;
            return TypedArray(element, Items(e, element, path));
        }
        if (DictionaryTypes(t) is { } kv)
        {
            return Dictionary(e, t, kv.Key, kv.Value, path);
        }
        if (ListElement(t) is { } listElement)
        {
            // Items returns a List<object?>, which cannot be assigned to a List<int> member, so
            // the elements are copied into a list of the exact element type. Members declared as
            // an interface such as IReadOnlyList<int> get the same concrete list.
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(listElement))!;
            foreach (var item in Items(e, listElement, path))
            {
                list.Add(item);
            }
            return list;
        }
        if (SetElement(t) is { } setElement)
        {
            // Sets are stored as lists; the player's reader builds them again from the elements.
            return Activator.CreateInstance(t, TypedArray(setElement, Items(e, setElement, path)))!;
        }
        // Catches collections not handled above, for example a Queue<T> or a member declared as
        // ISet<T>, which would otherwise be treated as records.
        if (typeof(IEnumerable).IsAssignableFrom(t))
        {
            throw Error(path, $"a member of type {Describe(t)} cannot be stored: use an array, a list, a set or a dictionary");
        }
        return Record(e, t, path);
    }

    private object Integer(JsonElement e, Type t, string path)
    {
        // Fractions such as 1.5 and numbers beyond 64 bits fail here. The target's own range is
        // checked by ChangeType, which throws instead of cutting off bits: for a byte, 255 passes
        // and 300 ends in the error below.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt64(out long n))
        {
            throw Error(path, "expected a whole number");
        }
        try
        {
            return Convert.ChangeType(n, t, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw Error(path, $"{n} does not fit a {Describe(t)}");
        }
    }

    private object Enumeration(JsonElement e, Type t, string path)
    {
        if (Enum.GetUnderlyingType(t) != typeof(int))
        {
            throw Error(path, $"{Describe(t)} is not stored as a 32-bit value");
        }
        if (e.ValueKind == JsonValueKind.String)
        {
            return EnumByName(e.GetString()!, t, path);
        }
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int v))
        {
            // A number needs no matching name, so a combination of flags can be given this way;
            // names are checked strictly in EnumByName.
            return Enum.ToObject(t, v);
        }
        throw Error(path, $"expected a name of {Describe(t)} or its number");
    }

    private object EnumByName(string name, Type t, string path)
    {
        // An exact match goes first, so an enum with both "On" and "ON" gives the one spelled
        // alike; only then is case ignored. Matching against the names also refuses a text such as
        // "3", which Enum.Parse alone would accept as a number.
        var match = Enum.GetNames(t).FirstOrDefault(n => n == name) ?? Enum.GetNames(t).FirstOrDefault(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));
        return match is not null
            ? Enum.Parse(t, match)
            : throw Error(path, $"\"{name}\" is no value of {Describe(t)} (it has {string.Join(", ", Enum.GetNames(t))})");
    }

    // A member declared as object holds whatever the source says: a record, a text, a number or a list of those.
    private object? Untyped(JsonElement e, string path) => e.ValueKind switch
    {
        JsonValueKind.Object when e.TryGetProperty(TypeKey, out _) => Record(e, typeof(object), path),
        JsonValueKind.Object => Dictionary(e, typeof(Dictionary<string, object?>), typeof(string), typeof(object), path),
        JsonValueKind.Array => Items(e, typeof(object), path),
        JsonValueKind.String => e.GetString(),
        JsonValueKind.True or JsonValueKind.False => e.GetBoolean(),
        JsonValueKind.Number when e.TryGetInt32(out int n) => n,
        JsonValueKind.Number => (float)e.GetDouble(),
        _ => null,
    };

    /// <summary>
    /// Each element is already converted to the element type, only held as object, so callers can
    /// copy the items into an exact collection without converting again.
    /// </summary>
    private List<object?> Items(JsonElement e, Type element, string path)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw Error(path, "expected an array");
        }
        var items = new List<object?>();
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            items.Add(Value(item, element, SourceJson.Index(path, i++)));
        }
        return items;
    }

    private object Dictionary(JsonElement e, Type declared, Type key, Type value, string path)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Error(path, "expected an object (a dictionary)");
        }
        // An interface cannot be instantiated, so members declared as IDictionary<,> or
        // IReadOnlyDictionary<,> get a Dictionary<,>.
        var concrete = declared.IsInterface ? typeof(Dictionary<,>).MakeGenericType(key, value) : declared;
        var map = (IDictionary)Activator.CreateInstance(concrete)!;
        foreach (var p in e.EnumerateObject())
        {
            var at = SourceJson.Join(path, p.Name);
            // Two texts can give one key, as "1" and "01" do for an int; the later entry then
            // replaces the earlier one.
            map[Key(p.Name, key, at)] = Value(p.Value, value, at);
        }
        return map;
    }

    /// <summary>
    /// JSON keys are texts, so each is converted to the key type. An enum key must be a name, as
    /// its number is not accepted, and a key declared as object stays the text itself.
    /// </summary>
    private object Key(string text, Type key, string path)
    {
        if (key == typeof(string) || key == typeof(object))
        {
            return text;
        }
        if (key == typeof(int))
        {
            return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n : throw Error(path, "the key must be a whole number");
        }
        if (key.IsEnum)
        {
            return EnumByName(text, key, path);
        }
        throw Error(path, $"dictionaries keyed by {Describe(key)} cannot be written from JSON");
    }

    private object Record(JsonElement e, Type declared, string path)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw Error(path, $"expected an object (a {Describe(declared)} record)");
        }
        Type type;
        if (e.TryGetProperty(TypeKey, out var typeName))
        {
            var name = typeName.ValueKind == JsonValueKind.String ? typeName.GetString()! : throw Error(SourceJson.Join(path, TypeKey), "expected a string");
            if (!BinaryTypeRegistry.TryGetType(name, out type))
            {
                throw Error(SourceJson.Join(path, TypeKey), $"\"{name}\" is not a known stored record type");
            }
            // Without this test a mismatch would surface only as a reflection error when the value
            // is set, with no path into the source.
            if (!declared.IsAssignableFrom(type))
            {
                throw Error(SourceJson.Join(path, TypeKey), $"a {name} cannot stand where a {Describe(declared)} is stored");
            }
        }
        else if (BinaryTypeRegistry.IsRegistered(declared))
        {
            // A member declared as a registered type may leave "$type" out; to store a derived
            // record there, the source must name it.
            type = declared;
        }
        else
        {
            throw Error(path, $"needs \"{TypeKey}\": a {Describe(declared)} is stored as one of its record types");
        }

        // Non-public constructors are accepted, and whatever the constructor sets stays in members
        // the source does not mention.
        var record = Activator.CreateInstance(type, nonPublic: true)
            ?? throw Error(path, $"{type.FullName} cannot be created");
        var members = Members(type);
        var given = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name == TypeKey)
            {
                continue;
            }
            var at = SourceJson.Join(path, p.Name);
            // Unknown names are errors, so a misspelled field is not lost silently; the comparison
            // is case-sensitive.
            if (!members.TryGetValue(p.Name, out var member))
            {
                throw Error(at, $"{type.FullName} has no stored field \"{p.Name}\" (it stores {string.Join(", ", members.Keys.Order(StringComparer.Ordinal))})");
            }
            member.Set(record, Value(p.Value, member.Type, at));
            // Remembers that the member was named, even with a null value, so an explicit id is
            // left as given.
            given.Add(p.Name);
        }
        // Records make a new random id when built; a fixed one keeps the packed bytes (and their hashes) the same from pack to pack.
        if (!given.Contains("id") && members.TryGetValue("id", out var id) && id.Type == typeof(string))
        {
            id.Set(record, StableId(path));
        }
        return record;
    }

    /// <summary>A name-based identifier in the 36-character form, from the file and the record's place in it.</summary>
    private string StableId(string path)
    {
        // The same file and path give the same id on each run; moving a record within its
        // document, or changing the file name passed to the builder, gives it a new one.
        var hash = MD5.HashData(Encoding.UTF8.GetBytes(file + "#" + path));
        // Sets the version and variant bits of an MD5 name-based UUID: the high half of byte 6
        // becomes 3 (0xAB gives 0x3B), and the top two bits of byte 8 become binary 10 (0xE5 gives
        // 0xA5).
        hash[6] = (byte)((hash[6] & 0x0F) | 0x30);
        hash[8] = (byte)((hash[8] & 0x3F) | 0x80);
        var hex = Convert.ToHexStringLower(hash);
        // Sliced from the hex text in byte order; a Guid built from the same byte array would
        // print its first three groups with their bytes reversed.
        return $"{hex[..8]}-{hex[8..12]}-{hex[12..16]}-{hex[16..20]}-{hex[20..]}";
    }

    private PackException Error(string path, string problem) => PackException.At(file, path, problem);

    private static string Describe(Type t) => t.FullName ?? t.Name;

    private static KeyValuePair<Type, Type>? DictionaryTypes(Type t)
    {
        if (!t.IsGenericType)
        {
            return null;
        }
        var def = t.GetGenericTypeDefinition();
        var args = t.GetGenericArguments();
        // Only these three generic definitions qualify, so a generic class derived from Dictionary
        // is not recognised and ends at the enumerable refusal in Value.
        return def == typeof(Dictionary<,>) || def == typeof(IDictionary<,>) || def == typeof(IReadOnlyDictionary<,>)
            ? new(args[0], args[1])
            : null;
    }

    private static Array TypedArray(Type element, IReadOnlyList<object?> items)
    {
        // Creates an array of the exact element type, because reflection refuses an object[] where
        // an int[], or the IEnumerable<int> of a set's constructor, is expected.
        var array = Array.CreateInstance(element, items.Count);
        for (int i = 0; i < items.Count; i++)
        {
            array.SetValue(items[i], i);
        }
        return array;
    }

    private static Type? SetElement(Type t)
    {
        // Interfaces count as abstract and are left out, since Value has to construct the set; for
        // the same reason the type must offer a constructor that takes the elements.
        if (!t.IsGenericType || t.IsAbstract || t.GetGenericArguments().Length != 1)
        {
            return null;
        }
        var element = t.GetGenericArguments()[0];
        var enumerable = typeof(IEnumerable<>).MakeGenericType(element);
        return typeof(ISet<>).MakeGenericType(element).IsAssignableFrom(t) && t.GetConstructor([enumerable]) != null ? element : null;
    }

    private static Type? ListElement(Type t)
    {
        if (!t.IsGenericType || t.GetGenericArguments().Length != 1)
        {
            return null;
        }
        var element = t.GetGenericArguments()[0];
        // Asks whether a List<T> fits the member, which covers List<T> and the interfaces it
        // implements, such as IEnumerable<T> and IList<T>, and leaves HashSet<T> to SetElement.
        return t.IsAssignableFrom(typeof(List<>).MakeGenericType(element)) ? element : null;
    }

    /// <summary>The stored members of a record type: its public fields and its public read-write properties; a field wins over a property of the same name.</summary>
    internal static IReadOnlyDictionary<string, Member> Members(Type type) => s_members.GetOrAdd(type, t =>
    {
        var map = new Dictionary<string, Member>(StringComparer.Ordinal);
        foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            // Indexers and properties without a public getter and setter are skipped. A name can
            // appear twice when a derived class hides a member; the declaration nearest to the
            // record type wins, whatever order reflection returns.
            if (p.GetIndexParameters().Length == 0 && p.GetGetMethod() is not null && p.GetSetMethod() is not null
                && (!map.TryGetValue(p.Name, out var had) || p.DeclaringType!.IsSubclassOf(had.DeclaringType)))
            {
                map[p.Name] = new Member(p.PropertyType, p.DeclaringType!, (o, v) => p.SetValue(o, v), o => p.GetValue(o));
            }
        }
        // Fields are gathered apart, so hiding is settled among fields first and the winner then
        // replaces a property of the same name, whichever class declares it.
        var fields = new Dictionary<string, Member>(StringComparer.Ordinal);
        foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!fields.TryGetValue(f.Name, out var had) || f.DeclaringType!.IsSubclassOf(had.DeclaringType))
            {
                fields[f.Name] = new Member(f.FieldType, f.DeclaringType!, (o, v) => f.SetValue(o, v), o => f.GetValue(o));
            }
        }
        foreach (var (name, f) in fields)
        {
            map[name] = f;
        }
        return map;
    });

    /// <summary>
    /// Gives fields and properties one shape. Set converts nothing of note itself, so the value
    /// must already suit Type, which Value sees to; DeclaringType lets Members settle hidden names.
    /// </summary>
    internal sealed record Member(Type Type, Type DeclaringType, Action<object, object?> Set, Func<object, object?> Get);
}
