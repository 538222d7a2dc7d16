/*
 * Expands the first level of a texture into a new array of RGBA bytes, keeping the row order of
 * the source. ToRgba32 picks a path by format: RGBA32 is copied, other uncompressed layouts are
 * reordered pixel by pixel through Put, and block formats go through DecodeBlocks, which cuts the
 * source into blocks and hands them to the decoder passed in. DXT1 and DXT5 share
 * DecodeColorBlock. The only state held between calls is the modifier table, which is just read.
 */
namespace Quillon.Platform.Rendering;

/// <summary>
/// Turns the first level of a texture into RGBA bytes on the CPU: for readback, the headless backend,
/// and graphics drivers that cannot take a format as it is.
/// </summary>
public static class TextureDecoder
{
    /// <summary>True when <see cref="ToRgba32"/> can decode the format.</summary>
    public static bool CanDecode(TextureFormat f) => f <= TextureFormat.DXT5 || f == TextureFormat.ETC_RGB4;

    /// <summary>
    /// Reads from the start of src and ignores bytes past the first level, so a whole mip chain may
    /// be passed. A source that is too short throws from the indexing or slicing. Keep the cases in
    /// step with CanDecode.
    /// </summary>
    public static byte[] ToRgba32(TextureFormat format, ReadOnlySpan<byte> src, int width, int height)
    {
        var n = width * height;
        var dst = new byte[n * 4];
        switch (format)
        {
            case TextureFormat.RGBA32:
                // The slice is needed because CopyTo throws when the source is longer than dst, as
                // it is with a mip chain.
                src[..(n * 4)].CopyTo(dst);
                break;
            case TextureFormat.ARGB32:
                for (var i = 0; i < n; i++)
                    Put(dst, i, src[i * 4 + 1], src[i * 4 + 2], src[i * 4 + 3], src[i * 4]);
                break;
            case TextureFormat.BGRA32:
                for (var i = 0; i < n; i++)
                    Put(dst, i, src[i * 4 + 2], src[i * 4 + 1], src[i * 4], src[i * 4 + 3]);
                break;
            case TextureFormat.RGB24:
                for (var i = 0; i < n; i++)
                    Put(dst, i, src[i * 3], src[i * 3 + 1], src[i * 3 + 2], 255);
                break;
            case TextureFormat.Alpha8:
                for (var i = 0; i < n; i++)
                    Put(dst, i, 255, 255, 255, src[i]);
                break;
            case TextureFormat.RGB565:
                for (var i = 0; i < n; i++)
                {
                    var (r, g, b) = Unpack565((ushort)(src[i * 2] | (src[i * 2 + 1] << 8)));
                    Put(dst, i, r, g, b, 255);
                }
                break;
            case TextureFormat.ARGB4444:
                for (var i = 0; i < n; i++)
                {
                    // Bytes 23 F1 give the word 0xF123: alpha 255, red 17, green 34, blue 51.
                    var v = src[i * 2] | (src[i * 2 + 1] << 8);
                    Put(dst, i, Nibble(v >> 8), Nibble(v >> 4), Nibble(v), Nibble(v >> 12));
                }
                break;
            case TextureFormat.RGBA4444:
                for (var i = 0; i < n; i++)
                {
                    var v = src[i * 2] | (src[i * 2 + 1] << 8);
                    Put(dst, i, Nibble(v >> 12), Nibble(v >> 8), Nibble(v >> 4), Nibble(v));
                }
                break;
            case TextureFormat.DXT1:
                DecodeBlocks(src, dst, width, height, 8, DecodeDxt1Block);
                break;
            case TextureFormat.DXT5:
                DecodeBlocks(src, dst, width, height, 16, DecodeDxt5Block);
                break;
            case TextureFormat.ETC_RGB4:
                DecodeBlocks(src, dst, width, height, 8, DecodeEtc1Block);
                break;
            default:
                throw new NotSupportedException($"no CPU decoder for {format} textures");
        }
        return dst;
    }

    private static void Put(byte[] dst, int i, byte r, byte g, byte b, byte a)
    {
        dst[i * 4] = r;
        dst[i * 4 + 1] = g;
        dst[i * 4 + 2] = b;
        dst[i * 4 + 3] = a;
    }

    /// <summary>
    /// Multiplying by 17 repeats the nibble in both halves, so 0 stays 0, 8 becomes 136 and 15
    /// becomes 255. The mask lets callers pass a shifted word without clearing its higher bits.
    /// </summary>
    private static byte Nibble(int v) => (byte)((v & 0xF) * 17);

