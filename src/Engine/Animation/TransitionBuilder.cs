namespace Skyfowl.Engine;

/// <summary>
/// The conditions and timing of one transition, all of which must hold for it to fire. Names are checked
/// against the controller's parameters when the controller is built.
/// </summary>
public sealed class TransitionBuilder
{
    internal readonly List<(string Parameter, ConditionKind Kind, float Threshold, int IntValue)> Conditions = new();

    internal TransitionBuilder()
    {
    }

    internal float? ExitTime { get; private set; }

    internal float Duration { get; private set; }

    internal bool AllowSelf { get; private set; }

    public TransitionBuilder WhenTrue(string boolParameter) => Add(boolParameter, ConditionKind.IsTrue);

    public TransitionBuilder WhenFalse(string boolParameter) => Add(boolParameter, ConditionKind.IsFalse);

    /// <summary>A float or int parameter strictly greater than <paramref name="threshold"/>.</summary>
    public TransitionBuilder WhenAbove(string parameter, float threshold) => Add(parameter, ConditionKind.Above, threshold);

    /// <summary>A float or int parameter strictly less than <paramref name="threshold"/>.</summary>
    public TransitionBuilder WhenBelow(string parameter, float threshold) => Add(parameter, ConditionKind.Below, threshold);

    public TransitionBuilder WhenEqual(string intParameter, int value) => Add(intParameter, ConditionKind.Equal, 0f, value);

    public TransitionBuilder WhenNotEqual(string intParameter, int value) => Add(intParameter, ConditionKind.NotEqual, 0f, value);

    /// <summary>A trigger that is set; firing the transition resets it.</summary>
    public TransitionBuilder WhenTriggered(string trigger) => Add(trigger, ConditionKind.Triggered);

    /// <summary>
    /// Not before the source state's normalised time (counting loops) reaches <paramref name="normalizedTime"/>;
    /// without conditions the transition fires then.
    /// </summary>
    public TransitionBuilder AtExitTime(float normalizedTime)
    {
        if (!(normalizedTime >= 0f && float.IsFinite(normalizedTime))) throw new ArgumentOutOfRangeException(nameof(normalizedTime));
        ExitTime = normalizedTime;
        return this;
    }

    /// <summary>A blend length kept with the content; the switch between states is made at once.</summary>
    public TransitionBuilder WithDuration(float seconds)
    {
        if (!(seconds >= 0f && float.IsFinite(seconds))) throw new ArgumentOutOfRangeException(nameof(seconds));
        Duration = seconds;
        return this;
    }

    /// <summary>For a transition from any state: it may also fire while in its target, restarting it.</summary>
    public TransitionBuilder AllowingSelf()
    {
        AllowSelf = true;
        return this;
    }

    private TransitionBuilder Add(string parameter, ConditionKind kind, float threshold = 0f, int intValue = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        if (!float.IsFinite(threshold)) throw new ArgumentOutOfRangeException(nameof(threshold));
        Conditions.Add((parameter, kind, threshold, intValue));
        return this;
    }
}
