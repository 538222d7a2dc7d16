/*
 * Covers replacing scene descriptions while a story plays, and the path from canvas to window,
 * texture and input. UpdateDescriptions compares new descriptions with the old: where only anchors
 * differ the existing nodes are altered in place, otherwise the affected object's nodes are
 * rebuilt. The view tests read the backend's recorded draws to see which target was drawn and with
 * what rectangle, then send taps through OnInput in window pixels. The last test reads and writes
 * nodes through the static Scene2D calls, by object id.
 */
using System.Numerics;
using Quillon.Platform.Rendering;
using Quillon.Player.Scene2DNodes;
using static Quillon.Player.Tests.Scene2DTests.SceneHarness;
using static Quillon.Player.Tests.StoryEngine.Script;

namespace Quillon.Player.Tests.Scene2DTests;

public class LiveUpdateAndViewTests
{
    /// <summary>
    /// Gives two top-level descriptions, hero first and prop second. Later tests rely on that order
    /// when they pass element 0 alone; the parameters change either the anchor or the leaf.
    /// </summary>
    private static Scene2D.NodeDescription[] Scene(float anchorX, float boxWidth = 10) =>
    [
        Group("hero", 0, 0, 1, Anchor("head", "front", anchorX, 5), Box("body", "front", boxWidth)),
        Box("prop"),
    ];

    [Fact]
    public void Changing_only_an_anchor_moves_the_same_node_without_pausing_the_engine()
    {
        using var h = new SceneHarness();
        h.Install(Scene(10));
        // The wait keeps the state running, so the later IsPlaying check has something to observe.
        h.Start(State("S", Add("a", "o", "hero"), Add("b", "p", "prop"), Wait("w", 5)));
        var anchor = (AnchorNode.Node)h.Object("o").root.FindNode("head")!;
        var body = h.Box("o", "body");
        var created = h.Boxes.Created.Count;

        var done = 0;
        // Starts as true so that a callback that never runs fails the check below.
        var pausedDuring = true;
        Scene2D.UpdateDescriptions(Scene(42), () =>
        {
            done++;
            pausedDuring = Engine.IsPaused();
        });

        // The callback has already run once by the time UpdateDescriptions returns.
        Assert.Equal(1, done);
        Assert.False(pausedDuring);
        Assert.Same(anchor, h.Object("o").root.FindNode("head"));
        Assert.Equal(42, anchor.X);
        Assert.Same(body, h.Box("o", "body"));
        // An unchanged count shows that no box was built, not even one that was thrown away.
        Assert.Equal(created, h.Boxes.Created.Count);
        Assert.True(Engine.IsPlaying());
    }

    [Fact]
    public void A_changed_leaf_rebuilds_its_object_only_and_a_vanished_description_changes_nothing()
    {
        using var h = new SceneHarness();
        h.Install(Scene(10));
        h.Start(State("S", Add("a", "o", "hero"), Add("b", "p", "prop"), Wait("w", 5)));
        var body = h.Box("o", "body");
        var prop = h.Box("p", "prop");

        var done = 0;
        // Prop is left out of the new list. Its object must survive as it was, while hero's wider
        // box forces a rebuild.
        Scene2D.UpdateDescriptions([Scene(10, boxWidth: 30)[0]], () => done++);

        Assert.Equal(1, done);
        Assert.True(body.Destroyed);
        // The old reference now points to a destroyed node, so the box has to be looked up again.
        var rebuilt = h.Box("o", "body");
        Assert.NotSame(body, rebuilt);
        Assert.Equal(30, rebuilt.Renderer.LocalBounds.Size.X);
        Assert.True(h.Object("o").Visible);
        // The rebuilt leaf must also get its depth back, and the object must still be visible,
        // without the story adding it again.
        Assert.Equal(0f, rebuilt.Depth);
        Assert.Same(prop, h.Box("p", "prop"));
        Assert.False(prop.Destroyed);
        Assert.True(Engine.IsPlaying());

        // The same description a second time rebuilds nothing, yet the callback still runs.
        Scene2D.UpdateDescriptions([Scene(10, boxWidth: 30)[0]], () => done++);
        Assert.Equal(2, done);
        Assert.Same(rebuilt, h.Box("o", "body"));
    }

    /// <summary>
    /// Each row holds a label, the new description and whether it can be applied in place. All are
    /// compared with a "mood" node that has an anchor under "a" and a box under "b".
    /// </summary>
    public static TheoryData<string, Scene2D.NodeDescription, bool> VariantChanges()
    {
        static VariantsNode.Description Variants(string name, params (string Key, Scene2D.NodeDescription Child)[] values) =>
            new() { id = "v", name = name, values = values.ToDictionary(v => v.Key, v => v.Child, StringComparer.Ordinal) };
        // Moving the anchor from x 1 to 9 is allowed. Changing the variable, the set of keys, a
        // leaf or the node type is refused.
        return new()
        {
            { "an anchor of a variant moved", Variants("mood", ("a", Anchor("head", "front", 9, 5)), ("b", Box("body"))), true },
            { "nothing changed", Variants("mood", ("a", Anchor("head", "front", 1, 5)), ("b", Box("body"))), true },
            { "another variable", Variants("weather", ("a", Anchor("head", "front", 1, 5)), ("b", Box("body"))), false },
            { "a key renamed", Variants("mood", ("a", Anchor("head", "front", 1, 5)), ("c", Box("body"))), false },
            { "a variant fewer", Variants("mood", ("a", Anchor("head", "front", 1, 5))), false },
            { "a leaf of a variant changed", Variants("mood", ("a", Anchor("head", "front", 1, 5)), ("b", Box("body", "front", 30))), false },
            { "a group in place of the variants", Group("v", 0, 0, 1), false },
        };
    }

