/*
 * Stores a box as centre and half-extents and derives its corners on demand, so the overlap,
 * containment and ray tests work on Min and Max. Comparisons are inclusive: boxes that merely
 * touch intersect. Extents must be non-negative, since otherwise Min passes Max and Contains
 * rejects every point.
 */
using System.Numerics;

namespace Skyfowl.Engine;

/// <summary>An axis-aligned box by centre and half-extents.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    public Vector3 Min => Center - Extents;

    public Vector3 Max => Center + Extents;

    public Vector3 Size => Extents * 2f;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    public bool Contains(Vector3 p)
        => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    public bool Intersects(Bounds other)
        => Min.X <= other.Max.X && Max.X >= other.Min.X
           && Min.Y <= other.Max.Y && Max.Y >= other.Min.Y
           && Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    /// <summary>True when the planar (x, y) rectangles overlap; depth ignored, as a side-on view sees it.</summary>
    public bool IntersectsPlanar(Bounds other)
        => Min.X <= other.Max.X && Max.X >= other.Min.X && Min.Y <= other.Max.Y && Max.Y >= other.Min.Y;

    /// <summary>
    /// Merged through corners, as half-extents cannot be combined directly: x spans 0..2 and 5..6
    /// give 0..6, so centre 3 and extent 3.
    /// </summary>
    public Bounds Encapsulate(Bounds other) => FromMinMax(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    /// <summary>Slab test: the distance along the ray to the box, when it is hit.</summary>
    public bool IntersectRay(Ray ray, out float distance)
    {
        // Starting at 0 rejects boxes behind the origin and gives distance 0 when the ray starts
        // inside.
        float tMin = 0f, tMax = float.MaxValue;
        var o = ray.Origin;
        var d = ray.Direction;
        var min = Min;
        var max = Max;
        for (int axis = 0; axis < 3; axis++)
        {
            float origin = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float dir = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            // A ray parallel to this slab would divide by nearly zero; it can hit only if its
            // origin already lies between the two faces.
            if (MathF.Abs(dir) < 1e-12f)
            {
                if (origin < lo || origin > hi)
                {
                    distance = 0f;
                    return false;
                }

                continue;
            }

            float t1 = (lo - origin) / dir, t2 = (hi - origin) / dir;
            // A negative direction meets the high face first: origin 5, direction -1, slab 0..2
            // gives 5 and 3, swapped to 3 and 5.
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                distance = 0f;
                return false;
            }
        }

        distance = tMin;
        return true;
    }
}
