/*
 * Turns the bytes of a DDS file into a texture. Load checks the header, picks a texture format
 * from the pixel-format flags and channel masks, steps over the skipped mip levels, then copies
 * the remaining ones out. Levels whose channel order or alpha doesn't match the chosen format are
 * rewritten in place, or widened to 32 bits through SpreadNibbles, before ImageRows builds the
 * texture. Unsupported layouts and truncated data give null.
 */
using System.Buffers.Binary;
using Quillon.Platform.Rendering;

namespace Quillon.Player.Resources;

/// <summary>Reads DirectDraw Surface files: DXT1, DXT5 and the common uncompressed layouts.</summary>
public static class DDSLoader
{
    private const int HeaderEnd = 128;
    private const uint MipCountFlag = 0x20000;
    private const uint PfAlphaPixels = 0x1;
    private const uint PfAlphaOnly = 0x2;
    private const uint PfFourCc = 0x4;
    private const uint PfRgb = 0x40;
    private const uint PfLuminance = 0x20000;

    public static bool IsDds(byte[]? data) =>
        data is { Length: >= 4 } && data[0] == 'D' && data[1] == 'D' && data[2] == 'S' && data[3] == ' ';

    /// <summary>Decodes the file, leaving out the <paramref name="skipMips"/> largest levels; none when unsupported or damaged.</summary>
    public static Texture2D? Load(byte[]? data, int skipMips)
    {
        // The length check covers every header read below, the last of which ends at byte 108. The
        // field at offset 4 is the header's own size and must be 124; with the 4-byte magic that
        // puts pixel data at 128.
        if (!IsDds(data) || data!.Length < HeaderEnd || U32(data, 4) != 124)
            return null;

        var flags = U32(data, 8);
        long height = U32(data, 12);
        long width = U32(data, 16);
        // The count field is only read when its flag is set; otherwise the file is taken to hold
        // one level.
        long mipCount = (flags & MipCountFlag) != 0 ? U32(data, 28) : 1;
        var pf = U32(data, 80);
        var fourCc = U32(data, 84);
        var bitCount = U32(data, 88);
        uint r = U32(data, 92), g = U32(data, 96), b = U32(data, 100), a = U32(data, 104);

        if (!ImageLayout.IsValidSize(width, height))
            return null;
        var hasAlpha = (pf & PfAlphaPixels) != 0;
        var swapRedBlue = false;
        var forceOpaque = false;
        (uint R, uint G, uint B, uint A)? nibbleMasks = null;
        TextureFormat format;
        if ((pf & PfFourCc) != 0)
        {
            if (fourCc == FourCc("DXT1"))
                format = TextureFormat.DXT1;
            else if (fourCc == FourCc("DXT5"))
                format = TextureFormat.DXT5;
            else
                return null;
        }
        else if ((pf & PfRgb) != 0)
        {
            // Masks apply to a little-endian pixel, so red at 0xFF0000 means red is the third byte
            // and blue the first. That order needs a swap to become RGB.
            var bgr = r == 0xFF0000 && g == 0xFF00 && b == 0xFF;
            var rgb = r == 0xFF && g == 0xFF00 && b == 0xFF0000;
            if (bgr || rgb)
            {
                swapRedBlue = bgr;
                // the bit count, not the alpha flag, says how wide a pixel is: 32-bit without alpha is padded RGBX
                if (bitCount == 32)
                {
                    format = TextureFormat.RGBA32;
                    forceOpaque = !hasAlpha;
                }
                else if (bitCount == 24)
                {
                    // 24 bits have no room for alpha, whatever the flag says
                    format = TextureFormat.RGB24;
                }
                else
                {
                    return null;
                }
            }
            else if (bitCount == 16 && r == 0xF800 && g == 0x7E0 && b == 0x1F)
            {
                format = TextureFormat.RGB565;
            }
            else if (bitCount == 16 && r == 0xF00 && g == 0xF0 && b == 0xF && a == 0xF000)
            {
                format = TextureFormat.ARGB4444;
            }
            else if (bitCount == 16 && r == 0xF000 && g == 0xF00 && b == 0xF0 && a == 0xF)
            {
                format = TextureFormat.RGBA4444;
            }
            else if (bitCount == 16 && IsNibbleLayout(r, g, b, a))
            {
                // any other order of four 4-bit channels: spread by the masks so alpha survives
                format = TextureFormat.RGBA32;
                // The stored levels stay 16-bit until SpreadNibbles widens them, so sizes and
                // offsets must use a 2-byte format while the texture uses 4 bytes a pixel.
                nibbleMasks = (r, g, b, a);
            }
            else
            {
                return null;
            }
        }
        else if (((pf & PfAlphaOnly) != 0) != ((pf & PfLuminance) != 0) && bitCount == 8)
        {
            // Exactly one of the alpha-only and luminance flags is set here, and both kinds end up
            // as a single 8-bit alpha channel.
            format = TextureFormat.Alpha8;
        }
        else
        {
            return null;
        }

        // Bounds a zero or oversized count from the header, which also limits the arrays allocated
        // below.
        mipCount = Math.Clamp(mipCount, 1, TextureFormats.FullChainLength((int)width, (int)height));
        // At least one level remains: with 3 levels and skipMips 5, 2 are skipped and the smallest
        // is loaded. Negative values skip nothing.
        var skipped = (int)Math.Min(Math.Max(skipMips, 0), mipCount - 1);
        long offset = HeaderEnd;
        for (var i = 0; i < skipped; i++)
        {
            // Levels lie back to back, largest first, so each skipped one moves the offset by its
            // stored size. Width and height shrink along with it and become the size of the
            // texture.
            offset += ImageLayout.LevelSize(nibbleMasks is null ? format : TextureFormat.RGBA4444, (int)width, (int)height);
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }

        var stored = nibbleMasks is null ? format : TextureFormat.RGBA4444;
        var levelCount = (int)mipCount - skipped;
        var levels = new byte[levelCount][];
        for (var i = 0; i < levelCount; i++)
        {
            var size = ImageLayout.LevelSize(stored, ImageLayout.MipSide((int)width, i), ImageLayout.MipSide((int)height, i));
            // One missing or cut-off level rejects the whole file; a shorter chain is not
            // returned.
            if (size > data.Length - offset)
                return null;
            levels[i] = data.AsSpan((int)offset, (int)size).ToArray();
            if (nibbleMasks is { } m)
                levels[i] = SpreadNibbles(levels[i], m.R, m.G, m.B, m.A);
            offset += size;
        }

        var pixelBytes = ImageLayout.PixelBytes(format);
        if (swapRedBlue || forceOpaque)
        {
            foreach (var level in levels)
            {
                // Only the 24-bit and 32-bit layouts get here, so bytes p to p + 2 are colour, and
                // p + 3 exists whenever forceOpaque is set.
                for (var p = 0; p + pixelBytes <= level.Length; p += pixelBytes)
                {
                    if (swapRedBlue)
                        (level[p], level[p + 2]) = (level[p + 2], level[p]);
                    if (forceOpaque)
                        level[p + 3] = 255;
                }
            }
        }

        // DDS stores the top row first; textures hold the bottom row first
        return ImageRows.CreateFromTopFirst((int)width, (int)height, format, levels);
    }

