/*
 * Draws transitions in a real window and compares the pixels read back with colours worked out by
 * hand. Build assembles the story, scene and transition module and starts a long fade; the tests
 * then drive host.Run with a callback that acts on fixed frame numbers. A change made in one frame
 * is read two frames later, so that it has been drawn by then. Pixels are kept in local arrays and
 * judged after the run. Build sets static engine state, so each test clears it in a finally block.
 */
using Quillon.Platform;
using Quillon.Platform.Raylib;
using Quillon.Platform.Rendering;
using Quillon.Player.Scene2DNodes;
using Quillon.Tests.Support;
using static Quillon.Player.Tests.Scene2DTests.NodeScene;
using static Quillon.Player.Tests.Scene2DTests.SceneHarness;
using static Quillon.Player.Tests.StoryEngine.Script;

namespace Quillon.Player.Tests.Scene2DTests;

/// <summary>
/// A blue fade in a real window, held still at a quarter and at half way over a grey scene with a red top half;
/// every transition shader is drawn once and must compile.
/// </summary>
[Collection(WindowCollection.Name)]
public class SceneTransitionWindowTests
{
    /// <summary>
    /// The size of the canvas, and of the window in the second test; the letterboxed test doubles
    /// the window's width.
    /// </summary>
    private const int W = 270, H = 480;
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f);

    private static ImageNode.Description Tinted(string id, Color c, float x, float y, float w, float h, string layer)
    {
        var d = Image(id, null, layer, x, y, w, h);
        (d.r, d.g, d.b) = (c.R, c.G, c.B);
        return d;
    }

    // The grey scene with a red top half and a blue fade on a canvas of W x H.
    private static SceneTransitions Build(out Func<bool> ready)
    {
        var story = new SceneObject("Story");
        story.AddComponent<Engine>();
        var sceneObject = new SceneObject("Scene2D");
        sceneObject.SetParent(story);
        sceneObject.AddComponent<Scene2D>();
        story.AddComponent<TransformNode>();
        story.AddComponent<ImageNode>();
        var transitionsObject = new SceneObject("SceneTransitions");
        transitionsObject.SetParent(story);
        var transitions = transitionsObject.AddComponent<SceneTransitions>();

        Scene2D.SetScreenSize(W, H);
        Scene2D.SetLayers([new Scene2D.LayerDescription { name = "back" }, new Scene2D.LayerDescription { name = "front" }]);
        // The y axis points up here: the red picture starts at 240 and fills the upper half, so H
        // / 4 samples grey and H * 3 / 4 samples red.
        Scene2D.UpdateDescriptions([Tinted("bg", Grey, 0, 0, W, H, "back"), Tinted("top", Color.Red, 0, H / 2, W, H / 2, "front")]);
        // At 100 s the fade is still running when the tests pause it in frame 5, so its overlay
        // and capture are there to be held.
        var fade = new Commands.SceneTransition.Fade { r = 0, g = 0, b = 1, time = 100 }.At(0, "fade");
        // A lambda cannot capture an out parameter, so the flag is a local that both the load
        // callback and ready share. It turns true once the chapter is set and the load that
        // follows has finished.
        var done = false;
        Engine.SetChapter(Chapter(State("S", Add("a0", "bg", "bg"), Add("a1", "top", "top"), fade, Wait("w", 0))),
            () => Engine.Load(null, () => done = true));
        ready = () => done;
        return transitions;
    }

    /// <summary>
    /// Four bytes per pixel, row after row. In a 270 wide image (135, 120) starts at (120 * 270 +
    /// 135) * 4 = 130140.
    /// </summary>
    private static Color At(byte[] pixels, int width, int x, int y)
    {
        var i = (y * width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    /// <summary>
    /// Compares the largest difference of the three colour channels and ignores alpha. The
    /// tolerance of 0.08 is about 20 of 255 levels, enough for rounding in a low-precision capture.
    /// </summary>
    private static void Near(Color expected, Color actual, string what)
    {
        var d = MathF.Max(MathF.Abs(expected.R - actual.R), MathF.Max(MathF.Abs(expected.G - actual.G), MathF.Abs(expected.B - actual.B)));
        Assert.True(d < 0.08f, $"{what}: expected {expected}, got {actual}");
    }

    [WindowFact]
    public void In_a_letterboxed_window_a_held_fade_shows_the_canvas_without_bars_inside_it()
    {
        const int WindowW = W * 2;
        // The 270 wide canvas sits in the middle of 540 pixels, leaving bars of 135 on each side.
        // Columns 10 and 530 are therefore in the bars, while 139 and 400 lie just inside the
        // canvas.
        using var host = new RaylibHost(WindowW, H, "letterboxed transition test");
        try
        {
            var transitions = Build(out var isReady);
            byte[] quarter = [];
            host.Run(10, frame =>
            {
                if (frame == 5)
                {
                    Assert.True(isReady());
                    // Pausing comes first; otherwise the running fade would go on writing its own
                    // progress over the value set here.
                    Engine.SetPaused(true);
                    transitions.FadeTransition.SetProgress(0.25f);
                }
                if (frame == 7)
                {
                    quarter = ((SceneRenderer)host.Renderer!).ReadPixels(null, 0, 0, WindowW, H);
                    host.SaveScreenshot(Path.Combine(Path.GetTempPath(), "quillon-transition-window", "fade-letterboxed.png"));
                }
            });
            // The bars stay black; just inside the canvas's edges the old picture shows, turning blue.
            Near(Color.Black, At(quarter, WindowW, 10, H / 4), "left bar");
            Near(Color.Black, At(quarter, WindowW, WindowW - 10, H / 4), "right bar");
            // Grey mixed half and half with blue: 0.5 * 0.5 = 0.25 for red and green, and 0.25 +
            // 0.5 = 0.75 for blue.
            Near(new Color(0.25f, 0.25f, 0.75f), At(quarter, WindowW, W / 2 + 4, H / 4), "canvas left edge, bottom");
            Near(new Color(0.25f, 0.25f, 0.75f), At(quarter, WindowW, W / 2 + W - 5, H / 4), "canvas right edge, bottom");
            Near(new Color(0.5f, 0, 0.5f), At(quarter, WindowW, W, H * 3 / 4), "canvas centre, top");
        }
        finally
        {
            // Runs even when an assertion fails, so the static state does not reach the next test.
            // The host is disposed after this.
            Engine.ClearThreadState();
        }
    }

    [WindowFact]
    public void A_held_fade_covers_the_scene_with_its_colour_and_every_transition_shader_compiles()
    {
        // Opened before the host, so that messages logged while it starts are captured as well.
        using var logs = Log.Capture();
        using var host = new RaylibHost(W, H, "transition test");
        try
        {
            var transitions = Build(out var isReady);

            var overlay = transitions.FadeTransition;
            byte[] quarter = [], half = [];
            var outDir = Path.Combine(Path.GetTempPath(), "quillon-transition-window");
            var others = new[] { SceneTransitions.PageCurlShaderName, SceneTransitions.WaterDropShaderName, SceneTransitions.ZoomShaderName };
            host.Run(20, frame =>
            {
                var renderer = (SceneRenderer)host.Renderer!;
                if (frame == 5)
                {
                    Assert.True(isReady());
                    // Held: the timeline stands still and the test sets the progress.
                    Engine.SetPaused(true);
                    overlay.SetProgress(0.25f);
                }
                if (frame == 7)
                {
                    quarter = renderer.ReadPixels(null, 0, 0, W, H);
                    // Set after the read, so the quarter image is finished before the progress
                    // moves on.
                    overlay.SetProgress(0.5f);
                }
                if (frame == 9)
                {
                    half = renderer.ReadPixels(null, 0, 0, W, H);
                    host.SaveScreenshot(Path.Combine(outDir, "fade-half.png"));
                    // The paused fade still holds its capture, which serves as input for the other
                    // overlays even after the fade is hidden.
                    var picture = overlay.Material!.MainTexture;
                    overlay.SetVisible(false);
                    foreach (var o in new[] { transitions.BlendTransition, transitions.MaskTransition })
                    {
                        o.SetMainTexture(picture);
                        o.SetTexture("Mask", picture);
                        o.SetProgress(0.5f);
                        o.SetVisible(true);
                    }
                }
                // Frames 11, 12 and 13 pick others[0] to others[2], one shader per frame on the
                // single shader overlay. The run goes on to 20 frames, so the last one is drawn
                // too.
                if (frame is >= 11 and < 14)
                {
                    transitions.BlendTransition.SetVisible(false);
                    transitions.MaskTransition.SetVisible(false);
                    var s = transitions.ShaderTransition;
                    s.SetShader(transitions.FindShader(others[frame - 11])!, SceneTransitions.ShaderProgressProperty);
                    s.SetMainTexture(overlay.Material!.MainTexture);
                    s.SetTargetTexture(overlay.Material!.MainTexture);
                    s.SetProgress(0.5f);
                    s.SetVisible(true);
                }
            });

            // A quarter of the way: the old picture half turned to blue, upright (rows bottom first).
            Near(new Color(0.5f, 0, 0.5f), At(quarter, W, W / 2, H * 3 / 4), "top at a quarter");
            Near(new Color(0.25f, 0.25f, 0.75f), At(quarter, W, W / 2, H / 4), "bottom at a quarter");
            // Half way: nothing but the colour.
            foreach (var (x, y) in new[] { (2, 2), (W / 2, H / 4), (W / 2, H * 3 / 4), (W - 3, H - 3) })
                Near(new Color(0, 0, 1), At(half, W, x, y), $"({x}, {y}) at half way");
            // No pixels are checked for the other shaders. Their check is this log search, which
            // depends on the wording of the compile message.
            Assert.DoesNotContain(logs.Messages(LogLevel.Error), m => m.Contains("did not compile", StringComparison.Ordinal));
        }
        finally
        {
            Engine.ClearThreadState();
        }
    }
}
