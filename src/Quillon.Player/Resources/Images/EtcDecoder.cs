/*
 * Decodes ETC textures to RGBA, one 4x4 block at a time. Decode walks the blocks, has each decoded
 * into a shared 64-byte scratch block, and copies the texels that fall inside the image.
 * DecodeColour reads the mode from the block's bits and hands over to SubBlocks, TMode, HMode or
 * Planar, which write through Put. For the EAC format, DecodeAlpha then replaces the alpha those
 * methods wrote.
 */
using Quillon.Platform.Rendering;

namespace Quillon.Player.Resources;

/// <summary>CPU decoding of ETC1, ETC2 RGB, ETC2 with 1-bit alpha and ETC2 with EAC alpha.</summary>
internal static class EtcDecoder
{
    /// <summary>
    /// Each row is picked by a 3-bit table number and holds a small and a large brightness step;
    /// the sign comes from the texel index.
    /// </summary>
    private static readonly int[,] Modifiers =
    {
        { 2, 8 }, { 5, 17 }, { 9, 29 }, { 13, 42 }, { 18, 60 }, { 24, 80 }, { 33, 106 }, { 47, 183 },
    };

    /// <summary>
    /// Colour offsets for the T and H modes, picked by a 3-bit number.
    /// </summary>
    private static readonly int[] Distances = { 3, 6, 11, 16, 23, 32, 41, 64 };

    /// <summary>
    /// Rows are picked by the low nibble of the second alpha byte, columns by each texel's 3-bit
    /// index. The steps are scaled by the block's multiplier.
    /// </summary>
    private static readonly int[,] AlphaModifiers =
    {
        { -3, -6, -9, -15, 2, 5, 8, 14 },
        { -3, -7, -10, -13, 2, 6, 9, 12 },
        { -2, -5, -8, -13, 1, 4, 7, 12 },
        { -2, -4, -6, -13, 1, 3, 5, 12 },
        { -3, -6, -8, -12, 2, 5, 7, 11 },
        { -3, -7, -9, -11, 2, 6, 8, 10 },
        { -4, -7, -8, -11, 3, 6, 7, 10 },
        { -3, -5, -8, -11, 2, 4, 7, 10 },
        { -2, -6, -8, -10, 1, 5, 7, 9 },
        { -2, -5, -8, -10, 1, 4, 7, 9 },
        { -2, -4, -8, -10, 1, 3, 7, 9 },
        { -2, -5, -7, -10, 1, 4, 6, 9 },
        { -3, -4, -7, -10, 2, 3, 6, 9 },
        { -1, -2, -3, -10, 0, 1, 2, 9 },
        { -4, -6, -8, -9, 3, 5, 7, 8 },
        { -3, -5, -7, -9, 2, 4, 6, 8 },
    };

    /// <summary>
    /// Expects src to hold every block, including partly covered ones: a 5x5 image has 2x2 blocks,
    /// so 32 bytes at 8 a block. Shorter input throws. Rows keep the order of the source.
    /// </summary>
    public static byte[] Decode(TextureFormat format, int width, int height, byte[] src)
    {
        var blockBytes = format == TextureFormat.ETC2_RGBA8 ? 16 : 8;
        var dst = new byte[width * height * 4];
        var bw = (width + 3) / 4;
        var bh = (height + 3) / 4;
        var block = new byte[64];
        for (var by = 0; by < bh; by++)
        {
            for (var bx = 0; bx < bw; bx++)
            {
                var at = (by * bw + bx) * blockBytes;
                if (format == TextureFormat.ETC2_RGBA8)
                {
                    // The 16-byte block holds alpha first and colour at offset 8. Colour must be
                    // decoded first, because Put sets the alpha byte that DecodeAlpha then
                    // overwrites.
                    DecodeColour(src, at + 8, etc2: true, punchThrough: false, block);
                    DecodeAlpha(src, at, block);
                }
                else
                {
                    DecodeColour(src, at, format != TextureFormat.ETC_RGB4, format == TextureFormat.ETC2_RGBA1, block);
                }
                // Edge blocks are clipped here, since the image sides need not be multiples of 4.
                for (var py = 0; py < 4 && by * 4 + py < height; py++)
                {
                    for (var px = 0; px < 4 && bx * 4 + px < width; px++)
                        Array.Copy(block, (py * 4 + px) * 4, dst, ((by * 4 + py) * width + bx * 4 + px) * 4, 4);
                }
            }
        }
        return dst;
    }

