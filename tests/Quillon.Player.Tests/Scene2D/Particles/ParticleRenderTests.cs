/*
 * Checks the path from a particle to a draw call. Sprites turn an atlas frame into quad geometry
 * and texture coordinates, Pack folds these with the particle's position, scale, rotation and
 * colour into three vectors, and ShaderUniformRendrer draws the particles in batches. The first
 * tests call sprites and Pack directly; the last two attach the renderer to a scene object under a
 * headless host, and Initialise must come before it is given particles or colours.
 */
using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.Rendering;
using Quillon.Player.Particles;

namespace Quillon.Player.Tests.Scene2DTests.Particles;

public class ParticleRenderTests
{
    /// <summary>
    /// A rotated frame is stored on its side, so its source size has width and height swapped
    /// against the frame rectangle.
    /// </summary>
    private static AtlasData.Frame Frame(float x, float y, float w, float h, bool rotated = false, float px = 0.5f, float py = 0.5f) => new()
    {
        FrameRect = new AtlasData.PosSize { X = x, Y = y, W = w, H = h },
        Rotated = rotated,
        SpriteSourceSize = new AtlasData.PosSize { W = rotated ? h : w, H = rotated ? w : h },
        Pivot = new AtlasData.Pos { X = px, Y = py },
    };

    [Fact]
    public void StaticSpritePlacesTheQuadByAnchorAndPivot()
    {
        var centred = new StaticSprite(Frame(2, 4, 12, 10), new Vector2(0.5f, 0.5f));
        // Half width and half height come first, then the offset of the quad's centre from the
        // origin.
        Assert.Equal(new Vector4(6, 5, 0, 0), centred.QuadGeometry);
        Assert.Equal(new[] { new Vector2(-6, 5), new Vector2(6, 5), new Vector2(6, -5), new Vector2(-6, -5) }, centred.Corners());
        Assert.Equal(new Vector4(12, 10, 2, 4), centred.TextureRect(0, out var rotated));
        Assert.False(rotated);
        // Texture corners follow the same order as Corners, so index 0 of both is the same vertex:
        // x 2 and y 4 + 10 = 14.
        Assert.Equal(new[] { new Vector2(2, 14), new Vector2(14, 14), new Vector2(14, 4), new Vector2(2, 4) }, centred.TextureCorners(0));

        // Pivot at the corner: the quad's lower-left sits at the origin.
        var corner = new StaticSprite(Frame(0, 0, 12, 10, px: 0, py: 0), new Vector2(0.5f, 0.5f));
        Assert.Equal(new Vector4(6, 5, 6, 5), corner.QuadGeometry);

        var turned = new StaticSprite(Frame(2, 4, 10, 12, rotated: true), new Vector2(0.5f, 0.5f));
        // Turned storage shifts the order by one corner: vertex 0 reads (2 + 10, 4 + 12) instead
        // of (2, 16).
        Assert.Equal(new Vector2(12, 16), turned.TextureCorners(0)[0]);
    }

    /// <summary>
    /// Four frames of 0.25 seconds each: 0.6 / 0.25 = 2.4 picks frame 2. Past the end, a loop
    /// wraps, so 1.1 gives index 4 and then 0, while a single run holds frame 3.
    /// </summary>
    [Theory]
    [InlineData(0.6f, true, 2)]
    [InlineData(1.0f, false, 3)]
    [InlineData(5.0f, false, 3)]
    [InlineData(1.1f, true, 0)]
    [InlineData(0f, false, 0)]
    public void AnimationPicksTheFrameByAge(float age, bool loop, int frame)
    {
        var frames = Enumerable.Range(0, 4).Select(i => Frame(i * 10, 0, 10, 10)).ToArray();
        var s = new AnimatedSprite(frames, new Vector2(0.5f), 0.25f, loop);
        Assert.Equal(frame, s.FrameAt(age));
        Assert.Equal(frame * 10f, s.TextureRect(age, out _).Z);
    }

