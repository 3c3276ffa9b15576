namespace Skyfowl.Content;

/// <summary>
/// The instruments of the music, playing into looping buses timed in beats. Each bus is a loop of the
/// whole track, so a note still ringing at the end carries on at the start. A note of the same voice,
/// pitch and length sounds the same every time, so each is rendered once and reused; noisy drums keep a
/// few variants that take turns, as a player never hits twice alike.
/// </summary>
internal sealed class Band
{
    private const int EndFade = 256;
    private const int DrumVariants = 4;

    private readonly int length;
    private readonly Dictionary<(Voice, int, int), float[]> rendered = new();
    private int nextVariant;

    public Band(double bpm, int bars)
    {
        BeatSamples = Sound.Rate * 60.0 / bpm;
        length = (int)Math.Round(BeatSamples * 4 * bars);
        Chords = new SampleBuffer(length);
        Lead = new SampleBuffer(length);
        Low = new SampleBuffer(length);
        Drums = new SampleBuffer(length);
    }

    private enum Voice { Pad, Bass, Keys, Flute, Marimba, Pluck, Kick, Hat, OpenHat, Shaker, Brush, Block }

    public double BeatSamples { get; }

    /// <summary>Pads and plucked accompaniment.</summary>
    public SampleBuffer Chords { get; }

    public SampleBuffer Lead { get; }

    public SampleBuffer Low { get; }

    public SampleBuffer Drums { get; }

    /// <summary>A soft sustained chord voice: two slightly detuned saws, darkened, swelling in and out.</summary>
    public void Pad(double beat, double beats, int midi, float gain) => Play(Chords, beat, Voice.Pad, midi, At(beats), gain);

    /// <summary>A round bass note: sine with a little triangle edge, plucked and held.</summary>
    public void Bass(double beat, double beats, int midi, float gain) => Play(Low, beat, Voice.Bass, midi, At(beats), gain);

    /// <summary>An electric-piano-like tone: phase modulation at the pitch, bright on the strike and mellowing.</summary>
    public void Keys(double beat, double beats, int midi, float gain) => Play(Lead, beat, Voice.Keys, midi, At(beats), gain);

    /// <summary>A breathy flute-like lead with vibrato easing in on longer notes.</summary>
    public void Flute(double beat, double beats, int midi, float gain) => Play(Lead, beat, Voice.Flute, midi, At(beats), gain);

    /// <summary>A wooden bar struck: a sine and its fourth partial, which dies quickly.</summary>
    public void Marimba(double beat, int midi, float gain) => Play(Lead, beat, Voice.Marimba, midi, 0, gain);

    /// <summary>A short harp-like pluck for broken chords.</summary>
    public void Pluck(double beat, int midi, float gain) => Play(Chords, beat, Voice.Pluck, midi, 0, gain);

    public void Kick(double beat, float gain) => Play(Drums, beat, Voice.Kick, 0, 0, gain);

    /// <summary>A closed or open hi-hat: high-passed noise.</summary>
    public void Hat(double beat, float gain, bool open = false) => Play(Drums, beat, open ? Voice.OpenHat : Voice.Hat, NextVariant(), 0, gain);

    /// <summary>A shaker grain: band-passed noise with a softer attack.</summary>
    public void Shaker(double beat, float gain) => Play(Drums, beat, Voice.Shaker, NextVariant(), 0, gain);

    /// <summary>A brushed snare: broad noise and a little body.</summary>
    public void Brush(double beat, float gain) => Play(Drums, beat, Voice.Brush, NextVariant(), 0, gain);

    /// <summary>A hollow wood knock.</summary>
    public void Block(double beat, float gain) => Play(Drums, beat, Voice.Block, 0, 0, gain);

    private int At(double beat) => (int)Math.Round(beat * BeatSamples);

    private int NextVariant() => nextVariant++ % DrumVariants;

    // Adds the note to the bus from its start, wrapping past the end of the loop.
    private void Play(SampleBuffer bus, double beat, Voice voice, int midi, int hold, float gain)
    {
        if (!rendered.TryGetValue((voice, midi, hold), out var note))
        {
            note = Render(voice, midi, hold);
            // cut tails end at silence rather than with a step
            int fade = Math.Min(EndFade, note.Length);
            for (int i = 0; i < fade; i++) note[note.Length - 1 - i] *= (float)i / fade;
            rendered[(voice, midi, hold)] = note;
        }

        int at = At(beat) % length;
        if (at < 0) at += length;
        int done = 0;
        while (done < note.Length)
        {
            int run = Math.Min(note.Length - done, length - at);
            SampleBuffer.AddScaled(bus.Data.AsSpan(at, run), note.AsSpan(done, run), gain);
            done += run;
            at = 0;
        }
    }

