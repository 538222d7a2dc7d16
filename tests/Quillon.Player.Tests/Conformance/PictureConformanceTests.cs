using Quillon.Player.Resources;

namespace Quillon.Player.Tests.Conformance;

/// <summary>
/// Files made with Debian's tools (Fixtures/Conformance/make.sh), decoded by the player and compared pixel for
/// pixel with the reference decoder's output stored beside them.
/// </summary>
public class PictureConformanceTests
{
    internal static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "Fixtures", "Conformance");

    // largest difference allowed in any channel of any pixel: exact for lossless formats
    public static TheoryData<string, int> Pictures => new()
    {
        { "rgba.png", 0 },
        // two JPEG decoders differ in their inverse transform and upsampling
        { "photo.jpg", 3 },
        { "rgb24.bmp", 0 },
        { "rgb24-topdown.bmp", 0 },
        { "rgba32.bmp", 0 },
        { "rgb24.tga", 0 },
        { "bgra-rle.tga", 0 },
        { "bgra.dds", 0 },
        { "dxt1.dds", 0 },
        { "dxt5.dds", 0 },
        { "rgba-topdown.ktx", 0 },
        { "rgb-bottomup.ktx", 0 },
        { "dxt1-topdown.ktx", 0 },
        { "lossless.webp", 0 },
        { "lossy.webp", 0 },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Every_picture_matches_the_reference_decoder(string file, int tolerance)
    {
        var picture = MediaFile.DecodePicture(File.ReadAllBytes(Path.Combine(Folder, "images", file)));
        var expected = File.ReadAllBytes(Path.Combine(Folder, "expected", file + ".rgba"));
        Assert.NotNull(picture);
        Assert.Equal(expected.Length, picture!.Width * picture.Height * 4);
        var (worst, at) = (0, -1);
        for (var i = 0; i < expected.Length; i++)
        {
            var d = Math.Abs(expected[i] - picture.Rgba[i]);
            if (d > worst)
                (worst, at) = (d, i);
        }
        Assert.True(worst <= tolerance,
            $"{file}: channel {at % 4} of pixel ({at / 4 % picture.Width}, {at / 4 / picture.Width}) differs by {worst}");
    }

    [Fact]
    public void An_odd_sized_heic_is_probed_at_its_size_and_refused_with_the_loader_message()
    {
        var bytes = File.ReadAllBytes(Path.Combine(Folder, "images", "odd-853x301.heic"));
        Assert.True(HEICLoader.ReadSize(bytes, out var w, out var h));
        Assert.Equal((853, 301), (w, h));
        Assert.Null(MediaFile.Decode(bytes, out var error));
        Assert.Equal("HEIC is not supported on this platform", error);
    }
}
