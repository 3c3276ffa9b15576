using System.Numerics;
using System.Runtime.InteropServices;

namespace Skyfowl.Content;

/// <summary>Float samples being built, in full scale ±1, before they are levelled and turned into PCM.</summary>
internal sealed class SampleBuffer
{
    public SampleBuffer(int length) => Data = new float[length];

    public float[] Data { get; }

    public int Length => Data.Length;

    /// <summary>Adds to one sample; writes past either end are dropped, so a layer may run over.</summary>
    public void Add(int index, float value)
    {
        if ((uint)index < (uint)Data.Length) Data[index] += value;
    }

    public void Mix(SampleBuffer other, float gain)
    {
        int n = Math.Min(Length, other.Length);
        AddScaled(Data.AsSpan(0, n), other.Data.AsSpan(0, n), gain);
    }

    /// <summary><paramref name="into"/> += <paramref name="from"/> * <paramref name="gain"/>, several samples at a time.</summary>
    public static void AddScaled(Span<float> into, ReadOnlySpan<float> from, float gain)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var g = new Vector<float>(gain);
            var wide = MemoryMarshal.Cast<float, Vector<float>>(into);
            var wideFrom = MemoryMarshal.Cast<float, Vector<float>>(from);
            for (int v = 0; v < wide.Length; v++) wide[v] += wideFrom[v] * g;
            i = wide.Length * Vector<float>.Count;
        }

        for (; i < into.Length; i++) into[i] += from[i] * gain;
    }

    public void Scale(float gain)
    {
        for (int i = 0; i < Data.Length; i++) Data[i] *= gain;
    }

    /// <summary>Soft clipping for density: quiet parts come up, full scale stays full scale.</summary>
    public void Saturate(float drive)
    {
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < Data.Length; i++) Data[i] = MathF.Tanh(Data[i] * drive) * norm;
    }

    public void RemoveDc()
    {
        double sum = 0;
        for (int i = 0; i < Data.Length; i++) sum += Data[i];
        float mean = (float)(sum / Data.Length);
        for (int i = 0; i < Data.Length; i++) Data[i] -= mean;
    }

    /// <summary>Blocks very low frequencies (below about 20 Hz) that would push the waveform off centre.</summary>
    public void BlockSubsonic()
    {
        float r = 1f - 2f * MathF.PI * 20f / Sound.Rate;
        float x1 = 0, y1 = 0;
        for (int i = 0; i < Data.Length; i++)
        {
            float x = Data[i];
            float y = x - x1 + r * y1;
            x1 = x;
            y1 = y;
            Data[i] = y;
        }
    }

    /// <summary>Raised-cosine ramps at both ends so a clip starts and stops at silence.</summary>
    public void FadeEnds(double inSeconds, double outSeconds)
    {
        int fadeIn = Math.Min(Sound.Samples(inSeconds), Data.Length / 2);
        int fadeOut = Math.Min(Sound.Samples(outSeconds), Data.Length / 2);
        for (int i = 0; i < fadeIn; i++) Data[i] *= Ramp(i, fadeIn);
        for (int i = 0; i < fadeOut; i++) Data[Data.Length - 1 - i] *= Ramp(i, fadeOut);
    }

    public float Peak()
    {
        float peak = 0f;
        for (int i = 0; i < Data.Length; i++) peak = MathF.Max(peak, MathF.Abs(Data[i]));
        return peak;
    }

    public void Normalise(float peak)
    {
        float current = Peak();
        if (current > 0f) Scale(peak / current);
    }

    public short[] ToPcm()
    {
        var pcm = new short[Data.Length];
        for (int i = 0; i < Data.Length; i++)
            pcm[i] = (short)Math.Clamp((int)MathF.Round(Data[i] * 32767f), -32767, 32767);
        return pcm;
    }

    private static float Ramp(int i, int length) => 0.5f - 0.5f * MathF.Cos(MathF.PI * i / length);
}
