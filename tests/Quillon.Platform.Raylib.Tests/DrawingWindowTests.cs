/*
 * Builds one scene in a real window, lets it run for three frames, reads the last frame back and
 * compares regions of it with expected colours. The helpers place everything in pixel units with
 * the origin at the bottom left, so the numbers used to place an object are also the ones used to
 * check it. Objects keep to their own areas of the 360 x 360 canvas except where two blended
 * sprites overlap on purpose. All checks run after the frame loop on the copied pixels, so a moved
 * object needs its region moved too.
 */
using System.Numerics;
using Quillon.Platform.Rendering;
using Quillon.Platform.Text;

namespace Quillon.Platform.Raylib.Tests;

/// <summary>One window, one scene of everything the GL backend draws, checked by coarse pixel regions.</summary>
public class DrawingWindowTests
{
    private const int W = 360, H = 360;

    /// <summary>
    /// Fills a 2 x 2 texture with one colour: four pixels of four bytes in the order R, G, B, A,
    /// hence 16 bytes and a step of 4.
    /// </summary>
    private static Texture2D Solid(Color c)
    {
        var t = new Texture2D(2, 2) { Name = "solid" };
        var px = new byte[16];
        for (var i = 0; i < 16; i += 4)
        {
            px[i] = Color.ToByte(c.R);
            px[i + 1] = Color.ToByte(c.G);
            px[i + 2] = Color.ToByte(c.B);
            px[i + 3] = Color.ToByte(c.A);
        }
        t.SetPixels32(px);
        return t;
    }

    /// <summary>
    /// Places a sprite with its lower left corner at x, y and stretches it to w by h pixels. The
    /// scale is the wanted size over the texture's size, so the 2 x 2 solid texture shown 60 wide
    /// gets a scale of 30.
    /// </summary>
    private static SpriteRenderer Sprite(Texture tex, float x, float y, float z, float w, float h, Color tint, int layer = 0)
    {
        var o = new SceneObject($"sprite {x},{y}") { Layer = layer };
        o.Transform.LocalPosition = new Vector3(x, y, z);
        o.Transform.LocalScale = new Vector3(w / tex.Width, h / tex.Height, 1);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = new Sprite(tex);
        r.Color = tint;
        return r;
    }

    /// <summary>
    /// The quad spans x 230 to 330 and y 150 to 200, the clip x 250 to 300 and y 140 to 210. What
    /// remains is x 250 to 300 over the quad's full height, so the clip cuts on the left and right
    /// only. The background region starts at x 300 and so also covers the right-hand cut.
    /// </summary>
    private sealed class ClippedQuad : IScreenLayer
    {
        public int Order => 0;

        public void Fill(ScreenDrawList list)
        {
            list.PushClip(new Rect(250, 140, 50, 70));
            list.AddQuad(new Rect(230, 150, 100, 50), new Color(1, 0.5f, 0));
            list.PopClip();
        }
    }

