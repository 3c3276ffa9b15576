namespace Skyfowl.Engine;

/// <summary>
/// Content: curves that animate named values and transform properties of an object and its descendants,
/// and events sent at fractions of the clip. Built once, then shared by every animator and player that
/// plays it; once first played anywhere it can no longer be changed, since objects keep what they resolved.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<ClipChannel> channels = new();
    private readonly List<ClipEvent> events = new();
    private ClipChannel[] channelArray = Array.Empty<ClipChannel>();
    private ClipEvent[] eventArray = Array.Empty<ClipEvent>();
    private readonly HashSet<string> reportedMissingPaths = new(StringComparer.Ordinal);
    private volatile bool frozen;

    public AnimationClip(string name, float length, ClipWrap wrap = ClipWrap.Once)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(length > 0f && float.IsFinite(length))) throw new ArgumentOutOfRangeException(nameof(length), length, "A clip's length must be positive.");
        if (!Enum.IsDefined(wrap)) throw new ArgumentOutOfRangeException(nameof(wrap));
        Name = name;
        Length = length;
        Wrap = wrap;
    }

    public string Name { get; }

    /// <summary>Seconds at speed 1.</summary>
    public float Length { get; }

    public ClipWrap Wrap { get; }

    public int CurveCount => channels.Count;

    /// <summary>In time order.</summary>
    public IReadOnlyList<ClipEvent> Events => events;

    internal ClipChannel[] Channels => channelArray;

    internal ClipEvent[] EventArray => eventArray;

    /// <summary>Drives a value read back through the playing component's GetValue.</summary>
    public AnimationClip AnimateValue(string valueName, ChannelCurve curve)
    {
        ArgumentException.ThrowIfNullOrEmpty(valueName);
        ArgumentNullException.ThrowIfNull(curve);
        return AddChannel(new ClipChannel(curve, valueName, "", default));
    }

    /// <summary>Drives a local transform property of the object ("" path) or of a descendant ("Body/Wing").</summary>
    public AnimationClip AnimateTransform(string path, TransformChannel property, ChannelCurve curve)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(curve);
        if (!Enum.IsDefined(property)) throw new ArgumentOutOfRangeException(nameof(property));
        return AddChannel(new ClipChannel(curve, null, path.Trim('/'), property));
    }

    public AnimationClip AddEvent(float normalizedTime, string message) => AddEvent(new ClipEvent(normalizedTime, message, null));

    public AnimationClip AddEvent(float normalizedTime, string message, float argument) => AddEvent(new ClipEvent(normalizedTime, message, argument));

    public AnimationClip AddEvent(float normalizedTime, string message, int argument) => AddEvent(new ClipEvent(normalizedTime, message, argument));

    public AnimationClip AddEvent(float normalizedTime, string message, string argument)
    {
        ArgumentNullException.ThrowIfNull(argument);
        return AddEvent(new ClipEvent(normalizedTime, message, argument));
    }

    internal bool FirstReportOfMissingPath(string path)
    {
        lock (reportedMissingPaths) return reportedMissingPaths.Add(path);
    }

    /// <summary>Called when an object first resolves the clip; later edits would not reach it.</summary>
    internal void Freeze() => frozen = true;

    private AnimationClip AddChannel(ClipChannel channel)
    {
        ThrowIfFrozen();
        channels.Add(channel);
        channelArray = channels.ToArray();
        return this;
    }

    private AnimationClip AddEvent(ClipEvent clipEvent)
    {
        ThrowIfFrozen();
        // Kept in time order (ties in the order added) so one forward pass fires them in sequence.
        int at = events.Count;
        while (at > 0 && events[at - 1].NormalizedTime > clipEvent.NormalizedTime) at--;
        events.Insert(at, clipEvent);
        eventArray = events.ToArray();
        return this;
    }

    private void ThrowIfFrozen()
    {
        if (frozen) throw new InvalidOperationException($"Clip '{Name}' is already in use; build a new clip instead of changing it.");
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Wrap})";
}
