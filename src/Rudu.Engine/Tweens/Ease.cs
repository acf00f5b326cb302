namespace Rudu.Engine.Tweens;

/// <summary>The shape of a tween's progress over time.</summary>
public enum Ease
{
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
    /// <summary>Flashes back and forth between the start and end values; overshoot = number of flashes, period = damping.</summary>
    Flash, InFlash, OutFlash, InOutFlash,
}

/// <summary>
/// The ease functions. <c>t</c> is the linear progress in 0..1; the result is the eased progress
/// (0 = start value, 1 = end value; back and elastic eases leave that range on the way).
/// </summary>
public static class Easing
{
    /// <summary>Default overshoot of the back eases (about 10 % past the end) and amplitude of the elastic ones.</summary>
    public const float DefaultOvershoot = 1.70158f;

    const float HalfPi = MathF.PI / 2f;
    const float TwoPi = MathF.PI * 2f;

    /// <summary>
    /// Eased progress at <paramref name="t"/>. <paramref name="overshoot"/> is the back overshoot, the elastic amplitude
    /// or the number of flashes; <paramref name="period"/> is the elastic period (0 = default) or the flash damping
    /// (-1..1: 0 = even flashes, towards 1 they fade out onto the final value, towards -1 they grow from the start value).
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot, float period = 0f)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return EndFactor(ease, overshoot);
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow2(-2f * t + 2f) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Cube(-2f * t + 2f) / 2f;
            case Ease.InQuart: return Pow2(t * t);
            case Ease.OutQuart: return 1f - Pow2(Pow2(1f - t));
            case Ease.InOutQuart: return t < 0.5f ? 8f * Pow2(t * t) : 1f - Pow2(Pow2(-2f * t + 2f)) / 2f;
            case Ease.InQuint: return Pow2(t * t) * t;
            case Ease.OutQuint: { float u = 1f - t; return 1f - Pow2(u * u) * u; }
            case Ease.InOutQuint: { if (t < 0.5f) return 16f * Pow2(t * t) * t; float u = -2f * t + 2f; return 1f - Pow2(u * u) * u / 2f; }
            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo: return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - Pow2(t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f ? (1f - MathF.Sqrt(1f - Pow2(2f * t))) / 2f : (MathF.Sqrt(1f - Pow2(-2f * t + 2f)) + 1f) / 2f;
            case Ease.InBack: return (overshoot + 1f) * t * t * t - overshoot * t * t;
            case Ease.OutBack: { float u = t - 1f; return 1f + (overshoot + 1f) * u * u * u + overshoot * u * u; }
            case Ease.InOutBack:
            {
                float s = overshoot * 1.525f;
                if (t < 0.5f) { float x = 2f * t; return x * x * ((s + 1f) * x - s) / 2f; }
                float y = 2f * t - 2f;
                return (y * y * ((s + 1f) * y + s) + 2f) / 2f;
            }
            case Ease.InElastic: return 1f - OutElastic(1f - t, overshoot, period <= 0f ? 0.3f : period);
            case Ease.OutElastic: return OutElastic(t, overshoot, period <= 0f ? 0.3f : period);
            case Ease.InOutElastic:
            {
                float p = period <= 0f ? 0.45f : period;
                return t < 0.5f ? (1f - OutElastic(1f - 2f * t, overshoot, p)) / 2f : (1f + OutElastic(2f * t - 1f, overshoot, p)) / 2f;
            }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            case Ease.Flash: return Flash(t, overshoot, period);
            case Ease.InFlash: return Flash(t * t, overshoot, period);
            case Ease.OutFlash: return Flash(t * (2f - t), overshoot, period);
            case Ease.InOutFlash: return Flash(t < 0.5f ? 2f * t * t : 1f - Pow2(-2f * t + 2f) / 2f, overshoot, period);
            default: return t;
        }
    }

    /// <summary>
    /// Where the ease ends: 1 for every ease except the flashes with an even number of flashes, which end back on
    /// the start value (0). Tweens land exactly on the matching value.
    /// </summary>
    public static float EndFactor(Ease ease, float overshoot) =>
        ease is Ease.Flash or Ease.InFlash or Ease.OutFlash or Ease.InOutFlash && FlashCount(overshoot) % 2 == 0 ? 0f : 1f;

    /// <summary>Number of flashes for an overshoot value (at least one).</summary>
    public static int FlashCount(float overshoot) =>
        float.IsFinite(overshoot) ? Math.Max(1, (int)MathF.Round(overshoot)) : 1;

    static float Pow2(float x) => x * x;
    static float Cube(float x) => x * x * x;

    static float OutElastic(float t, float amplitude, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        float a = amplitude, s;
        if (!(a >= 1f)) { a = 1f; s = period / 4f; }
        else s = period / TwoPi * MathF.Asin(1f / a);
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - s) * TwoPi / period) + 1f;
    }

    static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    // A triangle wave of n segments: 0 -> 1 -> 0 -> 1 ...; it ends on 1 for an odd count and on 0 for an even one.
    // A positive damping shrinks the swings onto that final value over time, a negative one grows them from 0.
    static float Flash(float t, float overshoot, float period)
    {
        if (t <= 0f) return 0f;
        int n = FlashCount(overshoot);
        float final = n % 2 == 1 ? 1f : 0f;
        if (t >= 1f) return final;
        float x = t * n;
        int k = Math.Min(n - 1, (int)x);
        float s = x - k;
        float raw = k % 2 == 0 ? s : 1f - s;
        float damp = float.IsFinite(period) ? Math.Clamp(period, -1f, 1f) : 0f;
        if (damp > 0f) return final + (raw - final) * (1f - damp * t);
        if (damp < 0f) return raw * (1f + damp * (1f - t));
        return raw;
    }
}
