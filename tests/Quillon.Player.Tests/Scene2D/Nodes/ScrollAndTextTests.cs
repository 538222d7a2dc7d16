/*
 * Checks how scrolling image nodes and text nodes turn their descriptions into material values,
 * text meshes and bounds. Each test makes a harness with Make, shows descriptions built by Scroll
 * or Text (or installs them and starts a scripted state), then fetches the live node by object id
 * and node id and reads what it produced. Descriptions passed to Show are found under object "o".
 * A harness is local to its test and disposed with it, so scene state does not carry over.
 */
using System.Numerics;
using Quillon.Platform.Rendering;
using Quillon.Platform.Text;
using Quillon.Player.Scene2DNodes;
using static Quillon.Player.Tests.Scene2DTests.NodeScene;
using static Quillon.Player.Tests.StoryEngine.Script;
using S = Quillon.Player.Commands.Scene2D;

namespace Quillon.Player.Tests.Scene2DTests;

public class ScrollAndTextTests
{
    /// <summary>
    /// Speeds and perspective default to 0 and scales to 1, so a test names only the value it
    /// studies. The Multiply blend mode is what the BLEND_MULTIPLY keyword check relies on.
    /// </summary>
    private static ImageScrollNode.Description Scroll(string id, float speedx = 0, float speedy = 0, float perspx = 0, float perspy = 0, float scalex = 1, float scaley = 1) =>
        new() { id = id, layer = "front", w = 10, h = 10, speedx = speedx, speedy = speedy, perspx = perspx, perspy = perspy, scalex = scalex, scaley = scaley, blendMode = ImageNode.BlendMode.Multiply };

    /// <summary>
    /// A scale closer to zero than 0.001 is pushed out to 0.001 with its sign kept: 0 gives 0.001
    /// and -0.0005 gives -0.001, while -3 passes unchanged. Each perspective axis lowers one
    /// component of the vector from 1 by its magnitude, and the sign picks which: x = 0.25 makes W
    /// 0.75, x = -0.25 makes Y 0.75, y = 0.5 makes Z 0.5 and y = -0.5 makes X 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, -0.0005f, 0.25f, 0f, 0.001f, -0.001f, 1f, 1f, 1f, 0.75f)]
    [InlineData(2f, 0.5f, -0.25f, 0.5f, 2f, 0.5f, 1f, 0.75f, 0.5f, 1f)]
    [InlineData(-3f, 0.0009f, 0f, -0.5f, -3f, 0.001f, 0.5f, 1f, 1f, 1f)]
    public void Scroll_scales_never_reach_zero_and_the_perspective_narrows_one_edge(float scalex, float scaley, float perspx, float perspy,
        float sx, float sy, float p0, float p1, float p2, float p3)
    {
        using var h = Make();
        h.Show(Scroll("s", perspx: perspx, perspy: perspy, scalex: scalex, scaley: scaley));
        var scroll = h.Node<ImageScrollNode.Node>("o", "s");
        var m = Assert.Single(scroll.Materials);
        Assert.Equal("Scene2D/ImageScroll", m.Shader.Name);
        Assert.True(m.IsKeywordEnabled("BLEND_MULTIPLY"));
        Assert.Equal(new Vector4(sx, sy, 0, 0), m.GetVector("_Scale"));
        Assert.Equal(new Vector4(p0, p1, p2, p3), m.GetVector("_Perspective"));
    }

    [Fact]
    public void The_scroll_offset_wraps_into_0_to_1_either_way_and_keeps_counting_while_hidden()
    {
        using var h = Make();
        h.Show(Scroll("s", speedx: -0.25f, speedy: 1.5f));
        var root = h.Object("o").root;
        var scroll = h.Node<ImageScrollNode.Node>("o", "s");
        // the wrapped image is not a child of the group: the scroll stands in its place
        Assert.DoesNotContain(root.Children, c => c is ImageNode.Node);
        Assert.Contains(scroll, root.Children);

        var start = scroll.Materials[0].GetVector("_Offset");
        // Hidden before the update, so a scroll that stopped counting while invisible would fail
        // the offset checks below.
        scroll.SetVisible(false);
        scroll.Update(1f);
        var after = scroll.Materials[0].GetVector("_Offset");
        Assert.False(scroll.Image.ImageObject!.ActiveSelf);
        Assert.InRange(after.X, 0f, 1f);
        Assert.InRange(after.Y, 0f, 1f);
        // From a start of (0, 0), one second gives -0.25, which wraps to 0.75, and 1.5, which
        // wraps to 0.5. Frac uses Floor because a plain remainder would leave the negative value
        // negative.
        Assert.Equal(Frac(Frac(start.X) + -0.25f), after.X, 2);
        Assert.Equal(Frac(Frac(start.Y) + 1.5f), after.Y, 2);

        var image = scroll.Image.ImageObject!;
        // The image is outside the group's children, so the scroll has to take it down itself. On
        // leaving the state it may only be inactive at first, but one step later it must be
        // destroyed.
        h.Start(State("S2"));
        Assert.True(image.IsDestroyed || !image.ActiveInHierarchy);
        h.Step();
        Assert.True(image.IsDestroyed);

        static float Frac(float v) => v - MathF.Floor(v);
    }

