using System.Numerics;

namespace Skyfowl.Engine;

/// <summary>
/// Euler angles in degrees, applied z first, then x, then y (about the fixed axes). A planar game rotates
/// about z; a turn about y mirrors a side-on figure.
/// </summary>
public static class Rotation
{
    private const float DegToRad = MathF.PI / 180f;
    private const float RadToDeg = 180f / MathF.PI;

    public static Quaternion Euler(float x, float y, float z)
        => Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * DegToRad)
           * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * DegToRad)
           * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * DegToRad);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>The angles of a rotation, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float m12 = 2f * (q.Y * q.Z - q.W * q.X);
        float sinX = Math.Clamp(-m12, -1f, 1f);
        float x = MathF.Asin(sinX);
        float y, z;
        if (MathF.Abs(sinX) < 0.99999f)
        {
            float m02 = 2f * (q.X * q.Z + q.W * q.Y);
            float m22 = 1f - 2f * (q.X * q.X + q.Y * q.Y);
            float m10 = 2f * (q.X * q.Y + q.W * q.Z);
            float m11 = 1f - 2f * (q.X * q.X + q.Z * q.Z);
            y = MathF.Atan2(m02, m22);
            z = MathF.Atan2(m10, m11);
        }
        else
        {
            // Gimbal lock: fold the roll into the yaw.
            float m20 = 2f * (q.X * q.Z - q.W * q.Y);
            float m00 = 1f - 2f * (q.Y * q.Y + q.Z * q.Z);
            y = MathF.Atan2(-m20, m00);
            z = 0f;
        }

        return new Vector3(NormalizeDegrees(x * RadToDeg), NormalizeDegrees(y * RadToDeg), NormalizeDegrees(z * RadToDeg));
    }

    /// <summary>An angle in [0, 360).</summary>
    public static float NormalizeDegrees(float degrees)
    {
        float d = degrees % 360f;
        if (d < 0f) d += 360f;
        // -0.00001 % 360 + 360 rounds to 360 in float.
        return d >= 360f ? 0f : d;
    }

    public static Vector3 NormalizeDegrees(Vector3 degrees)
        => new(NormalizeDegrees(degrees.X), NormalizeDegrees(degrees.Y), NormalizeDegrees(degrees.Z));

    /// <summary>A rotation whose forward (z) axis points along <paramref name="forward"/>, keeping <paramref name="up"/> as upright as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }

        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Forward parallel to up: any perpendicular right axis will do.
            r = Vector3.Cross(MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY, f);
        }

        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Columns are the rotated x, y and z axes; System.Numerics matrices hold them as rows.
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);
}
