/*
 * Tests the building blocks under the scene: the registry from description type to creator, the
 * interning of ids, collecting and building from description trees, and helpers for colour, hit
 * testing and quads. Collecting and building walk the same tree, and both skip a description that
 * has no creator. Building again on the same root reuses the nodes that are already there. The
 * intern table and the registry are static, so they outlive a single node, and the interning test
 * clears the table before it counts.
 */
using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.Rendering;
using Quillon.Player.Resources;
using Quillon.Player.Scene2DNodes;
using static Quillon.Player.Tests.Scene2DTests.SceneHarness;

namespace Quillon.Player.Tests.Scene2DTests;

public class NodeModelTests
{
    [Fact]
    public void The_first_registration_of_a_description_type_wins_and_only_its_owner_removes_it()
    {
        using var host = new HeadlessHost();
        var first = new SceneObject("a").AddComponent<TransformNode>();
        var second = new SceneObject("b").AddComponent<TransformNode>();
        var d = new TransformNode.Description();

        Assert.Same(first, Scene2D.GetCreator(d));
        // Disabling a creator that does not hold the registration must leave the holder in place.
        second.Enabled = false;
        Assert.Same(first, Scene2D.GetCreator(d));
        first.Enabled = false;
        // The second creator does not move up when the first leaves; it registers only when it is
        // enabled again.
        Assert.Null(Scene2D.GetCreator(d));
        second.Enabled = true;
        Assert.Same(second, Scene2D.GetCreator(d));
    }

    [Fact]
    public void Interning_gives_the_next_integer_only_when_asked_to_add()
    {
        // Ids are numbered from 0 in a static table, so the exact values below hold only after
        // clearing it.
        Scene2D.Node.ClearInternedIds();
        Assert.Equal(-1, Scene2D.Node.InternId(null, true));
        Assert.Equal(-1, Scene2D.Node.InternId("", true));
        // A lookup without adding returns -1 and stores nothing, which the count of 0 confirms.
        Assert.Equal(-1, Scene2D.Node.InternId("never", false));
        Assert.Equal(0, Scene2D.Node.InternedCount);
        Assert.Equal(0, Scene2D.Node.InternId("a", true));
        Assert.Equal(1, Scene2D.Node.InternId("b", true));
        Assert.Equal(0, Scene2D.Node.InternId("a", false));

        using var host = new HeadlessHost();
        var g = new TransformNode.Node("g", null);
        // Searching must not intern the name it searches for, or every failed lookup would make
        // the table grow.
        Assert.Null(g.FindNode("unseen"));
        Assert.Null(g.FindChild("unseen"));
        Assert.Equal(-1, Scene2D.Node.InternId("unseen", false));
        Assert.Same(g, g.FindNode("g"));
    }

    [Fact]
    public void Descriptions_without_a_node_type_contribute_nothing_below_them()
    {
        using var h = new SceneHarness();
        h.Boxes.Enabled = true;
        var unknown = new UnknownDescription { id = "unknown" };
        var tree = Group("top", children: [new Scene2D.MissingNodeDescription("missing"), unknown, Box("b1")]);
        var list = new ResourcesList();
        var ids = new HashSet<int>();
        ((BoxNode.Description)tree.children![2]).asset = "pic.png";

        Scene2D.CollectResources(list, ids, tree, new Dictionary<string, string>());

        Assert.Equal(["pic.png"], list.resources.Keys);
        // The two ids belong to top and b1. The descriptions without a creator are not even
        // interned, as the next checks show.
        Assert.Equal(2, ids.Count);
        Assert.Equal(-1, Scene2D.Node.InternId("missing", false));
        Assert.Equal(-1, Scene2D.Node.InternId("unknown", false));

        var root = new TransformNode.Node("root", null);
        Scene2D.BuildNode(list, tree, root, new Dictionary<string, string>());
        var top = Assert.IsType<TransformNode.Node>(Assert.Single(root.Children));
        // The two skipped descriptions leave no empty node behind; their sibling is built as
        // usual.
        Assert.Equal("b1", Assert.Single(top.Children).Id);
    }

    [Fact]
    public void Rebuilding_with_other_variables_hides_the_old_child_and_a_failing_create_spares_its_siblings()
    {
        using var h = new SceneHarness();
        // The variable with the node's own id selects the child, so "pick" = "x" builds x and
        // leaves y alone.
        var pick = new PickNode.Description { id = "pick" };
        pick.children.Add(Box("x"));
        pick.children.Add(Box("y"));
        var tree = Group("top", children: [pick, Box("bad"), Box("after")]);
        // Makes creation fail for one child placed between two others, to show that the failure
        // stays local.
        h.Boxes.Fails = d => d.id == "bad";
        // The root's name ends up in the log entry for the failed node, which is how the entry
        // tells which object was affected.
        var root = new TransformNode.Node("Object<o>", new TransformNode.Node("cam", null));
        var list = new ResourcesList();

        Scene2D.BuildNode(list, tree, root, new Dictionary<string, string> { ["pick"] = "x" });
        var x = (BoxNode.Node)root.FindNode("x")!;
        Assert.True(x.Object.ActiveSelf);
        Assert.NotNull(root.FindNode("after"));
        Assert.Null(root.FindNode("bad"));
        Assert.Contains(h.Story.Logs.Messages(LogLevel.Debug), l => l.Contains("'bad'") && l.Contains("Object<o>"));

        // Building again on the same root keeps x as a hidden node, so a return to it need not
        // create it anew.
        Scene2D.BuildNode(list, tree, root, new Dictionary<string, string> { ["pick"] = "y" });
        Assert.Same(x, root.FindNode("x"));
        Assert.False(x.Object.ActiveSelf);
        Assert.False(x.Destroyed);
        Assert.True(((BoxNode.Node)root.FindNode("y")!).Object.ActiveSelf);
        // Each box was created once: the second build reused after and added y alone.
        Assert.Equal(["x", "after", "y"], h.Boxes.Created);
    }

