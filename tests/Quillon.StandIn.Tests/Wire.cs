/*
 * Encodes test requests to MessagePack and decodes answers into plain objects that tests can
 * inspect. Encode and Decode each walk the value recursively through Write and Read, using one
 * writer or reader passed by reference. Decoded maps become Rec, which keeps entries as a list so
 * that wire order and repeated keys stay visible.
 */
using System.Buffers;
using MessagePack;

namespace Quillon.StandIn.Tests;

/// <summary>A map read from an answer, keys in wire order.</summary>
public sealed class Rec(List<KeyValuePair<string, object?>> entries)
{
    public IReadOnlyList<string> Keys => entries.Select(e => e.Key).ToList();

    /// <summary>
    /// Tells an absent key from one whose value is nil; the indexer throws for the first and
    /// returns null for the second.
    /// </summary>
    public bool Has(string key) => entries.Any(e => e.Key == key);

    /// <summary>
    /// With a repeated key the first entry wins.
    /// </summary>
    public object? this[string key] => entries.First(e => e.Key == key).Value;

    public Rec R(string key) => (Rec)this[key]!;
    public object?[] A(string key) => (object?[])this[key]!;
    /// <summary>
    /// Decode boxes integers of whatever wire size as long, so this cast fits them all; a nil value
    /// makes it throw.
    /// </summary>
    public long I(string key) => (long)this[key]!;
    public string? S(string key) => (string?)this[key];
}

/// <summary>
/// The test's own MessagePack: requests written value by value with MessagePackWriter, answers read with
/// MessagePackReader. Maps are arrays of (key, value) pairs so their order is the test's to choose.
/// </summary>
public static class Wire
{
    public static (string, object?) P(string key, object? value) => (key, value);

    /// <summary>
    /// Puts id first in the map. Cmd("a", P("n", 1)) encodes as 82 A2 69 64 A1 61 A1 6E 01, a map
    /// of two entries.
    /// </summary>
    public static (string, object?)[] Cmd(string id, params (string, object?)[] parameters) => [("id", id), .. parameters];

    /// <summary>
    /// The elements array is passed as a single value, so the result is one MessagePack array
    /// around the commands.
    /// </summary>
    public static byte[] Batch(params object?[] elements) => Encode(elements);

    public static byte[] Encode(object? value)
    {
        var buffer = new ArrayBufferWriter<byte>();
        var w = new MessagePackWriter(buffer);
        Write(ref w, value);
        // The writer holds back bytes until it is flushed; without this the buffer would be read
        // incomplete.
        w.Flush();
        return buffer.WrittenSpan.ToArray();
    }

    private static void Write(ref MessagePackWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNil(); break;
            case string s: w.Write(s); break;
            case int i: w.Write(i); break;
            case long l: w.Write(l); break;
            case bool b: w.Write(b); break;
            // Copied verbatim, not as a MessagePack binary value, so a test can splice in bytes it
            // encoded itself.
            case byte[] raw: w.WriteRaw(raw); break;
            case (string, object?)[] map:
                w.WriteMapHeader(map.Length);
                foreach (var (k, v) in map)
                {
                    w.Write(k);
                    Write(ref w, v);
                }
                break;
            // A string[] also matches object?[], so this case must stand before that one.
            case string[] list:
                w.WriteArrayHeader(list.Length);
                foreach (var s in list)
                {
                    w.Write(s);
                }
                break;
            case object?[] array:
                w.WriteArrayHeader(array.Length);
                foreach (var item in array)
                {
                    Write(ref w, item);
                }
                break;
            default: throw new ArgumentException("cannot write " + value.GetType());
        }
    }

    public static object? Decode(byte[] bytes)
    {
        var r = new MessagePackReader(bytes);
        var value = Read(ref r);
        // Catches an answer that holds more than one value or has leftovers.
        Assert.True(r.End, "trailing bytes in the answer");
        return value;
    }

    private static object? Read(ref MessagePackReader r)
    {
        switch (r.NextMessagePackType)
        {
            case MessagePackType.Nil: r.ReadNil(); return null;
            case MessagePackType.Boolean: return r.ReadBoolean();
            case MessagePackType.Integer: return r.ReadInt64();
            case MessagePackType.String: return r.ReadString();
            case MessagePackType.Array:
            {
                var items = new object?[r.ReadArrayHeader()];
                for (int i = 0; i < items.Length; i++)
                {
                    items[i] = Read(ref r);
                }
                return items;
            }
            case MessagePackType.Map:
            {
                int n = r.ReadMapHeader();
                var entries = new List<KeyValuePair<string, object?>>();
                for (int i = 0; i < n; i++)
                {
                    // The key precedes its value on the wire, so it must be read before the
                    // recursive call.
                    var key = r.ReadString()!;
                    entries.Add(new(key, Read(ref r)));
                }
                return new Rec(entries);
            }
            // Floats, binary and extension values end up here, so an answer containing one fails
            // the test.
            default: throw new InvalidDataException("unexpected " + r.NextMessagePackType);
        }
    }
}
