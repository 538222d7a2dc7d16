/*
 * Exercises DDSLoader with files made by an image tool and with headers and payloads built in
 * memory by the Dds fixture. The loader's second argument is the number of mip levels to skip, and
 * -1 keeps the whole chain. A DDS file starts with the top row while the loaded texture starts
 * with the bottom one, so the orientation tests expect rows in reverse. Input that cannot be
 * loaded has to give null, not an exception.
 */
using Quillon.Platform.Rendering;
using Quillon.Player.Resources;
using static Quillon.Player.Tests.Resources.Images.ImageFixtures;

namespace Quillon.Player.Tests.Resources.Images;

public class DdsLoaderTests
{
    [Theory]
    [InlineData("quad-dxt1.dds")]
    [InlineData("quad-dxt5.dds")]
    [InlineData("quad-bgra.dds")]
    public void Files_made_by_an_image_tool_decode_upright(string name)
    {
        var image = DDSLoader.Load(Read(name), -1);
        AssertUprightQuad(image);
    }

    [Fact]
    public void Skipping_mips_starts_at_the_first_kept_level()
    {
        // every level is one flat colour whose 565 value is its level number + 1
        var sizes = new[] { 32768, 8192, 2048, 512, 128, 32, 8, 8, 8 };
        var payload = new List<byte>();
        // A DXT1 block is 8 bytes per 4x4 texels, so 256x256 takes 64 * 64 * 8 = 32768 bytes. The
        // size stays at 8 from 4x4 down, because a level cannot take less than one block.
        for (var i = 0; i < sizes.Length; i++)
        {
            // The first two bytes of a block are its first end colour, low byte first. The first
            // byte of a level therefore tells which level it is, and an upside-down flip, which
            // only moves index rows, leaves it alone.
            for (var b = 0; b < sizes[i] / 8; b++)
                payload.AddRange(new byte[] { (byte)(i + 1), 0, 0, 0, 0, 0, 0, 0 });
        }
        var file = Dds(256, 256, 0x4, "DXT1", 0, 0, 0, 0, 0, payload.ToArray(), mipCount: 9);

        var full = DDSLoader.Load(file, -1)!;
        Assert.Equal((256, 256, 9), (full.Width, full.Height, full.MipCount));
        Assert.Equal(TextureFormat.DXT1, full.Format);

        var skipped = DDSLoader.Load(file, 2)!;
        // Skipping two levels gives 256 >> 2 = 64 and leaves 9 - 2 = 7 levels.
        Assert.Equal((64, 64, 7), (skipped.Width, skipped.Height, skipped.MipCount));
        // Level 2 starts after the 128 header bytes and the two skipped levels, and its marker is
        // 2 + 1 = 3. Level 6 of the shortened chain is level 8 of the file, hence 9 below.
        Assert.Equal(file[128 + 32768 + 8192], TextureLevels.Level(skipped, 0)[0]);
        Assert.Equal(3, TextureLevels.Level(skipped, 0)[0]);
        Assert.Equal(9, TextureLevels.Level(skipped, 6)[0]);

        // asking to skip more than there is keeps the smallest level
        var smallest = DDSLoader.Load(file, 50)!;
        Assert.Equal((1, 1, 1), (smallest.Width, smallest.Height, smallest.MipCount));
    }

