namespace Skyfowl.Engine;

internal enum PreferenceKind : byte
{
    Int,
    Float,
    Text,
}

/// <summary>One stored value: a key holds exactly one of the three types.</summary>
internal readonly struct PreferenceValue : IEquatable<PreferenceValue>
{
    private readonly int bits;
    private readonly string? text;

    private PreferenceValue(PreferenceKind kind, int bits, string? text)
    {
        Kind = kind;
        this.bits = bits;
        this.text = text;
    }

    public PreferenceKind Kind { get; }

    public int Int => bits;

    public float Float => BitConverter.Int32BitsToSingle(bits);

    public string Text => text ?? "";

    public static PreferenceValue OfInt(int value) => new(PreferenceKind.Int, value, null);

    public static PreferenceValue OfFloat(float value) => new(PreferenceKind.Float, BitConverter.SingleToInt32Bits(value), null);

    public static PreferenceValue OfText(string value) => new(PreferenceKind.Text, 0, value);

    /// <summary>Floats compare by bits, so setting NaN again or -0 over 0 is seen as what it is.</summary>
    public bool Equals(PreferenceValue other) =>
        Kind == other.Kind && bits == other.bits && string.Equals(text, other.text, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is PreferenceValue other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Kind, bits, text);
}
