using System.Buffers;
using System.Text;
using MessagePack;

namespace Quillon.StandIn.Wire;

/// <summary>Reads bodies into untyped trees and writes trees back, with the reader's and writer's primitives only.</summary>
internal static class MsgCodec
{
    private const int MaxDepth = 64;
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    /// <summary>Reads exactly one value; trailing bytes, truncation or bad UTF-8 throw <see cref="MsgFormatException"/>.</summary>
    public static MsgNode Decode(ReadOnlyMemory<byte> body)
    {
        if (body.IsEmpty)
        {
            throw new MsgFormatException("empty body");
        }
        var reader = new MessagePackReader(body);
        MsgNode node;
        try
        {
            node = Read(ref reader, 0);
        }
        catch (MsgFormatException)
        {
            throw;
        }
        catch (Exception e) when (e is MessagePackSerializationException or EndOfStreamException or InvalidOperationException or OverflowException)
        {
            throw new MsgFormatException($"malformed MessagePack at byte {reader.Consumed}: {e.Message}", e);
        }
        if (!reader.End)
        {
            throw new MsgFormatException($"{body.Length - reader.Consumed} trailing bytes after the value");
        }
        return node;
    }

    public static byte[] Encode(MsgNode node)
    {
        var buffer = new ArrayBufferWriter<byte>();
        var writer = new MessagePackWriter(buffer);
        Write(ref writer, node);
        writer.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    private static MsgNode Read(ref MessagePackReader r, int depth)
    {
        if (depth > MaxDepth)
        {
            throw new MsgFormatException("nesting deeper than " + MaxDepth);
        }
        byte code = r.NextCode;
        switch (r.NextMessagePackType)
        {
            case MessagePackType.Nil:
                r.ReadNil();
                return MsgNode.Nil;
            case MessagePackType.Boolean:
                return MsgNode.Read(MsgKind.Bool, code, true, b: r.ReadBoolean());
            case MessagePackType.Integer:
            {
                long value;
                if (code == MessagePackCode.UInt64)
                {
                    // no field of the protocol holds more than a signed 64-bit value; a larger one is refused, not clamped
                    ulong u = r.ReadUInt64();
                    if (u > long.MaxValue)
                    {
                        throw new MsgFormatException("unsigned 64-bit integer " + u.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is larger than the largest signed 64-bit value");
                    }
                    value = (long)u;
                }
                else
                {
                    value = r.ReadInt64();
                }
                return MsgNode.Read(MsgKind.Int, code, code == SmallestIntCode(value), i: value);
            }
            case MessagePackType.Float:
                return MsgNode.Read(MsgKind.Float, code, true, f: r.ReadDouble());
            case MessagePackType.String:
            {
                var seq = r.ReadStringSequence() ?? throw new MsgFormatException("string without bytes");
                byte[] bytes = seq.ToArray();
                string text;
                try
                {
                    text = StrictUtf8.GetString(bytes);
                }
                catch (DecoderFallbackException e)
                {
                    throw new MsgFormatException("string is not UTF-8", e);
                }
                return MsgNode.Read(MsgKind.Str, code, code == SmallestStrCode(bytes.Length), s: text);
            }
            case MessagePackType.Binary:
            {
                var seq = r.ReadBytes() ?? throw new MsgFormatException("bin without bytes");
                return MsgNode.Read(MsgKind.Bin, code, true, bytes: seq.ToArray());
            }
            case MessagePackType.Array:
            {
                int n = r.ReadArrayHeader();
                var items = new List<MsgNode>(Math.Min(n, 1024));
                for (int i = 0; i < n; i++)
                {
                    items.Add(Read(ref r, depth + 1));
                }
                return MsgNode.Read(MsgKind.Array, code, code == SmallestContainerCode(n, 0x90, MessagePackCode.Array16), items: items);
            }
            case MessagePackType.Map:
            {
                int n = r.ReadMapHeader();
                var entries = new List<KeyValuePair<MsgNode, MsgNode>>(Math.Min(n, 1024));
                for (int i = 0; i < n; i++)
                {
                    var key = Read(ref r, depth + 1);
                    var value = Read(ref r, depth + 1);
                    entries.Add(new(key, value));
                }
                return MsgNode.Read(MsgKind.Map, code, code == SmallestContainerCode(n, 0x80, MessagePackCode.Map16), entries: entries);
            }
            case MessagePackType.Extension:
            {
                var header = r.ReadExtensionFormatHeader();
                var data = r.ReadRaw(header.Length).ToArray();
                return MsgNode.Read(MsgKind.Ext, code, true, bytes: data, ext: header.TypeCode);
            }
            default:
                throw new MsgFormatException($"byte 0x{code:x2} at {r.Consumed} starts no MessagePack value");
        }
    }

    private static void Write(ref MessagePackWriter w, MsgNode node)
    {
        switch (node.Kind)
        {
            case MsgKind.Nil: w.WriteNil(); break;
            case MsgKind.Bool: w.Write(node.Bool); break;
            case MsgKind.Int: w.Write(node.Int); break;
            case MsgKind.Float: w.Write(node.Float); break;
            case MsgKind.Str: w.Write(node.Str); break;
            case MsgKind.Bin: w.Write(node.Bytes); break;
            case MsgKind.Ext: w.WriteExtensionFormat(new ExtensionResult(node.ExtType, node.Bytes ?? [])); break;
            case MsgKind.Array:
                w.WriteArrayHeader(node.Items.Count);
                foreach (var item in node.Items)
                {
                    Write(ref w, item);
                }
                break;
            default:
                w.WriteMapHeader(node.Entries.Count);
                foreach (var e in node.Entries)
                {
                    Write(ref w, e.Key);
                    Write(ref w, e.Value);
                }
                break;
        }
    }

    /// <summary>The first byte of the smallest encoding of an integer.</summary>
    internal static byte SmallestIntCode(long v) => v switch
    {
        >= 0 and <= 127 => (byte)v,
        >= 128 and <= 255 => MessagePackCode.UInt8,
        >= 256 and <= 65535 => MessagePackCode.UInt16,
        >= 65536 and <= uint.MaxValue => MessagePackCode.UInt32,
        > uint.MaxValue => MessagePackCode.UInt64,
        >= -32 => (byte)(sbyte)v,
        >= -128 => MessagePackCode.Int8,
        >= -32768 => MessagePackCode.Int16,
        >= int.MinValue => MessagePackCode.Int32,
        _ => MessagePackCode.Int64,
    };

    private static byte SmallestStrCode(int length) => length switch
    {
        <= 31 => (byte)(0xa0 + length),
        <= 255 => MessagePackCode.Str8,
        <= 65535 => MessagePackCode.Str16,
        _ => MessagePackCode.Str32,
    };

    private static byte SmallestContainerCode(int count, byte fix, byte code16) => count switch
    {
        <= 15 => (byte)(fix + count),
        <= 65535 => code16,
        _ => (byte)(code16 + 1),
    };
}
