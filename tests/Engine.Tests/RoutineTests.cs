/*
 * Pins down when coroutines run relative to frames and what ends them. The tests start iterators
 * on a Recorder in a TestWorld, step the host and read the shared journal, where the routines
 * leave their traces. A routine runs up to its first wait inside StartRoutine and goes on during
 * later frames. It ends by finishing, by being stopped, by the destruction of its owner or by
 * throwing, and the handle's IsRunning and the world's RunningCount must then show it.
 */
using System.Collections;
using Skyfowl.Engine.Tests.Support;

namespace Skyfowl.Engine.Tests;

public class RoutineTests
{
    [Fact]
    public void A_routine_runs_to_its_first_wait_at_once_then_once_per_frame_with_nested_routines_inline()
    {
        using var t = new TestWorld();
        var a = t.Add("A");
        // Frame 1 gets the object's start-up entries out of the way, so the frames under test
        // begin at #2.
        t.Host.Step();
        t.Journal.Clear();

        a.StartRoutine(Outer(a));
        t.Journal.Add("started");
        t.Step(3);

        // Inner's first wait is reached within StartRoutine, so frame 2 writes inner-1. In frame 3
        // Inner ends and Outer resumes at once, without losing a frame.
        Assert.Equal("outer-1 started #2 inner-1 #3 inner-2 outer-2 #4", string.Join(" ", t.Journal.Where(e => !e.StartsWith("A.", StringComparison.Ordinal))));
    }

    [Fact]
    public void Waiting_for_seconds_counts_game_time_and_stopping_by_handle_ends_only_that_routine()
    {
        using var t = new TestWorld();
        var a = t.Add("A");
        var waiting = a.StartRoutine(a.AfterSeconds(0.5f));
        var ticking = a.StartRoutine(a.TickEveryFrame());

        // The half second must not be over after 14 frames but must be after 16, which brackets
        // the wake-up.
        t.Host.Step(14);
        bool earlyWake = t.Journal.Contains("A.Waited");
        a.StopRoutine(ticking);
        int ticks = t.Journal.Count(e => e == "A.Tick");
        t.Host.Step(2);

        Assert.False(earlyWake);
        Assert.Contains("A.Waited", t.Journal);
        Assert.False(waiting.IsRunning);
        Assert.Equal(ticks, t.Journal.Count(e => e == "A.Tick"));
        Assert.Equal(0, t.World.Routines.RunningCount);
    }

    [Fact]
    public void StopAllRoutines_and_destruction_end_routines_and_inactive_objects_cannot_start_them()
    {
        using var t = new TestWorld();
        var a = t.Add("A");
        var b = t.Add("B");
        a.StartRoutine(a.TickEveryFrame());
        b.StartRoutine(b.TickEveryFrame());

        a.StopAllRoutines();
        t.World.Destroy(b.GameObject);
        t.Host.Step(3);
        var c = t.Add("C");
        c.GameObject.SetActive(false);
        // Starting on an inactive object still returns a handle, but one that isn't running, and
        // adds no tick.
        var refused = c.StartRoutine(c.TickEveryFrame());

        // A ticked once when started; B also ticked in frame 1, before its destruction took effect.
        Assert.Equal(new[] { "A.Tick", "B.Tick", "B.Tick" }, t.Journal.Where(e => e.EndsWith(".Tick", StringComparison.Ordinal)));
        Assert.False(refused.IsRunning);
        Assert.Equal(0, t.World.Routines.RunningCount);
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_stopped()
    {
        using var t = new TestWorld();
        t.Host.ExpectError("routine failed");
        var a = t.Add("A");

        var routine = a.StartRoutine(Throws());
        // The first frame resumes the routine into its exception. The second shows that it isn't
        // resumed again, as there is still a single error.
        t.Host.Step(2);

        Assert.False(routine.IsRunning);
        Assert.Single(t.Host.LogCapture.Errors);
    }

    private static IEnumerator Outer(Recorder r)
    {
        r.Journal.Add("outer-1");
        yield return Inner(r);
        r.Journal.Add("outer-2");
    }

    private static IEnumerator Inner(Recorder r)
    {
        yield return null;
        r.Journal.Add("inner-1");
        yield return null;
        r.Journal.Add("inner-2");
    }

    private static IEnumerator Throws()
    {
        // Waiting once moves the exception out of StartRoutine and into a frame update.
        yield return null;
        throw new InvalidOperationException("routine failed");
    }
}
