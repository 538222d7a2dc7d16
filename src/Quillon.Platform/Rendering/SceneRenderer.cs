using System.Numerics;

namespace Quillon.Platform.Rendering;

/// <summary>
/// Draws a host's frame: every enabled camera by ascending depth (ties by creation order) draws the renderers
/// of its culling mask, far z first, ties by creation order; then the screen layers draw over the window.
/// </summary>
public sealed class SceneRenderer : IFrameRenderer
{
    private readonly DrawContext _context;
    private readonly List<Camera> _cameras = new();
    private readonly List<IScreenLayer> _screenLayers = new();
    private readonly ScreenDrawList _screenList = new();
    private Material? _defaultMaterial;

    public SceneRenderer(IRenderBackend backend, ShaderLibrary? shaders = null)
    {
        Backend = backend;
        Shaders = shaders ?? ShaderLibrary.Default;
        _context = new DrawContext(this);
    }

    public IRenderBackend Backend { get; }

    public ShaderLibrary Shaders { get; }

    /// <summary>Material of renderers that have none: the built-in sprite shader, alpha blended.</summary>
    public Material DefaultMaterial => _defaultMaterial ??= new Material(BuiltinShaders.Require(Shaders, BuiltinShaders.Sprite)) { Name = "default" };

    /// <summary>Draw calls issued in the last frame (all cameras).</summary>
    public int LastFrameDrawCalls { get; private set; }

    /// <summary>Adds a layer drawn over the window after the cameras each frame.</summary>
    public void AddScreenLayer(IScreenLayer layer)
    {
        if (!_screenLayers.Contains(layer))
            _screenLayers.Add(layer);
    }

    public void RemoveScreenLayer(IScreenLayer layer) => _screenLayers.Remove(layer);

    public void RenderFrame(Host host)
    {
        LastFrameDrawCalls = 0;
        Backend.BeginFrame(host.ScreenWidth, host.ScreenHeight);
        _cameras.Clear();
        foreach (var c in host.World.Components)
        {
            if (c is Camera cam && cam.IsActiveAndEnabled)
                _cameras.Add(cam);
        }
        _cameras.Sort((a, b) =>
        {
            var d = a.Depth.CompareTo(b.Depth);
            return d != 0 ? d : a.CreationIndex.CompareTo(b.CreationIndex);
        });
        foreach (var cam in _cameras)
            RenderCamera(cam);
        if (_screenLayers.Count > 0)
        {
            _screenList.Clear();
            foreach (var layer in _screenLayers.OrderBy(l => l.Order).ToArray())
                layer.Fill(_screenList);
            Backend.DrawScreen(_screenList, host.ScreenWidth, host.ScreenHeight);
        }
        Backend.EndFrame();
    }

    /// <summary>Renders one camera now into its target.</summary>
    public void RenderCamera(Camera camera)
    {
        var calls = Collect(camera);
        Backend.BeginTarget(camera.TargetTexture, camera.ViewProjection, camera.SceneObject.Name);
        if (camera.ClearFlags == CameraClearFlags.SolidColor)
            Backend.Clear(camera.BackgroundColor);
        Backend.Draw(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(calls));
        Backend.EndTarget();
        LastFrameDrawCalls += calls.Count;
    }

    /// <summary>The sorted draws a camera would issue now (tests and tools look at it).</summary>
    public IReadOnlyList<DrawCall> CollectDraws(Camera camera) => Collect(camera).ToArray();

    private List<DrawCall> Collect(Camera camera)
    {
        _context.Begin(camera);
        var world = camera.SceneObject.World;
        var comps = world.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Renderer r || !r.IsActiveAndEnabled || !_context.Sees(r.SceneObject.Layer))
                continue;
            _context.SetRenderer(r);
            try
            {
                r.Draw(_context);
            }
            catch (Exception e) when (!world.Host.RethrowComponentErrors)
            {
                Log.Error($"drawing {r.GetType().Name} on '{r.SceneObject.Path}' failed: {e}");
            }
        }
        _context.Calls.Sort(DrawCall.CompareDrawOrder);
        return _context.Calls;
    }

    /// <summary>Draws a texture over a whole render texture, sampled at uv * scale + offset.</summary>
    public void Blit(Texture source, RenderTexture target, Vector2? scale = null, Vector2? offset = null, Material? material = null) =>
        Backend.Blit(source, target, scale ?? Vector2.One, offset ?? Vector2.Zero, material);

    /// <summary>RGBA bytes of a region of a render texture, or of the window for none; rows bottom first.</summary>
    public byte[] ReadPixels(RenderTexture? target, int x, int y, int width, int height) =>
        Backend.ReadPixels(target, x, y, width, height);

    /// <summary>The colour of one pixel of a render texture.</summary>
    public Color ReadPixel(RenderTexture target, int x, int y)
    {
        var p = ReadPixels(target, x, y, 1, 1);
        return Color.FromBytes(p[0], p[1], p[2], p[3]);
    }

    /// <summary>The scene renderer of the current thread's host.</summary>
    public static SceneRenderer Current =>
        Host.RequireCurrent().Renderer as SceneRenderer
        ?? throw new InvalidOperationException("the current host draws with no SceneRenderer: set host.Renderer = new SceneRenderer(backend)");
}
