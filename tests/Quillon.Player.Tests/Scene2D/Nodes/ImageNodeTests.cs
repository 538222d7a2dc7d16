/*
 * Tests image nodes from description to material, sprite, hit test and removal. An image gets one
 * material for its main pass, and some blend modes add a second pass as a child object with a
 * material of its own. Both materials receive the layer's tint and saturation, so several tests
 * pick a two-pass mode to check them together. Pictures come from the harness's file provider,
 * which must be filled before Show builds the nodes. The last test calls the node type directly,
 * without a scene.
 */
using System.Numerics;
using Quillon.Platform.Rendering;
using Quillon.Player.Resources;
using Quillon.Player.Scene2DNodes;
using Quillon.Player.Tests.Resources.Images;
using static Quillon.Player.Tests.Scene2DTests.NodeScene;

namespace Quillon.Player.Tests.Scene2DTests;

public class ImageNodeTests
{
    /// <summary>
    /// The columns are keyword, source factor, destination factor and operation for the first pass,
    /// then the same four for the second. A null second keyword means there is no second pass, and
    /// the zeros after it are not read.
    /// </summary>
    [Theory]
    [InlineData(ImageNode.BlendMode.Normal, null, 5, 10, 0, null, 0, 0, 0)]
    [InlineData(ImageNode.BlendMode.Darken, "BLEND_DARKEN", 1, 1, 3, null, 0, 0, 0)]
    [InlineData(ImageNode.BlendMode.Multiply, "BLEND_MULTIPLY", 2, 10, 0, null, 0, 0, 0)]
    [InlineData(ImageNode.BlendMode.ColorBurn, "BLEND_COLOR_BURN", 1, 6, 0, null, 0, 0, 0)]
    [InlineData(ImageNode.BlendMode.LinearBurn, "BLEND_LINEAR_BURN", 1, 1, 0, null, 0, 0, 0)]
    [InlineData(ImageNode.BlendMode.Lighten, "BLEND_LIGHTEN", 1, 1, 4, null, 0, 0, 0)]
    [InlineData(ImageNode.BlendMode.Screen, "BLEND_MULTIPLY", 1, 6, 0, null, 0, 0, 0)]
    [InlineData(ImageNode.BlendMode.ColorDodge, "BLEND_COLOR_DODGE", 2, 0, 0, null, 0, 0, 0)]
    [InlineData(ImageNode.BlendMode.LinearDodge, null, 5, 1, 0, null, 0, 0, 0)]
    [InlineData(ImageNode.BlendMode.Overlay, "BLEND_OVERLAY", 2, 2, 0, "BLEND_OVERLAY2", 2, 0, 0)]
    [InlineData(ImageNode.BlendMode.SoftLight, "BLEND_SOFT_LIGHT", 2, 2, 0, "BLEND_SOFT_LIGHT2", 2, 0, 0)]
    [InlineData(ImageNode.BlendMode.HardLight, "BLEND_HARD_LIGHT", 1, 1, 0, "BLEND_HARD_LIGHT2", 2, 0, 0)]
    [InlineData(ImageNode.BlendMode.VividLight, "BLEND_VIVID_LIGHT", 2, 0, 0, "BLEND_VIVID_LIGHT2", 1, 6, 0)]
    [InlineData(ImageNode.BlendMode.LinearLight, "BLEND_LINEAR_LIGHT", 1, 1, 0, "BLEND_LINEAR_LIGHT2", 1, 1, 2)]
    public void Each_blend_mode_sets_its_keywords_factors_operation_and_second_pass(ImageNode.BlendMode mode,
        string? keyword, int src, int dst, int op, string? keyword2, int src2, int dst2, int op2)
    {
        using var h = Make();
        h.Show(Image("i", mode: mode));
        var image = h.Node<ImageNode.Node>("o", "i");
        var materials = image.GetMaterials();
        var first = materials[0];
        // Modes without a keyword must leave the list empty; they differ from one another in their
        // blend factors alone.
        Assert.Equal(keyword is null ? Array.Empty<string>() : [keyword], first.EnabledKeywords);
        Assert.Equal(new BlendState((BlendFactor)src, (BlendFactor)dst, (BlendOp)op), first.Blend);

        // The second pass is found by name: the node's id followed by "_add_blend".
        var pass = image.ImageObject!.FindChild("i_add_blend");
        if (keyword2 is null)
        {
            Assert.Null(pass);
            Assert.Single(materials);
            return;
        }
        Assert.NotNull(pass);
        Assert.Equal(2, materials.Count);
        Assert.Equal([keyword2], materials[1].EnabledKeywords);
        Assert.Equal(new BlendState((BlendFactor)src2, (BlendFactor)dst2, (BlendOp)op2), materials[1].Blend);
        // The small negative z puts the second pass just nearer than the first, so it is drawn
        // after it and blends on top.
        Assert.Equal(new Vector3(0, 0, -0.001f), pass.Transform.LocalPosition);
        // Ties the order of the material list to the objects: entry 1 belongs to the child.
        Assert.Same(materials[1], pass.GetComponent<SpriteRenderer>()!.Material);
    }

