/*
 * Checks how ImageDecoder picks a decoder from the bytes alone, which inputs it turns down, and
 * how it reads sizes from headers. Most tests take a committed picture, change or cut a few bytes,
 * and compare the outcome with the intact file. Accepted pictures go through AssertUprightQuad,
 * which samples one pixel per quarter, while refusals are expected as null or false rather than as
 * exceptions.
 */
using Quillon.Platform;
using Quillon.Platform.Rendering;
using Quillon.Player.Resources;
using static Quillon.Player.Tests.Resources.Images.ImageFixtures;

namespace Quillon.Player.Tests.Resources.Images;

public class ImageDecoderTests
{
    [Theory]
    [InlineData("quad.png", 0)]
    [InlineData("quad.jpg", 40)]
    [InlineData("quad.bmp", 0)]
    [InlineData("quad-lossless.webp", 0)]
    [InlineData("quad-dxt1.dds", 0)]
    [InlineData("quad-dxt5.dds", 0)]
    [InlineData("quad-bgra.dds", 0)]
    [InlineData("quad.tga", 0)]
    [InlineData("quad-rle.tga", 0)]
    public void Every_format_is_sniffed_and_decodes_upright(string name, int tolerance)
    {
        AssertUprightQuad(ImageDecoder.Decode(Read(name)), tolerance);
    }

    [Fact]
    public void A_ktx_written_in_its_own_row_order_decodes_upright()
    {
        var png = ImageDecoder.Decode(Read("quad.png"))!;
        // Level 0 is already bottom row first and this KTX carries no orientation key, so the
        // picture stays upright only if the loader leaves the row order alone.
        var ktx = Ktx(6408, 16, 16, new[] { TextureLevels.Level(png, 0) });
        AssertUprightQuad(ImageDecoder.Decode(ktx));
    }

    [Fact]
    public void A_heic_file_is_refused_with_a_log()
    {
        using var log = Log.Capture();
        Assert.Null(ImageDecoder.Decode(Read("quad.heic")));
        Assert.Contains("HEIC is not supported on this platform", log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Short_or_undecodable_bytes_give_none()
    {
        var png = Read("quad.png");
        Assert.Null(ImageDecoder.Decode(null));
        // A PNG has an 8-byte signature, then a 4-byte length and 4-byte type, so neither 15 nor
        // 16 bytes reach the width.
        Assert.Null(ImageDecoder.Decode(png[..15]));
        Assert.Null(ImageDecoder.Decode(png[..16]));
        // Twenty bytes are more than the 12-byte closing chunk, so the cut reaches into the chunk
        // before it.
        Assert.Null(ImageDecoder.Decode(png[..^20]));
        Assert.Null(ImageDecoder.Decode("BM"u8.ToArray().Concat(new byte[30]).ToArray()));
        Assert.Null(ImageDecoder.Decode(Enumerable.Range(0, 64).Select(i => (byte)(i * 37 + 1)).ToArray()));
    }

    [Fact]
    public void An_eight_by_eight_result_needs_a_header_that_says_so()
    {
        var real = ImageDecoder.Decode(Read("eight.png"));
        Assert.NotNull(real);
        Assert.Equal((8, 8), (real!.Width, real.Height));

        // an 8x8 picture in a format whose header is not probed is taken for the placeholder
        Assert.Null(ImageDecoder.Decode(Read("eight.gif")));
        // One pixel larger in the same format decodes, so it is the 8x8 size that caused the null
        // above.
        Assert.NotNull(ImageDecoder.Decode(Read("nine.gif")));
    }

    [Fact]
    public void Resolution_is_read_from_png_and_jpeg_headers()
    {
        Assert.True(ImageDecoder.GetResolution(Read("quad.png"), out var w, out var h));
        Assert.Equal((16, 16), (w, h));

        // an APP1 segment between the first segment and the frame header
        var jpeg = Read("quad.jpg");
        // The length 0x0010 counts its own two bytes: 2 + 6 for "Exif\0\0" + 8 zeros = 16.
        var app1 = new byte[] { 0xFF, 0xE1, 0x00, 0x10 }.Concat("Exif\0\0"u8.ToArray()).Concat(new byte[8]).ToArray();
        var withApp1 = jpeg[..20].Concat(app1).Concat(jpeg[20..]).ToArray();
        Assert.True(ImageDecoder.GetResolution(withApp1, out w, out h));
        Assert.Equal((16, 16), (w, h));
        AssertUprightQuad(ImageDecoder.Decode(withApp1), 40);

        var zeroFirst = (byte[])jpeg.Clone();
        // Bytes 4 and 5 hold the first segment's length, high byte first. Zero is impossible
        // because the length includes its own two bytes.
        zeroFirst[4] = 0;
        zeroFirst[5] = 0;
        Assert.False(ImageDecoder.GetResolution(zeroFirst, out _, out _));
        // Three bytes past the first segment there is still no frame header. w and h held 16 until
        // now, so the next check proves that failure resets them.
        Assert.False(ImageDecoder.GetResolution(jpeg[..23], out w, out h));
        Assert.Equal((0, 0), (w, h));
        Assert.False(ImageDecoder.GetResolution(Read("quad.bmp"), out _, out _));
    }

    [Fact]
    public void A_jpeg_segment_running_past_the_end_is_refused_before_decoding()
    {
        var jpeg = Read("quad.jpg");
        Assert.True(JpegStructure.IsWellFormed(jpeg));
        // the first segment's length now points far beyond the file; the image library would spin on it
        var overlong = (byte[])jpeg.Clone();
        // As the high byte, 0xB9 makes the length at least 0xB900, or 47360 bytes.
        overlong[4] = 0xB9;
        Assert.False(JpegStructure.IsWellFormed(overlong));
        Assert.Null(ImageDecoder.Decode(overlong));
        Assert.False(JpegStructure.IsWellFormed(jpeg[..100]));
        // a stream cut inside its scan still decodes as far as it goes
        Assert.True(JpegStructure.IsWellFormed(jpeg[..^2]));
    }
}
