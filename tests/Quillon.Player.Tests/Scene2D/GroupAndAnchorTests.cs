/*
 * Exercises group nodes and anchors in the 2D scene tree. A group holds its own position, scale,
 * rotation, flip and visibility, and writes them to one transform per layer, created on demand
 * under the parent's transform for that layer. The first two tests build bare nodes inside a
 * HeadlessHost, while the others install descriptions in a SceneHarness, start a state that adds
 * the object, and then look nodes up by id. Expected numbers follow from multiplying scales and
 * offsets down the tree.
 */
using System.Numerics;
using Quillon.Platform;
using Quillon.Player.Scene2DNodes;
using static Quillon.Player.Tests.Scene2DTests.SceneHarness;
using static Quillon.Player.Tests.StoryEngine.Script;

namespace Quillon.Player.Tests.Scene2DTests;

public class GroupAndAnchorTests
{
    [Fact]
    public void Layer_transforms_carry_the_group_values_and_flip_mirrors_the_x_scale()
    {
        using var host = new HeadlessHost();
        var top = new TransformNode.Node("top", null);
        var g = new TransformNode.Node("g", top) { X = 3, Y = 4, Scale = 2, Flip = true };
        g.Rotation = 30;

        // An empty layer name gives null rather than a transform, so callers have to handle a
        // missing result.
        Assert.Null(g.GetOrAdd(""));
        var t = g.GetOrAdd("front")!;
        Assert.Same(t, g.GetOrAdd("front"));
        // Asking the group for a layer also makes the parent's transform for it, and the new
        // object hangs under that one.
        Assert.Same(top.GetLayer("front")!.SceneObject, t.SceneObject.Parent);
        Assert.Equal(new Vector3(3, 4, 0), t.LocalPosition);
        // Flip negates only x: scale 2 becomes (-2, 2, 1), with z left at 1.
        Assert.Equal(new Vector3(-2, 2, 1), t.LocalScale);
        Assert.Equal(30, t.LocalRotation);
        g.Flip = false;
        Assert.Equal(new Vector3(2, 2, 1), t.LocalScale);

        g.SetVisible(false);
        Assert.False(t.SceneObject.ActiveSelf);
        // A layer first requested while the group is hidden must start inactive, or it would
        // appear inside a hidden group.
        var late = g.GetOrAdd("back")!;
        Assert.False(late.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Lookups_search_depth_first_and_prune_removes_what_is_not_kept()
    {
        using var host = new HeadlessHost();
        var root = new TransformNode.Node("root", null);
        var a = new TransformNode.Node("a", root);
        var a1 = new TransformNode.Node("a1", a);
        var a2 = new TransformNode.Node("a2", a);
        var b = new TransformNode.Node("b", root);
        a1.GetOrAdd("front");
        b.GetOrAdd("front");

        Assert.Same(a2, root.FindNode("a2"));
        // FindChild looks at direct children alone, so the grandchild that FindNode just reached
        // is not found.
        Assert.Null(root.FindChild("a2"));
        Assert.Same(b, root.FindChild("b"));

        // The set holds interned ids, not names; a1 and b are absent from it and go, at both
        // depths.
        root.Prune(new HashSet<int> { a.internedId, a2.internedId });
        Assert.Equal([a], root.Children);
        Assert.Equal([a2], a.Children);
        Assert.True(b.LayerTransforms.Count == 0 && a1.LayerTransforms.Count == 0);
        Assert.True(host.World.AllObjects().Where(o => o.Name is "a1" or "b").All(o => o.IsDestroyed));
    }

    [Fact]
    public void Groups_pass_updates_only_while_visible_and_report_layers_only_when_children_do()
    {
        using var h = new SceneHarness();
        h.Install(Group("g", children: [Box("b1", "front"), Box("b2", "back"), Box("b3", "front")]));
        h.Start(State("S", Add("a", "o", "g")));
        var group = (TransformNode.Node)h.Object("o").root.FindNode("g")!;
        var box = h.Box("o", "b1");

        // Three children name two layers; the repeat is dropped and first-seen order stays.
        Assert.Equal(["front", "back"], group.GetLayers());
        Assert.Null(new TransformNode.Node("empty", null).GetLayers());
        var other = new TransformNode.Node("other", null);
        _ = new TransformNode.Node("inner", other);
        // A child that reports no layers counts as nothing, so the result is null and not an empty
        // list.
        Assert.Null(other.GetLayers());

        box.Calls.Clear();
        h.Step();
        Assert.Contains("update", box.Calls);
        group.SetVisible(false);
        box.Calls.Clear();
        h.Step();
        Assert.DoesNotContain("update", box.Calls);
    }

    [Fact]
    public void An_anchor_without_its_layer_transform_is_not_built_and_leaves_no_child_behind()
    {
        using var h = new SceneHarness();
        h.Install(Group("g", children: [Anchor("none", ""), Anchor("unknown", "nowhere"), Anchor("ok", "front", 5, 6)]));
        h.Start(State("S", Add("a", "o", "g")));
        var group = (TransformNode.Node)h.Object("o").root.FindNode("g")!;

        var only = Assert.Single(group.Children);
        Assert.Equal("ok", only.Id);
        // The failed anchors add no layer transform to the group either.
        Assert.Equal(["front"], group.LayerTransforms.Keys);
    }

    [Fact]
    public void Anchors_report_world_place_and_a_positive_scale_through_flips_and_parallax()
    {
        using var h = new SceneHarness();
        h.Install([("back", 0.5f), ("front", 1f)], Group("g", 100, 0, 2, Anchor("a", "back", 10, 0, 1.5f)));
        h.Start(State("S", Add("a", "o", "g"), new Commands.Scene2D.FlipObject { objectID = "o" }.At(0)));
        var anchor = (AnchorNode.Node)h.Object("o").root.FindNode("a")!;

        // Group scale 2 times anchor scale 1.5 gives 3; the flip's negative sign must not leak
        // into it.
        Assert.Equal(3f, anchor.GetAnchorScale(), 4);
        var before = anchor.GetAnchorPosition();
        // Flipped object root: the group sits at x -100 and the anchor 20 further left (scaled by 2).
        Assert.Equal(-120 - 270, before.X, 3);

        h.Scene.SetCamera(new Vector2(100, 0), 1);
        // The back layer's camera transform moves half as far as the camera.
        Assert.Equal(before.X - 50, anchor.GetAnchorPosition().X, 3);
    }
}
