/*
 * Checks how confirm dialogs and the audio switches affect the rest of the user interface, with no
 * window open. A ButtonScene supplies the world, the UIEvents object and a Journal in which clicks
 * are recorded. The tests create their objects, step a frame so that these start up, then send
 * presses or call the event handlers directly, and compare counters, preferences and captured log
 * lines. UIEvents, the dialog flag and the audio managers are reached through statics, so state
 * can outlive a test unless it is reset.
 */
using System.Numerics;
using Skyfowl.Audio;
using Skyfowl.Engine;
using Skyfowl.Screens;

namespace Skyfowl.Game.Tests.ScreensInput;

/// <summary>
/// xUnit does not run classes of one collection in parallel. These tests need that, because they
/// share statics such as UIEvents.instance and isDialogVisible.
/// </summary>
[Collection("Game statics")]
public sealed class DialogAndSwitchTests
{
    /// <summary>
    /// With its negation (-2, 1) this gives two places far enough apart that a press on one button
    /// does not reach the other.
    /// </summary>
    private static readonly Vector2 At = new(2f, -1f);

    [Theory]
    [InlineData("NoButton", "Exit Confirm Dialog : No button clicked", false)]
    [InlineData("YesButton", "Exit Confirm Dialog : Yes button clicked", true)]
    public void Open_exit_dialog_blocks_presses_until_half_a_second_after_its_answer(string answer, string logLine, bool quits)
    {
        using var scene = new ButtonScene();
        var dialog = scene.World.CreateObject("ExitConfirmDialog").AddComponent<ConfirmDialog>();
        // Built after the events object: hand it over as the scene would.
        scene.Events.exitConfirmDialog = dialog.GameObject;
        scene.Button<GenericButton>("Behind", At);
        scene.Button<SelectableButton>("SelectableBehind", -At);
        scene.Host.Step();

        scene.Events.ShowExitConfirmDialog();
        // One press for each button kind, because both GenericButton and SelectableButton have to
        // respect the open dialog.
        scene.PressHoldRelease(At, 1);
        scene.PressHoldRelease(-At, 1);
        // Captured now, since the answer below changes all three values. The asserts wait until
        // the end.
        var whileOpen = (scene.Journal.Count, dialog.isVisible, scene.Events.visibleDialogCount);

        // The answer is recognised by the name of the object passed in: it is the only thing that
        // differs between the two cases, yet it decides the log line and the quit.
        scene.Events.ExitConfirmDialogEvent(scene.World.CreateObject(answer));
        // Ten frames of 1/30 s are about 0.33 s, so the next press still falls inside the half
        // second.
        scene.Host.Step(10);
        scene.PressHoldRelease(At, 1);
        int withinGrace = scene.Journal.Count;
        // Six more frames bring the time since the answer to at least 16/30 s, about 0.53 s, just
        // past the limit.
        scene.Host.Step(6);
        scene.PressHoldRelease(At, 1);
        scene.Host.Step();

        Assert.Equal((0, true, 1), whileOpen);
        Assert.Equal(0, withinGrace);
        // Three presses were made on Behind and one click is recorded: blocked presses are
        // dropped, not kept for later. The prefix does not match SelectableBehind.
        Assert.Single(scene.Journal, e => e.StartsWith("click Behind", StringComparison.Ordinal));
        // The quit count is 1 for both answers, so it does not tell whether the player really
        // chose to quit.
        Assert.Equal((false, 0, 1), (dialog.isVisible, scene.Events.visibleDialogCount, scene.Events.quitButtonClickCount));
        Assert.True(scene.Host.LogCapture.Contains(logLine));
        Assert.Equal(quits, scene.World.App.IsQuitRequested);
    }

