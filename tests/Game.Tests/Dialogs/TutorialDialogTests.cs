/*
 * Drives the tutorial pages in a headless game world and checks how they open, swap and close. A
 * test builds the dialog with MakeTutorial, steps two frames so it can set itself up, usually
 * calls Show, then sends taps, keys, button clicks or a colliding object and reads the active
 * flags and the dialog statics. Waits are counted in frames of 1/30 s, so the one-second limit
 * falls at about frame 30. The pause events are static, so the constructor resets the shared state
 * and subscribes before a test, and Dispose unsubscribes after it.
 */
using System.Numerics;
using Skyfowl.Core;
using Skyfowl.Engine;
using Skyfowl.Screens;
using static Skyfowl.Game.Tests.Dialogs.DialogFixture;

namespace Skyfowl.Game.Tests.Dialogs;

[Collection("Game statics")]
public sealed class TutorialDialogTests : IDisposable
{
    /// <summary>
    /// Holds the events in the order they were raised; xUnit builds a new instance for each test
    /// case, so no entries carry over.
    /// </summary>
    private readonly List<string> busJournal = new();

    public TutorialDialogTests()
    {
        // The reset comes before the subscriptions, so a reset that empties the event bus cannot
        // drop the two handlers.
        ResetStatics();
        GameEventManager.GamePause += OnPause;
        GameEventManager.GameUnpause += OnUnpause;
    }

    public void Dispose()
    {
        // The events outlive this instance: left subscribed, a finished test's handlers would
        // still be called during later tests.
        GameEventManager.GamePause -= OnPause;
        GameEventManager.GameUnpause -= OnUnpause;
    }

    private void OnPause() => busJournal.Add("pause");

    private void OnUnpause() => busJournal.Add("unpause");