    [Fact]
    public void PacksQuadTextureAndColour()
    {
        var p = new Particle { Position = new Vector2(100, 50), Scale = new Vector2(2, 3), Sprite = new StaticSprite(Frame(0, 0, 12, 10, px: 0, py: 0), new Vector2(0.5f)) };
        ShaderUniformRendrer.Pack(p, out var a, out var b, out var c);
        // Half sizes 6 and 5 are scaled to 12 and 15. The pivot offset is scaled as well, so the
        // centre is 100 + 12 and 50 + 15.
        Assert.Equal(new Vector4(12, 15, 112, 65), a);
        Assert.Equal(new Vector4(12, 10, 0, 0), b);
        Assert.Equal(new Vector4(0, 1, 16777215, 1), c);

        p.Sprite = new StaticSprite(Frame(0, 0, 10, 12, rotated: true), new Vector2(0.5f));
        p.Rotation = 0.25f;
        p.BlendMode = 1;
        p.Color = new Color(1, 0.5f, 0, 0.25f);
        ShaderUniformRendrer.Pack(p, out a, out _, out c);
        // Stored turned: width and height swap and the quad turns a quarter.
        Assert.Equal((15f, 12f), (a.X, a.Y));
        Assert.Equal(0.25f + MathF.PI / 2, c.X, 5);
        // Red fills the lowest byte and green the next, where 0.5 becomes 128; alpha travels
        // separately in W. The second component is 0 for blend mode 1 and 1 for the default.
        Assert.Equal((0f, 255f + 256 * 128, 0.25f), (c.Y, c.Z, c.W));
        // Channels are clamped before packing: -1 becomes 0 and 2 becomes 1, leaving blue alone in
        // the third byte.
        Assert.Equal(255f * 65536, ShaderUniformRendrer.PackColor(new Color(-1, 0, 2)));
    }

    /// <summary>
    /// A batch holds 170 particles, so 345 split into 170, 170 and 5. Each batch moves 0.001 from
    /// the object's z of 3 towards the camera at -10, and no particles means no draw.
    /// </summary>
    [Theory]
    [InlineData(0, new float[0])]
    [InlineData(170, new[] { 3f })]
    [InlineData(171, new[] { 3f, 2.999f })]
    [InlineData(345, new[] { 3f, 2.999f, 2.998f })]
    public void DrawsOneCallPerBatchEachNearerThanTheLast(int count, float[] zs)
    {
        using var host = new HeadlessHost(100, 100);
        var cam = new SceneObject("camera");
        cam.Transform.LocalPosition = new Vector3(50, 50, -10);
        cam.AddComponent<Camera>().OrthographicSize = 50;
        var texture = new Texture2D(16, 16) { Name = "sparks.png" };
        var o = new SceneObject("particles");
        o.Transform.LocalPosition = new Vector3(50, 50, 3);
        var r = o.AddComponent<ShaderUniformRendrer>();
        r.Initialise(texture);
        var sprite = new StaticSprite(Frame(0, 0, 4, 4), new Vector2(0.5f));
        r.UpdateParticles(Enumerable.Range(0, count).Select(_ => new Particle { Sprite = sprite }).ToList());
        host.Step();

        var draws = host.Backend.Draws.Where(d => d.ObjectName == "particles").ToArray();
        // Rounding to four places hides float noise but keeps the 0.001 steps apart.
        Assert.Equal(zs, draws.Select(d => MathF.Round(d.Z, 4)).ToArray());
        Assert.All(draws, d => Assert.Equal((ShaderUniformRendrer.ShaderName, "sparks.png"), (d.Shader, d.TextureName)));
    }

    /// <summary>
    /// Full saturation does not turn the keyword on, but 0.5 does. Going back to 1 updates the
    /// value and leaves the keyword enabled.
    /// </summary>
    [Fact]
    public void SaturationKeywordStaysOnceEnabled()
    {
        using var host = new HeadlessHost(100, 100);
        var r = new SceneObject("particles").AddComponent<ShaderUniformRendrer>();
        r.Initialise(new Texture2D(4, 4));
        r.SetColor(Color.Red, 1f);
        Assert.False(r.Material!.IsKeywordEnabled("SATURATION"));
        r.SetColor(Color.Red, 0.5f);
        r.SetColor(Color.White, 1f);
        Assert.True(r.Material.IsKeywordEnabled("SATURATION"));
        Assert.Equal((Color.White, 1f), (r.Material.Color, r.Material.GetFloat("_Saturation")));
    }
}
