using System.Numerics;
using Quillon.Platform.Rendering;

namespace Quillon.Player.Skeletal.Spine;

/// <summary>
/// Draws a posed skeleton: the slots' attachments in draw order, gathered into one mesh per run of slots that
/// share a material (page and blend mode). The meshes are rebuilt by <see cref="Rebuild"/> and reused.
/// </summary>
public sealed class SkeletonRenderer : CustomRenderer
{
    private sealed class Batch
    {
        public readonly Mesh Mesh = new() { Name = "skeleton" };
        public Material Material = null!;
        public Vector3[] Vertices = new Vector3[64];
        public Vector2[] Uvs = new Vector2[64];
        public Color[] Colors = new Color[64];
        public int[] Triangles = new int[96];
        public int VertexCount;
        public int IndexCount;

        public void Reserve(int vertices, int indices)
        {
            if (VertexCount + vertices > Vertices.Length)
            {
                var n = Math.Max(Vertices.Length * 2, VertexCount + vertices);
                Array.Resize(ref Vertices, n);
                Array.Resize(ref Uvs, n);
                Array.Resize(ref Colors, n);
            }
            if (IndexCount + indices > Triangles.Length)
                Array.Resize(ref Triangles, Math.Max(Triangles.Length * 2, IndexCount + indices));
        }
    }

    private readonly List<Batch> _batches = new();
    private int _used;
    private Vector2[] _world = new Vector2[64];

    public SkeletonDataAsset? Asset { get; set; }

    /// <summary>Meshes drawn this frame.</summary>
    public int BatchCount => _used;

    /// <summary>The mesh and material of a batch drawn this frame.</summary>
    public (Mesh Mesh, Material Material) GetBatch(int i) => (_batches[i].Mesh, _batches[i].Material);

    /// <summary>Rebuilds the meshes from the skeleton's current world transforms, slot colours and attachments.</summary>
    public void Rebuild(Skeleton skeleton)
    {
        _used = 0;
        Batch? batch = null;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var slot in skeleton.DrawOrder)
        {
            var attachment = slot.Attachment;
            AtlasRegion? region;
            int vertexCount;
            int[] triangles;
            ReadOnlySpan<Vector2> uvs;
            Color attachmentColor;
            switch (attachment)
            {
                case RegionAttachment r when r.Region is not null:
                {
                    region = r.Region;
                    vertexCount = 4;
                    triangles = RegionAttachment.QuadTriangles;
                    uvs = r.Uvs;
                    attachmentColor = r.Color;
                    EnsureWorld(4);
                    var bone = slot.Bone;
                    for (var i = 0; i < 4; i++)
                    {
                        var x = r.Offsets[i * 2];
                        var y = r.Offsets[i * 2 + 1];
                        _world[i] = new Vector2(bone.A * x + bone.B * y + bone.WorldX, bone.C * x + bone.D * y + bone.WorldY);
                    }
                    break;
                }
                case MeshAttachment m when m.Region is not null && m.VertexCount > 0:
                    region = m.Region;
                    vertexCount = m.VertexCount;
                    triangles = m.Triangles;
                    uvs = m.Uvs;
                    attachmentColor = m.Color;
                    EnsureWorld(vertexCount);
                    m.ComputeWorldVertices(slot, _world);
                    break;
                default:
                    continue;
            }
            var material = Asset?.MaterialFor(region!, slot.Data.BlendMode);
            if (material is null)
                continue;
            if (batch is null || !ReferenceEquals(batch.Material, material))
                batch = NextBatch(material);
            var c = skeleton.Color * slot.Color * attachmentColor;
            if (region!.Page.PremultipliedAlpha)
                c = new Color(c.R * c.A, c.G * c.A, c.B * c.A, c.A);
            batch.Reserve(vertexCount, triangles.Length);
            var start = batch.VertexCount;
            for (var i = 0; i < vertexCount; i++)
            {
                var p = _world[i];
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
                batch.Vertices[start + i] = new Vector3(p, 0);
                batch.Uvs[start + i] = uvs[i];
                batch.Colors[start + i] = c;
            }
            for (var i = 0; i < triangles.Length; i++)
                batch.Triangles[batch.IndexCount + i] = start + triangles[i];
            batch.VertexCount += vertexCount;
            batch.IndexCount += triangles.Length;
        }
        for (var i = 0; i < _used; i++)
        {
            var b = _batches[i];
            var mesh = b.Mesh;
            if (!ReferenceEquals(mesh.Vertices, b.Vertices))
                mesh.Vertices = b.Vertices;
            mesh.Uvs = b.Uvs;
            mesh.Colors = b.Colors;
            if (!ReferenceEquals(mesh.Triangles, b.Triangles))
                mesh.Triangles = b.Triangles;
            mesh.IndexCount = b.IndexCount;
            mesh.MarkChanged();
        }
        Bounds = min.X <= max.X ? Bounds.FromMinMax(new Vector3(min, 0), new Vector3(max, 0)) : default;
        for (var i = 0; i < _used; i++)
            _batches[i].Mesh.Bounds = Bounds;
    }

    private Batch NextBatch(Material material)
    {
        if (_used == _batches.Count)
            _batches.Add(new Batch());
        var b = _batches[_used++];
        b.Material = material;
        b.VertexCount = 0;
        b.IndexCount = 0;
        return b;
    }

    private void EnsureWorld(int n)
    {
        if (_world.Length < n)
            _world = new Vector2[Math.Max(n, _world.Length * 2)];
    }

    protected override void Draw(DrawContext context)
    {
        var world = Transform.WorldMatrix;
        for (var i = 0; i < _used; i++)
        {
            var b = _batches[i];
            if (b.IndexCount > 0)
                context.DrawMesh(b.Mesh, world, b.Material);
        }
    }
}