    /// <summary>Pages "Welcome" and "Aim" (each with "TV" and "NonTV" faces), a background and a close button, over a tappable box.</summary>
    private static TutorialDialogsController MakeTutorial(HeadlessHost host, bool trigger = false)
    {
        AddMainCamera(host.World);
        var obj = host.World.CreateObject("TutorialDialog");
        obj.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(8f, 6f, 1f);
            // Solid for the tap tests; the trigger test passes true so that another body can enter
            // the box and raise a trigger contact.
            c.IsTrigger = trigger;
        });
        foreach (var name in new[] { "Welcome", "Aim", "DialogBackground", "CloseButton" })
        {
            var page = host.World.CreateObject(name, obj.Transform);
            host.World.CreateObject("TV", page.Transform);
            host.World.CreateObject("NonTV", page.Transform);
        }

        // Added last, when the collider and the children are in place for it to collect into pages
        // in creation order.
        return obj.AddComponent<TutorialDialogsController>();
    }

    private static void Tap(HeadlessHost host) => host.Tap(560f, 400f);

    /// <summary>
    /// Reads each page's own flag in list order, so the result does not depend on whether the
    /// dialog object itself is active.
    /// </summary>
    private static string ActivePages(TutorialDialogsController dialog)
        => string.Join(",", dialog.pages.Where(p => p.ActiveSelf).Select(p => p.Name));

    /// <summary>
    /// At 30 frames a second, a lone tap at 8 frames (0.27 s) is ignored. A second tap at 14 frames
    /// (0.47 s) or 24 frames (0.8 s) closes although the first second is not over, and a lone tap
    /// at 36 frames (1.2 s) closes by itself.
    /// </summary>
    public static TheoryData<int, int, bool, bool> TapCases => new()
    {
        // frames before the first tap, frames before a second tap (-1: none), shown after the first, shown at the end
        { 8, -1, true, true },
        { 8, 6, true, false },
        { 20, 4, true, false },
        { 36, -1, false, false },
    };

    [Theory]
    [MemberData(nameof(TapCases))]
    public void A_single_tap_in_the_first_second_is_ignored_a_second_tap_or_a_later_tap_closes(int firstWait, int secondWait, bool shownAfterFirst, bool shownAtEnd)
    {
        using var host = new HeadlessHost();
        var dialog = MakeTutorial(host);
        host.Step(2);
        dialog.Show(true, false, "Welcome");

        host.Step(firstWait);
        Tap(host);
        // Captured now because a second tap may change the flag.
        bool afterFirst = dialog.GameObject.ActiveSelf;
        if (secondWait >= 0)
        {
            host.Step(secondWait);
            Tap(host);
        }

        Assert.Equal(shownAfterFirst, afterFirst);
        Assert.Equal(shownAtEnd, dialog.GameObject.ActiveSelf);
        Assert.Equal(shownAtEnd, GenericDialogController.isDialogVisible);
        Assert.Equal(shownAtEnd, GameEventManager.dialogIsVisible);
    }

    [Fact]
    public void The_tap_count_is_never_reset_so_after_a_first_close_any_tap_closes_at_once()
    {
        using var host = new HeadlessHost();
        var dialog = MakeTutorial(host);
        host.Step(2);
        dialog.Show(true, false, "Welcome");
        host.Step(3);
        Tap(host);
        Tap(host);

        // Two taps closed the first show, so the count stands at 2 here and the third tap closes
        // "Aim" after one frame, far inside its first second.
        dialog.Show(true, false, "Aim");
        host.Step(1);
        Tap(host);

        Assert.Equal(3, dialog.mouseClickCount);
        Assert.False(dialog.GameObject.ActiveSelf);
    }

    [Fact]
    public void Escape_always_closes_and_the_bus_hears_pause_on_show_and_unpause_on_close()
    {
        using var host = new HeadlessHost();
        var dialog = MakeTutorial(host);
        host.Step(2);
        // Drops whatever setup raised, so the journal holds just what Show and Escape cause.
        busJournal.Clear();
        dialog.Show(true, false, "Welcome");
        host.Step(1);

        host.KeyDown(Key.Escape);
        host.Step();
        // Read before the next step moves the clock on: the last assertion needs the time of the
        // frame that closed the dialog.
        float closedAt = host.World.Time.Time;
        host.KeyUp(Key.Escape);
        host.Step();

        Assert.False(dialog.GameObject.ActiveSelf);
        Assert.False(dialog.IsVisible());
        Assert.Equal(["pause", "unpause"], busJournal);
        Assert.Equal(closedAt, GameEventManager.timeSinceLastClick);
    }

    [Fact]
    public void Only_the_named_page_shows_with_the_background_and_close_controls()
    {
        using var host = new HeadlessHost();
        var dialog = MakeTutorial(host);
        host.Step(2);
        string beforeShow = ActivePages(dialog);

        dialog.Show(true, false, "Aim");
        string aim = ActivePages(dialog);
        // Shown again with no close in between, so this also checks that "Aim" is switched off
        // when "Welcome" takes over.
        dialog.Show(true, false, "Welcome");
        string welcome = ActivePages(dialog);

        Assert.Equal(["Welcome", "Aim", "DialogBackground", "CloseButton"], dialog.pages.Select(p => p.Name));
        Assert.Equal("", beforeShow);
        Assert.False(dialog.isReady);
        Assert.Equal("Aim,DialogBackground,CloseButton", aim);
        Assert.Equal("Welcome,DialogBackground,CloseButton", welcome);
        Assert.Same(dialog, GenericDialogController.currentlyVisibleDialog);
        Assert.True(host.LogCapture.Contains("TutorialDialogsController::Show True"));
    }

    [Theory]
    [InlineData("AFTB Fire TV", true)]
    [InlineData("Pixel 8", false)]
    public void On_a_tv_the_pages_show_their_tv_faces_and_elsewhere_their_touch_faces(string deviceModel, bool tv)
    {
        using var host = new HeadlessHost();
        // Set before the dialog exists: Show is not called in this test, so the faces have to be
        // chosen during setup.
        host.World.App.DeviceModelOverride = deviceModel;
        var dialog = MakeTutorial(host);
        host.Step(2);

        foreach (var page in dialog.pages)
        {
            Assert.Equal(tv, page.Transform.Find("TV")!.GameObject.ActiveSelf);
            Assert.Equal(!tv, page.Transform.Find("NonTV")!.GameObject.ActiveSelf);
        }
    }

    [Theory]
    [InlineData("CloseButton", false)]
    [InlineData("CloseIcon", false)]
    [InlineData("Welcome", true)]
    public void The_close_buttons_close_and_other_buttons_leave_the_pages_up(string buttonName, bool shown)
    {
        using var host = new HeadlessHost();
        var dialog = MakeTutorial(host);
        host.Step(2);
        dialog.Show(true, false, "Welcome");
        // Removes the pause raised by Show. What follows is one unpause for a button that closes
        // nothing, and a second one when the dialog closes.
        busJournal.Clear();

        dialog.HandleButtonPreClick(Button(host.World, buttonName));
        dialog.HandleButtonClick(Button(host.World, buttonName));

        Assert.Equal(shown, dialog.GameObject.ActiveSelf);
        Assert.Equal(shown ? ["unpause"] : ["unpause", "unpause"], busJournal);
        Assert.True(host.LogCapture.Contains("TutorialDialogsController HandleButtonClick"));
    }

    /// <summary>
    /// With three frames allowed for the contact, the entry falls within frames 10 to 13 (about 0.4
    /// s) or 40 to 43 (over 1.3 s), well to either side of the limit.
    /// </summary>
    [Theory]
    [InlineData(10, true)]
    [InlineData(40, false)]
    public void Something_entering_the_trigger_closes_the_pages_only_after_their_first_second(int framesBefore, bool shown)
    {
        using var host = new HeadlessHost();
        var dialog = MakeTutorial(host, trigger: true);
        var visitor = host.World.CreateObject("Arrow");
        // Starts far outside the 8 by 6 box and without gravity, so it stays clear until the test
        // moves it in.
        visitor.Transform.Position = new Vector3(50f, 0f, 0f);
        visitor.AddComponent<Rigidbody>(b => b.UseGravity = false);
        visitor.AddComponent<BoxCollider>();
        host.Step(2);
        dialog.Show(true, false, "Welcome");

        host.Step(framesBefore);
        visitor.Transform.Position = Vector3.Zero;
        host.Step(3);

        Assert.Equal(shown, dialog.GameObject.ActiveSelf);
    }
}
