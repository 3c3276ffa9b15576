/*
 * Drives small worlds frame by frame and checks the order in which the engine calls behaviour
 * hooks. A table pairs a case name with a script and the journal text it must produce. The theory
 * receives just the name, looks the row up, runs the script on a fresh TestWorld and compares the
 * journal read back. Two separate facts use a HeadlessHost directly, one counting fixed steps
 * against scaled time and one collecting application events in a shared list.
 */
using Skyfowl.Engine.Tests.Support;

namespace Skyfowl.Engine.Tests;

/// <summary>Each row scripts a few frames and compares the whole journal of hooks in one go.</summary>
public class LifecycleOrderTests
{
    /// <summary>
    /// In the expected text "#n" opens frame n, so entries before "#1" come from the script itself,
    /// and entries after a frame's last Late are either its end-of-frame work or calls made between
    /// two steps.
    /// </summary>
    private static readonly Dictionary<string, (Action<TestWorld> Script, string Expected)> Cases = new()
    {
        ["first frame runs once, before the first per-frame step"] = (t =>
        {
            t.Add("A");
            t.Step(2);
        }, "A.Created A.Enabled #1 A.FirstFrame A.Frame A.Late #2 A.Frame A.Late"),

        ["a component added during a frame is created at once and starts in the next frame"] = (t =>
        {
            t.Add("A", configure: a => a.OnFrameAction = self =>
            {
                // The guard keeps the action from adding another B in frame 2. B is added while
                // A.Frame runs, so its Created and Enabled land at once, but it gets no Late in
                // frame 1.
                if (self.Time.FrameCount == 1) t.Add("B");
            });
            t.Step(2);
        }, "A.Created A.Enabled #1 A.FirstFrame A.Frame B.Created B.Enabled A.Late #2 B.FirstFrame A.Frame B.Frame A.Late B.Late"),

        ["destruction takes effect at the end of the frame and the destroyed hook runs once"] = (t =>
        {
            t.Add("A", configure: a => a.OnFrameAction = self =>
            {
                // A.Late still follows in the same frame because destruction is deferred. The
                // second call on the same object must not add another Disabled or Destroyed.
                self.Destroy(self.GameObject);
                self.Destroy(self.GameObject);
            });
            t.Add("B");
            t.Step(2);
        }, "A.Created A.Enabled B.Created B.Enabled #1 A.FirstFrame B.FirstFrame A.Frame B.Frame A.Late B.Late A.Disabled A.Destroyed #2 B.Frame B.Late"),

        ["destroying a parent destroys its children, each hook once"] = (t =>
        {
            var a = t.Add("A");
            t.Add("C", a.Transform);
            t.Step();
            // Called between frames, yet the objects live through the whole of frame 2 and go at
            // its end. Both Disabled hooks come before either Destroyed, and frame 3 is left
            // empty.
            t.World.Destroy(a.GameObject);
            t.World.Destroy(a.GameObject);
            t.Step(2);
        }, "A.Created A.Enabled C.Created C.Enabled #1 A.FirstFrame C.FirstFrame A.Frame C.Frame A.Late C.Late #2 A.Frame C.Frame A.Late C.Late A.Disabled C.Disabled A.Destroyed C.Destroyed #3"),

        ["a deactivated object gets no steps and its routines stop for good"] = (t =>
        {
            var a = t.Add("A");
            // The first tick runs inside StartRoutine, so it precedes A.Frame in frame 1. From
            // then on the routine resumes after the per-frame step, which gives "A.Frame A.Tick"
            // in frame 2.
            a.OnFirstFrameAction = self => self.StartRoutine(self.TickEveryFrame());
            t.Step(2);
            a.GameObject.SetActive(false);
            t.Step();
            // Reactivation brings back Enabled and the frame steps, but neither FirstFrame nor the
            // routine: frame 4 has no A.Tick.
            a.GameObject.SetActive(true);
            t.Step();
        }, "A.Created A.Enabled #1 A.FirstFrame A.Tick A.Frame A.Late #2 A.Frame A.Tick A.Late A.Disabled #3 A.Enabled #4 A.Frame A.Late"),

        ["a behaviour created disabled waits for its first frame until it is enabled"] = (t =>
        {
            // Configure runs before the enabled hook would fire, so the journal shows A.Created
            // without A.Enabled.
            var a = t.Add("A", configure: r => r.Enabled = false);
            t.Step();
            a.Enabled = true;
            t.Step();
        }, "A.Created #1 A.Enabled #2 A.FirstFrame A.Frame A.Late"),

        ["an object created inactive is created on its first activation"] = (t =>
        {
            var parent = t.World.CreateObject("P");
            parent.SetActive(false);
            // A has an inactive parent, so not even Created fires until the parent is switched on.
            // P has no recorder and leaves no entries.
            t.Add("A", parent.Transform);
            t.Step();
            parent.SetActive(true);
            t.Step();
        }, "#1 A.Created A.Enabled #2 A.FirstFrame A.Frame A.Late"),

        ["a delayed invocation of 0 s runs in the next frame, after the per-frame steps"] = (t =>
        {
            t.Add("A", configure: a => a.OnFrameAction = self =>
            {
                if (self.Time.FrameCount == 1) self.Invoke(nameof(Recorder.Ping), 0f);
            });
            t.Step(2);
        }, "A.Created A.Enabled #1 A.FirstFrame A.Frame A.Late #2 A.Frame A.Ping A.Late"),

        ["objects built in a build scope are created when it ends, after their values are set"] = (t =>
        {
            using (t.World.Build())
            {
                var a = t.Add("A");
                // A marker written by hand between the two Add calls. It comes first in the
                // journal, which proves that Add fired no hook while the scope was open.
                t.Journal.Add("values-set");
                t.Add("B", a.Transform);
            }

            t.Step();
        }, "values-set A.Created A.Enabled B.Created B.Enabled #1 A.FirstFrame B.FirstFrame A.Frame B.Frame A.Late B.Late"),
    };