    /// <summary>
    /// Builds a rectangle from its lower left corner out of two triangles that share the diagonal
    /// and wind the same way. Without a colour the vertex colours stay empty, and the render
    /// texture quad then shows its texture unchanged.
    /// </summary>
    private static Mesh Quad(float w, float h, Color? colour = null) => new()
    {
        Vertices = new[] { new Vector3(0, 0, 0), new Vector3(w, 0, 0), new Vector3(0, h, 0), new Vector3(w, h, 0) },
        Uvs = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1), new Vector2(1, 1) },
        Colors = colour is { } c ? new[] { c, c, c, c } : Array.Empty<Color>(),
        Triangles = new[] { 0, 2, 1, 2, 3, 1 },
    };

    /// <summary>
    /// Makes one world unit one pixel: the camera sits over the middle and its orthographic size is
    /// half the height. For 360 x 360 it stands at (180, 180) and sees y from 0 to 360. This holds
    /// only while w and h match the size of the target being drawn.
    /// </summary>
    private static Camera PixelCamera(string name, int w, int h)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = new Vector3(w / 2f, h / 2f, -10);
        var cam = o.AddComponent<Camera>();
        cam.OrthographicSize = h / 2f;
        return cam;
    }

    [WindowFact]
    public void SceneOfSpritesBlendsMeshRenderTextureAndTextDrawsWhereExpected()
    {
        using var host = new RaylibHost(W, H, "drawing test");
        var main = PixelCamera("main", W, H);
        main.BackgroundColor = Color.Grey;
        // Only layer 0 is drawn, which keeps the layer 5 sprites meant for the capture camera out
        // of the window; they would otherwise cover the lower left corner.
        main.CullingMask = 1;

        // Red comes from the texture here and blue from the tint in the next sprite, so the two
        // sources of colour are checked apart.
        var sprite = Sprite(Solid(Color.Red), 10, 10, 0, 60, 60, Color.White);
        var tinted = Sprite(Texture2D.White, 80, 10, 0, 60, 60, Color.Blue);

        var spriteShader = BuiltinShaders.Require(ShaderLibrary.Default, BuiltinShaders.Sprite);
        // At z 2 this lies farther from the camera than the additive sprite at z 1, and the two
        // overlap from x 180 to 210. The order shows in the result: multiply then add gives (0.5,
        // 0.5, 0), while add then multiply would give (0.5, 0, 0).
        var multiply = Sprite(Texture2D.White, 150, 10, 2, 60, 60, Color.Red);
        multiply.Material = new Material(spriteShader);
        multiply.Material.EnableKeyword("BLEND_MULTIPLY");
        // Source times destination, plus destination times one minus source alpha. Opaque red over
        // the 0.5 grey leaves (0.5, 0, 0), as the second term is zero.
        multiply.Material.Blend = new BlendState(BlendFactor.DstColor, BlendFactor.OneMinusSrcAlpha, BlendOp.Add);
        var additive = Sprite(Texture2D.White, 180, 10, 1, 60, 60, new Color(0, 0.5f, 0));
        additive.Material = new Material(spriteShader);
        // Adds the source to what is there: green 0.5 over the grey gives (0.5, 1, 0.5).
        additive.Material.Blend = new BlendState(BlendFactor.SrcAlpha, BlendFactor.One, BlendOp.Add);

        var meshObject = new SceneObject("mesh");
        meshObject.Transform.LocalPosition = new Vector3(10, 100, 0);
        meshObject.AddComponent<MeshRenderer>().Mesh = Quad(60, 60, new Color(1, 1, 0));

        // A camera on layer 5 renders red over blue into a texture; a quad shows that texture.
        var rt = new RenderTexture(64, 64) { Name = "capture" };
        var capture = PixelCamera("capture camera", 64, 64);
        capture.TargetTexture = rt;
        capture.CullingMask = 1 << 5;
        capture.Depth = -1;
        capture.BackgroundColor = Color.Black;
        Sprite(Texture2D.White, 0, 32, 0, 64, 32, Color.Red, layer: 5);
        Sprite(Texture2D.White, 0, 0, 0, 64, 32, Color.Blue, layer: 5);
        var shown = new SceneObject("render texture quad");
        shown.Transform.LocalPosition = new Vector3(100, 100, 0);
        var quad = shown.AddComponent<MeshRenderer>();
        quad.Mesh = Quad(64, 64);
        quad.Material = new Material(spriteShader) { MainTexture = rt };

        var words = new[] { "Hello", "Привет", "こんにちは" };
        var label = new SceneObject("label");
        label.Transform.LocalPosition = new Vector3(10, 300, 0);
        var text = label.AddComponent<TextMesh>();
        text.Text = string.Join(' ', words);
        text.FontSize = 24;
        text.CharacterSize = 10;
        text.Anchor = TextAnchor.UpperLeft;
        text.Color = Color.White;

        // Over the cameras: a screen quad half cut away by its clip rectangle.
        ((SceneRenderer)host.Renderer!).AddScreenLayer(new ClippedQuad());

        byte[] pixels = Array.Empty<byte>();
        host.Run(3, frame =>
        {
            if (frame != 3)
                return;
            // Taken inside the callback, while the frame is at hand. The screenshot is saved
            // before any check runs, so it is there to look at when one fails.
            pixels = ((SceneRenderer)host.Renderer!).ReadPixels(null, 0, 0, W, H);
            var outDir = Environment.GetEnvironmentVariable("QUILLON_TEST_OUT") ?? Path.GetTempPath();
            host.SaveScreenshot(Path.Combine(outDir, "drawing-scene.png"));
        });

        Color At(int x, int y)
        {
            // Row 0 is the bottom of the window, in line with the cameras' upward y, and each
            // pixel takes four bytes.
            var i = (y * W + x) * 4;
            return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
        }
        void Region(string what, int x0, int y0, int x1, int y1, Color expected)
        {
            // Samples every fourth pixel with both bounds included. The tolerance of 0.06 is about
            // 15 steps of 255, and alpha is not compared.
            for (var y = y0; y <= y1; y += 4)
            {
                for (var x = x0; x <= x1; x += 4)
                {
                    var c = At(x, y);
                    Assert.True(MathF.Abs(c.R - expected.R) < 0.06f && MathF.Abs(c.G - expected.G) < 0.06f && MathF.Abs(c.B - expected.B) < 0.06f,
                        $"{what} at ({x}, {y}): expected {expected}, got {c}");
                }
            }
        }

        Region("background", 300, 150, 350, 250, Color.Grey);
        Region("sprite", 15, 15, 65, 65, Color.Red);
        Region("tinted sprite", 85, 15, 135, 65, Color.Blue);
        Region("multiply only", 153, 15, 175, 65, new Color(0.5f, 0, 0));
        Region("additive over multiply", 185, 15, 205, 65, new Color(0.5f, 0.5f, 0));
        Region("additive only", 215, 15, 235, 65, new Color(0.5f, 1, 0.5f));
        Region("mesh", 15, 105, 65, 155, new Color(1, 1, 0));
        // The quad starts at y 100 and the red half at 32 within the texture, so red must fill 132
        // to 164 and blue 100 to 132. Swapped colours would mean the texture came out upside down.
        Region("render texture top", 104, 136, 160, 160, Color.Red);
        Region("render texture bottom", 104, 104, 160, 128, Color.Blue);
        Region("screen quad inside its clip", 254, 152, 296, 196, new Color(1, 0.5f, 0));
        Region("screen quad cut by its clip", 232, 152, 246, 196, Color.Grey);

        // Each word shows bright glyph pixels within its own span of the layout.
        var layout = text.Layout;
        var start = 0;
        foreach (var word in words)
        {
            // CharIndex counts characters of the joined string, so the words start at 0, 6 and 13.
            // Glyph positions are relative to the label, hence the 10 added for its x.
            var first = layout.Glyphs.First(g => g.CharIndex == start);
            var last = layout.Glyphs.Last(g => g.CharIndex < start + word.Length);
            var x0 = 10 + (int)first.X;
            var x1 = 10 + (int)(last.X + last.Advance);
            var bright = 0;
            // The label is anchored at its upper left, so the text reaches down from y 300 by the
            // layout's height.
            for (var y = 300 - (int)layout.Height; y < 300; y++)
            {
                for (var x = x0; x < x1; x++)
                {
                    // Asking for high blue as well as red picks out the white glyphs; the 0.5 grey
                    // and faint glyph edges do not count.
                    if (At(x, y).R > 0.9f && At(x, y).B > 0.9f)
                        bright++;
                }
            }
            Assert.True(bright > 40, $"'{word}' drew only {bright} bright pixels between x {x0} and {x1}");
            // The extra 1 steps over the joining space.
            start += word.Length + 1;
        }
    }
}
