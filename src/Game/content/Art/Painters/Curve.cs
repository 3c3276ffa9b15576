using System.Numerics;

namespace Skyfowl.Content;

/// <summary>Curves and tapered strokes built from capsules, for limbs, bows, necks and tails.</summary>
internal static class Curve
{
    public static Vector2 Quadratic(Vector2 a, Vector2 control, Vector2 b, float t)
    {
        float u = 1f - t;
        return u * u * a + 2f * u * t * control + t * t * b;
    }

    /// <summary>A stroke along a quadratic curve whose radius runs from r0 to r1.</summary>
    public static Shape Tapered(Vector2 a, Vector2 control, Vector2 b, float r0, float r1, int segments = 10)
    {
        var parts = new Shape[segments];
        var prev = a;
        for (int i = 1; i <= segments; i++)
        {
            float t = i / (float)segments;
            var next = Quadratic(a, control, b, t);
            float ra = r0 + (r1 - r0) * (i - 1) / segments, rb = r0 + (r1 - r0) * t;
            parts[i - 1] = Shape.Capsule(prev, next, ra, rb);
            prev = next;
        }

        return Shape.Union(parts);
    }

    /// <summary>The point at <paramref name="length"/> from <paramref name="from"/> toward <paramref name="degrees"/> (0 = right, 90 = down).</summary>
    public static Vector2 Toward(Vector2 from, float degrees, float length)
    {
        float a = degrees * MathF.PI / 180f;
        return from + new Vector2(MathF.Cos(a), MathF.Sin(a)) * length;
    }

    public static Vector2 V(float x, float y) => new(x, y);
}
