/*
 * Checks skeleton nodes from file loading to drawing, together with the skin and animation nodes
 * that act on them by id. Most tests start from MakeWithKeeper, show a Keeper description under
 * object "o", and then call the node directly or advance the scene with Step. Results are read
 * from the skeleton, its animation tracks, its materials, or the harness log through Logged. The
 * remaining tests use the loader, the page path parser and the serializer without a node.
 */
using System.Numerics;
using System.Text;
using Quillon.Platform.Rendering;
using Quillon.Player.Resources;
using Quillon.Player.Scene2DNodes;
using Quillon.Player.Skeletal.Spine;
using Quillon.Player.Tests.Skeletal.Spine;
using static Quillon.Player.Tests.Scene2DTests.NodeScene;

namespace Quillon.Player.Tests.Scene2DTests;

public class SpineNodeTests
{
    /// <summary>A scene with the skeleton node types and the sample keeper at spine/keeper.json, .atlas and .png.</summary>
    public static SceneHarness MakeWithKeeper()
    {
        // The caller owns the returned harness and must dispose it.
        var h = Make();
        h.Story.Add<SpineNode>();
        h.Story.Add<SpineSkinNode>();
        h.Story.Add<AnimationNode>();
        // Files are served from this in-memory table, so a test can remove or replace an entry
        // before Show to simulate a missing or broken file without touching the sample folder.
        var files = h.Story.Provider.Files;
        foreach (var name in new[] { "keeper.json", "keeper.atlas", "keeper.png", "keeper-3.8.json", "keeper-3.8.atlas" })
            files["spine/" + name] = File.ReadAllBytes(Path.Combine(SampleKeeper.Folder, name));
        return h;
    }

    /// <summary>
    /// The paths match the entries MakeWithKeeper adds. Skin defaults to "day" and no animation
    /// plays unless one is named, so the skeleton is still by default.
    /// </summary>
    public static SpineNode.Description Keeper(string id = "k", string? skin = "day", string? animation = null, string layer = "front") =>
        new() { id = id, path = "spine/keeper.json", atlasPath = "spine/keeper.atlas", layer = layer, skin = skin, animation = animation };

    /// <summary>
    /// Joins the messages of all levels, so a search finds text whatever its severity.
    /// </summary>
    private static string Logged(SceneHarness h) => string.Join("\n", h.Story.Logs.Lines.Select(l => l.Message));

    [Fact]
    public void The_skeleton_stands_under_its_layer_transform_with_its_skin_plays_its_animation_and_draws()
    {
        using var h = MakeWithKeeper();
        h.Show(SceneHarness.Group("g", 5, 6, 1, Keeper(animation: "idle")));
        var node = h.Node<SpineNode.Node>("o", "k");
        var o = node.SkeletonObject!;
        // The skeleton hangs under the group's transform for its layer, not directly under the
        // group, and takes over that parent's render layer.
        Assert.Same(h.Node<TransformNode.Node>("o", "g").GetLayer("front")!.SceneObject, o.Parent);
        Assert.Equal(o.Parent!.Layer, o.Layer);
        Assert.Contains("spine/keeper.png", h.Story.Provider.Requests);
        Assert.Equal("keeper", node.Materials[0].MainTexture!.Name);
        Assert.Equal("day", node.Animation!.Skeleton.Skin!.Name);
        Assert.True(node.CurrentEntry is { Loop: true, Animation.Name: "idle" });

        var before = node.CurrentEntry!.TrackTime;
        h.Step(3);
        Assert.True(node.CurrentEntry!.TrackTime > before);
        Assert.True(node.Animation.Renderer.BatchCount > 0);
        Assert.Equal(["front"], node.GetLayers());

        node.SetDepth(-0.25f);
        Assert.Equal(-0.25f, o.Transform.LocalPosition.Z);
        // Destroy clears the node's reference at once, but the scene object itself is gone only
        // after the next step.
        node.Destroy();
        Assert.Null(node.SkeletonObject);
        h.Step();
        Assert.True(o.IsDestroyed);
        // Calls that arrive after Destroy must do nothing and must not throw.
        node.Animate("idle", -1);
        node.SetSkin("day");
    }

