/*
 * Drives the popup queue and several kinds of popup through a headless world, one frame at a time.
 * The constructor resets the game's statics, registers a scene whose one object carries the
 * manager, loads it and steps once, so a test begins with a live manager and an empty queue. Timed
 * popups built by the helper add their names to a shared list as they start, and the tests read
 * the playing order from that list. Game time moves only when a test steps the host.
 */
using System.Numerics;
using Skyfowl.Engine;
using Skyfowl.Popups;

namespace Skyfowl.Game.Tests.Popups;

[Collection("Game statics")]
public sealed class PopupTests : IDisposable
{
    private readonly HeadlessHost host;
    /// <summary>
    /// Filled by the scene's registration callback, so it is null until the scene has loaded.
    /// </summary>
    private NuvoPopupManager manager = null!;
    private readonly List<string> started = new();

    public PopupTests()
    {
        GameStatics.Reset();
        host = new HeadlessHost(registerScenes: w => w.Scenes.Register("S", world => manager = world.CreateObject("Popups").AddComponent<NuvoPopupManager>(), 0f));
        host.LoadScene("S");
        host.Step();
    }

    public void Dispose() => host.Dispose();

    private sealed class Recording : NuvoTimedPopup
    {
        public List<string>? log;

        public override void Play()
        {
            // Logged before the base call, so the list holds the order in which popups start, not
            // the order in which they end.
            log?.Add(Name);
            base.Play();
        }
    }

    private Recording Timed(string name, float seconds = 1f)
    {
        var popup = host.World.CreateObject(name).AddComponent<Recording>(p =>
        {
            p.durationIsSeconds = seconds;
            p.log = started;
        });
        return popup;
    }

    [Fact]
    public void Popups_queued_while_one_plays_follow_newest_first()
    {
        var a = Timed("A");
        Assert.True(manager.AddPopup(a, 1));
        Assert.True(manager.AddPopup(Timed("B"), 2));
        Assert.True(manager.AddPopup(Timed("C"), 3));
        Assert.Equal(["A"], started);
        // A lasts 1 s, so 1.05 s goes just past its end. C was added after B and therefore starts
        // first, carrying its parameter 3; the next 1.05 s ends C and lets B start.
        host.StepSeconds(1.05);
        Assert.Equal(["A", "C"], started);
        Assert.Equal(3, manager.Current!.popup!.parameter);
        host.StepSeconds(1.05);
        Assert.Equal(["A", "C", "B"], started);
        Assert.False(a.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_text_popup_shows_its_parameter()
    {
        var text = host.World.CreateObject("Text").AddComponent<UIText>();
        var popup = host.World.CreateObject("P").AddComponent<NuvoTimedTextPopup>(p => p.textField = text);
        manager.AddPopup(popup, 1234);
        Assert.Equal("1234", text.Text);
    }

    [Fact]
    public void Stopping_with_nothing_playing_does_nothing_and_a_stopped_popup_reports_no_end()
    {
        manager.StopAllPopups();
        var a = Timed("A");
        var completions = 0;
        manager.AddPopup(a);
        // The callback is taken after AddPopup so that the wrapper keeps the manager's own handler
        // and only counts the calls on their way to it.
        var callback = a.onPopupCompletedCallback!;
        a.onPopupCompletedCallback = p => { completions++; callback(p); };
        manager.AddPopup(Timed("B"));
        manager.StopAllPopups();
        // Longer than A's 1 s, so an end still pending after the stop would be counted here.
        host.StepSeconds(1.5);
        Assert.Equal(0, completions);
        Assert.False(a.isCompleted);
        // The queue goes on at the next request.
        Assert.True(manager.PlayNext());
        Assert.Equal(["A", "B"], started);
    }

    [Fact]
    public void A_late_report_of_another_popup_does_not_end_the_one_playing()
    {
        var a = Timed("A", 5f);
        var b = Timed("B", 5f);
        manager.AddPopup(a);
        // B is never queued. It gets the manager's handler by hand, so its report reaches the
        // manager while A is the current popup.
        b.onPopupCompletedCallback = manager.OnPopupCompletedCallback;
        b.DispatchCompleteEvent();
        Assert.Same(a, manager.Current!.popup);
        Assert.False(manager.Current.isFinished);
    }

    [Fact]
    public void The_particle_popup_reports_its_end_once_when_its_particles_are_gone()
    {
        var obj = host.World.CreateObject("Burst");
        obj.AddComponent<ParticleSystem>(p =>
        {
            // Emission lasts 0.2 s and a particle lives 0.3 s, so the last is gone at about 0.5 s:
            // the look at 0.1 s is too early for a report, the one at 2.1 s well past it.
            p.Looping = false;
            p.Duration = 0.2f;
            p.StartLifetime = 0.3f;
            p.EmissionRate = 50f;
            p.PlayOnEnable = false;
        });
        var popup = obj.AddComponent<NuvoParticlePopup>();
        int reports = 0;
        popup.onPopupCompletedCallback = _ => reports++;
        popup.Play();
        host.StepSeconds(0.1);
        Assert.Equal(0, reports);
        host.StepSeconds(2);
        Assert.Equal(1, reports);
    }

    [Fact]
    public void Score_items_brought_forward_together_start_a_twentieth_of_a_second_apart()
    {
        var items = new List<ScorePopupItem>();
        for (int i = 0; i < 3; i++) items.Add(host.World.CreateObject("Item" + i).AddComponent<ScorePopupItem>(s => s.myTextMesh = null));
        host.Step();
        // The delay is static and shared by the items, so it is cleared before the batch is
        // brought forward.
        ScorePopupItem.ResetDelay();
        foreach (var item in items) item.BringItForward(10);
        var growing = new float[3];
        for (int frame = 0; frame < 12; frame++)
        {
            host.Step();
            for (int i = 0; i < 3; i++)
            {
                // Zero means not seen growing yet, so only the first frame with a scale above zero
                // is recorded.
                if (growing[i] == 0f && items[i].Transform.LocalScale.X > 0f) growing[i] = host.World.Time.Time;
            }
        }

        Assert.All(growing, t => Assert.True(t > 0f));
        // Starts are seen only on whole frames, so the range allows 0.02 s either side of 0.05 s.
        Assert.InRange(growing[1] - growing[0], 0.03f, 0.07f);
        Assert.InRange(growing[2] - growing[1], 0.03f, 0.07f);
        host.StepSeconds(1);
        Assert.All(items, i => Assert.True(i.IsDestroyed));
    }
}