    [Fact]
    public void A_mode_outside_the_table_sets_nothing_and_leaves_the_shader_defaults()
    {
        using var h = Make();
        // The cast gives a value with no entry in the table. The image is still built, with a
        // single material.
        h.Show(Image("i", mode: (ImageNode.BlendMode)14));
        var m = Assert.Single(h.Node<ImageNode.Node>("o", "i").GetMaterials());
        Assert.Empty(m.EnabledKeywords);
        Assert.False(m.Properties.TryGetInt(Material.SrcBlendProperty, out _));
        Assert.False(m.Properties.TryGetInt(Material.BlendOpProperty, out _));
        // With no blend property stored on the material, Blend falls back to the shader's own
        // default.
        Assert.Equal(m.Shader.DefaultBlend, m.Blend);
    }

    [Fact]
    public void A_picture_spans_its_size_from_its_bottom_left_corner_with_one_texel_per_unit()
    {
        using var h = Make(canvasWidth: 100, canvasHeight: 100, screenWidth: 100, screenHeight: 100);
        // The file must be in place before Show, because a picture that cannot be found builds no
        // node.
        h.Story.Provider.Files["pic.png"] = ImageFixtures.Read("quad.png");
        h.Show(Scene2DTests.SceneHarness.Group("g", 10, 20, 1, Image("i", "pic.png", x: 5, y: 6, w: 32, h: 8)));
        var image = h.Node<ImageNode.Node>("o", "i");
        var o = image.ImageObject!;
        // One texel is one unit, so the size comes from scaling: a 16 by 16 texture needs 2 across
        // for 32 and 0.5 up for 8.
        Assert.Equal(new Vector3(2, 0.5f, 1), o.Transform.LocalScale);
        // The z is blanked out because it carries the draw depth, which this test is not about.
        Assert.Equal(new Vector3(5, 6, 0), o.Transform.LocalPosition with { Z = 0 });
        var sprite = o.GetComponent<SpriteRenderer>()!;
        Assert.Equal(new Color(1, 1, 1, 1), sprite.Color);
        // A zero pivot makes the node's position the picture's bottom-left corner.
        Assert.Equal(Vector2.Zero, sprite.Sprite!.Pivot);
        Assert.Equal(TextureWrapMode.Clamp, sprite.Sprite.Texture.WrapMode);
        Assert.True(image.TryGetBounds(out var b));
        // canvas units are world units here; the canvas's bottom-left is at world (-50, -50)
        Assert.Equal(new Vector3(-50 + 15, -50 + 26, 0) with { Z = b.Min.Z }, b.Min);
        Assert.Equal(new Vector3(32, 8, 0), b.Size with { Z = 0 });
        Assert.Equal(["front"], image.GetLayers());
    }

