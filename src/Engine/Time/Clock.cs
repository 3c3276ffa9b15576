namespace Skyfowl.Engine;

/// <summary>
/// The world's clocks, advanced once per frame by the real time that passed. Game time is scaled and
/// capped after a stall; real time is neither. Kept in doubles so long runs do not drift.
/// </summary>
public sealed class Clock
{
    /// <summary>Two times closer than this are the same moment; 1/30 s summed thirty times is one second.</summary>
    internal const double Epsilon = 1e-6;

    private double time;
    private double realTime;
    private double sceneLoadTime;
    private float timeScale = 1f;
    private float deltaTime;
    private float unscaledDeltaTime;
    private double fixedTime;

    /// <summary>Game time in seconds: scaled, stops while the time scale is 0.</summary>
    public float Time => (float)time;

    public double TimeAsDouble => time;

    /// <summary>Scaled time of this frame; inside a fixed step, the fixed step's length.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : deltaTime;

    public float UnscaledDeltaTime => unscaledDeltaTime;

    /// <summary>Real seconds since the world started, whatever the time scale.</summary>
    public float RealtimeSinceStartup => (float)realTime;

    public double RealtimeAsDouble => realTime;

    public float UnscaledTime => (float)realTime;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value is >= 0f and < float.PositiveInfinity ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be finite and not negative.");
    }

    /// <summary>Game time since the active scene was loaded.</summary>
    public float TimeSinceSceneLoad => (float)(time - sceneLoadTime);

    public int FrameCount { get; private set; }

    /// <summary>Frames per second the backend aims for; -1 leaves it to the platform.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Length of one fixed (physics) step in game seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Game time of the fixed step being run, or of the last one.</summary>
    public float FixedTime => (float)fixedTime;

    /// <summary>Longest game time one frame may advance; a stall does not fast-forward the game.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public bool InFixedStep { get; internal set; }

    internal double FixedAccumulator;

    internal void BeginFrame(double realDelta)
    {
        if (!(realDelta >= 0)) realDelta = 0;
        FrameCount++;
        realTime += realDelta;
        unscaledDeltaTime = (float)realDelta;
        double capped = Math.Min(realDelta, MaximumDeltaTime);
        double scaled = capped * timeScale;
        deltaTime = (float)scaled;
        time += scaled;
        FixedAccumulator += scaled;
    }

    internal void AdvanceFixed()
    {
        fixedTime += FixedDeltaTime;
        FixedAccumulator -= FixedDeltaTime;
    }

    internal void MarkSceneLoaded() => sceneLoadTime = time;
}
