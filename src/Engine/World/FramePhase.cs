namespace Skyfowl.Engine;

/// <summary>Where the world is in its frame; the order of the members is the order of a frame.</summary>
public enum FramePhase
{
    Idle,
    Input,
    FixedStep,
    Frame,
    Deferred,
    Animation,
    LateFrame,
    Present,
    EndOfFrame,
}
