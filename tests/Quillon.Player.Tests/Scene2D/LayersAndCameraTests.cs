/*
 * Checks the arithmetic behind layer placement, the camera and draw order. Each layer root is
 * fitted to the canvas, and a camera transform beneath it carries offset and zoom, weakened or
 * strengthened by that layer's influence. Objects sit below that, with depths that decide which is
 * drawn first. The camera tests use a 100 by 100 canvas so the expected positions can be worked
 * out by hand, and the draw order test runs a scripted state and reads the draws recorded by the
 * backend.
 */
using System.Numerics;
using static Quillon.Player.Tests.Scene2DTests.SceneHarness;
using static Quillon.Player.Tests.StoryEngine.Script;

namespace Quillon.Player.Tests.Scene2DTests;

public class LayersAndCameraTests
{
    [Fact]
    public void Layers_fit_the_canvas_to_the_camera_height_and_wait_for_a_canvas_height()
    {
        // With canvas height 0 there is nothing to fit to, so the root keeps scale 1 and position
        // zero until a real height arrives.
        using var h = new SceneHarness(canvasWidth: 1080, canvasHeight: 0);
        h.Install();
        var layer = h.Scene.Layers[0];
        Assert.Equal("layer<back>", layer.root.SceneObject.Name);
        Assert.Equal(Vector3.One, layer.root.LocalScale);
        Assert.Equal(Vector3.Zero, layer.root.LocalPosition);

        Scene2D.SetScreenSize(1080, 1920);
        // Half of the height 1920; the fit then keeps scale 1 and shifts the root by half the
        // canvas, (-540, -960).
        Assert.Equal(960, h.Scene.MainCamera.OrthographicSize);
        Assert.Equal(Vector3.One, layer.root.LocalScale);
        Assert.Equal(new Vector3(-540, -960, layer.root.LocalPosition.Z), layer.root.LocalPosition);
    }

    [Fact]
    public void Influence_scales_the_camera_offset_and_pulls_the_zoom_toward_one()
    {
        using var h = new SceneHarness(canvasWidth: 100, canvasHeight: 100);
        // Covers three special cases: 1.005 is close enough to 1 to count as exactly 1, 2 exceeds
        // 1, and the entry with an empty name creates no layer.
        h.Install([("near", 1.005f), ("half", 0.5f), ("fast", 2f), ("", 3f)]);
        var cam = h.Scene.SceneCameraNode!;

        Assert.Equal(3, h.Scene.Layers.Count);
        Assert.Equal(1f, cam.GetInfluence("near"));
        // The slice strips "layer<" and ">" from the parent's name; near is absent because its
        // influence counts as 1.
        Assert.Equal(["half", "fast"], cam.ChildrenWithInfluence.Select(c => c.Transform.SceneObject.Parent!.Name[6..^1]));
        Assert.All(cam.LayerTransforms.Values, t => Assert.Equal("camera", t.SceneObject.Name));

        h.Scene.SetCamera(new Vector2(-20, -10), 2);
        // a = -0.5: position = (-50 + 40, -50 + 20)
        Assert.Equal(new Vector2(-10, -30), cam.Position);
        var near = cam.GetOrAdd("near")!;
        var half = cam.GetLayer("half")!;
        var fast = cam.GetLayer("fast")!;
        Assert.Equal(new Vector3(-10, -30, 0), near.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 1), near.LocalScale);
        // Influence 0.5 halves the offset (-10, -30) and takes the zoom halfway from 1 to 2,
        // giving 1.5.
        Assert.Equal(new Vector3(-5, -15, 0), half.LocalPosition);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1), half.LocalScale);
        Assert.Equal(new Vector3(-20, -60, 0), fast.LocalPosition);
        // Influence 2 doubles the offset, but the zoom stops at the camera's 2 instead of running
        // on to 3.
        Assert.Equal(new Vector3(2, 2, 1), fast.LocalScale);

        // A zoom of 0 is ignored as a whole, so the new position is not taken either.
        h.Scene.SetCamera(new Vector2(5, 5), 0);
        Assert.Equal(new Vector2(-10, -30), cam.Position);

        cam.Shake(["half", "missing"], new Vector2(4, 2));
        // The shake is scaled by influence too: (4, 2) becomes (2, 1), added to (-5, -15). The
        // unknown layer name is skipped.
        Assert.Equal(new Vector3(-3, -14, 0), half.LocalPosition);
        Assert.Equal(new Vector3(-10, -30, 0), near.LocalPosition);
    }

    /// <summary>
    /// Halfway from 1 to 4 is 2, the geometric mean, where a linear blend would give 2.5. The ends
    /// return the given zooms.
    /// </summary>
    [Theory]
    [InlineData(1f, 4f, 0.5f, 2f)]
    [InlineData(1f, 4f, 0f, 1f)]
    [InlineData(1f, 4f, 1f, 4f)]
    [InlineData(2f, 2.005f, 0.5f, 2.0025f)]
    public void Camera_zoom_interpolates_in_log_space_unless_the_zooms_are_nearly_equal(float from, float to, float t, float expected)
    {
        using var h = new SceneHarness(canvasWidth: 100, canvasHeight: 100);
        h.Install();
        h.Scene.LerpCamera(Vector2.Zero, from, new Vector2(40, 20), to, t);
        var cam = h.Scene.SceneCameraNode!;
        Assert.Equal(expected, cam.Scale, 4);
        if (t == 1f)
        {
            // The end of the blend must land where a direct SetCamera does, or the view would jump
            // when a move finishes.
            h.Scene.SetCamera(new Vector2(40, 20), to);
            Assert.Equal(cam.Position.X, h.Scene.SceneCameraNode!.Position.X, 3);
        }
    }

    [Fact]
    public void Draw_order_puts_layers_in_bands_far_to_near_and_pushing_to_front_reorders()
    {
        using var h = new SceneHarness();
        h.Install(Group("g", children: [Box("b1"), Box("b2", "back"), Box("b3")]));
        h.Start(State("S",
            Add("a1", "o1", "g"), Add("a2", "o2", "g"), Add("a3", "o3", "g"),
            new Commands.Scene2D.PushObjectFront { objectID = "o1" }.At(1, "push")));

        // Bands lie 3 apart. The nearest leaf in back is at 6 - 2 - 2/3, about 3.33, still behind
        // the front band's start at 3.
        Assert.Equal([6f, 3f], h.Scene.Layers.Select(l => l.root.LocalPosition.Z));
        Assert.Equal([0f, -1f, -2f], new[] { "o1", "o2", "o3" }.Select(id => h.Object(id).root.Depth));
        // leaves spread over one object step, later ones nearer
        Assert.Equal([0f, -1f / 3, -2f / 3], new[] { "b1", "b2", "b3" }.Select(id => h.Box("o1", id).Depth));

        h.Story.StepUntil(() => h.Object("o1").root.Depth == -2f, 30, "pushed to front");
        // The pushed object takes the nearest slot and the other two each move one step back,
        // keeping their order.
        Assert.Equal([-2f, 0f, -1f], new[] { "o1", "o2", "o3" }.Select(id => h.Object(id).root.Depth));

        // The platform draws far first, so the pushed object's nearest leaf comes last.
        h.Step();
        var draws = h.Story.Host.Backend.Draws;
        // Three objects with three boxes each.
        Assert.Equal(9, draws.Count);
        Assert.Equal(draws.Select(d => d.Z).OrderByDescending(z => z), draws.Select(d => d.Z));
        Assert.Same(h.Box("o1", "b3").Renderer, draws[^1].Renderer);
    }
}
