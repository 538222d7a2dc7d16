/*
 * Decodes PVRTC data to RGBA in two passes. Decode first visits every 8-byte block and unpacks its
 * colour pair and modulation bits into arrays covering the whole grid; for 2-bit data
 * ResolveInterpolated then fills in the weights that were not stored. The second pass blends both
 * colours for each output pixel and mixes them by that pixel's weight. The passes cannot be
 * merged, because a pixel needs colours from neighbouring blocks, including ones across the
 * opposite edge. All working arrays belong to the call.
 */
using System.Buffers.Binary;
using System.Numerics;
using Quillon.Platform.Rendering;

namespace Quillon.Player.Resources;

/// <summary>
/// CPU decoding of PVRTC 4 and 2 bits per pixel. Each block holds two colours that are spread bilinearly
/// over the neighbouring blocks and a per-texel weight between them; blocks are stored in Morton order.
/// </summary>
internal static class PvrtcDecoder
{
    /// <summary>
    /// Share of colour B in eighths, indexed by the 2-bit code: 0 is pure A, 8 is pure B.
    /// </summary>
    private static readonly int[] StandardWeights = { 0, 3, 5, 8 };

    /// <summary>
    /// Morton order and the wrapping depend on power-of-two sides. Zero and negative sides fail the
    /// test; unequal sides pass.
    /// </summary>
    public static bool IsSupportedSize(int width, int height) => BitOperations.IsPow2(width) && BitOperations.IsPow2(height);

