using System.Numerics;
using Quillon.Platform;
using Quillon.Platform.Rendering;
using Quillon.Player.Resources;

namespace Quillon.Player;

/// <summary>
/// The 2D scene module: keeps the objects on stage, built from the scene data's node descriptions on named layers
/// under a parallax camera, and schedules the scene commands of every state on its timeline.
/// Its static entry points act on the first live instance of the thread.
/// </summary>
public partial class Scene2D : Component, Engine.IModule, Engine.IInputModule, Engine.IRenderableToTextureModule,
    Engine.IStatefulModule, Engine.ICopyableModule
{
    // Per thread that runs frames, like the engine, so parallel hosts stay apart.
    [ThreadStatic]
    private static Scene2D? s_instance;

    [ThreadStatic]
    private static int s_canvasWidth;

    [ThreadStatic]
    private static int s_canvasHeight;

    private Transform _root = null!;
    private float _objectZSpacing = 1f;
    private Camera _mainCamera = null!;
    private Camera _sceneRenderCamera = null!;
    private Letterbox? _letterbox;

    private readonly List<Layer> _layers = new();
    private List<LayerDescription>? _layerDescriptions;
    private CameraNode? _camera;
    private OrderedDictionary<string, ObjectInstance>? _objects;
    private Dictionary<string, NodeDescription>? _descriptions;
    private Commands.Scene2D.MoveCameraXY _cameraRecord = NewCameraRecord();
    private IResourcesListR? _lastResources;
    private int _lastScreenWidth = -1;
    private int _lastScreenHeight = -1;

    public Scene2D()
        : this(new Scene2DSettings())
    {
    }

    public Scene2D(Scene2DSettings settings)
    {
        Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _objectZSpacing = settings.ObjectZSpacing;
    }

    /// <summary>The first live scene module of this thread.</summary>
    public static Scene2D? Instance => s_instance;

    /// <summary>Authored canvas size of the current scene data.</summary>
    public static int CanvasWidth => s_canvasWidth;

    public static int CanvasHeight => s_canvasHeight;

    public Scene2DSettings Settings { get; }

    /// <summary>Depth offset the blend-mode node types use.</summary>
    public static float BlendZOffset => s_instance?.Settings.BlendZOffset ?? new Scene2DSettings().BlendZOffset;

    /// <summary>The random source of the camera shake.</summary>
    public IRandomSource Random { get; set; } = SystemRandomSource.Current;

    public Camera MainCamera => _mainCamera;

    /// <summary>
    /// The size the scene is drawn at now: the canvas-shaped part of a letterboxed window, else the window.
    /// Brought up to date first, since the window or the canvas may have changed since this frame's update.
    /// </summary>
    public (int Width, int Height) ViewPixelSize
    {
        get
        {
            _letterbox?.Refresh();
            return (_mainCamera.PixelWidth, _mainCamera.PixelHeight);
        }
    }

    public Camera SceneRenderCamera => _sceneRenderCamera;

    /// <summary>Parent of every layer object.</summary>
    public Transform Root => _root;

    public IReadOnlyList<Layer> Layers => _layers;

    public CameraNode? SceneCameraNode => _camera;

    /// <summary>The objects on stage in table order; none before the first section start.</summary>
    public IEnumerable<ObjectInstance> Objects => (IEnumerable<ObjectInstance>?)_objects?.Values ?? Array.Empty<ObjectInstance>();

    public IReadOnlyDictionary<string, NodeDescription>? Descriptions => _descriptions;

    /// <summary>The last settled camera target.</summary>
    public Commands.Scene2D.MoveCameraXY CameraRecord => _cameraRecord;

    protected override void Awake()
    {
        s_instance ??= this;
        var world = SceneObject.World;
        var layer = Settings.EngineLayer;

        var root = new SceneObject("root", world);
        root.SetParent(SceneObject);
        root.Layer = layer;
        _root = root.Transform;

        _mainCamera = MakeCamera("Main Camera", layer);
        _sceneRenderCamera = MakeCamera("Scene Render Camera", layer);
        _sceneRenderCamera.Enabled = false;
        if (Settings.Letterbox)
            _letterbox = new Letterbox(this);
    }

    private Camera MakeCamera(string name, int layer)
    {
        var o = new SceneObject(name, SceneObject.World);
        o.SetParent(SceneObject);
        o.Layer = layer;
        o.Transform.LocalPosition = new Vector3(0, 0, -100);
        var cam = o.AddComponent(new Camera());
        cam.CullingMask = 1 << layer;
        cam.BackgroundColor = Color.Black;
        return cam;
    }

    protected override void OnEnable()
    {
        Engine.RegisterModule(this);
        _letterbox?.Attach();
    }

    protected override void OnDisable()
    {
        Engine.UnregisterModule(this);
        _letterbox?.Detach();
    }

    protected override void OnDestroy()
    {
        _letterbox?.Dispose();
        if (s_instance == this)
            s_instance = null;
    }

    protected override void Update() => _letterbox?.Refresh();

    private static Scene2D Require([System.Runtime.CompilerServices.CallerMemberName] string operation = "") =>
        s_instance ?? throw new InvalidOperationException(
            $"Scene2D.{operation}: no scene module on this thread; add a Scene2D component to a scene object first");

    private static Commands.Scene2D.MoveCameraXY NewCameraRecord() => new() { x = 0, y = 0, scale = 1 };

    // ---- installing scene data ----

    /// <summary>Sets the authored canvas size and fits the layers to it.</summary>
    public static void SetScreenSize(int width, int height)
    {
        s_canvasWidth = width;
        s_canvasHeight = height;
        if (s_instance is not { } scene)
            return;
        if (height != 0)
            scene._mainCamera.OrthographicSize = height * scene.Settings.OrthographicSizePerCanvasHeight;
        scene.FitLayers();
    }

    /// <summary>Empties the stage and rebuilds the layers and the camera node.</summary>
    public static void SetLayers(IReadOnlyList<LayerDescription?>? layers) => Require().RebuildLayers(layers);

    /// <summary>
    /// Replaces the description table (later entries with the same id win; none clears it). With objects on stage
    /// only the objects whose descriptions changed are rebuilt; onDone runs when that is over.
    /// </summary>
    public static void UpdateDescriptions(IReadOnlyList<NodeDescription?>? descriptions, Action? onDone = null) =>
        Require().InstallDescriptions(descriptions, onDone);

    private void InstallDescriptions(IReadOnlyList<NodeDescription?>? descriptions, Action? onDone)
    {
        if (descriptions is null)
        {
            _descriptions = null;
        }
        else
        {
            var table = new Dictionary<string, NodeDescription>(StringComparer.Ordinal);
            foreach (var d in descriptions)
            {
                if (d?.id != null)
                    table[d.id] = d;
            }
            _descriptions = table;
        }
        if (_objects is { Count: > 0 })
        {
            LiveUpdateDescriptions(onDone);
            return;
        }
        Node.ClearInternedIds();
        onDone?.Invoke();
    }

    private void RebuildLayers(IReadOnlyList<LayerDescription?>? descriptions)
    {
        if (_objects != null)
        {
            foreach (var o in _objects.Values)
                o.Destroy();
            _objects.Clear();
        }
        foreach (var l in _layers)
            l.Destroy();
        _layers.Clear();
        _camera?.Destroy();
        _camera = new CameraNode(_layers);
        _layerDescriptions = descriptions?.Where(d => d != null).Select(d => d!).ToList();
        foreach (var d in _layerDescriptions ?? [])
        {
            if (string.IsNullOrEmpty(d.name))
                continue;
            _layers.Add(new Layer(d.name, _root, _mainCamera));
        }
        foreach (var d in _layerDescriptions ?? [])
        {
            if (!string.IsNullOrEmpty(d.name) && MathF.Abs(d.influence - 1f) > 0.01f)
                _camera.SetInfluence(d.name, d.influence);
        }
        FitLayers();
    }

    /// <summary>Fits every layer to the main camera; nothing while the canvas has no height.</summary>
    public void FitLayers()
    {
        if (s_canvasHeight == 0)
            return;
        foreach (var l in _layers)
            l.Fit(s_canvasWidth, s_canvasHeight);
    }

    // ---- lookups ----

    public ObjectInstance? GetObject(string? objectId) =>
        objectId != null && _objects != null && _objects.TryGetValue(objectId, out var o) ? o : null;

    public NodeDescription? GetDescription(string? id) =>
        id != null && _descriptions != null && _descriptions.TryGetValue(id, out var d) ? d : null;

    public Layer? GetLayer(string? name) => _layers.FirstOrDefault(l => l.Name == name);

    // ---- module switches and capabilities ----

    public void SetEnabled(bool enabled) => SceneObject.SetActive(enabled);

    public void SetRenderToTexture(bool enabled) => SceneObject.SetActive(enabled);

    public int GetRenderOrder() => 0;

    public bool IsBusy() => false;

    public Engine.ModuleState GetState() =>
        new Scene2DState { descriptions = _descriptions is null ? null : new Dictionary<string, NodeDescription>(_descriptions, StringComparer.Ordinal) };

    public void SetState(Engine.ModuleState state)
    {
        if (state is Scene2DState s)
            InstallDescriptions(s.descriptions?.Values.ToList(), null);
    }

    /// <summary>A new, empty scene module with the same settings under the parent.</summary>
    public Engine.IModule Copy(SceneObject parent)
    {
        var o = new SceneObject(SceneObject.Name, parent.World);
        o.SetParent(parent);
        return o.AddComponent(new Scene2D(Settings));
    }
}
