using System.Buffers.Binary;
using Quillon.Platform.Rendering;
using Quillon.Player.Resources;

namespace Quillon.Player.Tests.Resources.Images;

/// <summary>The committed pictures and small writers for hand-made files.</summary>
internal static class ImageFixtures
{
    public static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Images");

    public static byte[] Read(string name) => File.ReadAllBytes(Path.Combine(Folder, name));

    /// <summary>The RGBA of pixel (x, y), y counted from the bottom row.</summary>
    public static (int R, int G, int B, int A) Pixel(Texture2D image, int x, int y)
    {
        var rgba = TextureLevels.ToRgba32(image.Format, image.Width, image.Height, TextureLevels.Level(image, 0));
        var o = (y * image.Width + x) * 4;
        return (rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]);
    }

    /// <summary>
    /// The 16x16 quad picture: red top left, green top right, blue bottom left, white bottom right.
    /// Checks the centre of each quarter, so an upside-down or red/blue-swapped decode fails.
    /// </summary>
    public static void AssertUprightQuad(Texture2D? image, int tolerance = 8)
    {
        Assert.NotNull(image);
        Assert.Equal(16, image!.Width);
        Assert.Equal(16, image.Height);
        AssertNear((255, 0, 0), Pixel(image, 4, 12), tolerance, "top left");
        AssertNear((0, 255, 0), Pixel(image, 12, 12), tolerance, "top right");
        AssertNear((0, 0, 255), Pixel(image, 4, 4), tolerance, "bottom left");
        AssertNear((255, 255, 255), Pixel(image, 12, 4), tolerance, "bottom right");
    }

    public static void AssertNear((int R, int G, int B) expected, (int R, int G, int B, int A) actual, int tolerance, string where)
    {
        var ok = Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance
            && Math.Abs(expected.B - actual.B) <= tolerance;
        Assert.True(ok, $"{where}: expected {expected}, got ({actual.R}, {actual.G}, {actual.B})");
    }

    /// <summary>A DDS file with the given pixel format fields followed by the payload.</summary>
    public static byte[] Dds(int width, int height, uint pfFlags, string? fourCc, uint bitCount, uint r, uint g, uint b, uint a,
        byte[] payload, int mipCount = 0)
    {
        var file = new byte[128 + payload.Length];
        "DDS "u8.CopyTo(file);
        Put(file, 4, 124);
        Put(file, 8, 0x1007 | (mipCount > 0 ? 0x20000u : 0));
        Put(file, 12, (uint)height);
        Put(file, 16, (uint)width);
        Put(file, 28, (uint)mipCount);
        Put(file, 76, 32);
        Put(file, 80, pfFlags);
        if (fourCc != null)
            Put(file, 84, (uint)(fourCc[0] | (fourCc[1] << 8) | (fourCc[2] << 16) | (fourCc[3] << 24)));
        Put(file, 88, bitCount);
        Put(file, 92, r);
        Put(file, 96, g);
        Put(file, 100, b);
        Put(file, 104, a);
        Put(file, 108, 0x1000);
        payload.CopyTo(file, 128);
        return file;
    }

    /// <summary>A KTX 1 file: every level is written with its own image size word.</summary>
    public static byte[] Ktx(uint glInternalFormat, int width, int height, IReadOnlyList<byte[]> levels, uint endianness = 0x04030201,
        byte[]? keyValue = null)
    {
        using var ms = new MemoryStream();
        ms.Write(new byte[] { 0xAB, 0x4B, 0x54, 0x58, 0x20, 0x31, 0x31, 0xBB, 0x0D, 0x0A, 0x1A, 0x0A });
        var kv = keyValue ?? Array.Empty<byte>();
        foreach (var v in new uint[] { endianness, 0, 1, 0, glInternalFormat, 0, (uint)width, (uint)height, 0, 0, 1, (uint)levels.Count, (uint)kv.Length })
            WriteU32(ms, v);
        ms.Write(kv);
        foreach (var level in levels)
        {
            WriteU32(ms, (uint)level.Length);
            ms.Write(level);
        }
        return ms.ToArray();
    }

    /// <summary>A TGA file with the given header fields and pixel bytes after the image ID.</summary>
    public static byte[] Tga(int imageType, int width, int height, int depth, int descriptor, byte[] pixels, byte[]? imageId = null)
    {
        var id = imageId ?? Array.Empty<byte>();
        var file = new byte[18 + id.Length + pixels.Length];
        file[0] = (byte)id.Length;
        file[2] = (byte)imageType;
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(12), (ushort)width);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(14), (ushort)height);
        file[16] = (byte)depth;
        file[17] = (byte)descriptor;
        id.CopyTo(file, 18);
        pixels.CopyTo(file, 18 + id.Length);
        return file;
    }

    public static void Put(byte[] data, int at, uint value) => BinaryPrimitives.WriteUInt32LittleEndian(data.AsSpan(at), value);

    private static void WriteU32(Stream s, uint v)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32LittleEndian(b, v);
        s.Write(b);
    }
}
