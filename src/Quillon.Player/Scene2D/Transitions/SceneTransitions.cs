using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.Rendering;
using Quillon.Player.Resources;
using T = Quillon.Player.Commands.SceneTransition;

namespace Quillon.Player;

/// <summary>
/// The module of the full-screen transitions: a picture of the scene as it was is laid over the whole screen
/// and animated away while the story changes the scene behind it. The picture comes from the scene module's
/// render to texture; one of four overlays, drawn by the module's own camera after the scene's, shows it.
/// </summary>
public sealed class SceneTransitions : EngineModuleComponent
{
    public const string FadeShaderName = "SceneTransition/Fade";
    public const string MaskShaderName = "SceneTransition/Mask";
    public const string BlendShaderName = "SceneTransition/Blend";
    public const string PageCurlShaderName = "GL-Transitions/InvertedPageCurl";
    public const string WaterDropShaderName = "GL-Transitions/WaterDrop";
    public const string ZoomShaderName = "GL-Transitions/SimpleZoom";

    /// <summary>The progress property of the shaders found by name.</summary>
    public const string ShaderProgressProperty = "progress";

    /// <summary>Default engine layer of the overlays, seen only by the module's camera.</summary>
    public const int DefaultEngineLayer = 28;

    private readonly ShaderLibrary _shaders;
    private readonly int _engineLayer;
    private readonly Dictionary<string, Shader?> _shaderCache = new(StringComparer.Ordinal);
    private readonly List<RenderTexture> _captures = new();
    private readonly Dictionary<SceneTransitionOverlay, Run> _owners = new();
    private Engine.IRenderableToTextureModule? _scene2D;
    private Transform _root = null!;
    private Camera _camera = null!;
    private Action _followView = null!;

    // Bumped by every Begin: steps of a transition from before it do nothing.
    private int _generation;

    public SceneTransitions()
        : this(null)
    {
    }

    public SceneTransitions(ShaderLibrary? shaders, int engineLayer = DefaultEngineLayer)
    {
        _shaders = shaders ?? ShaderLibrary.Default;
        _engineLayer = engineLayer;
    }

    /// <summary>What the captures are rendered from; the thread's scene module unless set.</summary>
    public Engine.IRenderableToTextureModule? Scene
    {
        get => _scene2D ?? Scene2D.Instance;
        set => _scene2D = value;
    }

    /// <summary>Parent of the four overlays.</summary>
    public Transform Root => _root;

    /// <summary>Draws the overlays over the scene's cameras (the UI's screen layers still come after).</summary>
    public Camera Camera => _camera;

    public SceneTransitionOverlay FadeTransition { get; private set; } = null!;

    public SceneTransitionOverlay MaskTransition { get; private set; } = null!;

    public SceneTransitionOverlay BlendTransition { get; private set; } = null!;

    public SceneTransitionOverlay ShaderTransition { get; private set; } = null!;

    /// <summary>Captures taken and not yet given back.</summary>
    public IReadOnlyList<RenderTexture> Captures => _captures;

    protected override void Awake()
    {
        var world = SceneObject.World;
        var cam = new SceneObject("Transition Camera", world);
        cam.SetParent(SceneObject);
        cam.Layer = _engineLayer;
        cam.Transform.LocalPosition = new Vector3(0, 0, -100);
        _camera = cam.AddComponent(new Camera());
        _camera.CullingMask = 1 << _engineLayer;
        _camera.ClearFlags = CameraClearFlags.Nothing;
        _camera.Depth = WindowDepth;

        var root = new SceneObject("transitions", world);
        root.SetParent(SceneObject);
        root.Layer = _engineLayer;
        _root = root.Transform;
        FadeTransition = MakeOverlay("fade", FadeShaderName);
        MaskTransition = MakeOverlay("mask", MaskShaderName);
        BlendTransition = MakeOverlay("blend", BlendShaderName);
        // Takes its shader per transition.
        ShaderTransition = MakeOverlay("shader", null);
        _followView = FollowSceneView;
        world.Host.AddLateUpdate(_followView);
    }

