namespace Skyfowl.Engine;

/// <summary>
/// Names one run of a pooled tween. The generation changes each time the tween ends, so a handle kept
/// after its tween finished or was stopped does nothing, even once the pooled tween runs again.
/// </summary>
public readonly record struct TweenHandle(int Id, int Generation)
{
    /// <summary>The handle of no tween (what a start that was refused returns).</summary>
    public static TweenHandle None => default;

    public bool IsNone => Id == 0;
}
