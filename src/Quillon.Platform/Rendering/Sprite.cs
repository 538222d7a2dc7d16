using System.Numerics;

namespace Quillon.Platform.Rendering;

/// <summary>A rectangle of a texture placed in local units: size = texels / pixels per unit, pivot at the local origin.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect? rect = null, Vector2? pivot = null, float pixelsPerUnit = 1f)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        Rect = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? Vector2.Zero;
        if (pixelsPerUnit <= 0)
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "pixels per unit must be positive");
        PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>The whole texture, pivot at the bottom-left corner, one texel per unit.</summary>
    public static Sprite Whole(Texture texture) => new(texture);

    public Texture Texture { get; }

    /// <summary>Source rectangle in texels, origin bottom-left.</summary>
    public Rect Rect { get; }

    /// <summary>Point of the rectangle (0..1 each axis) that sits at the local origin; (0, 0) is bottom-left.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Size in local units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>Local bottom-left corner.</summary>
    public Vector2 Min => -Pivot * Size;

    public Bounds Bounds => Bounds.FromMinMax(new Vector3(Min, 0), new Vector3(Min + Size, 0));

    /// <summary>Texture coordinates of the bottom-left and top-right corners.</summary>
    public (Vector2 Min, Vector2 Max) Uv =>
        (new Vector2(Rect.X / Texture.Width, Rect.Y / Texture.Height), new Vector2(Rect.XMax / Texture.Width, Rect.YMax / Texture.Height));
}
