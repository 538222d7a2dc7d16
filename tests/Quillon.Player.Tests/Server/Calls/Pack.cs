using System.Buffers;
using System.Globalization;
using System.Text;
using MessagePack;

namespace Quillon.Player.Tests.Server.Calls;

/// <summary>A map value for <see cref="Pack"/>: keys and values alternating, written in the order given.</summary>
internal sealed record PackMap(object?[] Entries);

/// <summary>An array value for <see cref="Pack"/>; a type of its own so nested arrays never spread into their parent.</summary>
internal sealed record PackArray(object?[] Items);

/// <summary>Builds answers by hand: ints, longs, strings, bools, null, arrays (<see cref="A"/>) and maps (<see cref="M"/>).</summary>
internal static class Pack
{
    public static PackMap M(params object?[] keysAndValues) => new(keysAndValues);

    public static PackArray A(params object?[] items) => new(items);

    public static byte[] Of(object? value)
    {
        var buffer = new ArrayBufferWriter<byte>();
        var w = new MessagePackWriter(buffer);
        Write(ref w, value);
        w.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    private static void Write(ref MessagePackWriter w, object? value)
    {
        switch (value)
        {
            case null:
                w.WriteNil();
                break;
            case int i:
                w.Write(i);
                break;
            case long l:
                w.Write(l);
                break;
            case bool b:
                w.Write(b);
                break;
            case string s:
                w.Write(s);
                break;
            case PackArray array:
                w.WriteArrayHeader(array.Items.Length);
                foreach (var item in array.Items)
                    Write(ref w, item);
                break;
            case PackMap map:
                w.WriteMapHeader(map.Entries.Length / 2);
                foreach (var item in map.Entries)
                    Write(ref w, item);
                break;
            default:
                throw new ArgumentException("cannot pack " + value.GetType().Name);
        }
    }
}

/// <summary>
/// Renders a MessagePack document as compact text that shows kinds: strings quoted, integers bare,
/// nil as nil, maps with their keys in wire order.
/// </summary>
internal static class Render
{
    public static string Of(ReadOnlyMemory<byte> bytes)
    {
        var r = new MessagePackReader(bytes);
        var sb = new StringBuilder();
        Value(ref r, sb);
        Assert.True(r.End, "trailing bytes after the document");
        return sb.ToString();
    }

    private static void Value(ref MessagePackReader r, StringBuilder sb)
    {
        switch (r.NextMessagePackType)
        {
            case MessagePackType.Nil:
                r.ReadNil();
                sb.Append("nil");
                break;
            case MessagePackType.Boolean:
                sb.Append(r.ReadBoolean() ? "true" : "false");
                break;
            case MessagePackType.Integer:
                sb.Append(r.ReadInt64().ToString(CultureInfo.InvariantCulture));
                break;
            case MessagePackType.String:
                sb.Append('"').Append(r.ReadString()!.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal)).Append('"');
                break;
            case MessagePackType.Array:
                var n = r.ReadArrayHeader();
                sb.Append('[');
                for (var i = 0; i < n; i++)
                {
                    if (i > 0) sb.Append(',');
                    Value(ref r, sb);
                }
                sb.Append(']');
                break;
            case MessagePackType.Map:
                var m = r.ReadMapHeader();
                sb.Append('{');
                for (var i = 0; i < m; i++)
                {
                    if (i > 0) sb.Append(',');
                    Value(ref r, sb);
                    sb.Append(':');
                    Value(ref r, sb);
                }
                sb.Append('}');
                break;
            default:
                throw new InvalidOperationException("unexpected " + r.NextMessagePackType);
        }
    }
}
