using System.Numerics;

namespace Quillon.Platform.Rendering;

public enum DrawKind
{
    /// <summary>A textured rectangle from <see cref="DrawCall.Sprite"/>.</summary>
    Sprite,
    /// <summary>The triangles of <see cref="DrawCall.Mesh"/>.</summary>
    Mesh,
    /// <summary>The glyphs of <see cref="DrawCall.Text"/>.</summary>
    Text,
}

/// <summary>One thing a camera draws: geometry, where it goes, and with what material.</summary>
public struct DrawCall
{
    public DrawKind Kind;

    /// <summary>The renderer that asked for the draw.</summary>
    public Renderer Renderer;

    /// <summary>Local to world.</summary>
    public Matrix4x4 World;

    public Material Material;

    /// <summary>Per-draw values that take precedence over the material's.</summary>
    public MaterialProperties? Overrides;

    public Sprite? Sprite;

    public Mesh? Mesh;

    public TextMesh? Text;

    /// <summary>
    /// A rectangle of the local plane (x, y) outside which the draw leaves the target as it was (it samples only
    /// clear texels there); the draw is limited to it. Null: anywhere.
    /// </summary>
    public Rect? Clip;

    /// <summary>Multiplies the vertex colours (a sprite's or text's colour).</summary>
    public Color Color;

    /// <summary>World z: larger is farther, drawn first.</summary>
    public float Z;

    /// <summary>Creation order of the renderer, breaking ties of z.</summary>
    public long Order;

    /// <summary>Order of the draws one renderer asked for.</summary>
    public int Sequence;

    /// <summary>The texture the draw samples as its main texture.</summary>
    public readonly Texture? MainTexture =>
        Overrides is not null && Overrides.TryGetTexture(Material.MainTextureProperty, out var o) ? o
        : Sprite?.Texture ?? Material.MainTexture;

    /// <summary>Far first, then by creation order, then in the order one renderer asked.</summary>
    public static int CompareDrawOrder(DrawCall a, DrawCall b)
    {
        var c = b.Z.CompareTo(a.Z);
        if (c != 0)
            return c;
        c = a.Order.CompareTo(b.Order);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }
}
