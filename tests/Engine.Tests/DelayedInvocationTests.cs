/*
 * Checks methods called by name after a delay: order, cancelling, the frame they run in, and what
 * pausing, deactivation, destruction and exceptions do to them. Tests schedule calls on Recorder
 * components, step the host at 1/30 s a frame and look for entries such as "A.Ping" in the journal
 * they share through TestWorld. Several clear the journal first, so that only what happens
 * afterwards is judged.
 */
using Skyfowl.Engine.Tests.Support;

namespace Skyfowl.Engine.Tests;

public class DelayedInvocationTests
{
    [Fact]
    public void One_cancel_cancels_every_pending_call_of_that_name_and_no_other()
    {
        using var t = new TestWorld();
        var a = t.Add("A");
        a.Invoke(nameof(Recorder.Ping), 0.1f);
        a.Invoke(nameof(Recorder.Ping), 0.2f);
        a.Invoke(nameof(Recorder.Ping), 0.3f);
        a.Invoke(nameof(Recorder.Pong), 0.2f);
        Assert.True(a.IsInvoking(nameof(Recorder.Ping)));

        a.CancelInvoke(nameof(Recorder.Ping));
        t.Journal.Clear();
        t.Host.StepSeconds(1);

        Assert.False(a.IsInvoking(nameof(Recorder.Ping)));
        Assert.False(a.IsInvoking());
        // The prefix "A.P" lets both Ping and Pong through, so a Ping that escaped the cancel
        // would show up here.
        Assert.Equal(new[] { "A.Pong" }, t.Journal.Where(e => e.StartsWith("A.P", StringComparison.Ordinal)));
    }

    [Fact]
    public void Calls_run_in_due_order_and_several_of_one_name_all_run()
    {
        using var t = new TestWorld();
        var a = t.Add("A");
        // Pong is scheduled first but due last, so running calls in the order they were scheduled
        // would fail the test.
        a.Invoke(nameof(Recorder.Pong), 0.3f);
        a.Invoke(nameof(Recorder.Ping), 0.1f);
        a.Invoke(nameof(Recorder.Ping), 0.2f);
        t.Journal.Clear();

        t.Host.StepSeconds(1);

        Assert.Equal(new[] { "A.Ping", "A.Ping", "A.Pong" }, t.Journal.Where(e => e.StartsWith("A.P", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(0.5f, 15)]
    [InlineData(1f, 30)]
    [InlineData(0.01f, 1)]
    public void A_delay_runs_on_the_first_frame_whose_game_time_reaches_it(float delay, int expectedFrame)
    {
        using var t = new TestWorld();
        var a = t.Add("A");
        int ranAt = -1;
        // The hook finds the Ping entry one frame after it was written, hence FrameCount - 1. For
        // a delay of 0.5 s, Ping runs in frame 15 and the hook sees it in frame 16.
        a.OnFrameAction = self =>
        {
            if (ranAt < 0 && self.Journal.Contains("A.Ping")) ranAt = self.Time.FrameCount - 1;
        };
        a.Invoke(nameof(Recorder.Ping), delay);

        // The extra frames give the hook a chance to see the entry; stopping at expectedFrame
        // would leave ranAt at -1.
        t.Host.Step(expectedFrame + 2);

        Assert.Equal(expectedFrame, ranAt);
    }

    [Fact]
    public void Time_scale_zero_holds_delayed_calls_and_second_waits_but_not_frame_waits()
    {
        using var t = new TestWorld();
        var a = t.Add("A");
        t.Host.Step();
        t.World.Time.TimeScale = 0f;
        a.Invoke(nameof(Recorder.Ping), 0.1f);
        a.StartRoutine(a.AfterSeconds(0.1f));
        a.StartRoutine(a.TickEveryFrame());
        t.Journal.Clear();

        // 30 frames are a full second of real time, ten times the delay, yet neither the call nor
        // the seconds wait may finish. The frame wait still ticks once per frame.
        t.Host.Step(30);
        var whilePaused = t.Journal.Where(e => e is "A.Ping" or "A.Waited").ToList();
        int ticksWhilePaused = t.Journal.Count(e => e == "A.Tick");
        t.World.Time.TimeScale = 1f;
        // Four frames are 0.133 s of game time, enough to pass the 0.1 s that both waits still
        // need.
        t.Host.Step(4);

        Assert.Empty(whilePaused);
        Assert.Equal(30, ticksWhilePaused);
        Assert.Contains("A.Ping", t.Journal);
        Assert.Contains("A.Waited", t.Journal);
    }

    [Fact]
    public void An_unknown_name_is_logged_not_thrown_and_a_destroyed_target_drops_its_calls()
    {
        using var t = new TestWorld();
        t.Host.ExpectError("'NoSuchMethod'");
        var a = t.Add("A");

        a.Invoke("NoSuchMethod", 0f);
        a.Invoke(nameof(Recorder.Ping), 0.1f);
        // Destroyed before the call is due; the ten frames that follow run well past its 0.1 s.
        t.World.Destroy(a.GameObject);
        t.Host.Step(10);

        var error = Assert.Single(t.Host.LogCapture.Errors);
        Assert.Contains("NoSuchMethod", error.Message);
        Assert.DoesNotContain("A.Ping", t.Journal);
        // The call must be removed from the queue, not merely skipped when its time comes.
        Assert.Equal(0, t.World.Invocations.PendingCount);
    }

    [Fact]
    public void Calls_keep_running_while_the_object_is_inactive()
    {
        using var t = new TestWorld();
        var a = t.Add("A");
        a.Invoke(nameof(Recorder.Ping), 0.1f);
        a.GameObject.SetActive(false);

        t.Host.Step(5);

        Assert.Contains("A.Ping", t.Journal);
    }

    [Fact]
    public void A_throwing_call_is_logged_and_later_calls_still_run()
    {
        using var t = new TestWorld();
        t.Host.ExpectError("Thrower.Explode");
        var thrower = t.World.CreateObject("T").AddComponent<Thrower>();
        var a = t.Add("A");
        // Both calls are due in the same frame and the throwing one is queued first, so Ping runs
        // only if the exception is caught for each call separately.
        thrower.Invoke(nameof(Thrower.Explode), 0f);
        a.Invoke(nameof(Recorder.Ping), 0f);

        t.Host.Step();

        Assert.Contains("A.Ping", t.Journal);
        Assert.Contains(t.Host.LogCapture.Errors, e => e.Message.Contains("Explode", StringComparison.Ordinal));
    }

    private sealed class Thrower : Behaviour
    {
        public void Explode() => throw new InvalidOperationException("boom");
    }
}
