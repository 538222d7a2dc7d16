namespace Quillon.Player.Skeletal.DragonBones;

/// <summary>
/// How a key frame moves towards the next one: held (no tween), linear, an easing amount, or a chain of cubic
/// Bézier segments from (0, 0) to (1, 1) whose x is time and y progress.
/// </summary>
public sealed class DbTween
{
    public enum TweenKind
    {
        /// <summary>The value holds until the next key.</summary>
        None,
        Linear,
        /// <summary>The stored easing amount: -1..0 eases in, 0..1 eases out, 1..2 eases in and out.</summary>
        Easing,
        Curve,
    }

    public static readonly DbTween None = new(TweenKind.None, 0, null);
    public static readonly DbTween Linear = new(TweenKind.Linear, 0, null);

    private readonly float[]? _points;

    private DbTween(TweenKind kind, float easing, float[]? points)
    {
        Kind = kind;
        Easing = easing;
        _points = points;
    }

    public TweenKind Kind { get; }

    public float Easing { get; }

    public static DbTween FromEasing(float easing) =>
        easing == 0 ? Linear : new DbTween(TweenKind.Easing, Math.Clamp(easing, -1f, 2f), null);

    /// <summary>
    /// A curve from its stored values: two control points, then for each further segment an anchor and two
    /// more control points (4, 10, 16 ... values). None when the count does not fit.
    /// </summary>
    public static DbTween? FromCurve(IReadOnlyList<float> values)
    {
        if (values.Count < 4 || (values.Count - 4) % 6 != 0)
            return null;
        // Points of the whole chain: (0,0), c, c, anchor, c, c, anchor, ..., c, c, (1,1).
        var p = new float[values.Count + 4];
        for (var i = 0; i < values.Count; i++)
            p[i + 2] = values[i];
        p[^2] = 1;
        p[^1] = 1;
        return new DbTween(TweenKind.Curve, 0, p);
    }

    /// <summary>Progress at time fraction t in 0..1 (0 throughout for a held frame).</summary>
    public float Sample(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (Kind)
        {
            case TweenKind.None:
                return 0;
            case TweenKind.Linear:
                return t;
            case TweenKind.Easing:
            {
                var e = Easing;
                if (e < 0)
                    return t + (t * t - t) * -e;
                if (e <= 1)
                    return t + (1 - (1 - t) * (1 - t) - t) * e;
                var inOut = t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t);
                return t + (inOut - t) * (e - 1);
            }
            default:
                return SampleCurve(_points!, t);
        }
    }

    private static float SampleCurve(float[] p, float t)
    {
        // Segment k spans points 3k .. 3k+3 (pairs); pick the one whose end x reaches t.
        var segments = (p.Length / 2 - 1) / 3;
        var k = 0;
        while (k < segments - 1 && p[(3 * k + 3) * 2] < t)
            k++;
        var o = 3 * k * 2;
        return CubicBezier.ValueAt(p[o], p[o + 1], p[o + 2], p[o + 3], p[o + 4], p[o + 5], p[o + 6], p[o + 7], t);
    }
}