    [Fact]
    public void Layer_colour_tints_with_saturation_keeps_material_alpha_and_ignores_other_layers()
    {
        using var h = Make();
        // Overlay has two passes, so each check below covers both materials.
        var d = Image("i", mode: ImageNode.BlendMode.Overlay);
        (d.r, d.g, d.b) = (0.5f, 1f, 1f);
        h.Show(d);
        var image = h.Node<ImageNode.Node>("o", "i");
        var materials = image.GetMaterials();
        // Alpha is set by hand on the materials. Later colour changes must replace red, green and
        // blue and leave it at 0.25.
        foreach (var m in materials)
            m.Color = m.Color with { A = 0.25f };

        // The image lies in front, so a colour for back must not reach it.
        image.SetLayerColor("back", new Color(0, 0, 0), 0.5f);
        Assert.All(materials, m => Assert.Equal(new Color(0.5f, 1, 1, 0.25f), m.Color));

        // A saturation this close to 1 does not switch the shader keyword on, though the exact
        // value is still stored in the property. Red becomes 0.5 * 0.5 = 0.25.
        image.SetLayerColor("front", new Color(0.5f, 0.5f, 1f), 1.0005f);
        Assert.False(image.SaturationOn);
        Assert.All(materials, m => Assert.False(m.IsKeywordEnabled("SATURATION")));
        Assert.All(materials, m => Assert.Equal(0.25f, m.Color.A));
        Assert.Equal(0.25f, materials[0].Color.R, 3);
        Assert.Equal(1.0005f, materials[0].GetFloat("_Saturation"));

        // Just outside the tolerance around 1, so the keyword comes on: 1.0005 stays off and 1.002
        // does not.
        image.SetLayerColor("front", Color.White, 1.002f);
        Assert.All(materials, m => Assert.True(m.IsKeywordEnabled("SATURATION")));
        image.SetLayerColor("front", Color.White, 1f);
        // never switched off again; the property carries saturation 1
        Assert.All(materials, m => Assert.True(m.IsKeywordEnabled("SATURATION")));

        image.SetLayerColor("front", Color.White, 0f);
        // Saturation 0 leaves only the grey of the base colour (0.5, 1, 1), which is 0.1495 +
        // 0.701 = 0.8505 in every channel.
        var grey = 0.299f * 0.5f + 0.587f + 0.114f;
        Assert.Equal(grey, materials[0].Color.R, 4);
        Assert.Equal(grey, materials[0].Color.B, 4);
    }

    [Fact]
    public void A_tap_hits_only_where_the_picture_is_not_transparent()
    {
        using var h = Make(canvasWidth: 100, canvasHeight: 100, screenWidth: 100, screenHeight: 100);
        h.Story.Provider.Files["half.png"] = ImageFixtures.Read("half-clear.png");
        // 4 x 4 texels drawn 40 x 40 from the canvas's bottom-left corner, which sits at world (-50, -50)
        h.Show(Image("i", "half.png", w: 40, h: 40), Image("white", null, x: 60, w: 20, h: 20));
        var image = h.Node<ImageNode.Node>("o", "i");
        // Each texel covers 10 units. Taps at x 5 and 15 fall in the clear left half, x 25 and 35
        // in the opaque right half, and the last two points lie outside the picture.
        foreach (var (x, y, hit) in new[] { (5f, 5f, false), (15f, 35f, false), (25f, 5f, true), (35f, 35f, true), (45f, 20f, false), (25f, -2f, false) })
            Assert.True(hit == image.HitTest(new Vector2(-50 + x, -50 + y)), $"tap at {x},{y}");
    }