    /// <summary>Decodes one colour block into 16 RGBA texels, row-major.</summary>
    private static void DecodeColour(byte[] s, int at, bool etc2, bool punchThrough, byte[] outBlock)
    {
        int b0 = s[at], b1 = s[at + 1], b2 = s[at + 2], b3 = s[at + 3];
        var indexBits = (uint)((s[at + 4] << 24) | (s[at + 5] << 16) | (s[at + 6] << 8) | s[at + 7]);
        var diff = (b3 & 2) != 0;
        // with punch-through alpha the difference bit says "opaque" and the block is always differential
        var opaque = !punchThrough || diff;
        if (punchThrough)
            diff = true;

        if (!diff)
        {
            // Individual mode: each half has its own 4-bit colour, from the high and low nibbles
            // of the first three bytes.
            SubBlocks(Expand4(b0 >> 4), Expand4(b1 >> 4), Expand4(b2 >> 4),
                Expand4(b0 & 0xF), Expand4(b1 & 0xF), Expand4(b2 & 0xF), b3, indexBits, opaque, outBlock);
            return;
        }

        // Differential mode: a 5-bit colour for the first half, and a signed 3-bit difference that
        // gives the second.
        int r = b0 >> 3, g = b1 >> 3, b = b2 >> 3;
        int r2 = r + Signed3(b0 & 7), g2 = g + Signed3(b1 & 7), bb2 = b + Signed3(b2 & 7);
        // ETC2 uses sums outside 0..31 to signal its extra modes, tested in the order red, green,
        // blue. With b0 = 0xF9, r is 31 and the difference 1, so r2 = 32 selects T mode.
        if (etc2 && (r2 < 0 || r2 > 31))
        {
            TMode(b0, b1, b2, b3, indexBits, opaque, outBlock);
            return;
        }
        if (etc2 && (g2 < 0 || g2 > 31))
        {
            HMode(b0, b1, b2, b3, indexBits, opaque, outBlock);
            return;
        }
        if (etc2 && (bb2 < 0 || bb2 > 31))
        {
            Planar(s, at, outBlock);
            return;
        }
        // The mask only changes anything for ETC1, where an out-of-range sum selects no other mode
        // and wraps instead.
        SubBlocks(Expand5(r), Expand5(g), Expand5(b), Expand5(r2 & 31), Expand5(g2 & 31), Expand5(bb2 & 31),
            b3, indexBits, opaque, outBlock);
    }

    private static void SubBlocks(int r1, int g1, int b1, int r2, int g2, int b2, int b3, uint indexBits, bool opaque, byte[] o)
    {
        var table1 = b3 >> 5;
        var table2 = (b3 >> 2) & 7;
        var flip = (b3 & 1) != 0;
        for (var y = 0; y < 4; y++)
        {
            for (var x = 0; x < 4; x++)
            {
                // With flip set, the halves are top and bottom; otherwise they are left and right.
                var second = flip ? y >= 2 : x >= 2;
                var table = second ? table2 : table1;
                var idx = PixelIndex(indexBits, x, y);
                int m;
                var alpha = 255;
                // In a non-opaque block, index 2 is a transparent texel and index 0 the plain base
                // colour. Indices 1 and 3 keep the large step.
                if (!opaque && idx == 2)
                {
                    m = 0;
                    alpha = 0;
                }
                else if (!opaque && idx == 0)
                {
                    m = 0;
                }
                else
                {
                    // The low index bit picks the step and the high bit its sign: in table 0,
                    // indices 0 to 3 give +2, +8, -2 and -8.
                    var mag = Modifiers[table, idx & 1];
                    m = (idx & 2) != 0 ? -mag : mag;
                }
                if (alpha == 0)
                    Put(o, x, y, 0, 0, 0, 0);
                else if (second)
                    Put(o, x, y, r2 + m, g2 + m, b2 + m, 255);
                else
                    Put(o, x, y, r1 + m, g1 + m, b1 + m, 255);
            }
        }
    }