    [Fact]
    public void Page_lines_are_the_lines_ending_in_png_beside_the_atlas_and_a_missing_page_draws_a_placeholder()
    {
        // Lines are trimmed, including the carriage return and leading spaces, and kept only if
        // they end in .png, so "b.png.txt" drops out. The atlas folder is put in front; an atlas
        // path without a folder gives bare names.
        Assert.Equal(["spine/a.png", "spine/b.png"], SpineNode.LoadableData.PagePaths("spine/hero.atlas", "a.png\r\nsize: 4,4\n\n  b.png\nb.png.txt\n"));
        Assert.Equal(["a.png"], SpineNode.LoadableData.PagePaths("hero.atlas", "a.png\n"));

        using var h = MakeWithKeeper();
        // Only the page image is removed. The skeleton still loads, with a 2 by 2 texture named
        // after the page in its place and the missing path in the log.
        h.Story.Provider.Files.Remove("spine/keeper.png");
        h.Show(Keeper());
        var node = h.Node<SpineNode.Node>("o", "k");
        var page = Assert.IsType<Texture2D>(node.Materials[0].MainTexture);
        Assert.Equal((2, 2, TextureFormat.ARGB32, 1, "keeper"), (page.Width, page.Height, page.Format, page.MipCount, page.Name));
        Assert.Contains("spine/keeper.png", Logged(h));
    }

    [Fact]
    public void A_scrub_poses_the_skeleton_without_playing_and_a_free_start_then_loops()
    {
        using var h = MakeWithKeeper();
        h.Show(Keeper());
        var node = h.Node<SpineNode.Node>("o", "k");
        // A value from 0 up is a fraction of the animation's length. "wave" lasts 1.2 seconds, so
        // 0.5 sets the track time to 0.6 and 0.25 sets it to 0.3.
        node.Animate("wave", 0.5f);
        var entry = node.CurrentEntry!;
        Assert.Equal(0.6f, entry.TrackTime, 5);
        Assert.False(entry.Loop);
        var armBone = node.Animation!.Skeleton.FindBone("arm_r")!;
        var posed = armBone.Rotation;
        // Ensures the pose really differs from the setup pose, otherwise the unchanged-pose check
        // after stepping would prove nothing.
        Assert.NotEqual(armBone.Data.Rotation, posed);
        h.Step(5);
        Assert.Equal(0.6f, entry.TrackTime, 5);
        Assert.Equal(posed, armBone.Rotation, 4);

        // The same one-shot is scrubbed again in place; a free start replaces it with a looping entry.
        node.Animate("wave", 0.25f);
        Assert.Same(entry, node.CurrentEntry);
        Assert.Equal(0.3f, entry.TrackTime, 5);
        // A negative value means free playback, so the scrubbed entry gives way to one that loops
        // at normal speed.
        node.Animate("wave", -1);
        Assert.True(node.CurrentEntry is { Loop: true, TimeScale: 1f });
        h.Step(20);
        // Track time keeps counting past the 1.2 second length instead of wrapping with each loop.
        Assert.True(node.CurrentEntry!.TrackTime > 1.2f);

        // An unknown name leaves the current entry playing.
        node.Animate("nothing", 0.5f);
        Assert.Equal("wave", node.CurrentEntry!.Animation.Name);
        // Clearing stops the skeleton where it stands.
        var arm = node.Animation.Skeleton.FindBone("arm_r")!;
        var standing = arm.Rotation;
        Assert.NotEqual(arm.Data.Rotation, standing);
        // An empty name clears the track without resetting bones, so the arm keeps its last
        // rotation and not the one from its setup data.
        node.Animate("", 0);
        Assert.Null(node.CurrentEntry);
        Assert.Null(node.Animation.AnimationState.GetCurrent(0));
        h.Step(3);
        Assert.Equal(standing, arm.Rotation);
    }

    [Fact]
    public void An_unknown_skin_is_logged_and_the_previous_skin_stays()
    {
        using var h = MakeWithKeeper();
        // Starts from a skin other than the helper's default, so "night" remaining afterwards
        // shows that the failed call changed nothing.
        h.Show(Keeper(skin: "night"));
        var node = h.Node<SpineNode.Node>("o", "k");
        node.SetSkin("ghost");
        Assert.Contains("Unable to set spine skin ghost Skin not found: ghost", Logged(h));
        Assert.Equal("night", node.Animation!.Skeleton.Skin!.Name);
        // The skin's name alone does not show what is drawn, so the head slot's attachment path is
        // checked too: head_night, then head_day.
        Assert.Equal("head_night", ((RegionAttachment)node.Animation.Skeleton.FindSlot("head")!.Attachment!).Path);
        node.SetSkin("day");
        Assert.Equal("head_day", ((RegionAttachment)node.Animation.Skeleton.FindSlot("head")!.Attachment!).Path);
    }

