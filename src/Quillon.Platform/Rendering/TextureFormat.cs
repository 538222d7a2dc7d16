namespace Quillon.Platform.Rendering;

/// <summary>Pixel layouts of textures, as the image decoders produce them. Names give the byte order in memory.</summary>
public enum TextureFormat
{
    /// <summary>8-bit alpha only; samples as white with that alpha.</summary>
    Alpha8,
    RGB24,
    RGBA32,
    ARGB32,
    BGRA32,
    /// <summary>16-bit 5-6-5, little-endian words.</summary>
    RGB565,
    /// <summary>16-bit 4-4-4-4 with alpha in the top nibble, little-endian words.</summary>
    ARGB4444,
    /// <summary>16-bit 4-4-4-4 with alpha in the bottom nibble, little-endian words.</summary>
    RGBA4444,
    DXT1,
    DXT5,
    PVRTC_RGB2,
    PVRTC_RGBA2,
    PVRTC_RGB4,
    PVRTC_RGBA4,
    ETC_RGB4,
    ETC2_RGB,
    ETC2_RGBA1,
    ETC2_RGBA8,
}

/// <summary>Sizes of texture formats.</summary>
public static class TextureFormats
{
    public static bool IsCompressed(TextureFormat f) => f >= TextureFormat.DXT1;

    /// <summary>Bytes per pixel of an uncompressed format.</summary>
    public static int BytesPerPixel(TextureFormat f) => f switch
    {
        TextureFormat.Alpha8 => 1,
        TextureFormat.RGB24 => 3,
        TextureFormat.RGB565 or TextureFormat.ARGB4444 or TextureFormat.RGBA4444 => 2,
        TextureFormat.RGBA32 or TextureFormat.ARGB32 or TextureFormat.BGRA32 => 4,
        _ => throw new ArgumentException($"{f} is block-compressed; use LevelSize", nameof(f)),
    };

    /// <summary>Byte size of one mip level.</summary>
    public static long LevelSize(TextureFormat f, int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        switch (f)
        {
            case TextureFormat.DXT1:
            case TextureFormat.ETC_RGB4:
            case TextureFormat.ETC2_RGB:
            case TextureFormat.ETC2_RGBA1:
                return 8L * ((width + 3) / 4) * ((height + 3) / 4);
            case TextureFormat.DXT5:
            case TextureFormat.ETC2_RGBA8:
                return 16L * ((width + 3) / 4) * ((height + 3) / 4);
            case TextureFormat.PVRTC_RGB4:
            case TextureFormat.PVRTC_RGBA4:
                return (Math.Max(width, 8) * (long)Math.Max(height, 8) * 4 + 7) / 8;
            case TextureFormat.PVRTC_RGB2:
            case TextureFormat.PVRTC_RGBA2:
                return (Math.Max(width, 16) * (long)Math.Max(height, 8) * 2 + 7) / 8;
            default:
                return (long)BytesPerPixel(f) * width * height;
        }
    }

    /// <summary>Byte size of a chain of mip levels starting at the given size.</summary>
    public static long ChainSize(TextureFormat f, int width, int height, int mipCount)
    {
        long total = 0;
        for (var i = 0; i < mipCount; i++)
        {
            total += LevelSize(f, width, height);
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return total;
    }

    /// <summary>Number of levels of a full chain down to 1x1.</summary>
    public static int FullChainLength(int width, int height)
    {
        var n = 1;
        var s = Math.Max(width, height);
        while (s > 1)
        {
            s /= 2;
            n++;
        }
        return n;
    }
}
