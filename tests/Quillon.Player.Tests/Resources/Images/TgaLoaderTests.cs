/*
 * Exercises TGALoader on committed files and on tiny ones built by the Tga fixture, whose few
 * pixels can be checked by hand. It covers row order, channel order, run-length packets and the
 * image ID field. It also separates IsTga, which judges the header, from Load, which can still
 * give null for a file that IsTga accepts.
 */
using Quillon.Platform.Rendering;
using Quillon.Player.Resources;
using static Quillon.Player.Tests.Resources.Images.ImageFixtures;

namespace Quillon.Player.Tests.Resources.Images;

public class TgaLoaderTests
{
    // two rows of one 24-bit pixel each, stored B, G, R: first (1, 2, 3), then (4, 5, 6)
    private static readonly byte[] TwoRows = { 3, 2, 1, 6, 5, 4 };

    [Theory]
    [InlineData("quad.tga")]
    [InlineData("quad-rle.tga")]
    public void Files_made_by_an_image_tool_decode_upright(string name)
    {
        AssertUprightQuad(TGALoader.Load(Read(name)));
    }

    [Fact]
    public void Bottom_up_rows_stay_and_top_down_rows_are_flipped()
    {
        var bottomUp = TGALoader.Load(Tga(2, 1, 2, 24, 0x00, TwoRows))!;
        Assert.Equal(TextureFormat.RGB24, bottomUp.Format);
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5, 6 }, TextureLevels.Level(bottomUp, 0));

        // Descriptor bit 0x20 marks the first stored row as the top one, so the rows swap to reach
        // bottom-first order.
        var topDown = TGALoader.Load(Tga(2, 1, 2, 24, 0x20, TwoRows))!;
        Assert.Equal(new byte[] { 4, 5, 6, 1, 2, 3 }, TextureLevels.Level(topDown, 0));
    }

    [Fact]
    public void Thirty_two_bit_pixels_are_kept_as_stored_blue_first()
    {
        var image = TGALoader.Load(Tga(2, 1, 1, 32, 0x08, new byte[] { 10, 20, 30, 40 }))!;
        Assert.Equal(TextureFormat.BGRA32, image.Format);
        Assert.Equal(new byte[] { 10, 20, 30, 40 }, TextureLevels.Level(image, 0));
        // Pixel converts to RGBA, so stored blue 10 and red 30 change places.
        Assert.Equal((30, 20, 10, 40), Pixel(image, 0, 0));
    }

    [Fact]
    public void The_image_id_field_is_skipped()
    {
        var file = Tga(2, 1, 2, 24, 0, TwoRows, imageId: new byte[] { 0xAA, 0xBB, 0xCC });
        // The header is 18 bytes and the ID 3, so the first pixel byte, blue 3, lands at 21.
        Assert.Equal(3, file[21]);
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5, 6 }, TextureLevels.Level(TGALoader.Load(file)!, 0));
    }

    [Fact]
    public void Run_length_packets_repeat_and_copy()
    {
        // a run of three (1, 2, 3) then one literal (4, 5, 6)
        var packets = new byte[] { 0x82, 3, 2, 1, 0x00, 6, 5, 4 };
        // The high bit marks a run and the low seven bits hold the count less one: 0x82 repeats
        // three times, 0x00 copies one pixel.
        var image = TGALoader.Load(Tga(10, 4, 1, 24, 0, packets))!;
        Assert.Equal(new byte[] { 1, 2, 3, 1, 2, 3, 1, 2, 3, 4, 5, 6 }, TextureLevels.Level(image, 0));

        // a run past the end of the image, and packets that end early
        Assert.Null(TGALoader.Load(Tga(10, 2, 1, 24, 0, new byte[] { 0x82, 3, 2, 1 })));
        // Only three of the four pixels are covered when the data ends.
        Assert.Null(TGALoader.Load(Tga(10, 4, 1, 24, 0, new byte[] { 0x82, 3, 2, 1 })));
        // 0x03 promises four literal pixels, but one follows.
        Assert.Null(TGALoader.Load(Tga(10, 4, 1, 24, 0, new byte[] { 0x03, 3, 2, 1 })));
    }

    [Fact]
    public void Recognised_depths_without_a_decoder_give_none()
    {
        var grey = Tga(3, 2, 2, 8, 0, new byte[4]);
        Assert.True(TGALoader.IsTga(grey));
        Assert.Null(TGALoader.Load(grey));

        var sixteen = Tga(2, 2, 2, 16, 0, new byte[8]);
        Assert.True(TGALoader.IsTga(sixteen));
        Assert.Null(TGALoader.Load(sixteen));
    }

    [Fact]
    public void Colour_maps_odd_depths_short_data_and_huge_sizes_are_refused()
    {
        var mapped = Tga(2, 1, 1, 24, 0, new byte[3]);
        mapped[1] = 1;
        Assert.False(TGALoader.IsTga(mapped));
        Assert.False(TGALoader.IsTga(Tga(2, 1, 1, 15, 0, new byte[3])));
        // One byte less than the 18-byte header.
        Assert.False(TGALoader.IsTga(new byte[17]));

        // Four pixels of three bytes need 12 bytes, one more than given.
        Assert.Null(TGALoader.Load(Tga(2, 2, 2, 24, 0, new byte[11])));
        // The 60000 bytes are exactly 20000 * 3, so the width is refused, not a lack of data.
        Assert.Null(TGALoader.Load(Tga(2, 20000, 1, 24, 0, new byte[60000])));
        // Five bytes of packets claim an image of 16384 * 16384 * 4 bytes, which is 1 GiB.
        Assert.Null(TGALoader.Load(Tga(10, 16384, 16384, 32, 0, new byte[] { 0xFF, 1, 2, 3, 4 })));
        Assert.Null(TGALoader.Load(Tga(2, 0, 4, 24, 0, Array.Empty<byte>())));
    }
}
