/*
 * Tests VideoNode and the scene's Video command, from the description down to the quad, the
 * material and the backend calls. VideoScene sets up a scene harness with the node type
 * registered, a clip in the story's files and fake backends behind the static facade. A test shows
 * a node, delivers a picture on its backend and steps the harness; the quad exists only after
 * that. The node tests and the command test share the helpers Clip and Spawned.
 */
using System.Numerics;
using Quillon.Platform.Rendering;
using Quillon.Player.Scene2DNodes;
using Quillon.Player.Tests.Scene2DTests;
using Quillon.Player.Video;
using static Quillon.Player.Tests.StoryEngine.Script;
using S = Quillon.Player.Commands.Scene2D;

namespace Quillon.Player.Tests.Video;

public class VideoNodeTests
{
    /// <summary>A scene with the video node type, fake backends and a clip at clips/a.mp4.</summary>
    private sealed class VideoScene : IDisposable
    {
        /// <summary>
        /// The canvas size matters to the command test, whose video is centred on 720 / 2 = 360 and
        /// made 1280 high.
        /// </summary>
        public readonly SceneHarness H = NodeScene.Make(canvasWidth: 720, canvasHeight: 1280);
        public readonly List<FakeBackend> Backends = new();
        private readonly string _cache = Path.Combine(Path.GetTempPath(), "quillon-video-" + Guid.NewGuid().ToString("N"));

        public VideoScene()
        {
            H.Story.Add<VideoNode>();
            // Four bytes, which is the length that shows up in the recorded "LoadData 4".
            H.Story.Provider.Files["clips/a.mp4"] = [1, 2, 3, 4];
            VideoCache.Folder = _cache;
            NativeVideoPlayer.ResetState();
            NativeVideoPlayer.State.engineFactory = () =>
            {
                var b = new FakeBackend();
                Backends.Add(b);
                return b;
            };
        }

        public void Dispose()
        {
            // The scene goes first, while the facade and the cache folder its players use are
            // still set up.
            H.Dispose();
            NativeVideoPlayer.ResetState();
            VideoCache.Folder = null!;
            // The folder is not created here, so a test that caches nothing may leave none to
            // delete.
            if (Directory.Exists(_cache))
                Directory.Delete(_cache, true);
        }
    }

    /// <summary>
    /// A width or height of 0 asks for that side to follow from the other and the picture's aspect;
    /// x is the horizontal centre. The four colour parts differ, so a mixed-up channel would show.
    /// </summary>
    private static VideoNode.Description Clip(string id, bool loop = false, float x = 100, float y = 10, float w = 0, float h = 90,
        VideoNode.SeparateAlpha alpha = VideoNode.SeparateAlpha.Interleaved) =>
        new() { id = id, path = "clips/a.mp4", layer = "front", loop = loop, x = x, y = y, w = w, h = h, r = 1, g = 0.5f, b = 0.25f, a = 0.8f, separateAlpha = alpha };

