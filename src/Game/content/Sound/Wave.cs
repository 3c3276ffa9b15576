namespace Skyfowl.Content;

/// <summary>Oscillator shapes over a phase in [0, 1). Saw and pulse are corrected at their jumps so they do not alias.</summary>
internal static class Wave
{
    private const int TableSize = 4096;
    private static readonly float[] SineTable = MakeSineTable();

    public static float Sine(double phase)
    {
        double p = (phase - Math.Floor(phase)) * TableSize;
        int i = (int)p;
        float f = (float)(p - i);
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * f;
    }

    public static float Triangle(double phase)
    {
        float p = (float)(phase - Math.Floor(phase));
        return p < 0.5f ? 4f * p - 1f : 3f - 4f * p;
    }

    /// <param name="step">phase advance per sample (frequency / sample rate)</param>
    public static float Saw(double phase, double step)
    {
        double p = phase - Math.Floor(phase);
        return (float)(2.0 * p - 1.0 - Smooth(p, step));
    }

    /// <summary>Zero-mean pulse, 2 from trough to crest.</summary>
    /// <param name="duty">fraction of the cycle spent high</param>
    public static float Pulse(double phase, double step, double duty)
        => Saw(phase, step) - Saw(phase + duty, step);

    // Rounds off the jump of a rising ramp over one sample on each side.
    private static double Smooth(double p, double step)
    {
        if (p < step)
        {
            double t = p / step;
            return t + t - t * t - 1.0;
        }

        if (p > 1.0 - step)
        {
            double t = (p - 1.0) / step;
            return t * t + t + t + 1.0;
        }

        return 0.0;
    }

    private static float[] MakeSineTable()
    {
        var table = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) table[i] = (float)Math.Sin(2.0 * Math.PI * i / TableSize);
        return table;
    }
}
