/*
 * Sets up the small scene that rendering tests share: the constructor creates the host before the
 * camera object, Sprite adds test sprites sized in pixels, and Backend exposes what was drawn
 * after a step of Host. Disposing the fixture disposes the host.
 */
using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.Rendering;

namespace Quillon.Platform.Tests.Rendering;

/// <summary>A headless host with one camera that shows one world unit per pixel, origin at the bottom-left.</summary>
internal sealed class RenderFixture : IDisposable
{
    public RenderFixture(int width = 100, int height = 100)
    {
        Host = new HeadlessHost(width, height);
        var cam = new SceneObject("camera");
        // Centred on the window with half its height as orthographic size: for 100 pixels, 50
        // either way covers y from 0 to 100.
        cam.Transform.LocalPosition = new Vector3(width / 2f, height / 2f, -10);
        Camera = cam.AddComponent<Camera>();
        Camera.OrthographicSize = height / 2f;
    }

    public HeadlessHost Host { get; }

    public Camera Camera { get; }

    public HeadlessBackend Backend => Host.Backend;

    /// <summary>
    /// The cast throws if a test has put another kind of renderer on the host.
    /// </summary>
    public SceneRenderer Renderer => (SceneRenderer)Host.Renderer!;

    public static Texture2D Solid(Color c, int w = 2, int h = 2)
    {
        var t = new Texture2D(w, h) { Name = $"solid {c}" };
        var px = new byte[w * h * 4];
        for (var i = 0; i < px.Length; i += 4)
        {
            px[i] = Color.ToByte(c.R);
            px[i + 1] = Color.ToByte(c.G);
            px[i + 2] = Color.ToByte(c.B);
            px[i + 3] = Color.ToByte(c.A);
        }
        t.SetPixels32(px);
        return t;
    }

    public SpriteRenderer Sprite(string name, float x, float y, float z, float w = 10, float h = 10, Color? color = null, int layer = 0, SceneObject? parent = null)
    {
        var o = new SceneObject(name) { Layer = layer };
        if (parent != null)
            o.SetParent(parent);
        // Set after the parent, so x, y and z are local to it.
        o.Transform.LocalPosition = new Vector3(x, y, z);
        // The white sprite is 4 units wide at scale 1, so w = 40 needs a scale of 10.
        o.Transform.LocalScale = new Vector3(w / 4, h / 4, 1);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite(Texture2D.White);
        r.Color = color ?? Color.White;
        return r;
    }

    private static Sprite Sprite(Texture t) => new(t);

    public void Dispose() => Host.Dispose();
}
