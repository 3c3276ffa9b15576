namespace Skyfowl.Content;

/// <summary>
/// Space for the music: a feedback echo and a small reverb. Both first run over the last seconds of the
/// loop, long enough for their tails to die away, then over the whole loop, so the tails of the end ring
/// on into the start and the loop point has no seam.
/// </summary>
internal static class Room
{
    // delay lengths in samples, with no common factors so their echoes do not pile up
    private const int Comb1 = 1297, Comb2 = 1361, Comb3 = 1433, Comb4 = 1583;
    private const int Diffuse1 = 397, Diffuse2 = 137;

    /// <summary>Adds the reverberation of <paramref name="send"/>, scaled by <paramref name="amount"/>, into <paramref name="mix"/>.</summary>
    public static void Reverb(SampleBuffer send, SampleBuffer mix, float amount, float feedback, float damping)
    {
        var c1 = new float[Comb1];
        var c2 = new float[Comb2];
        var c3 = new float[Comb3];
        var c4 = new float[Comb4];
        var d1 = new float[Diffuse1];
        var d2 = new float[Diffuse2];
        int i1 = 0, i2 = 0, i3 = 0, i4 = 0, j1 = 0, j2 = 0;
        float l1 = 0, l2 = 0, l3 = 0, l4 = 0;
        var input = send.Data;
        var output = mix.Data;
        float scale = 0.25f * amount;
        int warmUp = Math.Min(input.Length, RingOut(feedback) * Comb4);

        for (int k = -warmUp; k < input.Length; k++)
        {
            float x = input[k < 0 ? k + input.Length : k];
            float y1 = c1[i1], y2 = c2[i2], y3 = c3[i3], y4 = c4[i4];
            // each comb loses its highs a little on every trip, as a room's walls do
            l1 = y1 + (l1 - y1) * damping;
            l2 = y2 + (l2 - y2) * damping;
            l3 = y3 + (l3 - y3) * damping;
            l4 = y4 + (l4 - y4) * damping;
            c1[i1] = x + l1 * feedback;
            c2[i2] = x + l2 * feedback;
            c3[i3] = x + l3 * feedback;
            c4[i4] = x + l4 * feedback;
            if (++i1 == Comb1) i1 = 0;
            if (++i2 == Comb2) i2 = 0;
            if (++i3 == Comb3) i3 = 0;
            if (++i4 == Comb4) i4 = 0;

            float v = (y1 + y2 + y3 + y4) * scale;
            v = Diffuse(d1, ref j1, v);
            v = Diffuse(d2, ref j2, v);
            if (k >= 0) output[k] += v;
        }
    }

    /// <summary>Adds repeats every <paramref name="delay"/> samples, each softer and darker than the last.</summary>
    public static void Echo(SampleBuffer bus, int delay, float feedback, float mix)
    {
        // in place: each sample is read before its repeat is added to it
        var line = new float[delay];
        float low = 0f, smooth = Sound.OnePole(3500f);
        int at = 0;
        int warmUp = Math.Min(bus.Length, RingOut(feedback) * delay);
        for (int k = -warmUp; k < bus.Length; k++)
        {
            int i = k < 0 ? k + bus.Length : k;
            float back = line[at];
            low += (back - low) * smooth;
            line[at] = (bus.Data[i] + low) * feedback;
            at = at + 1 == delay ? 0 : at + 1;
            if (k >= 0) bus.Data[i] += low * mix;
        }
    }

    // An all-pass stage: smears the echoes in time without colouring them.
    private static float Diffuse(float[] line, ref int at, float x)
    {
        float held = line[at];
        float y = held - 0.5f * x;
        line[at] = x + 0.5f * y;
        if (++at == line.Length) at = 0;
        return y;
    }

    // Trips round a feedback loop until what went in has fallen by 80 dB.
    private static int RingOut(float feedback) => (int)Math.Ceiling(Math.Log(1e-4) / Math.Log(feedback));
}
