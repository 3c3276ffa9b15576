namespace Skyfowl.Content;

/// <summary>
/// Two-pole state-variable filter (trapezoidal form): low, band and high outputs at once, and stable
/// while its cutoff moves every sample, which sweeps need.
/// </summary>
internal struct Filter
{
    private float a1, a2, a3, k;
    private float s1, s2;

    public float Low, Band, High;

    public Filter(float cutoff, float q, int sampleRate = Sound.Rate) : this() => Tune(cutoff, q, sampleRate);

    public void Tune(float cutoff, float q, int sampleRate = Sound.Rate)
    {
        float fc = Math.Clamp(cutoff, 10f, sampleRate * 0.45f);
        float g = MathF.Tan(MathF.PI * fc / sampleRate);
        k = 1f / q;
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    public void Process(float x)
    {
        float v3 = x - s2;
        float v1 = a1 * s1 + a2 * v3;
        float v2 = s2 + a2 * s1 + a3 * v3;
        s1 = 2f * v1 - s1;
        s2 = 2f * v2 - s2;
        Low = v2;
        Band = v1;
        High = x - k * v1 - v2;
    }

    /// <summary>Band output scaled to unit gain at the centre.</summary>
    public float BandUnit => Band * k;
}
