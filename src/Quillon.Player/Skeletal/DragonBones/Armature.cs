/*
 * Turns a skeleton's current pose into triangles ready to draw. AdvanceTime runs the animation
 * player, recomputes the bone matrices, then walks the slots back to front and fills batches,
 * opening a new one when the material changes. A batch needs Begin, then its AddImage and AddMesh
 * calls, then End, which hands the arrays to the mesh and measures their box. BlendMaterials
 * returns one stable instance per base material and blend mode, which batching relies on because
 * it compares materials by reference. Batches and their arrays are refilled from frame to frame,
 * so only the counts tell what is current.
 */
using System.Numerics;
using Quillon.Platform.Rendering;

namespace Quillon.Player.Skeletal.DragonBones;

/// <summary>
/// A built armature: bones, slots, the animation player and the triangles of the current pose, gathered into
/// one batch per run of slots (in draw order) that share a material.
/// </summary>
public sealed class Armature
{
    private readonly List<Bone> _bones = new();
    private readonly List<Slot> _slots = new();
    private readonly List<ArmatureBatch> _batches = new();
    /// <summary>
    /// Holds the same slots as _slots, rearranged in place by SetDrawOrder, so both have the same
    /// length.
    /// </summary>
    private Slot[] _drawOrder;

    internal Armature(ArmatureData data)
    {
        Data = data;
        // A parent must come before its children and its Index must match its list position,
        // because it is looked up among the bones built so far.
        foreach (var b in data.Bones)
            _bones.Add(new Bone(b, b.Parent is null ? null : _bones[b.Parent.Index], this));
        foreach (var s in data.Slots)
            _slots.Add(new Slot(s, _bones[s.Bone.Index]));
        _drawOrder = _slots.ToArray();
        Animation = new Animation(this);
    }

    public ArmatureData Data { get; }

    public string Name => Data.Name;

    public IReadOnlyList<Bone> Bones => _bones;

    /// <summary>Slots in rest order.</summary>
    public IReadOnlyList<Slot> Slots => _slots;

    /// <summary>Slots in the order they draw (first is farthest back).</summary>
    public IReadOnlyList<Slot> DrawOrder => _drawOrder;

    public Animation Animation { get; }

    public bool IsDisposed { get; private set; }

    /// <summary>The batches of the current pose; only the first <see cref="BatchCount"/> are in use.</summary>
    public IReadOnlyList<ArmatureBatch> Batches => _batches;

    public int BatchCount { get; private set; }

    /// <summary>Box around the current pose in armature space (empty when nothing draws).</summary>
    public Bounds Bounds { get; private set; }

    public Bone? GetBone(string? name) => name is null ? null : _bones.Find(b => b.Name == name);

    public Slot? GetSlot(string? name) => name is null ? null : _slots.Find(s => s.Name == name);

    /// <summary>Moves the animations on by dt seconds and recomputes the pose and its triangles.</summary>
    public void AdvanceTime(float dt)
    {
        if (IsDisposed)
            return;
        // A NaN or infinite step counts as 0, so the pose is still rebuilt but time stands still.
        Animation.Advance(float.IsFinite(dt) ? dt : 0);
        Animation.Apply();
        // List order puts parents first, so each bone reads a parent matrix already updated for
        // this frame.
        foreach (var b in _bones)
            b.UpdateGlobal();
        BuildGeometry();
    }

    /// <summary>
    /// Entry i names the rest index of the slot drawn at place i: with three slots, [2, 0, 1] puts
    /// slot 2 farthest back. Null or a wrong length restores the rest order.
    /// </summary>
    internal void SetDrawOrder(int[]? order)
    {
        if (order is null || order.Length != _slots.Count)
        {
            for (var i = 0; i < _slots.Count; i++)
                _drawOrder[i] = _slots[i];
            return;
        }
        for (var i = 0; i < order.Length; i++)
            _drawOrder[i] = _slots[order[i]];
    }

