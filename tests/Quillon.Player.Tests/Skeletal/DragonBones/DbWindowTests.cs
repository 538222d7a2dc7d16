using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.Raylib;
using Quillon.Platform.Rendering;
using Quillon.Player.Resources;
using Quillon.Player.Scene2DNodes;
using static Quillon.Player.Tests.Scene2DTests.SceneHarness;
using static Quillon.Player.Tests.StoryEngine.Script;

namespace Quillon.Player.Tests.Skeletal;

/// <summary>
/// The sample drama's skeletal character in a real window, twice: walking in its own skin and waving in the
/// evening skin put on by a skin node, checked by the colours of both cloaks and saved for a look.
/// </summary>
[Collection(WindowCollection.Name)]
public class DbWindowTests
{
    private const int W = 540, H = 960;

    /// <summary>Reads assets from a folder of the repository.</summary>
    private sealed class FolderProvider(string folder) : ResourcesProvider
    {
        public override void LoadDataImplementation(string name, Action<byte[]?> onLoaded)
        {
            var path = Path.Combine(folder, name);
            onLoaded(File.Exists(path) ? File.ReadAllBytes(path) : null);
        }
    }

    public static string SampleFiles
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "samples", "drama", "files");
                if (File.Exists(Path.Combine(candidate, "chars", "neighbour_ske.json")))
                    return candidate;
            }
            throw new InvalidOperationException("samples/drama/files/chars not found above " + AppContext.BaseDirectory);
        }
    }

    [WindowFact]
    public void Both_skins_of_the_sample_character_draw_mid_animation()
    {
        // the cloaks are looked for at one moment of the animations, however slowly the frames come
        using var host = new RaylibHost(W, H, "skeletal test") { FixedFrameTime = 1.0 / 30 };
        var previous = ResourcesProvider.provider;
        ResourcesProvider.provider = new FolderProvider(SampleFiles);
        try
        {
            var story = new SceneObject("Story");
            story.AddComponent<Engine>();
            var sceneObject = new SceneObject("Scene2D");
            sceneObject.SetParent(story);
            var scene = sceneObject.AddComponent<Scene2D>();
            story.AddComponent<TransformNode>();
            story.AddComponent<ImageNode>();
            story.AddComponent<DragonbonesNode>();
            story.AddComponent<DragonbonesSkinNode>();

            Scene2D.SetScreenSize(W, H);
            Scene2D.SetLayers([new Scene2D.LayerDescription { name = "back" }, new Scene2D.LayerDescription { name = "front" }]);
            var bg = new ImageNode.Description { id = "bg", layer = "back", w = W, h = H, r = 0.85f, g = 0.82f, b = 0.75f };
            DragonbonesNode.Description Neighbour(string id, string animation) =>
                new() { id = id, path = "chars/neighbour_ske.json", layer = "front", animation = animation };
            Scene2D.UpdateDescriptions(
            [
                bg,
                Group("left", 150, 300, 1.3f, Neighbour("walker", "walk")),
                Group("right", 370, 300, 1.3f, Neighbour("waver", "wave"),
                    new DragonbonesSkinNode.Description { id = "evening", dragonbonesID = "waver", path = "chars/neighbour_evening_ske.json" }),
            ]);
            var ready = false;
            Engine.SetChapter(Chapter(State("S", Add("a0", "bg", "bg"), Add("a1", "left", "left"), Add("a2", "right", "right"), Wait("w", 0))),
                () => Engine.Load(null, () => ready = true));

            byte[] pixels = [];
            bool hitCloak = false, hitBeside = true;
            var outDir = Path.Combine(Path.GetTempPath(), "quillon-dragonbones-window");
            host.Run(20, frame =>
            {
                if (frame == 20)
                {
                    Assert.True(ready);
                    pixels = ((SceneRenderer)host.Renderer!).ReadPixels(null, 0, 0, W, H);
                    host.SaveScreenshot(Path.Combine(outDir, "neighbours.png"));
                    // The pixel hit test reads the drawn texture back from the graphics side here.
                    var walker = (DragonbonesNode.Node)scene.GetObject("left")!.root.FindNode("walker")!;
                    var cloak = walker.GetBonePosition("chest");
                    hitCloak = walker.HitTest(cloak + new Vector2(20, -20));
                    // The bottom-left corner of the box: level with the feet, as far out as a hand.
                    Assert.True(walker.TryGetBounds(out var box));
                    hitBeside = walker.HitTest(new Vector2(box.Min.X + 3, box.Min.Y + 3));
                }
            });

            Color At(float x, float y)
            {
                var i = ((int)y * W + (int)x) * 4;
                return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
            }
            // The cloak hangs from the hips (150 up) to the shoulders: about 200 units above the feet, scaled 1.3.
            var blue = At(150 + 25, 300 + 200 * 1.3f);
            var red = At(370 + 25, 300 + 200 * 1.3f);
            Assert.True(blue.B > blue.R + 0.2f, $"the walker's cloak is blue: {blue}");
            Assert.True(red.R > red.B + 0.2f, $"the evening cloak is red: {red}");
            Assert.True(hitCloak, "a tap on the cloak hits the walker");
            Assert.False(hitBeside, "a tap inside the box but on no part misses");
            var ground = At(20, 20);
            Assert.True(ground.R > 0.8f && ground.B < 0.8f, $"background: {ground}");
        }
        finally
        {
            ResourcesProvider.provider = previous;
            Engine.ClearThreadState();
        }
    }
}
