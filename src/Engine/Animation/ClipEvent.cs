namespace Skyfowl.Engine;

/// <summary>
/// A message a clip sends to its animated object when its time passes <see cref="NormalizedTime"/>
/// (0 is the start of the clip, 1 the end). The argument is boxed once, here, so firing never allocates.
/// </summary>
public sealed class ClipEvent
{
    internal ClipEvent(float normalizedTime, string message, object? argument)
    {
        if (!(normalizedTime >= 0f && normalizedTime <= 1f))
        {
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "An event's time is a fraction of the clip, from 0 to 1.");
        }

        ArgumentException.ThrowIfNullOrEmpty(message);
        NormalizedTime = normalizedTime;
        Message = message;
        Argument = argument;
    }

    public float NormalizedTime { get; }

    public string Message { get; }

    /// <summary>Null, a boxed float or int, or a string.</summary>
    public object? Argument { get; }

    public override string ToString() => Argument is null ? $"{Message} @ {NormalizedTime:0.###}" : $"{Message}({Argument}) @ {NormalizedTime:0.###}";
}
