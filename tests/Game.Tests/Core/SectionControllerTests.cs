/*
 * Exercises SectionController in a headless host: sliding in and out, relayout on a screen size
 * change, the initial action, button navigation and the button hooks. Panel is a subclass that
 * journals the callbacks it gets, and MakePanel puts one at the hidden position. The slide tests
 * step frames so that start-up can finish, clear the journal, call Show or Hide, then step again
 * until the slide ends. Position, active state and the exact journal together tell a real slide
 * from a call that did nothing.
 */
using System.Numerics;
using Skyfowl.Core;
using Skyfowl.Engine;

namespace Skyfowl.Game.Tests.Core;

public class SectionControllerTests
{
    /// <summary>
    /// Both points share depth 3, because a slide to the centre is expected to change x and y only.
    /// </summary>
    private static readonly Vector3 Hidden = new(20f, -6f, 3f);
    private static readonly Vector3 Centre = new(0f, 0f, 3f);

    private sealed class Panel : SectionController
    {
        public readonly List<string> Journal = new();

        public bool Visible => isVisible;

        public override void onDoneShowing() => Journal.Add("shown");

        public override void onDoneHiding()
        {
            // The entry is written before the base method runs, so it records that the callback
            // came, whatever the base then does to the object.
            Journal.Add("hidden");
            base.onDoneHiding();
        }

        public override void AdjustPositions()
        {
            // The size goes into the entry, so a test can tell which screen size a layout ran for
            // as well as how often it ran.
            Journal.Add("layout " + Screen.Width + "x" + Screen.Height);
            base.AdjustPositions();
        }

        /// <summary>
        /// Reached by its name, through the string "Greet" in initialAction, so renaming it breaks
        /// that test without a compile error.
        /// </summary>
        public void Greet() => Journal.Add("greet");
    }

    private sealed class Navigator : Behaviour, IButtonNavigation
    {
        public readonly List<string> Calls = new();

        public void UnhighlightAll() => Calls.Add("unhighlight all");

        public void SetActiveButton(Behaviour button) => Calls.Add("active " + button.Name);
    }

    private sealed class Button : Behaviour
    {
    }

    /// <summary>
    /// The position is set before the component is added, so the controller finds the hidden point
    /// when it records initialPosition. With an empty initialAction the journal gets nothing from
    /// start-up but the layout entry.
    /// </summary>
    private static Panel MakePanel(HeadlessHost host, string initialAction = "")
    {
        var obj = host.World.CreateObject("Board");
        obj.Transform.Position = Hidden;
        return obj.AddComponent<Panel>(p => p.initialAction = initialAction);
    }

    [Fact]
    public void The_first_show_slides_to_the_centre_and_a_second_show_only_reactivates()
    {
        using var host = new HeadlessHost();
        var panel = MakePanel(host);
        host.Step(3);
        // Start-up has already journalled one layout; clearing it leaves only what the slides add.
        panel.Journal.Clear();
        // Read before the first Show and compared at the end: a second Show 45 frames later must
        // leave startDisplayTime at this value.
        float shownAt = host.World.Time.Time;

        panel.Show();
        host.Step(35);
        var afterFirst = panel.Transform.Position;
        // Switching the object off directly goes round Hide, so the panel still counts as shown.
        // The next Show then has only the object to turn on: no tween and no second "shown".
        panel.GameObject.SetActive(false);
        host.Step(10);
        panel.Show();

        Assert.Equal(Hidden, panel.initialPosition);
        Assert.Equal(Centre, afterFirst);
        Assert.Equal(["shown"], panel.Journal);
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.False(panel.GameObject.IsTweening());
        Assert.Equal(shownAt, panel.startDisplayTime);
        Assert.True(panel.IsVisible());
    }

    [Fact]
    public void The_first_hide_slides_back_and_deactivates_and_a_second_hide_does_nothing()
    {
        using var host = new HeadlessHost();
        var panel = MakePanel(host);
        host.Step(3);
        panel.Journal.Clear();
        // Moved by hand and not through Show, so Hide has a distance to slide back and the journal
        // stays free of a "shown" entry.
        panel.Transform.Position = Centre;

        panel.Hide();
        // The flag drops as soon as Hide is called, before any frame of the slide has run.
        Assert.False(panel.Visible);
        host.Step(35);
        var rested = panel.Transform.Position;
        // Turned on again by hand so that a second Hide with any effect would show, as a new tween
        // or an inactive object.
        panel.GameObject.SetActive(true);
        panel.Hide();

        Assert.Equal(Hidden, rested);
        Assert.Equal(["hidden"], panel.Journal);
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.False(panel.GameObject.IsTweening());
    }

