using System.Numerics;
using Quillon.Platform.Rendering;

namespace Quillon.Player.Skeletal.Spine;

/// <summary>Something a slot can show.</summary>
public abstract class Attachment(string name)
{
    public string Name { get; } = name;

    public override string ToString() => $"{GetType().Name}({Name})";
}

/// <summary>An attachment drawn with a picture of the atlas.</summary>
public interface ITexturedAttachment
{
    string Path { get; }

    AtlasRegion? Region { get; }

    Color Color { get; }
}

/// <summary>A picture placed, scaled and turned in its bone's space.</summary>
public sealed class RegionAttachment(string name) : Attachment(name), ITexturedAttachment
{
    public string Path { get; set; } = name;
    public AtlasRegion? Region { get; set; }
    public Color Color { get; set; } = Color.White;
    public float X, Y, Rotation, Width, Height;
    public float ScaleX = 1, ScaleY = 1;

    /// <summary>Corners in bone space: bottom-left, top-left, top-right, bottom-right (x, y pairs).</summary>
    public readonly float[] Offsets = new float[8];

    /// <summary>Texture coordinates of the corners, in the same order.</summary>
    public readonly Vector2[] Uvs = new Vector2[4];

    public static readonly int[] QuadTriangles = [0, 1, 2, 2, 3, 0];

    /// <summary>Places the corners over the packed part of the picture and takes their texture coordinates.</summary>
    public void UpdateGeometry()
    {
        var r = Region;
        float ow = r?.OriginalWidth ?? 1, oh = r?.OriginalHeight ?? 1;
        if (ow <= 0) ow = 1;
        if (oh <= 0) oh = 1;
        var sx = Width / ow * ScaleX;
        var sy = Height / oh * ScaleY;
        // The quad covers only what was packed, so whitespace cut from the picture costs no fill.
        var left = -Width / 2 * ScaleX + (r?.OffsetX ?? 0) * sx;
        var bottom = -Height / 2 * ScaleY + (r?.OffsetY ?? 0) * sy;
        var right = left + (r?.PackedWidth ?? ow) * sx;
        var top = bottom + (r?.PackedHeight ?? oh) * sy;
        var (sin, cos) = MathF.SinCos(Rotation * MathF.PI / 180f);
        void Corner(int i, float x, float y)
        {
            Offsets[i * 2] = x * cos - y * sin + X;
            Offsets[i * 2 + 1] = x * sin + y * cos + Y;
        }
        Corner(0, left, bottom);
        Corner(1, left, top);
        Corner(2, right, top);
        Corner(3, right, bottom);
        if (r is null)
        {
            Uvs[0] = new Vector2(0, 0);
            Uvs[1] = new Vector2(0, 1);
            Uvs[2] = new Vector2(1, 1);
            Uvs[3] = new Vector2(1, 0);
            return;
        }
        Uvs[0] = r.PagePoint(0, r.PackedHeight);
        Uvs[1] = r.PagePoint(0, 0);
        Uvs[2] = r.PagePoint(r.PackedWidth, 0);
        Uvs[3] = r.PagePoint(r.PackedWidth, r.PackedHeight);
    }
}

/// <summary>
/// An attachment whose vertices follow bones: unweighted, the vertices are x, y pairs in the slot bone's space;
/// weighted, each vertex lists its bones with a position in that bone's space and a weight.
/// </summary>
public abstract class VertexAttachment(string name) : Attachment(name)
{
    private static int s_nextId;

    /// <summary>A number of its own, naming the attachment's deform property.</summary>
    public int Id { get; } = Interlocked.Increment(ref s_nextId);

    /// <summary>Unweighted: x, y pairs. Weighted: per weight x, y.</summary>
    public float[] Vertices = [];

    /// <summary>Weighted only: per vertex the count, then that many bone indices.</summary>
    public int[]? Bones;

    /// <summary>Weighted only: one weight per entry of <see cref="Vertices"/> pair.</summary>
    public float[]? Weights;

    public int VertexCount;

    /// <summary>The attachment whose deform keys move this one (itself unless a linked mesh shares its parent's).</summary>
    public VertexAttachment? TimelineAttachment;

    /// <summary>Length of a deform array: one x, y pair per vertex, or per weight when weighted.</summary>
    public int DeformLength => Vertices.Length;

    /// <summary>
    /// World positions of the vertices for a slot, with the slot's deform offsets added when it has them.
    /// </summary>
    public void ComputeWorldVertices(Slot slot, Span<Vector2> world)
    {
        var deform = slot.Deform.Count > 0 ? slot.Deform : null;
        if (Bones is null)
        {
            var bone = slot.Bone;
            for (var i = 0; i < VertexCount; i++)
            {
                var x = Vertices[i * 2];
                var y = Vertices[i * 2 + 1];
                if (deform is not null)
                {
                    x += deform[i * 2];
                    y += deform[i * 2 + 1];
                }
                world[i] = new Vector2(bone.A * x + bone.B * y + bone.WorldX, bone.C * x + bone.D * y + bone.WorldY);
            }
            return;
        }
        var bones = slot.Skeleton.Bones;
        int b = 0, w = 0;
        for (var i = 0; i < VertexCount; i++)
        {
            var n = Bones[b++];
            float wx = 0, wy = 0;
            for (var k = 0; k < n; k++, w++)
            {
                var bone = bones[Bones[b++]];
                var x = Vertices[w * 2];
                var y = Vertices[w * 2 + 1];
                if (deform is not null)
                {
                    x += deform[w * 2];
                    y += deform[w * 2 + 1];
                }
                var weight = Weights![w];
                wx += (bone.A * x + bone.B * y + bone.WorldX) * weight;
                wy += (bone.C * x + bone.D * y + bone.WorldY) * weight;
            }
            world[i] = new Vector2(wx, wy);
        }
    }
}

/// <summary>A textured triangle mesh.</summary>
public sealed class MeshAttachment(string name) : VertexAttachment(name), ITexturedAttachment
{
    public string Path { get; set; } = name;
    public AtlasRegion? Region { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>Texture coordinates over the original picture, x right and y down, 0..1.</summary>
    public float[] RegionUvs = [];

    /// <summary>Texture coordinates on the atlas page.</summary>
    public Vector2[] Uvs = [];

    public int[] Triangles = [];
    public int HullLength;
    public float Width, Height;

    /// <summary>The mesh this one shares vertices and triangles with, none when it has its own.</summary>
    public MeshAttachment? ParentMesh;

    public void UpdateUvs()
    {
        var n = RegionUvs.Length / 2;
        if (Uvs.Length != n)
            Uvs = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var s = RegionUvs[i * 2];
            var t = RegionUvs[i * 2 + 1];
            Uvs[i] = Region is null ? new Vector2(s, 1 - t) : Region.Uv(s, t);
        }
    }

    /// <summary>Takes the parent's geometry: a linked mesh has only its own picture and colour.</summary>
    public void LinkTo(MeshAttachment parent)
    {
        ParentMesh = parent;
        Vertices = parent.Vertices;
        Bones = parent.Bones;
        Weights = parent.Weights;
        VertexCount = parent.VertexCount;
        RegionUvs = parent.RegionUvs;
        Triangles = parent.Triangles;
        HullLength = parent.HullLength;
        UpdateUvs();
    }
}

/// <summary>Kinds that are read and kept but neither drawn nor applied (bounding boxes, paths, points, clipping).</summary>
public sealed class InertAttachment(string name, string type) : Attachment(name)
{
    public string Type { get; } = type;
}
