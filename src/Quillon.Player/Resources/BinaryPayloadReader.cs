/*
 * Decodes little-endian numbers, item counts and length-prefixed UTF-8 texts by moving one
 * position forward through a byte array. The number reads test the bytes left first, so a read
 * that does not fit throws without moving; ReadCount and ReadString build on them and add checks
 * of their own.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace Quillon.Player.Resources;

/// <summary>
/// Reads the primitive items of a binary object payload. Every count and length is checked
/// against the bytes left, so a damaged file ends in a <see cref="BinaryFormatException"/>
/// rather than a huge allocation.
/// </summary>
public sealed class BinaryPayloadReader
{
    private readonly byte[] _buffer;
    /// <summary>
    /// Offset just past the last readable byte; bounds are tested against it, not against the
    /// length of the array.
    /// </summary>
    private readonly int _end;
    private int _pos;

    internal BinaryPayloadReader(byte[] buffer, int start, int end)
    {
        _buffer = buffer;
        _pos = start;
        _end = end;
    }

    /// <summary>Bytes not yet read.</summary>
    public int Remaining => _end - _pos;

    internal byte ReadByte()
    {
        if (_pos >= _end)
            throw Truncated(1);
        return _buffer[_pos++];
    }

    internal ushort ReadUInt16()
    {
        if (_end - _pos < 2)
            throw Truncated(2);
        ushort v = BinaryPrimitives.ReadUInt16LittleEndian(_buffer.AsSpan(_pos));
        _pos += 2;
        return v;
    }

    internal int ReadInt32()
    {
        if (_end - _pos < 4)
            throw Truncated(4);
        int v = BinaryPrimitives.ReadInt32LittleEndian(_buffer.AsSpan(_pos));
        _pos += 4;
        return v;
    }

    internal int PeekInt32()
    {
        int v = ReadInt32();
        // Stepping back happens after a successful read; a failed one has not moved the position.
        _pos -= 4;
        return v;
    }

    internal float ReadSingle() => BitConverter.Int32BitsToSingle(ReadInt32());

    /// <summary>An int32 count of items that take at least <paramref name="minBytesEach"/> bytes each.</summary>
    internal int ReadCount(string what, int minBytesEach)
    {
        int at = _pos;
        int n = ReadInt32();
        // The product is a long because a damaged count could wrap an int: 0x40000000 items of 4
        // bytes would come out as 0 and pass.
        if (n < 0 || (long)n * minBytesEach > Remaining)
            throw new BinaryFormatException(string.Format(CultureInfo.InvariantCulture,
                "{0} count {1} at offset {2} does not fit the {3} bytes left", what, n, at, Remaining));
        return n;
    }

    internal string ReadString()
    {
        int at = _pos;
        uint len = 0;
        for (int shift = 0; ; shift += 7)
        {
            // Five bytes of 7 bits, at shifts 0 to 28, cover 32 bits, so a sixth is refused. The
            // bytes AC 02 give 44 + (2 << 7) = 300.
            if (shift > 28)
                throw new BinaryFormatException(string.Format(CultureInfo.InvariantCulture, "string length at offset {0} is malformed", at));
            byte b = ReadByte();
            len |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
                break;
        }
        // Compared unsigned, so a length above the int range is refused before the casts below.
        if (len > (uint)Remaining)
            throw new BinaryFormatException(string.Format(CultureInfo.InvariantCulture,
                "string of {0} bytes at offset {1} runs past the end", len, at));
        if (len == 0)
            return string.Empty;
        string s = Encoding.UTF8.GetString(_buffer, _pos, (int)len);
        _pos += (int)len;
        return s;
    }

    private BinaryFormatException Truncated(int wanted) => new(string.Format(CultureInfo.InvariantCulture,
        "data ends at offset {0}, {1} more bytes were expected", _pos, wanted));
}
