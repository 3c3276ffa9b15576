namespace Skyfowl.Engine;

/// <summary>A condition a routine can yield; polled once per frame until it stops waiting.</summary>
public interface IRoutineWait
{
    bool KeepWaiting { get; }
}

/// <summary>Yielded by a routine to wait this many seconds of game time (stops while time is paused).</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yielded by a routine to wait this many real seconds, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>What a routine can yield. Yielding null (or <see cref="NextFrame"/>) waits one frame.</summary>
public static class Wait
{
    public static object? NextFrame => null;

    public static WaitSeconds Seconds(float seconds) => new(seconds);

    public static WaitRealSeconds RealSeconds(float seconds) => new(seconds);

    public static IRoutineWait Until(Func<bool> condition) => new Condition(condition, whileTrue: false);

    public static IRoutineWait While(Func<bool> condition) => new Condition(condition, whileTrue: true);

    private sealed class Condition(Func<bool> condition, bool whileTrue) : IRoutineWait
    {
        public bool KeepWaiting => condition() == whileTrue;
    }
}
