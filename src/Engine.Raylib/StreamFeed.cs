namespace Skyfowl.Engine.Raylib;

/// <summary>
/// The next stretch of a clip for a sound stream: its samples from where the stream has got to, round to
/// the start again for a looping clip, silence once a clip that does not loop has ended.
/// </summary>
public static class StreamFeed
{
    /// <summary>Fills <paramref name="into"/> (whole frames) and moves <paramref name="frame"/> on; returns the clip's frames written before any silence.</summary>
    public static int Next(short[] samples, int channels, bool loop, ref int frame, Span<short> into)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        int frames = samples.Length / channels;
        int wanted = into.Length / channels;
        int written = 0;
        while (written < wanted && frames > 0)
        {
            if (frame >= frames)
            {
                if (!loop) break;
                frame = 0;
            }

            int run = Math.Min(wanted - written, frames - frame);
            samples.AsSpan(frame * channels, run * channels).CopyTo(into[(written * channels)..]);
            written += run;
            frame += run;
        }

        into[(written * channels)..].Clear();
        return written;
    }
}
