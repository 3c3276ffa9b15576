namespace Skyfowl.Content;

/// <summary>
/// The looping music tracks. Each is a whole number of bars at a tempo whose beat is a whole number of
/// samples, written onto looping buses, so the end of the track runs into its start.
/// </summary>
internal static class Songs
{
    // pentatonic tunes cannot clash hard with any chord of their key; the dorian one keeps its colour
    private static readonly int[] MajorPentatonic = [0, 2, 4, 7, 9];
    private static readonly int[] MinorPentatonic = [0, 3, 5, 7, 10];
    private static readonly int[] Dorian = [0, 2, 3, 5, 7, 9, 10];

    /// <summary>Calm and open, for the menus: warm pads, electric piano, a brushed shaker.</summary>
    public static SampleBuffer Menu()
    {
        // F major; chords as semitones above F
        int[] one = [0, 4, 7, 11], two = [2, 5, 9, 12], three = [4, 7, 11, 14], four = [5, 9, 12, 16], five = [7, 11, 14, 17], six = [9, 12, 16, 19];
        int[][] bars = [one, six, four, five, one, six, two, five, four, five, three, six, two, three, four, five];
        const int key = 53;
        var band = new Band(84, bars.Length);
        int[] ChordAt(int bar) => bars[bar];

        for (int bar = 0; bar < bars.Length; bar++)
        {
            int[] chord = bars[bar];
            foreach (int note in Voicing(chord, key, 55)) band.Pad(bar * 4, 4, note, 0.1f);
            int bass = Place(key + chord[0], 36);
            band.Bass(bar * 4, 2, bass, 0.5f);
            band.Bass(bar * 4 + 2, 2, bar % 2 == 0 ? bass + 7 : bass, 0.38f);
            for (int e = 0; e < 8; e++) band.Shaker(bar * 4 + e * 0.5, e % 2 == 1 ? 0.11f : 0.07f);
            if (bar >= 4) band.Kick(bar * 4, 0.35f);
            if (bar % 2 == 1) band.Block(bar * 4 + 3.5, 0.12f);
            if (bar >= 8)
            {
                // the middle section adds a slow broken chord an octave up
                var arp = Voicing(chord, key, 67);
                for (int q = 0; q < 4; q++) band.Pluck(bar * 4 + q + 0.5, arp[q % arp.Length], 0.09f);
            }
        }

        var tune = new Melody(MajorPentatonic, key + 12, 2, 9, 0x5EED1);
        var a = tune.Phrase(0, 4, ChordAt, resolve: true);
        var line = new List<Note>(a);
        line.AddRange(tune.Vary(a, 4, ChordAt, 0.25f, newEnding: true, resolve: true));
        var b = tune.Phrase(8, 4, ChordAt, resolve: true);
        line.AddRange(b);
        line.AddRange(tune.Vary(a, 12, ChordAt, 0.35f, newEnding: true, resolve: true));
        foreach (var n in line) band.Keys(n.Beat, n.Beats * 0.9, tune.Midi(n.Degree), 0.36f * n.Velocity);

        return Mix(band, drums: 0.8f, echoBeats: 1.5, reverb: 0.45f);
    }

    /// <summary>Brisker, for the hunt: a flute over broken chords, bass on the move, soft kit.</summary>
    public static SampleBuffer Hunt()
    {
        // A minor; chords as semitones above A
        int[] i = [0, 3, 7], iv = [5, 8, 12], v = [7, 10, 14], six = [8, 12, 15], three = [3, 7, 10], seven = [10, 14, 17];
        int[][] bars =
        [
            i, six, three, seven, i, six, three, seven,
            six, seven, v, i, six, seven, i, seven,
            i, six, three, seven, iv, i, six, seven,
        ];
        const int key = 57;
        var band = new Band(112, bars.Length);
        int[] ChordAt(int bar) => bars[bar];

        for (int bar = 0; bar < bars.Length; bar++)
        {
            int[] chord = bars[bar];
            double at = bar * 4;
            foreach (int note in Voicing(chord, key, 55)) band.Pad(at, 4, note, 0.07f);
            var arp = Voicing(chord, key, 62);
            int[] pattern = [0, 1, 2, 1, 0, 1, 2, 1];
            bool middle = bar is >= 8 and < 16;
            for (int e = 0; e < 8; e++)
            {
                int note = arp[pattern[e]] + (e == 2 || e == 6 ? 12 : 0);
                band.Pluck(at + e * 0.5, note, middle ? 0.14f : 0.09f);
            }

            int root = Place(key + chord[0], 36);
            band.Bass(at, 1.4, root, 0.36f);
            band.Bass(at + 1.5, 0.45, root, 0.23f);
            band.Bass(at + 2, 0.9, root, 0.3f);
            band.Bass(at + 3, 0.9, bar % 2 == 0 ? root + 7 : root + 12, 0.24f);

            band.Kick(at, 0.5f);
            band.Kick(at + 2, 0.45f);
            if (bar % 2 == 1) band.Kick(at + 2.5, 0.3f);
            band.Brush(at + 1, 0.26f);
            band.Brush(at + 3, 0.28f);
            for (int e = 0; e < 8; e++) band.Hat(at + e * 0.5, e % 2 == 1 ? 0.1f : 0.06f, open: e == 7 && bar % 4 == 3);
        }

        var tune = new Melody(MinorPentatonic, key + 12, -1, 8, 0x5EED2);
        var a = tune.Phrase(0, 4, ChordAt, resolve: true);
        var line = new List<Note>(a);
        line.AddRange(tune.Vary(a, 4, ChordAt, 0.2f, newEnding: true, resolve: true));
        var b = tune.Phrase(8, 4, ChordAt, resolve: false);
        line.AddRange(b);
        line.AddRange(tune.Vary(b, 4, ChordAt, 0.3f, newEnding: true, resolve: true));
        line.AddRange(tune.Vary(a, 16, ChordAt, 0.3f, newEnding: false, resolve: true));
        line.AddRange(tune.Vary(a, 20, ChordAt, 0.4f, newEnding: true, resolve: true));
        foreach (var n in line) band.Flute(n.Beat, n.Beats * 0.92, tune.Midi(n.Degree), 0.2f * n.Velocity);

        return Mix(band, drums: 0.9f, echoBeats: 0.75, reverb: 0.35f);
    }