    [Theory]
    [MemberData(nameof(VariantChanges))]
    public void Variants_update_in_place_when_only_their_children_can(string what, Scene2D.NodeDescription next, bool inPlace)
    {
        var old = new VariantsNode.Description
        {
            id = "v", name = "mood",
            values = new(StringComparer.Ordinal) { ["a"] = Anchor("head", "front", 1, 5), ["b"] = Box("body") },
        };
        // With null as the first argument the answer rests on the two descriptions alone; the
        // label names the failing row.
        Assert.True(inPlace == Scene2D.PartialUpdate(null, old, next), what);
    }

    /// <summary>
    /// The 540 by 960 canvas keeps its shape and is centred. A 1080 wide window leaves (1080 - 540)
    /// / 2 = 270 on each side; a 1200 high one leaves 120 above and below.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1080, 960, 270, 0, 540, 960)]
    [InlineData(540, 1200, 0, 120, 540, 960)]
    public void A_window_of_another_shape_shows_the_whole_canvas_between_bars(int sw, int sh, float x, float y, float w, float hgt)
    {
        using var h = new SceneHarness(screenWidth: sw, screenHeight: sh);
        h.Install(Box("b", "front", 540, 960));
        // The object has to be clickable, since the taps at the end expect a hit on it.
        h.Start(State("S", Add("a", "o", "b"), new Commands.Scene2D.SetObjectClickable { objectID = "o", nextID = "none" }.At(0)));
        h.Step();

        var draws = h.Story.Host.Backend.Draws;
        var letterboxed = w != sw || hgt != sh;
        // A window of the canvas's shape is drawn to directly. Otherwise the scene goes to an
        // intermediate target first, and one further draw puts that between the bars.
        var picture = draws.Single(d => d.Target == (letterboxed ? "scene view" : "window"));
        Assert.Equal(new Rect(0, 0, 540, 960), picture.PixelRect);
        if (letterboxed)
        {
            var shown = draws.Single(d => d.Target == "window").PixelRect;
            Assert.Equal([x, y, w, hgt], new[] { shown.X, shown.Y, shown.Width, shown.Height }.Select(v => MathF.Round(v, 2)));
        }

        // A tap in a bar misses; one just inside the canvas's bottom-left corner hits.
        if (x > 0)
            Assert.False(h.Scene.OnInput((int)x - 5, (int)y + 10, sw, sh));
        // For the 1200 high window this taps (10, 115), 5 pixels below the canvas's edge at 120.
        if (y > 0)
            Assert.False(h.Scene.OnInput((int)x + 10, (int)y - 5, sw, sh));
        Assert.True(h.Scene.OnInput((int)x + 2, (int)y + 2, sw, sh));
    }

    [Fact]
    public void Render_to_texture_draws_the_scene_into_the_target_and_keeps_the_layer_fit()
    {
        using var h = new SceneHarness(canvasWidth: 100, canvasHeight: 200, screenWidth: 100, screenHeight: 200);
        h.Install(Box("b", "front", 100, 200));
        h.Start(State("S", Add("a", "o", "b")));
        // Noted before the capture, because the 50 by 100 target is half the canvas size and must
        // not cause the layers to be fitted anew.
        var fit = h.Scene.Layers[1].root.LocalPosition;
        var target = new RenderTexture(50, 100) { Name = "capture" };

        h.Scene.RenderToTexture(target);

        var draw = h.Story.Host.Backend.Draws.Single(d => d.Target == "capture");
        Assert.Equal(new Rect(0, 0, 50, 100), draw.PixelRect);
        // The camera must let go of the target afterwards, or later frames would go into the
        // texture instead of the window.
        Assert.Null(h.Scene.SceneRenderCamera.TargetTexture);
        Assert.Equal(fit, h.Scene.Layers[1].root.LocalPosition);
    }

    [Fact]
    public void Node_transforms_and_properties_reach_objects_by_id()
    {
        using var h = new SceneHarness(canvasWidth: 200, canvasHeight: 100);
        h.Install(Box("b"));
        h.Start(State("S", Add("a", "o", "b"), new Commands.Scene2D.MoveObjectXY { objectID = "o", x = 50, y = 25, scale = 2 }.At(0)));

        Assert.True(Scene2D.GetNodeTransform("o", out var p, out var s, true));
        // The last argument asks for fractions of the canvas: 50 / 200 and 25 / 100 both give
        // 0.25. Scale is not divided.
        Assert.Equal((new Vector2(0.25f, 0.25f), 2f), (p, s));
        Assert.False(Scene2D.GetNodeTransform("nope", out p, out s, false));
        // An unknown id still sets the out values, to position zero and scale 1.
        Assert.Equal((Vector2.Zero, 1f), (p, s));
        // With canvas height 0 no fraction can be formed, so the same call returns the plain
        // canvas position (50, 25).
        Scene2D.SetScreenSize(200, 0);
        Assert.True(Scene2D.GetNodeTransform("o", out p, out _, true));
        Assert.Equal(new Vector2(50, 25), p);

        Assert.False(Scene2D.SetNodeProperty("nope", "expression", "smile"));
        Assert.True(Scene2D.SetNodeProperty("o", "expression", "smile"));
        Assert.Equal("vars expression=smile", h.Box("o", "b").Calls[^1]);
    }
}
