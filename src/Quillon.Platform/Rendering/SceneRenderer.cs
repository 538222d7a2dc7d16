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
    private readonly ScreenDrawList _screenPart = new();
    private readonly FrameDamage _damage = new();
    private readonly List<List<DrawCall>> _cameraCalls = new();
    private readonly List<DrawCall> _part = new();
    private readonly List<Rect> _rects = new();
    private readonly List<IScreenLayer> _layerOrder = new();
    private Material? _defaultMaterial;
    private int _screenStart;
    private int _lastFirstChange;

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

    /// <summary>
    /// With a backend that keeps frames, draw again only the parts of the window that changed (on by default).
    /// </summary>
    public bool RetainFrames { get; set; } = true;

    /// <summary>Window rectangles drawn again in the last kept frame (the whole window when it was drawn whole; none when unchanged).</summary>
    public IReadOnlyList<Rect> LastFrameDamage => _rects;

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
        _cameras.Clear();
        var toWindowOnly = true;
        foreach (var c in host.World.Components)
        {
            if (c is Camera cam && cam.IsActiveAndEnabled)
            {
                _cameras.Add(cam);
                toWindowOnly &= cam.TargetTexture is null;
            }
        }
        _cameras.Sort((a, b) =>
        {
            var d = a.Depth.CompareTo(b.Depth);
            return d != 0 ? d : a.CreationIndex.CompareTo(b.CreationIndex);
        });
        // Cameras drawing into textures keep their order among the window's: those frames are drawn whole.
        if (RetainFrames && toWindowOnly && Backend is IRetainedFrameBackend retained
            && retained.BeginRetainedFrame(host.ScreenWidth, host.ScreenHeight, out var kept))
        {
            RenderRetained(host, retained, kept);
            return;
        }
        _damage.Invalidate();
        _rects.Clear();
        Backend.BeginFrame(host.ScreenWidth, host.ScreenHeight);
        foreach (var cam in _cameras)
            RenderCamera(cam);
        if (_screenLayers.Count > 0)
        {
            FillScreenList();
            Backend.DrawScreen(_screenList, host.ScreenWidth, host.ScreenHeight);
        }
        Backend.EndFrame();
    }

    private void FillScreenList()
    {
        _screenList.Clear();
        _layerOrder.Clear();
        _layerOrder.AddRange(_screenLayers);
        // stable, as the ordering by Order was
        for (var i = 1; i < _layerOrder.Count; i++)
        {
            var l = _layerOrder[i];
            var j = i - 1;
            for (; j >= 0 && _layerOrder[j].Order > l.Order; j--)
                _layerOrder[j + 1] = _layerOrder[j];
            _layerOrder[j + 1] = l;
        }
        foreach (var layer in _layerOrder)
            layer.Fill(_screenList);
    }

    // Everything is collected first and compared with the last frame; then only the changed rectangles are
    // drawn, each from its clear up with every draw that reaches into it, and the kept frame goes to the window.
    private void RenderRetained(Host host, IRetainedFrameBackend retained, bool kept)
    {
        int w = host.ScreenWidth, h = host.ScreenHeight;
        _damage.Begin(w, h);
        if (!kept)
            _damage.Invalidate();
        while (_cameraCalls.Count < _cameras.Count)
            _cameraCalls.Add(new List<DrawCall>());
        for (var i = 0; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            var calls = _cameraCalls[i];
            calls.Clear();
            calls.AddRange(Collect(cam));
            var vp = cam.ViewProjection;
            _damage.AddCamera(cam);
            foreach (ref readonly var c in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(calls))
                _damage.AddDraw(c, vp);
            LastFrameDrawCalls += calls.Count;
        }
        _screenStart = _damage.Count;
        if (_screenLayers.Count > 0)
        {
            FillScreenList();
            var items = _screenList.Items;
            for (var i = 0; i < items.Count; i++)
                _damage.AddScreenItem(items[i]);
        }
        _damage.Compute(_rects);
        var from = KeptLayer(retained, w, h);
        foreach (var rect in _rects)
        {
            var whole = rect.Width >= w && rect.Height >= h;
            retained.SetDamage(whole ? null : rect);
            if (from > 0)
                ((IKeptLayerBackend)Backend).CopyLayer(rect);
            DrawRange(whole ? null : rect, from, int.MaxValue, w, h);
        }
        retained.SetDamage(null);
        Backend.EndFrame();
        retained.PresentRetained();
    }

    // The start of the order that stayed the same over the last two frames is kept drawn in the backend's layer;
    // it is drawn again only once a draw in it changes. Returns where the drawing of a changed part starts.
    private int KeptLayer(IRetainedFrameBackend retained, int w, int h)
    {
        var first = _damage.FirstChange;
        if (first < LayerPrefix)
            LayerPrefix = 0;
        var stable = Math.Min(first, _lastFirstChange);
        _lastFirstChange = first;
        // worth it once the start holds a draw besides the first camera's clear
        if (LayerPrefix == 0 && _rects.Count > 0 && stable >= 2 && Backend is IKeptLayerBackend layers)
        {
            retained.SetDamage(null);
            if (layers.BeginLayer())
            {
                DrawRange(null, 0, stable, w, h);
                layers.EndLayer();
                LayerPrefix = stable;
            }
        }
        return LayerPrefix;
    }

    /// <summary>Draws of the frame's order kept in the backend's layer (0 for none); tests look at it.</summary>
    internal int LayerPrefix { get; private set; }

    // The draws of the frame's order from index from up to to that reach the rectangle (null: all of them), the
    // window's black first when the range starts the order.
    private void DrawRange(Rect? rect, int from, int to, int w, int h)
    {
        // the window's own black, as a frame drawn the usual way starts with, unless the first camera's clear
        // puts its colour over every pixel of it at once
        if (from == 0 && (_cameras.Count == 0 || _cameras[0].ClearFlags != CameraClearFlags.SolidColor))
        {
            Backend.BeginTarget(null, Matrix4x4.Identity, "window");
            Backend.Clear(Color.Black);
            Backend.EndTarget();
        }
        var index = 0;
        for (var i = 0; i < _cameras.Count && index < to; i++)
        {
            var cam = _cameras[i];
            var calls = _cameraCalls[i];
            var own = index++;
            _part.Clear();
            foreach (ref readonly var c in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(calls))
            {
                if (index >= from && index < to && (rect is not { } r || Reaches(_damage.BoundsAt(index), r)))
                    _part.Add(c);
                index++;
            }
            // a camera whose clear the layer holds starts again only for draws left to it
            if (own < from && _part.Count == 0)
                continue;
            Backend.BeginTarget(null, cam.ViewProjection, cam.SceneObject.Name);
            if (own >= from && cam.ClearFlags == CameraClearFlags.SolidColor)
                Backend.Clear(cam.BackgroundColor);
            Backend.Draw(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_part));
            Backend.EndTarget();
        }
        if (_screenLayers.Count == 0 || index >= to || _screenStart + _screenList.Items.Count <= from)
            return;
        var list = _screenList;
        if (rect is not null || from > _screenStart || to < _screenStart + _screenList.Items.Count)
        {
            _screenPart.Clear();
            var items = _screenList.Items;
            for (var i = 0; i < items.Count; i++, index++)
            {
                if (index >= from && index < to && (rect is not { } r || Reaches(_damage.BoundsAt(index), r)))
                    _screenPart.Add(items[i]);
            }
            list = _screenPart;
        }
        Backend.DrawScreen(list, w, h);
    }

    private static bool Reaches(Rect bounds, Rect damage) =>
        bounds.Width > 0 && bounds.Height > 0 && bounds.X < damage.XMax && damage.X < bounds.XMax && bounds.Y < damage.YMax && damage.Y < bounds.YMax;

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
