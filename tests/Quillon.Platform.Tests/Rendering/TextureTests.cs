/*
 * Pins down how textures store, decode, drop and read back their pixels, and how render textures
 * receive blits and camera output. The decoding tests build tiny textures from hand-written bytes
 * and compare RGBA values through the Px helper. The tests of the CPU copy count the calls to a
 * read-back callback to show when it runs. The readback tests draw with a RenderFixture and then
 * read single pixels of the target.
 */
using System.Numerics;
using Quillon.Platform.Rendering;

namespace Quillon.Platform.Tests.Rendering;

public class TextureTests
{
    /// <summary>
    /// Returns the four RGBA bytes of one texel. The pixels lie row after row with y = 0 first, so
    /// in a texture 4 wide, texel (3, 1) starts at byte (1 * 4 + 3) * 4 = 28.
    /// </summary>
    private static byte[] Px(Texture2D t, int x, int y)
    {
        var p = t.GetPixels32();
        var i = (y * t.Width + x) * 4;
        return p[i..(i + 4)];
    }

    /// <summary>
    /// DropCpuCopy returns true only when it really drops something: a texture that is still
    /// readable, a built-in one and one already dropped all return false. The callback it is given
    /// is kept and runs later, when the bytes are first needed.
    /// </summary>
    [Fact]
    public void ADroppedCopyIsReadBackOnceAndOnlyPicturesNobodyReadsDropIt()
    {
        var bytes = new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 };
        var calls = 0;
        byte[] ReadBack()
        {
            calls++;
            return (byte[])bytes.Clone();
        }

        // Each texture gets its own clone, so a change to one texture's bytes could not alter the
        // array that the later assertions compare against.
        var readable = new Texture2D(2, 1, TextureFormat.RGBA32, 1, (byte[])bytes.Clone());
        Assert.False(readable.DropCpuCopy(ReadBack));
        Assert.False(Texture2D.White.DropCpuCopy(ReadBack));

        var picture = new Texture2D(2, 1, TextureFormat.RGBA32, 1, (byte[])bytes.Clone());
        picture.Apply(makeNoLongerReadable: true);
        Assert.True(picture.DropCpuCopy(ReadBack));
        Assert.False(picture.DropCpuCopy(ReadBack));
        Assert.True(picture.IsCpuCopyDropped);
        // Dropping alone must not read anything back; the count rises to 1 with the RawData access
        // below, and Px then uses the restored bytes without a second call.
        Assert.Equal(0, calls);
        Assert.Equal(bytes, picture.RawData.ToArray());
        Assert.Equal(new byte[] { 5, 6, 7, 8 }, Px(picture, 1, 0));
        Assert.Equal(1, calls);