    /// <summary>
    /// In the third row red 1 gives grey 0.299, so half saturation yields 0.299 + 0.701 * 0.5 =
    /// 0.6495 for red and 0.1495 for green and blue. Its alpha goes from 0 to 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.2f, 0.4f, 0.6f, 0.5f)]
    [InlineData(0f, 0.3f, 0.6f, 0.9f, 0.2f)]
    [InlineData(0.5f, 1f, 0f, 0f, 0f)]
    public void Saturation_moves_the_colour_toward_its_luminance_grey_and_its_alpha_toward_opaque(float s, float r, float g, float b, float a)
    {
        var c = Scene2D.ApplySaturation(new Color(r, g, b, a), s);
        var grey = 0.299f * r + 0.587f * g + 0.114f * b;
        Assert.Equal(grey + (r - grey) * s, c.R, 5);
        Assert.Equal(grey + (g - grey) * s, c.G, 5);
        Assert.Equal(grey + (b - grey) * s, c.B, 5);
        Assert.Equal((a - 1) * s + 1, c.A, 5);
        if (s == 0)
        {
            Assert.Equal(c.R, c.G, 5);
            Assert.Equal(c.G, c.B, 5);
            Assert.Equal(1f, c.A);
        }
    }

    [Fact]
    public void Zero_size_rectangles_and_transforms_without_inverse_are_never_hit()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("o");
        var box = Bounds.FromMinMax(Vector3.Zero, new Vector3(10, 10, 0));
        Assert.True(Scene2D.HitsLocalRect(o.Transform, box, new Vector2(5, 5), out _));
        Assert.False(Scene2D.HitsLocalRect(o.Transform, box, new Vector2(11, 5), out _));
        // The point lies on the edge of a rectangle with no width. It has to miss even so.
        Assert.False(Scene2D.HitsLocalRect(o.Transform, Bounds.FromMinMax(Vector3.Zero, new Vector3(0, 10, 0)), new Vector2(0, 5), out _));
        // A zero scale has no inverse, so the point cannot be brought into local space; the NaN
        // scale below ends the same way.
        o.Transform.LocalScale = new Vector3(0, 1, 1);
        Assert.False(Scene2D.HitsLocalRect(o.Transform, box, new Vector2(0, 5), out _));
        o.Transform.LocalScale = new Vector3(float.NaN, 1, 1);
        Assert.False(Scene2D.HitsLocalRect(o.Transform, box, new Vector2(0, 5), out _));
    }

    [Fact]
    public void Quads_put_their_pivot_at_the_origin_and_map_the_texture_corner_to_corner()
    {
        var q = Mesh2D.CreateQuad(4, 2, Vector2.Zero, Vector2.Zero, Vector2.One);
        // Corners run bottom-left, bottom-right, top-left, top-right, and the texture coordinates
        // use the same order.
        Assert.Equal([new(0, 0, 0), new(4, 0, 0), new(0, 2, 0), new(4, 2, 0)], q.Vertices);
        Assert.Equal([new(0, 0), new(1, 0), new(0, 1), new(1, 1)], q.Uvs);
        // Both triangles share the edge from corner 1 to corner 2 and turn the same way, clockwise
        // with y up. Changing one index order alone would make them face opposite ways.
        Assert.Equal([0, 2, 1, 2, 3, 1], q.Triangles);

        var centred = Mesh2D.CreateQuad(4, 2, new Vector2(0.5f, 0.5f), new Vector2(0.25f, 0), new Vector2(0.75f, 0.5f));
        // The pivot is a fraction of the size: 0.5 of 4 by 2 shifts the first corner to (-2, -1).
        Assert.Equal(new Vector3(-2, -1, 0), centred.Vertices[0]);
        Assert.Equal(new Vector3(2, 1, 0), centred.Vertices[3]);
        Assert.Equal(new Vector2(0.75f, 0), centred.Uvs[1]);
        Assert.Equal(new Vector2(0.25f, 0.5f), centred.Uvs[2]);
    }

    /// <summary>
    /// No creator is registered for this type, so it stands for a description the scene cannot turn
    /// into a node.
    /// </summary>
    private sealed class UnknownDescription : Scene2D.NodeDescription
    {
    }
}