    private static (byte R, byte G, byte B) Unpack565(ushort c)
    {
        // The top bits of each channel are copied into the low bits left empty, so full intensity
        // reaches 255: red 31 gives 248 | 7.
        var r = (c >> 11) & 31;
        var g = (c >> 5) & 63;
        var b = c & 31;
        return ((byte)((r << 3) | (r >> 2)), (byte)((g << 2) | (g >> 4)), (byte)((b << 3) | (b >> 2)));
    }

    /// <summary>
    /// A decoder must write all 64 bytes, as 16 RGBA texels row by row, because DecodeBlocks reuses
    /// one buffer and leftovers of the previous block would show through.
    /// </summary>
    private delegate void BlockDecoder(ReadOnlySpan<byte> block, Span<byte> texels);

    // Blocks run left to right, then upwards; texel row r of a block is image row 4 * blockRow + r.
    private static void DecodeBlocks(ReadOnlySpan<byte> src, byte[] dst, int width, int height, int blockBytes, BlockDecoder decode)
    {
        // Rounded up, since a partly covered block is still stored whole: a 5x5 image has 2x2
        // blocks, and the two breaks below drop the texels outside it.
        var bw = (width + 3) / 4;
        var bh = (height + 3) / 4;
        Span<byte> texels = stackalloc byte[64];
        for (var by = 0; by < bh; by++)
        {
            for (var bx = 0; bx < bw; bx++)
            {
                var offset = (by * bw + bx) * blockBytes;
                decode(src.Slice(offset, blockBytes), texels);
                for (var ty = 0; ty < 4; ty++)
                {
                    var y = by * 4 + ty;
                    if (y >= height)
                        break;
                    for (var tx = 0; tx < 4; tx++)
                    {
                        var x = bx * 4 + tx;
                        if (x >= width)
                            break;
                        var s = (ty * 4 + tx) * 4;
                        var d = (y * width + x) * 4;
                        dst[d] = texels[s];
                        dst[d + 1] = texels[s + 1];
                        dst[d + 2] = texels[s + 2];
                        dst[d + 3] = texels[s + 3];
                    }
                }
            }
        }
    }

    private static void DecodeColorBlock(ReadOnlySpan<byte> b, Span<byte> texels, bool allowTransparent)
    {
        var c0 = (ushort)(b[0] | (b[1] << 8));
        var c1 = (ushort)(b[2] | (b[3] << 8));
        Span<byte> palette = stackalloc byte[16];
        var (r0, g0, b0) = Unpack565(c0);
        var (r1, g1, b1) = Unpack565(c1);
        palette[0] = r0; palette[1] = g0; palette[2] = b0; palette[3] = 255;
        palette[4] = r1; palette[5] = g1; palette[6] = b1; palette[7] = 255;
        // The order of the packed endpoints selects the mode. With c0 > c1 the palette has two
        // blends at thirds, so reds 255 and 0 add 170 and 85. Otherwise, equal endpoints included,
        // DXT1 gets one midpoint and a transparent black entry. DXT5 passes false because its
        // alpha is stored separately.
        if (c0 > c1 || !allowTransparent)
        {
            palette[8] = (byte)((2 * r0 + r1) / 3); palette[9] = (byte)((2 * g0 + g1) / 3); palette[10] = (byte)((2 * b0 + b1) / 3); palette[11] = 255;
            palette[12] = (byte)((r0 + 2 * r1) / 3); palette[13] = (byte)((g0 + 2 * g1) / 3); palette[14] = (byte)((b0 + 2 * b1) / 3); palette[15] = 255;
        }
        else
        {
            palette[8] = (byte)((r0 + r1) / 2); palette[9] = (byte)((g0 + g1) / 2); palette[10] = (byte)((b0 + b1) / 2); palette[11] = 255;
            palette[12] = 0; palette[13] = 0; palette[14] = 0; palette[15] = 0;
        }
        // Two bits per texel, texel 0 lowest. The uint cast keeps the right shift from dragging in
        // sign bits when b[7] is 128 or more.
        var bits = (uint)(b[4] | (b[5] << 8) | (b[6] << 16) | (b[7] << 24));
        for (var i = 0; i < 16; i++)
        {
            var idx = (int)((bits >> (2 * i)) & 3);
            palette.Slice(idx * 4, 4).CopyTo(texels.Slice(i * 4, 4));
        }
    }

    private static void DecodeDxt1Block(ReadOnlySpan<byte> b, Span<byte> texels) => DecodeColorBlock(b, texels, true);

