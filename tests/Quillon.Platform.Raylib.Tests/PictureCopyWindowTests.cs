using System.Numerics;
using Quillon.Platform.Rendering;

namespace Quillon.Platform.Raylib.Tests;

/// <summary>Pictures that only the GL library reads are kept there alone, and come back whole when read after all.</summary>
[Collection(WindowCollection.Name)]
public class PictureCopyWindowTests
{
    private static Texture2D Picture(int w, int h, TextureFormat format, bool readable, int seed)
    {
        var bytes = new byte[TextureFormats.LevelSize(format, w, h)];
        new Random(seed).NextBytes(bytes);
        var t = new Texture2D(w, h, format, 1, bytes) { Name = $"{format} {w}x{h}" };
        t.Apply(makeNoLongerReadable: !readable);
        return t;
    }

    private static void Show(Texture2D t, float x)
    {
        var o = new SceneObject(t.Name);
        o.Transform.LocalPosition = new Vector3(x, 8, 0);
        o.Transform.LocalScale = new Vector3(16f / t.Width, 16f / t.Height, 1);
        o.AddComponent<SpriteRenderer>().Sprite = new Sprite(t);
    }

    [WindowFact]
    public void DrawnPicturesDropTheirCopyAndReadBackTheSameBytes()
    {
        using var host = new RaylibHost(64, 64, "picture copy test");
        var camera = new SceneObject("camera");
        camera.Transform.LocalPosition = new Vector3(32, 32, -10);
        camera.AddComponent<Camera>().OrthographicSize = 32;
        // odd widths: rows of three-byte pixels are not a multiple of four bytes long
        var rgba = Picture(7, 5, TextureFormat.RGBA32, readable: false, seed: 1);
        var rgb = Picture(5, 3, TextureFormat.RGB24, readable: false, seed: 2);
        var readable = Picture(4, 4, TextureFormat.RGBA32, readable: true, seed: 3);
        var expected = new[] { rgba, rgb, readable }.Select(t => t.RawData.ToArray()).ToArray();
        Show(rgba, 0);
        Show(rgb, 20);
        Show(readable, 40);

        host.Run(2);

        Assert.True(rgba.IsCpuCopyDropped);
        Assert.True(rgb.IsCpuCopyDropped);
        Assert.False(readable.IsCpuCopyDropped);
        Assert.Equal(expected[0], rgba.RawData.ToArray());
        Assert.Equal(expected[1], rgb.RawData.ToArray());
        Assert.Equal(expected[2], readable.RawData.ToArray());
        // once read back the copy stays, and a later change is drawn from it
        rgb.Apply(makeNoLongerReadable: true);
        host.Run(1);
        Assert.True(rgb.IsCpuCopyDropped);
        Assert.Equal(expected[1], rgb.RawData.ToArray());
    }
}