    public void Dispose()
    {
        IsDisposed = true;
        Animation.Clear();
        // With no batches in use nothing is left to draw, and AdvanceTime returns early from now
        // on, so the count stays 0.
        BatchCount = 0;
    }

    private void BuildGeometry()
    {
        // Only the count is reset; the batch objects stay in the list to be reused, along with
        // their grown arrays.
        BatchCount = 0;
        ArmatureBatch? batch = null;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var slot in _drawOrder)
        {
            // A skipped slot leaves the open batch alone, so equal materials on both sides of it
            // still share one batch.
            if (slot.CurrentDisplay is not { Texture: { } texture, Material: { } baseMaterial } display)
                continue;
            var material = BlendMaterials.For(baseMaterial, slot.BlendMode);
            // Only neighbours merge: materials A, A, B, A give three batches, since joining the
            // last A to the first two would draw it behind B.
            if (batch is null || !ReferenceEquals(batch.Material, material))
            {
                if (BatchCount == _batches.Count)
                    _batches.Add(new ArmatureBatch());
                batch = _batches[BatchCount++];
                batch.Begin(material);
            }
            // The tint goes into the vertices, so slots of different colours can share a batch.
            var colour = slot.Color.ToVertexColor();
            // Display data of another kind adds no triangles, though it may already have opened a
            // batch that then stays empty.
            if (display.Data is MeshDisplayData mesh)
                batch.AddMesh(mesh, display.Deform!, slot.Bone, texture, colour, _bones);
            else if (display.Data is ImageDisplayData image)
                batch.AddImage(image, slot.Bone, texture, colour);
        }
        for (var i = 0; i < BatchCount; i++)
        {
            var b = _batches[i];
            b.End();
            min = Vector2.Min(min, b.Min);
            max = Vector2.Max(max, b.Max);
        }
        // An empty batch keeps its minimum above its maximum and so does not affect the union; if
        // that still holds at the end, no batch had vertices.
        Bounds = BatchCount == 0 || min.X > max.X ? default : Bounds.FromMinMax(new Vector3(min, 0), new Vector3(max, 0));
    }

    public override string ToString() => $"Armature({Name})";
}

/// <summary>The triangles of consecutive slots that draw with one material, as one mesh.</summary>
public sealed class ArmatureBatch
{
    /// <summary>
    /// The three vertex arrays keep equal lengths. The starting sizes fit 16 images, at 4 vertices
    /// and 6 indices each.
    /// </summary>
    private Vector3[] _vertices = new Vector3[64];
    private Vector2[] _uvs = new Vector2[64];
    private Color[] _colors = new Color[64];
    private int[] _triangles = new int[96];
    private int _vertexCount;
    private int _indexCount;

    public Material Material { get; private set; } = null!;

    public Mesh Mesh { get; } = new() { Name = "armature batch" };

    public int VertexCount => _vertexCount;

    public int IndexCount => _indexCount;

    internal Vector2 Min { get; private set; }

    internal Vector2 Max { get; private set; }

    /// <summary>The vertex positions (armature space), texture coordinates and colours in use.</summary>
    public ReadOnlySpan<Vector3> Vertices => _vertices.AsSpan(0, _vertexCount);

    public ReadOnlySpan<Vector2> Uvs => _uvs.AsSpan(0, _vertexCount);

    public ReadOnlySpan<Color> Colors => _colors.AsSpan(0, _vertexCount);

    public ReadOnlySpan<int> Triangles => _triangles.AsSpan(0, _indexCount);

    internal void Begin(Material material)
    {
        Material = material;
        _vertexCount = 0;
        _indexCount = 0;
    }

