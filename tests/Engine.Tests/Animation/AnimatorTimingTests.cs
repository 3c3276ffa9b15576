namespace Skyfowl.Engine.Tests.Animation;

public class AnimatorTimingTests
{
    [Theory]
    [InlineData(1f, true, 0.5f, 14, 0)]    // not reached yet
    [InlineData(1f, true, 0.5f, 15, 1)]    // the frame lands exactly on it
    [InlineData(1f, true, 0.5f, 45, 2)]    // again on the second pass
    [InlineData(0.1f, true, 0.5f, 2, 1)]   // a frame is a third of the clip: skipped across, still fired
    [InlineData(0.1f, true, 0.5f, 30, 10)] // once per pass
    [InlineData(0.02f, true, 0.5f, 3, 5)]  // a frame spans more than one pass: one per pass crossed
    [InlineData(1f, false, 0.5f, 60, 1)]   // a clip that does not loop fires once
    [InlineData(1f, true, 0f, 1, 1)]       // the start counts on entering
    [InlineData(1f, true, 0f, 31, 2)]      // and at the start of each later pass
    [InlineData(1f, true, 1f, 1, 0)]       // the end of a pass is not the start of the first
    [InlineData(1f, true, 1f, 30, 1)]
    [InlineData(1f, false, 1f, 29, 0)]
    [InlineData(1f, false, 1f, 30, 1)]     // the very end of a clip that does not loop
    public void An_event_fires_once_per_pass_through_its_time(float length, bool loop, float at, int frames, int expected)
    {
        using var host = new HeadlessHost();
        var obj = host.World.CreateObject("Bird");
        var listener = obj.Listen();
        var clip = AnimationKit.Slide("Flap", length, loop ? ClipWrap.Loop : ClipWrap.Once).AddEvent(at, "Mark");
        obj.AddAnimator(AnimationKit.Single(clip));

        host.Step(frames);

        Assert.Equal(expected, listener.Heard.Count("Mark"));
    }

    [Fact]
    public void Events_carry_their_argument_and_those_of_a_state_left_early_never_fire()
    {
        using var host = new HeadlessHost();
        var obj = host.World.CreateObject("Archer");
        var listener = obj.Listen();
        var draw = new AnimationClip("Draw", 1f)
            .AddEvent(0.2f, "Power", 0.5f)
            .AddEvent(0.2f, "Hit", 3)
            .AddEvent(0.2f, "Note", "twang")
            .AddEvent(0.8f, "Mark");
        var loose = new AnimationClip("Loose", 1f).AddEvent(0f, "Enter");
        var controller = new AnimatorControllerBuilder("Bow")
            .State("Draw", draw)
            .State("Loose", loose)
            .Transition("Draw", "Loose", t => t.AtExitTime(0.5f))
            .Build();
        obj.AddAnimator(controller);

        host.Step(60);

        // Loose is entered on frame 15; its start event fires as its time first moves, on frame 16.
        Assert.Equal(new[] { "Power:0.5", "Hit:3", "Note:twang", "Enter@16" }, listener.Heard);
    }

    [Theory]
    [InlineData(1f, 1f, false, 0.5f, 15)]
    [InlineData(1f, 2f, false, 0.5f, 8)]   // twice the speed: 7.5 frames, so the 8th
    [InlineData(0.5f, 1f, false, 1f, 15)]
    [InlineData(2f, 1f, false, 0.25f, 15)]
    [InlineData(1f, 1f, true, 1.5f, 45)]   // exit times count loops
    [InlineData(1f, 1f, false, 0f, 1)]     // at once, on the first frame
    public void An_exit_time_transition_fires_on_the_frame_the_time_is_reached(float length, float speed, bool loop, float exitTime, int frame)
    {
        using var host = new HeadlessHost();
        var controller = new AnimatorControllerBuilder("Timed")
            .State("A", length, speed, loop)
            .State("B", 1f)
            .Transition("A", "B", t => t.AtExitTime(exitTime))
            .Build();
        var animator = host.World.CreateObject("Timer").AddAnimator(controller);

        host.Step(frame - 1);
        string before = animator.CurrentStateName!;
        host.Step();

        Assert.Equal("A", before);
        Assert.Equal("B", animator.CurrentStateName);
        Assert.Equal(0f, animator.NormalizedTime);
    }

    [Fact]
    public void Playing_the_running_state_runs_on_while_an_explicit_time_or_playback_time_restarts_it()
    {
        using var host = new HeadlessHost();
        var controller = new AnimatorControllerBuilder("Button")
            .State("Idle", 1f, loop: true)
            .State("Press", 1f, loop: true)
            .Build();
        var animator = host.World.CreateObject("Button").AddAnimator(controller);
        var seen = new List<float>();

        animator.Play("Press");
        host.Step(10);
        animator.Play("Press");
        host.Step(5);
        seen.Add(animator.NormalizedTime);      // 15 frames, not restarted
        animator.Play("Press", 0f);
        seen.Add(animator.NormalizedTime);      // restarted at once
        host.Step(3);
        seen.Add(animator.NormalizedTime);
        animator.Play("Press", 0.5f);
        seen.Add(animator.NormalizedTime);
        animator.PlaybackTime = 0f;
        seen.Add(animator.NormalizedTime);
        host.Step(45);
        seen.Add(animator.NormalizedTime);      // counts loops: half-way through the second pass
        animator.Play("Idle");
        seen.Add(animator.NormalizedTime);

        Assert.Equal(new[] { 0.5f, 0f, 0.1f, 0.5f, 0f, 1.5f, 0f }, seen.Select(v => MathF.Round(v, 4)));
        Assert.True(animator.IsInState("Idle"));
        Assert.False(animator.IsInState("Press"));
    }

    [Fact]
    public void A_disabled_animator_and_a_stopped_clock_freeze_the_pose_and_fire_nothing()
    {
        using var host = new HeadlessHost();
        var obj = host.World.CreateObject("Bird");
        var listener = obj.Listen();
        var animator = obj.AddAnimator(AnimationKit.Single(AnimationKit.Slide("Glide", 1f).AddEvent(0.5f, "Mark")));
        var xs = new List<float>();

        host.Step(6);
        xs.Add(obj.Transform.LocalPosition.X);
        animator.Enabled = false;
        host.Step(15);
        xs.Add(obj.Transform.LocalPosition.X);
        float frozenTime = animator.NormalizedTime;
        animator.Enabled = true;
        host.World.Time.TimeScale = 0f;
        host.Step(15);
        xs.Add(obj.Transform.LocalPosition.X);
        host.World.Time.TimeScale = 1f;
        host.Step(9);
        xs.Add(obj.Transform.LocalPosition.X);

        Assert.Equal(new[] { 2f, 2f, 2f, 5f }, xs.Select(v => MathF.Round(v, 4)));
        Assert.Equal(0.2f, frozenTime, 4);
        Assert.Equal(new[] { "Mark@45" }, listener.Heard);
    }

    [Fact]
    public void An_animator_on_unscaled_time_runs_while_the_game_is_paused()
    {
        using var host = new HeadlessHost();
        var obj = host.World.CreateObject("PauseMenu");
        var animator = obj.AddAnimator(AnimationKit.Single(AnimationKit.Slide("Pulse", 1f)));
        animator.UnscaledTime = true;
        host.World.Time.TimeScale = 0f;

        host.Step(15);

        Assert.Equal(5f, obj.Transform.LocalPosition.X, 4);
    }
}