    private static bool IsNibbleLayout(uint r, uint g, uint b, uint a)
    {
        // Four distinct single-nibble masks cover all 16 bits. A zero alpha mask fails, so Channel
        // never shifts by the trailing zero count of zero.
        uint[] masks = [r, g, b, a];
        return masks.All(m => m is 0xF or 0xF0 or 0xF00 or 0xF000) && masks.Distinct().Count() == 4;
    }

    private static byte[] SpreadNibbles(byte[] src, uint r, uint g, uint b, uint a)
    {
        // Two source bytes become four, always in R, G, B, A order whatever the masks were.
        var dst = new byte[src.Length / 2 * 4];
        for (var i = 0; i + 1 < src.Length; i += 2)
        {
            var v = (uint)(src[i] | (src[i + 1] << 8));
            var o = i * 2;
            dst[o] = Channel(v, r);
            dst[o + 1] = Channel(v, g);
            dst[o + 2] = Channel(v, b);
            dst[o + 3] = Channel(v, a);
        }
        return dst;
    }

    private static byte Channel(uint v, uint mask)
    {
        // Moves the nibble down to 0..15, then scales by 17 so that 15 becomes 255. With mask
        // 0xF00, v = 0x0A00 gives 10 and then 170.
        var n = (v & mask) >> System.Numerics.BitOperations.TrailingZeroCount(mask);
        return (byte)(n * 17);
    }

    private static uint U32(byte[] data, int at) => BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(at, 4));

    /// <summary>
    /// Packs the first character into the lowest byte, matching how U32 reads the code from the
    /// file.
    /// </summary>
    private static uint FourCc(string s) => (uint)(s[0] | (s[1] << 8) | (s[2] << 16) | (s[3] << 24));
}
