namespace Skyfowl.Engine;

/// <summary>
/// Plays clips by name without a state machine: one clip at a time, from its start, wrapping as the clip
/// says. Events of the clip being played fire as with an animator; <see cref="Sample"/> poses the object
/// at a moment of any clip without playing it.
/// </summary>
public sealed class ClipPlayer : Behaviour
{
    public List<AnimationClip> Clips = new();

    /// <summary>A clip to play from its start each time the player is enabled.</summary>
    public string? AutoPlayClip;

    public float Speed = 1f;

    /// <summary>Advance by real time, so the clip runs while the game's time scale is 0.</summary>
    public bool UnscaledTime;

    internal int SystemIndex = -1;

    private AnimationClip? current;
    private ClipBinding? currentBinding;
    private double time;
    private bool eventsIncludeStart;
    private int playSerial;
    private Dictionary<AnimationClip, ClipBinding>? bindings;
    private ValueTable? values;
    private HashSet<string> warnedValues = new(StringComparer.Ordinal);

    /// <summary>The clip playing, or null when none is.</summary>
    public AnimationClip? CurrentClip => current;

    /// <summary>Seconds into the current clip (within one pass for a loop); 0 when nothing plays. Setting it seeks.</summary>
    public float ClipTime
    {
        get => current is null ? 0f : (float)LocalTime(current, time);
        set
        {
            if (current is null) return;
            time = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
            eventsIncludeStart = true;
            playSerial++;
        }
    }

    /// <summary>True while any clip plays, or the named one when a name is given.</summary>
    public bool IsPlaying(string? clipName = null)
        => current is not null && (clipName is null || string.Equals(current.Name, clipName, StringComparison.Ordinal));

    /// <summary>Plays the named clip from its start, even if it is already playing. False (and an error) when there is none.</summary>
    public bool Play(string clipName)
    {
        var clip = FindOrReport(clipName, "play");
        if (clip is null) return false;
        current = clip;
        currentBinding = BindingFor(clip);
        time = 0;
        eventsIncludeStart = true;
        playSerial++;
        return true;
    }

    /// <summary>Stops playing; the pose stays where it was.</summary>
    public void Stop()
    {
        current = null;
        currentBinding = null;
        time = 0;
        playSerial++;
    }

    /// <summary>Poses the object at <paramref name="seconds"/> into the named clip at once, without playing it or firing events.</summary>
    public bool Sample(string clipName, float seconds)
    {
        var clip = FindOrReport(clipName, "sample");
        if (clip is null) return false;
        var binding = BindingFor(clip);
        binding.Apply((float)LocalTime(clip, float.IsFinite(seconds) ? seconds : 0f), values!.Values);
        return true;
    }

    public AnimationClip? GetClip(string clipName)
    {
        ArgumentNullException.ThrowIfNull(clipName);
        foreach (var clip in Clips)
        {
            if (clip is not null && string.Equals(clip.Name, clipName, StringComparison.Ordinal)) return clip;
        }

        return null;
    }

    /// <summary>A named value the clips animate; 0 until one has, or (with a warning once) when none of the clips animates it.</summary>
    public float GetValue(string name) => GetValue(ValueId(name));

    public float GetValue(int id) => values?.Get(id) ?? 0f;

    /// <summary>The named value's id for <see cref="GetValue(int)"/>; -1 when none of the clips animates it.</summary>
    public int ValueId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        values ??= new ValueTable();
        int id = values.IdOf(name);
        if (id >= 0) return id;
        foreach (var clip in Clips)
        {
            if (clip is null) continue;
            foreach (var channel in clip.Channels)
            {
                if (channel.ValueName == name) return values.Resolve(name);
            }
        }

        if (warnedValues.Add(name)) Log.Warning($"ClipPlayer on '{Name}': none of its clips animates a value '{name}'");
        return -1;
    }

    protected internal override void OnEnabled()
    {
        World.GetOrAddSystem<AnimationSystem>().Add(this);
        if (!string.IsNullOrEmpty(AutoPlayClip)) Play(AutoPlayClip);
    }

    protected internal override void OnDisabled() => World.GetSystem<AnimationSystem>()?.Remove(this);

    protected internal override void OnInstantiated(Component original)
    {
        // Clips are shared; what was resolved against the original's descendants is resolved again here.
        var source = (ClipPlayer)original;
        SystemIndex = -1;
        bindings = null;
        currentBinding = null;
        values = source.values?.Copy();
        warnedValues = new HashSet<string>(source.warnedValues, StringComparer.Ordinal);
    }

    /// <summary>One frame: time, events crossed, then the pose; a clip played once stops at its end.</summary>
    internal void Advance(float deltaSeconds)
    {
        var clip = current;
        if (clip is null) return;
        bool loop = clip.Wrap == ClipWrap.Loop;
        double delta = (double)deltaSeconds * Speed;
        double from = time;
        time += delta;
        if (time < 0 && !loop) time = 0;

        bool includeStart = eventsIncludeStart;
        eventsIncludeStart = false;
        int serial = playSerial;
        if (delta >= 0)
        {
            ClipEvents.Fire(this, clip, from, time, includeStart, loop, ref playSerial);
            if (!IsActiveAndEnabled) return;
            // A receiver played, stopped or moved the clip: pose what it chose, nothing more.
            if (serial != playSerial)
            {
                if (current is not null) ApplyPose(current);
                return;
            }
        }

        ApplyPose(clip);
        if (clip.Wrap == ClipWrap.Once && time >= clip.Length * (1 - 1e-6))
        {
            current = null;
            currentBinding = null;
            time = 0;
        }
    }

    private void ApplyPose(AnimationClip clip)
    {
        if (currentBinding is null || !ReferenceEquals(currentBinding.Clip, clip)) currentBinding = BindingFor(clip);
        currentBinding.Apply((float)LocalTime(clip, time), values!.Values);
    }

    private static double LocalTime(AnimationClip clip, double seconds)
    {
        double length = clip.Length;
        return clip.Wrap == ClipWrap.Loop ? seconds - Math.Floor(seconds / length) * length : Math.Clamp(seconds, 0, length);
    }

    /// <summary>Resolves every clip against this object's tree now (while its scene is built), not at each clip's first play.</summary>
    public void BindAhead()
    {
        foreach (var clip in Clips) BindingFor(clip);
    }

    private ClipBinding BindingFor(AnimationClip clip)
    {
        values ??= new ValueTable();
        bindings ??= new Dictionary<AnimationClip, ClipBinding>(ReferenceEqualityComparer.Instance);
        if (!bindings.TryGetValue(clip, out var binding))
        {
            binding = ClipBinding.Create(GameObject, clip, values);
            bindings.Add(clip, binding);
        }

        return binding;
    }

    private AnimationClip? FindOrReport(string clipName, string action)
    {
        var clip = GetClip(clipName);
        if (clip is null) Log.Error($"ClipPlayer on '{Name}' has no clip '{clipName}' to {action}");
        return clip;
    }
}
