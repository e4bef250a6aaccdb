/*
 * Maps normalised time to eased progress through one switch and keeps no state, so a result
 * depends on the arguments alone. The short overload passes NaN for both parameters, and the
 * curves that read them swap NaN for a default. The third argument is the overshoot for Back and
 * the amplitude for Elastic, and the period matters to Elastic only. Back and Elastic can return
 * values below 0 or above 1, so callers must not rely on that range.
 */
namespace Platform.Tweening;

/// <summary>Evaluates the easing curves on normalised time.</summary>
public static class Eases
{
    /// <summary>Overshoot of the Back eases when none is given.</summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>Period of the In and Out Elastic eases when none is given (InOut uses 1.5 times it).</summary>
    public const float DefaultPeriod = 0.3f;

    private const float HalfPi = MathF.PI / 2f;
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>Eased progress for <paramref name="t"/> in 0..1 with the default overshoot and period.</summary>
    public static float Evaluate(Ease ease, float t) => Evaluate(ease, t, float.NaN, float.NaN);

    /// <summary>Eased progress; NaN parameters take the defaults. 0 and 1 map exactly to 0 and 1.</summary>
    public static float Evaluate(Ease ease, float t, float overshootOrAmplitude, float period)
    {
        // Exact ends keep absolute end values exact, whatever rounding a curve has at 1.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            // The second half is the first turned about (0.5, 0.5): t = 0.25 gives 2 * 0.0625 =
            // 0.125, and t = 0.75 gives 1 - 0.25 * 0.5 = 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow2(-2f * t + 2f) * 0.5f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow3(-2f * t + 2f) * 0.5f;
            case Ease.InQuart: return Pow2(t * t);
            case Ease.OutQuart: return 1f - Pow2(Pow2(1f - t));
            case Ease.InOutQuart: return t < 0.5f ? 8f * Pow2(t * t) : 1f - Pow2(Pow2(-2f * t + 2f)) * 0.5f;
            case Ease.InQuint: return Pow2(t * t) * t;
            case Ease.OutQuint: { float u = 1f - t; return 1f - Pow2(u * u) * u; }
            case Ease.InOutQuint: { if (t < 0.5f) return 16f * Pow2(t * t) * t; float u = -2f * t + 2f; return 1f - Pow2(u * u) * u * 0.5f; }
            // Does not reach 0 by itself: just above t = 0 it gives about 2^-10, or 0.001, so the
            // early return is what makes the start exact.
            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo: return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) * 0.5f : (2f - MathF.Pow(2f, -20f * t + 10f)) * 0.5f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: { float u = t - 1f; return MathF.Sqrt(1f - u * u); }
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - Pow2(2f * t))) * 0.5f
                    : (MathF.Sqrt(1f - Pow2(-2f * t + 2f)) + 1f) * 0.5f;
            case Ease.InElastic: return InElastic(t, overshootOrAmplitude, Or(period, DefaultPeriod));
            case Ease.OutElastic: return OutElastic(t, overshootOrAmplitude, Or(period, DefaultPeriod));
            case Ease.InOutElastic: return InOutElastic(t, overshootOrAmplitude, Or(period, DefaultPeriod * 1.5f));
            // Negative until t = s / (s + 1), about 0.63 with the default overshoot, then rises to
            // 1.
            case Ease.InBack: { float s = Or(overshootOrAmplitude, DefaultOvershoot); return t * t * ((s + 1f) * t - s); }
            case Ease.OutBack: { float s = Or(overshootOrAmplitude, DefaultOvershoot); float u = t - 1f; return u * u * ((s + 1f) * u + s) + 1f; }
            case Ease.InOutBack:
            {
                float s = Or(overshootOrAmplitude, DefaultOvershoot) * 1.525f;
                float u = t * 2f;
                // With the default, s is about 2.595, so t = 0.25 gives u = 0.5 and 0.125 * (3.595
                // * 0.5 - 2.595), about -0.1.
                if (u < 1f) return 0.5f * (u * u * ((s + 1f) * u - s));
                u -= 2f;
                return 0.5f * (u * u * ((s + 1f) * u + s) + 2f);
            }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) * 0.5f : OutBounce(2f * t - 1f) * 0.5f + 0.5f;
            // An undeclared enum value runs as Linear instead of throwing.
            default: return t;
        }
    }

    private static float Pow2(float x) => x * x;
    private static float Pow3(float x) => x * x * x;
    /// <summary>
    /// NaN marks a missing parameter, so 0 stays a usable value: an overshoot of 0 turns InBack
    /// into t cubed.
    /// </summary>
    private static float Or(float value, float fallback) => float.IsNaN(value) ? fallback : value;

    /// <summary>
    /// Four parabolas that meet at 1, because k equals d squared: at t = 1 / d the first gives k /
    /// (d * d) = 1 and the second 0.25 + 0.75. Changing k, d or one offset alone breaks the joins.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float k = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d) return k * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return k * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return k * t * t + 0.9375f; }
        t -= 2.625f / d;
        return k * t * t + 0.984375f;
    }

    // Amplitudes below 1 would not reach the end value; they are raised to 1 as the classic curves do.
    private static void ElasticShape(float amplitude, float period, out float a, out float s)
    {
        a = float.IsNaN(amplitude) || amplitude < 1f ? 1f : amplitude;
        // Picks the shift for which sin(s * TwoPi / period) is 1 / a, so a times the sine is 1
        // where the curve must meet its end. An amplitude of 2 gives asin(0.5) = pi / 6, so s =
        // period / 12.
        s = a <= 1f ? period / 4f : period / TwoPi * MathF.Asin(1f / a);
    }

    private static float InElastic(float t, float amplitude, float period)
    {
        ElasticShape(amplitude, period, out float a, out float s);
        t -= 1f;
        return -(a * MathF.Pow(2f, 10f * t) * MathF.Sin((t - s) * TwoPi / period));
    }

    private static float OutElastic(float t, float amplitude, float period)
    {
        ElasticShape(amplitude, period, out float a, out float s);
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * TwoPi / period) + 1f;
    }

    private static float InOutElastic(float t, float amplitude, float period)
    {
        ElasticShape(amplitude, period, out float a, out float s);
        // Moves the midpoint to 0, where both halves give 0.5: a times the sine is -1 there, so
        // they yield -0.5 * -1 and -0.5 + 1.
        t = t * 2f - 1f;
        if (t < 0f) return -0.5f * (a * MathF.Pow(2f, 10f * t) * MathF.Sin((t - s) * TwoPi / period));
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * TwoPi / period) * 0.5f + 1f;
    }
}
