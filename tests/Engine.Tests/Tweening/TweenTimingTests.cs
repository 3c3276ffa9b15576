/*
 * Fixes when tweens begin, advance, stop and complete, counted in frames. The host advances 1/30
 * second per step, so a tween of one second takes 30 steps, and some tests look one frame before
 * the expected end as well as after it. State is read into locals between steps, because later
 * steps overwrite it. Completions are counted by a lambda or journaled with their frame number by
 * a TweenProbe.
 */
using System.Numerics;

namespace Skyfowl.Engine.Tests.Tweening;

public class TweenTimingTests
{
    private static readonly Vector3 Far = new(10f, 0f, 0f);

    [Fact]
    public void Delay_then_duration_land_on_their_frames_and_the_start_is_read_when_the_tween_begins()
    {
        using var host = new HeadlessHost();
        var obj = host.World.CreateObject("Arrow");
        var probe = obj.AddComponent<TweenProbe>();
        // The delay ends in frame 15; the jump to x = 4 after frame 10 falls inside it and so
        // becomes the start. At frame 30 the tween is half done: (4 + 10) / 2 = 7. At frame 44 it
        // still runs, and 15 + 30 = 45 completes it; the steps left over would expose a second
        // completion.
        var handle = obj.MoveTo(Far, 1f, new TweenOptions { Delay = 0.5f, Ease = Ease.Linear, StartMethod = "Began", CompleteMethod = "Done" });

        host.Step(10);
        obj.Transform.Position = new Vector3(4f, 0f, 0f);
        host.Step(5);
        var atBegin = obj.Transform.Position;
        host.Step(15);
        float halfway = obj.Transform.Position.X;
        host.Step(14);
        bool runningBeforeEnd = host.World.IsTweenRunning(handle);
        host.Step(31);

        Assert.Equal(new[] { "15:Began", "45:Done" }, probe.Journal);
        Assert.Equal(new Vector3(4f, 0f, 0f), atBegin);
        Assert.Equal(7f, halfway, 4);
        Assert.True(runningBeforeEnd);
        Assert.Equal(Far, obj.Transform.Position);
        Assert.False(host.World.IsTweenRunning(handle));
        Assert.Empty(host.LogCapture.Errors);
    }

    [Theory]
    [InlineData(0f, true, 10f, 1)]
    [InlineData(0f, false, 0f, 0)]
    [InlineData(0.5f, false, 5f, 0)]
    [InlineData(0.5f, true, 10f, 1)]
    public void A_scaled_tween_follows_the_time_scale_and_an_independent_one_real_time(float timeScale, bool ignoreTimeScale, float expectedX, int expectedCompletions)
    {
        using var host = new HeadlessHost();
        var obj = host.World.CreateObject("Menu");
        int completions = 0;
        host.World.Time.TimeScale = timeScale;

        obj.MoveTo(Far, 1f, new TweenOptions { Ease = Ease.Linear, IgnoreTimeScale = ignoreTimeScale, CompleteAction = () => completions++ });
        // Thirty frames are one real second. At scale 0.5 the scaled tween has had half a second
        // and stands at 5, at 0 it has not moved, and the independent one is done in both cases.
        host.Step(30);

        Assert.Equal(expectedX, obj.Transform.Position.X, 4);
        Assert.Equal(expectedCompletions, completions);
    }

