/*
 * Measures a disc as the distance to its centre minus the radius, so the centre gives -radius and
 * the rim 0.
 */
using System.Runtime.CompilerServices;

namespace Skyfowl.Content;

internal sealed class CircleShape(float cx, float cy, float radius) : Shape
{
    public override ShapeBounds Bounds { get; } = new(cx - radius, cy - radius, cx + radius, cy + radius);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        float dx = x - cx, dy = y - cy;
        return MathF.Sqrt(dx * dx + dy * dy) - radius;
    }
}
