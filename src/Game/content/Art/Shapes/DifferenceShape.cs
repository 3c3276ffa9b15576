/*
 * Negating the distance of cut swaps its sides, so the larger value is negative only inside a and
 * outside cut.
 */
using System.Runtime.CompilerServices;

namespace Skyfowl.Content;

internal sealed class DifferenceShape(Shape a, Shape cut) : Shape
{
    public override ShapeBounds Bounds { get; } = a.Bounds;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y) => MathF.Max(a.Distance(x, y), -cut.Distance(x, y));
}
