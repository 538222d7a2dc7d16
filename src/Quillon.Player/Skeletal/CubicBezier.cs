namespace Quillon.Player.Skeletal;

/// <summary>Cubic Bézier easing shared by the skeletal runtimes: a curve's value where its x reaches a given time.</summary>
public static class CubicBezier
{
    /// <summary>
    /// The y of a cubic Bézier from (x0, y0) to (x3, y3) at the parameter where its x equals x. The controls' x
    /// are kept within [x0, x3], so x grows with the parameter and halving the interval finds it.
    /// </summary>
    public static float ValueAt(float x0, float y0, float x1, float y1, float x2, float y2, float x3, float y3, float x)
    {
        if (x <= x0)
            return y0;
        if (x >= x3)
            return y3;
        x1 = Math.Clamp(x1, x0, x3);
        x2 = Math.Clamp(x2, x0, x3);
        float lo = 0, hi = 1;
        for (var n = 0; n < 24; n++)
        {
            var u = (lo + hi) * 0.5f;
            if (Cubic(x0, x1, x2, x3, u) < x)
                lo = u;
            else
                hi = u;
        }
        return Cubic(y0, y1, y2, y3, (lo + hi) * 0.5f);
    }

    private static float Cubic(float p0, float p1, float p2, float p3, float u)
    {
        var v = 1 - u;
        return v * v * v * p0 + 3 * v * v * u * p1 + 3 * v * u * u * p2 + u * u * u * p3;
    }
}