    // `midi` is the drum variant for drums.
    private static float[] Render(Voice voice, int midi, int hold) => voice switch
    {
        Voice.Pad => RenderPad(Sound.Hz(midi), hold),
        Voice.Bass => RenderBass(Sound.Hz(midi), hold),
        Voice.Keys => RenderKeys(Sound.Hz(midi), hold),
        Voice.Flute => RenderFlute(Sound.Hz(midi), hold, (uint)midi),
        Voice.Marimba => RenderMarimba(Sound.Hz(midi)),
        Voice.Pluck => RenderPluck(Sound.Hz(midi)),
        Voice.Kick => RenderKick(),
        Voice.Hat => RenderNoiseHit(7500f, 0.7f, true, 0.02, 0.001, 0.0, (uint)midi + 101),
        Voice.OpenHat => RenderNoiseHit(7500f, 0.7f, true, 0.07, 0.001, 0.0, (uint)midi + 201),
        Voice.Shaker => RenderNoiseHit(5200f, 1.1f, false, 0.03, 0.008, 0.0, (uint)midi + 301),
        Voice.Brush => RenderNoiseHit(2100f, 0.6f, false, 0.09, 0.004, 0.35, (uint)midi + 401),
        _ => RenderBlock(),
    };

    private static float[] RenderPad(double hz, int hold)
    {
        int attack = Sound.Samples(0.35);
        var note = new float[hold + Sound.Samples(1.7)];
        double s1 = hz * 1.0023 / Sound.Rate, s2 = hz * 0.9977 / Sound.Rate;
        var filter = new Filter((float)Math.Min(hz * 3.5, 1600), 0.6f);
        double p1 = 0, p2 = 0.37;
        float amp = 0f, fall = Sound.Decay(0.38);
        for (int i = 0; i < note.Length; i++)
        {
            p1 += s1;
            p2 += s2;
            if (p1 >= 1) p1 -= 1;
            if (p2 >= 1) p2 -= 1;
            filter.Process(Wave.Saw(p1, s1) + Wave.Saw(p2, s2));
            if (i < attack) amp = 0.5f - 0.5f * MathF.Cos(MathF.PI * i / attack);
            else if (i >= hold) amp *= fall;
            note[i] = filter.Low * amp;
        }

        return note;
    }

    private static float[] RenderBass(double hz, int hold)
    {
        var note = new float[hold + Sound.Samples(0.25)];
        double step = hz / Sound.Rate, p = 0;
        float amp = 1f, decay = Sound.Decay(0.7), fall = Sound.Decay(0.04);
        for (int i = 0; i < note.Length; i++)
        {
            p += step;
            if (p >= 1) p -= 1;
            float attack = i < 180 ? i / 180f : 1f;
            amp *= i < hold ? decay : fall;
            note[i] = (0.8f * Wave.Sine(p) + 0.2f * Wave.Triangle(p)) * amp * attack;
        }

        return note;
    }

    private static float[] RenderKeys(double hz, int hold)
    {
        var note = new float[hold + Sound.Samples(0.6)];
        double step = hz / Sound.Rate, p = 0;
        float amp = 1f, decay = Sound.Decay(1.1), fall = Sound.Decay(0.09);
        float bright = 1.4f / (2f * MathF.PI), dim = Sound.Decay(0.25);
        for (int i = 0; i < note.Length; i++)
        {
            p += step;
            if (p >= 1) p -= 1;
            float mod = Wave.Sine(p) * (bright + 0.03f);
            float attack = i < 130 ? i / 130f : 1f;
            amp *= i < hold ? decay : fall;
            bright *= dim;
            note[i] = Wave.Sine(p + mod) * amp * attack;
        }

        return note;
    }

