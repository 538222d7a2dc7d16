using System.Buffers.Binary;
using System.Text;

namespace Quillon.Player.Resources;

/// <summary>
/// A growable byte buffer for building payloads. Its buffers come from the shared pool (a large payload
/// would otherwise leave a trail of large arrays behind); give them back with <see cref="Dispose"/>.
/// </summary>
internal sealed class ByteSink : IDisposable
{
    private byte[] _buffer;
    private int _length;

    public ByteSink(int capacity = 256) => _buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(capacity);

    public void Dispose()
    {
        System.Buffers.ArrayPool<byte>.Shared.Return(_buffer);
        _buffer = [];
        _length = 0;
    }

    public int Length => _length;

    public int Capacity => _buffer.Length;

    /// <summary>Empties the sink, keeping its buffer.</summary>
    public void Clear() => _length = 0;

    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, _length);

    public void WriteByte(byte b)
    {
        Ensure(1);
        _buffer[_length++] = b;
    }

    /// <summary>A tag byte and a little-endian int32.</summary>
    public void WriteTagged(byte tag, int v)
    {
        Ensure(5);
        _buffer[_length] = tag;
        BinaryPrimitives.WriteInt32LittleEndian(_buffer.AsSpan(_length + 1), v);
        _length += 5;
    }

    /// <summary>A text's UTF-8 bytes, without a length.</summary>
    public void WriteUtf8(string s)
    {
        Ensure(Encoding.UTF8.GetMaxByteCount(s.Length));
        _length += Encoding.UTF8.GetBytes(s, _buffer.AsSpan(_length));
    }

    /// <summary>The stored size of a text: its length prefix and its UTF-8 bytes.</summary>
    public static int Utf8Size(string s)
    {
        int len = Encoding.UTF8.GetByteCount(s);
        return VarIntSize((uint)len) + len;
    }

    /// <summary>Writes a length prefix (7 bits a byte, low first); gives its size.</summary>
    public static int WriteVarInt(Span<byte> into, uint v)
    {
        int n = 0;
        while (v >= 0x80)
        {
            into[n++] = (byte)(v | 0x80);
            v >>= 7;
        }
        into[n++] = (byte)v;
        return n;
    }

    public static int VarIntSize(uint v)
    {
        int n = 1;
        while (v >= 0x80)
        {
            v >>= 7;
            n++;
        }
        return n;
    }

    private void Ensure(int more)
    {
        if (_length + more <= _buffer.Length)
            return;
        long want = Math.Max((long)_buffer.Length * 2, (long)_length + more);
        var grown = System.Buffers.ArrayPool<byte>.Shared.Rent((int)Math.Min(want, Array.MaxLength));
        _buffer.AsSpan(0, _length).CopyTo(grown);
        System.Buffers.ArrayPool<byte>.Shared.Return(_buffer);
        _buffer = grown;
    }
}
