/*
 * Turns a tween's linear progress into eased progress by pure, stateless functions. Tween.GotoTime
 * calls the three-argument Evaluate with its clamped progress, mirrored on yoyo loops that run
 * backwards, and hands the result to Render. That overload splits time into swings for flash eases
 * with more than one flash; the rest goes to the two-argument Evaluate, which pins both ends and
 * picks a formula. The power and bounce curves share the helpers at the bottom.
 */
namespace Engine.Tweening;

/// <summary>Shape of a tween's progress over its duration.</summary>
public enum Ease
{
    /// <summary>
    /// Linear is the enum's zero value, yet a Tween starts with OutQuad. Sequence sets Linear
    /// because its eased progress becomes the time its children are driven to, so another ease
    /// warps their timing.
    /// </summary>
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
    /// <summary>Swings between the start and the end value <see cref="Tween.Flashes"/> times (once by default),
    /// at an even pace (Flash), starting slowly (InFlash), slowing down (OutFlash) or both (InOutFlash)
    /// on every swing. An even count ends back at the start value: a blink that comes back.</summary>
    Flash, InFlash, OutFlash, InOutFlash,
}

public static class EaseFunctions
{
    /// <summary>Overshoot of the Back eases.</summary>
    public const float BackOvershoot = 1.70158f;

    public static bool IsFlash(Ease ease) => ease is Ease.Flash or Ease.InFlash or Ease.OutFlash or Ease.InOutFlash;

    /// <summary>Eased progress of a flash ease with <paramref name="flashes"/> swings (at least one).</summary>
    public static float Evaluate(Ease ease, float t, int flashes)
    {
        if (!IsFlash(ease) || flashes <= 1) return Evaluate(ease, t);
        if (t <= 0f) return 0f;
        // Each swing flips direction, so an odd count ends at 1 and an even count at 0.
        if (t >= 1f) return (flashes & 1) == 1 ? 1f : 0f;
        float scaled = t * flashes;
        // With t = 0.75 and 2 flashes, scaled is 1.5, swing 1 and u 0.5. InFlash eases that to
        // 0.25, and the odd swing returns 0.75, on its way back to 0.
        int swing = Math.Min((int)scaled, flashes - 1);
        float u = Swing(ease, scaled - swing);
        return (swing & 1) == 0 ? u : 1f - u;
    }

    static float Swing(Ease ease, float u) => ease switch
    {
        Ease.InFlash => In(u, 2),
        Ease.OutFlash => Out(u, 2),
        Ease.InOutFlash => InOut(u, 2),
        _ => u,
    };

    /// <summary>Eased progress for <paramref name="t"/> in 0..1 (Back and Elastic leave 0..1 on the way).</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // The exact ends matter because some formulas miss them: InExpo would give about 0.001 at
        // 0. The checks also keep the square roots of the Circ eases from going negative.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        const float Pi = MathF.PI;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * Pi / 2f);
            case Ease.OutSine: return MathF.Sin(t * Pi / 2f);
            case Ease.InOutSine: return -(MathF.Cos(Pi * t) - 1f) / 2f;
            case Ease.InQuad: return In(t, 2);
            case Ease.OutQuad: return Out(t, 2);
            case Ease.InOutQuad: return InOut(t, 2);
            case Ease.InCubic: return In(t, 3);
            case Ease.OutCubic: return Out(t, 3);
            case Ease.InOutCubic: return InOut(t, 3);
            case Ease.InQuart: return In(t, 4);
            case Ease.OutQuart: return Out(t, 4);
            case Ease.InOutQuart: return InOut(t, 4);
            case Ease.InQuint: return In(t, 5);
            case Ease.OutQuint: return Out(t, 5);
            case Ease.InOutQuint: return InOut(t, 5);
            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                // Both halves give 0.5 at t = 0.5, so the curve has no jump there.
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                    : (MathF.Sqrt(1f - (-2f * t + 2f) * (-2f * t + 2f)) + 1f) / 2f;
            case Ease.InBack:
            {
                const float c1 = BackOvershoot, c3 = c1 + 1f;
                // Since c3 - c1 is 1, the curve ends at 1. It is negative until t = c1 / c3, about
                // 0.63, and dips to roughly -0.1.
                return c3 * t * t * t - c1 * t * t;
            }
            case Ease.OutBack:
            {
                const float c1 = BackOvershoot, c3 = c1 + 1f;
                float u = t - 1f;
                // Mirror of InBack, 1 - InBack(1 - t), so it rises to about 1.1 before settling.
                return 1f + c3 * u * u * u + c1 * u * u;
            }
            case Ease.InOutBack:
            {
                const float c2 = BackOvershoot * 1.525f;
                return t < 0.5f
                    ? (2f * t) * (2f * t) * ((c2 + 1f) * 2f * t - c2) / 2f
                    : ((2f * t - 2f) * (2f * t - 2f) * ((c2 + 1f) * (2f * t - 2f) + c2) + 2f) / 2f;
            }
            case Ease.InElastic:
                // The sine repeats every 0.3 of t while the power of two grows. At t = 1 the angle
                // is -π/2, which makes the result 1.
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * (2f * Pi / 3f));
            case Ease.OutElastic:
                return MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * (2f * Pi / 3f)) + 1f;
            case Ease.InOutElastic:
            {
                const float c5 = 2f * Pi / 4.5f;
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * c5)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * c5) / 2f + 1f;
            }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce:
                return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            // Reached with a single swing, so the value runs from 0 to 1 without coming back.
            case Ease.Flash:
            case Ease.InFlash:
            case Ease.OutFlash:
            case Ease.InOutFlash:
                return Swing(ease, t);
            default: return t;
        }
    }

    static float In(float t, int p) => MathF.Pow(t, p);
    static float Out(float t, int p) => 1f - MathF.Pow(1f - t, p);
    /// <summary>
    /// The factor 2^(p-1) brings the first half to 0.5 at the middle: for p = 3, 4 * 0.125.
    /// </summary>
    static float InOut(float t, int p) =>
        t < 0.5f ? MathF.Pow(2f, p - 1) * MathF.Pow(t, p) : 1f - MathF.Pow(-2f * t + 2f, p) / 2f;

    static float OutBounce(float t)
    {
        // n1 is d1 squared, so the first parabola reaches 1 exactly at t = 1 / d1.
        const float n1 = 7.5625f, d1 = 2.75f;
        if (t < 1f / d1) return n1 * t * t;
        // Shifting t to the arc's centre makes 0.75 its lowest point; half a unit of 1 / d1 either
        // side adds 0.25, so it meets its neighbours at 1.
        if (t < 2f / d1) { t -= 1.5f / d1; return n1 * t * t + 0.75f; }
        if (t < 2.5f / d1) { t -= 2.25f / d1; return n1 * t * t + 0.9375f; }
        t -= 2.625f / d1;
        return n1 * t * t + 0.984375f;
    }
}