    // In a letterboxed window the scene is drawn into a canvas-shaped picture; the overlays go into the same
    // picture, just before it is shown, so they cover the canvas and not the bars. Runs after the scene's own
    // update, which may have made a new picture for a new window size.
    private void FollowSceneView()
    {
        var main = (Scene as Scene2D)?.MainCamera;
        var view = main?.TargetTexture;
        _camera.TargetTexture = view;
        _camera.Depth = view is null ? WindowDepth : main!.Depth + 0.25f;
    }

    private const float WindowDepth = 100;

    private SceneTransitionOverlay MakeOverlay(string name, string? shaderName)
    {
        var o = new SceneObject(name, SceneObject.World);
        o.SetParent(_root.SceneObject);
        o.Layer = _engineLayer;
        var overlay = o.AddComponent(new SceneTransitionOverlay(shaderName is null ? null : _shaders.Find(shaderName)));
        o.SetActive(false);
        return overlay;
    }

    protected override void OnDestroy()
    {
        SceneObject.World.Host.RemoveLateUpdate(_followView);
        ReleaseCaptures();
    }

    public override void PrepareResources(IReadOnlyList<Command> commands, IResourcesListW resources)
    {
        foreach (var c in commands)
        {
            if (c is T.Mask { maskTexture: { Length: > 0 } mask })
                resources.Add<LoadableTexture2D>(mask);
        }
    }

    public override void Begin(Animator animator, IReadOnlyList<Command> commands, IResourcesListR resources)
    {
        _generation++;
        foreach (var child in _root.SceneObject.Children)
            child.SetActive(false);
        ReleaseCaptures();
    }

    public override bool Apply(Animator animator, Command command, IResourcesListR resources)
    {
        switch (command)
        {
            case T.Fade f:
                Schedule(animator, f, FadeTransition, (o, run) =>
                {
                    o.SetMainTexture(Capture(run));
                    o.SetVector("Color", f.r, f.g, f.b, 1f);
                });
                return true;
            case T.Mask m:
                var mask = string.IsNullOrEmpty(m.maskTexture) ? null : resources.Get<Texture2D>(m.maskTexture);
                if (mask is null)
                {
                    ScheduleBlend(animator, m);
                    return true;
                }
                Schedule(animator, m, MaskTransition, (o, run) =>
                {
                    o.SetMainTexture(Capture(run));
                    o.SetTexture("Mask", mask);
                    o.SetFloat("Soft", m.soft);
                });
                return true;
            case T.Blend b:
                ScheduleBlend(animator, b);
                return true;
            case T.PageCurl p:
                ScheduleShader(animator, p, PageCurlShaderName);
                return true;
            case T.WaterDrop w:
                ScheduleShader(animator, w, WaterDropShaderName);
                return true;
            case T.Zoom z:
                ScheduleShader(animator, z, ZoomShaderName);
                return true;
            case T.Shader s:
                ScheduleShader(animator, s, s.name);
                return true;
            default:
                return false;
        }
    }

    /// <summary>A shader by name, looked up once per name (a missing one stays missing).</summary>
    public Shader? FindShader(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        if (!_shaderCache.TryGetValue(name, out var shader))
        {
            shader = _shaders.Find(name);
            _shaderCache[name] = shader;
        }
        return shader;
    }

    private void ScheduleBlend(Animator animator, T.TransitionCommand c) =>
        Schedule(animator, c, BlendTransition, (o, run) => o.SetMainTexture(Capture(run)));

