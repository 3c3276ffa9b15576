/*
 * Moves the edge outwards by subtracting amount from the inner distance; a negative amount shrinks
 * the shape but not its bounds.
 */
using System.Runtime.CompilerServices;

namespace Skyfowl.Content;

internal sealed class GrownShape(Shape inner, float amount) : Shape
{
    public override ShapeBounds Bounds { get; } = inner.Bounds.Grow(MathF.Max(amount, 0f));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y) => inner.Distance(x, y) - amount;
}
