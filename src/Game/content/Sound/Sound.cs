namespace Skyfowl.Content;

/// <summary>Shared constants and small helpers for the synthesised sounds.</summary>
internal static class Sound
{
    public const int Rate = 44100;

    public const float EffectPeak = 0.7079f; // -3 dBFS
    public const float MusicPeak = 0.3548f; // -9 dBFS

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    public static double Hz(double midiNote) => 440.0 * Math.Pow(2.0, (midiNote - 69.0) / 12.0);

    /// <summary>One-pole coefficient for a smoothing filter at <paramref name="cutoff"/> Hz.</summary>
    public static float OnePole(float cutoff) => 1f - MathF.Exp(-2f * MathF.PI * cutoff / Rate);

    /// <summary>Per-sample factor of an exponential decay with time constant <paramref name="seconds"/>.</summary>
    public static float Decay(double seconds) => (float)Math.Exp(-1.0 / (seconds * Rate));
}