    /// <summary>A lighter hunt theme with a swing: marimba tune, electric-piano stabs, woodblock.</summary>
    public static SampleBuffer Hunt2()
    {
        // D dorian; chords as semitones above D
        int[] i7 = [0, 3, 7, 10], three = [3, 7, 10, 14], four = [5, 9, 12, 15], v7 = [7, 10, 14, 17], six = [8, 12, 15, 19], seven = [10, 14, 17];
        int[][] bars = [i7, four, i7, four, three, seven, i7, four, six, seven, v7, i7, six, seven, v7, four];
        const int key = 50;
        var band = new Band(100, bars.Length);
        int[] ChordAt(int bar) => bars[bar];
        const double swing = 0.08;

        for (int bar = 0; bar < bars.Length; bar++)
        {
            int[] chord = bars[bar];
            double at = bar * 4;
            foreach (int note in Voicing(chord, key, 53)) band.Pad(at, 4, note, 0.055f);
            foreach (int note in Voicing(chord, key, 60))
            {
                band.Keys(at + 0.5 + swing, 0.4, note, 0.045f);
                band.Keys(at + 2.5 + swing, 0.9, note, 0.05f);
            }

            int root = Place(key + chord[0], 36);
            band.Bass(at, 1.3, root, 0.36f);
            band.Bass(at + 1.5 + swing, 0.4, root + 7, 0.23f);
            band.Bass(at + 2.5 + swing, 0.9, root, 0.3f);
            band.Bass(at + 3.5 + swing, 0.4, root + 10, 0.22f);

            band.Kick(at, 0.45f);
            band.Kick(at + 2.5 + swing, 0.32f);
            band.Brush(at + 1, 0.2f);
            band.Brush(at + 3, 0.22f);
            band.Block(at + 1.5 + swing, 0.1f);
            if (bar % 2 == 1) band.Block(at + 3.5 + swing, 0.13f);
            for (int e = 0; e < 8; e++) band.Hat(at + e * 0.5 + (e % 2 == 1 ? swing : 0), e % 2 == 1 ? 0.07f : 0.09f);
        }

        var tune = new Melody(Dorian, key + 24, -3, 7, 0x5EED3);
        var a = tune.Phrase(0, 4, ChordAt, resolve: false);
        var line = new List<Note>(a);
        line.AddRange(tune.Vary(a, 4, ChordAt, 0.25f, newEnding: true, resolve: true));
        var b = tune.Phrase(8, 4, ChordAt, resolve: false);
        line.AddRange(b);
        line.AddRange(tune.Vary(b, 4, ChordAt, 0.3f, newEnding: true, resolve: true));
        foreach (var n in line)
        {
            double beat = n.Beat % 1 == 0.5 ? n.Beat + swing : n.Beat;
            band.Marimba(beat, tune.Midi(n.Degree), 0.3f * n.Velocity);
            // a soft second strike sustains the long notes, as a player would roll them
            if (n.Beats >= 2) band.Marimba(beat + 1, tune.Midi(n.Degree), 0.16f * n.Velocity);
        }

        return Mix(band, drums: 0.85f, echoBeats: 0.75, reverb: 0.3f);
    }

    // Sums the buses in place: the echo goes into the lead, the drum bus becomes the reverb's send
    // once the drums are in the mix, and the bass bus becomes the mix.
    private static SampleBuffer Mix(Band band, float drums, double echoBeats, float reverb)
    {
        Room.Echo(band.Lead, (int)Math.Round(echoBeats * band.BeatSamples), 0.35f, 0.3f);
        var mix = band.Low;
        mix.Mix(band.Chords, 1f);
        mix.Mix(band.Lead, 1f);
        mix.Mix(band.Drums, drums);
        var send = band.Drums;
        send.Scale(0.15f * drums);
        send.Mix(band.Chords, 0.5f);
        send.Mix(band.Lead, 0.7f);
        Room.Reverb(send, mix, reverb, 0.8f, 0.35f);
        return mix;
    }

    /// <summary>The chord's notes packed upward from <paramref name="lowest"/>, within an octave.</summary>
    private static int[] Voicing(int[] chord, int key, int lowest)
    {
        var notes = new int[chord.Length];
        for (int i = 0; i < chord.Length; i++) notes[i] = Place(key + chord[i], lowest);
        Array.Sort(notes);
        return notes;
    }

    private static int Place(int midi, int lowest)
    {
        while (midi < lowest) midi += 12;
        while (midi >= lowest + 12) midi -= 12;
        return midi;
    }
}
