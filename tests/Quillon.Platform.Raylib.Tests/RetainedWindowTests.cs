/*
 * Draws a scene in a real window in two ways and requires the pixels read back to agree. Each test
 * builds its scene on its own RaylibHost, runs some frames, and copies the window out through the
 * SceneRenderer as four bytes a pixel. It then changes how the scene is drawn, runs on, reads
 * again and counts the pixels that differ. Separate assertions show that the intended way of
 * drawing was used or that something was visible, since two blank windows would match as well.
 */
using System.Numerics;
using Quillon.Platform.Rendering;
using Quillon.Platform.Text;

namespace Quillon.Platform.Raylib.Tests;

/// <summary>The window keeps its frame: drawing only the changed parts again must give the pixels of a whole redraw.</summary>
[Collection(WindowCollection.Name)]
public class RetainedWindowTests
{
    /// <summary>
    /// Each camera sits at (W/2, H/2) with an orthographic size of H/2, so one world unit covers
    /// one pixel and world positions can be read as window pixels from the bottom left.
    /// </summary>
    private const int W = 240, H = 200;

    /// <summary>
    /// Both quads are translucent, so a partial redraw that blended them again over pixels already
    /// holding them would change the colour and show up in the comparison.
    /// </summary>
    private sealed class Panel : IScreenLayer
    {
        public Color Color { get; set; } = new(0.2f, 0.4f, 0.9f, 0.7f);

        public int Order => 0;

        public void Fill(ScreenDrawList list)
        {
            list.AddQuad(new Rect(20, 20, 200, 40), Color);
            // The clip covers x 150 to 190 and y 120 to 160, wholly inside the next quad, so only
            // 40 by 40 of its 80 by 80 may show. A redraw in parts has to respect this clip as
            // well as its own bounds.
            list.PushClip(new Rect(150, 120, 40, 40));
            list.AddQuad(new Rect(140, 110, 80, 80), new Color(1, 1, 1, 0.5f));
            list.PopClip();
        }
    }

    [WindowFact]
    public void AFrameDrawnAgainInPartsMatchesTheSameFrameDrawnWhole()
    {
        using var host = new RaylibHost(W, H, "kept frame test");
        var o = new SceneObject("camera");
        o.Transform.LocalPosition = new Vector3(W / 2f, H / 2f, -10);
        var camera = o.AddComponent<Camera>();
        camera.OrthographicSize = H / 2f;
        camera.BackgroundColor = Color.Grey;

        // a picture under everything, sampled between its texels
        var picture = new Texture2D(16, 16) { Name = "noise" };
        var px = new byte[16 * 16 * 4];
        new Random(7).NextBytes(px);
        // Byte 3 of each pixel is alpha; setting it to 255 leaves the noise in the colours only.
        for (var i = 3; i < px.Length; i += 4)
            px[i] = 255;
        picture.SetPixels32(px);
        picture.Apply();
        var back = new SceneObject("picture");
        back.Transform.LocalPosition = new Vector3(W / 2f, H / 2f, 5);
        // Each texel is stretched to 15 by 12.5 pixels, so most pixels fall between texel centres
        // and a shift in sampling during a partial redraw would alter them.
        back.Transform.LocalScale = new Vector3(W / 16f, H / 16f, 1);
        back.AddComponent<SpriteRenderer>().Sprite = new Sprite(picture);

        var mover = new SceneObject("mover");
        mover.Transform.LocalPosition = new Vector3(60, 130, 0);
        mover.Transform.LocalScale = new Vector3(30f / 4, 30f / 4, 1);
        var moverSprite = mover.AddComponent<SpriteRenderer>();
        moverSprite.Sprite = new Sprite(Texture2D.White);
        moverSprite.Color = new Color(1, 0.3f, 0.1f, 0.8f);

        var label = new SceneObject("label");
        label.Transform.LocalPosition = new Vector3(120, 180, 0);
        var text = label.AddComponent<TextMesh>();
        text.Text = "one";
        text.FontSize = 20;
        text.CharacterSize = 10;
        text.Anchor = TextAnchor.UpperLeft;

        var panel = new Panel();
        var renderer = (SceneRenderer)host.Renderer!;
        renderer.AddScreenLayer(panel);

        // the first frame goes straight to the window, the second is kept whole, the third has nothing new
        host.Run(3);
        // No damage here means the scene has settled, so damage reported later comes from the
        // three changes below.
        Assert.Empty(renderer.LastFrameDamage);

        // The three changes differ in kind: a moved sprite must be erased at its old place and
        // drawn at the new one, the text changes its glyphs, and the panel changes colour without
        // moving.
        mover.Transform.LocalPosition = new Vector3(75, 120, 0);
        text.Text = "two";
        panel.Color = new Color(0.9f, 0.4f, 0.2f, 0.7f);
        byte[] parts = [];
        Rect[] damage = [];
        // The callback overwrites both arrays whenever it runs, so the pixels and the damage
        // compared below belong to the same frame.
        host.Run(4, _ =>
        {
            parts = renderer.ReadPixels(null, 0, 0, W, H);
            damage = renderer.LastFrameDamage.ToArray();
        });
        // An empty list would sum to zero and pass the area limit below, so it is ruled out first.
        // The limit is 28,800 of the window's 48,000 pixels, with overlapping rectangles counted
        // twice.
        Assert.NotEmpty(damage);
        Assert.True(damage.Sum(r => r.Width * r.Height) < W * H * 0.6f, $"drawn in parts: {string.Join(", ", damage)}");

        // a frame drawn the usual way in between makes the next kept one whole
        renderer.RetainFrames = false;
        host.Run(5);
        renderer.RetainFrames = true;
        byte[] whole = [];
        host.Run(6, _ =>
        {
            whole = renderer.ReadPixels(null, 0, 0, W, H);
            // One rectangle the size of the window proves that the reference frame was redrawn
            // whole; otherwise the test could compare one partial frame with another.
            Assert.Equal([new Rect(0, 0, W, H)], renderer.LastFrameDamage);
        });
        var differing = Enumerable.Range(0, W * H).Count(i => !parts.AsSpan(i * 4, 4).SequenceEqual(whole.AsSpan(i * 4, 4)));
        Assert.True(differing == 0, $"{differing} pixels differ between the frame drawn in parts and the one drawn whole");
    }

