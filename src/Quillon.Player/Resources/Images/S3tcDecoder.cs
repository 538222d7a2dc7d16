/*
 * Expands S3TC-compressed bytes into RGBA, four bytes per pixel, keeping the row order of the
 * source. Decode walks the 4x4 blocks row by row; for each one ColourTable, and for DXT5 also
 * AlphaTable, refills a small stack table shared by the whole loop, and every pixel then picks its
 * entry through packed indices. Any format other than Dxt5 is read as DXT1. The source must hold
 * complete blocks, edge blocks included, or the indexing throws.
 */
namespace Quillon.Player.Resources;

/// <summary>CPU decoding of DXT1 and DXT5 blocks, for drivers without the S3TC formats.</summary>
internal static class S3tcDecoder
{
    public static byte[] Decode(ImagePixelFormat format, int width, int height, byte[] src)
    {
        var dxt5 = format == ImagePixelFormat.Dxt5;
        var blockBytes = dxt5 ? 16 : 8;
        var dst = new byte[width * height * 4];
        // Rounds up so that a partly covered edge still gets a block: width 5 gives (5 + 3) / 4 =
        // 2 blocks per row.
        var bw = (width + 3) / 4;
        var bh = (height + 3) / 4;
        Span<byte> colours = stackalloc byte[16];
        Span<byte> alphas = stackalloc byte[8];
        for (var by = 0; by < bh; by++)
        {
            for (var bx = 0; bx < bw; bx++)
            {
                var b = (by * bw + bx) * blockBytes;
                // A DXT5 block puts 8 alpha bytes before its colour half; a DXT1 block is the
                // colour half alone.
                var c = dxt5 ? b + 8 : b;
                ColourTable(src, c, fourColoursAlways: dxt5, colours);
                var indices = (uint)(src[c + 4] | (src[c + 5] << 8) | (src[c + 6] << 16) | (src[c + 7] << 24));
                ulong alphaBits = 0;
                if (dxt5)
                {
                    AlphaTable(src[b], src[b + 1], alphas);
                    for (var k = 0; k < 6; k++)
                        alphaBits |= (ulong)src[b + 2 + k] << (8 * k);
                }
                for (var py = 0; py < 4; py++)
                {
                    var y = by * 4 + py;
                    if (y >= height)
                        break;
                    for (var px = 0; px < 4; px++)
                    {
                        var x = bx * 4 + px;
                        // An edge block still stores 4x4 pixels; its surplus columns would spill
                        // into the next row of the output.
                        if (x >= width)
                            break;
                        var t = py * 4 + px;
                        // Two bits per pixel, lowest bits first: px 1, py 2 gives t = 9, so bits
                        // 18 and 19. Times 4 turns the index into a byte offset.
                        var ci = (int)((indices >> (2 * t)) & 3) * 4;
                        var o = (y * width + x) * 4;
                        dst[o] = colours[ci];
                        dst[o + 1] = colours[ci + 1];
                        dst[o + 2] = colours[ci + 2];
                        dst[o + 3] = dxt5 ? alphas[(int)((alphaBits >> (3 * t)) & 7)] : colours[ci + 3];
                    }
                }
            }
        }
        return dst;
    }

    private static void ColourTable(byte[] src, int at, bool fourColoursAlways, Span<byte> table)
    {
        var c0 = src[at] | (src[at + 1] << 8);
        var c1 = src[at + 2] | (src[at + 3] << 8);
        Span<int> r = stackalloc int[4];
        Span<int> g = stackalloc int[4];
        Span<int> b = stackalloc int[4];
        r[0] = PixelConverter.Expand5(c0 >> 11);
        g[0] = PixelConverter.Expand6((c0 >> 5) & 0x3F);
        b[0] = PixelConverter.Expand5(c0 & 0x1F);
        r[1] = PixelConverter.Expand5(c1 >> 11);
        g[1] = PixelConverter.Expand6((c1 >> 5) & 0x3F);
        b[1] = PixelConverter.Expand5(c1 & 0x1F);
        var alpha3 = 255;
        // In DXT1 the order of the endpoints selects the mode; DXT5 carries its own alpha and
        // keeps four colours in either order.
        if (c0 > c1 || fourColoursAlways)
        {
            // Endpoints 255 and 0 give 170 here and 85 for entry 3.
            r[2] = (2 * r[0] + r[1]) / 3;
            g[2] = (2 * g[0] + g[1]) / 3;
            b[2] = (2 * b[0] + b[1]) / 3;
            r[3] = (r[0] + 2 * r[1]) / 3;
            g[3] = (g[0] + 2 * g[1]) / 3;
            b[3] = (b[0] + 2 * b[1]) / 3;
        }
        else
        {
            // three colours and transparent black
            r[2] = (r[0] + r[1]) / 2;
            g[2] = (g[0] + g[1]) / 2;
            b[2] = (b[0] + b[1]) / 2;
            r[3] = g[3] = b[3] = 0;
            alpha3 = 0;
        }
        for (var i = 0; i < 4; i++)
        {
            table[i * 4] = (byte)r[i];
            table[i * 4 + 1] = (byte)g[i];
            table[i * 4 + 2] = (byte)b[i];
            table[i * 4 + 3] = (byte)(i == 3 ? alpha3 : 255);
        }
    }

    private static void AlphaTable(int a0, int a1, Span<byte> table)
    {
        table[0] = (byte)a0;
        table[1] = (byte)a1;
        // The endpoint order selects the mode: 70 and 0 give six steps 60, 50 down to 10, while 0
        // and 50 give four steps 10 to 40 plus fixed 0 and 255.
        if (a0 > a1)
        {
            for (var i = 1; i < 7; i++)
                table[i + 1] = (byte)(((7 - i) * a0 + i * a1) / 7);
        }
        else
        {
            for (var i = 1; i < 5; i++)
                table[i + 1] = (byte)(((5 - i) * a0 + i * a1) / 5);
            table[6] = 0;
            table[7] = 255;
        }
    }
}
