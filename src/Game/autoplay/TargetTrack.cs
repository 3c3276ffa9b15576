using System.Numerics;
using Skyfowl.Hunt;

namespace Skyfowl.Autoplay;

/// <summary>What the bot has seen of one target: where it was last, how fast it went, and its size.</summary>
internal struct TargetTrack
{
    public Target Target;
    public Vector3 Position;
    public float Time;
    public Vector3 Velocity;

    /// <summary>Positions seen; the first step after a target appears is its placement, not its motion.</summary>
    public int Samples;

    /// <summary>Half the smaller side of its own trigger, in world units.</summary>
    public float Radius;

    /// <summary>Where its own trigger's box sits from its origin (a walker's origin is at its feet).</summary>
    public Vector3 TriggerOffset;

    /// <summary>Half the sides of its own trigger's box.</summary>
    public Vector3 TriggerExtents;

    public bool IsInnocent;
    public bool WasHit;
    public bool Seen;
}
