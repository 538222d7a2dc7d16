using Quillon.Platform.Rendering;
using Quillon.Player.Resources;

namespace Quillon.Player.Tests.Resources.Images;

/// <summary>Hand-made blocks with values worked out from the block layouts.</summary>
public class BlockDecoderTests
{
    private static (int, int, int, int) Texel(byte[] rgba, int width, int x, int y)
    {
        var o = (y * width + x) * 4;
        return (rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]);
    }

    private static byte[] Decode(string format, int w, int h, params byte[] block) =>
        TextureLevels.ToRgba32(Enum.Parse<TextureFormat>(format), w, h, block);

    [Fact]
    public void Dxt1_four_and_three_colour_blocks()
    {
        // red and blue ends; the first row uses indices 0, 1, 2, 3
        var four = Decode("DXT1", 4, 4, 0x00, 0xF8, 0x1F, 0x00, 0xE4, 0, 0, 0);
        Assert.Equal((255, 0, 0, 255), Texel(four, 4, 0, 0));
        Assert.Equal((0, 0, 255, 255), Texel(four, 4, 1, 0));
        Assert.Equal((170, 0, 85, 255), Texel(four, 4, 2, 0));
        Assert.Equal((85, 0, 170, 255), Texel(four, 4, 3, 0));

        // first end below the second: a midpoint and transparent black
        var three = Decode("DXT1", 4, 4, 0x1F, 0x00, 0x00, 0xF8, 0xE4, 0, 0, 0);
        Assert.Equal((127, 0, 127, 255), Texel(three, 4, 2, 0));
        Assert.Equal((0, 0, 0, 0), Texel(three, 4, 3, 0));
    }

    [Fact]
    public void Dxt5_alpha_in_both_modes_and_colours_always_four()
    {
        // alpha indices of the first row: 0, 1, 2, 7 -> bits 000 001 010 111
        var alphaBits = new byte[] { 0b10_001_000, 0b0000_111_0, 0, 0, 0, 0 };
        byte[] Block(byte a0, byte a1) =>
            new[] { a0, a1 }.Concat(alphaBits).Concat(new byte[] { 0x1F, 0x00, 0x00, 0xF8, 0xC0, 0, 0, 0 }).ToArray();

        var eight = Decode("DXT5", 4, 4, Block(255, 0));
        Assert.Equal(new[] { 255, 0, 218, 36 }, Enumerable.Range(0, 4).Select(x => Texel(eight, 4, x, 0).Item4));
        var six = Decode("DXT5", 4, 4, Block(0, 255));
        Assert.Equal(new[] { 0, 255, 51, 255 }, Enumerable.Range(0, 4).Select(x => Texel(six, 4, x, 0).Item4));
        // index 3 of a first end below the second is still a colour, not transparent black
        Assert.Equal((170, 0, 85), (Texel(six, 4, 3, 0).Item1, Texel(six, 4, 3, 0).Item2, Texel(six, 4, 3, 0).Item3));
    }

    [Fact]
    public void Etc1_individual_and_differential_blocks()
    {
        // red left half, green right half, table 0; texel (1, 0) uses index 3 (-8)
        var individual = Decode("ETC_RGB4", 4, 4, 0xF0, 0x0F, 0x00, 0x00, 0x00, 0x10, 0x00, 0x10);
        Assert.Equal((255, 2, 2, 255), Texel(individual, 4, 0, 0));
        Assert.Equal((247, 0, 0, 255), Texel(individual, 4, 1, 0));
        Assert.Equal((2, 255, 2, 255), Texel(individual, 4, 3, 3));

        // flipped: the second sub-block is the bottom half
        var flipped = Decode("ETC_RGB4", 4, 4, 0xF0, 0x0F, 0x00, 0x01, 0, 0, 0, 0);
        Assert.Equal((255, 2, 2, 255), Texel(flipped, 4, 3, 1));
        Assert.Equal((2, 255, 2, 255), Texel(flipped, 4, 0, 2));

        // red 16 and 16 + 1 in five bits
        var differential = Decode("ETC_RGB4", 4, 4, 0x81, 0x00, 0x00, 0x02, 0, 0, 0, 0);
        Assert.Equal((134, 2, 2, 255), Texel(differential, 4, 0, 0));
        Assert.Equal((142, 2, 2, 255), Texel(differential, 4, 2, 0));
    }

    [Fact]
    public void Etc2_t_h_and_planar_modes()
    {
        // red overflows: T mode; texel (0, 0) uses paint colour 1
        var t = Decode("ETC2_RGB", 4, 4, 0xF9, 0x00, 0x80, 0x02, 0x00, 0x00, 0x00, 0x01);
        Assert.Equal((139, 3, 3, 255), Texel(t, 4, 0, 0));
        Assert.Equal((221, 0, 0, 255), Texel(t, 4, 1, 0));

        // green overflows: H mode
        var h = Decode("ETC2_RGB", 4, 4, 0x00, 0xF9, 0x00, 0x02, 0, 0, 0, 0);
        Assert.Equal((6, 23, 176, 255), Texel(h, 4, 2, 2));

        // blue overflows: planar, with only the origin colour set
        var planar = Decode("ETC2_RGB", 4, 4, 0x00, 0x00, 0xF9, 0x02, 0, 0, 0, 0);
        Assert.Equal((0, 0, 105, 255), Texel(planar, 4, 0, 0));
        Assert.Equal((0, 0, 79, 255), Texel(planar, 4, 1, 0));
        Assert.Equal((0, 0, 0, 255), Texel(planar, 4, 3, 3));

        // the same T-mode bytes read as plain ETC1 stay a differential block
        var asEtc1 = Decode("ETC_RGB4", 4, 4, 0xF9, 0x00, 0x80, 0x02, 0x00, 0x00, 0x00, 0x00);
        Assert.NotEqual(Texel(t, 4, 1, 0), Texel(asEtc1, 4, 1, 0));
    }

    [Fact]
    public void Etc2_punch_through_and_eac_alpha()
    {
        // not opaque: index 2 is transparent, index 0 the plain base, index 1 +8
        var punch = Decode("ETC2_RGBA1", 4, 4, 0x80, 0x00, 0x00, 0x00, 0x00, 0x01, 0x00, 0x10);
        Assert.Equal((0, 0, 0, 0), Texel(punch, 4, 0, 0));
        Assert.Equal((140, 8, 8, 255), Texel(punch, 4, 1, 0));
        Assert.Equal((132, 0, 0, 255), Texel(punch, 4, 2, 0));
        var opaque = Decode("ETC2_RGBA1", 4, 4, 0x80, 0x00, 0x00, 0x02, 0, 0, 0, 0);
        Assert.Equal((134, 2, 2, 255), Texel(opaque, 4, 0, 0));

        // alpha base 128, multiplier 2, table 13; index 7 (+9) everywhere but texel (0, 0) with index 3 (-10)
        var eac = new byte[] { 128, 0x2D, 0x7F, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF }
            .Concat(new byte[] { 0x81, 0x00, 0x00, 0x02, 0, 0, 0, 0 }).ToArray();
        var rgba = Decode("ETC2_RGBA8", 4, 4, eac);
        Assert.Equal((134, 2, 2, 108), Texel(rgba, 4, 0, 0));
        Assert.Equal(146, Texel(rgba, 4, 3, 2).Item4);
    }

    [Fact]
    public void Pvrtc_blocks_mix_their_two_colours_by_weight()
    {
        // colour A opaque red, colour B opaque blue
        static byte[] Blocks(int count, uint modulation, uint colour) =>
            Enumerable.Range(0, count).SelectMany(_ => BitConverter.GetBytes(modulation).Concat(BitConverter.GetBytes(colour))).ToArray();

        Assert.Equal((255, 0, 0, 255), Texel(Decode("PVRTC_RGB4", 8, 8, Blocks(4, 0, 0x801FFC00)), 8, 5, 3));
        Assert.Equal((0, 0, 255, 255), Texel(Decode("PVRTC_RGB4", 8, 8, Blocks(4, 0xFFFFFFFF, 0x801FFC00)), 8, 2, 6));
        Assert.Equal(0, Texel(Decode("PVRTC_RGBA4", 8, 8, Blocks(4, 0xAAAAAAAA, 0x801FFC01)), 8, 1, 1).Item4);
        Assert.Equal((0, 0, 255, 255), Texel(Decode("PVRTC_RGB2", 16, 8, Blocks(4, 0xFFFFFFFF, 0x801FFC00)), 16, 9, 2));
        // a level smaller than the block grid still decodes from its full grid
        Assert.Equal((255, 0, 0, 255), Texel(Decode("PVRTC_RGB2", 2, 2, Blocks(4, 0, 0x801FFC00)), 2, 1, 1));
    }
}