    [Fact]
    public void The_quad_is_built_when_the_video_is_ready_sized_by_its_aspect_and_cropped_to_whole_blocks()
    {
        using var s = new VideoScene();
        s.H.Show(SceneHarness.Group("g", 0, 0, 1, Clip("v")));
        var node = s.H.Node<VideoNode.Node>("o", "v");
        // Picks the backend by its file load, since one that was merely offered bytes and refused
        // them may also be in the list.
        var backend = Assert.Single(s.Backends, b => b.Calls.Any(c => c.StartsWith("Load ", StringComparison.Ordinal)));
        // Without a picture there is no size, so the node has no bounds and cannot be hit.
        Assert.False(node.TryGetBounds(out _));
        Assert.False(node.HitTest(new Vector2(100, 50)));

        backend.Deliver(160, 90);
        s.H.Step(2);
        // The node starts playback by itself; the test never asked for it.
        Assert.Equal(1, backend.Count("Play"));
        var quad = node.Quad!;
        // For a 160 by 90 picture shown 90 high the width is 90 * 160 / 90 = 160, so the left edge
        // lies at 100 - 80 = 20.
        var mesh = quad.GetComponent<MeshRenderer>()!.Mesh!;
        // Width from the height and the aspect, centred on x; 90 rows is not a whole number of 16-row blocks.
        Assert.Equal(new Vector3(20, 10, quad.Transform.LocalPosition.Z), quad.Transform.LocalPosition);
        Assert.Equal(new Vector3(160, 90, 0), mesh.Bounds.Size);
        // 90 is not a multiple of 16, so the lowest V lies a row and a half inside, 1.5 / 90 or
        // about 0.0167. 160 is ten whole blocks, so U still reaches 1.
        Assert.Equal(1.5f / 90, mesh.Uvs.Min(u => u.Y), 5);
        Assert.Equal(1f, mesh.Uvs.Max(u => u.X));
        Assert.Same(backend.Texture, node.Material.MainTexture);
        Assert.Equal(0.8f, node.Material.Color.A);
        Assert.True(node.TryGetBounds(out var box));
        Assert.True(node.HitTest(new Vector2(box.Center.X, box.Center.Y)));
        // One unit past the right edge must miss, so the hit area ends with the quad.
        Assert.False(node.HitTest(new Vector2(box.Max.X + 1, box.Center.Y)));

        // Hiding pauses the video as well as switching off the quad, and showing it again sends a
        // second Play.
        node.SetVisible(false);
        Assert.Equal(1, backend.Count("Pause"));
        Assert.False(quad.ActiveSelf);
        node.SetVisible(true);
        Assert.Equal(2, backend.Count("Play"));

        node.Destroy();
        Assert.True(quad.IsDestroyed || !quad.ActiveSelf);
        // The node releases its player, and the facade frees the backend on the fourth frame after
        // that.
        s.H.Step(4);
        Assert.Equal(1, backend.Count("Release"));
    }

    /// <summary>
    /// Interleaved leaves the keyword off and the vector at zero. The other layouts split the
    /// picture in two: bottom puts 0.5 in the second and fourth components, right in the first and
    /// third.
    /// </summary>
    [Theory]
    [InlineData(VideoNode.SeparateAlpha.Interleaved, false, 0f, 0f, 0f, 0f)]
    [InlineData(VideoNode.SeparateAlpha.AlphaOnBottom, true, 1f, 0.5f, 0f, 0.5f)]
    [InlineData(VideoNode.SeparateAlpha.AlphaOnRight, true, 0.5f, 1f, 0.5f, 0f)]
    public void The_material_blends_by_alpha_and_knows_where_the_alpha_picture_lies(VideoNode.SeparateAlpha alpha, bool keyword, float x, float y, float z, float w)
    {
        using var s = new VideoScene();
        // No picture is delivered, so the material must be complete as soon as the node is shown.
        s.H.Show(Clip("v", w: 64, h: 0, alpha: alpha));
        var m = s.H.Node<VideoNode.Node>("o", "v").Material;
        // -1 stands for a property that was not set, so a missing one cannot pass as the expected
        // 0.
        Assert.Equal((5, 10, 0), (m.Properties.TryGetInt(Material.SrcBlendProperty, out var a) ? a : -1,
            m.Properties.TryGetInt(Material.DstBlendProperty, out var b) ? b : -1, m.Properties.TryGetInt(Material.BlendOpProperty, out var c) ? c : -1));
        Assert.Equal(keyword, m.IsKeywordEnabled(VideoNode.SeparateAlphaKeyword));
        Assert.Equal(new Vector4(x, y, z, w), m.GetVector(VideoNode.AlphaOffsetProperty));
    }