    /// <summary>
    /// Makes room before anything is written, at least doubling to keep resizes rare. With 60 of 64
    /// vertices used, a 100-vertex mesh gives max(128, 160) = 160.
    /// </summary>
    private void Reserve(int vertices, int indices)
    {
        if (_vertexCount + vertices > _vertices.Length)
        {
            var n = Math.Max(_vertices.Length * 2, _vertexCount + vertices);
            Array.Resize(ref _vertices, n);
            Array.Resize(ref _uvs, n);
            Array.Resize(ref _colors, n);
        }
        if (_indexCount + indices > _triangles.Length)
            Array.Resize(ref _triangles, Math.Max(_triangles.Length * 2, _indexCount + indices));
    }

    internal void AddImage(ImageDisplayData image, Bone bone, TextureData t, Color colour)
    {
        Reserve(4, 6);
        // Dividing by the atlas scale turns texture pixels into armature units. A 100-pixel frame
        // at scale 0.5 with pivot 0.5 and FrameX 0 starts at -0.5 * 100 / 0.5 = -100.
        var s = t.Atlas.Scale;
        // Stored y-down: the pivot is measured from the frame's top-left; the region sits inside the frame.
        var left = -image.PivotX * t.FrameWidth / s - t.FrameX / s;
        var top = -image.PivotY * t.FrameHeight / s - t.FrameY / s;
        var w = t.Width / s;
        var h = t.Height / s;
        // The display's own placement applies first, then the bone's matrix carries the result
        // into armature space.
        var m = bone.Global.Concat(image.Transform.ToMatrix());
        var v = _vertexCount;
        // Corners run top-left, top-right, bottom-right, bottom-left, with y negated because the
        // armature's y axis points up.
        Put(v, m, left, -top, t.Uv(0, 0), colour);
        Put(v + 1, m, left + w, -top, t.Uv(1, 0), colour);
        Put(v + 2, m, left + w, -(top + h), t.Uv(1, 1), colour);
        Put(v + 3, m, left, -(top + h), t.Uv(0, 1), colour);
        var i = _indexCount;
        // Both triangles share the diagonal from v to v + 2.
        _triangles[i] = v;
        _triangles[i + 1] = v + 1;
        _triangles[i + 2] = v + 2;
        _triangles[i + 3] = v;
        _triangles[i + 4] = v + 2;
        _triangles[i + 5] = v + 3;
        _vertexCount += 4;
        _indexCount += 6;
    }

    /// <summary>
    /// Writes a slot already reserved and leaves _vertexCount alone; the caller raises it once all
    /// vertices are in.
    /// </summary>
    private void Put(int at, in DbMatrix m, float x, float y, (float U, float V) uv, Color colour)
    {
        var (px, py) = m.Apply(x, y);
        _vertices[at] = new Vector3(px, py, 0);
        _uvs[at] = new Vector2(uv.U, uv.V);
        _colors[at] = colour;
    }

    internal void AddMesh(MeshDisplayData mesh, float[] deform, Bone bone, TextureData t, Color colour, List<Bone> bones)
    {
        var n = mesh.VertexCount;
        Reserve(n, mesh.Triangles.Length);
        var v0 = _vertexCount;
        var verts = mesh.Vertices;
        var uvs = mesh.Uvs;
        // Each vertex is the weighted sum of where its bones place it: x of 10 and 20 at weights
        // 0.75 and 0.25 gives 12.5. The bones' matrices already lead to armature space, so the
        // slot's bone and the mesh transform are not used.
        if (mesh.Weights is { } w)
        {
            for (var i = 0; i < n; i++)
            {
                float x = 0, y = 0;
                var end = w.Starts[i] + w.Counts[i];
                for (var k = w.Starts[i]; k < end; k++)
                {
                    // Deform offsets here go by influence, not by vertex, and are added in the
                    // bone's space before its matrix applies.
                    var (bx, by) = bones[w.Bones[k]].Global.Apply(w.Local[2 * k] + deform[2 * k], w.Local[2 * k + 1] + deform[2 * k + 1]);
                    x += bx * w.Weights[k];
                    y += by * w.Weights[k];
                }
                _vertices[v0 + i] = new Vector3(x, y, 0);
                var uv = t.Uv(uvs[2 * i], uvs[2 * i + 1]);
                _uvs[v0 + i] = new Vector2(uv.U, uv.V);
                _colors[v0 + i] = colour;
            }
        }
        else
        {
            // Without weights the whole mesh follows the slot's bone, and deform holds one x, y
            // pair per vertex.
            var m = bone.Global.Concat(mesh.Transform.ToMatrix());
            for (var i = 0; i < n; i++)
                Put(v0 + i, m, verts[2 * i] + deform[2 * i], verts[2 * i + 1] + deform[2 * i + 1], t.Uv(uvs[2 * i], uvs[2 * i + 1]), colour);
        }
        var tris = mesh.Triangles;
        // Stored indices count from the mesh's own first vertex, so they are shifted past the
        // vertices already in the batch.
        for (var i = 0; i < tris.Length; i++)
            _triangles[_indexCount + i] = v0 + tris[i];
        _vertexCount += n;
        _indexCount += tris.Length;
    }

