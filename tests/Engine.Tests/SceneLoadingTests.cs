/*
 * Exercises scene loading: immediate, asked for during a frame, asynchronous, for unknown names
 * and with a preparation task. Scenes are registered as build callbacks when the host is created,
 * and a test then loads them by name and steps the host to let requested loads take effect. The
 * nested Singleton counts its life-cycle hooks in static fields, so a test that reads them has to
 * reset them first. Preparation tests hand in a task and check that building the scene waits for
 * it.
 */
using Skyfowl.Engine.Tests.Support;

namespace Skyfowl.Engine.Tests;

public class SceneLoadingTests
{
    /// <summary>
    /// Both scenes build a Music object with a Singleton, so loading the second while the first
    /// one's is kept alive produces a duplicate. Registration order gives First index 0 and Second
    /// index 1.
    /// </summary>
    private static void Register(World world)
    {
        world.Scenes.Register("First", w =>
        {
            w.CreateObject("FirstThing");
            w.CreateObject("Music").AddComponent<Singleton>();
        }, loadSeconds: 0f);
        world.Scenes.Register("Second", w =>
        {
            w.CreateObject("SecondThing");
            w.CreateObject("Music").AddComponent<Singleton>();
        }, loadSeconds: 0.5f);
    }

    [Fact]
    public void A_kept_alive_singleton_survives_loads_and_a_later_duplicate_destroys_itself_before_its_first_frame()
    {
        // Static fields outlive a single test, so leftovers of an earlier one would spoil the
        // counts below.
        Singleton.ResetForTest();
        using var host = new HeadlessHost(registerScenes: Register);
        host.LoadScene("First");
        var first = Singleton.Instance;
        host.Step();

        host.World.Scenes.Load("Second");
        host.Step(2);

        Assert.Equal("Second", host.World.Scenes.ActiveSceneName);
        Assert.Equal(1, host.World.Scenes.ActiveSceneIndex);
        Assert.Same(first, Singleton.Instance);
        Assert.False(first!.IsDestroyed);
        Assert.Null(host.World.Find("FirstThing"));
        Assert.NotNull(host.World.Find("SecondThing"));
        Assert.Single(host.World.FindObjectsOfType<Singleton>());
        // Two were created, one per scene. The duplicate was destroyed before its first frame,
        // which leaves one first frame and one destruction.
        Assert.Equal(2, Singleton.Created);
        Assert.Equal(1, Singleton.FirstFrames);
        Assert.Equal(1, Singleton.Destroyed);
    }

    [Fact]
    public void A_load_asked_for_during_a_frame_happens_at_its_end_and_resets_time_since_load()
    {
        using var t = new TestWorld(Register);
        t.Host.LoadScene("First");
        t.Host.Step(10);
        var marker = t.Add("Marker");
        // The request is made in the middle of frame 11. Marker still gets its Late call in that
        // frame before it is disabled and destroyed, which the journal's ending shows.
        marker.OnFrameAction = self => self.World.Scenes.Load("First");

        t.Step();

        Assert.EndsWith("#11 Marker.FirstFrame Marker.Frame Marker.Late Marker.Disabled Marker.Destroyed", t.Read());
        // No frame has run since the load at the end of frame 11, so the time is exactly zero.
        Assert.Equal(0f, t.World.Time.TimeSinceSceneLoad);
        Assert.NotNull(t.World.Find("FirstThing"));
    }

