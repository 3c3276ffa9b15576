/*
 * Gives the signed distance to a segment with a radius that may differ at each end. Distance
 * projects the point onto the segment, then subtracts the radius blended at that spot.
 */
using System.Runtime.CompilerServices;

namespace Skyfowl.Content;

internal sealed class CapsuleShape : Shape
{
    private readonly float ax, ay, ex, ey, r0, r1, inverseLengthSquared;

    public CapsuleShape(float x0, float y0, float x1, float y1, float r0, float r1)
    {
        ax = x0;
        ay = y0;
        ex = x1 - x0;
        ey = y1 - y0;
        this.r0 = r0;
        this.r1 = r1;
        float l2 = ex * ex + ey * ey;
        // A near-zero length stores 0, which pins t to 0 and leaves a circle of radius r0 instead
        // of dividing by zero.
        inverseLengthSquared = l2 > 1e-9f ? 1f / l2 : 0f;
        float r = MathF.Max(r0, r1);
        Bounds = new ShapeBounds(MathF.Min(x0, x1) - r, MathF.Min(y0, y1) - r, MathF.Max(x0, x1) + r, MathF.Max(y0, y1) + r);
    }

    public override ShapeBounds Bounds { get; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        float wx = x - ax, wy = y - ay;
        float t = Math.Clamp((wx * ex + wy * ey) * inverseLengthSquared, 0f, 1f);
        float dx = wx - ex * t, dy = wy - ey * t;
        // With r0 2, r1 6 and t 0.5, the radius taken off is 4.
        return MathF.Sqrt(dx * dx + dy * dy) - (r0 + (r1 - r0) * t);
    }
}
