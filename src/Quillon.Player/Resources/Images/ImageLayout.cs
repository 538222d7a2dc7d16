namespace Quillon.Player.Resources;

/// <summary>Sizes of image levels, computed in 64 bits so that no header can overflow them.</summary>
internal static class ImageLayout
{
    /// <summary>Largest width or height any decoder accepts.</summary>
    public const int MaxSide = 16384;

    public static bool IsValidSize(long width, long height) => width >= 1 && height >= 1 && width <= MaxSide && height <= MaxSide;

    public static int MipSide(int side, int level) => Math.Max(1, side >> level);

    /// <summary>Number of levels of a full chain down to 1x1.</summary>
    public static int FullChainLength(int width, int height)
    {
        var n = 1;
        var m = Math.Max(width, height);
        while (m > 1)
        {
            m >>= 1;
            n++;
        }
        return n;
    }

    public static bool IsBlockCompressed(ImagePixelFormat format) => format >= ImagePixelFormat.Dxt1;

    /// <summary>Bytes per pixel of an uncompressed format; 0 for block formats.</summary>
    public static int BytesPerPixel(ImagePixelFormat format) => format switch
    {
        ImagePixelFormat.Rgb24 => 3,
        ImagePixelFormat.Rgba32 or ImagePixelFormat.Bgra32 => 4,
        ImagePixelFormat.Rgb565 or ImagePixelFormat.Rgba4444 or ImagePixelFormat.Argb4444 => 2,
        ImagePixelFormat.Alpha8 => 1,
        _ => 0,
    };

    /// <summary>Bytes of a 4x4 block of a block format.</summary>
    public static int BlockBytes(ImagePixelFormat format) => format switch
    {
        ImagePixelFormat.Dxt1 or ImagePixelFormat.Etc1Rgb or ImagePixelFormat.Etc2Rgb or ImagePixelFormat.Etc2RgbA1 => 8,
        ImagePixelFormat.Dxt5 or ImagePixelFormat.Etc2Rgba8 => 16,
        _ => 0,
    };

    /// <summary>Bytes of one level of the given size, tightly packed.</summary>
    public static long LevelSize(ImagePixelFormat format, long width, long height)
    {
        switch (format)
        {
            case ImagePixelFormat.PvrtcRgb4 or ImagePixelFormat.PvrtcRgba4:
                return Math.Max(width, 8) * Math.Max(height, 8) / 2;
            case ImagePixelFormat.PvrtcRgb2 or ImagePixelFormat.PvrtcRgba2:
                return Math.Max(width, 16) * Math.Max(height, 8) / 4;
        }
        var block = BlockBytes(format);
        if (block > 0)
            return block * ((width + 3) / 4) * ((height + 3) / 4);
        return BytesPerPixel(format) * width * height;
    }
}
