/*
 * Gathers parameters, states and transitions through chained calls that append to lists and return
 * the builder. References between entries stay as names until Build turns them into integer ids,
 * which are positions in those lists. Build numbers parameters and states first, resolves each
 * transition against those numbers, then hands the finished arrays to a new AnimatorController. It
 * throws InvalidOperationException at the first problem it meets.
 */
namespace Skyfowl.Engine;

/// <summary>
/// Builds an <see cref="AnimatorController"/> as an editor would: parameters, states, transitions, in any
/// order. Cross references are checked by <see cref="Build"/>, which throws on content that cannot work.
/// </summary>
public sealed class AnimatorControllerBuilder
{
    private readonly string name;
    private readonly List<AnimatorParameter> parameters = new();
    private readonly List<(string Name, AnimationClip? Clip, float Length, float Speed, bool Loop)> states = new();
    /// <summary>
    /// A null From stands for any state; such rules end up in the controller's FromAny array
    /// instead of a state's own.
    /// </summary>
    private readonly List<(string? From, string To, TransitionBuilder Rule)> transitions = new();
    private string? defaultState;

    public AnimatorControllerBuilder(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        this.name = name;
    }

    /// <summary>
    /// Held in the integer default as 0 or 1, so the float default stays at 0.
    /// </summary>
    public AnimatorControllerBuilder Bool(string name, bool defaultValue = false) => AddParameter(name, ParameterKind.Bool, 0f, defaultValue ? 1 : 0);

    public AnimatorControllerBuilder Float(string name, float defaultValue = 0f)
    {
        if (!float.IsFinite(defaultValue)) throw new ArgumentOutOfRangeException(nameof(defaultValue));
        return AddParameter(name, ParameterKind.Float, defaultValue, 0);
    }

    public AnimatorControllerBuilder Int(string name, int defaultValue = 0) => AddParameter(name, ParameterKind.Int, 0f, defaultValue);

    public AnimatorControllerBuilder Trigger(string name) => AddParameter(name, ParameterKind.Trigger, 0f, 0);

    /// <summary>A state playing a clip; it loops when the clip does, unless <paramref name="loop"/> says otherwise.</summary>
    public AnimatorControllerBuilder State(string name, AnimationClip clip, float speed = 1f, bool? loop = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        // The comparison binds tighter than ??, so the clip's wrap mode is consulted only when
        // loop is null; an explicit false stops a looping clip from looping.
        return AddState(name, clip, clip.Length, speed, loop ?? clip.Wrap == ClipWrap.Loop);
    }

    /// <summary>A state without a clip that only takes time, for exit times and events of timing alone.</summary>
    public AnimatorControllerBuilder State(string name, float length, float speed = 1f, bool loop = false)
    {
        // Written as a negated test so that NaN, which fails every comparison, is refused along
        // with zero, negative and infinite lengths.
        if (!(length > 0f && float.IsFinite(length))) throw new ArgumentOutOfRangeException(nameof(length), length, "A state's length must be positive.");
        return AddState(name, null, length, speed, loop);
    }

    /// <summary>The state an animator starts in; the first state added when never called.</summary>
    public AnimatorControllerBuilder DefaultState(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        // Only the name is kept, so the state may be added later; a second call replaces the
        // first.
        defaultState = name;
        return this;
    }

    public AnimatorControllerBuilder Transition(string from, string to, Action<TransitionBuilder>? configure = null)
    {
        // Checked here because AddTransition takes a null source to mean any state, and a missing
        // name would otherwise widen the rule silently.
        ArgumentException.ThrowIfNullOrEmpty(from);
        return AddTransition(from, to, configure);
    }

    /// <summary>A transition checked before the current state's own, whatever that state is.</summary>
    public AnimatorControllerBuilder TransitionFromAny(string to, Action<TransitionBuilder>? configure = null) => AddTransition(null, to, configure);

    /// <summary>
    /// Reads the lists without clearing them and creates fresh states, dictionaries and arrays, so
    /// a later call gives a separate controller that includes whatever was added in between.
    /// </summary>
    public AnimatorController Build()
    {
        if (states.Count == 0) throw Invalid("has no states");
        var parameterIds = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < parameters.Count; i++)
        {
            // The id is the list position, which keeps it valid as an index into the parameter
            // array. Names compare ordinally, so 'Speed' and 'speed' are two parameters.
            if (!parameterIds.TryAdd(parameters[i].Name, i)) throw Invalid($"declares parameter '{parameters[i].Name}' twice");
        }

