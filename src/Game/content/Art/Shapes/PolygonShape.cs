/*
 * Gives the signed distance to a closed polygon. One pass over the edges finds both the smallest
 * squared distance and the side, and the root is taken once at the end.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Skyfowl.Content;

internal sealed class PolygonShape : Shape
{
    private readonly Vector2[] points;

    public PolygonShape(Vector2[] points)
    {
        if (points.Length < 3) throw new ArgumentException("A polygon needs three or more points.", nameof(points));
        // Copied so that later changes to the caller's array cannot put the points out of step
        // with Bounds.
        this.points = (Vector2[])points.Clone();
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in points)
        {
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }

        Bounds = new ShapeBounds(minX, minY, maxX, maxY);
    }

    public override ShapeBounds Bounds { get; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        // Nearest edge for the size, crossings of a ray to the right for the side (even-odd).
        float best = float.MaxValue;
        bool inside = false;
        var pts = points;
        // Starting j at the last point includes the edge that closes the outline.
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var a = pts[j];
            var b = pts[i];
            float ex = b.X - a.X, ey = b.Y - a.Y;
            float wx = x - a.X, wy = y - a.Y;
            float l2 = ex * ex + ey * ey;
            // Repeated points make a zero-length edge, which is measured as the single point a.
            float t = l2 > 1e-12f ? Math.Clamp((wx * ex + wy * ey) / l2, 0f, 1f) : 0f;
            float dx = wx - ex * t, dy = wy - ey * t;
            best = MathF.Min(best, dx * dx + dy * dy);
            // The first test rejects horizontal edges before the division by ey, and counts a
            // vertex shared by two edges consistently.
            if ((a.Y > y) != (b.Y > y) && x < a.X + (y - a.Y) * ex / ey) inside = !inside;
        }

        float d = MathF.Sqrt(best);
        return inside ? -d : d;
    }
}
