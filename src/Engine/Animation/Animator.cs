namespace Skyfowl.Engine;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on this object: one current state whose clip poses the object
/// and its descendants, and transitions taken when their conditions and exit times hold. Each frame it
/// advances time, fires the events crossed, takes at most one transition, then applies the pose of the
/// state it is in. Parameters can be set by name or, on hot paths, by the id from <see cref="ParameterId"/>.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>Normalised times this close count as reached, so an exit time lands on the frame it should.</summary>
    private const double ExitEpsilon = 1e-6;

    /// <summary>Shared content. Swapping it starts over in the new controller's default state with its defaults.</summary>
    public AnimatorController? Controller;

    /// <summary>Multiplies every state's speed.</summary>
    public float Speed = 1f;

    /// <summary>Advance by real time, so the animator runs while the game's time scale is 0 (pause menus).</summary>
    public bool UnscaledTime;

    internal int SystemIndex = -1;

    // Runtime state, made for the controller it was made for; rebuilt when the controller is swapped.
    private AnimatorController? runtimeFor;
    private float[] floats = Array.Empty<float>();
    private int[] ints = Array.Empty<int>();
    private ValueTable? values;
    private ClipBinding?[] bindings = Array.Empty<ClipBinding?>();
    private int state;
    private double time;
    private bool eventsIncludeStart;
    private int playSerial;
    private bool warnedNoController;

    // What a dead copy's animator hands to its next life: its arrays and the clips bound to its own tree.
    private Spare? spare;

    /// <summary>The current state's name, or null without a controller.</summary>
    public string? CurrentStateName => EnsureRuntime() ? runtimeFor!.States[state].Name : null;

    /// <summary>Time in the current state over its length, counting loops: 1.5 is half-way through the second pass.</summary>
    public float NormalizedTime => EnsureRuntime() ? (float)(time / runtimeFor!.States[state].Length) : 0f;

    /// <summary>Seconds of clip time in the current state, counting loops; setting it moves there, 0 restarts the state.</summary>
    public float PlaybackTime
    {
        get => EnsureRuntime() ? (float)time : 0f;
        set
        {
            if (!EnsureRuntime()) return;
            time = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
            eventsIncludeStart = true;
            playSerial++;
        }
    }

    /// <summary>Length in seconds of one pass of the current state at speed 1.</summary>
    public float CurrentStateLength => EnsureRuntime() ? runtimeFor!.States[state].Length : 0f;

    public bool IsInState(string stateName) => EnsureRuntime() && string.Equals(runtimeFor!.States[state].Name, stateName, StringComparison.Ordinal);

    /// <summary>
    /// Switches to the state. If it is already the current one it runs on from where it is; use the overload
    /// with a normalised time to restart it.
    /// </summary>
    public void Play(string stateName) => Play(stateName, float.NaN);

    /// <summary>Switches to the state at <paramref name="normalizedTime"/> (0 is its start), even if it is running.</summary>
    public void Play(string stateName, float normalizedTime)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        if (!EnsureRuntimeOrReport(stateName)) return;
        int id = runtimeFor!.StateId(stateName);
        if (id < 0)
        {
            Log.Error($"Animator on '{Name}': controller '{runtimeFor.Name}' has no state '{stateName}'");
            return;
        }

        PlayState(id, normalizedTime);
    }

    /// <summary>As <see cref="Play(string)"/>, with an id from <see cref="AnimatorController.StateId"/>.</summary>
    public void Play(int stateId) => Play(stateId, float.NaN);

    public void Play(int stateId, float normalizedTime)
    {
        if (!EnsureRuntimeOrReport($"#{stateId}")) return;
        if ((uint)stateId >= (uint)runtimeFor!.States.Length)
        {
            Log.Error($"Animator on '{Name}': controller '{runtimeFor.Name}' has no state with id {stateId}");
            return;
        }

        PlayState(stateId, normalizedTime);
    }

    /// <summary>The parameter's id for the id-based setters; -1 (with a warning once per name) when there is none.</summary>
    public int ParameterId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!EnsureRuntime())
        {
            WarnNoController();
            return -1;
        }

        int id = runtimeFor!.ParameterId(name);
        if (id < 0 && runtimeFor.FirstWarningForParameter(name))
        {
            Log.Warning($"Animator on '{Name}': controller '{runtimeFor.Name}' has no parameter '{name}'");
        }

        return id;
    }

    public void SetBool(string name, bool value) => SetBool(ParameterId(name), value);

    public void SetBool(int id, bool value)
    {
        if (Check(id, ParameterKind.Bool)) ints[id] = value ? 1 : 0;
    }

    /// <summary>Also reads whether a trigger is set.</summary>
    public bool GetBool(string name) => GetBool(ParameterId(name));

    public bool GetBool(int id)
    {
        if (CheckQuiet(id, ParameterKind.Trigger)) return ints[id] != 0;
        return Check(id, ParameterKind.Bool) && ints[id] != 0;
    }

    public void SetFloat(string name, float value) => SetFloat(ParameterId(name), value);

    public void SetFloat(int id, float value)
    {
        if (Check(id, ParameterKind.Float)) floats[id] = value;
    }

    public float GetFloat(string name) => GetFloat(ParameterId(name));

    public float GetFloat(int id) => Check(id, ParameterKind.Float) ? floats[id] : 0f;

    public void SetInteger(string name, int value) => SetInteger(ParameterId(name), value);

    public void SetInteger(int id, int value)
    {
        if (Check(id, ParameterKind.Int)) ints[id] = value;
    }

    public int GetInteger(string name) => GetInteger(ParameterId(name));

    public int GetInteger(int id) => Check(id, ParameterKind.Int) ? ints[id] : 0;

    /// <summary>Sets the trigger until a transition that needs it fires, or it is reset.</summary>
    public void SetTrigger(string name) => SetTrigger(ParameterId(name));

    public void SetTrigger(int id)
    {
        if (Check(id, ParameterKind.Trigger)) ints[id] = 1;
    }

    public void ResetTrigger(string name) => ResetTrigger(ParameterId(name));

    public void ResetTrigger(int id)
    {
        if (Check(id, ParameterKind.Trigger)) ints[id] = 0;
    }

    /// <summary>A named value the clips animate; 0 before any clip has set it, or (with a warning once) when none animates it.</summary>
    public float GetValue(string name) => GetValue(ValueId(name));

    public float GetValue(int id) => values?.Get(id) ?? 0f;

    /// <summary>The named value's id for <see cref="GetValue(int)"/>; -1 when no clip of the controller animates it.</summary>
    public int ValueId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!EnsureRuntime()) return -1;
        int id = values!.IdOf(name);
        if (id < 0 && runtimeFor!.FirstWarningForValue(name))
        {
            Log.Warning($"Animator on '{Name}': no clip of controller '{runtimeFor.Name}' animates a value '{name}'");
        }

        return id;
    }

    protected internal override void OnEnabled() => World.GetOrAddSystem<AnimationSystem>().Add(this);

    protected internal override void OnDisabled() => World.GetSystem<AnimationSystem>()?.Remove(this);

    protected internal override void OnInstantiated(Component original)
    {
        // The controller is shared; everything that changes while playing is the copy's own, and clips are
        // resolved again against the copy's own descendants.
        var source = (Animator)original;
        SystemIndex = -1;
        if (ReferenceEquals(spare, source.spare)) spare = null;
        floats = source.floats.Length == 0 ? [] : (float[])source.floats.Clone();
        ints = source.ints.Length == 0 ? [] : (int[])source.ints.Clone();
        values = source.values?.Copy();
        bindings = source.bindings.Length == 0 ? [] : new ClipBinding?[source.bindings.Length];
    }

    internal override object? TakeSpareBuffer()
    {
        if (runtimeFor is null) return spare;
        var kept = spare ?? new Spare();
        var older = kept.Bound;
        if (ReferenceEquals(kept.Controller, runtimeFor) && ReferenceEquals(kept.Values, values) && older.Length == bindings.Length && !ReferenceEquals(older, bindings))
        {
            // Clips bound in any earlier life stay bound: a state this life never entered needs no new binding in the next.
            for (int i = 0; i < older.Length; i++) older[i] ??= bindings[i];
            kept.Free = bindings;
        }
        else
        {
            kept.Bound = bindings;
            kept.Free = ReferenceEquals(older, bindings) ? null : older;
        }

        kept.Controller = runtimeFor;
        kept.Floats = floats;
        kept.Ints = ints;
        kept.Values = values;
        return kept;
    }

    /// <summary>The spare a first life would leave: the controller's arrays and value table, and every state's clip bound to this tree.</summary>
    internal override void MakeBuffersAhead()
    {
        if (Controller is not { } controller || spare is not null) return;
        var table = new ValueTable(controller.ValueIds);
        var bound = new ClipBinding?[controller.States.Length];
        for (int i = 0; i < bound.Length; i++)
        {
            if (controller.States[i].Clip is { } clip) bound[i] = ClipBinding.Create(GameObject, clip, table);
        }

        spare = new Spare
        {
            Controller = controller,
            Floats = new float[controller.Parameters.Length],
            Ints = new int[controller.Parameters.Length],
            Values = table,
            Bound = bound,
            Free = new ClipBinding?[bound.Length],
        };
    }

    internal override void GiveSpareBuffer(object buffer)
    {
        if (buffer is Spare kept) spare = kept;
    }

    /// <summary>One frame: time, events crossed, at most one transition, then the pose.</summary>
    internal void Advance(float deltaSeconds)
    {
        if (!EnsureRuntime()) return;
        var controller = runtimeFor!;
        var current = controller.States[state];
        double delta = (double)deltaSeconds * Speed * current.Speed;
        double from = time;
        time += delta;
        if (time < 0) time = current.Loop ? time : 0;

        bool includeStart = eventsIncludeStart;
        eventsIncludeStart = false;
        int serial = playSerial;
        if (current.Clip is { } clip && delta >= 0)
        {
            ClipEvents.Fire(this, clip, from, time, includeStart, current.Loop, ref playSerial);
            if (!IsActiveAndEnabled || !ReferenceEquals(controller, Controller)) return;
        }

        // A receiver that played a state has decided this frame's state already.
        if (serial == playSerial) TakeTransition(controller);
        ApplyPose();
    }

    private void TakeTransition(AnimatorController controller)
    {
        foreach (var transition in controller.FromAny)
        {
            if (transition.Target == state && !transition.AllowSelf) continue;
            if (!CanFire(controller, transition)) continue;
            Take(transition);
            return;
        }

        foreach (var transition in controller.States[state].Transitions)
        {
            if (!CanFire(controller, transition)) continue;
            Take(transition);
            return;
        }
    }

    private bool CanFire(AnimatorController controller, AnimatorTransition transition)
    {
        if (transition.HasExitTime && time / controller.States[state].Length < transition.ExitTime - ExitEpsilon) return false;
        var parameters = controller.Parameters;
        foreach (var condition in transition.Conditions)
        {
            if (!condition.Holds(floats, ints, parameters[condition.Parameter].Kind)) return false;
        }

        return true;
    }

    private void Take(AnimatorTransition transition)
    {
        foreach (var condition in transition.Conditions)
        {
            if (condition.Kind == ConditionKind.Triggered) ints[condition.Parameter] = 0;
        }

        Enter(transition.Target, 0f);
    }

    private void PlayState(int id, float normalizedTime)
    {
        bool restart = !float.IsNaN(normalizedTime);
        if (id == state && !restart) return;
        Enter(id, restart && float.IsFinite(normalizedTime) ? Math.Max(0f, normalizedTime) : 0f);
    }

    private void Enter(int id, float normalizedTime)
    {
        state = id;
        time = (double)normalizedTime * runtimeFor!.States[id].Length;
        eventsIncludeStart = true;
        playSerial++;
    }

    private void ApplyPose()
    {
        var current = runtimeFor!.States[state];
        if (current.Clip is null) return;
        var binding = bindings[state] ??= spare?.BoundFor(state, values!) ?? ClipBinding.Create(GameObject, current.Clip, values!);
        double length = current.Length;
        double local = current.Loop ? time - Math.Floor(time / length) * length : Math.Clamp(time, 0, length);
        binding.Apply((float)local, values!.Values);
    }

    private bool EnsureRuntime()
    {
        var controller = Controller;
        if (controller is null) return false;
        if (!ReferenceEquals(controller, runtimeFor)) CreateRuntime(controller);
        return true;
    }

    private bool EnsureRuntimeOrReport(string stateName)
    {
        if (EnsureRuntime()) return true;
        Log.Error($"Animator on '{Name}' has no controller to play '{stateName}' with");
        return false;
    }

    private void CreateRuntime(AnimatorController controller)
    {
        runtimeFor = controller;
        var parameters = controller.Parameters;
        bool reuse = spare is { } kept && ReferenceEquals(kept.Controller, controller);
        floats = reuse ? spare!.Floats : new float[parameters.Length];
        ints = reuse ? spare!.Ints : new int[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            floats[i] = parameters[i].DefaultFloat;
            ints[i] = parameters[i].DefaultInt;
        }

        if (reuse && spare!.Values is { } table)
        {
            table.Reset();
            values = table;
            // The last life's bound clips wait in the spare; this life starts with none bound, as a new copy does.
            bindings = spare.Free is { } free && free.Length == controller.States.Length ? free : new ClipBinding?[controller.States.Length];
            spare.Free = null;
            Array.Clear(bindings);
        }
        else
        {
            if (spare is not null) spare.Controller = null;
            values = new ValueTable(controller.ValueIds);
            bindings = new ClipBinding?[controller.States.Length];
        }

        Enter(controller.DefaultState, 0f);
    }

    /// <summary>A usable id of that kind; an id of another kind is warned about once per parameter.</summary>
    private bool Check(int id, ParameterKind kind)
    {
        if (id < 0 || !EnsureRuntime()) return false;
        var parameters = runtimeFor!.Parameters;
        if (id >= parameters.Length) return false;
        var parameter = parameters[id];
        if (parameter.Kind == kind) return true;
        if (runtimeFor.FirstWarningForParameter(parameter.Name))
        {
            Log.Warning($"Animator on '{Name}': parameter '{parameter.Name}' of controller '{runtimeFor.Name}' is a {parameter.Kind}, not a {kind}");
        }

        return false;
    }

    private bool CheckQuiet(int id, ParameterKind kind)
        => id >= 0 && EnsureRuntime() && id < runtimeFor!.Parameters.Length && runtimeFor.Parameters[id].Kind == kind;

    private void WarnNoController()
    {
        if (warnedNoController) return;
        warnedNoController = true;
        Log.Warning($"Animator on '{Name}' has no controller; its parameters do nothing");
    }

    /// <summary>A dead copy's arrays and bound clips, for the same controller in its next life.</summary>
    private sealed class Spare
    {
        public AnimatorController? Controller;
        public float[] Floats = [];
        public int[] Ints = [];
        public ValueTable? Values;
        public ClipBinding?[] Bound = [];
        public ClipBinding?[]? Free;

        /// <summary>The clip bound in the last life, against the same tree and value table.</summary>
        public ClipBinding? BoundFor(int state, ValueTable values)
            => ReferenceEquals(values, Values) && (uint)state < (uint)Bound.Length ? Bound[state] : null;
    }
}