    [Fact]
    public void Playing_a_looping_animation_already_on_its_track_changes_only_speed_and_mix_anything_else_starts_afresh()
    {
        using var h = MakeWithKeeper();
        h.Show(Keeper());
        var node = h.Node<SpineNode.Node>("o", "k");
        node.PlayOnTrack("idle", 1, 1, 1, 0, true);
        var state = node.Animation!.AnimationState;
        var entry = state.GetCurrent(1)!;
        h.Step(4);
        var time = entry.TrackTime;
        // Asking again for a looping animation already on the track keeps the same entry and its
        // time. Only the settings change: the speed becomes 2 and the mix duration 0.3.
        node.PlayOnTrack("idle", 1, 0.5f, 2, 0.3f, true);
        Assert.Same(entry, state.GetCurrent(1));
        Assert.True(entry.TrackTime >= time);
        Assert.Equal((2f, 0.3f, true), (entry.TimeScale, entry.MixDuration, entry.Loop));

        node.PlayOnTrack("wave", 1, 1, 1, 0.2f, false);
        var wave = state.GetCurrent(1)!;
        h.Step(2);
        // A one-shot asked for again gets a new entry starting near time 0, even though name and
        // settings are identical.
        node.PlayOnTrack("wave", 1, 1, 1, 0.2f, false);
        Assert.NotSame(wave, state.GetCurrent(1));
        Assert.True(state.GetCurrent(1)!.TrackTime < 0.01f);

        // A negative track cannot hold an entry; the failure is logged and not thrown.
        node.PlayOnTrack("idle", -1, 1, 1, 0, true);
        Assert.Contains("Unable to set spine animation: ", Logged(h));
        // Neither an unknown nor an empty name creates an entry, so track 2 stays empty.
        node.PlayOnTrack("nothing", 2, 1, 1, 0, true);
        node.PlayOnTrack("", 2, 1, 1, 0, true);
        Assert.Null(state.GetCurrent(2));
    }

    [Fact]
    public void The_layer_colour_tints_every_material_of_its_own_layer_and_saturation_switches_the_keyword_on()
    {
        using var h = MakeWithKeeper();
        h.Show(Keeper());
        var node = h.Node<SpineNode.Node>("o", "k");
        Assert.True(node.Materials.Count >= 2); // the page and its additive copy for the glow
        // The skeleton is on "front", so the colour for "back" leaves every material white.
        node.SetLayerColor("back", new Color(0, 0, 0), 0.5f);
        Assert.All(node.Materials, m => Assert.Equal(Color.White, m.Color));
        node.SetLayerColor("front", new Color(0.5f, 0.25f, 1f, 0.1f), 1f);
        // The given alpha of 0.1 is not used; the materials stay at alpha 1.
        Assert.All(node.Materials, m => Assert.Equal(new Color(0.5f, 0.25f, 1f, 1f), m.Color));
        // A saturation of 1 is the neutral value and leaves the keyword off; 0.4 turns it on and
        // is passed to each material.
        Assert.False(node.SaturationOn);
        node.SetLayerColor("front", new Color(1, 1, 1), 0.4f);
        Assert.All(node.Materials, m => Assert.True(m.IsKeywordEnabled("SATURATION") && m.GetFloat("_Saturation") == 0.4f));
    }

    [Fact]
    public void The_hit_test_is_the_world_box_of_the_drawn_skeleton_and_nothing_while_hidden()
    {
        using var h = MakeWithKeeper();
        // The group's offset moves the skeleton away from the world origin, so bounds left in
        // local coordinates would miss the expected ranges.
        h.Show(SceneHarness.Group("g", 100, 50, 1, Keeper()));
        var node = h.Node<SpineNode.Node>("o", "k");
        Assert.True(node.TryGetBounds(out var b));
        // The keeper stands on its root: feet at 10, the top of the head near 320, about 90 to each side.
        var root = node.SkeletonObject!.Transform.Position;
        Assert.InRange(b.Min.Y - root.Y, 5, 15);
        Assert.InRange(b.Max.Y - root.Y, 300, 340);
        Assert.InRange(b.Max.X - root.X, 60, 120);
        // A point 200 above the root lies within the body. Adding 300 gives 500, above the top
        // near 320, and 200 sideways is beyond the half width of about 90.
        var inside = new Vector2(root.X, root.Y + 200);
        Assert.True(node.HitTest(inside));
        Assert.False(node.HitTest(inside + new Vector2(0, 300)));
        Assert.False(node.HitTest(inside + new Vector2(200, 0)));
        node.SetVisible(false);
        Assert.False(node.TryGetBounds(out _));
        Assert.False(node.HitTest(inside));
    }

