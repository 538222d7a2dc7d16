using Quillon.Platform.Rendering;

namespace Quillon.Player.Resources;

/// <summary>Row-order helpers for turning top-first files into bottom-first levels.</summary>
internal static class ImageRows
{
    /// <summary>Swaps row i with row height - 1 - i in place.</summary>
    public static void Flip(byte[] data, int offset, int rowBytes, int height)
    {
        var tmp = new byte[rowBytes];
        for (int top = 0, bottom = height - 1; top < bottom; top++, bottom--)
        {
            var a = offset + top * rowBytes;
            var b = offset + bottom * rowBytes;
            Buffer.BlockCopy(data, a, tmp, 0, rowBytes);
            Buffer.BlockCopy(data, b, data, a, rowBytes);
            Buffer.BlockCopy(tmp, 0, data, b, rowBytes);
        }
    }

    /// <summary>
    /// A texture from levels stored top row first. Rows of plain pixels and DXT blocks are flipped in place;
    /// other block formats, and DXT levels whose height splits a block row, are decoded to RGBA first.
    /// </summary>
    public static Texture2D CreateFromTopFirst(int width, int height, TextureFormat format, byte[][] levels)
    {
        if (!TextureFormats.IsCompressed(format))
        {
            var bpp = ImageLayout.PixelBytes(format);
            for (var i = 0; i < levels.Length; i++)
                Flip(levels[i], 0, ImageLayout.MipSide(width, i) * bpp, ImageLayout.MipSide(height, i));
            return TextureLevels.Create(width, height, format, levels);
        }
        var canFlipBlocks = format is TextureFormat.DXT1 or TextureFormat.DXT5;
        for (var i = 0; i < levels.Length && canFlipBlocks; i++)
        {
            var h = ImageLayout.MipSide(height, i);
            canFlipBlocks = h <= 4 || h % 4 == 0;
        }
        if (canFlipBlocks)
        {
            for (var i = 0; i < levels.Length; i++)
                TryFlipS3tc(levels[i], format, ImageLayout.MipSide(width, i), ImageLayout.MipSide(height, i));
            return TextureLevels.Create(width, height, format, levels);
        }
        for (var i = 0; i < levels.Length; i++)
        {
            int w = ImageLayout.MipSide(width, i), h = ImageLayout.MipSide(height, i);
            levels[i] = TextureLevels.ToRgba32(format, w, h, levels[i]);
            Flip(levels[i], 0, w * 4, h);
        }
        return TextureLevels.Create(width, height, TextureFormat.RGBA32, levels);
    }

    /// <summary>
    /// Flips a DXT level vertically without decoding it: block rows swap and every block's texel rows
    /// reverse. Works when the height is a multiple of 4 or fits one block row; false otherwise.
    /// </summary>
    public static bool TryFlipS3tc(byte[] level, TextureFormat format, int width, int height)
    {
        if (height > 4 && height % 4 != 0)
            return false;
        var blockBytes = ImageLayout.BlockBytes(format);
        var bw = (width + 3) / 4;
        var bh = (height + 3) / 4;
        var rows = Math.Min(height, 4);
        Flip(level, 0, bw * blockBytes, bh);
        for (var b = 0; b < bw * bh; b++)
        {
            var at = b * blockBytes;
            if (format == TextureFormat.DXT5)
            {
                FlipAlphaBlock(level, at, rows);
                at += 8;
            }
            // colour indices: one byte per texel row
            for (int top = 0, bottom = rows - 1; top < bottom; top++, bottom--)
                (level[at + 4 + top], level[at + 4 + bottom]) = (level[at + 4 + bottom], level[at + 4 + top]);
        }
        return true;
    }

    private static void FlipAlphaBlock(byte[] level, int at, int rows)
    {
        ulong bits = 0;
        for (var k = 0; k < 6; k++)
            bits |= (ulong)level[at + 2 + k] << (8 * k);
        ulong flipped = bits;
        for (var r = 0; r < rows; r++)
        {
            var row = (bits >> (12 * r)) & 0xFFF;
            var target = rows - 1 - r;
            flipped &= ~(0xFFFUL << (12 * target));
            flipped |= row << (12 * target);
        }
        for (var k = 0; k < 6; k++)
            level[at + 2 + k] = (byte)(flipped >> (8 * k));
    }
}
