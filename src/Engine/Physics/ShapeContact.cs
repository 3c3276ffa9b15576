using System.Numerics;

namespace Skyfowl.Engine;

/// <summary>Overlap of two refreshed shapes: boxes as world boxes, balls exactly.</summary>
internal static class ShapeContact
{
    public const int AllAxes = 7;

    /// <summary>
    /// True when the shapes touch. <paramref name="normal"/> points toward <paramref name="a"/>; moving a by
    /// normal × depth separates them. Boxes separate along the axis of least overlap among
    /// <paramref name="axes"/> (bits x = 1, y = 2, z = 4).
    /// </summary>
    public static bool Compute(Collider a, Collider b, int axes, out Vector3 normal, out float depth, out Vector3 point)
    {
        if (a is SphereCollider sa)
        {
            if (b is SphereCollider sb) return Spheres(sa, sb, out normal, out depth, out point);
            return SphereBox(sa, b.WorldBounds, axes, out normal, out depth, out point);
        }

        if (b is SphereCollider s)
        {
            bool touching = SphereBox(s, a.WorldBounds, axes, out normal, out depth, out point);
            normal = -normal;
            return touching;
        }

        return Boxes(a.WorldBounds, b.WorldBounds, axes, out normal, out depth, out point);
    }

    public static bool Boxes(Bounds a, Bounds b, int axes, out Vector3 normal, out float depth, out Vector3 point)
    {
        var low = Vector3.Max(a.Min, b.Min);
        var high = Vector3.Min(a.Max, b.Max);
        var overlap = high - low;
        point = (low + high) * 0.5f;
        normal = default;
        depth = 0f;
        if (overlap.X < 0f || overlap.Y < 0f || overlap.Z < 0f) return false;
        if ((axes & AllAxes) == 0) axes = AllAxes;

        // y is tried first so a tie at a platform's corner lands on top rather than sliding off.
        int best = -1;
        depth = float.PositiveInfinity;
        if ((axes & 2) != 0 && overlap.Y < depth) (best, depth) = (1, overlap.Y);
        if ((axes & 1) != 0 && overlap.X < depth) (best, depth) = (0, overlap.X);
        if ((axes & 4) != 0 && overlap.Z < depth) (best, depth) = (2, overlap.Z);
        float side = BoxCollider.Component(a.Center, best) >= BoxCollider.Component(b.Center, best) ? 1f : -1f;
        normal = BoxCollider.Axis(best) * side;
        return true;
    }

    private static bool Spheres(SphereCollider a, SphereCollider b, out Vector3 normal, out float depth, out Vector3 point)
    {
        var offset = a.WorldCenter - b.WorldCenter;
        float reach = a.WorldRadius + b.WorldRadius;
        float distanceSquared = offset.LengthSquared();
        if (distanceSquared > reach * reach)
        {
            normal = default;
            depth = 0f;
            point = default;
            return false;
        }

        float distance = MathF.Sqrt(distanceSquared);
        normal = distance > 1e-6f ? offset / distance : Vector3.UnitY;
        depth = reach - distance;
        point = b.WorldCenter + normal * (b.WorldRadius - depth * 0.5f);
        return true;
    }

    /// <summary>Normal toward the sphere.</summary>
    private static bool SphereBox(SphereCollider sphere, Bounds box, int axes, out Vector3 normal, out float depth, out Vector3 point)
    {
        var center = sphere.WorldCenter;
        float radius = sphere.WorldRadius;
        var closest = Vector3.Clamp(center, box.Min, box.Max);
        var offset = center - closest;
        float distanceSquared = offset.LengthSquared();
        if (distanceSquared > radius * radius)
        {
            normal = default;
            depth = 0f;
            point = default;
            return false;
        }

        if (distanceSquared > 1e-12f)
        {
            float distance = MathF.Sqrt(distanceSquared);
            normal = offset / distance;
            depth = radius - distance;
            point = closest;
            return true;
        }

        // The centre is inside the box: separate as boxes would.
        return Boxes(sphere.WorldBounds, box, axes, out normal, out depth, out point);
    }
}
