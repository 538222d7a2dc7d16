/*
 * Computes eased values that run from b at time 0 to b + c at time d. Get maps a name to an
 * equation that keeps no state, so a caller can look it up once and hold it. Many equations
 * reassign t as they work, to a fraction of d or of half of d, and later terms rely on the new
 * value. Nothing clamps t or checks d: past d, easeInCirc takes the root of a negative number, and
 * a zero d can give NaN instead of an exception.
 */
namespace Quillon.Player.Particles;

/// <summary>The classic easing equations, looked up by the names particle bundles use.</summary>
public static class Easing
{
    /// <summary>An easing: value at time t since the start, from start value b by total change c over duration d.</summary>
    public delegate float Equation(float t, float b, float c, float d);

    private const float Pi = MathF.PI;
    /// <summary>
    /// Sets how far the back curves overshoot: easeInBack dips to about -0.1 of c, near 0.42 of d,
    /// before it rises.
    /// </summary>
    private const float BackS = 1.70158f;

    /// <summary>The equation of that name (exact, case-sensitive); any other name, or none, gives linear.</summary>
    public static Equation Get(string? name) => name switch
    {
        "easeInQuad" => (t, b, c, d) => c * (t /= d) * t + b,
        "easeOutQuad" => (t, b, c, d) => -c * (t /= d) * (t - 2) + b,
        "easeInOutQuad" => (t, b, c, d) => (t /= d / 2) < 1 ? c / 2 * t * t + b : -c / 2 * ((--t) * (t - 2) - 1) + b,
        "easeInCubic" => (t, b, c, d) => c * (t /= d) * t * t + b,
        "easeOutCubic" => (t, b, c, d) => c * ((t = t / d - 1) * t * t + 1) + b,
        "easeInOutCubic" => (t, b, c, d) => (t /= d / 2) < 1 ? c / 2 * t * t * t + b : c / 2 * ((t -= 2) * t * t + 2) + b,
        "easeInQuart" => (t, b, c, d) => c * (t /= d) * t * t * t + b,
        "easeOutQuart" => (t, b, c, d) => -c * ((t = t / d - 1) * t * t * t - 1) + b,
        "easeInOutQuart" => (t, b, c, d) => (t /= d / 2) < 1 ? c / 2 * t * t * t * t + b : -c / 2 * ((t -= 2) * t * t * t - 2) + b,
        "easeInQuint" => (t, b, c, d) => c * (t /= d) * t * t * t * t + b,
        "easeOutQuint" => (t, b, c, d) => c * ((t = t / d - 1) * t * t * t * t + 1) + b,
        "easeInOutQuint" => (t, b, c, d) => (t /= d / 2) < 1 ? c / 2 * t * t * t * t * t + b : c / 2 * ((t -= 2) * t * t * t * t + 2) + b,
        "easeInSine" => (t, b, c, d) => -c * MathF.Cos(t / d * (Pi / 2)) + c + b,
        "easeOutSine" => (t, b, c, d) => c * MathF.Sin(t / d * (Pi / 2)) + b,
        "easeInOutSine" => (t, b, c, d) => -c / 2 * (MathF.Cos(Pi * t / d) - 1) + b,
        "easeInExpo" => (t, b, c, d) => t == 0 ? b : c * MathF.Pow(2, 10 * (t / d - 1)) + b,
        "easeOutExpo" => (t, b, c, d) => t == d ? b + c : c * (-MathF.Pow(2, -10 * t / d) + 1) + b,
        "easeInOutExpo" => InOutExpo,
        "easeInCirc" => (t, b, c, d) => -c * (MathF.Sqrt(1 - (t /= d) * t) - 1) + b,
        "easeOutCirc" => (t, b, c, d) => c * MathF.Sqrt(1 - (t = t / d - 1) * t) + b,
        "easeInOutCirc" => (t, b, c, d) => (t /= d / 2) < 1 ? -c / 2 * (MathF.Sqrt(1 - t * t) - 1) + b : c / 2 * (MathF.Sqrt(1 - (t -= 2) * t) + 1) + b,
        "easeInElastic" => InElastic,
        "easeOutElastic" => OutElastic,
        "easeInOutElastic" => InOutElastic,
        "easeInBack" => (t, b, c, d) => c * (t /= d) * t * ((BackS + 1) * t - BackS) + b,
        "easeOutBack" => (t, b, c, d) => c * ((t = t / d - 1) * t * ((BackS + 1) * t + BackS) + 1) + b,
        "easeInOutBack" => InOutBack,
        "easeInBounce" => InBounce,
        "easeOutBounce" => OutBounce,
        "easeInOutBounce" => (t, b, c, d) => t < d / 2 ? InBounce(t * 2, 0, c, d) * 0.5f + b : OutBounce(t * 2 - d, 0, c, d) * 0.5f + c * 0.5f + b,
        _ => (t, b, c, d) => c * t / d + b,
    };