    private static TextNode.Description Text(string id, string? text = "hi", int fontSize = 16, string? variable = null,
        TextNode.TextAlignment alignment = TextNode.TextAlignment.Center) =>
        new() { id = id, text = text, fontSize = fontSize, layer = "front", variable = variable, alignment = alignment };

    [Fact]
    public void A_text_defaults_to_black_centred_at_twice_its_size_and_a_non_positive_size_builds_nothing()
    {
        using var h = Make();
        // The cast value 7 matches no named alignment used here and exercises the fallback anchor,
        // UpperLeft.
        h.Show(Scene2DTests.SceneHarness.Group("g", 5, 5, 1, Text("t"), Text("zero", fontSize: 0), Text("neg", fontSize: -3),
            Text("l", alignment: TextNode.TextAlignment.Left), Text("r", alignment: TextNode.TextAlignment.Right),
            Text("other", alignment: (TextNode.TextAlignment)7)));
        var root = h.Object("o").root;
        Assert.Null(root.FindNode("zero"));
        Assert.Null(root.FindNode("neg"));
        var mesh = h.Node<TextNode.Node>("o", "t").Mesh!;
        // The description's size of 16 becomes a mesh font size of 32.
        Assert.Equal(("hi", 32, TextAnchor.MiddleCenter), (mesh.Text, mesh.FontSize, mesh.Anchor));
        Assert.Equal(Color.Black, mesh.Color);
        Assert.Equal(TextAnchor.MiddleLeft, h.Node<TextNode.Node>("o", "l").Mesh!.Anchor);
        Assert.Equal(TextAnchor.MiddleRight, h.Node<TextNode.Node>("o", "r").Mesh!.Anchor);
        Assert.Equal(TextAnchor.UpperLeft, h.Node<TextNode.Node>("o", "other").Mesh!.Anchor);
        // placed by its group: no position of its own
        Assert.Equal(Vector3.Zero, mesh.Transform.LocalPosition with { Z = 0 });
    }

    [Fact]
    public void The_text_size_on_screen_does_not_depend_on_the_canvas_fit()
    {
        // Returns the text height as a fraction of the visible height; an orthographic camera
        // shows twice its size from bottom to top. Comparing fractions cancels the world scale,
        // which may differ between canvases.
        float ScreenHeight(int canvasHeight)
        {
            using var h = Make(canvasWidth: canvasHeight / 2, canvasHeight: canvasHeight);
            h.Show(Text("t"));
            var node = h.Node<TextNode.Node>("o", "t");
            Assert.True(node.TryGetBounds(out var b));
            return b.Size.Y / (2 * h.Scene.MainCamera.OrthographicSize);
        }
        var small = ScreenHeight(480);
        Assert.Equal(small, ScreenHeight(1920), 4);
        Assert.InRange(small, 0.02f, 0.2f);
    }

    [Fact]
    public void A_variable_text_follows_its_variable_and_is_empty_without_it()
    {
        using var h = Make();
        h.Install(Text("t", "fixed", variable: "name"), Text("plain", "fixed"));
        h.Start(State("S",
            Scene2DTests.SceneHarness.Add("a", "o", "t"), Scene2DTests.SceneHarness.Add("b", "p", "plain"),
            new S.SetObjectVars { objectID = "o", variables = new() { ["name"] = "Aoi" } }.At(0.5f, "v"),
            new S.SetObjectVars { objectID = "p", variables = new() { ["name"] = "Aoi" } }.At(0.5f, "w")));
        // Until the variable is set, the text is empty and does not fall back to "fixed".
        Assert.Equal("", h.Node<TextNode.Node>("o", "t").Mesh!.Text);
        h.Step(6);
        Assert.Equal("Aoi", h.Node<TextNode.Node>("o", "t").Mesh!.Text);
        // Object "p" received the same variable, but its text names none, so it keeps its literal.
        Assert.Equal("fixed", h.Node<TextNode.Node>("p", "plain").Mesh!.Text);
    }

    [Fact]
    public void Recolouring_a_text_takes_the_alpha_of_the_colour_given()
    {
        using var h = Make();
        var d = Text("t");
        (d.r, d.g, d.b, d.a) = (1, 0.5f, 0, 0.2f);
        h.Show(d);
        var node = h.Node<TextNode.Node>("o", "t");
        node.SetLayerColor("front", new Color(1, 1, 1, 0.5f), 1);
        // The alpha is replaced, not multiplied: 0.2 with 0.5 gives 0.5, where a product would
        // give 0.1.
        Assert.Equal(new Color(1, 0.5f, 0, 0.5f), node.Mesh!.Color);
        // The text sits on "front", so a colour for another layer must leave it alone.
        node.SetLayerColor("back", Color.Black, 1);
        Assert.Equal(new Color(1, 0.5f, 0, 0.5f), node.Mesh!.Color);
        Assert.Null(node.GetLayers());
        Assert.True(node.TryGetBounds(out var b));
        Assert.True(node.HitTest(new Vector2(b.Center.X, b.Center.Y)));
        Assert.False(node.HitTest(new Vector2(b.Max.X + 1, b.Center.Y)));
        node.SetVisible(false);
        Assert.False(node.TryGetBounds(out _));
        // Uses the centre measured while visible, a point that was a hit before hiding.
        Assert.False(node.HitTest(new Vector2(b.Center.X, b.Center.Y)));
    }
}