    [Fact]
    public void An_asynchronous_load_reports_progress_and_waits_for_its_activation_switch()
    {
        using var host = new HeadlessHost(registerScenes: Register);
        host.LoadScene("First");
        var load = host.World.Scenes.LoadAsync("Second");
        // With the switch off, the load may go no further than 0.9, and First stays active however
        // many frames pass.
        load.AllowSceneActivation = false;
        var progress = new List<float>();

        for (int i = 0; i < 30; i++)
        {
            host.Step();
            progress.Add(load.Progress);
        }

        Assert.Equal("First", host.World.Scenes.ActiveSceneName);
        Assert.False(load.IsDone);
        Assert.Equal(0.9f, progress[^1]);
        Assert.True(progress[3] > 0f && progress[3] < 0.9f, $"progress after 4 frames was {progress[3]}");
        // A list equal to its own sorted copy means that progress didn't fall from one frame to
        // the next.
        Assert.Equal(progress.OrderBy(p => p), progress);

        load.AllowSceneActivation = true;
        host.Step();

        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal("Second", host.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Unknown_scenes_are_logged_and_change_nothing()
    {
        using var host = new HeadlessHost(registerScenes: Register);
        host.ExpectError("Scene 'Nowhere' is not registered");
        host.LoadScene("First");

        host.LoadScene("Nowhere");
        var load = host.World.Scenes.LoadAsync("Nowhere");
        host.Step();

        Assert.Equal("First", host.World.Scenes.ActiveSceneName);
        // A load of an unknown scene ends as done, so code that waits for IsDone doesn't wait for
        // ever.
        Assert.True(load.IsDone);
        // One error comes from LoadScene and one from LoadAsync.
        Assert.Equal(2, host.LogCapture.Errors.Count);
    }

    /// <summary>
    /// Keeps the first live instance across scene loads and lets later ones remove themselves.
    /// </summary>
    private sealed class Singleton : Behaviour
    {
        public static Singleton? Instance;
        public static int Created;
        public static int FirstFrames;
        public static int Destroyed;

        public static void ResetForTest()
        {
            Instance = null;
            Created = FirstFrames = Destroyed = 0;
        }

        protected internal override void OnCreated()
        {
            Created++;
            // A missing or dead instance lets the newcomer take over. Otherwise the newcomer
            // destroys its whole object and returns before it can replace Instance or be kept
            // alive.
            if (Instance.IsAlive() && Instance != this)
            {
                Destroy(GameObject);
                return;
            }

            Instance = this;
            World.KeepAlive(GameObject);
        }

        protected internal override void OnFirstFrame() => FirstFrames++;

        protected internal override void OnDestroyed() => Destroyed++;
    }

    [Fact]
    public void A_scenes_preparation_starts_with_its_first_load_and_is_complete_before_it_is_built()
    {
        int started = 0;
        Task? preparation = null;
        bool preparedWhenBuilt = false;
        using var host = new HeadlessHost(registerScenes: w =>
        {
            w.Scenes.Register("Start", _ => { }, loadSeconds: 0f);
            w.Scenes.Register("Prepared", b =>
            {
                // The task's state is read at the moment of building, because by the time of the
                // assertions it could have finished anyway.
                preparedWhenBuilt = preparation!.IsCompletedSuccessfully;
                b.CreateObject("Built");
            }, loadSeconds: 0f, prepare: () =>
            {
                started++;
                // The delay is 200 milliseconds of real time, so the task is still unfinished when
                // LoadAsync returns.
                return preparation = Task.Delay(200);
            });
        });
        host.LoadScene("Start");
        host.Step();
        Assert.Equal(0, started);

        var load = host.World.Scenes.LoadAsync("Prepared");
        // The request itself starts the preparation, before any frame has run.
        Assert.Equal(1, started);
        host.Step(2);

        Assert.True(load.IsDone);
        Assert.True(preparedWhenBuilt);
        Assert.NotNull(host.World.Find("Built"));
        host.World.Scenes.Load("Start");
        host.World.Scenes.LoadAsync("Prepared");
        host.Step(2);
        // Asking for the scene again reuses the first preparation instead of starting another.
        Assert.Equal(1, started);
    }

    [Fact]
    public void Held_for_its_preparation_an_asynchronous_load_keeps_its_progress_short_of_the_switch()
    {
        // Completed by hand, so the test and not a timer decides when the preparation ends.
        var preparation = new TaskCompletionSource();
        using var host = new HeadlessHost(registerScenes: w =>
        {
            w.Scenes.Register("Start", _ => { }, loadSeconds: 0f);
            w.Scenes.Register("Prepared", b => b.CreateObject("Built"), loadSeconds: 0f, prepare: () => preparation.Task);
        });
        host.World.Scenes.HoldLoadsForPreparation = true;
        host.LoadScene("Start");
        host.Step();

        var load = host.World.Scenes.LoadAsync("Prepared");
        host.Step(10);

        Assert.Equal("Start", host.World.Scenes.ActiveSceneName);
        Assert.False(load.IsDone);
        // The upper bound lies below 0.9, the value at which a load waits for its activation
        // switch, so callers can tell that this one isn't ready to switch.
        Assert.InRange(load.Progress, 0.5f, 0.89f);

        preparation.SetResult();
        host.Step(2);

        Assert.True(load.IsDone);
        Assert.NotNull(host.World.Find("Built"));
    }

    [Fact]
    public void A_failed_preparation_is_logged_and_the_scene_still_loads()
    {
        using var host = new HeadlessHost(expectedErrors: ["Preparing scene 'Prepared'"], registerScenes: w =>
            w.Scenes.Register("Prepared", b => b.CreateObject("Built"), prepare: () => Task.FromException(new InvalidOperationException("no sound"))));

        // LoadScene finishes the load within the call, so the object can be looked up without a
        // Step. The failed task costs a logged error, not the scene.
        host.LoadScene("Prepared");

        Assert.NotNull(host.World.Find("Built"));
        Assert.Contains(host.LogCapture.Errors, e => e.Message.StartsWith("Preparing scene 'Prepared'", StringComparison.Ordinal));
    }
}