        // new bytes replace a dropped copy without reading the old one back
        var other = new Texture2D(2, 1, TextureFormat.RGBA32, 1, (byte[])bytes.Clone());
        other.Apply(makeNoLongerReadable: true);
        other.DropCpuCopy(ReadBack);
        // The count stays at 1 through the load and the RawData access after it, because the new
        // bytes make the dropped ones irrelevant.
        other.LoadRawTextureData(new byte[8]);
        Assert.Equal(new byte[8], other.RawData.ToArray());
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Dxt1BlockDecodesItsFourColoursAndPunchThroughAlpha()
    {
        // c0 = pure red (0xF800) > c1 = pure blue (0x001F): four opaque colours.
        // Indices row by row: 0 1 2 3 in the first row, the rest 0.
        var opaque = new byte[] { 0x00, 0xF8, 0x1F, 0x00, 0b11_10_01_00, 0, 0, 0 };
        var t = new Texture2D(4, 4, TextureFormat.DXT1, 1, opaque);
        // Endpoints are little-endian 565 values and the lowest two bits of the index byte belong
        // to texel 0. Indices 2 and 3 are thirds between the endpoints: red is 2 * 255 / 3 = 170
        // for index 2 and 255 / 3 = 85 for index 3, with blue the other way round.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, Px(t, 0, 0));
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, Px(t, 1, 0));
        Assert.Equal(new byte[] { 170, 0, 85, 255 }, Px(t, 2, 0));
        Assert.Equal(new byte[] { 85, 0, 170, 255 }, Px(t, 3, 0));
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, Px(t, 3, 3));

        // c0 <= c1: index 3 is transparent black.
        var punch = new byte[] { 0x1F, 0x00, 0x00, 0xF8, 0b11_10_01_00, 0, 0, 0 };
        var p = new Texture2D(4, 4, TextureFormat.DXT1, 1, punch);
        // With the endpoints swapped, index 2 becomes the plain average, (0 + 255) / 2 = 127 after
        // truncation, and stays opaque.
        Assert.Equal(new byte[] { 127, 0, 127, 255 }, Px(p, 2, 0));
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, Px(p, 3, 0));
    }

    [Fact]
    public void Dxt5AlphaUsesEightAndSixStepPalettes()
    {
        // Alpha a0 = 255 > a1 = 0: indices 0, 1, 2 for texels 0..2; colour block all white.
        var eight = new byte[] { 255, 0, 0b10_001_000, 0, 0, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0, 0, 0, 0 };
        // Alpha indices are three bits each, lowest bits first, and run across byte borders: texel
        // 2 takes the top two bits of the third byte and the lowest bit of the fourth, giving 2.
        var t = new Texture2D(4, 4, TextureFormat.DXT5, 1, eight);
        Assert.Equal(255, Px(t, 0, 0)[3]);
        Assert.Equal(0, Px(t, 1, 0)[3]);
        // Index 2 is the first step from a0 towards a1: (6 * 255 + 1 * 0) / 7 = 218.57, truncated
        // to 218.
        Assert.Equal(218, Px(t, 2, 0)[3]);
        Assert.Equal(new byte[] { 255, 255, 255 }, Px(t, 0, 0)[..3]);

        // a0 <= a1: indices 6 and 7 are fixed 0 and 255.
        var six = new byte[] { 10, 20, 0b00_111_110, 0, 0, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 0, 0, 0, 0 };
        var s = new Texture2D(4, 4, TextureFormat.DXT5, 1, six);
        // The index byte holds 6 for texel 0 and 7 for texel 1, so neither result depends on the
        // endpoints 10 and 20.
        Assert.Equal(0, Px(s, 0, 0)[3]);
        Assert.Equal(255, Px(s, 1, 0)[3]);
    }

    [Fact]
    public void BlocksOfATextureLargerThanOneBlockLandInRowsFromTheBottom()
    {
        // 8x4: two blocks side by side; the second is blue.
        var data = new byte[] { 0x00, 0xF8, 0x00, 0xF8, 0, 0, 0, 0, 0x1F, 0x00, 0x1F, 0x00, 0, 0, 0, 0 };
        var t = new Texture2D(8, 4, TextureFormat.DXT1, 1, data);
        // Each block has equal endpoints and zero indices, so it is one flat colour. Columns 3 and
        // 4 lie on either side of the block border, which shows that the second block starts at x
        // = 4.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, Px(t, 3, 2));
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, Px(t, 4, 2));
    }

    /// <summary>
    /// The 16-bit formats are read as little-endian words and narrow channels widen to the full
    /// range: the ARGB4444 bytes 0x0F, 0x80 form 0x800F, so alpha is 8 * 17 = 136 and blue is 15 *
    /// 17 = 255. Alpha8 decodes to white with the stored alpha, and RGB24 gets alpha 255.
    /// </summary>
    [Theory]
    [InlineData(TextureFormat.RGB565, new byte[] { 0xE0, 0x07 }, new byte[] { 0, 255, 0, 255 })]
    [InlineData(TextureFormat.ARGB4444, new byte[] { 0x0F, 0x80 }, new byte[] { 0, 0, 255, 136 })]
    [InlineData(TextureFormat.RGBA4444, new byte[] { 0x08, 0xF0 }, new byte[] { 255, 0, 0, 136 })]
    [InlineData(TextureFormat.Alpha8, new byte[] { 0x40 }, new byte[] { 255, 255, 255, 64 })]
    [InlineData(TextureFormat.RGB24, new byte[] { 1, 2, 3 }, new byte[] { 1, 2, 3, 255 })]
    [InlineData(TextureFormat.ARGB32, new byte[] { 4, 1, 2, 3 }, new byte[] { 1, 2, 3, 4 })]
    [InlineData(TextureFormat.BGRA32, new byte[] { 3, 2, 1, 4 }, new byte[] { 1, 2, 3, 4 })]
    public void UncompressedFormatsDecodeToRgba(TextureFormat format, byte[] pixel, byte[] rgba)
    {
        var t = new Texture2D(1, 1, format, 1, pixel);
        Assert.Equal(rgba, t.GetPixels32());
    }

    [Fact]
    public void SizesOfLevelsAndChains()
    {
        // 256x256 DXT1 with 9 levels: the first two levels are 32768 and 8192 bytes.
        Assert.Equal(32768, TextureFormats.LevelSize(TextureFormat.DXT1, 256, 256));
        // DXT1 takes 8 bytes per 4x4 block: 64 * 64 * 8 = 32768 for the top level and 32 * 32 * 8
        // = 8192 for the 128x128 one.
        Assert.Equal(32768 + 8192, TextureFormats.ChainSize(TextureFormat.DXT1, 256, 256, 2));
        // Sizes round up to whole blocks, so even a single texel costs one 16-byte DXT5 block.
        Assert.Equal(16, TextureFormats.LevelSize(TextureFormat.DXT5, 1, 1));
        // Halving 256 down to 1 gives nine sizes, both ends included.
        Assert.Equal(9, TextureFormats.FullChainLength(256, 256));
        // A 4x4 DXT1 level needs 8 bytes, so a 4-byte array is refused at construction.
        Assert.Throws<ArgumentException>(() => new Texture2D(4, 4, TextureFormat.DXT1, 1, new byte[4]));
    }

    [Fact]
    public void BuiltInTexturesSurviveDestroy()
    {
        // The built-in textures are shared by the whole process, so Destroy must leave them
        // usable, while it does mark an ordinary texture as destroyed.
        Texture2D.White.Destroy();
        Assert.False(Texture2D.White.IsDestroyed);
        Assert.True(Texture2D.White.IsBuiltIn);
        Assert.Equal(Color.Black, Texture2D.Black.GetPixel(1, 1));
        var own = new Texture2D(2, 2);
        own.Destroy();
        Assert.True(own.IsDestroyed);
    }

    [Fact]
    public void RenderTexturesReportTheFormatAskedFor()
    {
        var rt = new RenderTexture(472, 1024, RenderTextureFormat.RGB565);
        Assert.Equal(RenderTextureFormat.RGB565, rt.Format);
        var tmp = RenderTexture.GetTemporary(8, 8, RenderTextureFormat.ARGB4444);
        Assert.True(tmp.IsTemporary);
        RenderTexture.ReleaseTemporary(tmp);
        Assert.False(tmp.IsTemporary);
        // A released texture goes back to a pool and is handed out again for the same size and
        // format. The next request must get another object, because the first is in use once more.
        Assert.Same(tmp, RenderTexture.GetTemporary(8, 8, RenderTextureFormat.ARGB4444));
        Assert.NotSame(tmp, RenderTexture.GetTemporary(8, 8, RenderTextureFormat.ARGB4444));
        RenderTexture.ReleaseTemporary(null);
    }
}

