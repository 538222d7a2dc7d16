/*
 * Builds the engine, the scene module and the node types by hand in a real window, plays one state
 * and samples the last frame. The chapter is set once layers and descriptions are installed, and
 * its callback loads the engine. The frame callback copies the pixels on frame 12; the assertions
 * then compare them with positions worked out from canvas size, camera and layer influence.
 * Finally a click on the hero's pixel is sent straight to the module.
 */
using Quillon.Platform;
using Quillon.Platform.Raylib;
using Quillon.Platform.Rendering;
using Quillon.Player.Scene2DNodes;
using static Quillon.Player.Tests.Scene2DTests.SceneHarness;
using static Quillon.Player.Tests.StoryEngine.Script;
using S = Quillon.Player.Commands.Scene2D;

namespace Quillon.Player.Tests.Scene2DTests;

/// <summary>A small scene in a real window: two parallax layers under a moved and zoomed camera, letterboxed.</summary>
public class SceneWindowTests
{
    private sealed class WindowFactAttribute : FactAttribute
    {
        public WindowFactAttribute()
        {
            // An unset or empty DISPLAY skips the test, because no window could be opened.
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
                Skip = "needs a display: set DISPLAY (for example run under Xvfb)";
        }
    }

    [WindowFact]
    public void A_parallax_scene_is_drawn_letterboxed_in_a_wider_window()
    {
        const int W = 720, H = 960;
        using var host = new RaylibHost(W, H, "scene test");
        try
        {
            var story = new SceneObject("Story");
            story.AddComponent<Engine>();
            var scene = new SceneObject("Scene2D");
            scene.SetParent(story);
            var module = scene.AddComponent<Scene2D>();
            story.AddComponent<TransformNode>();
            story.AddComponent<AnchorNode>();
            story.AddComponent<BoxNode>();

            // The canvas is 540 wide in a 720 wide window of equal height, which leaves (720 -
            // 540) / 2 = 90 pixels of bar on either side.
            Scene2D.SetScreenSize(540, 960);
            Scene2D.SetLayers([new Scene2D.LayerDescription { name = "back", influence = 0.5f }, new Scene2D.LayerDescription { name = "front" }]);
            Scene2D.UpdateDescriptions(
            [
                Group("bg", children:
                [
                    new BoxNode.Description { id = "sky", layer = "back", w = 540, h = 960, colour = new Color(0.1f, 0.2f, 0.9f) },
                    new BoxNode.Description { id = "hill", layer = "back", w = 200, h = 200, colour = new Color(0.1f, 0.8f, 0.2f) },
                ]),
                new BoxNode.Description { id = "hero", layer = "front", w = 100, h = 100, colour = new Color(0.9f, 0.1f, 0.1f) },
            ]);
            var ready = false;
            // The hero's centre lands on the canvas centre, (220 + 50, 430 + 50) = (270, 480). The
            // camera shift moves it by -30 * 1.5 = -45, so in the window it is at 90 + 270 - 45 =
            // 315.
            Engine.SetChapter(Chapter(State("S",
                Add("a1", "bg", "bg"), Add("a2", "hero", "hero"),
                new S.MoveObjectXY { objectID = "hero", x = 220, y = 430 }.At(0),
                new S.MoveCameraXY { x = 30, y = 0, scale = 1.5f }.At(0),
                new S.SetObjectClickable { objectID = "hero", nextID = "S" }.At(0),
                Wait("w", 0))), () => Engine.Load(null, () => ready = true));

            byte[] pixels = [];
            var outDir = Path.Combine(Path.GetTempPath(), "quillon-scene-window");
            host.Run(12, frame =>
            {
                // Earlier frames are skipped, which gives loading and the commands at time 0
                // several frames to take effect.
                if (frame != 12)
                    return;
                pixels = ((SceneRenderer)host.Renderer!).ReadPixels(null, 0, 0, W, H);
                host.SaveScreenshot(Path.Combine(outDir, "scene.png"));
            });
            // Fails first if loading never completed, before the pixel checks can give a
            // misleading message.
            Assert.True(ready);

            // Rows are read bottom first, so y = 60 is near the bottom edge, where the hill lies.
            Color At(int x, int y)
            {
                var i = (y * W + x) * 4;
                return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
            }

            // Bars of 90 px each side; the hero (zoomed 1.5, camera 30 right) around (315, 480);
            // the hill at the bottom-left moves half as far and zooms a quarter.
            Assert.True(At(40, 480).R < 0.05f && At(40, 480).B < 0.05f, $"left bar {At(40, 480)}");
            Assert.True(At(680, 480).B < 0.05f, $"right bar {At(680, 480)}");
            Assert.True(At(315, 480).R > 0.8f && At(315, 480).B < 0.2f, $"hero {At(315, 480)}");
            Assert.True(At(150, 60).G > 0.7f && At(150, 60).B < 0.3f, $"hill {At(150, 60)}");
            Assert.True(At(500, 800).B > 0.8f, $"sky {At(500, 800)}");
            // Takes window pixels and the window size, so the module has to undo letterbox, zoom
            // and camera shift to find the clickable hero.
            Assert.True(module.OnInput(315, 480, W, H));
        }
        finally
        {
            // The engine keeps state per thread, and test threads are reused. Clearing it in
            // finally keeps a failed assertion from leaking this story into a later test.
            Engine.ClearThreadState();
        }
    }
}
