/*
 * Shifts a shape by sampling the inner one at the point moved back, while its bounds move forward.
 */
using System.Runtime.CompilerServices;

namespace Skyfowl.Content;

internal sealed class MovedShape(Shape inner, float dx, float dy) : Shape
{
    public override ShapeBounds Bounds { get; } = inner.Bounds.Move(dx, dy);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y) => inner.Distance(x - dx, y - dy);
}
