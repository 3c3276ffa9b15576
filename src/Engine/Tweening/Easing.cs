namespace Skyfowl.Engine;

/// <summary>
/// Evaluates the ease curves. Every curve maps 0 to exactly 0 and 1 to exactly 1; back, elastic and
/// spring leave [0, 1] in between.
/// </summary>
public static class Easing
{
    private const float HalfPi = MathF.PI / 2f;

    // Back: how far the curve pulls back before going (about 10% for the in and out curves).
    private const float BackPull = 1.70158f;
    private const float BackPullInOut = BackPull * 1.525f;

    // Elastic: the sine repeats every 0.3 of the curve (0.225 for in-out, whose halves are squeezed).
    private const float ElasticFrequency = 2f * MathF.PI / 3f;
    private const float ElasticFrequencyInOut = 2f * MathF.PI / 4.5f;

    // Spring: damping ratio 0.5 and natural frequency 12 rad per curve length, so the envelope
    // e^(-6t) has fallen to a quarter percent by the end.
    private const float SpringDamping = 0.5f;
    private const float SpringFrequency = 12f;
    private static readonly float SpringDecay = SpringDamping * SpringFrequency;
    private static readonly float SpringDamped = SpringFrequency * MathF.Sqrt(1f - SpringDamping * SpringDamping);
    private static readonly float SpringShortfall = 1f - SpringResponse(1f);

    /// <summary>The eased progress for <paramref name="t"/>, clamped into [0, 1] first.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Exact ends for every curve, whatever rounding the formula does near them; NaN counts as the start.
        if (!(t > 0f)) return 0f;
        if (t >= 1f) return 1f;
        return ease switch
        {
            Ease.Linear => t,
            Ease.InSine => 1f - MathF.Cos(t * HalfPi),
            Ease.OutSine => MathF.Sin(t * HalfPi),
            Ease.InOutSine => (1f - MathF.Cos(MathF.PI * t)) / 2f,
            Ease.InQuad => t * t,
            Ease.OutQuad => 1f - (1f - t) * (1f - t),
            Ease.InOutQuad => t < 0.5f ? 2f * t * t : 1f - Square(2f - 2f * t) / 2f,
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1f - Cube(1f - t),
            Ease.InOutCubic => t < 0.5f ? 4f * t * t * t : 1f - Cube(2f - 2f * t) / 2f,
            Ease.InExpo => MathF.Pow(2f, 10f * t - 10f),
            Ease.OutExpo or Ease.Default => 1f - MathF.Pow(2f, -10f * t),
            Ease.InOutExpo => t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, 10f - 20f * t)) / 2f,
            Ease.InBack => (BackPull + 1f) * t * t * t - BackPull * t * t,
            Ease.OutBack => 1f + (BackPull + 1f) * Cube(t - 1f) + BackPull * Square(t - 1f),
            Ease.InOutBack => t < 0.5f
                ? Square(2f * t) * ((BackPullInOut + 1f) * 2f * t - BackPullInOut) / 2f
                : (Square(2f * t - 2f) * ((BackPullInOut + 1f) * (2f * t - 2f) + BackPullInOut) + 2f) / 2f,
            Ease.InElastic => -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticFrequency),
            Ease.OutElastic => MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticFrequency) + 1f,
            Ease.InOutElastic => t < 0.5f
                ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticFrequencyInOut)) / 2f
                : MathF.Pow(2f, 10f - 20f * t) * MathF.Sin((20f * t - 11.125f) * ElasticFrequencyInOut) / 2f + 1f,
            // The response's last quarter percent is spread over the curve so it lands on 1 without a step.
            Ease.Spring => SpringResponse(t) + t * SpringShortfall,
            _ => t,
        };
    }

    private static float Square(float x) => x * x;

    private static float Cube(float x) => x * x * x;

    /// <summary>Position of an under-damped spring released from 0 towards 1, at time t.</summary>
    private static float SpringResponse(float t)
    {
        float wt = SpringDamped * t;
        return 1f - MathF.Exp(-SpringDecay * t) * (MathF.Cos(wt) + SpringDecay / SpringDamped * MathF.Sin(wt));
    }
}
