using System.Numerics;

namespace Quillon.Platform.Rendering;

/// <summary>What a renderer draws into while one camera collects its frame.</summary>
public sealed class DrawContext
{
    private readonly List<DrawCall> _calls = new();
    private Renderer? _current;
    private int _sequence;

    internal DrawContext(SceneRenderer owner) => Owner = owner;

    public SceneRenderer Owner { get; }

    /// <summary>The camera being rendered.</summary>
    public Camera Camera { get; private set; } = null!;

    internal List<DrawCall> Calls => _calls;

    internal void Begin(Camera camera)
    {
        Camera = camera;
        _calls.Clear();
    }

    internal void SetRenderer(Renderer r)
    {
        _current = r;
        _sequence = 0;
    }

    /// <summary>True when the camera draws objects of this engine layer.</summary>
    public bool Sees(int layer) => (Camera.CullingMask & (1 << layer)) != 0;

    /// <summary>Draws a mesh with a material at a local-to-world matrix; layer defaults to the renderer's object's.</summary>
    public void DrawMesh(Mesh mesh, Matrix4x4 world, Material material, MaterialProperties? overrides = null, int? layer = null)
    {
        if (_current is null)
            throw new InvalidOperationException("DrawMesh outside a renderer's draw: call it from CustomRenderer.Draw");
        if (layer is { } l && !Sees(l))
            return;
        Add(new DrawCall
        {
            Kind = DrawKind.Mesh,
            Mesh = mesh,
            World = world,
            Material = material,
            Overrides = overrides is null ? null : new MaterialProperties(overrides),
            Color = Color.White,
        });
    }

    internal void Add(DrawCall call)
    {
        call.Renderer = _current!;
        call.Order = _current!.CreationIndex;
        call.Sequence = _sequence++;
        call.Z = call.World.M43;
        _calls.Add(call);
    }
}
