using System.Numerics;
using Skyfowl.Engine;
using Skyfowl.Screens;

namespace Skyfowl.Game.Tests.ScreensInput;

/// <summary>
/// ButtonScene resets the game's statics when it is made and when it is disposed, so a test running
/// alongside would lose its own; the shared collection prevents that.
/// </summary>
[Collection("Game statics")]
public sealed class ButtonClickTests
{
    /// <summary>
    /// World point (1, 1) is pixel (640, 480): 80 pixels a unit from the screen's centre at (560,
    /// 400).
    /// </summary>
    private static readonly Vector2 At = new(1f, 1f);

    // Held frames at 1/30 s, pointer moved in pixels while held, whether the click counts.
    public static TheoryData<int, float, bool> Presses => new()
    {
        { 1, 0f, true },     // tap
        { 60, 0f, true },    // held 2 s without moving: the second rule
        { 60, 15f, true },   // held 2 s, moved under 20 pixels
        { 90, 0f, false },   // held 3 s
        { 30, 30f, false },  // moved 30 pixels over 1 s
        { 5, 30f, true },    // moved 30 pixels (0.375 units) within 0.5 s: the first rule
    };

    /// <summary>
    /// The plain button reports a click even for a press that is too long or moves too far. The
    /// verdict goes into mIsClicked, where a handler can read it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Presses))]
    public void Plain_button_clicks_whatever_the_validity_and_stores_it(int heldFrames, float movePixels, bool valid)
    {
        using var scene = new ButtonScene();
        var button = scene.Button<GenericButton>("Plain", At);
        scene.Host.Step();

        scene.PressHoldRelease(At, heldFrames, movePixels);
        scene.Host.Step(2);

        Assert.Single(scene.Journal, e => e.StartsWith("click Plain", StringComparison.Ordinal));
        Assert.Equal(valid, button.mIsClicked);
    }