    [Theory]
    [InlineData("handle")]
    [InlineData("all")]
    [InlineData("kind")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void A_stopped_tween_never_completes_and_stays_where_it_stopped(string how)
    {
        using var host = new HeadlessHost();
        var obj = host.World.CreateObject("Target");
        var probe = obj.AddComponent<TweenProbe>();
        var handle = obj.MoveTo(Far, 1f, new TweenOptions { Ease = Ease.Linear, CompleteMethod = "Done" });
        host.Step(10);

        switch (how)
        {
            case "handle": host.World.StopTween(handle); break;
            case "all": obj.StopTweens(); break;
            case "kind": obj.StopTweens(TweenKind.Move); break;
            case "deactivate": obj.SetActive(false); break;
            case "destroy": host.World.Destroy(obj); break;
        }

        // Ten frames bring x to about 3.3, within the 1 to 9 asserted below, which shows that the
        // tween had started and was not finished.
        host.Step(1);
        float afterStop = obj.Transform.Position.X;
        // Switching the object back on must not resume the tween; the 40 frames that follow would
        // be enough to finish it.
        if (how == "deactivate") obj.SetActive(true);
        host.Step(40);

        Assert.Empty(probe.Journal);
        Assert.Equal(afterStop, obj.Transform.Position.X);
        Assert.InRange(afterStop, 1f, 9f);
        Assert.False(obj.IsTweening());
        Assert.False(host.World.IsTweenRunning(handle));
        Assert.Empty(host.LogCapture.Errors);
    }

    [Fact]
    public void Stopping_one_kind_leaves_the_other_kinds_running()
    {
        using var host = new HeadlessHost();
        var obj = host.World.CreateObject("Target");
        int moves = 0, scales = 0;
        obj.MoveTo(Far, 1f, new TweenOptions { CompleteAction = () => moves++ });
        obj.ScaleTo(new Vector3(2f), 1f, new TweenOptions { CompleteAction = () => scales++ });
        host.Step(5);

        obj.StopTweens(TweenKind.Move);
        // Asked before another step, so the stop has to show in IsTweening at once.
        bool moving = obj.IsTweening(TweenKind.Move), scaling = obj.IsTweening(TweenKind.Scale);
        host.Step(30);

        Assert.False(moving);
        Assert.True(scaling);
        Assert.Equal(0, moves);
        Assert.Equal(1, scales);
        Assert.Equal(new Vector3(2f), obj.Transform.LocalScale);
    }

    [Fact]
    public void A_stale_handle_does_not_touch_the_pooled_tween_that_runs_again()
    {
        using var host = new HeadlessHost();
        var obj = host.World.CreateObject("Target");
        var tweens = host.World.GetOrAddSystem<TweenSystem>();
        int completions = 0;
        var first = obj.MoveTo(Far, 1f);
        host.Step(1);
        tweens.Stop(first);
        host.Step(1);

        var second = obj.MoveTo(-Far, 1f, new TweenOptions { CompleteAction = () => completions++ });
        // Both handles carry the same id, and only the generation tells them apart. If it were
        // ignored, this call would stop the second tween and completions would stay 0.
        tweens.Stop(first);
        bool firstRunning = tweens.IsRunning(first), secondRunning = tweens.IsRunning(second);
        host.Step(30);

        Assert.Equal(first.Id, second.Id);
        Assert.NotEqual(first.Generation, second.Generation);
        Assert.False(firstRunning);
        Assert.True(secondRunning);
        Assert.Equal(1, completions);
        Assert.Equal(-Far, obj.Transform.Position);
        Assert.Equal(0, tweens.RunningCount);
    }

    [Fact]
    public void A_completion_callback_that_stops_all_and_starts_again_completes_once_per_run()
    {
        using var host = new HeadlessHost();
        var obj = host.World.CreateObject("Bird");
        var bouncer = obj.AddComponent<Bouncer>();

        bouncer.Go();
        // Completions at 30, 60 and 90 leave the fourth run five frames in, hence the one running
        // tween.
        host.Step(95);

        Assert.Equal(new[] { "30:Done", "60:Done", "90:Done" }, bouncer.Journal);
        Assert.Equal(1, host.World.GetOrAddSystem<TweenSystem>().RunningCount);
    }

    [Fact]
    public void Two_tweens_of_one_kind_both_run_and_the_later_wins_while_it_runs()
    {
        using var host = new HeadlessHost();
        var obj = host.World.CreateObject("Target");

        obj.ScaleTo(new Vector3(2f), 1f, new TweenOptions { Ease = Ease.Linear });
        obj.ScaleTo(new Vector3(3f), 0.5f, new TweenOptions { Ease = Ease.Linear });
        // At frame 15 the first tween alone would give 1.5, but the later one decides with 3.
        // After its end the first goes on to 2, so starting a tween does not cancel an older one
        // of its kind.
        host.Step(15);
        var whileLaterRuns = obj.Transform.LocalScale;
        host.Step(15);

        Assert.Equal(new Vector3(3f), whileLaterRuns);
        Assert.Equal(new Vector3(2f), obj.Transform.LocalScale);
    }

    [Fact]
    public void A_tween_started_in_a_frame_counts_from_that_moment()
    {
        using var host = new HeadlessHost();
        var obj = host.World.CreateObject("Target");
        var starter = obj.AddComponent<StartsOnFrame>(s => s.StartOnFrame = 3);

        host.Step(3);
        // The frame that starts the tween adds no progress. Its 30 frames are 4 to 33, so it still
        // runs at frame 32.
        float inStartFrame = obj.Transform.Position.X;
        host.Step(29);
        bool runningBeforeEnd = obj.IsTweening();
        host.Step(1);

        Assert.Equal(0f, inStartFrame);
        Assert.True(runningBeforeEnd);
        Assert.Equal(new[] { "33:Done" }, starter.Journal);
        Assert.Equal(Far, obj.Transform.Position);
    }

    private sealed class Bouncer : TweenProbe
    {
        private bool outward;

        /// <summary>
        /// After the first call this runs inside the completion callback of the previous tween. The
        /// stop has to come before MoveTo, or it would end the new run too.
        /// </summary>
        public void Go()
        {
            GameObject.StopTweens();
            outward = !outward;
            GameObject.MoveTo(outward ? Far : Vector3.Zero, 1f, new TweenOptions { CompleteMethod = nameof(Bounce) });
        }

        /// <summary>
        /// Calls Done itself for the journal entry, because the tween names only this method as its
        /// completion.
        /// </summary>
        private void Bounce()
        {
            Done();
            Go();
        }
    }

    private sealed class StartsOnFrame : TweenProbe
    {
        public int StartOnFrame;

        protected internal override void OnFrame()
        {
            // Testing for equality keeps this to one start; a later frame would otherwise begin
            // another move.
            if (Time.FrameCount == StartOnFrame) GameObject.MoveTo(Far, 1f, new TweenOptions { Ease = Ease.Linear, CompleteMethod = "Done" });
        }
    }
}
