using System.Runtime.CompilerServices;

namespace Skyfowl.Content;

internal sealed class EllipseShape : Shape
{
    private readonly float cx, cy, rx, ry, cos, sin;

    public EllipseShape(float cx, float cy, float rx, float ry, float degrees)
    {
        this.cx = cx;
        this.cy = cy;
        this.rx = MathF.Max(rx, 0.01f);
        this.ry = MathF.Max(ry, 0.01f);
        float a = degrees * MathF.PI / 180f;
        cos = MathF.Cos(a);
        sin = MathF.Sin(a);
        // The box of a turned ellipse: half-extents from the axes' projections.
        float ex = MathF.Sqrt(rx * rx * cos * cos + ry * ry * sin * sin);
        float ey = MathF.Sqrt(rx * rx * sin * sin + ry * ry * cos * cos);
        Bounds = new ShapeBounds(cx - ex, cy - ey, cx + ex, cy + ey);
    }

    public override ShapeBounds Bounds { get; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        float dx = x - cx, dy = y - cy;
        float px = dx * cos + dy * sin;
        float py = -dx * sin + dy * cos;
        // First-order distance: the implicit function over its gradient's length, good near the edge.
        float ux = px / rx, uy = py / ry;
        float k0 = MathF.Sqrt(ux * ux + uy * uy);
        float vx = ux / rx, vy = uy / ry;
        float k1 = MathF.Sqrt(vx * vx + vy * vy);
        if (k1 < 1e-6f) return -MathF.Min(rx, ry);
        float d = k0 * (k0 - 1f) / k1;
        // Deep inside, that estimate can exceed the true depth (up to the long radius); the level-set
        // gap times the short radius never does, and painting may skip ahead by the depth.
        return d < -2f ? MathF.Max(d, (k0 - 1f) * MathF.Min(rx, ry)) : d;
    }
}
