namespace Skyfowl.Engine;

/// <summary>What a tween changes; used to stop or query one kind of tween on an object.</summary>
public enum TweenKind
{
    /// <summary>Position, in world or local space.</summary>
    Move,

    /// <summary>Local scale.</summary>
    Scale,

    /// <summary>Euler angles, in world or local space.</summary>
    Rotate,

    /// <summary>A damped wobble of local scale around where it started.</summary>
    PunchScale,

    /// <summary>A float, int or colour reported to the update callback; changes nothing itself.</summary>
    Value,
}