    [Fact]
    public void Answers_beyond_the_shown_dialogs_never_take_the_count_below_zero()
    {
        using var scene = new ButtonScene();
        var dialog = scene.World.CreateObject("ExitConfirmDialog").AddComponent<ConfirmDialog>();
        scene.Events.exitConfirmDialog = dialog.GameObject;
        scene.Button<GenericButton>("Behind", At);
        scene.Host.Step();

        scene.Events.ShowExitConfirmDialog();
        // Showing a dialog that is already open must not count twice, or one answer would leave
        // the buttons blocked.
        scene.Events.ShowExitConfirmDialog();
        Assert.Equal(1, scene.Events.visibleDialogCount);
        // Three answers meet a count of 1. Plain subtraction would give -2, and the next dialog
        // would then only raise it to -1.
        for (int i = 0; i < 3; i++) scene.Events.ExitConfirmDialogEvent(scene.World.CreateObject("NoButton"));
        // Waits out the half second after an answer, so that a press blocked further down is
        // blocked by the new dialog and not by the old delay.
        scene.Host.StepSeconds(1);
        Assert.Equal(0, scene.Events.visibleDialogCount);

        // The next dialog still blocks the button behind it.
        scene.Events.ShowExitConfirmDialog();
        scene.PressHoldRelease(At, 1);
        scene.Host.Step();
        Assert.Empty(scene.Journal);
        Assert.Equal(1, scene.Events.visibleDialogCount);
    }

    [Fact]
    public void Reset_dialog_yes_clears_the_progress_and_the_dialog_flag()
    {
        using var scene = new ButtonScene();
        var dialog = scene.World.CreateObject("ResetGameConfirmDialog").AddComponent<ConfirmDialog>();
        scene.Events.resetGameConfirmDialog = dialog.GameObject;
        // Seeds a key so that its removal can be seen. The check below uses HasKey, as a read with
        // a default could not tell a deleted key from a zero.
        scene.World.Preferences.SetInt("levelHighest", 4);
        scene.Host.Step();

        scene.Events.ShowResetGameConfirmDialog();
        bool flagWhileOpen = GenericDialogController.isDialogVisible;
        // An answer without a button must be tolerated and leave the dialog counted as open.
        scene.Events.ResetGameConfirmDialogEvent(null);
        int countAfterNoButton = scene.Events.visibleDialogCount;
        scene.Events.ResetGameConfirmDialogEvent(scene.World.CreateObject("YesButton"));
        // Twenty frames, about 0.67 s, leave time for the static flag to drop as well as the
        // dialog.
        scene.Host.Step(20);

        Assert.Equal((true, 1), (flagWhileOpen, countAfterNoButton));
        Assert.False(scene.World.Preferences.HasKey("levelHighest"));
        Assert.Equal((false, false, 0), (GenericDialogController.isDialogVisible, dialog.isVisible, scene.Events.visibleDialogCount));
        Assert.True(scene.Host.LogCapture.Contains("Reset Game Confirm Dialog : Yes button clicked"));
    }

    [Fact]
    public void Events_object_hides_its_dialogs_and_a_second_one_removes_itself()
    {
        // A bare host is used here, so the test clears the statics itself: before, so that the
        // first events object can become the instance, and again at the end for the tests that
        // follow.
        ButtonScene.ResetStatics();
        using var host = new HeadlessHost();
        // The dialogs must exist before the events object. Nothing assigns exitConfirmDialog in
        // this test, so the events object has to find it in the world.
        var exit = host.World.CreateObject("ExitConfirmDialog").AddComponent<ConfirmDialog>();
        var ack = host.World.CreateObject("AcknowledgementDialog").AddComponent<ConfirmDialog>();
        var first = host.World.CreateObject("UIEvents").AddComponent<UIEvents>();
        var second = host.World.CreateObject("UIEvents2").AddComponent<UIEvents>();
        host.Step(2);

        Assert.Same(first, UIEvents.instance);
        Assert.True(second.IsDestroyed);
        Assert.Equal((false, false), (exit.GameObject.ActiveSelf, ack.GameObject.ActiveSelf));
        Assert.Same(exit.GameObject, first.exitConfirmDialog);
        ButtonScene.ResetStatics();
    }

