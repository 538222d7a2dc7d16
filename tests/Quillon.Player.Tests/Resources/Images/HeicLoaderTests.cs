using System.Buffers.Binary;
using System.Text;
using Quillon.Platform;
using Quillon.Player.Resources;

namespace Quillon.Player.Tests.Resources.Images;

public class HeicLoaderTests
{
    private static byte[] Box(string type, params byte[][] content)
    {
        var body = content.SelectMany(c => c).ToArray();
        var box = new byte[8 + body.Length];
        BinaryPrimitives.WriteUInt32BigEndian(box, (uint)box.Length);
        Encoding.ASCII.GetBytes(type).CopyTo(box, 4);
        body.CopyTo(box, 8);
        return box;
    }

    private static byte[] Ispe(int w, int h)
    {
        var c = new byte[12];
        BinaryPrimitives.WriteUInt32BigEndian(c.AsSpan(4), (uint)w);
        BinaryPrimitives.WriteUInt32BigEndian(c.AsSpan(8), (uint)h);
        return Box("ispe", c);
    }

    private static byte[] File(string brand, byte[] meta) =>
        Box("ftyp", Encoding.ASCII.GetBytes(brand), new byte[4]).Concat(meta).ToArray();

    private static byte[] Meta(params byte[][] boxes) => Box("meta", new[] { new byte[4] }.Concat(boxes).ToArray());

    [Fact]
    public void A_real_file_is_recognised_sized_and_refused_with_a_log()
    {
        var data = ImageFixtures.Read("quad.heic");
        Assert.True(HEICLoader.IsHeic(data));
        Assert.True(HEICLoader.ReadSize(data, out var w, out var h));
        // the first size property is the coded tile's (64x64); the primary item's is the picture shown
        Assert.Equal((16, 16), (w, h));

        using var log = Log.Capture();
        Assert.Null(HEICLoader.Load(data));
        Assert.Equal(new[] { "HEIC is not supported on this platform" }, log.Messages(LogLevel.Error));
    }

    [Fact]
    public void An_odd_sized_picture_probes_at_its_own_size_not_the_padded_coded_size()
    {
        // made with ImageMagick: the coded image is 854x302, the primary item 853x301
        var data = System.IO.File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "Conformance", "images", "odd-853x301.heic"));
        Assert.True(HEICLoader.ReadSize(data, out var w, out var h));
        Assert.Equal((853, 301), (w, h));
    }

    private static byte[] FullBox(string type, byte version, byte flags, params byte[][] content) =>
        Box(type, new[] { new byte[] { version, 0, 0, flags } }.Concat(content).ToArray());

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_primary_item_is_tied_to_its_size_by_the_property_links(int version, bool wideIndex)
    {
        // item 1 (a thumbnail) links property 1, item 7 (primary) links properties 3 (not a size) and 2
        byte[] Id(uint id) => version == 0 ? new[] { (byte)(id >> 8), (byte)id } : new[] { (byte)(id >> 24), (byte)(id >> 16), (byte)(id >> 8), (byte)id };
        byte[] Link(int index, bool essential) => wideIndex
            ? new[] { (byte)((essential ? 0x80 : 0) | (index >> 8)), (byte)index }
            : new[] { (byte)((essential ? 0x80 : 0) | index) };
        var ipma = FullBox("ipma", (byte)version, (byte)(wideIndex ? 1 : 0),
            new byte[] { 0, 0, 0, 2 }, Id(1), new byte[] { 1 }, Link(1, false),
            Id(7), new byte[] { 2 }, Link(3, true), Link(2, false));
        var pitm = FullBox("pitm", (byte)version, 0, Id(7));
        var ipco = Box("ipco", Ispe(160, 90), Ispe(70000, 1080), Box("pixi", new byte[8]));
        var data = File("heic", Meta(pitm, Box("iprp", ipco, ipma)));

        Assert.True(HEICLoader.ReadSize(data, out var w, out var h));
        // 32-bit sizes: a width above 65535 is read whole
        Assert.Equal((70000, 1080), (w, h));
    }

    [Fact]
    public void Brands_and_the_unexamined_size_byte()
    {
        var mif1 = File("mif1", Meta(Box("iprp", Box("ipco", Ispe(640, 480)))));
        Assert.True(HEICLoader.IsHeic(mif1));
        Assert.True(HEICLoader.ReadSize(mif1, out var w, out var h));
        Assert.Equal((640, 480), (w, h));

        var odd = (byte[])mif1.Clone();
        odd[4] = (byte)'X';
        Assert.True(HEICLoader.IsHeic(odd));

        Assert.False(HEICLoader.IsHeic(File("avif", Meta())));
        Assert.False(HEICLoader.IsHeic(mif1[..11]));
    }

    [Fact]
    public void A_size_box_outside_its_place_or_a_broken_box_gives_false_and_no_log()
    {
        var misplaced = File("heic", Meta(Box("iprp", Ispe(640, 480))));
        var zeroHeight = File("heic", Meta(Box("iprp", Box("ipco", Ispe(640, 0)))));
        var shortIspe = File("heic", Meta(Box("iprp", Box("ipco", Box("ispe", new byte[6])))));
        var overlong = File("heic", Meta(Box("iprp", Box("ipco", Ispe(640, 480)))));
        BinaryPrimitives.WriteUInt32BigEndian(overlong.AsSpan(28), 0x7FFFFFF0);
        var tiny = File("heic", Meta(Box("iprp", Box("ipco", Ispe(640, 480)))));
        BinaryPrimitives.WriteUInt32BigEndian(tiny.AsSpan(28), 1);

        using var log = Log.Capture();
        foreach (var data in new[] { misplaced, zeroHeight, shortIspe, overlong, tiny })
        {
            Assert.True(HEICLoader.IsHeic(data));
            Assert.False(HEICLoader.ReadSize(data, out _, out _));
            Assert.Null(HEICLoader.Load(data));
        }
        Assert.Empty(log.Lines);
    }
}
