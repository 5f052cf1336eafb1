/*
 * Turns a tween's linear progress into eased progress, and names the ways tweens loop, rotate and
 * follow paths. Easing.Evaluate picks one closed formula per Ease; the bounce family shares
 * BounceOut, and Unset is resolved through Tween.DefaultEase first. Parse turns text into an Ease
 * for Evaluate to use.
 */
namespace Quelvar.Engine;

/// <summary>
/// Easing functions. The numbering is stable (data stores eases as ints); <see cref="Unset"/> means
/// "the library default" (<see cref="Tween.DefaultEase"/>).
/// </summary>
public enum Ease
{
    /// <summary>
    /// Members are numbered from 0 in order, so default(Ease) is Unset and Linear is 1. A new ease
    /// belongs at the end: inserted earlier, it would shift the later numbers and change the
    /// meaning of stored data.
    /// </summary>
    Unset,
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InElastic, OutElastic, InOutElastic,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>How a looping tween starts its next loop.</summary>
public enum LoopType
{
    /// <summary>Every loop plays from the start.</summary>
    Restart,
    /// <summary>Loops alternate forwards and backwards.</summary>
    Yoyo,
    /// <summary>Every loop continues from where the previous one ended (values keep growing).</summary>
    Incremental,
}

/// <summary>How a rotation tween reaches its target angles.</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the target orientation.</summary>
    Fast,
    /// <summary>The Euler angles are interpolated as numbers, so 360 is a full turn.</summary>
    FastBeyond360,
}

public enum PathType { Linear, CatmullRom }

/// <summary>The easing formulas, on a normalised time in [0, 1].</summary>
public static class Easing
{
    private const float Overshoot = 1.70158f;
    /// <summary>
    /// A larger overshoot, about 2.595, for InOutBack, whose two halves each cover only half the
    /// range.
    /// </summary>
    private const float OvershootInOut = Overshoot * 1.525f;

    /// <summary>
    /// Does not clamp t. Results may leave [0, 1] even for a valid t: InBack at 0.5 gives about
    /// -0.088.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        switch (ease)
        {
            // Falls back to OutQuad when the default is itself Unset; without that the call would
            // recurse forever.
            case Ease.Unset: return Evaluate(Tween.DefaultEase == Ease.Unset ? Ease.OutQuad : Tween.DefaultEase, t);
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return -t * (t - 2f);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : -1f + (4f - 2f * t) * t;
            case Ease.InCubic: return t * t * t;
            // The Out forms shift t to u in [-1, 0], so the curve lands on 1 when u reaches 0. At
            // t = 0.5, u = -0.5 and the result is 0.875.
            case Ease.OutCubic: { float u = t - 1f; return u * u * u + 1f; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f + 4f * (t - 1f) * (t - 1f) * (t - 1f);
            case Ease.InQuart: return t * t * t * t;
            case Ease.OutQuart: { float u = t - 1f; return 1f - u * u * u * u; }
            case Ease.InOutQuart: { if (t < 0.5f) return 8f * t * t * t * t; float u = t - 1f; return 1f - 8f * u * u * u * u; }
            case Ease.InQuint: return t * t * t * t * t;
            case Ease.OutQuint: { float u = t - 1f; return 1f + u * u * u * u * u; }
            case Ease.InOutQuint: { if (t < 0.5f) return 16f * t * t * t * t * t; float u = t - 1f; return 1f + 16f * u * u * u * u * u; }
            // The power never reaches zero: at t = 0 it is still 2^-10, about 0.001, so the end is
            // pinned to start exactly at 0.
            case Ease.InExpo: return t <= 0f ? 0f : MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                if (t <= 0f) return 0f;
                if (t >= 1f) return 1f;
                return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
            // Max keeps a t slightly above 1 from giving the square root of a negative number,
            // which is NaN.
            case Ease.InCirc: return 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t));
            case Ease.OutCirc: { float u = t - 1f; return MathF.Sqrt(MathF.Max(0f, 1f - u * u)); }
            case Ease.InOutCirc:
                return t < 0.5f
                    ? 0.5f * (1f - MathF.Sqrt(MathF.Max(0f, 1f - 4f * t * t)))
                    : 0.5f * (MathF.Sqrt(MathF.Max(0f, 1f - (2f * t - 2f) * (2f * t - 2f))) + 1f);
            case Ease.InElastic:
                if (t <= 0f || t >= 1f) return t <= 0f ? 0f : 1f;
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * (2f * MathF.PI / 3f));
            case Ease.OutElastic:
                if (t <= 0f || t >= 1f) return t <= 0f ? 0f : 1f;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * MathF.PI / 3f)) + 1f;
            case Ease.InOutElastic:
            {
                if (t <= 0f || t >= 1f) return t <= 0f ? 0f : 1f;
                const float c = 2f * MathF.PI / 4.5f;
                // The halves meet at 0.5: there the sine is -1 and the power is 1, so both give
                // 0.5.
                return t < 0.5f
                    ? -0.5f * MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * c)
                    : 0.5f * MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * c) + 1f;
            }
            case Ease.InBack: return t * t * ((Overshoot + 1f) * t - Overshoot);
            case Ease.OutBack: { float u = t - 1f; return u * u * ((Overshoot + 1f) * u + Overshoot) + 1f; }
            case Ease.InOutBack:
            {
                float u = t * 2f;
                if (u < 1f) return 0.5f * (u * u * ((OvershootInOut + 1f) * u - OvershootInOut));
                // Moves the second half to [-1, 0]. For t = 0.75, u goes from 1.5 to -0.5 and the
                // result is about 1.1, past the target before settling.
                u -= 2f;
                return 0.5f * (u * u * ((OvershootInOut + 1f) * u + OvershootInOut) + 2f);
            }
            case Ease.InBounce: return 1f - BounceOut(1f - t);
            case Ease.OutBounce: return BounceOut(t);
            // Each half runs a full bounce at half height, the first mirrored. At t = 0.25 it is
            // 0.5 * (1 - 0.765625), about 0.117.
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1f - BounceOut(1f - 2f * t)) : 0.5f * BounceOut(2f * t - 1f) + 0.5f;
            default: return t;
        }
    }

    /// <summary>An ease by its name ("OutBack", "linear", ...); unknown names give Linear and a warning.</summary>
    public static Ease Parse(string? name)
    {
        // TryParse also accepts digits, so "3" would become OutSine; the int check rejects them
        // and only names pass.
        if (!string.IsNullOrWhiteSpace(name) && Enum.TryParse<Ease>(name.Trim(), ignoreCase: true, out var ease) &&
            Enum.IsDefined(ease) && !int.TryParse(name, out _))
            return ease;
        Log.Warning($"Unknown ease '{name}', using Linear.");
        return Ease.Linear;
    }

    /// <summary>
    /// Four parabolas of one curvature, each shifted to its own low point. Since n equals d
    /// squared, the pieces meet at exactly 1. For t = 0.5 the second applies: t becomes about
    /// -0.045, giving 0.015625 + 0.75 = 0.765625.
    /// </summary>
    private static float BounceOut(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
