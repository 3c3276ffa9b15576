namespace Skyfowl.Engine.Raylib;

/// <summary>
/// The next stretch of a clip for a sound stream: its frames from where the stream has got to, round to
/// the start again for a looping clip, silence once a clip that does not loop has ended or its reader failed.
/// </summary>
public static class StreamFeed
{
    /// <summary>Fills <paramref name="into"/> (whole frames) and moves <paramref name="frame"/> on; returns the clip's frames written before any silence.</summary>
    public static int Next(ClipReader clip, bool loop, ref int frame, Span<short> into)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int channels = clip.Channels;
        int frames = clip.Frames;
        int wanted = into.Length / channels;
        int written = 0;
        while (written < wanted && frames > 0 && clip.Working)
        {
            if (frame >= frames)
            {
                if (!loop) break;
                frame = 0;
            }

            int run = Math.Min(wanted - written, frames - frame);
            if (!clip.Read(frame, into.Slice(written * channels, run * channels))) break;
            written += run;
            frame += run;
        }

        into[(written * channels)..].Clear();
        return written;
    }
}
