using System.Diagnostics;

namespace Skyfowl.Engine;

/// <summary>
/// Where the last frame's time went, phase by phase, when <see cref="World.MeasurePhases"/> is on
/// (benchmarks and the frame-time display; a clock read costs tens of nanoseconds on some machines).
/// </summary>
public sealed class FrameTimings
{
    private readonly long[] ticks = new long[(int)FramePhase.EndOfFrame + 1];
    private readonly long[] bytes = new long[(int)FramePhase.EndOfFrame + 1];
    private long mark;
    private long allocatedMark;

    /// <summary>Managed bytes the last measured frame allocated in a phase, on the world's thread.</summary>
    public long Bytes(FramePhase phase) => bytes[(int)phase];

    /// <summary>Seconds the last measured frame spent in a phase.</summary>
    public double Seconds(FramePhase phase) => ticks[(int)phase] / (double)Stopwatch.Frequency;

    /// <summary>The per-frame steps, delayed invocations and routines: the game's own update.</summary>
    public double UpdateSeconds => Seconds(FramePhase.Frame) + Seconds(FramePhase.Deferred) + Seconds(FramePhase.LateFrame);

    public double TotalSeconds
    {
        get
        {
            long sum = 0;
            foreach (var t in ticks) sum += t;
            return sum / (double)Stopwatch.Frequency;
        }
    }

    internal void Begin()
    {
        Array.Clear(ticks);
        Array.Clear(bytes);
        mark = Stopwatch.GetTimestamp();
        allocatedMark = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Books the time since the last mark to <paramref name="phase"/>.</summary>
    internal void End(FramePhase phase)
    {
        long now = Stopwatch.GetTimestamp();
        ticks[(int)phase] += now - mark;
        mark = now;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        bytes[(int)phase] += allocated - allocatedMark;
        allocatedMark = allocated;
    }
}
