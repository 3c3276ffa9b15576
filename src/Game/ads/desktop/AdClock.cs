using System.Diagnostics;

namespace Skyfowl.Ads;

/// <summary>The desktop ad network's sense of time, in seconds; tests and the stress run drive their own.</summary>
public interface IAdClock
{
    double Now { get; }
}

public sealed class SystemAdClock : IAdClock
{
    private readonly long start = Stopwatch.GetTimestamp();

    public double Now => Stopwatch.GetElapsedTime(start).TotalSeconds;
}

/// <summary>A clock that moves only when told; the network's worker notices on its next look.</summary>
public sealed class ManualAdClock : IAdClock
{
    private long micros;

    public double Now => Interlocked.Read(ref micros) / 1e6;

    public event Action? Advanced;

    public void Advance(double seconds)
    {
        if (seconds > 0) Interlocked.Add(ref micros, (long)Math.Round(seconds * 1e6));
        Advanced?.Invoke();
    }
}
