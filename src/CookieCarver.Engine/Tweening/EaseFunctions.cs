/*
 * Turns a tween's linear progress into eased progress with stateless arithmetic.
 * PropertyTween.Render passes in the fraction of the current loop, already reversed on Yoyo's
 * backward loops, and hands the result to Apply as the blend weight. Evaluate settles both ends
 * first, so the formulas and OutBounce see only values strictly between 0 and 1.
 */
namespace CookieCarver.Engine.Tweening;

/// <summary>The curves behind <see cref="Ease"/> (Robert Penner's equations).</summary>
public static class EaseFunctions
{
    /// <summary>
    /// Makes InBack dip to about -0.1 near t = 0.42, and OutBack rise to about 1.1.
    /// </summary>
    private const float BackOvershoot = 1.70158f;
    /// <summary>
    /// InOutBack draws each half at half height; the larger factor keeps its overshoot near 0.1
    /// too.
    /// </summary>
    private const float BackOvershootInOut = BackOvershoot * 1.525f;
    /// <summary>
    /// Radians per tenth of progress: one full swing takes 0.3 of the duration.
    /// </summary>
    private const float ElasticPeriod = 2f * MathF.PI / 3f;

    /// <summary>
    /// The eased progress for a linear progress <paramref name="t"/>. Values at or below 0 give exactly 0 and
    /// values at or above 1 give exactly 1; in between, back and elastic eases leave the 0 to 1 range.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        // NaN fails every comparison, so without its own test it would reach the formulas.
        if (t <= 0f || float.IsNaN(t))
        {
            return 0f;
        }

        // Some formulas miss 1 here: OutExpo would give 1 - 2^-10, about 0.999.
        if (t >= 1f)
        {
            return 1f;
        }

        return ease switch
        {
            Ease.Linear => t,
            Ease.InQuad => t * t,
            Ease.OutQuad => 1f - ((1f - t) * (1f - t)),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - (Square(-2f * t + 2f) / 2f),
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1f - Cube(1f - t),
            Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - (Cube(-2f * t + 2f) / 2f),
            Ease.InSine => 1f - MathF.Cos(t * MathF.PI / 2f),
            Ease.OutSine => MathF.Sin(t * MathF.PI / 2f),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
            Ease.InBack => ((BackOvershoot + 1f) * t * t * t) - (BackOvershoot * t * t),
            Ease.OutBack => 1f + ((BackOvershoot + 1f) * Cube(t - 1f)) + (BackOvershoot * Square(t - 1f)),
            Ease.InOutBack => t < 0.5f
                ? Square(2f * t) * (((BackOvershootInOut + 1f) * 2f * t) - BackOvershootInOut) / 2f
                : ((Square(2f * t - 2f) * (((BackOvershootInOut + 1f) * (t * 2f - 2f)) + BackOvershootInOut)) + 2f) / 2f,
            Ease.OutElastic => (MathF.Pow(2f, -10f * t) * MathF.Sin(((t * 10f) - 0.75f) * ElasticPeriod)) + 1f,
            Ease.OutBounce => OutBounce(t),
            Ease.InExpo => MathF.Pow(2f, (10f * t) - 10f),
            Ease.OutExpo => 1f - MathF.Pow(2f, -10f * t),
            _ => t,
        };
    }

    private static float Square(float x) => x * x;

    private static float Cube(float x) => x * x * x;

    /// <summary>
    /// Four parabolas that meet at height 1. As n is d squared, the first reaches 1 at t = 1/d.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }

        if (t < 2f / d)
        {
            // Centres the arc on its low point: t = 1/d becomes -0.5/d, giving 0.25 + 0.75 = 1.
            t -= 1.5f / d;
            return (n * t * t) + 0.75f;
        }

        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return (n * t * t) + 0.9375f;
        }

        t -= 2.625f / d;
        return (n * t * t) + 0.984375f;
    }
}
