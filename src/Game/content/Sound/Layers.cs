/*
 * Synthesises each layer one sample at a time and adds it into the caller's buffer, so layers can
 * overlap and whatever is already there is kept. Every method turns its times into sample counts,
 * then loops over an oscillator or noise source, any filters, and an envelope. Oscillator phase is
 * counted in cycles, not radians, so a frequency divided by the sample rate is the step per
 * sample. Phases, filters and noise are locals, so calls share nothing but the buffer.
 * SampleBuffer.Add drops samples outside the buffer, which cuts off a tail that runs over.
 */
namespace Skyfowl.Content;

/// <summary>The sound layers effects are built from, each added into a buffer at a start time.</summary>
internal static class Layers
{
    /// <summary>A low body blow: a sine whose pitch drops quickly from <paramref name="fromHz"/> to <paramref name="toHz"/>.</summary>
    public static void Thump(SampleBuffer b, double at, float fromHz, float toHz, double sweep, double decay, float gain)
    {
        int start = Sound.Samples(at);
        int n = Sound.Samples(decay * 7);
        float amp = gain, fall = Sound.Decay(decay);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Sound.Rate;
            // The gap to toHz shrinks by a factor of e every sweep seconds: from 150 to 50 Hz, the
            // pitch at t = sweep is about 87 Hz.
            double f = toHz + (fromHz - toHz) * Math.Exp(-t / sweep);
            // Summed step by step because the pitch moves; multiplying the current f by t would
            // give the wrong pitch.
            phase += f / Sound.Rate;
            // Ramps up from zero over 40 samples, since a sudden start at full level would click.
            float attack = i < 40 ? i / 40f : 1f;
            float s = Wave.Sine(phase) + 0.25f * Wave.Sine(2 * phase);
            b.Add(start + i, s * amp * attack);
            amp *= fall;
        }
    }

    public enum Colour { Low, Band, High }

    /// <summary>A burst of filtered noise with a short attack and an exponential tail.</summary>
    public static void Burst(SampleBuffer b, double at, Colour colour, float cutoff, float q, double attack, double decay, float gain, uint seed)
    {
        int start = Sound.Samples(at);
        int rise = Math.Max(1, Sound.Samples(attack));
        int n = rise + Sound.Samples(decay * 7);
        var noise = new Noise(seed);
        var filter = new Filter(cutoff, q);
        float amp = gain, fall = Sound.Decay(decay);
        for (int i = 0; i < n; i++)
        {
            filter.Process(noise.Next());
            // BandUnit keeps the level at the centre independent of q; the raw band output would
            // grow with it.
            float v = colour switch { Colour.Low => filter.Low, Colour.Band => filter.BandUnit, _ => filter.High };
            float env = i < rise ? (float)i / rise : amp;
            if (i >= rise) amp *= fall;
            b.Add(start + i, v * env);
        }
    }

    /// <summary>
    /// Noise through a band-pass whose centre glides from <paramref name="fromHz"/> to <paramref name="toHz"/>,
    /// swelling to its loudest at <paramref name="peakAt"/> seconds: air moving past.
    /// </summary>
    public static void Whoosh(SampleBuffer b, double at, double seconds, double peakAt, float fromHz, float toHz, float q, float gain, uint seed)
    {
        int start = Sound.Samples(at);
        int n = Sound.Samples(seconds);
        var noise = new Noise(seed);
        var filter = new Filter(fromHz, q);
        var soft = new Filter(6000f, 0.7f);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Sound.Rate;
            // Glides by equal ratios, so 400 to 1600 Hz passes 800 at half time; both ends must be
            // above zero. Tune computes a tangent, so it runs once per 16 samples, and it leaves
            // the filter's state alone, so the sound carries on unbroken.
            if ((i & 15) == 0) filter.Tune((float)(fromHz * Math.Pow(toHz / fromHz, t / seconds)), q);
            filter.Process(noise.Next());
            soft.Process(filter.BandUnit);
            // Squared rise and fall that meet at 1: with seconds = 1 and peakAt = 0.4, the level
            // is 0.25 at both 0.2 and 0.7. A peakAt of zero skips the rise, and with it the
            // division by zero.
            double env = t < peakAt ? Math.Pow(t / peakAt, 2) : Math.Pow(1 - (t - peakAt) / (seconds - peakAt), 2);
            b.Add(start + i, soft.Low * (float)env * gain);
        }
    }

    /// <summary>A voiced cry shaped by <paramref name="cry"/>.</summary>
    public static void Voice(SampleBuffer b, double at, in Cry cry, float gain, uint seed)
    {
        int start = Sound.Samples(at);
        int n = Sound.Samples(cry.Seconds);
        var noise = new Noise(seed);
        var f1 = new Filter(cry.Formant1, cry.Q);
        var f2 = new Filter(cry.Formant2, cry.Q * 1.2f);
        var f3 = new Filter(cry.Formant3, cry.Q * 1.5f);
        double phase = 0, flutter = 0;
        float wander = 0, cycleRate = 1f, cycleLevel = 1f;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Sound.Rate;
            double u = t / cry.Seconds;
            // PeakAt is a fraction of the cry, not seconds. The quarter sine levels off as it
            // reaches PeakHz, and the fall starts gently from there, so the pitch turns without a
            // corner.
            double f = u < cry.PeakAt
                ? cry.StartHz + (cry.PeakHz - cry.StartHz) * Math.Sin(0.5 * Math.PI * u / cry.PeakAt)
                : cry.PeakHz + (cry.EndHz - cry.PeakHz) * Math.Pow((u - cry.PeakAt) / (1 - cry.PeakAt), 1.4);
            // Leaky sum of noise: a slow pitch drift, typically a few percent, which the 0.999
            // pulls back toward zero.
            wander = wander * 0.999f + noise.Next() * 0.0015f;
            f *= (1 + wander) * cycleRate;
            phase += f / Sound.Rate;
            // Pitch and level jitter are redrawn once per cycle and held through it, giving
            // roughness rather than hiss. At Grit 1 they reach 12% and 50% either way. These draws
            // share the noise stream with the drift and breath, so adding or moving one changes
            // the whole cry for a given seed.
            if (phase >= 1)
            {
                phase -= 1;
                cycleRate = 1f + cry.Grit * 0.12f * noise.Next();
                cycleLevel = 1f + cry.Grit * 0.5f * noise.Next();
            }

            flutter += cry.FlutterHz / Sound.Rate;
            float rough = 1f - cry.FlutterDepth * (0.5f + 0.5f * Wave.Sine(flutter));
            float src = Wave.Saw(phase, f / Sound.Rate) * rough * cycleLevel + noise.Next() * cry.Breath;
            f1.Process(src);
            f2.Process(src);
            f3.Process(src);
            float v = f1.BandUnit + 0.7f * f2.BandUnit + 0.35f * f3.BandUnit;
            // Attack is in seconds, unlike PeakAt; the fall follows u and reaches zero at the end
            // of the cry.
            double env = t < cry.Attack ? t / cry.Attack : Math.Pow(1 - u, 0.8) * (1 - 0.3 * u);
            b.Add(start + i, v * (float)env * gain);
        }
    }

    /// <summary>A struck metal tone: phase modulation at a ratio of the pitch, its brightness dying faster than its body.</summary>
    public static void Bell(SampleBuffer b, double at, double hz, double decay, float ratio, float index, float gain)
    {
        int start = Sound.Samples(at);
        int n = Sound.Samples(decay * 6);
        double step = hz / Sound.Rate;
        float amp = gain, fall = Sound.Decay(decay);
        // Index is in radians, so dividing by 2π turns it into cycles to match the phase it is
        // added to.
        float bright = index / (2f * MathF.PI), dim = Sound.Decay(decay * 0.3);
        for (int i = 0; i < n; i++)
        {
            // The pitch is fixed, so phase comes straight from i and no rounding error builds up.
            double p = i * step;
            float mod = Wave.Sine(p * ratio) * bright;
            float attack = i < 90 ? i / 90f : 1f;
            b.Add(start + i, Wave.Sine(p + mod) * amp * attack);
            amp *= fall;
            bright *= dim;
        }
    }

    /// <summary>
    /// A held note: band-limited saw and triangle blended by <paramref name="edge"/>, through a low-pass
    /// that opens on the attack, with vibrato easing in. Used for brass-like and sung lines.
    /// </summary>
    public static void Horn(SampleBuffer b, double at, double seconds, double hz, float edge, float cutoff, float vibrato, float gain, double release = 0.06, double bend = 0)
    {
        int start = Sound.Samples(at);
        int hold = Sound.Samples(seconds);
        int n = hold + Sound.Samples(release * 5);
        var filter = new Filter(cutoff, 0.9f);
        double phase = 0, wobble = 0;
        float amp = 0f, fall = Sound.Decay(release);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Sound.Rate;
            wobble += 5.5 / Sound.Rate;
            double depth = vibrato * Math.Min(1, t / 0.25);
            // Bend is the fractional pitch change reached at the end of the hold: 0.06 ends 6%
            // sharp, and it keeps moving through the release.
            double f = hz * (1 + depth * Wave.Sine(wobble)) * (1 + bend * t / seconds);
            double step = f / Sound.Rate;
            phase += step;
            // The cutoff starts at 2.5 times its set value and settles toward it, standing at
            // about 1.55 times after 40 ms.
            if ((i & 31) == 0) filter.Tune(cutoff * (1f + 1.5f * MathF.Exp((float)(-t / 0.04))), 0.9f);
            float s = edge * Wave.Saw(phase, step) + (1 - edge) * Wave.Triangle(phase);
            filter.Process(s);
            // Release multiplies down from whatever level was reached, so a note shorter than the
            // 18 ms attack still ends without a jump.
            if (i < hold) amp = MathF.Min(1f, (float)(t / 0.018));
            else amp *= fall;
            b.Add(start + i, filter.Low * amp * gain);
        }
    }

    /// <summary>A plain sine blip with a near-instant attack and exponential decay.</summary>
    public static void Blip(SampleBuffer b, double at, double hz, double decay, float gain, double glide = 1.0)
    {
        int start = Sound.Samples(at);
        int n = Sound.Samples(decay * 7);
        float amp = gain, fall = Sound.Decay(decay);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double u = (double)i / n;
            // Glide is the pitch ratio across the whole blip: 2 climbs an octave, passing 1.41
            // times hz halfway, and 1 holds steady.
            phase += hz * Math.Pow(glide, u) / Sound.Rate;
            float attack = i < 22 ? i / 22f : 1f;
            b.Add(start + i, Wave.Sine(phase) * amp * attack);
            amp *= fall;
        }
    }
}