    [Theory]
    [InlineData("spine/keeper.json", null, "spine skeleton spine/keeper.json: not found")]
    [InlineData("spine/keeper.atlas", "", "spine atlas spine/keeper.atlas: not found")]
    [InlineData("spine/keeper.json", """{ "bones": [ { "name": "root", "parent": "x" } ] }""", "spine/keeper.json: $.bones[0].parent")]
    [InlineData("spine/keeper.atlas", "keeper.png\nsize: 512,256\nhead_day\n  rotate: 45\n", "spine/keeper.atlas: line 4 (rotate)")]
    [InlineData("path", "", null)]
    public void A_missing_or_broken_file_leaves_the_node_out_with_a_log_naming_file_and_field(string what, string? content, string? logged)
    {
        using var h = MakeWithKeeper();
        var d = Keeper();
        if (what == "path")
            d.path = content;
        else if (content is null)
            h.Story.Provider.Files.Remove(what);
        else
            h.Story.Provider.Files[what] = Encoding.UTF8.GetBytes(content);
        // The box is a sibling that must still be built: a failed skeleton drops only its own
        // node, not the group.
        h.Show(SceneHarness.Group("g", children: [d, SceneHarness.Box("b")]));
        Assert.NotNull(h.Object("o").root.FindNode("b"));
        Assert.Null(h.Object("o").root.FindNode("k"));
        if (logged is not null)
            Assert.Contains(logged, Logged(h));
    }

    [Fact]
    public void A_region_the_atlas_lacks_skips_that_attachment_and_keeps_the_skeleton()
    {
        using var h = MakeWithKeeper();
        // Renames the region in the atlas while the skeleton file goes on asking for "lantern".
        // The newline in the pattern limits the change to a name that ends its line.
        var atlas = File.ReadAllText(Path.Combine(SampleKeeper.Folder, "keeper.atlas")).Replace("lantern\n", "lamp\n");
        h.Story.Provider.Files["spine/keeper.atlas"] = Encoding.UTF8.GetBytes(atlas);
        h.Show(Keeper());
        var node = h.Node<SpineNode.Node>("o", "k");
        Assert.Null(node.Animation!.Skeleton.FindSlot("lantern")!.Attachment);
        Assert.Contains("spine/keeper.json: $.skins[0].attachments.lantern.lantern.path: region 'lantern' is not in the atlas", Logged(h));
    }

    [Fact]
    public void Unloading_destroys_the_page_textures_also_of_an_asset_that_arrives_after_the_unload()
    {
        using var h = MakeWithKeeper();
        var loader = new SpineNode.LoadableData();
        // The loader is used here without a node, so the shader and the provider it reads from
        // static members are set before the first Load.
        SpineNode.LoadableData.shader = Quillon.Platform.Rendering.Shader.Find(BuiltinShaders.Sprite);
        ResourcesProvider.provider = h.Story.Provider;
        var done = 0;
        loader.Load(["spine/keeper.json", "spine/keeper.atlas"], () => done++);
        // Taken before Unload, which clears the value and with it the way to reach the texture.
        var texture = loader.value!.AtlasAssets[0].Textures[0];
        loader.Unload();
        Assert.True(texture.IsDestroyed);
        Assert.Null(loader.value);

        // Requests now wait until released, which lets Unload run while the load is still under
        // way.
        h.Story.Provider.Hold = true;
        loader.Load(["spine/keeper.json", "spine/keeper.atlas"], () => done++);
        loader.Unload();
        h.Story.Provider.Release();
        h.Story.Provider.Release();
        h.Story.Provider.Release();
        // One callback per load: the abandoned load still reports completion, but its late result
        // is not stored.
        Assert.Equal(2, done);
        Assert.Null(loader.value);
    }

