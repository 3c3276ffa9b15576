/*
 * Collision queries read the world-space centre and radius that RefreshWorldShape derives from the
 * transform, so it must run again after the transform, Center or Radius changes.
 */
using System.Numerics;

namespace Skyfowl.Engine;

/// <summary>A ball of <see cref="Radius"/> around <see cref="Center"/>, scaled by the largest axis of the lossy scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center;

    public float Radius = 0.5f;

    internal Vector3 WorldCenter;
    internal float WorldRadius;

    internal override void RefreshWorldShape()
    {
        var t = Transform;
        var scale = Vector3.Abs(t.LossyScale);
        WorldCenter = t.TransformPoint(Center);
        // Absolute values keep mirrored scales and negative radii usable: Radius 0.5 under scale
        // (1, -3, 2) gives 1.5.
        WorldRadius = MathF.Abs(Radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        WorldBounds = new Bounds(WorldCenter, new Vector3(WorldRadius));
    }

    internal override bool IntersectRay(Ray ray, out float distance, out Vector3 normal)
    {
        // |o + t d - c|^2 = r^2 with a unit d: t^2 + 2 b t + k = 0.
        var offset = ray.Origin - WorldCenter;
        float b = Vector3.Dot(offset, ray.Direction);
        float k = offset.LengthSquared() - WorldRadius * WorldRadius;
        if (k <= 0f)
        {
            distance = 0f;
            normal = -ray.Direction;
            return true;
        }

        float discriminant = b * b - k;
        // From outside, b > 0 means the ball lies behind the origin; a negative discriminant means
        // the line misses it.
        if (b > 0f || discriminant < 0f)
        {
            distance = 0f;
            normal = default;
            return false;
        }

        // The smaller root is the entry point: 5 units from a unit ball, heading at its centre, b
        // = -5, k = 24, distance 4.
        distance = MathF.Max(0f, -b - MathF.Sqrt(discriminant));
        var toPoint = ray.GetPoint(distance) - WorldCenter;
        // A zero radius would divide by zero.
        normal = WorldRadius > 0f ? toPoint / WorldRadius : -ray.Direction;
        return true;
    }

    internal override bool ContainsPoint(Vector3 point) => Vector3.DistanceSquared(point, WorldCenter) <= WorldRadius * WorldRadius;
}
