/*
 * Takes the larger of two distances, which is negative only where the point lies inside both
 * shapes.
 */
using System.Runtime.CompilerServices;

namespace Skyfowl.Content;

internal sealed class IntersectionShape(Shape a, Shape b) : Shape
{
    public override ShapeBounds Bounds { get; } = a.Bounds.Intersect(b.Bounds);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y) => MathF.Max(a.Distance(x, y), b.Distance(x, y));
}