    [Fact]
    public void Skin_and_animation_nodes_act_on_the_skeleton_they_name_each_time_they_are_shown()
    {
        using var h = MakeWithKeeper();
        // The unknown skin makes each attempt visible, since every try to apply it writes one log
        // line.
        var skin = new SpineSkinNode.Description { id = "s", spineID = "k", skin = "ghost" };
        var loopOn = new AnimationNode.Description { id = "a", targetID = "k", animation = "idle", track = 1, speed = 2, mix = 0.5f };
        var once = new AnimationNode.Description { id = "w", targetID = "k", animation = "wave", track = 2, loop = false };
        // Targets the box, which is no skeleton, so track 3 must stay empty.
        var stray = new AnimationNode.Description { id = "x", targetID = "b", animation = "wave", track = 3 };
        h.Show(SceneHarness.Group("g", children: [Keeper(), SceneHarness.Box("b"), skin, loopOn, once, stray]));
        var node = h.Node<SpineNode.Node>("o", "k");
        var state = node.Animation!.AnimationState;

        int SkinLogs() => h.Story.Logs.Lines.Count(l => l.Message.StartsWith("Unable to set spine skin ghost", StringComparison.Ordinal));
        var skinNode = h.Node<SpineSkinNode.Node>("o", "s");
        Assert.Equal(1, SkinLogs());
        // Showing a node that is already visible is no change and does not apply the skin again.
        // Hiding and then showing it does, which raises the count from 1 to 2.
        skinNode.SetVisible(true);
        Assert.Equal(1, SkinLogs());
        skinNode.SetVisible(false);
        skinNode.SetVisible(true);
        Assert.Equal(2, SkinLogs());

        var idle = state.GetCurrent(1)!;
        Assert.Equal((2f, 0.5f, true), (idle.TimeScale, idle.MixDuration, idle.Loop));
        var wave = state.GetCurrent(2)!;
        Assert.Null(state.GetCurrent(3));
        h.Step(3);
        var loopNode = h.Node<AnimationNode.Node>("o", "a");
        var onceNode = h.Node<AnimationNode.Node>("o", "w");
        loopNode.SetVisible(false);
        onceNode.SetVisible(false);
        loopNode.SetVisible(true);
        onceNode.SetVisible(true);
        // Showing the nodes again replays both animations. The looping one is already on its track
        // and keeps its entry and time, while the one-shot is replaced and starts over.
        Assert.Same(idle, state.GetCurrent(1));
        Assert.True(idle.TrackTime > 0.1f);
        Assert.NotSame(wave, state.GetCurrent(2));
    }

    [Fact]
    public void The_street_keeper_of_the_sample_reads_the_older_file_and_waves_by_night()
    {
        using var h = MakeWithKeeper();
        // Names no skin of its own, so the "night" skin found below can only come from the skin
        // node.
        var keeper = new SpineNode.Description { id = "k", path = "spine/keeper-3.8.json", atlasPath = "spine/keeper-3.8.atlas", layer = "front", animation = "idle" };
        var skin = new SpineSkinNode.Description { id = "s", spineID = "k", skin = "night" };
        var wave = new AnimationNode.Description { id = "w", targetID = "k", animation = "wave", track = 1, speed = 0.8f, mix = 0.2f };
        h.Show(SceneHarness.Group("g", 130, 380, 0.9f, keeper, skin, wave));
        var node = h.Node<SpineNode.Node>("o", "k");
        h.Step(10);
        Assert.Equal("night", node.Animation!.Skeleton.Skin!.Name);
        Assert.Equal("coat_night", ((MeshAttachment)node.Animation.Skeleton.FindSlot("body")!.Attachment!).Path);
        Assert.True(node.Animation.AnimationState.GetCurrent(1) is { Animation.Name: "wave", Loop: true, TimeScale: 0.8f });
        // The wave runs on track 1 beside the skeleton's own idle; CurrentEntry reports the idle
        // animation and not the wave.
        Assert.Equal("idle", node.CurrentEntry!.Animation.Name);
        // The older file format must load without a single warning, not merely without failing.
        Assert.DoesNotContain(h.Story.Logs.Lines, l => l.Level >= Quillon.Platform.LogLevel.Warning);
    }

    [Fact]
    public void The_three_records_are_stored_under_their_full_names_and_keep_their_defaults()
    {
        // Records are looked up by these strings, in which "+" joins a nested type to its outer
        // type. Renaming or moving a class changes its string.
        foreach (var (type, name) in new (Type, string)[]
        {
            (typeof(SpineNode.Description), "Quillon.Player.Scene2DNodes.SpineNode+Description"),
            (typeof(SpineSkinNode.Description), "Quillon.Player.Scene2DNodes.SpineSkinNode+Description"),
            (typeof(AnimationNode.Description), "Quillon.Player.Scene2DNodes.AnimationNode+Description"),
        })
        {
            Assert.True(BinaryTypeRegistry.TryGetType(name, out var found), name);
            Assert.Equal(type, found);
        }
        // Serialized and read back through the base type, so the concrete type has to come from
        // the stored data. Fields not set here return with their defaults: weight 1, speed 1, mix
        // 0 and looping on.
        var back = Assert.IsType<AnimationNode.Description>(BinarySerializer.Deserialize<Scene2D.NodeDescription>(
            BinarySerializer.Serialize(new AnimationNode.Description { id = "a", targetID = "k", animation = "idle", track = 2 })));
        Assert.Equal(("k", "idle", 2, 1f, 1f, 0f, true), (back.targetID, back.animation, back.track, back.weight, back.speed, back.mix, back.loop));
    }
}
