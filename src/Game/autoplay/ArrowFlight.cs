using System.Numerics;

namespace Skyfowl.Autoplay;

/// <summary>
/// How a shot taken in this frame will fly, step by step, the way the physics moves it: semi-implicit
/// steps at the fixed rate, gravity only from the frame after the arrow's delayed switch-on, drag per
/// step. The position after a step is linear in the launch velocity: origin + <c>Reach</c> × v0 + <c>Drop</c>.
/// Times are measured from the start of the current frame.
/// </summary>
internal readonly struct ArrowFlight
{
    /// <summary>Launch speed per unit of the archer's launch vector: its speed factor plus the impulse.</summary>
    public readonly float LaunchFactor;

    public readonly float DragFactor;
    public readonly Vector2 Gravity;
    public readonly float Step;

    /// <summary>Fixed time reached by this frame's fixed steps, relative to the frame's time (0 or less).</summary>
    public readonly float LastStepBeforeShot;

    public readonly float FrameDelta;

    /// <summary>Time of the frame in which gravity is switched on; steps after it fall.</summary>
    public readonly float GravityFrameTime;

    /// <summary>How far the physics clock lags the frame's time before this frame's fixed steps.</summary>
    public readonly float FixedLag;

    /// <summary>How far ahead of the arrow's origin its trigger sits, along the flight.</summary>
    public readonly float TipLength;

    public readonly float Radius;

    public ArrowFlight(float launchFactor, float dragFactor, Vector2 gravity, float step, float lastStepBeforeShot,
        float frameDelta, float gravityFrameTime, float fixedLag, float tipLength, float radius)
    {
        LaunchFactor = launchFactor;
        DragFactor = dragFactor;
        Gravity = gravity;
        Step = step;
        LastStepBeforeShot = lastStepBeforeShot;
        FrameDelta = frameDelta;
        GravityFrameTime = gravityFrameTime;
        FixedLag = fixedLag;
        TipLength = tipLength;
        Radius = radius;
    }

    /// <summary>Fixed time of step <paramref name="j"/> (1 = the first after the shot), from the frame's time.</summary>
    public float StepTime(int j) => LastStepBeforeShot + j * Step;

    /// <summary>How much frame time the field's frame-stepped movers have had when step <paramref name="j"/> runs.</summary>
    public float FrameTimeAt(int j)
    {
        float frames = MathF.Ceiling(StepTime(j) / FrameDelta - 1e-4f);
        return MathF.Max(1f, frames) * FrameDelta;
    }

    /// <summary>How much physics time a body has had when step <paramref name="j"/> runs.</summary>
    public float FixedTimeAt(int j) => StepTime(j) + FixedLag;

    /// <summary>Advances the linear parts of the flight by step <paramref name="j"/>.</summary>
    public void Advance(int j, ref float velocityShare, ref Vector2 fallVelocity, ref float reach, ref Vector2 drop)
    {
        if (StepTime(j) > GravityFrameTime + 1e-5f) fallVelocity += Gravity * Step;
        velocityShare *= DragFactor;
        fallVelocity *= DragFactor;
        reach += velocityShare * Step;
        drop += fallVelocity * Step;
    }
}