    /// <summary>
    /// Throws on unsupported sides, and also when src holds fewer than 8 bytes for each block of
    /// the grid. Row order is kept.
    /// </summary>
    public static byte[] Decode(TextureFormat format, int width, int height, byte[] src)
    {
        if (!IsSupportedSize(width, height))
            throw new ArgumentException("PVRTC sides are powers of two.");
        var twoBit = format is TextureFormat.PVRTC_RGB2 or TextureFormat.PVRTC_RGBA2;
        var blockW = twoBit ? 8 : 4;
        const int blockH = 4;
        // The grid is at least 2 by 2 blocks, even for smaller images. A 4x4 image at 4 bits still
        // reads 32 bytes, and only the first 4 columns and rows reach the output.
        var gridW = Math.Max(width, twoBit ? 16 : 8);
        var gridH = Math.Max(height, 8);
        var blocksX = gridW / blockW;
        var blocksY = gridH / blockH;

        // colours A and B of every block, RGBA 8-bit, indexed by block x + y * blocksX
        var colourA = new int[blocksX * blocksY * 4];
        var colourB = new int[blocksX * blocksY * 4];
        var weights = new int[gridW * gridH];
        var punch = new bool[gridW * gridH];
        var interpolate = new byte[gridW * gridH];
        for (var by = 0; by < blocksY; by++)
        {
            for (var bx = 0; bx < blocksX; bx++)
            {
                var at = (int)Morton(bx, by, blocksX, blocksY) * 8;
                var modulation = BinaryPrimitives.ReadUInt32LittleEndian(src.AsSpan(at, 4));
                var colour = BinaryPrimitives.ReadUInt32LittleEndian(src.AsSpan(at + 4, 4));
                var b = (by * blocksX + bx) * 4;
                UnpackA(colour, colourA, b);
                UnpackB(colour, colourB, b);
                // Bit 0 of the colour word belongs to neither colour. It switches 4-bit blocks to
                // punch-through and 2-bit blocks to interpolated weights.
                var alternate = (colour & 1) != 0;
                if (twoBit)
                    UnpackTwoBit(modulation, alternate, bx * blockW, by * blockH, gridW, weights, interpolate);
                else
                    UnpackFourBit(modulation, alternate, bx * blockW, by * blockH, gridW, weights, punch);
            }
        }

        // Has to wait until every block is unpacked, since a missing weight may depend on blocks
        // to the right or below.
        if (twoBit)
            ResolveInterpolated(gridW, gridH, weights, interpolate);

        var dst = new byte[width * height * 4];
        Span<int> a = stackalloc int[4];
        Span<int> bcol = stackalloc int[4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                Blend(colourA, x, y, blockW, blockH, blocksX, blocksY, a);
                Blend(colourB, x, y, blockW, blockH, blocksX, blocksY, bcol);
                var w = weights[y * gridW + x];
                var o = (y * width + x) * 4;
                // Adding 4 rounds to nearest: A 100, B 200 and weight 3 give (500 + 600 + 4) / 8 =
                // 138.
                for (var c = 0; c < 4; c++)
                    dst[o + c] = (byte)((a[c] * (8 - w) + bcol[c] * w + 4) / 8);
                // Only alpha is cleared; the blended colour stays.
                if (punch[y * gridW + x])
                    dst[o + 3] = 0;
            }
        }
        return dst;
    }

    // y bits take the even places, x bits the odd ones, the longer side's remaining bits go on top
    private static long Morton(int x, int y, int blocksX, int blocksY)
    {
        long result = 0;
        var shared = Math.Min(blocksX, blocksY);
        var bit = 0;
        for (var s = 1; s < shared; s <<= 1, bit++)
        {
            if ((y & s) != 0)
                result |= 1L << (2 * bit);
            if ((x & s) != 0)
                result |= 1L << (2 * bit + 1);
        }
        // Nothing remains when both sides are equal. On 8 by 2 blocks, x 5 and y 1 interleave to
        // 3, the remaining x bits are 2, and the index is 3 + 2 * 4 = 11.
        var rest = blocksX > blocksY ? x >> bit : y >> bit;
        return result | ((long)rest << (2 * bit));
    }

    /// <summary>
    /// Colour A is the low half of the word. Bit 15 set means opaque with 5, 5 and 4 bits; clear
    /// means 3 alpha bits with 4, 4 and 3. Blue is one bit short because bit 0 is the mode flag.
    /// </summary>
    private static void UnpackA(uint c, int[] dst, int at)
    {
        int r, g, b, a;
        if ((c & 0x8000) != 0)
        {
            r = (int)(c >> 10) & 0x1F;
            g = (int)(c >> 5) & 0x1F;
            var b4 = (int)(c >> 1) & 0xF;
            b = (b4 << 1) | (b4 >> 3);
            a = 0xF;
        }
        else
        {
            r = Widen4((int)(c >> 8) & 0xF);
            g = Widen4((int)(c >> 4) & 0xF);
            var b3 = (int)(c >> 1) & 0x7;
            b = (b3 << 2) | (b3 >> 1);
            // Three bits become four with a zero at the bottom, so the largest value is 14, stored
            // as 238. Full opacity needs the opaque form.
            a = ((int)(c >> 12) & 0x7) << 1;
        }
        Store(dst, at, r, g, b, a);
    }

    /// <summary>
    /// Colour B is the high half, with its own opaque bit 31, so A and B may use different forms.
    /// Blue has its full width here.
    /// </summary>
    private static void UnpackB(uint c, int[] dst, int at)
    {
        int r, g, b, a;
        if ((c & 0x80000000) != 0)
        {
            r = (int)(c >> 26) & 0x1F;
            g = (int)(c >> 21) & 0x1F;
            b = (int)(c >> 16) & 0x1F;
            a = 0xF;
        }
        else
        {
            r = Widen4((int)(c >> 24) & 0xF);
            g = Widen4((int)(c >> 20) & 0xF);
            b = Widen4((int)(c >> 16) & 0xF);
            a = ((int)(c >> 28) & 0x7) << 1;
        }
        Store(dst, at, r, g, b, a);
    }

    /// <summary>
    /// Widens 4 bits to 5 by repeating the top bit: 8 gives 17, 15 gives 31.
    /// </summary>
    private static int Widen4(int v) => (v << 1) | (v >> 3);

    /// <summary>
    /// Channels reach 8 bits before any blending, so Blend works on 0 to 255 throughout.
    /// </summary>
    private static void Store(int[] dst, int at, int r5, int g5, int b5, int a4)
    {
        dst[at] = (r5 << 3) | (r5 >> 2);
        dst[at + 1] = (g5 << 3) | (g5 >> 2);
        dst[at + 2] = (b5 << 3) | (b5 >> 2);
        dst[at + 3] = (a4 << 4) | a4;
    }

    /// <summary>
    /// Codes are taken from the lowest bits up, row by row. With punch-through, codes 1 and 2 both
    /// weigh 4, but 2 also makes the texel transparent.
    /// </summary>
    private static void UnpackFourBit(uint bits, bool punchThrough, int x0, int y0, int gridW, int[] weights, bool[] punch)
    {
        for (var y = 0; y < 4; y++)
        {
            for (var x = 0; x < 4; x++)
            {
                var v = (int)(bits & 3);
                bits >>= 2;
                var i = (y0 + y) * gridW + x0 + x;
                if (punchThrough)
                {
                    weights[i] = v switch { 0 => 0, 3 => 8, _ => 4 };
                    punch[i] = v == 2;
                }
                else
                {
                    weights[i] = StandardWeights[v];
                }
            }
        }
    }

    // interpolate: 0 stored, 1 from all four neighbours, 2 from left and right, 3 from above and below
    private static void UnpackTwoBit(uint bits, bool interpolated, int x0, int y0, int gridW, int[] weights, byte[] interpolate)
    {
        // Without interpolation each of the 32 texels has one bit, choosing pure A or pure B.
        if (!interpolated)
        {
            for (var y = 0; y < 4; y++)
            {
                for (var x = 0; x < 8; x++)
                {
                    weights[(y0 + y) * gridW + x0 + x] = (bits & 1) != 0 ? 8 : 0;
                    bits >>= 1;
                }
            }
            return;
        }
        byte mode = 1;
        if ((bits & 1) != 0)
        {
            // the centre texel's low bit picks vertical or horizontal; its high bit stands for both
            mode = (bits & (1u << 20)) != 0 ? (byte)3 : (byte)2;
            // Bit 20 was spent on the mode, so the high bit is copied over it. The centre texel, x
            // 4 and y 2, can then only weigh 0 or 8.
            bits = (bits & (1u << 21)) != 0 ? bits | (1u << 20) : bits & ~(1u << 20);
        }
        // The first texel's low bit was spent as a flag too, so its code also becomes 0 or 3.
        bits = (bits & 2) != 0 ? bits | 1 : bits & ~1u;
        for (var y = 0; y < 4; y++)
        {
            for (var x = 0; x < 8; x++)
            {
                var i = (y0 + y) * gridW + x0 + x;
                // Texels with even x + y are stored, 16 codes of 2 bits; the others are only
                // marked here and get their weight in ResolveInterpolated.
                if (((x ^ y) & 1) == 0)
                {
                    weights[i] = StandardWeights[bits & 3];
                    bits >>= 2;
                }
                else
                {
                    interpolate[i] = mode;
                }
            }
        }
    }

    /// <summary>
    /// Updating in place is sound because marked texels lie on odd x + y and read only even
    /// neighbours, which are never marked. Wrapping keeps this parity since both grid sides are
    /// even.
    /// </summary>
    private static void ResolveInterpolated(int gridW, int gridH, int[] weights, byte[] interpolate)
    {
        for (var y = 0; y < gridH; y++)
        {
            for (var x = 0; x < gridW; x++)
            {
                var i = y * gridW + x;
                if (interpolate[i] == 0)
                    continue;
                var left = weights[y * gridW + (x + gridW - 1) % gridW];
                var right = weights[y * gridW + (x + 1) % gridW];
                var up = weights[((y + gridH - 1) % gridH) * gridW + x];
                var down = weights[((y + 1) % gridH) * gridW + x];
                weights[i] = interpolate[i] switch
                {
                    1 => (left + right + up + down + 2) / 4,
                    2 => (left + right + 1) / 2,
                    _ => (up + down + 1) / 2,
                };
            }
        }
    }

    // a block's colour sits at its centre; every texel mixes the four nearest blocks, wrapping at the edges
    private static void Blend(int[] colours, int x, int y, int blockW, int blockH, int blocksX, int blocksY, Span<int> result)
    {
        // Measured from block centres: with 4-wide blocks, x 0 gives u -2, block -1 and fx 2, an
        // equal mix of the last and first columns.
        var u = x - blockW / 2;
        var v = y - blockH / 2;
        var bx0 = FloorDiv(u, blockW);
        var by0 = FloorDiv(v, blockH);
        var fx = u - bx0 * blockW;
        var fy = v - by0 * blockH;
        var x0 = Wrap(bx0, blocksX);
        var x1 = Wrap(bx0 + 1, blocksX);
        var y0 = Wrap(by0, blocksY);
        var y1 = Wrap(by0 + 1, blocksY);
        // The four shares add up to total, 16 or 32. At a block's centre fx and fy are 0 and its
        // own colour is used alone.
        var w00 = (blockW - fx) * (blockH - fy);
        var w10 = fx * (blockH - fy);
        var w01 = (blockW - fx) * fy;
        var w11 = fx * fy;
        var total = blockW * blockH;
        for (var c = 0; c < 4; c++)
        {
            var sum = colours[(y0 * blocksX + x0) * 4 + c] * w00 + colours[(y0 * blocksX + x1) * 4 + c] * w10
                + colours[(y1 * blocksX + x0) * 4 + c] * w01 + colours[(y1 * blocksX + x1) * 4 + c] * w11;
            result[c] = (sum + total / 2) / total;
        }
    }

    /// <summary>
    /// Integer division truncates toward zero, which would put -2 / 4 in block 0; this gives -1.
    /// The divisor must be positive.
    /// </summary>
    private static int FloorDiv(int a, int b) => a >= 0 ? a / b : -((-a + b - 1) / b);

    /// <summary>
    /// The remainder of a negative number is negative in C#, so n is added back: -1 with n 2 gives
    /// 1.
    /// </summary>
    private static int Wrap(int v, int n) => ((v % n) + n) % n;
}
