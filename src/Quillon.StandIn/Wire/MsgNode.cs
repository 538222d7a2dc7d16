using System.Text;
using System.Text.Json;

namespace Quillon.StandIn.Wire;

/// <summary>
/// One value of an untyped MessagePack tree. Decoded nodes remember their first byte and whether
/// that byte was the smallest form for the value, so the schema check can insist on compact encodings.
/// </summary>
public sealed class MsgNode
{
    private static readonly IReadOnlyList<MsgNode> NoItems = [];
    private static readonly IReadOnlyList<KeyValuePair<MsgNode, MsgNode>> NoEntries = [];

    public static readonly MsgNode Nil = new(MsgKind.Nil);

    private MsgNode(MsgKind kind, byte code = 0, bool compact = true)
    {
        Kind = kind;
        Code = code;
        Compact = compact;
    }

    public MsgKind Kind { get; }

    /// <summary>The first byte of the value as it was read; 0 for nodes built in memory.</summary>
    public byte Code { get; }

    /// <summary>False when the value was read in a wider form than needed.</summary>
    public bool Compact { get; }

    public bool Bool { get; private init; }
    public long Int { get; private init; }
    public double Float { get; private init; }
    public string? Str { get; private init; }
    public byte[]? Bytes { get; private init; }
    public sbyte ExtType { get; private init; }
    public IReadOnlyList<MsgNode> Items { get; private init; } = NoItems;
    public IReadOnlyList<KeyValuePair<MsgNode, MsgNode>> Entries { get; private init; } = NoEntries;

    public bool IsNil => Kind == MsgKind.Nil;

    /// <summary>The value under a string key of a map, or null when there is none (or this is no map).</summary>
    public MsgNode? this[string key]
    {
        get
        {
            foreach (var e in Entries)
            {
                if (e.Key.Kind == MsgKind.Str && e.Key.Str == key)
                {
                    return e.Value;
                }
            }
            return null;
        }
    }

    /// <summary>The string keys of a map in their order (non-string keys as their JSON text).</summary>
    public IEnumerable<string> Keys => Entries.Select(e => e.Key.Kind == MsgKind.Str ? e.Key.Str! : e.Key.ToJson());

    public static MsgNode Of(bool value) => new(MsgKind.Bool) { Bool = value };
    public static MsgNode Of(long value) => new(MsgKind.Int) { Int = value };
    public static MsgNode Of(string? value) => value is null ? Nil : new MsgNode(MsgKind.Str) { Str = value };
    public static MsgNode Array(IEnumerable<MsgNode> items) => new(MsgKind.Array) { Items = items.ToList() };
    public static MsgNode Array(params MsgNode[] items) => new(MsgKind.Array) { Items = items };
    public static MsgNode Map(IEnumerable<KeyValuePair<string, MsgNode>> entries) =>
        new(MsgKind.Map) { Entries = entries.Select(e => new KeyValuePair<MsgNode, MsgNode>(Of(e.Key), e.Value)).ToList() };
    public static MsgNode Map(params (string Key, MsgNode Value)[] entries) =>
        Map(entries.Select(e => new KeyValuePair<string, MsgNode>(e.Key, e.Value)));
    public static MsgNode StrList(IEnumerable<string>? items) => items is null ? Nil : Array(items.Select(Of));

    internal static MsgNode Read(MsgKind kind, byte code, bool compact, bool b = false, long i = 0, double f = 0,
        string? s = null, byte[]? bytes = null, sbyte ext = 0,
        IReadOnlyList<MsgNode>? items = null, IReadOnlyList<KeyValuePair<MsgNode, MsgNode>>? entries = null) =>
        new(kind, code, compact)
        {
            Bool = b, Int = i, Float = f, Str = s, Bytes = bytes, ExtType = ext,
            Items = items ?? NoItems, Entries = entries ?? NoEntries,
        };

    public static implicit operator MsgNode(bool value) => Of(value);
    public static implicit operator MsgNode(int value) => Of(value);
    public static implicit operator MsgNode(long value) => Of(value);
    public static implicit operator MsgNode(string? value) => Of(value);

    /// <summary>A short name of the value's kind for messages ("nil", "int", "str" ...).</summary>
    public string KindName => Kind switch
    {
        MsgKind.Nil => "nil",
        MsgKind.Bool => "bool",
        MsgKind.Int => "int",
        MsgKind.Float => "float",
        MsgKind.Str => "str",
        MsgKind.Bin => "bin",
        MsgKind.Array => "array",
        MsgKind.Map => "map",
        _ => "ext",
    };

    /// <summary>The tree as JSON text: maps become objects, bin values base64 texts.</summary>
    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream))
        {
            WriteJson(writer);
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    public override string ToString() => ToJson();

    private void WriteJson(Utf8JsonWriter w)
    {
        switch (Kind)
        {
            case MsgKind.Nil: w.WriteNullValue(); break;
            case MsgKind.Bool: w.WriteBooleanValue(Bool); break;
            case MsgKind.Int: w.WriteNumberValue(Int); break;
            case MsgKind.Float: w.WriteNumberValue(Float); break;
            case MsgKind.Str: w.WriteStringValue(Str); break;
            case MsgKind.Bin: w.WriteBase64StringValue(Bytes); break;
            case MsgKind.Ext:
                w.WriteStartObject();
                w.WriteNumber("$ext", ExtType);
                w.WriteBase64String("data", Bytes);
                w.WriteEndObject();
                break;
            case MsgKind.Array:
                w.WriteStartArray();
                foreach (var item in Items)
                {
                    item.WriteJson(w);
                }
                w.WriteEndArray();
                break;
            default:
                w.WriteStartObject();
                foreach (var e in Entries)
                {
                    w.WritePropertyName(e.Key.Kind == MsgKind.Str ? e.Key.Str! : e.Key.ToJson());
                    e.Value.WriteJson(w);
                }
                w.WriteEndObject();
                break;
        }
    }
}
