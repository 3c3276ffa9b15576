/*
 * Gives the signed distance to a rotated box with rounded corners. The constructor reduces it to a
 * smaller core box plus a radius, and Distance measures to that core, then subtracts the radius.
 */
using System.Runtime.CompilerServices;

namespace Skyfowl.Content;

internal sealed class BoxShape : Shape
{
    private readonly float cx, cy, hx, hy, radius, cos, sin;

    public BoxShape(float cx, float cy, float width, float height, float radius, float degrees)
    {
        this.cx = cx;
        this.cy = cy;
        // Capped at half the shorter side so hx and hy stay non-negative: a 20 by 10 box asked for
        // radius 8 gets 5, leaving hx 5 and hy 0.
        this.radius = Math.Clamp(radius, 0f, MathF.Min(width, height) * 0.5f);
        hx = width * 0.5f - this.radius;
        hy = height * 0.5f - this.radius;
        float a = degrees * MathF.PI / 180f;
        cos = MathF.Cos(a);
        sin = MathF.Sin(a);
        float ex = MathF.Abs(width * 0.5f * cos) + MathF.Abs(height * 0.5f * sin);
        float ey = MathF.Abs(width * 0.5f * sin) + MathF.Abs(height * 0.5f * cos);
        Bounds = new ShapeBounds(cx - ex, cy - ey, cx + ex, cy + ey);
    }

    public override ShapeBounds Bounds { get; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        float dx = x - cx, dy = y - cy;
        float qx = MathF.Abs(dx * cos + dy * sin) - hx;
        float qy = MathF.Abs(-dx * sin + dy * cos) - hy;
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        // Outside the core only the root counts; inside it is zero and the nearer side gives a
        // negative depth.
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
    }
}
