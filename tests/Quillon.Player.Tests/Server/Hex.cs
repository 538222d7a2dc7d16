/*
 * Turns bytes and codec values into hex and back, so tests can state wire data as text. Str builds
 * a one-byte header from 0xa0 plus the length, so it only holds for 0 to 31 characters.
 */
using System.Buffers;
using MessagePack;
using Quillon.Player.Legacy.ServerProtocol;

namespace Quillon.Player.Tests.Server;

internal static class Hex
{
    public static byte[] Bytes(string hex) => Convert.FromHexString(hex.Replace(" ", "", StringComparison.Ordinal));

    public static string Of(ReadOnlySpan<byte> bytes) => Convert.ToHexString(bytes).ToLowerInvariant();

    /// <summary>The str encoding of a short ASCII text, as hex.</summary>
    public static string Str(string s) => Of([(byte)(0xa0 + s.Length)]) + Of(System.Text.Encoding.ASCII.GetBytes(s));

    public static string Write<T>(IWireCodec<T> codec, T value)
    {
        var buffer = new ArrayBufferWriter<byte>();
        var w = new MessagePackWriter(buffer);
        codec.Write(ref w, value);
        // The writer holds back its last bytes until flushed.
        w.Flush();
        return Of(buffer.WrittenSpan);
    }

    public static T Read<T>(IWireCodec<T> codec, string hex)
    {
        var r = new MessagePackReader(Bytes(hex));
        var v = codec.Read(ref r);
        // Catches a codec that stops early and leaves bytes behind.
        Assert.True(r.End, "value not read to its end");
        return v;
    }
}
