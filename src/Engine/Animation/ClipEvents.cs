namespace Skyfowl.Engine;

/// <summary>Fires the events a stretch of playback crossed, once per pass through each event's time.</summary>
internal static class ClipEvents
{
    /// <summary>Normalised times this close count as one moment, so a frame landing on an event fires it once.</summary>
    private const double Epsilon = 1e-6;

    /// <summary>A very short looping clip in a long frame fires at most this many passes' worth of events.</summary>
    private const long MaxPassesPerStep = 32;

    /// <summary>
    /// Sends the events between <paramref name="fromSeconds"/> (included when <paramref name="includeStart"/>)
    /// and <paramref name="toSeconds"/>, both counted from the start of the first pass. Stops early, returning
    /// true, when a receiver restarts or switches the playback (the serial moves) or disables the owner.
    /// </summary>
    public static bool Fire(Behaviour owner, AnimationClip clip, double fromSeconds, double toSeconds, bool includeStart, bool loop, ref int serial)
    {
        var events = clip.EventArray;
        if (events.Length == 0 || toSeconds < fromSeconds) return false;
        double length = clip.Length;
        double from = fromSeconds / length, to = toSeconds / length;
        long firstPass = 0, lastPass = 0;
        if (loop)
        {
            // Playback starts at pass 0: an event at the end of a pass "before" it must not fire at the start.
            firstPass = Math.Max(0, (long)Math.Floor(from - Epsilon));
            lastPass = (long)Math.Floor(to + Epsilon);
            if (lastPass - firstPass >= MaxPassesPerStep) firstPass = lastPass - MaxPassesPerStep + 1;
        }

        int startSerial = serial;
        var target = owner.GameObject;
        for (long pass = firstPass; pass <= lastPass; pass++)
        {
            for (int i = 0; i < events.Length; i++)
            {
                var e = events[i];
                double at = pass + e.NormalizedTime;
                if (includeStart ? at < from - Epsilon : at <= from + Epsilon) continue;
                if (at > to + Epsilon) break;
                target.SendMessage(e.Message, e.Argument);
                if (serial != startSerial || !owner.IsActiveAndEnabled) return true;
            }
        }

        return false;
    }
}