    [WindowFact]
    public void AnOpaquePictureDrawnWithoutReadingTheWindowGivesTheBlendedPixels()
    {
        using var host = new RaylibHost(W, H, "opaque picture test");
        var o = new SceneObject("camera");
        o.Transform.LocalPosition = new Vector3(W / 2f, H / 2f, -10);
        var camera = o.AddComponent<Camera>();
        camera.OrthographicSize = H / 2f;
        camera.BackgroundColor = new Color(0.3f, 0.6f, 0.2f);
        var picture = new Texture2D(16, 16) { Name = "noise" };
        var px = new byte[16 * 16 * 4];
        new Random(11).NextBytes(px);
        // With alpha at 255 in each texel, blending and plain overwriting should give the same
        // colours, which is what the test relies on.
        for (var i = 3; i < px.Length; i += 4)
            px[i] = 255;
        picture.SetPixels32(px);
        picture.Apply();
        var sprite = new SceneObject("picture");
        sprite.Transform.LocalPosition = new Vector3(W / 2f, H / 2f, 0);
        // The picture becomes 192 by 160 pixels, covering x 24 to 216 and y 20 to 180, so a border
        // of background stays visible around it.
        sprite.Transform.LocalScale = new Vector3(W / 20f, H / 20f, 1);
        var r = sprite.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite(picture);
        var renderer = (SceneRenderer)host.Renderer!;
        byte[] plain = [], blended = [];
        // These pixels must be read before the material is replaced below, as they are the default
        // material's result.
        host.Run(1, _ => plain = renderer.ReadPixels(null, 0, 0, W, H));
        // the same colours through a variant the shortcut leaves alone (saturation 1 keeps them)
        r.Material = new Material(renderer.DefaultMaterial);
        r.Material.EnableKeyword("SATURATION");
        r.Material.SetFloat("_Saturation", 1);
        host.Run(2, _ => blended = renderer.ReadPixels(null, 0, 0, W, H));
        // Only the three colour bytes are compared, so the two ways of drawing may leave different
        // alpha in the window.
        var differing = Enumerable.Range(0, W * H).Count(i => !plain.AsSpan(i * 4, 3).SequenceEqual(blended.AsSpan(i * 4, 3)));
        Assert.True(differing == 0, $"{differing} pixels differ");
        // Pixel 0 is a background corner and the other index is column 120 of row 100, inside the
        // picture. If the picture were missing from both frames, the count above would still be
        // zero.
        Assert.False(plain.AsSpan(0, 4).SequenceEqual(plain.AsSpan((W * H / 2 + W / 2) * 4, 4)), "the picture is on the window");
    }

