namespace Skyfowl.Engine;

/// <summary>
/// Content for animators: parameters with defaults, states with clips, and the transitions between
/// them. Immutable once built (see <see cref="AnimatorControllerBuilder"/>) and shared by every animator
/// that uses it; each animator keeps its own state, time and parameter values.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, int> parameterIds;
    private readonly Dictionary<string, int> stateIds;
    private readonly HashSet<string> warnedParameters = new(StringComparer.Ordinal);
    private readonly HashSet<string> warnedValues = new(StringComparer.Ordinal);
    private readonly Lock warnGate = new();

    internal AnimatorController(string name, AnimatorParameter[] parameters, Dictionary<string, int> parameterIds,
        AnimatorState[] states, Dictionary<string, int> stateIds, int defaultState, AnimatorTransition[] fromAny)
    {
        Name = name;
        Parameters = parameters;
        this.parameterIds = parameterIds;
        States = states;
        this.stateIds = stateIds;
        DefaultState = defaultState;
        FromAny = fromAny;
        ValueIds = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var state in states)
        {
            if (state.Clip is null) continue;
            foreach (var channel in state.Clip.Channels)
            {
                if (channel.ValueName is { } value) ValueIds.TryAdd(value, ValueIds.Count);
            }
        }
    }

    public string Name { get; }

    public int ParameterCount => Parameters.Length;

    public int StateCount => States.Length;

    public string DefaultStateName => States[DefaultState].Name;

    internal AnimatorParameter[] Parameters { get; }

    internal AnimatorState[] States { get; }

    internal int DefaultState { get; }

    internal AnimatorTransition[] FromAny { get; }

    /// <summary>Every named value the states' clips animate; read-only once built.</summary>
    internal Dictionary<string, int> ValueIds { get; }

    /// <summary>The parameter's id, valid for every animator using this controller; -1 when there is none.</summary>
    public int ParameterId(string name) => parameterIds.TryGetValue(name, out int id) ? id : -1;

    /// <summary>The state's id for the id-based play; -1 when there is none.</summary>
    public int StateId(string name) => stateIds.TryGetValue(name, out int id) ? id : -1;

    public string StateName(int id) => States[id].Name;

    /// <summary>True the first time a mis-wired parameter name is seen, so the warning is given once.</summary>
    internal bool FirstWarningForParameter(string name)
    {
        lock (warnGate) return warnedParameters.Add(name);
    }

    internal bool FirstWarningForValue(string name)
    {
        lock (warnGate) return warnedValues.Add(name);
    }

    public override string ToString() => $"{Name} ({States.Length} states, {Parameters.Length} parameters)";
}
