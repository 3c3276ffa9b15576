namespace Skyfowl.Engine;

/// <summary>One curve of a clip and what it drives: a named value, or a transform property at a relative path.</summary>
internal sealed class ClipChannel
{
    public ClipChannel(ChannelCurve curve, string? valueName, string path, TransformChannel property)
    {
        Curve = curve;
        ValueName = valueName;
        Path = path;
        Property = property;
    }

    public ChannelCurve Curve { get; }

    /// <summary>Set for a named value; null for a transform channel.</summary>
    public string? ValueName { get; }

    /// <summary>"" is the animated object itself.</summary>
    public string Path { get; }

    public TransformChannel Property { get; }
}