    [WindowFact]
    public void AMeshClippedToWhereItsTextureIsNotClearGivesThePixelsOfTheWholeDraw()
    {
        using var host = new RaylibHost(W, H, "clipped mesh test");
        var o = new SceneObject("camera");
        o.Transform.LocalPosition = new Vector3(W / 2f, H / 2f, -10);
        var camera = o.AddComponent<Camera>();
        camera.OrthographicSize = H / 2f;
        camera.BackgroundColor = new Color(0.2f, 0.5f, 0.3f);
        // clear but for a blob off the middle, premultiplied; a moving sprite keeps the frame drawn in parts
        var picture = new Texture2D(16, 16) { Name = "blob" };
        var px = new byte[16 * 16 * 4];
        var noise = new Random(5);
        for (var y = 9; y < 13; y++)
        {
            for (var x = 2; x < 7; x++)
            {
                // Alpha runs from 64 to 255, and Next(a + 1) yields 0 to a, so no colour byte
                // exceeds its alpha, as premultiplied colour requires.
                var a = (byte)noise.Next(64, 256);
                px[(y * 16 + x) * 4] = (byte)(noise.Next(a + 1));
                px[(y * 16 + x) * 4 + 1] = (byte)(noise.Next(a + 1));
                px[(y * 16 + x) * 4 + 2] = (byte)(noise.Next(a + 1));
                px[(y * 16 + x) * 4 + 3] = a;
            }
        }
        picture.SetPixels32(px);
        picture.Apply();
        var fade = new Material(BuiltinShaders.Require(ShaderLibrary.Default, "ObjectTransition/Fade")) { MainTexture = picture };
        fade.SetFloat("_k", 0.6f);
        var quad = new SceneObject("imposter");
        quad.Transform.LocalPosition = new Vector3(30, 20, 0);
        quad.Transform.LocalScale = new Vector3(11, 10, 1);
        var mesh = quad.AddComponent<MeshRenderer>();
        // The vertices span 0 to 16 while the texture coordinates span 0 to 1, so one local unit
        // is one texel. That is why LocalClip can be given in texel numbers below: the blob fills
        // 2 to 7 by 9 to 13, and the clip 1 to 8 by 8 to 14.
        mesh.Mesh = new Mesh
        {
            Vertices = [new(0, 0, 0), new(16, 0, 0), new(0, 16, 0), new(16, 16, 0)],
            Uvs = [new(0, 0), new(1, 0), new(0, 1), new(1, 1)],
            Triangles = [0, 2, 1, 2, 3, 1],
        };
        mesh.Material = fade;
        var mover = new SceneObject("mover");
        mover.Transform.LocalPosition = new Vector3(200, 20, 1);
        mover.AddComponent<SpriteRenderer>().Sprite = new Sprite(Texture2D.White);
        var renderer = (SceneRenderer)host.Renderer!;

        byte[] whole = [], clipped = [];
        host.Run(2, _ => whole = renderer.ReadPixels(null, 0, 0, W, H));
        // the blob's texels, a texel to spare, in the quad's plane
        mesh.LocalClip = Rect.FromMinMax(new Vector2(1, 8), new Vector2(8, 14));
        mover.Transform.LocalPosition = new Vector3(210, 20, 1);
        host.Run(4, f =>
        {
            if (f == 4)
                clipped = renderer.ReadPixels(null, 0, 0, W, H);
            // The move comes after the read and gives the next frame something to redraw.
            mover.Transform.LocalPosition += new Vector3(1, 0, 0);
        });
        bool Same(int i) => whole.AsSpan(i * 4, 4).SequenceEqual(clipped.AsSpan(i * 4, 4));
        // the mover's own pixels aside
        var differing = Enumerable.Range(0, W * H).Count(i => i % W < 180 && !Same(i));
        Assert.True(differing == 0, $"{differing} pixels differ between the clipped and the whole draw");
        // Pixel (5, 5) lies outside the quad, which starts at (30, 20), so it gives the plain
        // background colour.
        var bg = whole.AsSpan((5 * W + 5) * 4, 4).ToArray();
        var blob = Enumerable.Range(0, W * H).Count(i => i % W < 180 && !whole.AsSpan(i * 4, 4).SequenceEqual(bg));
        // At 11 by 10 pixels a texel, the 5 by 4 blob covers about 2,200 pixels, well above this
        // floor.
        Assert.True(blob > 500, $"the blob shows: {blob} pixels");
    }
}
