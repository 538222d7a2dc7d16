/*
 * Feeds KTXLoader files written by the Ktx fixture and compares the stored levels byte for byte.
 * The cases cover removal of row padding, the mapping from GL internal formats to texture formats,
 * the key/value block with its orientation entry, and refusal of damaged headers. Expected bytes
 * come from PaddedLevel or from the level handed to the writer, so a failure points at the
 * loader's layout work rather than at an image codec.
 */
using Quillon.Platform.Rendering;
using Quillon.Player.Resources;
using static Quillon.Player.Tests.Resources.Images.ImageFixtures;

namespace Quillon.Player.Tests.Resources.Images;

public class KtxLoaderTests
{
    /// <summary>A level of w x h pixels of the given size, numbered 1, 2, 3..., each row padded to 4 bytes with 0xEE.</summary>
    private static (byte[] Padded, byte[] Packed) PaddedLevel(int w, int h, int bpp, int start)
    {
        var row = w * bpp;
        // Rounds up to a multiple of four: a 15-byte row takes 16 bytes, a 12-byte row stays at
        // 12.
        var padded = (row + 3) & ~3;
        var p = Enumerable.Repeat((byte)0xEE, padded * h).ToArray();
        var packed = new byte[row * h];
        for (var y = 0; y < h; y++)
        {
            for (var i = 0; i < row; i++)
            {
                // The cast wraps above 255, but the sizes used here stay far below 0xEE, so a
                // padding byte that leaks into the result can't pass for a pixel value.
                var v = (byte)(start + y * row + i);
                p[y * padded + i] = v;
                packed[y * row + i] = v;
            }
        }
        return (p, packed);
    }

    /// <summary>
    /// Each case has a first-level row that is no multiple of four: 15, 6 and 10 bytes, padded to
    /// 16, 8 and 12.
    /// </summary>
    [Theory]
    [InlineData(6407u, 5, 4, 3)]
    [InlineData(36194u, 3, 4, 2)]
    [InlineData(32854u, 5, 2, 2)]
    public void Padded_rows_are_compacted_in_every_level(uint glFormat, int width, int height, int bpp)
    {
        var levels = new List<(byte[] Padded, byte[] Packed)>();
        // A 5x4 picture has levels 5x4, 2x2 and 1x1, numbered from 1, 41 and 81, so a level read
        // from the wrong offset shows up as different bytes.
        for (var i = 0; i < TextureFormats.FullChainLength(width, height); i++)
            levels.Add(PaddedLevel(ImageLayout.MipSide(width, i), ImageLayout.MipSide(height, i), bpp, 1 + 40 * i));

        var image = KTXLoader.Load(Ktx(glFormat, width, height, levels.Select(l => l.Padded).ToList()))!;

        Assert.Equal(levels.Count, image.MipCount);
        for (var i = 0; i < levels.Count; i++)
            Assert.Equal(levels[i].Packed, TextureLevels.Level(image, i));
    }

    [Fact]
    public void A_width_of_five_shrinks_rows_from_sixteen_to_fifteen_bytes()
    {
        var (padded, packed) = PaddedLevel(5, 2, 3, 1);
        Assert.Equal(32, padded.Length);
        var image = KTXLoader.Load(Ktx(6407, 5, 2, new[] { padded }))!;
        Assert.Equal(TextureFormat.RGB24, image.Format);
        Assert.Equal(30, TextureLevels.Level(image, 0).Length);
        Assert.Equal(packed, TextureLevels.Level(image, 0));
    }

    /// <summary>
    /// The byte counts are what one 4x4 level needs. The PVRTC rows need 32 bytes even at this
    /// size, because that format has a minimum data size larger than 4x4 pixels would suggest.
    /// </summary>
    [Theory]
    [InlineData(6408u, "RGBA32", 64)]
    [InlineData(33777u, "DXT1", 8)]
    [InlineData(33779u, "DXT5", 16)]
    [InlineData(35840u, "PVRTC_RGB4", 32)]
    [InlineData(35841u, "PVRTC_RGB2", 32)]
    [InlineData(35842u, "PVRTC_RGBA4", 32)]
    [InlineData(35843u, "PVRTC_RGBA2", 32)]
    [InlineData(36196u, "ETC_RGB4", 8)]
    [InlineData(37492u, "ETC2_RGB", 8)]
    [InlineData(37494u, "ETC2_RGBA1", 8)]
    [InlineData(37496u, "ETC2_RGBA8", 16)]
    public void Internal_formats_map_to_their_layouts_and_need_their_full_level_size(uint glFormat, string format, int bytes)
    {
        var level = Enumerable.Range(0, bytes).Select(i => (byte)i).ToArray();
        var image = KTXLoader.Load(Ktx(glFormat, 4, 4, new[] { level }))!;
        Assert.Equal(Enum.Parse<TextureFormat>(format), image.Format);
        Assert.Equal(level, TextureLevels.Level(image, 0));
        Assert.Equal(4, TextureLevels.ToRgba32(image).Width);

        // Ktx writes the shortened length into the size word, so the file agrees with itself and
        // the refusal must come from the size the format requires.
        Assert.Null(KTXLoader.Load(Ktx(glFormat, 4, 4, new[] { level[..^1] })));
    }

