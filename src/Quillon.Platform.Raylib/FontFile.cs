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
        using var file = File.OpenHandle(path);
        Span<byte> tag = stackalloc byte[4];
        var isCollection = RandomAccess.Read(file, tag, 0) == 4 && tag.SequenceEqual("ttcf"u8);
        return new FontFile(isCollection ? ExtractFace(file, path, faceIndex) : File.ReadAllBytes(path));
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

    // Only the face's own tables are read from the collection (a collection of large faces can be many times
    // the size of one), straight into the standalone file.
    private static byte[] ExtractFace(Microsoft.Win32.SafeHandles.SafeFileHandle file, string path, int faceIndex)
    {
        var count = (int)BinaryPrimitives.ReadUInt32BigEndian(Read(file, path, 8, 4));
        if (faceIndex < 0 || faceIndex >= count)
            throw new InvalidDataException($"font collection has {count} faces, face {faceIndex} asked for");
        var dir = BinaryPrimitives.ReadUInt32BigEndian(Read(file, path, 12 + 4L * faceIndex, 4));
        int tables = BinaryPrimitives.ReadUInt16BigEndian(Read(file, path, dir + 4, 2));
        var headerSize = 12 + 16 * tables;
        var header = Read(file, path, dir, headerSize);
        var total = (long)headerSize;
        for (var i = 0; i < tables; i++)
            total += Pad4(BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(12 + i * 16 + 12)));
        if (total > Array.MaxLength)
            throw new InvalidDataException($"{path}: face {faceIndex} is too large");
        var result = new byte[total];
        header.CopyTo(result, 0);
        var at = headerSize;
        for (var i = 0; i < tables; i++)
        {
            var rec = 12 + i * 16;
            var offset = BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(rec + 8));
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(rec + 12));
            BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(rec + 8), (uint)at);
            ReadExactly(file, path, offset, result.AsSpan(at, length));
            at += (int)Pad4((uint)length);
        }
        return result;
    }

    private static byte[] Read(Microsoft.Win32.SafeHandles.SafeFileHandle file, string path, long offset, int length)
    {
        var bytes = new byte[length];
        ReadExactly(file, path, offset, bytes);
        return bytes;
    }

    private static void ReadExactly(Microsoft.Win32.SafeHandles.SafeFileHandle file, string path, long offset, Span<byte> into)
    {
        while (into.Length > 0)
        {
            var n = RandomAccess.Read(file, into, offset);
            if (n <= 0)
                throw new InvalidDataException($"{path}: the font collection is cut short");
            into = into[n..];
            offset += n;
        }
    }

    private static long Pad4(uint n) => (n + 3L) & ~3L;
}