public class ReadbackTests
{
    [Fact]
    public void OneTexelBlitReadsTheTexelUnderAPoint()
    {
        // Blitting with a scale of one texel into a 1x1 target picks out the source texel around
        // (u, v), which ReadPixel then returns. Point filtering keeps neighbouring texels from
        // mixing into the result.
        using var f = new RenderFixture();
        // 2x2: bottom-left transparent, bottom-right red, top row opaque white.
        var t = new Texture2D(2, 2) { FilterMode = TextureFilterMode.Point };
        t.SetPixels32(new byte[] { 0, 0, 0, 0, 255, 0, 0, 255, 255, 255, 255, 255, 255, 255, 255, 1 });
        var rt = new RenderTexture(1, 1);
        var scale = new Vector2(1f / t.Width, 1f / t.Height);
        Color At(float u, float v)
        {
            f.Renderer.Blit(t, rt, scale, new Vector2(u, v));
            return f.Renderer.ReadPixel(rt, 0, 0);
        }

        Assert.Equal(0, At(0.1f, 0.1f).A);
        Assert.Equal(Color.Red, At(0.7f, 0.2f));
        // The top-right texel is stored with alpha byte 1, so this shows that the smallest
        // non-zero alpha survives the blit and the read-back.
        Assert.Equal(1 / 255f, At(0.9f, 0.9f).A, 4);
    }

    [Fact]
    public void CameraIntoRenderTextureIsUprightAndBlends()
    {
        using var f = new RenderFixture(40, 40);
        var rt = new RenderTexture(40, 40);
        f.Camera.TargetTexture = rt;
        f.Camera.BackgroundColor = Color.Grey;
        // The disabled camera draws only through the explicit Render call below.
        f.Camera.Enabled = false;

        f.Sprite("top red", 0, 30, 5, w: 40, h: 10, color: Color.Red);
        var multiply = f.Sprite("multiply red", 0, 0, 4, w: 20, h: 20, color: Color.Red);
        // A material of its own keeps the blend change off the renderer's shared default material.
        multiply.Material = new Material(f.Renderer.DefaultMaterial);
        multiply.Material.Blend = new BlendState(BlendFactor.DstColor, BlendFactor.Zero, BlendOp.Add);
        var additive = f.Sprite("additive green", 10, 0, 3, w: 20, h: 10, color: new Color(0, 0.5f, 0, 1));
        additive.Material = new Material(f.Renderer.DefaultMaterial);
        additive.Material.Blend = BlendState.Additive;
        f.Camera.Render();

        // Compares red, green and blue with a tolerance of 0.02, which leaves room for 8-bit
        // rounding; alpha is not checked.
        void Is(Color expected, int x, int y)
        {
            var c = f.Renderer.ReadPixel(rt, x, y);
            Assert.True(MathF.Abs(c.R - expected.R) < 0.02f && MathF.Abs(c.G - expected.G) < 0.02f && MathF.Abs(c.B - expected.B) < 0.02f,
                $"pixel ({x}, {y}): expected {expected}, got {c}");
        }

        // The red bar was placed at y = 30 to 40, so finding it at y = 35 proves that row 0 is the
        // bottom and the picture is not flipped.
        Is(Color.Red, 20, 35);
        Is(Color.Grey, 30, 20);
        Is(new Color(0.5f, 0, 0), 5, 15);
        // Here both sprites overlap the grey background: multiplying by red gives (0.5, 0, 0) and
        // adding green gives (0.5, 0.5, 0). The other order would end at (0.5, 0, 0), so this
        // pixel also proves that larger depths are drawn first.
        Is(new Color(0.5f, 0.5f, 0), 15, 5);
        Is(new Color(0.5f, 1, 0.5f), 25, 5);
    }
}
