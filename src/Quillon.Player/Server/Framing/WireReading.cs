using MessagePack;

namespace Quillon.Player.Legacy.ServerProtocol;

/// <summary>Guards shared by every reader: kind checks, counts against the bytes left, the nesting cap and skipping.</summary>
internal static class WireReading
{
    /// <summary>Deepest nesting of arrays and maps a server document may have; the protocol itself needs fewer than ten.</summary>
    public const int MaxDepth = 32;

    public static long Remaining(ref MessagePackReader reader) => reader.Sequence.Length - reader.Consumed;

    public static string Describe(ref MessagePackReader reader)
    {
        if (reader.End)
            return "the end of the data";
        return reader.NextMessagePackType switch
        {
            MessagePackType.Integer => "an integer",
            MessagePackType.Nil => "nil",
            MessagePackType.Boolean => "a boolean",
            MessagePackType.Float => "a float",
            MessagePackType.String => "a string",
            MessagePackType.Binary => "binary data",
            MessagePackType.Array => "an array",
            MessagePackType.Map => "a map",
            MessagePackType.Extension => "an extension value",
            _ => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"the invalid byte 0x{reader.NextCode:x2}"),
        };
    }

    public static void Expect(ref MessagePackReader reader, MessagePackType type, string what)
    {
        if (reader.End)
            throw new WireFormatException($"expected {what}, found the end of the data");
        if (reader.NextMessagePackType != type)
            throw new WireFormatException($"expected {what}, found {Describe(ref reader)}");
    }

    /// <summary>Reads an array header whose elements must each fit in the bytes left.</summary>
    public static int ArrayHeader(ref MessagePackReader reader, string what)
    {
        Expect(ref reader, MessagePackType.Array, what);
        var n = Count(ref reader, map: false);
        if (n > Remaining(ref reader))
            throw new WireFormatException($"array of {n} elements is longer than the data left");
        return n;
    }

    /// <summary>Reads a map header whose entries must each fit in the bytes left.</summary>
    public static int MapHeader(ref MessagePackReader reader, string what)
    {
        Expect(ref reader, MessagePackType.Map, what);
        var n = Count(ref reader, map: true);
        if ((long)n * 2 > Remaining(ref reader))
            throw new WireFormatException($"map of {n} entries is longer than the data left");
        return n;
    }

    private static int Count(ref MessagePackReader reader, bool map)
    {
        try
        {
            return map ? reader.ReadMapHeader() : reader.ReadArrayHeader();
        }
        catch (Exception e) when (e is OverflowException or EndOfStreamException)
        {
            throw new WireFormatException(map ? "map is longer than the data left" : "array is longer than the data left");
        }
    }

    public static void Enter(ref MessagePackReader reader)
    {
        if (++reader.Depth > MaxDepth)
            throw new WireFormatException($"nesting deeper than {MaxDepth} levels");
    }

    public static void Leave(ref MessagePackReader reader) => reader.Depth--;

    /// <summary>Consumes exactly one complete value of any kind, without recursion, so deep nesting cannot exhaust the stack.</summary>
    public static void Skip(ref MessagePackReader reader)
    {
        long pending = 1;
        while (pending > 0)
        {
            pending--;
            if (reader.End)
                throw new WireFormatException("value runs past the end of the data");
            switch (reader.NextMessagePackType)
            {
                case MessagePackType.Array:
                    pending += ArrayHeader(ref reader, "an array");
                    break;
                case MessagePackType.Map:
                    pending += 2L * MapHeader(ref reader, "a map");
                    break;
                case MessagePackType.Unknown:
                    throw new WireFormatException($"malformed value: {Describe(ref reader)}");
                default:
                    reader.Skip();
                    break;
            }
        }
    }
}
