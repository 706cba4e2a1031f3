/*
 * Maps linear tween progress to eased progress. Evaluate settles both ends itself, then applies
 * one formula per curve; the three bounce curves all go through OutBounce, flipped or halved as
 * needed. No state is kept, so a result depends only on the arguments.
 */
namespace PocketParty.Engine.Tweens;

/// <summary>The ease curves. Every built-in curve is exactly 0 at t = 0 and exactly 1 at t = 1.</summary>
public static class Easing
{
    private const float BackC1 = 1.70158f;
    private const float BackC2 = BackC1 * 1.525f;
    /// <summary>
    /// Must stay BackC1 + 1: InBack approaches BackC3 - BackC1 as t nears 1, and that has to be 1.
    /// </summary>
    private const float BackC3 = BackC1 + 1f;

    /// <summary>Eased progress for <paramref name="t"/> in 0 … 1 (outside that range the ends are returned).</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (!(t > 0f)) return 0f; // also catches NaN
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - 4f * (1f - t) * (1f - t) * (1f - t);
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) * 0.5f;
            // Dips below 0 early on: t = 0.5 gives about -0.088, so callers must accept values
            // outside 0 … 1.
            case Ease.InBack: return BackC3 * t * t * t - BackC1 * t * t;
            case Ease.OutBack: { float u = t - 1f; return 1f + BackC3 * u * u * u + BackC1 * u * u; }
            case Ease.InOutBack:
                if (t < 0.5f) { float a = 2f * t; return a * a * ((BackC2 + 1f) * a - BackC2) * 0.5f; }
                else { float a = 2f * t - 2f; return (a * a * ((BackC2 + 1f) * a + BackC2) + 2f) * 0.5f; }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            // Each half runs a full bounce at double speed and half height; t = 0.25 gives (1 -
            // 0.765625) / 2, about 0.117.
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) * 0.5f : (1f + OutBounce(2f * t - 1f)) * 0.5f;
            default: return t;
        }
    }

    private static float OutBounce(float t)
    {
        // n equals d squared, so each parabola peaks at 1 where the next begins, e.g. 0.25 + 0.75
        // at t = 2 / d.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
