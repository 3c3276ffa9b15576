namespace Skyfowl.Engine;

internal sealed class AnimatorTransition
{
    public AnimatorTransition(int target, TransitionCondition[] conditions, float? exitTime, float duration, bool allowSelf)
    {
        Target = target;
        Conditions = conditions;
        HasExitTime = exitTime.HasValue;
        ExitTime = exitTime ?? 0f;
        Duration = duration;
        AllowSelf = allowSelf;
    }

    public int Target { get; }

    public TransitionCondition[] Conditions { get; }

    public bool HasExitTime { get; }

    /// <summary>Normalised time of the source state, counting loops, from which the transition may fire.</summary>
    public float ExitTime { get; }

    /// <summary>Accepted from content; the switch itself is immediate.</summary>
    public float Duration { get; }

    /// <summary>For transitions from any state: may fire while already in the target, restarting it.</summary>
    public bool AllowSelf { get; }
}
