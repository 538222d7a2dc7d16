/*
 * Checks what the scene renderer submits and in which order: by depth and creation, by camera and
 * layer mask, and with which material state. Each test builds a scene through RenderFixture, and
 * most then step the host once and read the draws recorded by the headless backend. The bounds
 * test needs no frame, as it reads WorldBounds straight from the renderer.
 */
using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.Rendering;

namespace Quillon.Platform.Tests.Rendering;

public class DrawOrderTests
{
    /// <summary>
    /// Submits several meshes from one component, which shows that each DrawMesh call is sorted by
    /// its own depth and filtered by its own layer.
    /// </summary>
    private sealed class TwoPass : CustomRenderer
    {
        public Mesh Quad = new()
        {
            Vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY },
            Triangles = new[] { 0, 2, 1 },
        };

        protected internal override void Draw(DrawContext context)
        {
            var m = Transform.WorldMatrix;
            var mat = context.Owner.DefaultMaterial;
            context.DrawMesh(Quad, m, mat);
            context.DrawMesh(Quad, m * Matrix4x4.CreateTranslation(0, 0, -0.001f), mat);
            // A draw for a layer the camera does not see is dropped.
            context.DrawMesh(Quad, m, mat, layer: 30);
        }
    }

    [Fact]
    public void FarZFirstTiesByCreationOrderNestedZAdds()
    {
        using var f = new RenderFixture();
        // Clears bit 30 and leaves the other layers visible, so TwoPass's third draw must be
        // missing from the result.
        f.Camera.CullingMask = ~(1 << 30);
        f.Sprite("a", 0, 0, 0);
        f.Sprite("b", 0, 0, 5);
        f.Sprite("c", 0, 0, 5);
        var group = new SceneObject("group");
        group.Transform.LocalPosition = new Vector3(0, 0, 3);
        f.Sprite("d", 0, 0, 1, parent: group); // world z 4
        f.Sprite("e", 0, 0, -1);
        var custom = new SceneObject("custom");
        custom.Transform.LocalPosition = new Vector3(0, 0, 0);
        custom.AddComponent<TwoPass>();
        f.Host.Step();

        var names = f.Backend.Draws.Select(d => d.ObjectName + "@" + d.Z.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // b and c tie at 5 and keep creation order, as do a and custom at 0. The second custom
        // pass, at -0.001, still comes before e at -1, although e was created earlier.
        Assert.Equal(new[] { "b@5", "c@5", "d@4", "a@0", "custom@0", "custom@-0.001", "e@-1" }, names);
    }

    [Fact]
    public void CamerasDrawOnlyTheirLayersInDepthOrderIntoTheirTargets()
    {
        using var f = new RenderFixture();
        f.Camera.CullingMask = 1 << 0;
        f.Camera.Depth = 1;
        var rt = new RenderTexture(16, 16) { Name = "capture" };
        var second = new SceneObject("second camera").AddComponent<Camera>();
        // The two masks share no bit, so no sprite is drawn twice, and layer 9 is in neither.
        second.CullingMask = (1 << 3) | (1 << 8);
        second.TargetTexture = rt;
        second.Depth = 0;

        f.Sprite("default layer", 0, 0, 0);
        f.Sprite("layer 3", 0, 0, 0, layer: 3);
        f.Sprite("layer 8", 0, 0, 0, layer: 8);
        f.Sprite("layer 9", 0, 0, 0, layer: 9);
        // This sprite and the next sit on layer 3, which the second camera sees, so only their
        // inactive or disabled state can keep them out.
        f.Sprite("hidden", 0, 0, 0, layer: 3).SceneObject.SetActive(false);
        f.Sprite("disabled", 0, 0, 0, layer: 3).Enabled = false;
        f.Host.Step();

        var seen = f.Backend.Draws.Select(d => (d.Target, d.ObjectName)).ToArray();
        // The second camera comes first although it was created later, because its Depth of 0 is
        // below the main camera's 1.
        Assert.Equal(new[] { ("capture", "layer 3"), ("capture", "layer 8"), ("window", "default layer") }, seen);
    }

    [Fact]
    public void RecordsMaterialKeywordsBlendAndPixelRect()
    {
        using var f = new RenderFixture();
        var r = f.Sprite("s", 20, 30, 0, w: 40, h: 10, color: new Color(1, 0, 0, 0.5f));
        // The keyword and blend are set on a copy, so the renderer's shared default material stays
        // unchanged.
        r.Material = new Material(f.Renderer.DefaultMaterial);
        r.Material.EnableKeyword("SATURATION");
        r.Material.Blend = new BlendState(BlendFactor.DstColor, BlendFactor.OneMinusSrcAlpha, BlendOp.Add);
        f.Host.Step();

        var d = Assert.Single(f.Backend.Draws);
        Assert.Equal(BuiltinShaders.Sprite, d.Shader);
        Assert.Equal("SATURATION", d.Keywords);
        Assert.Equal(new BlendState(BlendFactor.DstColor, BlendFactor.OneMinusSrcAlpha, BlendOp.Add), d.Blend);
        Assert.Equal((20f, 30f, 40f, 10f), (MathF.Round(d.PixelRect.X, 3), MathF.Round(d.PixelRect.Y, 3), MathF.Round(d.PixelRect.Width, 3), MathF.Round(d.PixelRect.Height, 3)));
        Assert.Equal(new Color(1, 0, 0, 0.5f), d.Color);
        Assert.Equal("white", d.TextureName);
    }

    [Fact]
    public void WorldBoundsEncloseTheTransformedCorners()
    {
        using var f = new RenderFixture();
        var parent = new SceneObject("p");
        parent.Transform.LocalRotation = 45;
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        // A width of 4 gives a local scale of 1, and the parent's scale of 2 makes the side 8,
        // hence a diagonal of 8 * sqrt(2), about 11.31.
        var r = f.Sprite("s", 0, 0, 0, w: 4, h: 4, parent: parent);
        var b = r.WorldBounds;
        var diag = 8 * MathF.Sqrt(2);
        // Corners (0,0), (8,0), (0,8), (8,8) after a 45 degree turn span x in [-diag/2, diag/2], y in [0, diag].
        Assert.Equal(-diag / 2, b.Min.X, 3);
        Assert.Equal(diag / 2, b.Max.X, 3);
        Assert.Equal(0, b.Min.Y, 3);
        Assert.Equal(diag, b.Max.Y, 3);
    }
}