    private static void DecodeDxt5Block(ReadOnlySpan<byte> b, Span<byte> texels)
    {
        // Colour comes first because it also sets every alpha to 255, which the last loop then
        // overwrites.
        DecodeColorBlock(b.Slice(8, 8), texels, false);
        int a0 = b[0], a1 = b[1];
        Span<int> alpha = stackalloc int[8];
        alpha[0] = a0;
        alpha[1] = a1;
        // A larger a0 gives six blends in sevenths: 255 and 0 yield 218 down to 36. Otherwise
        // there are four blends in fifths, and the last two entries are fixed at 0 and 255.
        if (a0 > a1)
        {
            for (var i = 1; i < 7; i++)
                alpha[i + 1] = ((7 - i) * a0 + i * a1) / 7;
        }
        else
        {
            for (var i = 1; i < 5; i++)
                alpha[i + 1] = ((5 - i) * a0 + i * a1) / 5;
            alpha[6] = 0;
            alpha[7] = 255;
        }
        // Sixteen 3-bit indices fill 48 bits, hence the ulong.
        ulong bits = 0;
        for (var i = 0; i < 6; i++)
            bits |= (ulong)b[2 + i] << (8 * i);
        for (var i = 0; i < 16; i++)
            texels[i * 4 + 3] = (byte)alpha[(int)((bits >> (3 * i)) & 7)];
    }

    /// <summary>
    /// Row is the half-block's table number, column the low index bit; the high index bit negates
    /// the value.
    /// </summary>
    private static readonly int[,] EtcModifiers =
    {
        { 2, 8 }, { 5, 17 }, { 9, 29 }, { 13, 42 }, { 18, 60 }, { 24, 80 }, { 33, 106 }, { 47, 183 },
    };

    // ETC1: two half-blocks with a base colour each and a table of intensity modifiers; texel indices are column-major.
    private static void DecodeEtc1Block(ReadOnlySpan<byte> b, Span<byte> texels)
    {
        var diff = (b[3] & 2) != 0;
        var flip = (b[3] & 1) != 0;
        int r1, g1, b1, r2, g2, b2;
        if (diff)
        {
            // Differential mode: a 5-bit base for the first half and a signed 3-bit offset from it
            // for the second. The other mode stores two independent 4-bit colours.
            int R = b[0] >> 3, G = b[1] >> 3, B = b[2] >> 3;
            int dr = Sign3(b[0] & 7), dg = Sign3(b[1] & 7), db = Sign3(b[2] & 7);
            r1 = Expand5(R); g1 = Expand5(G); b1 = Expand5(B);
            r2 = Expand5(R + dr); g2 = Expand5(G + dg); b2 = Expand5(B + db);
        }
        else
        {
            r1 = (b[0] >> 4) * 17; g1 = (b[1] >> 4) * 17; b1 = (b[2] >> 4) * 17;
            r2 = (b[0] & 15) * 17; g2 = (b[1] & 15) * 17; b2 = (b[2] & 15) * 17;
        }
        var t1 = (b[3] >> 5) & 7;
        var t2 = (b[3] >> 2) & 7;
        // Index bits lie in two big-endian 16-bit planes. Texel x=1, y=2 uses bit 6 of both, but
        // is written row by row at byte 36.
        var msb = (b[4] << 8) | b[5];
        var lsb = (b[6] << 8) | b[7];
        for (var x = 0; x < 4; x++)
        {
            for (var y = 0; y < 4; y++)
            {
                var bit = x * 4 + y;
                // With flip the halves are rows 0-1 and 2-3, otherwise columns 0-1 and 2-3.
                var second = flip ? y >= 2 : x >= 2;
                var table = second ? t2 : t1;
                var idx = (((msb >> bit) & 1) << 1) | ((lsb >> bit) & 1);
                var mod = EtcModifiers[table, idx & 1];
                if ((idx & 2) != 0)
                    mod = -mod;
                var o = (y * 4 + x) * 4;
                // Clamped before the cast, which would wrap: 255 + 183 must stay 255.
                texels[o] = (byte)Math.Clamp((second ? r2 : r1) + mod, 0, 255);
                texels[o + 1] = (byte)Math.Clamp((second ? g2 : g1) + mod, 0, 255);
                texels[o + 2] = (byte)Math.Clamp((second ? b2 : b1) + mod, 0, 255);
                texels[o + 3] = 255;
            }
        }
    }

    /// <summary>
    /// Reads three bits as two's complement: 3 stays 3, 4 becomes -4, 7 becomes -1.
    /// </summary>
    private static int Sign3(int v) => v >= 4 ? v - 8 : v;

    private static int Expand5(int v)
    {
        // Keeps a base plus offset within five bits, so 32 wraps to 0.
        v &= 31;
        return (v << 3) | (v >> 2);
    }
}
