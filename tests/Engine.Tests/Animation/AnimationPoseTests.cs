/*
 * Checks the values curves give and what an Animator writes from them into transforms and named
 * values. The curve tests call Evaluate directly; the others build objects in a HeadlessHost,
 * attach a controller, advance frames with Step and then read the results. Their expected numbers
 * rest on 30 frames to the second, so 15 steps bring a one-second clip to its half. Where a state
 * change is involved, the frame that makes the switch does not advance the new state.
 */
using System.Numerics;

namespace Skyfowl.Engine.Tests.Animation;

public class AnimationPoseTests
{
    [Theory]
    [InlineData(false, -1f, 0f)]    // before the first key: its value
    [InlineData(false, 0.5f, 5f)]
    [InlineData(false, 1.5f, 5f)]
    [InlineData(false, 3f, 0f)]     // after the last key: its value
    [InlineData(true, 0.25f, 0.15625f)] // two smooth keys ease in and out: 3s^2 - 2s^3
    [InlineData(true, 0.5f, 0.5f)]
    public void Curves_interpolate_between_keys_and_hold_outside_them(bool smooth, float time, float expected)
    {
        // The keys are given out of time order on purpose: the curve has to sort them. Linear at
        // 1.5 then lies halfway between 10 and 0, which is 5; smooth at 0.25 gives 0.1875 -
        // 0.03125 = 0.15625.
        var curve = smooth
            ? ChannelCurve.Smooth((1f, 1f), (0f, 0f))
            : ChannelCurve.Linear((2f, 0f), (0f, 0f), (1f, 10f));

        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Fact]
    public void A_smooth_curve_uses_its_neighbours_slope_and_two_keys_at_one_time_make_a_step()
    {
        // The middle key takes its slope from its neighbours, (2 - 0) / (2 - 0) = 1, while the end
        // keys are flat. A slope of 1 at the first key as well would make the value at 0.5 come
        // out as 0.5, not 0.375.
        var ramp = ChannelCurve.Smooth((0f, 0f), (1f, 1f), (2f, 2f));
        var step = ChannelCurve.Linear((0f, 0f), (1f, 0f), (1f, 5f), (2f, 5f));

        // Slope 1 at the middle key: h01 + h11 = 0.5 - 0.125 at s = 0.5.
        Assert.Equal(0.375f, ramp.Evaluate(0.5f), 5);
        Assert.Equal(1f, ramp.Evaluate(1f), 5);
        Assert.Equal(0f, step.Evaluate(0.999f), 5);
        // At exactly the shared time the later of the two keys wins.
        Assert.Equal(5f, step.Evaluate(1f), 5);
    }

    [Fact]
    public void Transform_channels_by_path_move_the_object_and_its_descendants_and_a_missing_path_is_warned_once_per_clip()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var archer = world.CreateObject("Archer");
        var body = world.CreateObject("Body", archer.Transform);
        var wing = world.CreateObject("Wing", body.Transform);
        // An offset on an axis the clip leaves alone, to show that animating y does not reset x.
        wing.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        var clip = new AnimationClip("Flap", 1f, ClipWrap.Loop)
            .AnimateTransform("", TransformChannel.PositionX, ChannelCurve.Linear((0f, 0f), (1f, 4f)))
            .AnimateTransform("Body", TransformChannel.ScaleY, ChannelCurve.Linear((0f, 1f), (1f, 2f)))
            .AnimateTransform("Body/Wing", TransformChannel.EulerZ, ChannelCurve.Linear((0f, 0f), (1f, 90f)))
            .AnimateTransform("Body/Wing", TransformChannel.PositionY, ChannelCurve.Constant(0.5f))
            .AnimateTransform("Body/Tail", TransformChannel.EulerZ, ChannelCurve.Constant(30f));
        archer.AddAnimator(AnimationKit.Single(clip));
        // Has a Body but neither Wing nor Tail. 'Body/Tail' is therefore missing under both
        // objects and 'Body/Wing' only under this one, yet each path may be warned about just once
        // because the clip is the same.
        var second = world.CreateObject("Second");
        world.CreateObject("Body", second.Transform);
        second.AddAnimator(AnimationKit.Single(clip));

        // Half of the clip: x reaches 2 of 4, the y scale 1.5 between 1 and 2, and the angle 45 of
        // 90.
        host.Step(15);