    [Fact]
    public void Music_switch_propagates_to_its_twins_and_saves_once()
    {
        using var scene = new ButtonScene();
        var music = scene.World.CreateObject("MusicManager");
        music.AddComponent<AudioPlayer>();
        music.AddComponent<MusicManager>();
        var first = scene.Button<MusicToggleButton>("MusicToggle", At);
        var twin = scene.Button<MusicToggleButton>("MusicToggle2", -At);
        scene.Host.Step();
        // Starting up may already have logged such lines, so only the difference across the press
        // is checked.
        int turnOnsBefore = TurnOnLines(scene);

        scene.PressHoldRelease(At, 1);

        Assert.Equal((false, false), (first.IsOn(), twin.IsOn()));
        // Setting the twin must not go back to the manager. If it did, one press would log two
        // lines and save twice.
        Assert.Equal(1, TurnOnLines(scene) - turnOnsBefore);
        Assert.Equal("false", scene.World.Preferences.GetString(MusicManager.MusicIsOnKey));
        Assert.False(MusicManager.GetInstance()!.IsOn());
    }

    [Fact]
    public void Sound_switch_propagates_to_its_twins_and_saves_once()
    {
        using var scene = new ButtonScene();
        var sounds = scene.World.CreateObject("SoundFxManager").AddComponent<CountingSoundFx>();
        var first = scene.Button<SoundToggleButton>("SoundToggle", At);
        var twin = scene.Button<SoundToggleButton>("SoundToggle2", -At);
        scene.Host.Step();
        // Cleared after the first frame, so that calls made during start-up are not counted.
        sounds.turnOnCalls = 0;

        scene.PressHoldRelease(At, 1);

        Assert.Equal((false, false, 1), (first.IsOn(), twin.IsOn(), sounds.turnOnCalls));
        Assert.Equal("false", scene.World.Preferences.GetString(SoundFxManager.SoundIsOnKey));
    }

    [Theory]
    [InlineData(0f, false, 0f)]
    [InlineData(0.5f, true, 0.5f)]
    public void Volume_sliders_switch_the_toggles_and_store_the_volume(float sliderValue, bool switchesOn, float stored)
    {
        using var scene = new ButtonScene();
        scene.World.CreateObject("SoundFxManager").AddComponent<SoundFxManager>();
        var music = scene.World.CreateObject("MusicManager");
        music.AddComponent<AudioPlayer>();
        music.AddComponent<MusicManager>();
        scene.World.CreateObject("ScreenController").AddComponent<ScreenController>();
        var musicToggle = scene.Button<MusicToggleButton>("MusicToggle", At);
        var soundToggle = scene.Button<SoundToggleButton>("SoundToggle", -At);
        var slider = scene.World.CreateObject("Slider").AddComponent<UISlider>();
        scene.Host.Step();
        // Start from the opposite state, so the broadcast has to change it.
        musicToggle.SetIsOn(!switchesOn);
        soundToggle.SetIsOn(!switchesOn);

        // The handlers read the volume from the slider they are given, so it has to be set before
        // they are called.
        slider.SetValueQuietly(sliderValue);
        scene.Events.ChangeMusicLevel(slider);
        scene.Events.ChangeEffectsLevel(slider);
        // A missing slider must change nothing: the stored volume keeps its value and no error is
        // logged.
        scene.Events.ChangeMusicLevel(null);

        var prefs = scene.World.Preferences;
        Assert.Equal((switchesOn, switchesOn), (musicToggle.IsOn(), soundToggle.IsOn()));
        // The default of -1 separates a volume stored as 0 from one that was never stored.
        Assert.Equal((stored, stored), (prefs.GetFloat("musicVolume", -1f), prefs.GetFloat("soundVolume", -1f)));
        Assert.Equal(stored, MusicManager.GetInstance()!.globalVolume);
        Assert.Equal(stored, SoundFxManager.GetInstance()!.globalVolume);
        Assert.Empty(scene.Host.LogCapture.Errors);
    }

    /// <summary>
    /// The line is logged when music is switched off too, as the toggle test shows, so this counts
    /// switch calls and not just the times music came on. The trailing space keeps out longer
    /// method names.
    /// </summary>
    private static int TurnOnLines(ButtonScene scene) => scene.Host.LogCapture.Messages.Count(m => m.StartsWith("MusicManager::TurnOn ", StringComparison.Ordinal));
}
