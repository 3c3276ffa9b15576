/*
 * Builds the game's short sounds by adding synthesized layers to a buffer of fixed length. Each
 * public method allocates its own buffer, places tones, noise bursts and voices in it at start
 * times in seconds, and returns it; no state is kept between calls. Noise seeds are constants or
 * come from the variant, so a recipe is repeatable. Layers add up in any order, but Saturate and
 * Echo work on the mix as it stands, so they come after the layers they should affect.
 */
namespace Skyfowl.Content;

/// <summary>Recipes for the short sound effects. Each returns raw samples; the kit centres, fades and levels them.</summary>
internal static class Effects
{
    public static SampleBuffer BowRelease()
    {
        var b = new SampleBuffer(Sound.Samples(0.6));
        Twang(b, 0.0, 104f, 0.75f);
        Layers.Burst(b, 0.0, Layers.Colour.Band, 2400f, 1.2f, 0.0005, 0.004, 0.5f, 11);
        Layers.Whoosh(b, 0.01, 0.5, 0.07, 2600f, 700f, 1.3f, 0.55f, 12);
        return b;
    }

    public static SampleBuffer StringClick()
    {
        var b = new SampleBuffer(Sound.Samples(0.07));
        Layers.Burst(b, 0.0, Layers.Colour.High, 3500f, 0.8f, 0.0002, 0.0012, 0.9f, 21);
        Layers.Blip(b, 0.0, 1450, 0.006, 0.5f);
        Layers.Blip(b, 0.001, 560, 0.011, 0.45f, 0.9);
        return b;
    }

    /// <summary>
    /// Three layers start together: a falling thump for weight, a mid-band burst for the smack and
    /// a low burst for the body.
    /// </summary>
    public static SampleBuffer HitThud()
    {
        var b = new SampleBuffer(Sound.Samples(0.32));
        Layers.Thump(b, 0.0, 160f, 52f, 0.025, 0.065, 1f);
        Layers.Burst(b, 0.0, Layers.Colour.Band, 760f, 1.6f, 0.001, 0.012, 0.55f, 31);
        Layers.Burst(b, 0.0, Layers.Colour.Low, 320f, 0.7f, 0.001, 0.03, 0.8f, 32);
        // Saturation is not linear, so it must follow the last layer: driving the sum blends the
        // layers, while driving them one by one would sound different.
        b.Saturate(1.6f);
        return b;
    }

    public static SampleBuffer Splat()
    {
        var b = new SampleBuffer(Sound.Samples(0.45));
        // The same generator feeds the wet noise and later the droplets, so changing the loop's
        // length also moves and retunes each droplet.
        var noise = new Noise(41);
        var body = new Filter(3000f, 0.9f);
        var squelch = new Filter(1400f, 5f);
        int n = Sound.Samples(0.4);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Sound.Rate;
            // Retuning once in 16 samples saves work and is fine enough for a smooth sweep. Sample
            // 0 is included, so the cutoffs given to the constructors are replaced before any
            // sound passes: body falls from 3000 towards 400 Hz, squelch from 1480 towards 280 Hz.
            if ((i & 15) == 0)
            {
                body.Tune((float)(400 + 2600 * Math.Exp(-t / 0.06)), 0.9f);
                squelch.Tune((float)(280 + 1200 * Math.Exp(-t / 0.07)), 5f);
            }

            float x = noise.Next();
            body.Process(x);
            squelch.Process(x);
            float env = (float)(Math.Min(1, t / 0.003) * Math.Exp(-t / 0.08));
            // The last factor swings between 0.4 and 1.0 at 23 Hz, which makes the resonant part
            // bubble; it also rises and fades more slowly than the plain noise.
            float gurgle = (float)(Math.Min(1, t / 0.01) * Math.Exp(-t / 0.12)) * (0.7f + 0.3f * Wave.Sine(t * 23));
            b.Add(i, body.Low * env + squelch.BandUnit * gurgle * 0.8f);
        }

        Layers.Thump(b, 0.0, 130f, 60f, 0.02, 0.03, 0.5f);
        // droplets: tiny bubbles whose pitch rises as they burst
        for (int d = 0; d < 7; d++)
        {
            double at = noise.Range(0.03f, 0.3f);
            float hz = noise.Range(500f, 1100f);
            // Later droplets are quieter: gain is about 0.33 at 0.03 s and 0.14 at 0.3 s. It would
            // turn negative past 0.5 s, so widen the time range with care.
            Layers.Blip(b, at, hz, noise.Range(0.006f, 0.012f), 0.35f * (1 - (float)at * 2f), 2.2);
        }