    /// <summary>
    /// The end checks give exact values, since the powers never reach 0: at t = 0 the formula alone
    /// would be about 0.0005 of c off.
    /// </summary>
    private static float InOutExpo(float t, float b, float c, float d)
    {
        if (t == 0)
            return b;
        if (t == d)
            return b + c;
        if ((t /= d / 2) < 1)
            return c / 2 * MathF.Pow(2, 10 * (t - 1)) + b;
        return c / 2 * (-MathF.Pow(2, -10 * --t) + 2) + b;
    }

    // The phase works out to a quarter period whichever branch the original takes.
    private static float InElastic(float t, float b, float c, float d)
    {
        if (t == 0)
            return b;
        if ((t /= d) == 1)
            return b + c;
        var p = d * 0.3f;
        var s = p / 4;
        // Operands run left to right, so Sin sees t already lowered by 1; swapping the factors
        // would change the curve.
        return -(c * MathF.Pow(2, 10 * (t -= 1)) * MathF.Sin((t * d - s) * (2 * Pi) / p)) + b;
    }

    /// <summary>
    /// A fading wave about b + c. The quarter-period shift makes the sine -1 at t = 0, so the wave
    /// sets out from b.
    /// </summary>
    private static float OutElastic(float t, float b, float c, float d)
    {
        if (t == 0)
            return b;
        if ((t /= d) == 1)
            return b + c;
        var p = d * 0.3f;
        var s = p / 4;
        return c * MathF.Pow(2, -10 * t) * MathF.Sin((t * d - s) * (2 * Pi) / p) + c + b;
    }

    private static float InOutElastic(float t, float b, float c, float d)
    {
        if (t == 0)
            return b;
        if ((t /= d / 2) == 2)
            return b + c;
        // Here t runs from 0 to 2, and both halves give b + c / 2 at t = 1, so the curve has no
        // jump.
        var p = d * 0.45f;
        var s = p / 4;
        if (t < 1)
            return -0.5f * (c * MathF.Pow(2, 10 * (t -= 1)) * MathF.Sin((t * d - s) * (2 * Pi) / p)) + b;
        return c * MathF.Pow(2, -10 * (t -= 1)) * MathF.Sin((t * d - s) * (2 * Pi) / p) * 0.5f + c + b;
    }

    private static float InOutBack(float t, float b, float c, float d)
    {
        var s = BackS * 1.525f;
        if ((t /= d / 2) < 1)
            return c / 2 * (t * t * ((s + 1) * t - s)) + b;
        return c / 2 * ((t -= 2) * t * ((s + 1) * t + s) + 2) + b;
    }

    /// <summary>
    /// Four parabolas with one curvature: 2.75 squared is 7.5625, so the first reaches c at t = 1 /
    /// 2.75. The later ones dip to 0.75, 0.9375 and 0.984375 of c.
    /// </summary>
    private static float OutBounce(float t, float b, float c, float d)
    {
        if ((t /= d) < 1 / 2.75f)
            return c * (7.5625f * t * t) + b;
        if (t < 2 / 2.75f)
            return c * (7.5625f * (t -= 1.5f / 2.75f) * t + 0.75f) + b;
        if (t < 2.5f / 2.75f)
            return c * (7.5625f * (t -= 2.25f / 2.75f) * t + 0.9375f) + b;
        return c * (7.5625f * (t -= 2.625f / 2.75f) * t + 0.984375f) + b;
    }

    /// <summary>
    /// Mirrors OutBounce in time and value; it passes 0 as the start so that b is added only once.
    /// </summary>
    private static float InBounce(float t, float b, float c, float d) => c - OutBounce(d - t, 0, c, d) + b;
}