    private static void TMode(int b0, int b1, int b2, int b3, uint indexBits, bool opaque, byte[] o)
    {
        // Red's four bits skip bit 2 of b0, which belongs to the difference that signalled this
        // mode.
        var r1 = Expand4((((b0 >> 3) & 3) << 2) | (b0 & 3));
        var g1 = Expand4(b1 >> 4);
        var bl1 = Expand4(b1 & 0xF);
        var r2 = Expand4(b2 >> 4);
        var g2 = Expand4(b2 & 0xF);
        var bl2 = Expand4(b3 >> 4);
        var d = Distances[(((b3 >> 2) & 3) << 1) | (b3 & 1)];
        // The order is the texel index: the first colour alone, then the second colour brightened,
        // plain and darkened.
        Span<int> paint = stackalloc int[12]
        {
            r1, g1, bl1,
            r2 + d, g2 + d, bl2 + d,
            r2, g2, bl2,
            r2 - d, g2 - d, bl2 - d,
        };
        Paint(paint, indexBits, opaque, o);
    }

    private static void HMode(int b0, int b1, int b2, int b3, uint indexBits, bool opaque, byte[] o)
    {
        var r1 = (b0 >> 3) & 0xF;
        var g1 = ((b0 & 7) << 1) | ((b1 >> 4) & 1);
        var bl1 = (b1 & 8) | ((b1 & 3) << 1) | (b2 >> 7);
        var r2 = (b2 >> 3) & 0xF;
        var g2 = ((b2 & 7) << 1) | (b3 >> 7);
        var bl2 = (b3 >> 3) & 0xF;
        var first = (r1 << 8) | (g1 << 4) | bl1;
        var second = (r2 << 8) | (g2 << 4) | bl2;
        // The lowest bit of the distance number is not stored but comes from the order of the two
        // colours, so they are compared as packed 4-bit values before being expanded.
        var d = Distances[(b3 & 4) | ((b3 & 1) << 1) | (first >= second ? 1 : 0)];
        r1 = Expand4(r1);
        g1 = Expand4(g1);
        bl1 = Expand4(bl1);
        r2 = Expand4(r2);
        g2 = Expand4(g2);
        bl2 = Expand4(bl2);
        Span<int> paint = stackalloc int[12]
        {
            r1 + d, g1 + d, bl1 + d,
            r1 - d, g1 - d, bl1 - d,
            r2 + d, g2 + d, bl2 + d,
            r2 - d, g2 - d, bl2 - d,
        };
        Paint(paint, indexBits, opaque, o);
    }

    /// <summary>
    /// Looks up each texel among four RGB colours laid out as 12 ints; index 2 turns transparent in
    /// a non-opaque block.
    /// </summary>
    private static void Paint(ReadOnlySpan<int> paint, uint indexBits, bool opaque, byte[] o)
    {
        for (var y = 0; y < 4; y++)
        {
            for (var x = 0; x < 4; x++)
            {
                var idx = PixelIndex(indexBits, x, y);
                if (!opaque && idx == 2)
                    Put(o, x, y, 0, 0, 0, 0);
                else
                    Put(o, x, y, paint[idx * 3], paint[idx * 3 + 1], paint[idx * 3 + 2], 255);
            }
        }
    }

