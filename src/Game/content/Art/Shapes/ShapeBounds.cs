namespace Skyfowl.Content;

/// <summary>An axis-aligned box in design pixels (y down) that holds a shape's inside.</summary>
public readonly record struct ShapeBounds(float MinX, float MinY, float MaxX, float MaxY)
{
    /// <summary>Stands for "no limit": shapes such as stripes fill the plane and are only used clipped.</summary>
    public static readonly ShapeBounds Infinite = new(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);

    public ShapeBounds Grow(float amount) => new(MinX - amount, MinY - amount, MaxX + amount, MaxY + amount);

    public ShapeBounds Move(float dx, float dy) => new(MinX + dx, MinY + dy, MaxX + dx, MaxY + dy);

    public ShapeBounds Union(ShapeBounds o) => new(MathF.Min(MinX, o.MinX), MathF.Min(MinY, o.MinY), MathF.Max(MaxX, o.MaxX), MathF.Max(MaxY, o.MaxY));

    public ShapeBounds Intersect(ShapeBounds o) => new(MathF.Max(MinX, o.MinX), MathF.Max(MinY, o.MinY), MathF.Min(MaxX, o.MaxX), MathF.Min(MaxY, o.MaxY));

    /// <summary>Distance from a point to the box (0 inside): a lower bound for any shape inside it.</summary>
    public float DistanceTo(float x, float y)
    {
        float dx = MathF.Max(MathF.Max(MinX - x, x - MaxX), 0f);
        float dy = MathF.Max(MathF.Max(MinY - y, y - MaxY), 0f);
        return MathF.Sqrt(dx * dx + dy * dy);
    }
}
