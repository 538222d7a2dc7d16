namespace Quillon.Player.Skeletal.DragonBones;

/// <summary>
/// A 2D affine matrix: a point (x, y) maps to (A x + C y + Tx, B x + D y + Ty). Armature space has y up;
/// the stored format's y-down values are flipped when read.
/// </summary>
public struct DbMatrix
{
    public float A, B, C, D, Tx, Ty;

    public static readonly DbMatrix Identity = new() { A = 1, D = 1 };

    public DbMatrix(float a, float b, float c, float d, float tx, float ty)
    {
        (A, B, C, D, Tx, Ty) = (a, b, c, d, tx, ty);
    }

    /// <summary>This matrix applied after <paramref name="local"/>: the parent's times the child's.</summary>
    public readonly DbMatrix Concat(in DbMatrix local) => new(
        A * local.A + C * local.B,
        B * local.A + D * local.B,
        A * local.C + C * local.D,
        B * local.C + D * local.D,
        A * local.Tx + C * local.Ty + Tx,
        B * local.Tx + D * local.Ty + Ty);

    public readonly (float X, float Y) Apply(float x, float y) => (A * x + C * y + Tx, B * x + D * y + Ty);

    public readonly float Determinant => A * D - B * C;

    /// <summary>The inverse; the identity for a matrix that has none.</summary>
    public readonly DbMatrix Inverse()
    {
        var det = Determinant;
        if (MathF.Abs(det) < 1e-12f || !float.IsFinite(det))
            return Identity;
        var inv = 1f / det;
        return new DbMatrix(D * inv, -B * inv, -C * inv, A * inv, (C * Ty - D * Tx) * inv, (B * Tx - A * Ty) * inv);
    }

    /// <summary>The same mapping seen with y flipped on both sides (a stored y-down matrix in y-up space).</summary>
    public readonly DbMatrix FlipY() => new(A, -B, -C, D, Tx, -Ty);

    public readonly float Rotation => MathF.Atan2(B, A);
}

/// <summary>
/// A decomposed transform: translation, rotation, skew (radians, counter-clockwise in y-up space) and scale.
/// The x axis turns by <see cref="Rotation"/>, the y axis by <see cref="Rotation"/> + <see cref="Skew"/>.
/// </summary>
public struct DbTransform
{
    public float X, Y, Rotation, Skew, ScaleX, ScaleY;

    public static readonly DbTransform Identity = new() { ScaleX = 1, ScaleY = 1 };

    public readonly DbMatrix ToMatrix()
    {
        var (sy, cy) = MathF.SinCos(Rotation);
        var (sx, cx) = MathF.SinCos(Rotation + Skew);
        return new DbMatrix(cy * ScaleX, sy * ScaleX, -sx * ScaleY, cx * ScaleY, X, Y);
    }

    public override readonly string ToString() => $"({X}, {Y}) rot {Rotation} skew {Skew} scale ({ScaleX}, {ScaleY})";
}

/// <summary>A colour transform: multipliers 0..1 and offsets in 0..1 units (the stored values are percent and 0..255).</summary>
public struct DbColor
{
    public float AlphaMultiplier, RedMultiplier, GreenMultiplier, BlueMultiplier;
    public float AlphaOffset, RedOffset, GreenOffset, BlueOffset;

    public static readonly DbColor Identity = new() { AlphaMultiplier = 1, RedMultiplier = 1, GreenMultiplier = 1, BlueMultiplier = 1 };

    public static DbColor Lerp(in DbColor a, in DbColor b, float t) => new()
    {
        AlphaMultiplier = a.AlphaMultiplier + (b.AlphaMultiplier - a.AlphaMultiplier) * t,
        RedMultiplier = a.RedMultiplier + (b.RedMultiplier - a.RedMultiplier) * t,
        GreenMultiplier = a.GreenMultiplier + (b.GreenMultiplier - a.GreenMultiplier) * t,
        BlueMultiplier = a.BlueMultiplier + (b.BlueMultiplier - a.BlueMultiplier) * t,
        AlphaOffset = a.AlphaOffset + (b.AlphaOffset - a.AlphaOffset) * t,
        RedOffset = a.RedOffset + (b.RedOffset - a.RedOffset) * t,
        GreenOffset = a.GreenOffset + (b.GreenOffset - a.GreenOffset) * t,
        BlueOffset = a.BlueOffset + (b.BlueOffset - a.BlueOffset) * t,
    };

    /// <summary>
    /// The vertex colour that stands for this transform on an untinted texture: the multiplier plus the offset,
    /// clamped. A mesh colour can only multiply, so offsets lighten only where the texture is white.
    /// </summary>
    public readonly Quillon.Platform.Rendering.Color ToVertexColor() => new(
        Math.Clamp(RedMultiplier + RedOffset, 0, 1),
        Math.Clamp(GreenMultiplier + GreenOffset, 0, 1),
        Math.Clamp(BlueMultiplier + BlueOffset, 0, 1),
        Math.Clamp(AlphaMultiplier + AlphaOffset, 0, 1));
}