        b.Saturate(1.4f);
        return b;
    }

    /// <summary>
    /// Variants 1 and 2 have their own cries; any other number gets the default squawk, though
    /// still with its own noise seed.
    /// </summary>
    public static SampleBuffer BirdDeath(int variant)
    {
        var b = new SampleBuffer(Sound.Samples(0.62));
        // Steps of 7 leave room for the seeds of the cries, which add 1 or 2: variant 1 uses 57
        // and 58, variant 2 uses 64 to 66.
        uint seed = 50u + (uint)variant * 7;
        Layers.Burst(b, 0.0, Layers.Colour.High, 2200f, 0.7f, 0.001, 0.025, 0.35f, seed);
        switch (variant)
        {
            case 1:
                Layers.Voice(b, 0.01, new Cry(0.5, 850f, 1250f, 520f, 0.2f, 1300f, 2300f, 3600f, 4f, 62f, 0.65f, 0.08f, Grit: 0.6f), 1f, seed + 1);
                break;
            case 2:
                // A double squawk: this short cry ends at 0.17 s and the longer one starts at 0.2
                // s, leaving a brief gap between them.
                Layers.Voice(b, 0.01, new Cry(0.16, 1100f, 1500f, 1150f, 0.4f, 1500f, 2600f, 3900f, 4.5f, 70f, 0.55f, 0.06f, Grit: 0.5f), 0.9f, seed + 1);
                Layers.Voice(b, 0.2, new Cry(0.36, 1250f, 1550f, 640f, 0.15f, 1500f, 2600f, 3900f, 4.5f, 58f, 0.6f, 0.07f, Grit: 0.6f), 1f, seed + 2);
                break;
            default:
                Layers.Voice(b, 0.01, new Cry(0.56, 700f, 1000f, 380f, 0.12f, 1100f, 2000f, 3200f, 3.5f, 48f, 0.75f, 0.1f, Grit: 0.8f), 1f, seed + 1);
                break;
        }

        return b;
    }

    /// <summary>
    /// The voice enters 0.02 s after the blow, so the impact is heard first and the grunt as its
    /// result.
    /// </summary>
    public static SampleBuffer WalkerHit()
    {
        var b = new SampleBuffer(Sound.Samples(0.42));
        Layers.Thump(b, 0.0, 130f, 58f, 0.02, 0.05, 0.8f);
        Layers.Burst(b, 0.0, Layers.Colour.Band, 900f, 1.2f, 0.001, 0.015, 0.4f, 61);
        // "uh": low, short and gruff
        Layers.Voice(b, 0.02, new Cry(0.32, 118f, 132f, 86f, 0.15f, 640f, 1080f, 2600f, 5f, 28f, 0.35f, 0.06f, 0.02, Grit: 0.35f), 1.1f, 62);
        b.Saturate(1.3f);
        return b;
    }

    public static SampleBuffer ArcherHurt()
    {
        var b = new SampleBuffer(Sound.Samples(0.5));
        Layers.Burst(b, 0.0, Layers.Colour.Band, 1800f, 1.0f, 0.0005, 0.012, 0.55f, 71);
        Layers.Thump(b, 0.0, 110f, 50f, 0.02, 0.05, 0.7f);
        // "agh": a strained, slightly higher voice
        Layers.Voice(b, 0.03, new Cry(0.4, 150f, 185f, 112f, 0.12f, 780f, 1220f, 2600f, 5f, 32f, 0.3f, 0.08f, 0.015, Grit: 0.3f), 1.2f, 72);
        b.Saturate(1.2f);
        return b;
    }

    public static SampleBuffer LevelUp()
    {
        var b = new SampleBuffer(Sound.Samples(1.3));
        // Note numbers count semitones: a rising major chord, one note each 0.085 s, answered at
        // 0.36 s by the same chord higher up, held together.
        int[] run = [72, 76, 79, 84];
        for (int i = 0; i < run.Length; i++) Sparkle(b, i * 0.085, run[i], 0.22, 0.8f);
        foreach (int note in (int[])[84, 88, 91]) Sparkle(b, 0.36, note, 0.3, 0.45f);
        Sparkle(b, 0.36, 96, 0.2, 0.2f);
        // Echo reads the finished mix, so a note added after this call would have no repeats.
        Echo(b, 0.105, 0.3f, 0.35f);
        return b;
    }

    public static SampleBuffer GameStart()
    {
        var b = new SampleBuffer(Sound.Samples(1.65));
        (double at, double len, int note)[] line = [(0.0, 0.09, 67), (0.12, 0.09, 72), (0.24, 0.09, 76), (0.36, 0.95, 79)];
        foreach (var (at, len, note) in line)
        {
            Layers.Horn(b, at, len, Sound.Hz(note), 0.7f, 1900f, 0.006f, 0.55f, 0.05);
            // A second horn 0.08 of a semitone sharp beats slowly against the first, which
            // thickens the tone like two players.
            Layers.Horn(b, at, len, Sound.Hz(note + 0.08), 0.5f, 1700f, 0.006f, 0.3f, 0.05);
        }

        // The chord enters at 0.36 s with the long last note of the line, so both times must move
        // together.
        foreach (int note in (int[])[60, 64, 67])
            Layers.Horn(b, 0.36, 0.95, Sound.Hz(note), 0.6f, 1300f, 0.004f, 0.28f, 0.09);
        Layers.Thump(b, 0.36, 90f, 50f, 0.03, 0.08, 0.35f);
        return b;
    }

    /// <summary>
    /// Two rising bell notes, each doubled an octave up by a quieter bell that dies sooner; the
    /// closing bell adds a soft third below the second note.
    /// </summary>
    public static SampleBuffer Welcome()
    {
        var b = new SampleBuffer(Sound.Samples(1.4));
        Layers.Bell(b, 0.0, Sound.Hz(79), 0.4, 2f, 1.6f, 0.7f);
        Layers.Bell(b, 0.0, Sound.Hz(79) * 2.0, 0.2, 3f, 0.8f, 0.12f);
        Layers.Bell(b, 0.2, Sound.Hz(88), 0.42, 2f, 1.6f, 0.7f);
        Layers.Bell(b, 0.2, Sound.Hz(88) * 2.0, 0.2, 3f, 0.8f, 0.12f);
        Layers.Bell(b, 0.2, Sound.Hz(84), 0.45, 1f, 0.6f, 0.3f);
        return b;
    }

    public static SampleBuffer Lose()
    {
        // Falls by semitones, a note each 0.32 s with 0.06 s of rest; the final note at 0.96 s
        // keeps both the step and the spacing.
        var b = new SampleBuffer(Sound.Samples(1.95));
        (double at, double len, int note)[] line = [(0.0, 0.26, 67), (0.32, 0.26, 66), (0.64, 0.26, 65)];
        foreach (var (at, len, note) in line) Layers.Horn(b, at, len, Sound.Hz(note), 0.45f, 1100f, 0.004f, 0.8f, 0.05);
        // the last note droops and wavers
        Layers.Horn(b, 0.96, 0.75, Sound.Hz(64), 0.45f, 1000f, 0.022f, 0.85f, 0.12, -0.03);
        Layers.Horn(b, 0.96, 0.75, Sound.Hz(52), 0.2f, 600f, 0.0f, 0.35f, 0.12, -0.03);
        return b;
    }

    public static SampleBuffer ButtonClick()
    {
        var b = new SampleBuffer(Sound.Samples(0.05));
        Layers.Burst(b, 0.0, Layers.Colour.High, 4000f, 0.7f, 0.0002, 0.0007, 0.6f, 91);
        Layers.Blip(b, 0.0, 2200, 0.004, 0.8f);
        Layers.Blip(b, 0.0, 1100, 0.008, 0.4f);
        return b;
    }

    public static SampleBuffer MenuSlide()
    {
        var b = new SampleBuffer(Sound.Samples(0.42));
        Layers.Whoosh(b, 0.0, 0.41, 0.17, 380f, 2100f, 0.9f, 1f, 101);
        Layers.Whoosh(b, 0.0, 0.41, 0.2, 250f, 900f, 1.4f, 0.4f, 102);
        return b;
    }

    public static SampleBuffer JoystickMove()
    {
        var b = new SampleBuffer(Sound.Samples(0.04));
        Layers.Blip(b, 0.0, 3200, 0.0025, 0.8f);
        Layers.Blip(b, 0.0, 1600, 0.004, 0.4f);
        return b;
    }

    /// <summary>
    /// The second, higher note starts at 0.035 s, just as the first one's hold ends, so the pair
    /// reads as one quick tick upwards.
    /// </summary>
    public static SampleBuffer ScoreTick()
    {
        var b = new SampleBuffer(Sound.Samples(0.15));
        Coin(b, 0.0, 83, 0.035, 0.01, 0.8f);
        Coin(b, 0.035, 88, 0.02, 0.04, 0.8f);
        return b;
    }

    public static SampleBuffer Warning()
    {
        var b = new SampleBuffer(Sound.Samples(0.55));
        Beep(b, 0.0, 0.17, 880, 1f);
        Beep(b, 0.25, 0.17, 880, 1f);
        return b;
    }

    // A bright bow-string twang: a buzzy low note whose filter snaps shut, with the pitch settling down.
    private static void Twang(SampleBuffer b, double at, float hz, float gain)
    {
        int start = Sound.Samples(at);
        int n = Sound.Samples(0.5);
        var filter = new Filter(3500f, 2.2f);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Sound.Rate;
            double f = hz * (1 + 0.3 * Math.Exp(-t / 0.015)) * (1 + 0.012 * Math.Exp(-t / 0.1) * Wave.Sine(t * 17));
            double step = f / Sound.Rate;
            // The pitch changes from sample to sample, so phase is summed step by step;
            // multiplying the index by the current step would make the wave jump. With 104 Hz the
            // pitch starts near 135 Hz and settles within a few hundredths of a second.
            phase += step;
            if ((i & 15) == 0) filter.Tune((float)(260 + 3400 * Math.Exp(-t / 0.05)), 2.2f);
            filter.Process(Wave.Saw(phase, step) + 0.5f * Wave.Pulse(phase, step, 0.3));
            float env = (float)(Math.Min(1, t / 0.0015) * Math.Exp(-t / 0.1));
            b.Add(start + i, filter.Low * env * gain);
        }
    }

    // A glassy note for jingles: triangle plus a bell overtone.
    private static void Sparkle(SampleBuffer b, double at, int note, double decay, float gain)
    {
        double hz = Sound.Hz(note);
        int start = Sound.Samples(at);
        int n = Sound.Samples(decay * 6);
        float amp = gain, fall = Sound.Decay(decay);
        for (int i = 0; i < n; i++)
        {
            double p = i * hz / Sound.Rate;
            float attack = i < 60 ? i / 60f : 1f;
            // The third harmonic is scaled by amp here and again with the whole sum below, so it
            // fades as the square of the level and the note grows purer as it dies.
            float s = 0.6f * Wave.Triangle(p) + 0.4f * Wave.Sine(p) + 0.15f * Wave.Sine(p * 3) * amp;
            b.Add(start + i, s * amp * attack);
            amp *= fall;
        }

        Layers.Bell(b, at, hz * 2, decay * 0.6, 3.5f, 1.2f, gain * 0.2f);
    }

    /// <summary>
    /// A note held at full level for `hold` seconds, then fading. The low-pass filter rounds the
    /// pulse wave's hard edges.
    /// </summary>
    private static void Coin(SampleBuffer b, double at, int note, double hold, double decay, float gain)
    {
        double hz = Sound.Hz(note), step = hz / Sound.Rate;
        int start = Sound.Samples(at);
        int held = Sound.Samples(hold);
        int n = held + Sound.Samples(decay * 6);
        var soft = new Filter(5000f, 0.7f);
        float amp = gain, fall = Sound.Decay(decay);
        for (int i = 0; i < n; i++)
        {
            double p = i * step;
            soft.Process(0.5f * Wave.Pulse(p, step, 0.25) + 0.6f * Wave.Sine(p));
            if (i >= held) amp *= fall;
            float attack = i < 30 ? i / 30f : 1f;
            b.Add(start + i, soft.Low * amp * attack);
        }
    }

    private static void Beep(SampleBuffer b, double at, double seconds, double hz, float gain)
    {
        double step = hz / Sound.Rate;
        int start = Sound.Samples(at);
        int n = Sound.Samples(seconds);
        int edge = Sound.Samples(0.006);
        var soft = new Filter(2800f, 0.7f);
        for (int i = 0; i < n; i++)
        {
            double p = i * step;
            soft.Process(0.35f * Wave.Pulse(p, step, 0.5) + 0.8f * Wave.Sine(p));
            // Ramps over 6 ms at both ends, zero on the first and last sample, to avoid clicks. A
            // beep shorter than 12 ms would not reach full level.
            float env = Math.Min(1f, Math.Min(i, n - 1 - i) / (float)edge);
            b.Add(start + i, soft.Low * env * gain);
        }
    }

    /// <summary>
    /// Adds fading repeats in place; the buffer does not grow, so repeats beyond its end are lost.
    /// Feedback must be above zero, because the mix divides by it, and below 1 for the repeats to
    /// die away.
    /// </summary>
    private static void Echo(SampleBuffer b, double delay, float feedback, float mix)
    {
        int d = Sound.Samples(delay);
        var wet = new float[b.Length];
        // Each wet sample takes the dry sound and the earlier repeats from one delay back, so the
        // dry data must stay unchanged until this loop ends.
        for (int i = d; i < b.Length; i++) wet[i] = (b.Data[i - d] + wet[i - d]) * feedback;
        // Dividing by feedback makes the first repeat equal to mix: with 0.3 and 0.35 the repeats
        // come at 0.35, 0.105 and 0.0315 of the dry level.
        for (int i = 0; i < b.Length; i++) b.Data[i] += wet[i] * mix / feedback;
    }
}
