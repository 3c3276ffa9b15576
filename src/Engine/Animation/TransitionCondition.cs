/*
 * Tests one requirement of a transition against the animator's current values: the kind picks the
 * comparison, and a kind outside the enum does not hold.
 */
namespace Skyfowl.Engine;

internal enum ConditionKind
{
    IsTrue,
    IsFalse,
    Above,
    Below,
    Equal,
    NotEqual,
    /// <summary>
    /// Tested just like IsTrue; Holds only reads, so the trigger is still set afterwards.
    /// </summary>
    Triggered,
}

internal readonly struct TransitionCondition
{
    public TransitionCondition(int parameter, ConditionKind kind, float threshold, int intValue)
    {
        Parameter = parameter;
        Kind = kind;
        Threshold = threshold;
        IntValue = intValue;
    }

    /// <summary>
    /// Index into whichever array Holds reads; out of range there, it throws.
    /// </summary>
    public int Parameter { get; }

    public ConditionKind Kind { get; }

    /// <summary>
    /// Matters to Above and Below only; an int converts to float first, so 3 passes Above 2.5 but
    /// not Above 3.
    /// </summary>
    public float Threshold { get; }

    public int IntValue { get; }

    /// <summary>Reads the animator's values: floats for float parameters, ints for the rest.</summary>
    public bool Holds(float[] floats, int[] ints, ParameterKind parameterKind) => Kind switch
    {
        ConditionKind.IsTrue or ConditionKind.Triggered => ints[Parameter] != 0,
        ConditionKind.IsFalse => ints[Parameter] == 0,
        ConditionKind.Above => (parameterKind == ParameterKind.Float ? floats[Parameter] : ints[Parameter]) > Threshold,
        ConditionKind.Below => (parameterKind == ParameterKind.Float ? floats[Parameter] : ints[Parameter]) < Threshold,
        ConditionKind.Equal => ints[Parameter] == IntValue,
        ConditionKind.NotEqual => ints[Parameter] != IntValue,
        _ => false,
    };
}