    /// <summary>
    /// Passing names instead of whole rows keeps the theory data to plain strings, which a test
    /// runner can serialise and list one by one; delegates cannot be.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Hooks_run_in_frame_order(string name)
    {
        using var t = new TestWorld();
        var (script, expected) = Cases[name];

        script(t);

        Assert.Equal(expected, t.Read());
        // A hook may log an error and still leave the right order behind, so the log is checked as
        // well.
        Assert.Empty(t.Host.LogCapture.Errors);
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time_at_fifty_hertz_and_stop_at_time_scale_zero()
    {
        using var host = new HeadlessHost();
        var counter = host.World.CreateObject("F").AddComponent<FixedCounter>();

        // Thirty frames must hold fifty fixed steps, so the steps per frame vary: 50 / 30 is about
        // 1.67. At fifty hertz that is 50 x 0.02 s = 1 s.
        host.Step(30);
        int afterOneSecond = counter.FixedSteps;
        host.World.Time.TimeScale = 0f;
        host.Step(30);

        Assert.Equal(50, afterOneSecond);
        Assert.Equal(50, counter.FixedSteps);
        // Compared to four decimals, since the time is a float that may carry rounding error.
        Assert.Equal(1f, counter.FixedTimes[^1], 4);
    }

    [Fact]
    public void Pause_focus_and_quit_reach_every_created_behaviour_of_active_objects()
    {
        using var host = new HeadlessHost();
        var heard = new List<string>();
        var active = host.World.CreateObject("Active").AddComponent<AppListener>(l => l.Heard = heard);
        var inactive = host.World.CreateObject("Inactive");
        // Deactivated before the component is added, so the listener is never created. Adding it
        // first would create it and test something else.
        inactive.SetActive(false);
        inactive.AddComponent<AppListener>(l => l.Heard = heard);

        host.World.SetApplicationPause(true);
        host.World.SetApplicationFocus(false);
        host.World.SetApplicationPause(false);
        host.Quit();

        Assert.Equal(new[] { "Active:Pause(True)", "Active:Focus(False)", "Active:Pause(False)", "Active:Quit" }, heard);
        // Quitting also tears the world down, after the quit hook has been heard.
        Assert.True(active.IsDestroyed);
    }

    private sealed class AppListener : Behaviour
    {
        public List<string> Heard = new();

        protected internal override void OnApplicationPause(bool paused) => Heard.Add($"{Name}:Pause({paused})");

        protected internal override void OnApplicationFocus(bool focused) => Heard.Add($"{Name}:Focus({focused})");

        protected internal override void OnApplicationQuit() => Heard.Add($"{Name}:Quit");
    }
}