    [Fact]
    public void Show_during_the_hide_slide_takes_over_and_the_object_stays_active()
    {
        using var host = new HeadlessHost();
        var panel = MakePanel(host);
        host.Step(3);
        panel.Show();
        host.Step(35);
        panel.Journal.Clear();

        panel.Hide();
        // Ten frames leave the hide unfinished. The 35 after Show bring the total to 45, past the
        // point where the hide would have ended, so a missing "hidden" entry proves that its
        // completion was dropped.
        host.Step(10);
        panel.Show();
        host.Step(35);

        Assert.Equal(["shown"], panel.Journal);
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.Equal(Centre, panel.Transform.Position);
    }

    [Fact]
    public void A_screen_size_change_lays_out_once_in_the_next_frame()
    {
        using var host = new HeadlessHost();
        var panel = MakePanel(host);
        host.Step(5);
        host.Platform.Resize(800, 1120);
        host.Step(5);

        // Five frames run on either side of the resize, so a layout in every frame would give
        // about ten entries. Two are expected: one from start-up and one for the new size.
        Assert.Equal(["layout 1120x800", "layout 800x1120"], panel.Journal);
        Assert.Equal((800, 1120), (panel.lastScreenWidth, panel.lastScreenHeight));
    }

    [Fact]
    public void The_initial_action_runs_once_just_after_the_start()
    {
        using var host = new HeadlessHost();
        var panel = MakePanel(host, initialAction: "Greet");
        host.Step(10);

        // Order matters here: the first layout comes before the action. Ten frames with a single
        // "greet" show that it isn't repeated.
        Assert.Equal(["layout 1120x800", "greet"], panel.Journal);
    }

    [Fact]
    public void Activating_navigation_highlights_the_active_button_after_clearing_the_others()
    {
        using var host = new HeadlessHost();
        var panel = MakePanel(host);
        var navigator = panel.GameObject.AddComponent<Navigator>();
        var play = host.World.CreateObject("PlayButton").AddComponent<Button>();

        // No active button is set yet for this first call. The expected list covers both calls, so
        // there may be one clearing in total, and it must come before the highlight.
        panel.ActivateButtonController();
        panel.activeButton = play;
        panel.ActivateButtonController();

        Assert.Same(navigator, panel.buttonController);
        Assert.Equal(["unhighlight all", "active PlayButton"], navigator.Calls);
    }

    [Fact]
    public void Without_navigation_on_the_object_activation_is_skipped()
    {
        using var host = new HeadlessHost();
        var panel = MakePanel(host);
        // The active button is set so that the missing navigation component is the only reason
        // left to skip.
        panel.activeButton = host.World.CreateObject("PlayButton").AddComponent<Button>();

        panel.ActivateButtonController();

        Assert.Null(panel.buttonController);
        Assert.Empty(host.LogCapture.Errors);
    }

    /// <summary>
    /// A null log line means the hook must log nothing at all. "Down" is the button press and
    /// "Down-tab" the tabbing hook, which is why their names differ.
    /// </summary>
    public static TheoryData<bool, string, string?, bool> Hooks => new()
    {
        // section or plain handler, hook, expected log line, expected result
        { true, "Down", "SectionController::HandleButtonDown PlayButton clicked", false },
        { true, "PreClick", "SectionController::HandleButtonPreClick", false },
        { true, "Click", "SectionController::HandleButtonClick PlayButton clicked", false },
        { true, "Left", null, false },
        { true, "Down-tab", null, false },
        { false, "Down", null, false },
        { false, "PreClick", "IButtonHandler::HandleButtonPreClick", false },
        { false, "Click", "IButtonHandler::HandleButtonClick PlayButton", false },
        { false, "Right", null, false },
        { false, "Up", null, false },
    };

    [Theory]
    [MemberData(nameof(Hooks))]
    public void Button_hooks_log_and_leave_handling_to_subclasses(bool section, string hook, string? expectedLine, bool expected)
    {
        using var host = new HeadlessHost();
        var obj = host.World.CreateObject("ScreenController");
        IButtonHandler handler = section ? obj.AddComponent<SectionController>() : obj.AddComponent<IButtonHandler>();
        var button = host.World.CreateObject("PlayButton").AddComponent<Button>();
        // The whole message list is compared below, so anything logged during set-up has to go
        // first.
        host.LogCapture.Clear();

        bool result = hook switch
        {
            "Down" => handler.HandleButtonDown(button),
            "PreClick" => Run(() => handler.HandleButtonPreClick(button)),
            "Click" => Run(() => handler.HandleButtonClick(button)),
            "Left" => handler.HandleTabbingLeft(button),
            "Right" => handler.HandleTabbingRight(button),
            "Up" => handler.HandleTabbingUp(button),
            "Down-tab" => handler.HandleTabbingDown(button),
            _ => throw new ArgumentException(hook),
        };

        Assert.Equal(expected, result);
        Assert.Equal(expectedLine is null ? [] : [expectedLine], host.LogCapture.Messages.ToArray());
    }

    /// <summary>
    /// Lets the hooks that return nothing share the switch with those that return bool; its false
    /// says nothing about the hook.
    /// </summary>
    private static bool Run(Action hook)
    {
        hook();
        return false;
    }
}
