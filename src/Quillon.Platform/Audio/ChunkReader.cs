using System.Buffers.Binary;
using System.Text;

namespace Quillon.Platform.Audio;

/// <summary>Small helpers for the chunked containers (RIFF little-endian, IFF big-endian).</summary>
internal static class ChunkReader
{
    public static void ReadExactly(Stream s, Span<byte> buffer, string what)
    {
        var got = 0;
        while (got < buffer.Length)
        {
            var n = s.Read(buffer[got..]);
            if (n <= 0)
                throw new InvalidDataException($"{what}: the file ends early");
            got += n;
        }
    }

    /// <summary>Moves past a chunk; one that claims to run past the end of the file ends the search for the chunk wanted.</summary>
    public static void Skip(Stream s, long start, long size, string what)
    {
        var next = start + size + (size & 1);
        if (next > s.Length)
            throw new InvalidDataException($"{what}: a chunk of {size} bytes runs past the end of the file");
        s.Position = next;
    }

    public static string Tag(ReadOnlySpan<byte> b) => Encoding.ASCII.GetString(b[..4]);

    public static uint U32(ReadOnlySpan<byte> b, bool bigEndian) =>
        bigEndian ? BinaryPrimitives.ReadUInt32BigEndian(b) : BinaryPrimitives.ReadUInt32LittleEndian(b);

    public static ushort U16(ReadOnlySpan<byte> b, bool bigEndian) =>
        bigEndian ? BinaryPrimitives.ReadUInt16BigEndian(b) : BinaryPrimitives.ReadUInt16LittleEndian(b);

    /// <summary>The 80-bit extended float AIFF uses for the sample rate.</summary>
    public static double Extended80(ReadOnlySpan<byte> b)
    {
        var exponent = ((b[0] & 0x7F) << 8) | b[1];
        var mantissa = BinaryPrimitives.ReadUInt64BigEndian(b[2..]);
        if (exponent == 0 && mantissa == 0)
            return 0;
        if (exponent == 0x7FFF)
            return double.NaN;
        var v = mantissa * Math.Pow(2, exponent - 16383 - 63);
        return (b[0] & 0x80) != 0 ? -v : v;
    }
}