    internal void End()
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < _vertexCount; i++)
        {
            var p = new Vector2(_vertices[i].X, _vertices[i].Y);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        Min = min;
        Max = max;
        // Reserve may have replaced the arrays, so they are assigned anew each time. Their tails
        // can hold leftovers from earlier poses, which IndexCount keeps out of the draw.
        Mesh.Vertices = _vertices;
        Mesh.Uvs = _uvs;
        Mesh.Colors = _colors;
        Mesh.Triangles = _triangles;
        Mesh.IndexCount = _indexCount;
        Mesh.Bounds = _vertexCount == 0 ? default : Bounds.FromMinMax(new Vector3(min, 0), new Vector3(max, 0));
    }
}

/// <summary>Per atlas material the variants that draw the other slot blend modes, made once.</summary>
public static class BlendMaterials
{
    /// <summary>
    /// Weak keys let an entry go once its base material is no longer in use elsewhere.
    /// </summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Material, Material?[]> s_variants = new();

    public static Material For(Material material, DbBlendMode mode)
    {
        if (mode == DbBlendMode.Normal)
            return material;
        // Indexed by the mode's number; entry 0 stays null because Normal returns the base
        // material itself.
        var variants = s_variants.GetValue(material, _ => new Material?[4]);
        return variants[(int)mode] ??= Make(material, mode);
    }

    /// <summary>The variants made so far of a material (to pass colour changes on).</summary>
    public static IEnumerable<Material> VariantsOf(Material material) =>
        s_variants.TryGetValue(material, out var v) ? v.OfType<Material>() : Enumerable.Empty<Material>();

    private static Material Make(Material source, DbBlendMode mode)
    {
        // Works on a copy, so the base material keeps its own blend state and keywords.
        var m = new Material(source) { Name = $"{source.Name} {mode}" };
        switch (mode)
        {
            case DbBlendMode.Add:
                m.Blend = BlendState.Additive;
                break;
            case DbBlendMode.Multiply:
                // The shader premultiplies under this keyword, so transparent texels leave the destination alone.
                m.EnableKeyword("BLEND_MULTIPLY");
                // Gives source * destination + destination * (1 - alpha): an opaque 0.5 over 0.8
                // yields 0.4.
                m.Blend = new BlendState(BlendFactor.DstColor, BlendFactor.OneMinusSrcAlpha, BlendOp.Add);
                break;
            case DbBlendMode.Screen:
                m.EnableKeyword("BLEND_MULTIPLY");
                // Gives source + destination * (1 - source): 0.5 over 0.5 yields 0.75.
                // Premultiplied transparent texels are black and add nothing.
                m.Blend = new BlendState(BlendFactor.One, BlendFactor.OneMinusSrcColor, BlendOp.Add);
                break;
        }
        return m;
    }
}