    [Fact]
    public void Key_value_data_is_skipped()
    {
        var level = new byte[] { 1, 2, 3, 4 };
        // The header ends at byte 64, so twelve bytes of key/value data move the level's size word
        // to byte 76.
        var image = KTXLoader.Load(Ktx(6408, 1, 1, new[] { level }, keyValue: new byte[12]))!;
        Assert.Equal(level, TextureLevels.Level(image, 0));
    }

    private static byte[] Orientation(string value)
    {
        // For "S=r,T=d" the pair is 15 + 8 = 23 bytes. The length word stores 23, while the data
        // is padded to 24 and the block takes 28.
        var pair = System.Text.Encoding.ASCII.GetBytes("KTXorientation\0" + value + "\0");
        var kv = new byte[4 + ((pair.Length + 3) & ~3)];
        BitConverter.GetBytes(pair.Length).CopyTo(kv, 0);
        pair.CopyTo(kv, 4);
        // another key first, so the walk has to step over a padded pair
        var other = new byte[] { 7, 0, 0, 0, (byte)'a', 0, (byte)'T', (byte)'=', (byte)'d', 0, 0, 0 };
        // The other key's value also contains "T=d", so the "T=u" case passes only if the loader
        // matches the key name and doesn't just search for the text.
        return other.Concat(kv).ToArray();
    }

    [Theory]
    [InlineData("S=r,T=d", true)]
    [InlineData("S=r,T=u", false)]
    [InlineData(null, false)]
    public void The_orientation_key_turns_top_first_rows_over(string? value, bool flipped)
    {
        // two rows of one RGBA pixel: 1 2 3 4 stored first
        var level = new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 };
        var image = KTXLoader.Load(Ktx(6408, 1, 2, new[] { level }, keyValue: value == null ? null : Orientation(value)))!;
        Assert.Equal(flipped ? new byte[] { 5, 6, 7, 8, 1, 2, 3, 4 } : level, TextureLevels.Level(image, 0));
    }

    [Fact]
    public void A_top_first_etc2_file_is_decoded_and_turned_over()
    {
        // a 4x8 ETC2 picture of two blocks: the block stored first ends up on top, that is in the upper rows
        var top = new byte[] { 0xF8, 0x00, 0x00, 0x02, 0, 0, 0, 0 };   // red-ish individual-mode block
        var bottom = new byte[] { 0x00, 0x00, 0xF8, 0x02, 0, 0, 0, 0 }; // blue-ish
        var plain = KTXLoader.Load(Ktx(37492, 4, 8, new[] { top.Concat(bottom).ToArray() }))!;
        // Turning over compressed blocks means reordering pixels inside them too, so this result
        // is expected as RGBA32 instead of the stored format.
        var turned = KTXLoader.Load(Ktx(37492, 4, 8, new[] { top.Concat(bottom).ToArray() }, keyValue: Orientation("S=r,T=d")))!;
        var a = TextureLevels.ToRgba32(plain);
        Assert.Equal(TextureFormat.RGBA32, turned.Format);
        // row y of the turned picture is row 7 - y of the plain one
        var p = TextureLevels.Level(a, 0);
        var t = TextureLevels.Level(turned, 0);
        // A row is 4 pixels of 4 bytes, hence the 16-byte slices.
        for (var y = 0; y < 8; y++)
            Assert.Equal(p.AsSpan((7 - y) * 16, 16).ToArray(), t.AsSpan(y * 16, 16).ToArray());
        // Guards the loop above: if the outer rows were equal, a picture that was not turned over
        // could pass more easily.
        Assert.NotEqual(p.AsSpan(0, 16).ToArray(), p.AsSpan(7 * 16, 16).ToArray());
    }

    [Fact]
    public void Wrong_endianness_unknown_formats_and_damage_give_none()
    {
        var level = new byte[] { 1, 2, 3, 4 };
        // The unchanged file loads, so each null below is owed to the one thing that differs from
        // it.
        Assert.NotNull(KTXLoader.Load(Ktx(6408, 1, 1, new[] { level })));
        Assert.Null(KTXLoader.Load(Ktx(6408, 1, 1, new[] { level }, endianness: 0x01020304)));
        Assert.Null(KTXLoader.Load(Ktx(32856, 1, 1, new[] { level })));
        Assert.Null(KTXLoader.Load(Ktx(6408, 1, 1, new[] { level })[..^1]));
        Assert.Null(KTXLoader.Load(Ktx(6408, 20000, 1, new[] { level })));
        Assert.Null(KTXLoader.Load(Ktx(6408, 1, 0, new[] { level })));

        var hugeKeyValue = Ktx(6408, 1, 1, new[] { level });
        // Byte 60 is the last header word, the key/value length. A value this near the 32-bit
        // limit would wrap if simply added to an offset.
        Put(hugeKeyValue, 60, 0xFFFFFFF0);
        Assert.Null(KTXLoader.Load(hugeKeyValue));

        var hugeImageSize = Ktx(6408, 1, 1, new[] { level });
        // With no key/value data, the first level's size word sits right after the header at byte
        // 64.
        Put(hugeImageSize, 64, 0xFFFFFFFF);
        Assert.Null(KTXLoader.Load(hugeImageSize));

        var cube = Ktx(6408, 1, 1, new[] { level });
        // Byte 52 holds the face count, which Ktx writes as 1; six faces make a cube map.
        Put(cube, 52, 6);
        Assert.Null(KTXLoader.Load(cube));
    }
}
