using System.Runtime.CompilerServices;

namespace Skyfowl.Content;

internal sealed class UnionShape : Shape
{
    private readonly Shape[] parts;
    private readonly ShapeBounds[] boxes;

    public UnionShape(Shape[] parts)
    {
        if (parts.Length == 0) throw new ArgumentException("A union needs at least one part.", nameof(parts));
        this.parts = (Shape[])parts.Clone();
        boxes = new ShapeBounds[parts.Length];
        var all = parts[0].Bounds;
        for (int i = 0; i < parts.Length; i++)
        {
            boxes[i] = parts[i].Bounds;
            all = all.Union(boxes[i]);
        }

        Bounds = all;
    }

    public override ShapeBounds Bounds { get; }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override float Distance(float x, float y)
    {
        float best = float.MaxValue;
        for (int i = 0; i < parts.Length; i++)
        {
            // A part whose box is outside the point and farther than the best so far cannot be nearer
            // (nor deeper): its distance is at least the box's.
            float box = boxes[i].DistanceTo(x, y);
            if (box > 0f && box >= best) continue;
            best = MathF.Min(best, parts[i].Distance(x, y));
        }

        return best;
    }
}
