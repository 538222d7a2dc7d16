using System.Buffers.Binary;

namespace Quillon.Platform.Raylib;

/// <summary>
/// The bytes of one face as a standalone font file (faces of a collection are copied out, since the
/// rasteriser reads only the first face of a file), and the vertical metrics it sizes glyphs by.
/// </summary>
internal sealed class FontFile
{
    private FontFile(byte[] data)
    {
        Data = data;
        var head = FindTable(data, "head") ?? throw new InvalidDataException("font has no head table");
        UnitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(head + 18));
        var hhea = FindTable(data, "hhea") ?? throw new InvalidDataException("font has no hhea table");
        HheaAscent = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 4));
        HheaDescent = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 6));
    }

    public byte[] Data { get; }

    public int UnitsPerEm { get; }

    public int HheaAscent { get; }

    public int HheaDescent { get; }

    /// <summary>The rasteriser's size argument that gives glyphs of this em size.</summary>
    public int RasterSizeForEm(float emSize) =>
        Math.Max(1, (int)MathF.Round(emSize * (HheaAscent - HheaDescent) / UnitsPerEm));

    /// <summary>Em size that a rasteriser size stands for.</summary>
    public float EmForRasterSize(int rasterSize) => rasterSize * (float)UnitsPerEm / (HheaAscent - HheaDescent);

    public static FontFile Load(string path, int faceIndex)
    {
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length >= 12 && bytes[0] == 't' && bytes[1] == 't' && bytes[2] == 'c' && bytes[3] == 'f')
            bytes = ExtractFace(bytes, faceIndex);
        return new FontFile(bytes);
    }

    private static int? FindTable(byte[] font, string tag)
    {
        int n = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < n; i++)
        {
            var rec = 12 + i * 16;
            if (font[rec] == tag[0] && font[rec + 1] == tag[1] && font[rec + 2] == tag[2] && font[rec + 3] == tag[3])
                return (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(rec + 8));
        }
        return null;
    }

    private static byte[] ExtractFace(byte[] ttc, int faceIndex)
    {
        var count = (int)BinaryPrimitives.ReadUInt32BigEndian(ttc.AsSpan(8));
        if (faceIndex < 0 || faceIndex >= count)
            throw new InvalidDataException($"font collection has {count} faces, face {faceIndex} asked for");
        var dir = (int)BinaryPrimitives.ReadUInt32BigEndian(ttc.AsSpan(12 + 4 * faceIndex));
        int tables = BinaryPrimitives.ReadUInt16BigEndian(ttc.AsSpan(dir + 4));
        var headerSize = 12 + 16 * tables;
        var total = headerSize;
        for (var i = 0; i < tables; i++)
            total += Pad4((int)BinaryPrimitives.ReadUInt32BigEndian(ttc.AsSpan(dir + 12 + i * 16 + 12)));
        var result = new byte[total];
        ttc.AsSpan(dir, 12).CopyTo(result);
        var at = headerSize;
        for (var i = 0; i < tables; i++)
        {
            var rec = dir + 12 + i * 16;
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(ttc.AsSpan(rec + 8));
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(ttc.AsSpan(rec + 12));
            ttc.AsSpan(rec, 16).CopyTo(result.AsSpan(12 + i * 16));
            BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(12 + i * 16 + 8), (uint)at);
            ttc.AsSpan(offset, length).CopyTo(result.AsSpan(at));
            at += Pad4(length);
        }
        return result;
    }

    private static int Pad4(int n) => (n + 3) & ~3;
}
