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

    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, _length);

    public void WriteByte(byte b)
    {
        Ensure(1);
        _buffer[_length++] = b;
    }

    public void WriteUInt16(ushort v)
    {
        Ensure(2);
        BinaryPrimitives.WriteUInt16LittleEndian(_buffer.AsSpan(_length), v);
        _length += 2;
    }

    public void WriteInt32(int v)
    {
        Ensure(4);
        BinaryPrimitives.WriteInt32LittleEndian(_buffer.AsSpan(_length), v);
        _length += 4;
    }

    public void WriteSingle(float v) => WriteInt32(BitConverter.SingleToInt32Bits(v));

    public void WriteString(string s)
    {
        // Encoded once, after room for the longest length prefix the text could need; a shorter prefix moves
        // the bytes back.
        int most = Encoding.UTF8.GetMaxByteCount(s.Length);
        int room = VarIntSize((uint)most);
        Ensure(room + most);
        int len = Encoding.UTF8.GetBytes(s, _buffer.AsSpan(_length + room));
        int size = VarIntSize((uint)len);
        if (size != room)
            _buffer.AsSpan(_length + room, len).CopyTo(_buffer.AsSpan(_length + size));
        uint v = (uint)len;
        while (v >= 0x80)
        {
            _buffer[_length++] = (byte)(v | 0x80);
            v >>= 7;
        }
        _buffer[_length++] = (byte)v;
        _length += len;
    }

    private static int VarIntSize(uint v)
    {
        int n = 1;
        while (v >= 0x80)
        {
            v >>= 7;
            n++;
        }
        return n;
    }

    public void WriteBytes(ReadOnlySpan<byte> bytes)
    {
        Ensure(bytes.Length);
        bytes.CopyTo(_buffer.AsSpan(_length));
        _length += bytes.Length;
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