/// <summary>
/// A skeleton with its animation state on a scene object: each frame it advances the state by the frame's delta,
/// poses the skeleton from the setup pose and rebuilds the meshes.
/// </summary>
public sealed class SkeletonAnimation : Quillon.Platform.Component
{
    public SkeletonDataAsset Asset { get; private set; } = null!;
    public Skeleton Skeleton { get; private set; } = null!;
    public AnimationState AnimationState { get; private set; } = null!;
    public SkeletonRenderer Renderer { get; private set; } = null!;

    /// <summary>A new inactive-state object holding a skeleton of the asset in its setup pose, not yet started.</summary>
    public static Quillon.Platform.SceneObject NewObject(SkeletonDataAsset asset, string name, Quillon.Platform.World world)
    {
        var o = new Quillon.Platform.SceneObject(name, world);
        var renderer = o.AddComponent<SkeletonRenderer>();
        renderer.Asset = asset;
        var a = o.AddComponent<SkeletonAnimation>();
        a.Asset = asset;
        a.Renderer = renderer;
        a.Skeleton = new Skeleton(asset.SkeletonData);
        a.AnimationState = new AnimationState(asset.SkeletonData);
        a.Skeleton.UpdateWorldTransform();
        a.LateUpdate();
        return o;
    }

    protected override void Update() => Step(SceneObject.World.Host?.Clock.DeltaTime ?? 0);

    /// <summary>Advances by delta seconds and refreshes the meshes.</summary>
    public void Step(float delta)
    {
        Advance(delta);
        LateUpdate();
    }

    /// <summary>
    /// Advances the state, then poses the skeleton: setup pose, the tracks, world transforms. With every track
    /// cleared the skeleton keeps the pose it has.
    /// </summary>
    public void Advance(float delta)
    {
        AnimationState.Update(delta);
        if (AnimationState.HasEntries)
            Skeleton.SetToSetupPose();
        AnimationState.Apply(Skeleton);
        Skeleton.UpdateWorldTransform();
    }

    /// <summary>Rebuilds the meshes from the posed skeleton.</summary>
    public void LateUpdate() => Renderer.Rebuild(Skeleton);
}
