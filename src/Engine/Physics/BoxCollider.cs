using System.Numerics;

namespace Skyfowl.Engine;

/// <summary>
/// A box of <see cref="Size"/> around <see cref="Center"/>, both in local units and scaled by the
/// transform's lossy scale. A turned box is treated as the upright box around it.
/// </summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center;

    public Vector3 Size = Vector3.One;

    internal override void RefreshWorldShape()
    {
        var t = Transform;
        var center = t.TransformPoint(Center);
        var half = Vector3.Abs(Size * t.LossyScale) * 0.5f;
        var rotation = t.Rotation;
        if (!rotation.IsIdentity)
        {
            // Each world extent sums the turned local extents projected on that axis.
            var m = Matrix4x4.CreateFromQuaternion(rotation);
            half = new Vector3(
                MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
                MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
                MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        }

        WorldBounds = new Bounds(center, half);
    }

    internal override bool IntersectRay(Ray ray, out float distance, out Vector3 normal)
    {
        normal = default;
        if (!WorldBounds.IntersectRay(ray, out distance)) return false;
        if (distance <= 0f)
        {
            normal = -ray.Direction;
            return true;
        }

        // The entry face belongs to the axis whose slab the ray entered last.
        var point = ray.GetPoint(distance);
        var min = WorldBounds.Min;
        var max = WorldBounds.Max;
        float best = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float dir = Component(ray.Direction, axis);
            if (MathF.Abs(dir) < 1e-12f) continue;
            float face = dir > 0f ? Component(min, axis) : Component(max, axis);
            float gap = MathF.Abs(Component(point, axis) - face);
            if (gap < best)
            {
                best = gap;
                normal = Axis(axis) * (dir > 0f ? -1f : 1f);
            }
        }

        return true;
    }

    internal override bool ContainsPoint(Vector3 point) => WorldBounds.Contains(point);

    internal static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    internal static Vector3 Axis(int axis) => axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
}
