using System.Numerics;

namespace Quillon.Platform.Rendering;

/// <summary>Triangles with positions, texture coordinates and optional vertex colours, in local units.</summary>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _triangles = Array.Empty<int>();
    private Bounds? _bounds;
    private int? _indexCount;

    public string Name { get; set; } = "";

    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? Array.Empty<Vector3>();
            if (!BoundsFixed)
                _bounds = null;
            Version++;
        }
    }

    /// <summary>Texture coordinates, (0, 0) at the bottom-left of the texture; empty means all zero.</summary>
    public Vector2[] Uvs { get; set; } = Array.Empty<Vector2>();

    /// <summary>Per-vertex colours; empty means white.</summary>
    public Color[] Colors { get; set; } = Array.Empty<Color>();

    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            _triangles = value ?? Array.Empty<int>();
            _indexCount = null;
            Version++;
        }
    }

    /// <summary>How many of the indices are drawn (a prefix of <see cref="Triangles"/>); all by default.</summary>
    public int IndexCount
    {
        get => _indexCount ?? _triangles.Length;
        set => _indexCount = Math.Clamp(value - value % 3, 0, _triangles.Length);
    }

    /// <summary>Bumped when vertices or triangles are replaced.</summary>
    public int Version { get; private set; }

    /// <summary>True once bounds were set by hand; they no longer follow the vertices.</summary>
    public bool BoundsFixed { get; private set; }

    public Bounds Bounds
    {
        get => _bounds ??= Compute();
        set
        {
            _bounds = value;
            BoundsFixed = true;
        }
    }

    /// <summary>Call after changing vertex data in place.</summary>
    public void MarkChanged()
    {
        if (!BoundsFixed)
            _bounds = null;
        Version++;
    }

    public Color ColorAt(int i) => i < Colors.Length ? Colors[i] : Color.White;

    public Vector2 UvAt(int i) => i < Uvs.Length ? Uvs[i] : Vector2.Zero;

    private Bounds Compute()
    {
        if (_vertices.Length == 0)
            return default;
        var lo = _vertices[0];
        var hi = _vertices[0];
        foreach (var v in _vertices)
        {
            lo = Vector3.Min(lo, v);
            hi = Vector3.Max(hi, v);
        }
        return Bounds.FromMinMax(lo, hi);
    }
}
