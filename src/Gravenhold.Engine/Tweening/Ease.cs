/*
 * Turns a tween's normalised time into eased progress. Evaluate pins the two ends, then picks one
 * closed formula by the Ease value, with Pow supplying whole-number powers and OutBounce the
 * piecewise arcs that the three bounce curves share. Nothing is stored between calls, so equal
 * inputs give equal results in any order. The in-out curves switch formula at t = 0.5, where both
 * halves give 0.5; a change to one half must keep that join.
 */
namespace Gravenhold.Engine.Tweening;

/// <summary>
/// The shape of a tween's progress over its duration. Every curve starts at 0 and ends at 1; the back and
/// elastic curves overshoot in between.
/// </summary>
public enum Ease
{
    /// <summary>
    /// Linear is the zero value, so an Ease that is never assigned means an even pace.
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
}

/// <summary>The ease curves as plain functions of normalised time.</summary>
public static class Easing
{
    // How far the back curves pull behind the start before they go (about a tenth of the way).
    private const float BackPull = 1.70158f;
    /// <summary>
    /// The in-out form halves the curve's height, so the pull is enlarged to keep the dip near 0.1
    /// of the whole distance.
    /// </summary>
    private const float BackPullInOut = BackPull * 1.525f;

    // Elastic curves ring at a period of 0.3 of the duration (0.45 for the in-out form).
    private const float ElasticStep = 2f * MathF.PI / 3f;
    /// <summary>
    /// In-out curves scale t by 20, so 4.5 gives a period of 0.225 of the whole duration, or 0.45
    /// of each half.
    /// </summary>
    private const float ElasticStepInOut = 2f * MathF.PI / 4.5f;

    /// <summary>The eased value of <paramref name="t"/>, normally in 0..1; the ends are exact.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // The exponential formulas miss their ends (InExpo gives 2^-10 at 0), and the circular
        // ones need t within 0..1 for their square roots. NaN passes both tests.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;

            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;

            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            // The second half mirrors the first: t = 0.25 gives 0.125 and t = 0.75 gives 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) / 2f;

            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow(-2f * t + 2f, 3) / 2f;

            case Ease.InQuart: return Pow(t, 4);
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8f * Pow(t, 4) : 1f - Pow(-2f * t + 2f, 4) / 2f;

            case Ease.InQuint: return Pow(t, 5);
            case Ease.OutQuint: return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint: return t < 0.5f ? 16f * Pow(t, 5) : 1f - Pow(-2f * t + 2f, 5) / 2f;

            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;

            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                    : (MathF.Sqrt(1f - Pow(-2f * t + 2f, 2)) + 1f) / 2f;

            case Ease.InBack: return (BackPull + 1f) * t * t * t - BackPull * t * t;
            case Ease.OutBack:
                {
                    // u runs from -1 to 0, and the value peaks near 1.1 at about t = 0.58.
                    float u = t - 1f;
                    return 1f + (BackPull + 1f) * u * u * u + BackPull * u * u;
                }
            case Ease.InOutBack:
                return t < 0.5f
                    ? Pow(2f * t, 2) * ((BackPullInOut + 1f) * 2f * t - BackPullInOut) / 2f
                    : (Pow(2f * t - 2f, 2) * ((BackPullInOut + 1f) * (2f * t - 2f) + BackPullInOut) + 2f) / 2f;

            case Ease.InElastic:
                // The 10.75 offset puts the sine at -1 when t = 1, so the swing arrives at 1.
                return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticStep);
            case Ease.OutElastic:
                return MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticStep) + 1f;
            case Ease.InOutElastic:
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticStepInOut)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticStepInOut) / 2f + 1f;

            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce:
                // At t = 0.75 this is (1 + OutBounce(0.5)) / 2, about 0.883.
                return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;

            default: return t;
        }
    }

    /// <summary>
    /// Expects n of at least 1; zero would return x, not 1.
    /// </summary>
    private static float Pow(float x, int n)
    {
        float r = x;
        for (int i = 1; i < n; i++) r *= x;
        return r;
    }

    // Four arcs of shrinking height: a ball dropped on the end value.
    private static float OutBounce(float t)
    {
        // k is d squared, so the first arc reaches exactly 1 at t = 1 / d.
        const float k = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d) return k * t * t;
        if (t < 2f / d)
        {
            // Centres t on the arc's lowest point: 0.75 here, then 0.9375 and 0.984375, each a
            // quarter as far below 1, so neighbouring arcs meet at 1.
            t -= 1.5f / d;
            return k * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return k * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return k * t * t + 0.984375f;
    }
}