    /// <summary>
    /// Columns are the label, pixel format flags, bits per pixel, the red, green, blue and alpha
    /// masks, the pixel's bytes and the expected RGBA. Pixels are read low byte first: 00 8F is
    /// 0x8F00, so in ARGB 4444 alpha is 8 and red is F, widened by repeating the digit to 0x88 and
    /// 0xFF. A zero alpha mask means opaque even when the alpha flag is set, and a 4444 alpha mask
    /// counts even when the flag is not. Single-channel layouts put their value in alpha over
    /// white.
    /// </summary>
    public static TheoryData<string, uint, uint, uint[], byte[], (int, int, int, int)> Layouts => new()
    {
        { "BGR 24", 0x40, 24, new uint[] { 0xFF0000, 0xFF00, 0xFF, 0 }, new byte[] { 0x10, 0x20, 0x30 }, (0x30, 0x20, 0x10, 255) },
        { "RGB 24", 0x40, 24, new uint[] { 0xFF, 0xFF00, 0xFF0000, 0 }, new byte[] { 0x10, 0x20, 0x30 }, (0x10, 0x20, 0x30, 255) },
        { "BGRA 32", 0x41, 32, new uint[] { 0xFF0000, 0xFF00, 0xFF, 0xFF000000 }, new byte[] { 0x10, 0x20, 0x30, 0x80 }, (0x30, 0x20, 0x10, 0x80) },
        { "BGRX 32 without alpha flag", 0x40, 32, new uint[] { 0xFF0000, 0xFF00, 0xFF, 0 }, new byte[] { 0x10, 0x20, 0x30, 0x00 }, (0x30, 0x20, 0x10, 255) },
        { "RGBX 32 without alpha flag", 0x40, 32, new uint[] { 0xFF, 0xFF00, 0xFF0000, 0 }, new byte[] { 0x10, 0x20, 0x30, 0x00 }, (0x10, 0x20, 0x30, 255) },
        { "RGB 565", 0x40, 16, new uint[] { 0xF800, 0x7E0, 0x1F, 0 }, new byte[] { 0x00, 0xF8 }, (255, 0, 0, 255) },
        { "ARGB 4444", 0x41, 16, new uint[] { 0xF00, 0xF0, 0xF, 0xF000 }, new byte[] { 0x00, 0x8F }, (255, 0, 0, 0x88) },
        { "RGBA 4444", 0x41, 16, new uint[] { 0xF000, 0xF00, 0xF0, 0xF }, new byte[] { 0x08, 0x0F }, (0, 255, 0, 0x88) },
        { "RGBA 4444 without alpha flag", 0x40, 16, new uint[] { 0xF000, 0xF00, 0xF0, 0xF }, new byte[] { 0x08, 0x0F }, (0, 255, 0, 0x88) },
        { "RBGA 4444, blue and green swapped", 0x41, 16, new uint[] { 0xF000, 0xF0, 0xF00, 0xF }, new byte[] { 0x38, 0x1F }, (0x11, 0x33, 0xFF, 0x88) },
        { "BGR 24 with an alpha flag", 0x41, 24, new uint[] { 0xFF0000, 0xFF00, 0xFF, 0 }, new byte[] { 0x10, 0x20, 0x30 }, (0x30, 0x20, 0x10, 255) },
        { "alpha 8", 0x2, 8, new uint[] { 0, 0, 0, 0xFF }, new byte[] { 0x40 }, (255, 255, 255, 0x40) },
        { "luminance 8", 0x20000, 8, new uint[] { 0xFF, 0, 0, 0 }, new byte[] { 0x40 }, (255, 255, 255, 0x40) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Uncompressed_layouts_come_out_with_channels_in_place(string layout, uint pf, uint bits, uint[] masks, byte[] pixel,
        (int, int, int, int) expected)
    {
        var image = DDSLoader.Load(Dds(1, 1, pf, null, bits, masks[0], masks[1], masks[2], masks[3], pixel), -1);
        Assert.True(image != null, layout);
        Assert.Equal(expected, Pixel(image!, 0, 0));
    }

    [Theory]
    [InlineData(0x4u, "DXT3", 0u, 0u, 0u, 0u)]
    [InlineData(0x4u, "ATI2", 0u, 0u, 0u, 0u)]
    [InlineData(0x40u, null, 16u, 0x7C00u, 0x3E0u, 0x1Fu)]
    [InlineData(0x20002u, null, 8u, 0u, 0u, 0u)]
    [InlineData(0x0u, null, 32u, 0xFF0000u, 0xFF00u, 0xFFu)]
    public void Unsupported_pixel_formats_give_none(uint pf, string? fourCc, uint bits, uint r, uint g, uint b)
    {
        // The 64 payload bytes cover a 4x4 level at up to 32 bits per pixel, so the null comes
        // from the format and not from missing data. The last case has usable masks but no flag
        // saying what kind of pixels they describe.
        Assert.Null(DDSLoader.Load(Dds(4, 4, pf, fourCc, bits, r, g, b, 0, new byte[64]), -1));
    }

    [Fact]
    public void Rows_are_handed_out_bottom_first()
    {
        // the file's first row is the top one
        var image = DDSLoader.Load(Dds(1, 2, 0x40, null, 24, 0xFF, 0xFF00, 0xFF0000, 0, new byte[] { 1, 2, 3, 4, 5, 6 }), -1)!;
        // Rows of 3 bytes follow each other without padding, in the file and in the texture.
        Assert.Equal(new byte[] { 4, 5, 6, 1, 2, 3 }, TextureLevels.Level(image, 0));
    }

    [Fact]
    public void Compressed_levels_of_any_height_flip_upright()
    {
        // red texels use index 0, blue ones index 1 (one index byte per texel row)
        static byte[] Block(params byte[] rows) => new byte[] { 0x00, 0xF8, 0x1F, 0x00 }.Concat(rows).ToArray();
        // Each index byte holds four 2-bit indices, so 0x55 (01 01 01 01) makes a whole row use
        // index 1, the blue end.
        var red = Block(0, 0, 0, 0);
        var blue = Block(0x55, 0x55, 0x55, 0x55);

        // a 4x2 image: top row red, bottom row blue; stays a block format
        var shortImage = DDSLoader.Load(Dds(4, 2, 0x4, "DXT1", 0, 0, 0, 0, 0, Block(0, 0x55, 0, 0)), -1)!;
        // Only the first two index rows of this block belong to the picture. The flip has to swap
        // those two, since reversing all four would bring the unused rows into view.
        Assert.Equal(TextureFormat.DXT1, shortImage.Format);
        Assert.Equal((0, 0, 255, 255), Pixel(shortImage, 0, 0));
        Assert.Equal((255, 0, 0, 255), Pixel(shortImage, 0, 1));

        // a 4x6 image splits its second block row: top four rows red, bottom two blue
        var tall = DDSLoader.Load(Dds(4, 6, 0x4, "DXT1", 0, 0, 0, 0, 0, red.Concat(blue).ToArray()), -1)!;
        // Six rows are not a whole number of blocks, so once flipped the lowest four rows take two
        // from each file block. Swapping whole blocks could not give this result.
        Assert.Equal((4, 6), (tall.Width, tall.Height));
        for (var y = 0; y < 6; y++)
            Assert.Equal(y < 2 ? (0, 0, 255, 255) : (255, 0, 0, 255), Pixel(tall, 3, y));
    }

    [Fact]
    public void Damaged_headers_and_short_data_give_none()
    {
        var good = Read("quad-dxt1.dds");
        Assert.NotNull(DDSLoader.Load(good, -1));
        // One missing byte is enough to refuse the file. The next case ends inside the 128-byte
        // header.
        Assert.Null(DDSLoader.Load(good[..^1], -1));
        Assert.Null(DDSLoader.Load(good[..100], -1));
        Assert.Null(DDSLoader.Load(null, -1));

        var badSize = (byte[])good.Clone();
        // Offset 4 holds the header's own size, which is 124 in a valid file.
        Put(badSize, 4, 100);
        Assert.Null(DDSLoader.Load(badSize, -1));

        // These are a width one above 16384, a zero height, and sides whose product overflows 32
        // bits. Width sits at offset 16 and height at 12.
        foreach (var (w, h) in new[] { (16384u + 1, 16u), (16u, 0u), (0xFFFFFFFFu, 0xFFFFFFFFu) })
        {
            var huge = (byte[])good.Clone();
            Put(huge, 16, w);
            Put(huge, 12, h);
            Assert.Null(DDSLoader.Load(huge, -1));
        }

        // a mip count beyond the full chain is cut to it
        var many = Dds(4, 4, 0x4, "DXT1", 0, 0, 0, 0, 0, new byte[24], mipCount: 0);
        // The flags at offset 8 include the bit that declares a mip count, and the count itself is
        // at offset 28. A 4x4 image has three levels (4, 2, 1), which the 24 payload bytes cover
        // at 8 bytes each.
        Put(many, 8, 0x21007);
        Put(many, 28, 0xFFFFFFFF);
        Assert.Equal(3, DDSLoader.Load(many, -1)!.MipCount);
    }
}
