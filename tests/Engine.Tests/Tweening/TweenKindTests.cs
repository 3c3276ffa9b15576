/*
 * Covers what the kinds of tween write or report: positions in world or local space, a punched
 * scale, Euler angles and bare values. The tests start tweens on an object in a HeadlessHost, step
 * frames of 1/30 second and compare the object or the collected callback values. Linear easing is
 * set where a value partway is compared, so that it can be worked out by hand.
 */
using System.Numerics;

namespace Skyfowl.Engine.Tests.Tweening;

public class TweenKindTests
{
    [Theory]
    [InlineData(false, 10f)]   // world space: the path ignores the parent moving
    [InlineData(true, 220f)]   // local space: rides along with the parent (at 200, scale 2)
    public void A_move_in_local_or_world_space_under_a_moving_parent(bool local, float expectedWorldX)
    {
        using var host = new HeadlessHost();
        var parent = host.World.CreateObject("Parent");
        parent.Transform.Position = new Vector3(100f, 0f, 0f);
        parent.Transform.LocalScale = new Vector3(2f);
        var child = host.World.CreateObject("Child", parent.Transform);

        child.MoveTo(new Vector3(10f, 0f, 0f), 1f, new TweenOptions { Local = local });
        host.Step(15);
        // The parent jumps at the halfway frame. In local space the child ends at 200 + 2 * 10 =
        // 220; in world space it must end at local x = (10 - 200) / 2 = -95 to stand at 10.
        parent.Transform.Position = new Vector3(200f, 0f, 0f);
        host.Step(15);

        Assert.Equal(expectedWorldX, child.Transform.Position.X, 3);
        Assert.Equal(0f, child.Transform.Position.Y, 3);
        if (local) Assert.Equal(new Vector3(10f, 0f, 0f), child.Transform.LocalPosition);
    }

    [Fact]
    public void A_punch_wobbles_around_the_start_scale_and_lands_exactly_on_it()
    {
        using var host = new HeadlessHost();
        var obj = host.World.CreateObject("Button");
        var start = new Vector3(1.5f, 1.5f, 1f);
        obj.Transform.LocalScale = start;
        var seen = new List<Vector3>();

        obj.PunchScale(new Vector3(1f, 1f, 0f), 1f, new TweenOptions { UpdateVector = seen.Add });
        host.Step(30);

        // Around a start of 1.5, the highest sample must lie from 2.1 to 2.5 and the lowest from
        // 0.7 to 1.2. The callback gets the scale itself, not the offset, so its last value equals
        // the start.
        float highest = seen.Max(s => s.X), lowest = seen.Min(s => s.X);
        Assert.InRange(highest, start.X + 0.6f, start.X + 1f);
        Assert.InRange(lowest, start.X - 0.8f, start.X - 0.3f);
        Assert.All(seen, s => Assert.Equal(1f, s.Z));
        Assert.Equal(start, seen[^1]);
        Assert.Equal(start, obj.Transform.LocalScale);
    }

    [Theory]
    [InlineData(350f, 10f, true, 0f, 180f)]   // angles are interpolated as numbers, not the short way round
    [InlineData(0f, 90f, true, 0f, 45f)]
    [InlineData(0f, 90f, false, 30f, 45f)]    // world angles under a parent turned 30 degrees
    public void A_rotation_interpolates_the_euler_angles_and_ends_on_the_target(float startZ, float targetZ, bool local, float parentZ, float expectedHalfwayZ)
    {
        using var host = new HeadlessHost();
        var parent = host.World.CreateObject("Parent");
        parent.Transform.LocalEulerAngles = new Vector3(0f, 0f, parentZ);
        var obj = host.World.CreateObject("Bow", parent.Transform);
        if (local) obj.Transform.LocalEulerAngles = new Vector3(0f, 0f, startZ);
        else obj.Transform.EulerAngles = new Vector3(0f, 0f, startZ);
        // Reads in the space the tween works in. From 350 to 10, halfway is (350 + 10) / 2 = 180,
        // where the short way round would pass through 0.
        float Z() => local ? obj.Transform.LocalEulerAngles.Z : obj.Transform.EulerAngles.Z;

        obj.RotateTo(new Vector3(0f, 0f, targetZ), 1f, new TweenOptions { Ease = Ease.Linear, Local = local });
        host.Step(15);
        float halfway = Z();
        host.Step(15);

        Assert.Equal(expectedHalfwayZ, halfway, 2);
        Assert.Equal(targetZ, Z(), 2);
    }

    [Fact]
    public void Value_tweens_report_floats_rounded_ints_and_colours_and_change_nothing()
    {
        using var host = new HeadlessHost();
        var obj = host.World.CreateObject("Hud");
        var probe = obj.AddComponent<TweenProbe>();
        var floats = new List<float>();
        const float frames3 = 3f / 30f, frames2 = 2f / 30f;

        obj.TweenValue(0f, 1f, frames3, new TweenOptions { Ease = Ease.Linear, UpdateFloat = floats.Add });
        obj.TweenValue(0, -10, frames3, new TweenOptions { Ease = Ease.Linear, UpdateMethod = "Counted" });
        obj.TweenValue(Color.Black, Color.White.WithAlpha(0f), frames2, new TweenOptions { Ease = Ease.Linear, UpdateMethod = "Tinted" });
        // The colour tween ends after two frames and the others after three; the spare frames must
        // report nothing. Within a frame the int tween, started before the colour one, reports
        // first.
        host.Step(6);

        Assert.Equal(new[] { 1f / 3f, 2f / 3f, 1f }, floats, new ToleranceComparer(1e-4f));
        Assert.Equal(1f, floats[^1]);
        Assert.Equal(
            // Rounded, not truncated: -3.33 and -6.67 report -3 and -7.
            new[] { "1:Counted(-3)", "1:Tinted(0.5,0.5)", "2:Counted(-7)", "2:Tinted(1,0)", "3:Counted(-10)" },
            probe.Journal);
        Assert.Equal(Vector3.Zero, obj.Transform.Position);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
    }

    private sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
