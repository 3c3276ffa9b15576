namespace Skyfowl.Engine;

/// <summary>A colour picked between two colours; equal ends give a constant.</summary>
public readonly record struct ColorRange(Color A, Color B)
{
    public static implicit operator ColorRange(Color constant) => new(constant, constant);

    public Color Lerp(float t) => Color.LerpUnclamped(A, B, t);
}
