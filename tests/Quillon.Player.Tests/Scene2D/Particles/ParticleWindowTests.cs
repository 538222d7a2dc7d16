/*
 * Opens a real window, draws two particles that share one sprite, reads the frame back and checks
 * sampled pixels for place, orientation and tint. The camera, the texture and the particle list
 * must be set up before the host runs, because the pixels are captured inside its frame callback.
 * The assertions come after the run and work on that captured array. Without a display the test is
 * skipped.
 */
using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.Raylib;
using Quillon.Platform.Rendering;
using Quillon.Player.Particles;

namespace Quillon.Player.Tests.Scene2DTests.Particles;

/// <summary>The particle shader in a real window: quads placed, textured upright and tinted from the uniform arrays.</summary>
[Collection(WindowCollection.Name)]
public class ParticleWindowTests
{
    private sealed class WindowFactAttribute : FactAttribute
    {
        public WindowFactAttribute()
        {
            // An empty DISPLAY counts as unset; setting Skip in the constructor makes xunit report
            // the test as skipped.
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
                Skip = "needs a display: set DISPLAY (for example run under Xvfb)";
        }
    }

    [WindowFact]
    public void ParticlesAreDrawnWhereTheirUniformsPutThem()
    {
        const int W = 200, H = 200;
        using var host = new RaylibHost(W, H, "particles test");
        var cam = new SceneObject("camera");
        // Centred on the window with half its height as orthographic size, so one world unit is
        // one pixel and world (50, 100) is pixel (50, 100).
        cam.Transform.LocalPosition = new Vector3(W / 2f, H / 2f, -10);
        cam.AddComponent<Camera>().OrthographicSize = H / 2f;

        // Top half red, bottom half white (rows are stored bottom first).
        var texture = new Texture2D(8, 8) { Name = "halves" };
        var px = new byte[8 * 8 * 4];
        for (var i = 0; i < 64; i++)
        {
            // i / 8 is the row: i = 31 is row 3, still white, and i = 32 is row 4, the first red
            // one.
            var top = i / 8 >= 4;
            px[i * 4] = 255;
            px[i * 4 + 1] = top ? (byte)0 : (byte)255;
            px[i * 4 + 2] = top ? (byte)0 : (byte)255;
            px[i * 4 + 3] = 255;
        }
        texture.SetPixels32(px);
        var frame = new AtlasData.Frame
        {
            FrameRect = new AtlasData.PosSize { W = 8, H = 8 },
            SpriteSourceSize = new AtlasData.PosSize { W = 8, H = 8 },
            Pivot = new AtlasData.Pos { X = 0.5f, Y = 0.5f },
        };
        var sprite = new StaticSprite(frame, new Vector2(0.5f));
        var o = new SceneObject("particles");
        o.Transform.LocalPosition = new Vector3(W / 2f, H / 2f, 0);
        var r = o.AddComponent<ShaderUniformRendrer>();
        r.Initialise(texture);
        // Positions are relative to the object at (100, 100), and 8 pixels times 5 gives 40, so
        // the plain particle covers x 30 to 70 and y 80 to 120. The green one sits 100 to the
        // right.
        r.UpdateParticles(new List<Particle>
        {
            new() { Position = new Vector2(-50, 0), Scale = new Vector2(5), Sprite = sprite },
            new() { Position = new Vector2(50, 0), Scale = new Vector2(5), Sprite = sprite, Color = new Color(0, 1, 0) },
        });

        byte[] pixels = [];
        host.Run(3, f =>
        {
            if (f == 3)
                pixels = ((SceneRenderer)host.Renderer!).ReadPixels(null, 0, 0, W, H);
        });
        // Row 0 is the bottom of the window, so a larger y is higher up.
        Color At(int x, int y)
        {
            var i = (y * W + x) * 4;
            return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
        }

        Assert.True(At(50, 110).R > 0.9f && At(50, 110).G < 0.1f, $"upper half of the plain particle {At(50, 110)}");
        Assert.True(At(50, 90).G > 0.9f && At(50, 90).B > 0.9f, $"lower half of the plain particle {At(50, 90)}");
        // The tint multiplies: white times green stays green, while red times green gives black in
        // the upper half.
        Assert.True(At(150, 90).G > 0.9f && At(150, 90).R < 0.1f, $"lower half of the green particle {At(150, 90)}");
        Assert.True(At(150, 110).G < 0.1f, $"upper half of the green particle {At(150, 110)}");
        Assert.True(At(100, 100).G < 0.1f && At(100, 100).R < 0.1f, $"between the particles {At(100, 100)}");
        Assert.True(At(50, 135).R < 0.1f, $"above the plain particle {At(50, 135)}");
    }
}
