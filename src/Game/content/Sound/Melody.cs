namespace Skyfowl.Content;

/// <summary>A melody note: where it starts and how long it lasts in beats, and its step on the scale.</summary>
internal readonly record struct Note(double Beat, double Beats, int Degree, float Velocity);

/// <summary>
/// Writes melodies on a scale: a wandering walk that lands on chord notes on the strong beats, shaped
/// into phrases that come back with small changes, so the tune is recognisable but not a loop of one bar.
/// </summary>
internal sealed class Melody
{
    // rhythms of one bar, as (start, length) in eighths
    private static readonly (int At, int Len)[][] Rhythms =
    [
        [(0, 3), (3, 1), (4, 2), (6, 2)],
        [(0, 2), (2, 2), (4, 4)],
        [(0, 2), (2, 1), (3, 1), (4, 3), (7, 1)],
        [(0, 4), (4, 2), (6, 2)],
        [(1, 1), (2, 2), (4, 2), (6, 2)],
        [(0, 2), (2, 2), (4, 2), (6, 1), (7, 1)],
        [(0, 3), (3, 3), (6, 2)],
    ];

    private static readonly (int At, int Len)[] Cadence = [(0, 2), (2, 6)];
    private static readonly int[] Steps = [-2, -1, -1, -1, 0, 1, 1, 1, 2, 3, -3];

    private readonly int[] scale;
    private readonly int root;
    private readonly int low, high;
    private Noise rng;
    private int degree;

    /// <param name="scale">semitones above the key note, ascending within an octave</param>
    /// <param name="root">MIDI note of step 0: the key note the chords are counted from</param>
    /// <param name="low">lowest step the tune may use</param>
    /// <param name="high">highest step the tune may use</param>
    public Melody(int[] scale, int root, int low, int high, uint seed)
    {
        this.scale = scale;
        this.root = root;
        this.low = low;
        this.high = high;
        rng = new Noise(seed);
        degree = (low + high) / 2;
    }

    public int Midi(int step)
    {
        int octave = (int)Math.Floor((double)step / scale.Length);
        return root + 12 * octave + scale[step - octave * scale.Length];
    }

    /// <summary>A phrase of <paramref name="bars"/> bars from <paramref name="firstBar"/>; chords give each bar's notes (semitones above the key note).</summary>
    public List<Note> Phrase(int firstBar, int bars, Func<int, int[]> chords, bool resolve)
    {
        var notes = new List<Note>();
        for (int bar = firstBar; bar < firstBar + bars; bar++)
        {
            bool last = resolve && bar == firstBar + bars - 1;
            var rhythm = last ? Cadence : Rhythms[rng.Below(Rhythms.Length)];
            int[] chord = chords(bar);
            foreach (var (at, len) in rhythm)
            {
                Walk();
                bool strong = at % 4 == 0;
                if (strong || last) degree = NearestIn(chord, degree);
                float velocity = strong ? 1f : 0.75f + 0.15f * rng.Unit();
                notes.Add(new Note(bar * 4 + at * 0.5, len * 0.5, degree, velocity));
            }
        }

        return notes;
    }

    /// <summary>
    /// The phrase again <paramref name="barShift"/> bars later: strong notes moved onto the new chords, a few
    /// weak notes nudged, a few long notes split in two, and the last bar written anew when <paramref name="newEnding"/>.
    /// </summary>
    public List<Note> Vary(List<Note> phrase, int barShift, Func<int, int[]> chords, float nudges, bool newEnding, bool resolve)
    {
        var notes = new List<Note>();
        double lastBarStart = Math.Floor(phrase[^1].Beat / 4) * 4;
        foreach (var n in phrase)
        {
            if (newEnding && n.Beat >= lastBarStart) continue;
            double beat = n.Beat + barShift * 4;
            int step = n.Degree;
            bool strong = n.Beat % 2 == 0;
            if (!strong && rng.Unit() < nudges) step = Math.Clamp(step + (rng.Unit() < 0.5f ? -1 : 1), low, high);
            if (strong) step = NearestIn(chords((int)(beat / 4)), step);
            // only notes that split onto the eighth grid
            if (n.Beats is 1 or 2 && rng.Unit() < nudges)
            {
                double half = n.Beats / 2;
                int next = Math.Clamp(step + (rng.Unit() < 0.5f ? -1 : 1), low, high);
                notes.Add(n with { Beat = beat, Beats = half, Degree = step });
                notes.Add(new Note(beat + half, half, next, n.Velocity * 0.85f));
                continue;
            }

            notes.Add(n with { Beat = beat, Degree = step });
        }

        if (newEnding)
        {
            degree = notes.Count > 0 ? notes[^1].Degree : degree;
            notes.AddRange(Phrase((int)(lastBarStart / 4) + barShift, 1, chords, resolve));
        }

        return notes;
    }

    private void Walk()
    {
        int step = Steps[rng.Below(Steps.Length)];
        // lean back toward the middle of the range so the tune does not drift to an edge
        int middle = (low + high) / 2;
        if (degree > middle + 2 && step > 0 && rng.Unit() < 0.6f) step = -step;
        if (degree < middle - 2 && step < 0 && rng.Unit() < 0.6f) step = -step;
        degree = Math.Clamp(degree + step, low, high);
    }

    // The step nearest to `step` whose note belongs to the chord.
    private int NearestIn(int[] chord, int step)
    {
        for (int distance = 0; distance <= scale.Length; distance++)
        {
            if (Fits(chord, step - distance) && step - distance >= low) return step - distance;
            if (Fits(chord, step + distance) && step + distance <= high) return step + distance;
        }

        return step;
    }

    private bool Fits(int[] chord, int step)
    {
        int pitch = ((Midi(step) - root) % 12 + 12) % 12;
        foreach (int c in chord)
            if ((c % 12 + 12) % 12 == pitch) return true;
        return false;
    }
}