    [Fact]
    public void Looping_videos_are_held_in_memory_and_single_plays_stream_from_a_local_file()
    {
        using var s = new VideoScene();
        s.H.Story.Provider.Files["clips/b.mp4"] = [5, 6];
        // A real file is needed, because the facade refuses a path that does not exist.
        var local = Path.Combine(Path.GetTempPath(), "quillon-video-local-" + Guid.NewGuid().ToString("N") + ".mp4");
        File.WriteAllBytes(local, [7]);
        try
        {
            var streamed = Clip("once");
            streamed.path = "clips/b.mp4";
            // The local path is given for the single play alone; the looping clip is expected as
            // bytes, "LoadData 4 True".
            s.H.Story.Provider.LocalPaths["clips/b.mp4"] = local;
            s.H.Show(SceneHarness.Group("g", 0, 0, 1, Clip("loop", loop: true), streamed));
            Assert.Contains(s.Backends, b => b.Calls.Contains("LoadData 4 True"));
            Assert.Contains(s.Backends, b => b.Calls.Contains($"Load {local} False"));
        }
        finally
        {
            File.Delete(local);
        }
    }

    [Fact]
    public void A_tint_applied_before_the_video_is_ready_holds_on_the_quad()
    {
        using var s = new VideoScene();
        s.H.Show(Clip("v"));
        var node = s.H.Node<VideoNode.Node>("o", "v");
        node.SetLayerColor("front", new Color(0.5f, 0.5f, 0.5f), 1f);
        // The clip is on the layer "front", so the black meant for "back" must leave it unchanged.
        node.SetLayerColor("back", new Color(0f, 0f, 0f), 1f);
        s.Backends.Last(b => b.Calls.Count > 0).Deliver(32, 32);
        s.H.Step(2);
        // The tint multiplies the clip's own colour: 1, 0.5 and 0.25 times 0.5 give 0.5, 0.25 and
        // 0.125, and alpha is 0.8 * 1.
        Assert.Equal(new Color(0.5f, 0.25f, 0.125f, 0.8f), node.Material.Color);
    }

    /// <summary>
    /// Finds the objects made by the command through the prefix of their generated ids.
    /// </summary>
    private static Scene2D.ObjectInstance[] Spawned(SceneHarness h) =>
        h.Scene.Objects.Where(o => o.Id.StartsWith("video_", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void The_video_command_plays_across_the_canvas_once_per_id_and_a_missing_layer_leaves_an_empty_object()
    {
        using var s = new VideoScene();
        s.H.Install(SceneHarness.Box("b"));
        s.H.Start(State("S",
            new S.Video { path = "clips/a.mp4", layer = "front" }.At(0.2f, "v"),
            new S.Video { path = "clips/a.mp4", layer = "nowhere" }.At(0, "n"),
            Wait("w", 1)));
        s.H.Story.StepUntil(() => Spawned(s.H).Length == 2, 30, "the video events");
        var objects = Spawned(s.H);
        // The id is the prefix followed by a GUID in its hyphenated form, so two commands with the
        // same path do not collide.
        Assert.All(objects, o => Assert.Matches("^video_[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", o.Id));
        // The command with the unknown layer still creates its object, but without a node under
        // it.
        Assert.Single(objects, o => !o.root.Children.Any());
        var node = Assert.IsType<VideoNode.Node>(objects.Single(o => o.root.Children.Any()).root.Children.Single());
        // Centred at 360, 1280 high, with width 0 left to the aspect and no looping.
        Assert.Equal((360f, 0f, 0f, 1280f, false), (node.NodeDescription.x, node.NodeDescription.y, node.NodeDescription.w, node.NodeDescription.h, node.NodeDescription.loop));

        var backend = s.Backends.Last(b => b.Calls.Count > 0);
        backend.Deliver(320, 180);
        s.H.Step(2);
        var quad = node.Quad!;
        // 1280 * 320 / 180 is about 2275.6, far wider than the canvas, so the left edge lies at
        // 360 - 1137.8 = -777.8.
        Assert.Equal(1280f * 320 / 180, quad.GetComponent<MeshRenderer>()!.Mesh!.Bounds.Size.X, 2);
        Assert.Equal(360f - 1280f * 320 / 180 / 2, quad.Transform.LocalPosition.X, 2);

        // The state goes on running for more frames, and its events must not create further
        // objects or backends.
        var count = s.Backends.Count;
        s.H.Step(5);
        Assert.Equal(2, Spawned(s.H).Length);
        Assert.Equal(count, s.Backends.Count);
    }
}
