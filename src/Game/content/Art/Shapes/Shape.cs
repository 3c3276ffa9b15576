using System.Numerics;

namespace Skyfowl.Content;

/// <summary>
/// A filled region described by its signed distance in design pixels (y down): negative inside,
/// positive outside. Painting turns the distance into anti-aliased coverage, and outlines, rims and
/// clipping all come from the same function, so every shape gets them for free.
/// </summary>
public abstract class Shape
{
    public abstract ShapeBounds Bounds { get; }

    public abstract float Distance(float x, float y);

    public static Shape Circle(float cx, float cy, float radius) => new CircleShape(cx, cy, radius);

    public static Shape Ellipse(float cx, float cy, float rx, float ry, float degrees = 0f) => new EllipseShape(cx, cy, rx, ry, degrees);

    /// <summary>A box centred on (cx, cy), corners rounded by <paramref name="radius"/>, turned by <paramref name="degrees"/>.</summary>
    public static Shape Box(float cx, float cy, float width, float height, float radius = 0f, float degrees = 0f)
        => new BoxShape(cx, cy, width, height, radius, degrees);

    /// <summary>A box from its top-left corner, the way layouts are written.</summary>
    public static Shape Rect(float x, float y, float width, float height, float radius = 0f)
        => new BoxShape(x + width * 0.5f, y + height * 0.5f, width, height, radius, 0f);

    public static Shape Capsule(float x0, float y0, float x1, float y1, float radius) => new CapsuleShape(x0, y0, x1, y1, radius, radius);

    /// <summary>A capsule whose radius goes from <paramref name="r0"/> at the first end to <paramref name="r1"/> at the second.</summary>
    public static Shape Capsule(float x0, float y0, float x1, float y1, float r0, float r1) => new CapsuleShape(x0, y0, x1, y1, r0, r1);

    public static Shape Capsule(Vector2 a, Vector2 b, float radius) => new CapsuleShape(a.X, a.Y, b.X, b.Y, radius, radius);

    public static Shape Capsule(Vector2 a, Vector2 b, float r0, float r1) => new CapsuleShape(a.X, a.Y, b.X, b.Y, r0, r1);

    public static Shape Polygon(params Vector2[] points) => new PolygonShape(points);

    /// <summary>A polygon from x, y pairs.</summary>
    public static Shape Polygon(params float[] xy)
    {
        if (xy.Length < 6 || xy.Length % 2 != 0) throw new ArgumentException("A polygon needs three or more x, y pairs.", nameof(xy));
        var points = new Vector2[xy.Length / 2];
        for (int i = 0; i < points.Length; i++) points[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return new PolygonShape(points);
    }

    /// <summary>A thick path through the points with round joins and caps.</summary>
    public static Shape Stroke(float radius, params Vector2[] points)
    {
        if (points.Length < 2) throw new ArgumentException("A stroke needs two or more points.", nameof(points));
        var parts = new Shape[points.Length - 1];
        for (int i = 0; i < parts.Length; i++) parts[i] = new CapsuleShape(points[i].X, points[i].Y, points[i + 1].X, points[i + 1].Y, radius, radius);
        return parts.Length == 1 ? parts[0] : new UnionShape(parts);
    }

    public static Shape Union(params Shape[] parts) => parts.Length == 1 ? parts[0] : new UnionShape(parts);

    /// <summary>Parallel bands across the plane (clip them to something): <paramref name="wave"/> bends them.</summary>
    public static Shape Stripes(float degrees, float period, float width, float phase = 0f, float wave = 0f, float waveLength = 40f)
        => new StripeShape(degrees, period, width, phase, wave, waveLength);

    /// <summary>Irregular rounded patches separated by gaps of <paramref name="gap"/> (clip them to something).</summary>
    public static Shape Cells(float size, float gap, uint seed) => new CellShape(size, gap, seed);

    public Shape Grow(float amount) => amount == 0f ? this : new GrownShape(this, amount);

    public Shape Move(float dx, float dy) => new MovedShape(this, dx, dy);

    public Shape Minus(Shape cut) => new DifferenceShape(this, cut);

    public Shape Within(Shape clip) => new IntersectionShape(this, clip);
}