    private void ScheduleShader(Animator animator, T.TransitionCommand c, string? name)
    {
        if (FindShader(name) is not { } shader)
        {
            Log.Warning($"SceneTransitions: no shader '{name}' for transition '{c.id}'; blending instead");
            ScheduleBlend(animator, c);
            return;
        }
        Schedule(animator, c, ShaderTransition,
            (o, run) =>
            {
                o.SetShader(shader, ShaderProgressProperty);
                o.SetMainTexture(Capture(run));
            },
            (run, o) =>
            {
                // The scene as it is now, so the new scene plays under the effect.
                if (!o.UsesTargetTexture)
                    return;
                var next = Capture(run);
                o.SetTargetTexture(next);
                Release(run, run.Target);
                run.Target = next;
            });
    }

    private sealed class Run
    {
        public int Generation;
        public bool Active;
        public RenderTexture? Target;
        public readonly List<RenderTexture> Captures = new();
    }

    // Start event, a lerp labelled with the command's id, end event.
    private void Schedule(Animator animator, T.TransitionCommand c, SceneTransitionOverlay overlay, Action<SceneTransitionOverlay, Run> start,
        Action<Run, SceneTransitionOverlay>? step = null)
    {
        Run? run = null;
        animator.AddEvent(null, c.startTime, _ =>
        {
            if (run is { Active: true } previous && previous.Generation == _generation)
                End(previous, overlay);
            run = new Run { Generation = _generation, Active = true };
            _owners[overlay] = run;
            start(overlay, run);
            overlay.SetProgress(0f);
            overlay.SetVisible(true);
        });
        animator.AddLerp(c.id, c.startTime, c.time, c.easing, p =>
        {
            // A lerp is fed once more after its end, and nothing may be captured for a transition that is over.
            if (run is not { Active: true } r || r.Generation != _generation)
                return;
            // Another transition has taken the overlay over: this one only waits for its end.
            if (!_owners.TryGetValue(overlay, out var owner) || owner != r)
                return;
            step?.Invoke(r, overlay);
            overlay.SetProgress(p);
        });
        animator.AddEvent(null, c.startTime + c.time, _ =>
        {
            if (run is { Active: true } r && r.Generation == _generation)
                End(r, overlay);
            run = null;
        });
    }

    private void End(Run run, SceneTransitionOverlay overlay)
    {
        run.Active = false;
        if (_owners.TryGetValue(overlay, out var owner) && owner == run)
        {
            _owners.Remove(overlay);
            overlay.SetVisible(false);
            overlay.SetMainTexture(null);
            if (overlay == MaskTransition)
                overlay.SetTexture("Mask", null);
            if (overlay.UsesTargetTexture)
                overlay.SetTargetTexture(null);
        }
        // Only its own: a later transition on the same overlay keeps what it shows.
        foreach (var rt in run.Captures.ToArray())
            Release(run, rt);
        run.Target = null;
    }

    /// <summary>The scene now, at the screen's size (capped for the device), in the low-memory format without alpha.</summary>
    private RenderTexture? Capture(Run run)
    {
        if (Scene is not { } scene)
            return null;
        // the size the scene is drawn at: the canvas-shaped part of a letterboxed window, else the window
        var host = SceneObject.World.Host;
        var (w, h) = scene is Scene2D scene2D ? scene2D.ViewPixelSize : (host.ScreenWidth, host.ScreenHeight);
        var rt = TempRT.Get(w, h, forceLowMemory: true, keepFullFormat: false, alpha: false);
        _captures.Add(rt);
        run.Captures.Add(rt);
        try
        {
            scene.RenderToTexture(rt);
        }
        catch (Exception e)
        {
            // The overlay still covers the change, in black rather than the picture.
            Log.Error($"SceneTransitions: capturing the scene failed: {e}");
        }
        return rt;
    }

    private void Release(Run run, RenderTexture? rt)
    {
        if (rt is null)
            return;
        run.Captures.Remove(rt);
        if (_captures.Remove(rt))
            TempRT.Release(rt);
    }

    private void ReleaseCaptures()
    {
        _owners.Clear();
        foreach (var rt in _captures)
            TempRT.Release(rt);
        _captures.Clear();
    }
}