        Assert.Equal(2f, archer.Transform.LocalPosition.X, 4);
        Assert.Equal(new Vector3(1f, 1.5f, 1f), Round(body.Transform.LocalScale));
        Assert.Equal(new Vector3(0f, 0f, 45f), Round(wing.Transform.LocalEulerAngles));
        Assert.Equal(new Vector3(3f, 0.5f, 0f), Round(wing.Transform.LocalPosition)); // x is not animated: kept
        Assert.Single(host.LogCapture.Warnings(), w => w.Contains("'Body/Tail'", StringComparison.Ordinal));
        Assert.Single(host.LogCapture.Warnings(), w => w.Contains("'Body/Wing'", StringComparison.Ordinal));
    }

    [Fact]
    public void Named_values_read_back_by_name_and_by_id_and_an_unknown_name_reads_zero_with_one_warning()
    {
        using var host = new HeadlessHost();
        var draw = new AnimationClip("Draw", 1f, ClipWrap.HoldAtEnd).AnimateValue("BowDraw", ChannelCurve.Linear((0f, 0f), (1f, 1f)));
        var rest = new AnimationClip("Rest", 1f).AnimateValue("WingFlap", ChannelCurve.Constant(0.25f));
        var controller = new AnimatorControllerBuilder("Bow")
            .Bool("Drawing")
            .State("Rest", rest)
            .State("Draw", draw)
            .Transition("Rest", "Draw", t => t.WhenTrue("Drawing"))
            .Build();
        var animator = host.World.CreateObject("Bow").AddAnimator(controller);
        // The id is available although the starting state, Rest, does not animate this value.
        int bowDraw = animator.ValueId("BowDraw");

        // Read before the first step, when no clip has written anything yet.
        float beforeAnyFrame = animator.GetValue("BowDraw");
        host.Step();
        float flap = animator.GetValue("WingFlap");
        animator.SetBool("Drawing", true);
        // The first of these frames takes the transition and the other 15 play Draw, giving 15 /
        // 30 = 0.5.
        host.Step(16);
        float drawn = animator.GetValue(bowDraw);
        // Now 45 frames into a clip of 30: HoldAtEnd keeps 1, where a looping clip would be back
        // at 0.5.
        host.Step(30);
        float held = animator.GetValue("BowDraw");
        // Read twice so that the single warning asserted below proves the second read stays
        // silent.
        float unknown = animator.GetValue("Nope") + animator.GetValue("Nope");

        Assert.Equal(0f, beforeAnyFrame);
        Assert.Equal(0.25f, flap);
        Assert.Equal(0.5f, drawn, 4);           // entered on the 2nd frame, 15 frames since
        Assert.Equal(1f, held);
        Assert.Equal(0.25f, animator.GetValue("WingFlap")); // not animated by Draw: keeps its last value
        Assert.Equal(0f, unknown);
        Assert.Single(host.LogCapture.Warnings(), w => w.Contains("'Nope'", StringComparison.Ordinal));
    }

    /// <summary>
    /// Copies come from a template and from an object already playing; each must then run on its
    /// own.
    /// </summary>
    [Fact]
    public void An_instantiated_copy_has_its_own_state_time_parameters_and_descendants()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var template = world.CreateTemplate("Duck");
        var templateArm = world.CreateObject("Arm", template.Transform);
        var up = new AnimationClip("Up", 1f, ClipWrap.Loop)
            .AnimateTransform("Arm", TransformChannel.PositionY, ChannelCurve.Linear((0f, 0f), (1f, 1f)))
            .AnimateValue("Lift", ChannelCurve.Linear((0f, 0f), (1f, 1f)));
        var down = new AnimationClip("Down", 1f, ClipWrap.Loop).AnimateTransform("Arm", TransformChannel.PositionY, ChannelCurve.Linear((0f, 0f), (1f, -1f)));
        var controller = new AnimatorControllerBuilder("Duck")
            .Bool("Down")
            .State("Up", up)
            .State("Down", down)
            .Transition("Up", "Down", t => t.WhenTrue("Down"))
            .Build();
        template.AddAnimator(controller);

        var a = world.Instantiate(template).GetComponent<Animator>()!;
        var b = world.Instantiate(template).GetComponent<Animator>()!;
        // Set on one copy before any frame has run, so a parameter shared between copies would
        // switch the other one too.
        b.SetBool("Down", true);
        host.Step(15);
        // Copied from a moving object after 15 frames, so it takes over that object's time of 0.5.
        var c = world.Instantiate(a.GameObject).GetComponent<Animator>()!;
        // Has to be read before Play, which puts the time back to 0.
        float cStartedAt = c.NormalizedTime;
        c.Play("Up", 0f);
        // Three more frames bring the first copy to 18 / 30 = 0.6 and the restarted one to 3 / 30
        // = 0.1; a shared arm could not show both.
        host.Step(3);

        Assert.Equal(0.6f, ArmY(a), 4);          // 18 frames up
        Assert.Equal(-17f / 30f, ArmY(b), 4);    // switched on frame 1, down for 17 frames
        Assert.Equal(0.1f, ArmY(c), 4);          // a copy of a moving object, restarted: it moves its own arm only
        Assert.Equal(0.5f, cStartedAt, 4);       // it started where its original was
        // Tuples compare exactly, without a tolerance, so the values are rounded first.
        Assert.Equal((0.6f, 0.1f), (MathF.Round(a.GetValue("Lift"), 4), MathF.Round(c.GetValue("Lift"), 4)));
        Assert.Equal(("Up", "Down", "Up"), (a.CurrentStateName, b.CurrentStateName, c.CurrentStateName));
        Assert.Equal((false, true, false), (a.GetBool("Down"), b.GetBool("Down"), c.GetBool("Down")));
        // Playing the copies must leave the template's own arm where it was.
        Assert.Equal(0f, templateArm.Transform.LocalPosition.Y);
    }

    /// <summary>
    /// Searches below the animator's own transform, so each copy answers for its own arm.
    /// </summary>
    private static float ArmY(Animator animator) => animator.Transform.Find("Arm")!.LocalPosition.Y;

    /// <summary>
    /// Vector equality is exact; rounding to four decimals absorbs float error from the summed
    /// frames.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));
}
