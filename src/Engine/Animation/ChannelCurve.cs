namespace Skyfowl.Engine;

/// <summary>
/// One float over time, from keys at times in seconds. Linear curves join keys with straight lines;
/// smooth ones use cubic Hermite segments whose tangents are the slope between the neighbouring keys,
/// flat at the first and last key so a two-key curve eases in and out. Before the first key and after
/// the last the curve holds that key's value. Immutable, so clips can share it across worlds.
/// </summary>
public sealed class ChannelCurve
{
    private readonly float[] times;
    private readonly float[] values;
    private readonly float[]? tangents;

    private ChannelCurve((float Time, float Value)[] keys, bool smooth)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        foreach (var (time, value) in keys)
        {
            if (!float.IsFinite(time) || !float.IsFinite(value)) throw new ArgumentException("Curve keys must be finite.", nameof(keys));
        }

        // Stable, so two keys at one time keep their order and make a step.
        var ordered = keys.OrderBy(static k => k.Time).ToArray();
        times = new float[ordered.Length];
        values = new float[ordered.Length];
        for (int i = 0; i < ordered.Length; i++)
        {
            times[i] = ordered[i].Time;
            values[i] = ordered[i].Value;
        }

        IsSmooth = smooth;
        if (smooth) tangents = AutomaticTangents(times, values);
    }

    public static ChannelCurve Linear(params (float Time, float Value)[] keys) => new(keys, smooth: false);

    public static ChannelCurve Smooth(params (float Time, float Value)[] keys) => new(keys, smooth: true);

    /// <summary>One value at all times.</summary>
    public static ChannelCurve Constant(float value) => new(new[] { (0f, value) }, smooth: false);

    public bool IsSmooth { get; }

    public int KeyCount => times.Length;

    public float StartTime => times[0];

    public float EndTime => times[^1];

    public float Evaluate(float time)
    {
        int last = times.Length - 1;
        if (time <= times[0]) return values[0];
        if (time >= times[last]) return values[last];

        // The segment [i, i + 1] with times[i] <= time < times[i + 1]; its length is never zero.
        int i = SegmentStart(time);
        float t0 = times[i], t1 = times[i + 1];
        float h = t1 - t0;
        float s = (time - t0) / h;
        float v0 = values[i], v1 = values[i + 1];
        if (tangents is null) return v0 + (v1 - v0) * s;

        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * v0 + h10 * h * tangents[i] + h01 * v1 + h11 * h * tangents[i + 1];
    }

    private int SegmentStart(float time)
    {
        int lo = 0, hi = times.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid;
            else hi = mid;
        }

        return lo;
    }

    private static float[] AutomaticTangents(float[] times, float[] values)
    {
        var result = new float[times.Length];
        for (int i = 1; i < times.Length - 1; i++)
        {
            float span = times[i + 1] - times[i - 1];
            result[i] = span > 0f ? (values[i + 1] - values[i - 1]) / span : 0f;
        }

        return result;
    }
}