    [Theory]
    [MemberData(nameof(Presses))]
    public void Rubber_button_clicks_only_on_a_valid_release(int heldFrames, float movePixels, bool valid)
    {
        using var scene = new ButtonScene();
        var button = scene.Button<RubberButton>("Rubber", At);
        scene.Host.Step();

        scene.PressHoldRelease(At, heldFrames, movePixels);
        // Fifteen frames are half a second, enough for the squash of about 0.15 s to end. The
        // click comes only after it, and the layer and scale checks below need it finished.
        scene.Host.Step(15);

        // The pre-click hook comes with an invalid release too; only the click itself is held
        // back.
        string[] expected = valid ? ["pre", "click"] : ["pre"];
        Assert.Equal(expected, scene.Journal.Select(e => e.Split(' ')[0]).ToArray());
        Assert.False(button.downStateLayer!.GameObject.ActiveSelf);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Clicks_arrive_at_their_moments(float timeScale)
    {
        using var scene = new ButtonScene();
        scene.Button<GenericButton>("Plain", new Vector2(-3f, 0f));
        scene.Button<RubberButton>("Rubber", new Vector2(-1f, 0f));
        scene.Button<ToggleButton>("Toggle", new Vector2(1f, 0f));
        scene.Button<SelectableButton>("Selectable", new Vector2(3f, 0f));
        scene.Host.Step();
        scene.World.Time.TimeScale = timeScale;

        var released = new Dictionary<string, int>();
        var pressed = new Dictionary<string, int>();
        foreach (var (name, x) in new[] { ("Plain", -3f), ("Rubber", -1f), ("Toggle", 1f), ("Selectable", 3f) })
        {
            scene.Press(new Vector2(x, 0f));
            // Press has already stepped one frame, so this is the number of the frame that handled
            // the press, the same number the journal writes. The release is read in the same way.
            pressed[name] = scene.World.Time.FrameCount;
            scene.Release();
            released[name] = scene.World.Time.FrameCount;
            scene.Host.Step(10);
        }

        // Single makes a missing or repeated click throw here, before any frame is compared.
        int ClickFrame(string name) => int.Parse(scene.Journal.Single(e => e.StartsWith("click " + name, StringComparison.Ordinal)).Split('@')[1]);

        // A plain click waits 0.01 s of game time, none at all while paused.
        Assert.Equal(released["Plain"] + (timeScale == 0f ? 0 : 1), ClickFrame("Plain"));
        Assert.Equal(released["Toggle"], ClickFrame("Toggle"));
        Assert.Equal(pressed["Selectable"], ClickFrame("Selectable"));
        // The squash ignores the time scale: about 0.15 s either way.
        int rubberDelay = ClickFrame("Rubber") - released["Rubber"];
        // 0.15 s at 1/30 s a frame is 4.5 frames; the range leaves room for rounding and for the
        // frame in which the squash starts.
        Assert.InRange(rubberDelay, 4, 7);
    }

    [Fact]
    public void Paused_plain_button_keeps_its_pressed_face_until_time_runs()
    {
        using var scene = new ButtonScene();
        var button = scene.Button<GenericButton>("Plain", At);
        scene.Host.Step();
        // Time stops only after the button has had its first frame. The click still arrives while
        // paused, but the pressed face goes back on game time and so waits for the scale to return
        // to 1.
        scene.World.Time.TimeScale = 0f;

        scene.Press(At);
        bool downWhilePressed = button.downStateLayer!.GameObject.ActiveSelf;
        scene.Release();
        scene.Host.Step(10);
        bool downWhilePaused = button.downStateLayer.GameObject.ActiveSelf;
        scene.World.Time.TimeScale = 1f;
        scene.Host.Step(5);

        Assert.Equal((true, true, false), (downWhilePressed, downWhilePaused, button.downStateLayer.GameObject.ActiveSelf));
        Assert.Single(scene.Journal);
    }

    [Fact]
    public void Plain_button_released_off_its_collider_still_clicks()
    {
        using var scene = new ButtonScene();
        scene.Button<GenericButton>("Plain", At);
        scene.Host.Step();

        scene.Press(At);
        // World (-4, -3) is pixel (240, 160), far outside the unit box at (1, 1). A frame runs
        // there before the release, so the button has time to notice that the pointer left.
        var away = ButtonScene.ScreenPoint(new Vector2(-4f, -3f));
        scene.Host.MovePointer(away.X, away.Y);
        scene.Host.Step();
        scene.Release();
        scene.Host.Step();

        Assert.Single(scene.Journal, e => e.StartsWith("click Plain", StringComparison.Ordinal));
    }

    [Fact]
    public void Button_without_handler_takes_the_screen_controller_object()
    {
        using var scene = new ButtonScene();
        var fallback = scene.World.CreateObject("ScreenController").AddComponent<JournalHandler>(h => h.journal = scene.Journal);
        // The configure callback runs after the scene has assigned its own handler, so this null
        // wins and the button has to find one itself, on the object named "ScreenController".
        var button = scene.Button<GenericButton>("Orphan", At, configure: b => b.mButtonHandler = null);
        scene.Host.Step();

        scene.PressHoldRelease(At, 1);
        scene.Host.Step();

        Assert.Same(fallback, button.mButtonHandler);
        Assert.Single(scene.Journal);
    }

    [Fact]
    public void Toggle_flips_on_every_release_and_the_handler_sees_the_new_state()
    {
        using var scene = new ButtonScene();
        var toggle = scene.Button<ToggleButton>("Toggle", At);
        // Both faces start active, so the first flip has to hide one of them and not merely show
        // the other.
        ButtonScene.Face("On", toggle.GameObject, true);
        ButtonScene.Face("Off", toggle.GameObject, true);
        // The faces are children made after the button: look them up again as its creation would.
        toggle.onState = toggle.Transform.Find("On")!.GameObject;
        toggle.offState = toggle.Transform.Find("Off")!.GameObject;
        scene.Host.Step();

        var states = new List<(bool, bool, bool)>();
        for (int i = 0; i < 2; i++)
        {
            // Held 3 s: an invalid click still flips a toggle.
            scene.PressHoldRelease(At, 90);
            states.Add((toggle.IsOn(), toggle.onState.ActiveSelf, toggle.offState.ActiveSelf));
        }

        // The toggle starts off, so the first release turns it on and the second turns it off
        // again.
        Assert.Equal([(true, true, false), (false, false, true)], states);
        Assert.Equal(2, scene.Journal.Count(e => e.StartsWith("click Toggle", StringComparison.Ordinal)));
    }

    [Fact]
    public void Close_button_closes_its_dialog_on_click_but_not_by_key()
    {
        using var scene = new ButtonScene();
        var dialog = scene.World.CreateObject("SomeDialog");
        var close = scene.Button<CloseDialogButton>("CloseButton", At, configure: b => b.dialog = dialog);
        scene.Host.Step();

        close.HandleKeyDownFromNonTouch();
        scene.Host.Step(10);
        var afterKey = (dialog.ActiveSelf, close.downStateLayer!.GameObject.ActiveSelf, scene.Journal.Count);

        scene.PressHoldRelease(At, 1);
        scene.Host.Step(10);

        // The key shows the pressed face but neither closes the dialog nor reaches the handler,
        // even ten frames later. The pointer click that follows does both.
        Assert.Equal((true, true, 0), afterKey);
        Assert.False(dialog.ActiveSelf);
        Assert.Single(scene.Journal, e => e.StartsWith("click CloseButton", StringComparison.Ordinal));
    }
}
