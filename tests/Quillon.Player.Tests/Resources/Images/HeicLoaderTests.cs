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
        // the first size property is the coded image's, padded beyond the 16x16 shown
        Assert.Equal((64, 64), (w, h));

        using var log = Log.Capture();
        Assert.Null(HEICLoader.Load(data));
        Assert.Equal(new[] { "HEIC is not supported on this platform" }, log.Messages(LogLevel.Error));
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