    [Fact]
    public void An_image_without_a_path_is_a_white_rectangle_hit_everywhere_inside()
    {
        using var h = Make(canvasWidth: 100, canvasHeight: 100, screenWidth: 100, screenHeight: 100);
        var d = Image("i", null, x: 10, y: 10, w: 20, h: 30);
        (d.r, d.g, d.b) = (1, 0, 0);
        h.Show(d);
        var image = h.Node<ImageNode.Node>("o", "i");
        // Without a path the shared white texture is used and stretched, so the description's
        // colour shows unchanged.
        Assert.Same(Texture2D.White, image.ImageObject!.GetComponent<SpriteRenderer>()!.Sprite!.Texture);
        Assert.Equal(new Color(1, 0, 0, 1), image.GetMaterials()[0].Color);
        // The rectangle runs from (10, 10) to (30, 40): (11, 39) is just inside, and (31, 20) is
        // one unit too far right.
        Assert.True(image.HitTest(new Vector2(-50 + 11, -50 + 39)));
        Assert.False(image.HitTest(new Vector2(-50 + 31, -50 + 20)));

        // Built directly from a description that names no layer; such a node reports null rather
        // than an empty list.
        var noLayer = new ImageNode.Node("x", h.Object("o").root, new Platform.SceneObject("x"), new ImageNode.Description());
        Assert.Null(noLayer.GetLayers());
    }

    [Fact]
    public void Missing_picture_or_layer_builds_nothing_and_destroy_removes_both_passes()
    {
        using var h = Make();
        // The first two children cannot be built, one for lack of its file and one for lack of its
        // layer, and the third must not suffer for it.
        h.Show(Scene2DTests.SceneHarness.Group("g", children:
            [Image("gone", "missing.png"), Image("nolayer", null, layer: "nowhere"), Image("i", mode: ImageNode.BlendMode.HardLight)]));
        var root = h.Object("o").root;
        Assert.Null(root.FindNode("gone"));
        Assert.Null(root.FindNode("nolayer"));
        var image = h.Node<ImageNode.Node>("o", "i");
        var o = image.ImageObject!;
        // Fetched before Destroy, since the node gives up its image object there and the child
        // could no longer be reached through it.
        var pass = o.FindChild("i_add_blend")!;
        image.Destroy();
        Assert.Null(image.ImageObject);
        // Removal may finish only with the next step, so until then an inactive object is accepted
        // as well.
        Assert.True(o.IsDestroyed || !o.ActiveInHierarchy);
        h.Step();
        Assert.True(o.IsDestroyed);
        Assert.True(pass.IsDestroyed);
    }

    [Fact]
    public void Replacing_the_shader_keeps_keywords_and_blending_but_not_colour()
    {
        using var h = Make();
        h.Show(Image("i", mode: ImageNode.BlendMode.LinearLight));
        var image = h.Node<ImageNode.Node>("o", "i");
        // Gives the materials a tint and a saturation, so that the checks below can show what is
        // not carried over.
        image.SetLayerColor("front", new Color(0.5f, 0.5f, 0.5f), 0.5f);
        // Copied to an array so that the old materials stay at hand for comparison after the
        // replacement.
        var before = image.GetMaterials().ToArray();
        var other = new Shader("other", "#ifdef FRAGMENT\nuniform vec4 _Color;\n#endif");
        image.ReplaceShader(other);
        var after = image.GetMaterials();
        Assert.Equal(2, after.Count);
        for (var i = 0; i < 2; i++)
        {
            Assert.NotSame(before[i], after[i]);
            Assert.Same(other, after[i].Shader);
            Assert.Equal(before[i].EnabledKeywords, after[i].EnabledKeywords);
            Assert.Equal(before[i].Blend, after[i].Blend);
            // The new materials start white and without a saturation value. A caller that wants
            // the tint has to set the layer colour again.
            Assert.Equal(Color.White, after[i].Color);
            Assert.False(after[i].Properties.TryGetFloat("_Saturation", out _));
        }
    }

    [Fact]
    public void Collecting_resources_retains_three_pictures_and_asks_for_the_path_only()
    {
        var list = new ResourcesList();
        var type = new ImageNode();
        // A description of another type adds no request, but the call still sets the texture
        // cache's capacity to 3.
        type.CollectResources(list, new TransformNode.Description());
        Assert.Equal(3, list.caches![typeof(LoadableTexture2D)].capacity);
        // An empty path asks for nothing, just as an image without a picture needs no file.
        type.CollectResources(list, Image("a", ""));
        Assert.Equal(0, list.Count);
        type.CollectResources(list, Image("b", "pic.png"));
        Assert.Equal(["pic.png"], list.resources.Keys);
    }
}
