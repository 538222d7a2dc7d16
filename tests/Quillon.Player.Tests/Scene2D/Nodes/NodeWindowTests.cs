/*
 * Draws a fixed scene in a real window and compares pixels read back on the twelfth frame with
 * colours worked out on the CPU. The scene is built by hand from the engine, scene and node
 * components, and a one-state chapter adds its objects. Once loading is done, on frame 4, two
 * objects are replaced by imposters frozen at half progress. The expected blend colours come from
 * the same pass table the image node publishes, so the test checks that the graphics side agrees
 * with that table.
 */
using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.Raylib;
using Quillon.Platform.Rendering;
using Quillon.Player.Scene2DNodes;
using static Quillon.Player.Tests.Scene2DTests.NodeScene;
using static Quillon.Player.Tests.Scene2DTests.SceneHarness;
using static Quillon.Player.Tests.StoryEngine.Script;

namespace Quillon.Player.Tests.Scene2DTests;

/// <summary>
/// One window of drawing node types, checked by pixel regions: every blend mode over grey, a fade and a wipe
/// held at half way, and a line of Japanese text. Runs alone: two windows at once take the process down.
/// </summary>
[Collection(WindowCollection.Name)]
public class NodeWindowTests
{
    private const int W = 540, H = 960;
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f);
    private static readonly Color Orange = new(1f, 0.5f, 0.25f);
    /// <summary>
    /// Cells of 60 on a pitch of 75 leave gaps of 15, so neighbouring blends never overlap.
    /// </summary>
    private const int Cell = 60;

    /// <summary>
    /// Seven cells to a row, rows going down in y: mode 0 lies at (10, 800), mode 8 at (85, 725),
    /// and mode 13 ends at x = 520, inside the 540 width.
    /// </summary>
    private static Vector2 CellOf(int mode) => new(10 + mode % 7 * 75, 800 - mode / 7 * 75);

    private static ImageNode.Description Tinted(string id, Color c, float x, float y, float w, float h, string layer = "front",
        ImageNode.BlendMode mode = ImageNode.BlendMode.Normal)
    {
        var d = Image(id, null, layer, x, y, w, h, mode);
        (d.r, d.g, d.b) = (c.R, c.G, c.B);
        return d;
    }

    // What the graphics side should make of an opaque texel: the image shader's shaping, then each pass's blending.
    private static Color Expected(ImageNode.BlendMode mode, Color src, Color dst)
    {
        // The second pass blends over the result of the first, which is why dst is carried round
        // the loop. A mode with a single pass has null for the other.
        var (first, second) = ImageNode.PassesOf(mode);
        foreach (var pass in new[] { first, second })
        {
            if (pass is not { } p)
                continue;
            // For these two keywords the source colour is inverted before blending, so the
            // expected colour has to start from the inverse as well.
            var s = p.Keyword is "BLEND_COLOR_BURN" or "BLEND_VIVID_LIGHT2" ? new Color(1 - src.R, 1 - src.G, 1 - src.B) : src;
            var b = new BlendState(p.Src, p.Dst, p.Op);
            // Both alphas are 1, as texel and background are opaque. The clamp stands for the
            // colour target, which holds only 0 to 1, and it must come after each pass because the
            // second one reads the stored value.
            float Ch(float sc, float dc) => Math.Clamp(b.Apply(sc, dc, 1, 1, sc, dc), 0, 1);
            dst = new Color(Ch(s.R, dst.R), Ch(s.G, dst.G), Ch(s.B, dst.B));
        }
        return dst;
    }

    [WindowFact]
    public void Blend_modes_a_half_fade_a_half_wipe_and_Japanese_text_draw_where_expected()
    {
        using var host = new RaylibHost(W, H, "node test");
        try
        {
            var story = new SceneObject("Story");
            story.AddComponent<Engine>();
            var sceneObject = new SceneObject("Scene2D");
            sceneObject.SetParent(story);
            var scene = sceneObject.AddComponent<Scene2D>();
            story.AddComponent<TransformNode>();
            story.AddComponent<ImageNode>();
            story.AddComponent<TextNode>();

            Scene2D.SetScreenSize(W, H);
            // The grey background goes on "back" and everything else on "front", so each blend has
            // grey beneath it.
            Scene2D.SetLayers([new Scene2D.LayerDescription { name = "back" }, new Scene2D.LayerDescription { name = "front" }]);
            var modes = Enumerable.Range(0, 14).Select(i => (Scene2D.NodeDescription)Tinted("m" + i, Orange, CellOf(i).X, CellOf(i).Y, Cell, Cell, mode: (ImageNode.BlendMode)i)).ToArray();
            Scene2D.UpdateDescriptions(
            [
                Tinted("bg", Grey, 0, 0, W, H, "back"),
                Group("modes", children: modes),
                Tinted("fade", Color.Red, 50, 450, 120, 120),
                Tinted("wipe", Color.Red, 300, 450, 200, 120),
                Group("label", 270, 250, 1, new TextNode.Description { id = "ja", text = "こんにちは世界", fontSize = 24, layer = "front" }),
            ]);
            var ready = false;
            Engine.SetChapter(Chapter(State("S",
                Add("a0", "bg", "bg"), Add("a1", "modes", "modes"), Add("a2", "fade", "fade"), Add("a3", "wipe", "wipe"), Add("a4", "label", "label"),
                Wait("w", 0))), () => Engine.Load(null, () => ready = true));

            byte[] pixels = [];
            var outDir = Path.Combine(Path.GetTempPath(), "quillon-node-window");
            host.Run(12, frame =>
            {
                // The imposters need the objects to exist, so loading must have finished by this
                // frame; the assertion says so plainly instead of letting Hold fail on a null
                // object.
                if (frame == 4)
                {
                    Assert.True(ready);
                    // Held at half way: imposters made as the transition would, with no timeline moving them on.
                    var wipe = scene.CreateMaterial(Scene2D.WipeShaderName)!;
                    wipe.SetVector(Scene2D.WipeDirectionProperty, new Vector4(1, 0, 0, 0));
                    Hold(scene, "fade", new Material(scene.ObjectFadeShader!));
                    Hold(scene, "wipe", wipe);
                }
                if (frame == 12)
                {
                    // The pixels are copied inside the frame callback and checked after the run,
                    // when the host has finished its frames.
                    pixels = ((SceneRenderer)host.Renderer!).ReadPixels(null, 0, 0, W, H);
                    host.SaveScreenshot(Path.Combine(outDir, "nodes.png"));
                }
            });

            Color At(float x, float y)
            {
                // Four bytes per pixel, row by row, with row 0 at canvas y = 0, so canvas
                // coordinates serve directly: (5, 5) starts at byte (5 * 540 + 5) * 4 = 10820.
                var i = ((int)y * W + (int)x) * 4;
                return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
            }
            void Near(Color expected, Color actual, string what)
            {
                // The worst channel decides. The limit of 0.06 is about 15 steps of 255, room for
                // rounding in the target and the shader.
                var d = MathF.Max(MathF.Abs(expected.R - actual.R), MathF.Max(MathF.Abs(expected.G - actual.G), MathF.Abs(expected.B - actual.B)));
                Assert.True(d < 0.06f, $"{what}: expected {expected}, got {actual}");
            }

            Near(Grey, At(5, 5), "background");
            for (var i = 0; i < 14; i++)
            {
                // Sampling the middle of the cell keeps clear of its edges.
                var c = CellOf(i) + new Vector2(Cell / 2f);
                Near(Expected((ImageNode.BlendMode)i, Orange, Grey), At(c.X, c.Y), ((ImageNode.BlendMode)i).ToString());
            }
            // Half red over grey: 0.5 * 1 + 0.5 * 0.5 = 0.75 for red, and 0.5 * 0.5 = 0.25 for the
            // other two.
            Near(new Color(0.75f, 0.25f, 0.25f), At(110, 510), "fade at 0.5");
            // The wipe covers x 300 to 500, so at half way its edge is near 400. The samples at
            // 340 and 460 lie 60 units to either side of it.
            Near(Color.Red, At(340, 510), "wiped-in left part");
            Near(Grey, At(460, 510), "right part still to come");

            // Grey has a red value of 0.5, so anything below 0.2 counts as text. Counting over a
            // 300 x 100 area avoids depending on exact glyph shapes.
            var ink = 0;
            for (var y = 200; y < 300; y++)
            {
                for (var x = 120; x < 420; x++)
                {
                    if (At(x, y).R < 0.2f)
                        ink++;
                }
            }
            Assert.True(ink > 300, $"dark text pixels around the label: {ink}");
            Near(Grey, At(20, 250), "left of the label");
            Near(Grey, At(520, 250), "right of the label");
        }
        finally
        {
            // Engine state belongs to the thread and would reach the next test run there, so it is
            // cleared even when an assertion throws.
            Engine.ClearThreadState();
        }
    }

    /// <summary>
    /// Puts an object into the middle of a transition by hand. The capture camera first takes the
    /// main camera's size and position, so the snapshot has the scale and place of the live view.
    /// The object is hidden once its imposter exists; otherwise both would be drawn and the
    /// half-way colours would be wrong.
    /// </summary>
    private static void Hold(Scene2D scene, string objectId, Material material)
    {
        var o = scene.GetObject(objectId)!;
        var cam = scene.ImposterRenderCamera;
        cam.OrthographicSize = scene.MainCamera.OrthographicSize;
        cam.Transform.Position = scene.MainCamera.Transform.Position;
        o.imposter = new Scene2D.ObjectImposter("Imposter<" + objectId + ">", o.root, material, cam);
        o.Show(false);
        o.imposter.SetProgress(0.5f);
    }
}
