/*
 * Checks two node types that act on an image elsewhere in the same object: one sets the image's
 * alpha from the scene camera's scale, the other swaps the image's material for its own and moves
 * that material's offsets. Each test installs descriptions in a scene harness, starts a state,
 * then changes the camera or lets time pass. Effects are read from the target image's material
 * after a step, because the nodes do their work while frames run.
 */
using System.Numerics;
using Quillon.Platform;
using Quillon.Player.Scene2DNodes;
using Quillon.Player.Scene2DNodes.Legacy;
using Quillon.Player.Tests.Resources.Images;
using static Quillon.Player.Tests.Scene2DTests.NodeScene;
using static Quillon.Player.Tests.Scene2DTests.SceneHarness;
using static Quillon.Player.Tests.StoryEngine.Script;
using S = Quillon.Player.Commands.Scene2D;

namespace Quillon.Player.Tests.Scene2DTests;

public class LegacyNodeTests
{
    /// <summary>
    /// With no targets given, the list is null rather than empty, which is the case the group "h"
    /// below relies on.
    /// </summary>
    private static CameraAlphaNode.Description Fader(float from, float alphaFrom, float to, float alphaTo, params string[] targets) =>
        new() { id = "alpha", targets = targets.Length == 0 ? null : [.. targets], scaleFrom = from, scaleAlphaFrom = alphaFrom, scaleTo = to, scaleAlphaTo = alphaTo };

    /// <summary>
    /// Outside the two zooms the alpha holds its nearer end: zoom 3 past the range 1 to 2 gives 0,
    /// and 0.5 before it gives 1. Inside, it is linear, so 1.5 gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 2f, 0f, 1.5f, 0.5f)]
    [InlineData(1f, 1f, 2f, 0f, 3f, 0f)]
    [InlineData(1f, 1f, 2f, 0f, 0.5f, 1f)]
    // equal zooms: a step at the zoom, never a division by zero
    [InlineData(2f, 0.2f, 2f, 0.8f, 2f, 0.8f)]
    [InlineData(2f, 0.2f, 2f, 0.8f, 2.5f, 0.8f)]
    [InlineData(2f, 0.2f, 2f, 0.8f, 1.9f, 0.2f)]
    public void Camera_alpha_follows_the_zoom(float from, float alphaFrom, float to, float alphaTo, float zoom, float alpha)
    {
        using var h = Make();
        var d = Image("i");
        d.r = 0.5f;
        h.Show(Group("g", children: [Fader(from, alphaFrom, to, alphaTo, "i"), d]));
        h.Scene.SceneCameraNode!.Scale = zoom;
        h.Step();
        var m = h.Node<ImageNode.Node>("o", "i").GetMaterials()[0];
        Assert.Equal(alpha, m.Color.A, 5);
        // Only alpha may change; the red set in the description has to survive.
        Assert.Equal(0.5f, m.Color.R);
        // the image's own recolouring keeps that alpha
        h.Node<ImageNode.Node>("o", "i").SetLayerColor("front", Platform.Rendering.Color.White, 1);
        Assert.Equal(alpha, m.Color.A, 5);
    }

    [Fact]
    public void A_camera_alpha_group_target_reaches_only_its_direct_images_and_no_targets_reach_nothing()
    {
        using var h = Make();
        // At zoom 2 this fader gives alpha 0, so an image still at 1 was not reached.
        h.Install(
            Group("g", children: [Fader(1, 1, 2, 0, "set"), Group("set", children: [Image("direct"), Group("deeper", children: [Image("deep")])])]),
            Group("h", children: [Fader(1, 1, 2, 0), Image("lone")]));
        h.Start(State("S", Add("a", "o", "g"), Add("b", "p", "h")));
        h.Scene.SceneCameraNode!.Scale = 2;
        h.Step();
        Assert.Equal(0f, h.Node<ImageNode.Node>("o", "direct").GetMaterials()[0].Color.A);
        Assert.Equal(1f, h.Node<ImageNode.Node>("o", "deep").GetMaterials()[0].Color.A);
        Assert.Equal(1f, h.Node<ImageNode.Node>("p", "lone").GetMaterials()[0].Color.A);
    }

    [Fact]
    public void A_breath_node_before_its_image_attaches_on_a_later_show_and_then_moves_the_offsets()
    {
        using var h = Make();
        h.Story.Provider.Files["height.png"] = ImageFixtures.Read("quad.png");
        // The four weights differ, so a swapped channel would show in the ratios checked further
        // down.
        var breath = new BreathNode.Description { id = "breath", target = "i", heightmap = "height.png", weightRX = 0.5f, weightGY = 0.25f, weightBX = 1, weightAY = 2, speedR = 3 };
        h.Install(Group("g", children: [breath, Image("i", mode: ImageNode.BlendMode.Darken)]));
        // Changing a variable at 0.5 s makes the object show again. The breath node needs that
        // second pass, since its image comes after it among the children and is not there to
        // attach to the first time.
        h.Start(State("S", Add("a", "o", "g"), new S.SetObjectVars { objectID = "o", variables = new() { ["x"] = "1" } }.At(0.5f, "v")));

        var node = h.Node<BreathNode.Node>("o", "breath");
        var image = h.Node<ImageNode.Node>("o", "i");
        Assert.Null(node.Materials);
        Assert.Equal(ImageNode.ShaderName, image.GetMaterials()[0].Shader.Name);
        h.Step(6);
        var m = Assert.Single(node.Materials!);
        Assert.Same(m, image.GetMaterials()[0]);
        Assert.Equal(BreathNode.ShaderName, m.Shader.Name);
        // The replacement material must keep the image's Darken mode, both as shader keyword and
        // as blend operation.
        Assert.True(m.IsKeywordEnabled("BLEND_DARKEN"));
        Assert.Equal(Platform.Rendering.BlendOp.Min, m.Blend.Op);
        Assert.Equal("height.png", m.GetTexture("_HeightTex")!.Name);

        h.Step(3);
        var rg = m.GetVector("_OffsetRG");
        var ba = m.GetVector("_OffsetBA");
        // component k of both vectors is its weight times the k-th sine
        Assert.Equal(rg.X / 0.5f, ba.X / 1f, 4);
        // The first and last components of the two vectors carry the set weights: 0.5 and 0.25 in
        // one, 1 and 2 in the other. Dividing each by its weight leaves the same sine. The weights
        // left unset keep Y and Z at zero.
        Assert.Equal(rg.W / 0.25f, ba.W / 2f, 4);
        Assert.Equal((0f, 0f), (rg.Y, rg.Z));
        Assert.InRange(MathF.Abs(ba.W), 0f, 2f);
        // All-zero offsets would pass the range check above, so this proves that something moved.
        Assert.NotEqual(Vector4.Zero, ba);
    }

    [Fact]
    public void A_breath_node_without_its_heightmap_is_not_built()
    {
        using var h = Make();
        h.Show(Group("g", children: [new BreathNode.Description { id = "breath", target = "i", heightmap = "none.png" }, Image("i")]));
        Assert.Null(h.Object("o").root.FindNode("breath"));
        Assert.Equal(ImageNode.ShaderName, h.Node<ImageNode.Node>("o", "i").GetMaterials()[0].Shader.Name);
    }
}
