/*
 * Expands one image level to four bytes per pixel in red, green, blue, alpha order. ToRgba32
 * checks the data length, hands block formats to S3tcDecoder, EtcDecoder or PvrtcDecoder, and
 * converts the plain layouts itself in a per-pixel loop. The Expand helpers widen packed channels
 * to 8 bits. Nothing is kept between calls, and the loop writes to a new array, leaving the source
 * as it was.
 */
namespace Quillon.Player.Resources;

/// <summary>Turns one level of any decoder format into 8-bit RGBA, row order kept.</summary>
internal static class PixelConverter
{
    public static byte[] ToRgba32(ImagePixelFormat format, int width, int height, byte[] src)
    {
        // Checked before any pixel is read, so the loop below can index without tests of its own.
        // Longer data is accepted and the surplus ignored.
        if (src.LongLength < ImageLayout.LevelSize(format, width, height))
            throw new ArgumentException("Level data is shorter than its size.", nameof(src));
        switch (format)
        {
            case ImagePixelFormat.Dxt1:
            case ImagePixelFormat.Dxt5:
                return S3tcDecoder.Decode(format, width, height, src);
            case ImagePixelFormat.Etc1Rgb:
            case ImagePixelFormat.Etc2Rgb:
            case ImagePixelFormat.Etc2RgbA1:
            case ImagePixelFormat.Etc2Rgba8:
                return EtcDecoder.Decode(format, width, height, src);
            case ImagePixelFormat.PvrtcRgb4:
            case ImagePixelFormat.PvrtcRgba4:
            case ImagePixelFormat.PvrtcRgb2:
            case ImagePixelFormat.PvrtcRgba2:
                return PvrtcDecoder.Decode(format, width, height, src);
        }

        // At the 16384 side limit this gives 2^28 pixels and 2^30 bytes, which still fit an int.
        // The sides are not checked here.
        var count = width * height;
        var dst = new byte[count * 4];
        for (var i = 0; i < count; i++)
        {
            var o = i * 4;
            switch (format)
            {
                case ImagePixelFormat.Rgba32:
                    dst[o] = src[o];
                    dst[o + 1] = src[o + 1];
                    dst[o + 2] = src[o + 2];
                    dst[o + 3] = src[o + 3];
                    break;
                case ImagePixelFormat.Bgra32:
                    dst[o] = src[o + 2];
                    dst[o + 1] = src[o + 1];
                    dst[o + 2] = src[o];
                    dst[o + 3] = src[o + 3];
                    break;
                case ImagePixelFormat.Rgb24:
                    dst[o] = src[i * 3];
                    dst[o + 1] = src[i * 3 + 1];
                    dst[o + 2] = src[i * 3 + 2];
                    dst[o + 3] = 255;
                    break;
                case ImagePixelFormat.Rgb565:
                {
                    // The low byte comes first: bytes 00 F8 make 0xF800, so red is 31 and the
                    // pixel becomes 255, 0, 0, 255.
                    var v = src[i * 2] | (src[i * 2 + 1] << 8);
                    dst[o] = Expand5(v >> 11);
                    dst[o + 1] = Expand6((v >> 5) & 0x3F);
                    dst[o + 2] = Expand5(v & 0x1F);
                    dst[o + 3] = 255;
                    break;
                }
                case ImagePixelFormat.Rgba4444:
                {
                    var v = src[i * 2] | (src[i * 2 + 1] << 8);
                    dst[o] = Expand4(v >> 12);
                    dst[o + 1] = Expand4((v >> 8) & 0xF);
                    dst[o + 2] = Expand4((v >> 4) & 0xF);
                    dst[o + 3] = Expand4(v & 0xF);
                    break;
                }
                case ImagePixelFormat.Argb4444:
                {
                    // Alpha sits in the top nibble and has to move to the last byte: 0x8F00
                    // becomes 255, 0, 0, 136.
                    var v = src[i * 2] | (src[i * 2 + 1] << 8);
                    dst[o] = Expand4((v >> 8) & 0xF);
                    dst[o + 1] = Expand4((v >> 4) & 0xF);
                    dst[o + 2] = Expand4(v & 0xF);
                    dst[o + 3] = Expand4(v >> 12);
                    break;
                }
                case ImagePixelFormat.Alpha8:
                    dst[o] = 255;
                    dst[o + 1] = 255;
                    dst[o + 2] = 255;
                    dst[o + 3] = src[i];
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(format), format, null);
            }
        }
        return dst;
    }

    /// <summary>
    /// Repeating the nibble maps 0 to 0, 8 to 136 and 15 to 255. The input must already be masked
    /// to 4 bits.
    /// </summary>
    public static byte Expand4(int v) => (byte)((v << 4) | v);

    /// <summary>
    /// The top bits refill the low ones so that full scale is reached: 16 gives 132, 31 gives 255.
    /// </summary>
    public static byte Expand5(int v) => (byte)((v << 3) | (v >> 2));

    /// <summary>
    /// Same scheme with two refill bits: 32 gives 130, 63 gives 255.
    /// </summary>
    public static byte Expand6(int v) => (byte)((v << 2) | (v >> 4));

    /// <summary>
    /// Saturates where a bare cast would wrap: 300 gives 255, not 44.
    /// </summary>
    public static byte Clamp(int v) => (byte)(v < 0 ? 0 : v > 255 ? 255 : v);
}
