/*
 * Turns the linear progress of an interpolation into a curved one. AddLerp wraps its callback so
 * that each fed progress passes through Ease first, except for Linear, where the callback is used
 * directly. Ease is a pure function of the curve and p, holding no state between steps, so a jump
 * may feed any p in any order. The bounce curves share one helper, which they mirror or halve.
 */
namespace Quillon.Player;

public partial class Animator
{
    /// <summary>The curves of eased interpolations; stored in records as 32-bit values.</summary>
    public enum Easing
    {
        /// <summary>
        /// Renumbering a member would make stored records select a different curve.
        /// </summary>
        Linear = 0,
        QuadIn = 1,
        QuadOut = 2,
        QuadInOut = 3,
        CubicIn = 4,
        CubicOut = 5,
        CubicInOut = 6,
        ExpoIn = 7,
        ExpoOut = 8,
        ExpoInOut = 9,
        BackIn = 10,
        BackOut = 11,
        BackInOut = 12,
        SineIn = 13,
        SineOut = 14,
        SineInOut = 15,
        ElasticIn = 16,
        ElasticOut = 17,
        ElasticInOut = 18,
        BounceIn = 19,
        BounceOut = 20,
        BounceInOut = 21,
        Spring = 22,
    }

    // Written out in single precision with these exact constants so eased moves land where stored scripts expect.
    private const float Pi = 3.1415927f;
    private const float TwoPi = 6.2831855f;

    /// <summary>The curve's value at progress p; an unknown easing is linear.</summary>
    public static float Ease(Easing easing, float p)
    {
        // Only Spring clamps p; the other curves rely on ProgressAt delivering 0 to 1. Results may
        // still leave that range, as Back and Elastic do.
        switch (easing)
        {
            case Easing.QuadIn:
                return p * p;
            case Easing.QuadOut:
                return (2f - p) * p;
            case Easing.QuadInOut:
                // Both halves meet at 0.5: (4 - 1) * 0.5 - 1 = 0.5.
                return p < 0.5f ? 2f * p * p : (4f - 2f * p) * p - 1f;
            case Easing.CubicIn:
                return p * p * p;
            case Easing.CubicOut:
                {
                    float q = p - 1f;
                    return q * q * q + 1f;
                }
            case Easing.CubicInOut:
                {
                    if (p < 0.5f)
                    {
                        return 4f * p * p * p;
                    }
                    float q = p - 1f;
                    return 4f * q * q * q + 1f;
                }
            case Easing.ExpoIn:
                // Starts at 2^-10, about 0.001, rather than 0, and reaches exactly 1 at p = 1.
                return MathF.Pow(2f, 10f * (p - 1f));
            case Easing.ExpoOut:
                return 1f - MathF.Pow(2f, -10f * p);
            case Easing.ExpoInOut:
                {
                    float q = 2f * p - 1f;
                    return p < 0.5f ? 0.5f * MathF.Pow(2f, 10f * q) : 0.5f * (2f - MathF.Pow(2f, -10f * q));
                }
            case Easing.BackIn:
                // Dips below 0 first: p = 0.5 gives 0.25 * (1.35079 - 1.70158), about -0.088.
                return p * p * (2.70158f * p - 1.70158f);
            case Easing.BackOut:
                {
                    float q = p - 1f;
                    return q * q * (2.70158f * q + 1.70158f) + 1f;
                }
            case Easing.BackInOut:
                {
                    // u runs from 0 to 2, and both branches give 0.5 at u = 1, so the halves join
                    // without a step.
                    float u = 2f * p;
                    if (u <= 1f)
                    {
                        return 0.5f * u * u * (3.5949094f * u - 2.5949094f);
                    }
                    float v = u - 2f;
                    return 0.5f * (v * v * (3.5949094f * v + 2.5949094f) + 2f);
                }
            case Easing.SineIn:
                return 1f - MathF.Cos(p * Pi / 2f);
            case Easing.SineOut:
                return MathF.Sin(p * Pi / 2f);
            case Easing.SineInOut:
                return (1f - MathF.Cos(p * Pi)) / 2f;
            case Easing.ElasticIn:
                {
                    float q = p - 1f;
                    // The 0.075 shift is a quarter of the 0.3 period, so at p = 1 the sine is -1
                    // and the result 1.
                    return -MathF.Pow(2f, 10f * q) * MathF.Sin((q - 0.075f) * TwoPi / 0.3f);
                }
            case Easing.ElasticOut:
                return MathF.Pow(2f, -10f * p) * MathF.Sin((p - 0.075f) * TwoPi / 0.3f) + 1f;
            case Easing.ElasticInOut:
                {
                    float q = 2f * p - 1f;
                    float a = (q - 0.075f) * TwoPi / 0.3f;
                    return q < 0f
                        ? -0.5f * MathF.Pow(2f, 10f * q) * MathF.Sin(a)
                        : 0.5f * MathF.Pow(2f, -10f * q) * MathF.Sin(a) + 1f;
                }
            case Easing.BounceIn:
                // Bounce run backwards and upside down, so the small hops come first.
                return 1f - Bounce(1f - p);
            case Easing.BounceOut:
                return Bounce(p);
            case Easing.BounceInOut:
                return p < 0.5f ? 0.5f * (1f - Bounce(1f - 2f * p)) : 0.5f * Bounce(2f * p - 1f) + 0.5f;
            case Easing.Spring:
                {
                    // Above 1 the base 1 - s would be negative, and Pow with exponent 2.2 would
                    // return NaN.
                    float s = Math.Clamp(p, 0f, 1f);
                    return (s + MathF.Pow(1f - s, 2.2f) * MathF.Sin(s * Pi * (2.5f * s * s * s + 0.2f))) * (1f + 1.2f * (1f - s));
                }
            default:
                return p;
        }
    }

    /// <summary>
    /// Four parabolas joined where each reaches 1; the later ones bottom out at 0.75, 0.9375 and
    /// 0.984375. For example, p = 0.5 takes the second: q is about -0.045, giving about 0.7656.
    /// </summary>
    private static float Bounce(float p)
    {
        if (p < 0.36363637f)
        {
            return 7.5625f * p * p;
        }
        if (p < 0.72727275f)
        {
            float q = p - 0.54545456f;
            return 7.5625f * q * q + 0.75f;
        }
        if (p < 0.90909094f)
        {
            float q = p - 0.8181818f;
            return 7.5625f * q * q + 0.9375f;
        }
        float r = p - 0.95454544f;
        return 7.5625f * r * r + 0.984375f;
    }
}