    /// <summary>
    /// Blends three colours: the origin (ro, go, bo), and those reached four texels to the right
    /// (rh, gh, bh) and four down (rv, gv, bv). Bytes 4 to 7 hold colour bits here, not texel
    /// indices, and every texel is opaque.
    /// </summary>
    private static void Planar(byte[] s, int at, byte[] o)
    {
        int b0 = s[at], b1 = s[at + 1], b2 = s[at + 2], b3 = s[at + 3];
        int b4 = s[at + 4], b5 = s[at + 5], b6 = s[at + 6], b7 = s[at + 7];
        var ro = Expand6((b0 >> 1) & 0x3F);
        var go = Expand7(((b0 & 1) << 6) | ((b1 >> 1) & 0x3F));
        var bo = Expand6(((b1 & 1) << 5) | (b2 & 0x18) | ((b2 & 3) << 1) | (b3 >> 7));
        var rh = Expand6((((b3 >> 2) & 0x1F) << 1) | (b3 & 1));
        var gh = Expand7(b4 >> 1);
        var bh = Expand6(((b4 & 1) << 5) | (b5 >> 3));
        var rv = Expand6(((b5 & 7) << 3) | (b6 >> 5));
        var gv = Expand7(((b6 & 0x1F) << 2) | (b7 >> 6));
        var bv = Expand6(b7 & 0x3F);
        for (var y = 0; y < 4; y++)
        {
            for (var x = 0; x < 4; x++)
            {
                // Adding 2 before the shift rounds to nearest. At x = 0, y = 0 the result is
                // exactly the origin colour.
                Put(o, x, y,
                    (x * (rh - ro) + y * (rv - ro) + 4 * ro + 2) >> 2,
                    (x * (gh - go) + y * (gv - go) + 4 * go + 2) >> 2,
                    (x * (bh - bo) + y * (bv - bo) + 4 * bo + 2) >> 2,
                    255);
            }
        }
    }

    private static void DecodeAlpha(byte[] s, int at, byte[] o)
    {
        var baseAlpha = s[at];
        var multiplier = s[at + 1] >> 4;
        var table = s[at + 1] & 0xF;
        ulong bits = 0;
        // Gathers six bytes, high byte first, into 48 bits: sixteen 3-bit indices running down the
        // columns. Texel 0 is at shift 45 and texel 15 at shift 0.
        for (var k = 0; k < 6; k++)
            bits = (bits << 8) | s[at + 2 + k];
        for (var x = 0; x < 4; x++)
        {
            for (var y = 0; y < 4; y++)
            {
                var i = x * 4 + y;
                var idx = (int)((bits >> (45 - 3 * i)) & 7);
                // Writes only the alpha byte, leaving the colour already in the block. A
                // multiplier of 0 gives every texel the base alpha.
                o[(y * 4 + x) * 4 + 3] = Clamp(baseAlpha + AlphaModifiers[table, idx] * multiplier);
            }
        }
    }

    // texels are numbered down the columns; the high half holds the index's top bits
    private static int PixelIndex(uint bits, int x, int y)
    {
        var i = x * 4 + y;
        return (int)((((bits >> (16 + i)) & 1) << 1) | ((bits >> i) & 1));
    }

    /// <summary>
    /// Colours may arrive outside 0..255 after a step is added and are clamped here; alpha is only
    /// cast, and callers pass 0 or 255.
    /// </summary>
    private static void Put(byte[] o, int x, int y, int r, int g, int b, int a)
    {
        var p = (y * 4 + x) * 4;
        o[p] = Clamp(r);
        o[p + 1] = Clamp(g);
        o[p + 2] = Clamp(b);
        o[p + 3] = (byte)a;
    }

    private static byte Clamp(int v) => (byte)Math.Clamp(v, 0, 255);

    /// <summary>
    /// Reads three bits as two's complement: 3 stays 3, 4 becomes -4 and 7 becomes -1.
    /// </summary>
    private static int Signed3(int v) => v >= 4 ? v - 8 : v;

    /// <summary>
    /// The Expand methods repeat the top bits in the freed low ones, so zero stays 0 and the
    /// largest value reaches 255: Expand5(31) is 248 | 7.
    /// </summary>
    private static int Expand4(int v) => (v << 4) | v;

    private static int Expand5(int v) => (v << 3) | (v >> 2);

    private static int Expand6(int v) => (v << 2) | (v >> 4);

    private static int Expand7(int v) => (v << 1) | (v >> 6);
}
