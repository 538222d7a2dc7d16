/*
 * Covers WebPLoader from header to pixels: recognising the container, reading the size from its
 * chunks, and decoding through a native library. Failures of damaged data and of the library
 * itself are both expected as null. The library cases pass their own WebPNative to Load, so they
 * can break the binding without touching the one used by the other tests.
 */
using Quillon.Platform;
using Quillon.Platform.Rendering;
using Quillon.Player.Resources;
using static Quillon.Player.Tests.Resources.Images.ImageFixtures;

namespace Quillon.Player.Tests.Resources.Images;

public class WebPLoaderTests
{
    [Theory]
    [InlineData("one.webp", 1, 1)]
    [InlineData("quad-lossless.webp", 16, 16)]
    [InlineData("quad-lossy.webp", 16, 16)]
    [InlineData("quad-vp8x.webp", 16, 16)]
    public void Size_comes_from_the_lossless_or_lossy_chunk(string name, int width, int height)
    {
        var data = Read(name);
        Assert.True(WebPLoader.IsWebP(data));
        Assert.True(WebPLoader.ReadSize(data, out var w, out var h));
        Assert.Equal((width, height), (w, h));
    }

    [Fact]
    public void Files_without_an_image_chunk_have_no_size()
    {
        // The first 30 bytes are the 12-byte container header, an 8-byte chunk header and the
        // 10-byte extended header, with no image chunk after them.
        var data = Read("quad-vp8x.webp");
        // only the extended header remains
        Assert.False(WebPLoader.ReadSize(data[..30], out var w, out var h));
        Assert.Equal((0, 0), (w, h));
        var huge = (byte[])data.Clone();
        // Byte 16 is the first chunk's length. So large a value must not wrap round to a position
        // inside the file when the reader steps over the chunk.
        Put(huge, 16, 0xFFFFFFF0);
        Assert.False(WebPLoader.ReadSize(huge, out _, out _));
        Assert.False(WebPLoader.IsWebP(Read("quad.png")));
        Assert.Null(WebPLoader.Load(null));
    }

    [Theory]
    [InlineData("quad-lossless.webp", 0)]
    [InlineData("quad-lossy.webp", 24)]
    [InlineData("quad-vp8x.webp", 24)]
    public void Real_files_decode_upright(string name, int tolerance)
    {
        var image = WebPLoader.Load(Read(name));
        AssertUprightQuad(image, tolerance);
        Assert.Equal(TextureFormat.RGBA32, image!.Format);
    }

    [Fact]
    public void The_extended_file_keeps_its_alpha()
    {
        var image = WebPLoader.Load(Read("quad-vp8x.webp"))!;
        // The red quarter is about half transparent, with a range to allow for inexact values; the
        // white quarter is fully opaque.
        Assert.InRange(Pixel(image, 4, 12).A, 110, 145);
        Assert.Equal(255, Pixel(image, 12, 4).A);
    }

    [Fact]
    public void A_damaged_bitstream_gives_none()
    {
        var data = Read("quad-lossy.webp");
        // Forty bytes keep the container header but cut the bitstream short.
        Assert.Null(WebPLoader.Load(data[..40]));
        var lossless = Read("quad-lossless.webp");
        // the lossless signature byte
        lossless[20] = 0;
        Assert.Null(WebPLoader.Load(lossless));
    }

    [Fact]
    public void A_missing_library_or_entry_point_is_logged_and_gives_none()
    {
        var data = Read("quad-lossless.webp");
        using var log = Log.Capture();

        Assert.Null(WebPLoader.Load(data, new WebPNative(new[] { "quillon-no-such-webp" })));
        var missingLibrary = Assert.Single(log.Messages(LogLevel.Error));
        Assert.StartsWith("WebP Library not found: ", missingLibrary);
        Assert.True(missingLibrary.Length > "WebP Library not found: ".Length);

        // Only the function name is wrong here, so the usual library has to be found for this
        // message to appear.
        Assert.Null(WebPLoader.Load(data, new WebPNative(decodeName: "QuillonNoSuchDecode")));
        var missingEntry = log.Messages(LogLevel.Error).Last();
        Assert.StartsWith("LoadWebP function not found in WebP library: ", missingEntry);
        // One line per failed load, with nothing else logged at any level.
        Assert.Equal(2, log.Lines.Count);
    }
}
