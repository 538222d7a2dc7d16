using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

namespace Quillon.Player.Resources;

/// <summary>The user-data file envelope: compressed length, length, CRC-32, then raw deflate.</summary>
internal static class UserdataEnvelope
{
    internal const int HeadSize = 12;

    /// <summary>Largest content a file may claim; more is treated as damage.</summary>
    internal const int MaxContentSize = 256 * 1024 * 1024;

    // deflate cannot expand data by more than about 1032 to 1, so a larger claim is damage
    private const long MaxRatio = 1032;

    // the final empty stored block, so even empty content leaves a stream every inflater accepts
    private static ReadOnlySpan<byte> EmptyDeflate => [0x03, 0x00];

    public static byte[] Encode(ReadOnlySpan<byte> content)
    {
        var ms = new MemoryStream(HeadSize + content.Length / 2 + 16);
        ms.Write(stackalloc byte[HeadSize]);
        using (var d = new DeflateStream(ms, CompressionLevel.Optimal, leaveOpen: true))
            d.Write(content);
        if (ms.Length == HeadSize)
            ms.Write(EmptyDeflate);
        byte[] file = ms.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(0), file.Length - HeadSize);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(4), content.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(8), Crc32.HashToUInt32(content));
        return file;
    }

    /// <summary>The content of an envelope, or null when it is damaged in any way.</summary>
    public static byte[]? Decode(byte[] file)
    {
        if (file.Length < HeadSize)
            return null;
        int c = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(0));
        int u = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(4));
        uint k = BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(8));
        if (c < 0 || u < 0 || u > MaxContentSize || file.Length < (long)c + HeadSize)
            return null;
        if (u > (c + 8) * MaxRatio)
            return null;
        var content = new byte[u];
        if (c > 0)
        {
            try
            {
                using var input = new MemoryStream(file, HeadSize, c, writable: false);
                using var inflater = new DeflateStream(input, CompressionMode.Decompress);
                int filled = 0;
                int n;
                while (filled < u && (n = inflater.Read(content, filled, u - filled)) > 0)
                    filled += n;
                Span<byte> extra = stackalloc byte[1];
                if (inflater.Read(extra) > 0)
                    return null; // inflates to more than it claims
            }
            catch (InvalidDataException)
            {
                return null;
            }
        }
        return Crc32.HashToUInt32(content) == k ? content : null;
    }
}
