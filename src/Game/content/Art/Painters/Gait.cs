using System.Numerics;

namespace Skyfowl.Content;

/// <summary>Walk-cycle maths shared by the walkers and the animals: where a foot is and where its knee goes.</summary>
internal static class Gait
{
    /// <summary>
    /// The foot of a leg at <paramref name="phase"/> (0..1) of its cycle, for a body facing left: the
    /// first half swings it forward (left) in an arc, the second half plants it and slides it back.
    /// </summary>
    public static Vector2 Foot(Vector2 hip, float groundY, float phase, float stride, float lift)
    {
        float a = phase * 2f * MathF.PI;
        float x = hip.X + stride * MathF.Cos(a);
        float y = groundY - lift * MathF.Max(MathF.Sin(a), 0f);
        return new Vector2(x, y);
    }

    /// <summary>The joint between two bones reaching from <paramref name="root"/> to <paramref name="end"/>, bent toward <paramref name="bendX"/> (-1 left, +1 right).</summary>
    public static Vector2 Knee(Vector2 root, Vector2 end, float upper, float lower, float bendX)
    {
        var d = end - root;
        float dist = Math.Clamp(d.Length(), 0.01f, upper + lower - 0.01f);
        var dir = Vector2.Normalize(d);
        float cos = Math.Clamp((upper * upper + dist * dist - lower * lower) / (2f * upper * dist), -1f, 1f);
        float sin = MathF.Sqrt(1f - cos * cos);
        var a = new Vector2(dir.X * cos - dir.Y * sin, dir.X * sin + dir.Y * cos) * upper;
        var b = new Vector2(dir.X * cos + dir.Y * sin, -dir.X * sin + dir.Y * cos) * upper;
        return root + (MathF.Sign(a.X - b.X) == MathF.Sign(bendX) ? a : b);
    }

    /// <summary>Body rise and fall: highest as the legs pass each other, twice per cycle.</summary>
    public static float Bob(float phase, float amount) => amount * MathF.Cos(phase * 4f * MathF.PI) * 0.5f;
}
