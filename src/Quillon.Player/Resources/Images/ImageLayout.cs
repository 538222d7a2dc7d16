using Quillon.Platform.Rendering;

namespace Quillon.Player.Resources;

/// <summary>Size limits and level sizes for the decoders, computed in 64 bits so that no header can overflow them.</summary>
internal static class ImageLayout
{
    /// <summary>Largest width or height any decoder accepts.</summary>
    public const int MaxSide = 16384;

    public static bool IsValidSize(long width, long height) => width >= 1 && height >= 1 && width <= MaxSide && height <= MaxSide;

    public static int MipSide(int side, int level) => Math.Max(1, side >> level);

    /// <summary>Bytes per pixel of an uncompressed format; 0 for block formats.</summary>
    public static int PixelBytes(TextureFormat format) => TextureFormats.IsCompressed(format) ? 0 : TextureFormats.BytesPerPixel(format);

    /// <summary>Bytes of a 4x4 block of an S3TC or ETC format.</summary>
    public static int BlockBytes(TextureFormat format) => format switch
    {
        TextureFormat.DXT1 or TextureFormat.ETC_RGB4 or TextureFormat.ETC2_RGB or TextureFormat.ETC2_RGBA1 => 8,
        TextureFormat.DXT5 or TextureFormat.ETC2_RGBA8 => 16,
        _ => 0,
    };

    public static bool IsPvrtc(TextureFormat format) =>
        format is TextureFormat.PVRTC_RGB2 or TextureFormat.PVRTC_RGBA2 or TextureFormat.PVRTC_RGB4 or TextureFormat.PVRTC_RGBA4;

    public static long LevelSize(TextureFormat format, int width, int height) => TextureFormats.LevelSize(format, width, height);
}