    private static float[] RenderFlute(double hz, int hold, uint seed)
    {
        var note = new float[hold + Sound.Samples(0.5)];
        int attack = Sound.Samples(0.05), vibratoFrom = Sound.Samples(0.2), vibratoRise = Sound.Samples(0.3);
        double p = 0, step = hz / Sound.Rate, wobble = 0, wobbleStep = 16 * 5.2 / Sound.Rate;
        var noise = new Noise(seed + 17);
        float breath = 0f, smooth = Sound.OnePole(2500f);
        float amp = 0f, fall = Sound.Decay(0.08);
        for (int i = 0; i < note.Length; i++)
        {
            if ((i & 15) == 0 && i > vibratoFrom)
            {
                wobble += wobbleStep;
                float depth = MathF.Min(1f, (float)(i - vibratoFrom) / vibratoRise) * 0.005f;
                step = hz * (1 + depth * Wave.Sine(wobble)) / Sound.Rate;
            }

            p += step;
            if (p >= 1) p -= 1;
            breath += (noise.Next() - breath) * smooth;
            if (i < attack) amp = (float)i / attack;
            else if (i >= hold) amp *= fall;
            note[i] = (Wave.Sine(p) + 0.2f * Wave.Sine(2 * p) + 0.25f * breath) * amp;
        }

        return note;
    }

    private static float[] RenderMarimba(double hz)
    {
        var note = new float[Sound.Samples(1.4)];
        double step = hz / Sound.Rate, p = 0;
        float amp = 1f, decay = Sound.Decay(0.28), knock = 0.35f, knockFall = Sound.Decay(0.03);
        for (int i = 0; i < note.Length; i++)
        {
            p += step;
            if (p >= 1) p -= 1;
            float attack = i < 45 ? i / 45f : 1f;
            note[i] = (Wave.Sine(p) + knock * Wave.Sine(4 * p)) * amp * attack;
            amp *= decay;
            knock *= knockFall;
        }

        return note;
    }

    private static float[] RenderPluck(double hz)
    {
        var note = new float[Sound.Samples(1.0)];
        double step = hz / Sound.Rate, p = 0;
        var filter = new Filter(3000f, 0.7f);
        float amp = 1f, decay = Sound.Decay(0.22);
        for (int i = 0; i < note.Length; i++)
        {
            p += step;
            if (p >= 1) p -= 1;
            // the string darkens as it dies away
            if ((i & 63) == 0) filter.Tune(500f + 2500f * amp, 0.7f);
            filter.Process(0.5f * Wave.Triangle(p) + 0.5f * Wave.Saw(p, step));
            float attack = i < 30 ? i / 30f : 1f;
            note[i] = filter.Low * amp * attack;
            amp *= decay;
        }

        return note;
    }

    private static float[] RenderKick()
    {
        var note = new float[Sound.Samples(0.45)];
        double p = 0;
        float amp = 1f, decay = Sound.Decay(0.09);
        for (int i = 0; i < note.Length; i++)
        {
            double t = (double)i / Sound.Rate;
            p += (48 + 75 * Math.Exp(-t / 0.025)) / Sound.Rate;
            float attack = i < 60 ? i / 60f : 1f;
            note[i] = Wave.Sine(p) * amp * attack;
            amp *= decay;
        }

        return note;
    }

    private static float[] RenderNoiseHit(float cutoff, float q, bool highPass, double decay, double attackSeconds, double body, uint seed)
    {
        var note = new float[Sound.Samples(decay * 7)];
        int attack = Math.Max(1, Sound.Samples(attackSeconds));
        var noise = new Noise(seed);
        var filter = new Filter(cutoff, q);
        float amp = 1f, fall = Sound.Decay(decay);
        // a low tone under the noise gives a snare its skin
        double bodyStep = 185.0 / Sound.Rate;
        float bodyAmp = (float)body, bodyFall = Sound.Decay(0.03);
        for (int i = 0; i < note.Length; i++)
        {
            filter.Process(noise.Next());
            float v = highPass ? filter.High : filter.BandUnit;
            float env = i < attack ? amp * i / attack : amp;
            if (i >= attack) amp *= fall;
            note[i] = v * env + Wave.Sine(i * bodyStep) * bodyAmp * (i < 40 ? i / 40f : 1f);
            bodyAmp *= bodyFall;
        }

        return note;
    }

    private static float[] RenderBlock()
    {
        var note = new float[Sound.Samples(0.12)];
        double s1 = 1650.0 / Sound.Rate, s2 = 820.0 / Sound.Rate;
        float a1 = 1f, a2 = 0.6f, d1 = Sound.Decay(0.012), d2 = Sound.Decay(0.02);
        for (int i = 0; i < note.Length; i++)
        {
            float attack = i < 20 ? i / 20f : 1f;
            note[i] = (Wave.Sine(i * s1) * a1 + Wave.Sine(i * s2) * a2) * attack;
            a1 *= d1;
            a2 *= d2;
        }

        return note;
    }
}
