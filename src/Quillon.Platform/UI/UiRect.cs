/*
 * Serves both canvas units with y up and target pixels with y down, so YMax is the top edge in the
 * first and the bottom edge in the second.
 */
using System.Globalization;
using System.Numerics;

namespace Quillon.Platform.UI;

/// <summary>An axis-aligned rectangle: X, Y is its minimum corner.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    /// <summary>
    /// Points on the edge count as inside, while Overlaps rejects rectangles that only touch.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    public bool Overlaps(UiRect o) => X < o.XMax && o.X < XMax && Y < o.YMax && o.Y < YMax;

    public UiRect Intersect(UiRect o)
    {
        var x = Math.Max(X, o.X);
        var y = Math.Max(Y, o.Y);
        // Rectangles that don't meet give a zero size, never a negative one.
        return new UiRect(x, y, Math.Max(0, Math.Min(XMax, o.XMax) - x), Math.Max(0, Math.Min(YMax, o.YMax) - y));
    }

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"({X:0.#},{Y:0.#},{Width:0.#},{Height:0.#})");
}