        var stateIds = new Dictionary<string, int>(StringComparer.Ordinal);
        var built = new AnimatorState[states.Count];
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!stateIds.TryAdd(s.Name, i)) throw Invalid($"declares state '{s.Name}' twice");
            built[i] = new AnimatorState(i, s.Name, s.Clip, s.Length, s.Speed, s.Loop);
        }

        // Stays 0, the first state added, unless a default was named; the lookup below then
        // overwrites it or the build fails.
        int initial = 0;
        if (defaultState is not null && !stateIds.TryGetValue(defaultState, out initial)) throw Invalid($"has no state '{defaultState}' to start in");

        var fromAny = new List<AnimatorTransition>();
        var perState = new List<AnimatorTransition>[built.Length];
        foreach (var (from, to, rule) in transitions)
        {
            string label = $"'{from ?? "any state"}' -> '{to}'";
            // Remains -1 only for a transition from any state, and that branch never uses it as an
            // index.
            int source = -1;
            if (from is not null && !stateIds.TryGetValue(from, out source)) throw Invalid($"has transition {label} from an unknown state");
            if (!stateIds.TryGetValue(to, out int target)) throw Invalid($"has transition {label} to an unknown state");
            var transition = BuildTransition(rule, target, label, parameterIds);
            if (from is null)
            {
                fromAny.Add(transition);
            }
            else
            {
                (perState[source] ??= new List<AnimatorTransition>()).Add(transition);
            }
        }

        // Transitions are attached after all states have ids, which lets two states point at each
        // other. A state with none of its own keeps its empty array rather than null.
        for (int i = 0; i < built.Length; i++)
        {
            if (perState[i] is { } list) built[i].Transitions = list.ToArray();
        }

        return new AnimatorController(name, parameters.ToArray(), parameterIds, built, stateIds, initial, fromAny.ToArray());
    }

    /// <summary>
    /// Swaps parameter names for ids and checks that each test suits its parameter's kind. The
    /// label serves only the error messages.
    /// </summary>
    private AnimatorTransition BuildTransition(TransitionBuilder rule, int target, string label, Dictionary<string, int> parameterIds)
    {
        // Either one is enough: a rule may wait on time alone or on conditions alone.
        if (rule.Conditions.Count == 0 && rule.ExitTime is null) throw Invalid($"has transition {label} with neither a condition nor an exit time");
        var conditions = new TransitionCondition[rule.Conditions.Count];
        for (int i = 0; i < conditions.Length; i++)
        {
            var (parameter, kind, threshold, intValue) = rule.Conditions[i];
            if (!parameterIds.TryGetValue(parameter, out int id)) throw Invalid($"has transition {label} on unknown parameter '{parameter}'");
            var parameterKind = parameters[id].Kind;
            // Above and Below accept Float and Int, while Equal and NotEqual accept Int only.
            // Testing a Float with Equal therefore gives false here and throws below, as does any
            // kind not listed.
            bool fits = kind switch
            {
                ConditionKind.IsTrue or ConditionKind.IsFalse => parameterKind == ParameterKind.Bool,
                ConditionKind.Above or ConditionKind.Below => parameterKind is ParameterKind.Float or ParameterKind.Int,
                ConditionKind.Equal or ConditionKind.NotEqual => parameterKind == ParameterKind.Int,
                ConditionKind.Triggered => parameterKind == ParameterKind.Trigger,
                _ => false,
            };
            if (!fits) throw Invalid($"has transition {label} testing {parameterKind} parameter '{parameter}' with {kind}");
            conditions[i] = new TransitionCondition(id, kind, threshold, intValue);
        }

        return new AnimatorTransition(target, conditions, rule.ExitTime, rule.Duration, rule.AllowSelf);
    }

    private AnimatorControllerBuilder AddParameter(string name, ParameterKind kind, float defaultFloat, int defaultInt)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        // Duplicate names are accepted at this point and rejected by Build.
        parameters.Add(new AnimatorParameter(name, kind, defaultFloat, defaultInt));
        return this;
    }

    private AnimatorControllerBuilder AddState(string name, AnimationClip? clip, float length, float speed, bool loop)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        // Refuses only NaN and the infinities; zero and negative speeds are accepted.
        if (!float.IsFinite(speed)) throw new ArgumentOutOfRangeException(nameof(speed));
        states.Add((name, clip, length, speed, loop));
        return this;
    }

    private AnimatorControllerBuilder AddTransition(string? from, string to, Action<TransitionBuilder>? configure)
    {
        ArgumentException.ThrowIfNullOrEmpty(to);
        var rule = new TransitionBuilder();
        // Runs at once, but what it put in the rule is checked only in Build, so conditions may
        // name parameters that are declared later.
        configure?.Invoke(rule);
        transitions.Add((from, to, rule));
        return this;
    }

    /// <summary>
    /// Returns the exception so that call sites can throw it, which lets the compiler see that the
    /// path ends. The problem text continues a sentence: "has no states" becomes "Animator
    /// controller 'Hero' has no states."
    /// </summary>
    private InvalidOperationException Invalid(string problem) => new($"Animator controller '{name}' {problem}.");
}
