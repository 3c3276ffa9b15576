/*
 * Plays through the real title, options, help and hunt scenes to check that dialogs, pause and
 * music leave nothing behind for the next screen. Each test starts at the first scene through
 * TitleFixture, sends clicks, keys or pad buttons, and steps long enough for slides and dialog
 * animations to finish before it looks. Outcomes are read from the game state, the count of
 * visible dialogs, the time scale, the stored preferences and the log. PressBack, Confirm and
 * DragMusicBar at the end turn one player action into the down, step and up sequence that the
 * input code needs.
 */
using System.Numerics;
using Skyfowl.Audio;
using Skyfowl.Content;
using Skyfowl.Core;
using Skyfowl.Engine;
using Skyfowl.Hunt;
using Skyfowl.Screens;

namespace Skyfowl.Game.Tests.Title;

/// <summary>
/// The confirm dialogs, the pause and the music as a player meets them: the real scenes from the first
/// screen on, driven by presses, keys and the gamepad only.
/// </summary>
[Collection("Game statics")]
public sealed class FlowFaultTests
{
    /// <summary>
    /// Both dialogs hold buttons of the same name, so clicks on them pass the dialog's name first
    /// to pick the right NoButton.
    /// </summary>
    private const string ExitDialog = "ExitConfirmDialog";
    private const string ResetDialog = "ResetGameConfirmDialog";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_reset_dialog_answered_no_does_not_wipe_the_store_on_a_later_return(bool gamepad)
    {
        using var title = TitleFixture.FromFirstScene();
        // A marker value: if the store were wiped, the read at the end would return its default of
        // 0.
        title.World.Preferences.SetInt("level1score", 42);
        title.Click("OptionsIcon");
        title.Host.StepSeconds(1.2);
        title.Click("ResetGameButton");
        title.Host.StepSeconds(0.5);
        Assert.True(Dialog(title, ResetDialog).isVisible);
        title.Click(ResetDialog, "NoButton");
        title.Host.StepSeconds(1);
        Assert.False(Dialog(title, ResetDialog).isVisible);

        title.Click("CloseOptionsDialogButton");
        title.Host.StepSeconds(1.2);
        // No dialog is shown now, so this press belongs to the title screen. A closed reset dialog
        // that still listened would take it as its yes and clear the store.
        Confirm(title, gamepad);
        title.Host.StepSeconds(0.5);

        Assert.DoesNotContain("Reset Game Confirm Dialog : Yes button clicked", title.Host.LogCapture.Messages);
        Assert.Equal(42, title.World.Preferences.GetInt("level1score", 0));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_exit_dialog_answered_stay_does_not_quit_on_a_later_return(bool gamepad)
    {
        using var title = TitleFixture.FromFirstScene();
        title.OpenExitDialog();
        title.Click(ExitDialog, "NoButton");
        title.Host.StepSeconds(1);

        // The same press would mean yes to the exit dialog, so a dialog still listening after the
        // stay answer would ask the app to quit.
        Confirm(title, gamepad);
        title.Host.StepSeconds(0.5);

        Assert.False(title.World.App.IsQuitRequested);
        Assert.DoesNotContain("Exit Confirm Dialog : Yes button clicked", title.Host.LogCapture.Messages);
    }

    [Fact]
    public void Backspace_with_no_dialog_shown_answers_nothing_and_the_next_dialog_still_blocks_play()
    {
        using var title = TitleFixture.FromFirstScene();
        var events = UIEvents.instance!;
        title.OpenExitDialog();
        title.Host.PressKey(Key.Backspace);
        title.Host.StepSeconds(1);
        Assert.False(Dialog(title, ExitDialog).isVisible);
        // The count goes up when a dialog opens and comes down when it is answered. The menu takes
        // presses again only once it is back at 0.
        Assert.Equal(0, events.visibleDialogCount);

        // Pressed again with the dialog gone, Backspace is nobody's "no".
        title.Host.PressKey(Key.Backspace);
        title.Host.PressKey(Key.Backspace);
        title.Host.StepSeconds(1);
        // If each stray Backspace were taken as an answer, the count would fall to -2 and the next
        // dialog would only bring it to -1, leaving the menu open behind it.
        Assert.Equal(0, events.visibleDialogCount);
        Assert.Equal(1, title.Host.LogCapture.Messages.Count(m => m == "Exit Confirm Dialog : No button clicked"));

        title.OpenExitDialog();
        Assert.Equal(1, events.visibleDialogCount);
        title.Click(TitleScene.PlayButtonName);
        // Long enough for PLAY to start a game if the click got through, so staying in Menu shows
        // that the dialog blocked it.
        title.Host.StepSeconds(0.5);
        Assert.Equal(GameController.GameState.Menu, GameController.CurrentState);
        Assert.True(Dialog(title, ExitDialog).isVisible);
    }

    [Theory]
    [InlineData(Key.Return)]
    [InlineData(Key.KeypadEnter)]
    [InlineData(Key.None)]
    public void Each_confirm_key_answers_the_shown_exit_dialog_and_starts_no_game_behind_it(Key key)
    {
        using var title = TitleFixture.FromFirstScene();
        title.OpenExitDialog();
        // Key.None marks the row that uses the gamepad's confirm button instead of a key.
        if (key == Key.None) Confirm(title, gamepad: true);
        else title.Host.PressKey(key);

        Assert.True(title.World.App.IsQuitRequested);
        // The confirm keys also start PLAY on the bare menu, so one press must not serve both the
        // dialog and the screen behind it.
        Assert.Equal(GameController.GameState.Menu, GameController.CurrentState);
    }

    [Fact]
    public void The_keys_reach_play_only_after_the_half_second_that_follows_an_answer()
    {
        using var title = TitleFixture.FromFirstScene();
        title.OpenExitDialog();
        title.Host.PressKey(Key.Backspace);
        // Sent right after the answer, inside the half second in which the menu still ignores
        // keys. It is dropped and not saved up: the state is still Menu when that time has passed.
        title.Host.PressKey(Key.Return);
        title.Host.StepSeconds(0.5);
        Assert.Equal(GameController.GameState.Menu, GameController.CurrentState);

        title.Host.PressKey(Key.Return);
        title.Host.StepSeconds(0.5);
        Assert.Equal(GameController.GameState.Playing, GameController.CurrentState);
    }

    /// <summary>
    /// Each back key says no to the confirm dialog it meets, and that one press does nothing else: it neither
    /// opens the exit question again nor closes the options board behind the reset question. The next press
    /// is the screen's again.
    /// </summary>
    [Theory]
    [InlineData(ExitDialog, "Escape")]
    [InlineData(ExitDialog, "Backspace")]
    [InlineData(ExitDialog, "pad B")]
    [InlineData(ResetDialog, "Escape")]
    [InlineData(ResetDialog, "pad B")]
    public void A_back_key_says_no_to_a_confirm_dialog_and_does_nothing_else(string dialogName, string back)
    {
        using var title = TitleFixture.FromFirstScene();
        var events = UIEvents.instance!;
        // The board may be inactive while it is closed, and a search without includeInactive could
        // miss it.
        var board = title.World.FindObjectOfType<OptionsBoardController>(includeInactive: true)!;
        // Gives false when the exit dialog cannot be found, where the Dialog helper would throw,
        // so it can also be asked in the rows that never open that dialog.
        bool ExitUp() => title.World.Find(ExitDialog)?.GetComponent<ConfirmDialog>()?.isVisible == true;
        if (dialogName == ExitDialog)
        {
            title.OpenExitDialog();
        }
        else
        {
            title.Click("OptionsIcon");
            title.Host.StepSeconds(1.2);
            title.Click("ResetGameButton");
            title.Host.StepSeconds(0.5);
        }

        Assert.True(Dialog(title, dialogName).isVisible);
        PressBack(title, back);
        title.Host.StepSeconds(1);
        Assert.False(Dialog(title, dialogName).isVisible);
        Assert.False(ExitUp());
        Assert.Equal(0, events.visibleDialogCount);
        string said = dialogName == ExitDialog ? "Exit Confirm Dialog : No button clicked" : "Reset Game Confirm Dialog : No button clicked";
        Assert.Equal(1, title.Host.LogCapture.Messages.Count(m => m == said));
        // The options board must still be up behind an answered reset question. In the exit rows
        // it was never opened.
        Assert.Equal(dialogName == ResetDialog, board.IsVisible());

        // The next press belongs to the screen: the board closes, or the menu asks again.
        PressBack(title, "Escape");
        title.Host.StepSeconds(1.2);
        // From the menu, Escape opens the exit question again; from the options board it only
        // closes the board, so no question may appear.
        Assert.Equal(dialogName == ExitDialog, ExitUp());
        Assert.False(board.IsVisible());
        Assert.False(title.World.App.IsQuitRequested);
    }

    [Fact]
    public void A_dialog_answered_while_time_stands_still_gives_the_menu_back_in_real_time()
    {
        using var title = TitleFixture.FromFirstScene();
        title.Host.PressKey(Key.F1);
        // With the time scale at 0, a wait counted in game time would never end. The delay that
        // hands the menu back after an answer must therefore run in real time.
        Assert.Equal(0f, title.World.Time.TimeScale);
        title.OpenExitDialog();
        title.Click(ExitDialog, "NoButton");
        title.Host.StepSeconds(1);

        Assert.Equal(0, UIEvents.instance!.visibleDialogCount);
        // Shows that the menu really takes clicks again, which the count of 0 alone would not
        // prove.
        title.Click(TitleScene.PlayButtonName);
        title.Host.StepSeconds(0.5);
        Assert.Equal(GameController.GameState.Playing, GameController.CurrentState);
    }

    [Theory]
    [InlineData(Key.P)]
    [InlineData(Key.F1)]
    public void Escape_in_a_paused_game_unpauses_it_so_the_menu_and_the_next_game_run(Key pauseKey)
    {
        using var title = TitleFixture.FromFirstScene();
        title.StartGame();
        title.Host.PressKey(pauseKey);
        Assert.Equal(0f, title.World.Time.TimeScale);

        title.Host.PressKey(Key.Escape);
        title.Host.StepSeconds(1.5);
        Assert.Equal(GameController.GameState.Menu, GameController.CurrentState);
        // Leaving has to undo each part of the pause: the flag, the overlay and the time scale. A
        // time scale left at 0 would freeze whatever is started next.
        Assert.False(GUIManager.isPaused);
        Assert.False(title.Hud.pausedUI!.ActiveSelf);
        Assert.Equal(1f, title.World.Time.TimeScale);
        Assert.Equal(TitleScene.MenuCameraPosition, title.Camera.Transform.Position);

        title.StartGame();
        // Waits at most 300 frames, or ten seconds. Targets appear only if time runs again, so
        // this catches a freeze that the flags alone might hide.
        Assert.True(title.Host.StepUntil(() => Target.Target_COUNT > 0, 30 * 10), "the next game made no targets");
    }

    [Theory]
    [InlineData(Key.Backspace, null, GameController.GameState.Menu)]
    [InlineData(Key.None, "MenuButton", GameController.GameState.Menu)]
    [InlineData(Key.None, TitleScene.PlayAgainButtonName, GameController.GameState.Playing)]
    public void A_game_over_board_paused_and_then_left_leaves_no_frozen_game(Key key, string? button, GameController.GameState after)
    {
        using var title = TitleFixture.FromFirstScene();
        title.StartGame();
        title.Controller.GameOver();
        title.Host.StepSeconds(1.5);
        Assert.True(title.Hud.gameOverUI!.ActiveSelf);
        // Pausing works over the game over board too, so each way off the board has to lift the
        // pause as well.
        title.Host.PressKey(Key.P);
        Assert.Equal(0f, title.World.Time.TimeScale);

        // Backspace is the board's MENU.
        if (button is null) title.Host.PressKey(key);
        else title.Click("GameOverUI", button);
        title.Host.StepSeconds(1.5);
        Assert.Equal(after, GameController.CurrentState);
        Assert.False(GUIManager.isPaused);
        Assert.Equal(1f, title.World.Time.TimeScale);
        if (after == GameController.GameState.Playing)
        {
            Assert.True(title.Host.StepUntil(() => Target.Target_COUNT > 0, 30 * 10), "the new game made no targets");
        }
    }

    [Fact]
    public void A_press_held_on_play_while_the_keys_start_the_game_does_not_swallow_the_next_press()
    {
        using var title = TitleFixture.FromFirstScene();
        var play = title.World.Find(TitleScene.PlayButtonName)!;
        Assert.True(Skyfowl.Autoplay.ScreenPoints.TryCentre(title.World, play, out var point));
        // Return starts PLAY's squash; the press lands on PLAY before the squash ends and the menu goes.
        title.Host.KeyDown(Key.Return);
        title.Host.Step();
        title.Host.KeyUp(Key.Return);
        title.Host.Press(point.X, point.Y);
        title.Host.StepSeconds(0.5);
        Assert.Equal(GameController.GameState.Playing, GameController.CurrentState);
        // The release comes when the menu has gone, so PLAY gets no ordinary end to this press. If
        // it went on believing that it was held, the click after the return to the menu would do
        // nothing.
        title.Host.Release();
        title.Host.StepSeconds(1);
        title.Host.PressKey(Key.Escape);
        title.Host.StepSeconds(1.5);

        title.Click(TitleScene.PlayButtonName);
        title.Host.StepSeconds(0.5);
        Assert.Equal(GameController.GameState.Playing, GameController.CurrentState);
    }

    [Fact]
    public void The_title_plays_the_menu_music_under_its_switch_and_volume_bar_and_the_screens_swap_it()
    {
        using var title = TitleFixture.FromFirstScene();
        var content = TitleFixture.Content;
        var music = MusicManager.GetInstance()!;
        // The same player is watched through the whole test. The manager outlives the scene loads,
        // which the last assertion confirms.
        var player = music.GetComponent<AudioPlayer>();
        Assert.NotNull(player);
        Assert.True(player.IsPlaying);
        Assert.Same(content.Sound(SoundNames.MusicMenu), player.Clip);
        Assert.Equal(MusicManager.DefaultVolume, player.Volume, 3);

        title.Click("MusicToggle");
        title.Host.Step(2);
        Assert.False(player.IsPlaying);
        title.Click("MusicToggle");
        title.Host.Step(2);
        Assert.True(player.IsPlaying);

        // The volume bar: to the left end is silence (and stored so), half way is half volume.
        title.Click("OptionsIcon");
        title.Host.StepSeconds(1.2);
        DragMusicBar(title, 0f);
        Assert.Equal(0f, player.Volume);
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0f, title.World.Preferences.GetFloat(MusicManager.MusicVolumeKey, -1f));
        DragMusicBar(title, 0.5f);
        Assert.True(player.IsPlaying);
        // Compared to one decimal, because the drag ends on a screen point and not on an exact
        // fraction. The stored value must match the player's volume exactly.
        Assert.Equal(0.5f, player.Volume, 1);
        Assert.Equal(player.Volume, title.World.Preferences.GetFloat(MusicManager.MusicVolumeKey, -1f));
        title.Click("CloseOptionsDialogButton");
        title.Host.StepSeconds(1.2);

        // The hunt has its own track; a lost game stops the music and the board's MENU brings the menu's back.
        title.StartGame();
        Assert.Same(content.Sound(SoundNames.MusicHunt), player.Clip);
        Assert.True(player.IsPlaying);
        title.Controller.GameOver();
        title.Host.StepSeconds(1.5);
        // The wait gives the game over board time to appear; the music has to be stopped by then
        // and not merely changed.
        Assert.False(player.IsPlaying);
        title.Click("GameOverUI", "MenuButton");
        title.Host.StepSeconds(1.5);
        Assert.Same(content.Sound(SoundNames.MusicMenu), player.Clip);
        Assert.True(player.IsPlaying);

        title.StartGame();
        Assert.Same(content.Sound(SoundNames.MusicHunt), player.Clip);
        // Escape out of a running game leaves the hunt track playing, unlike the board's MENU
        // button. That is why the hunt track is the one expected on the help screen below.
        title.Host.PressKey(Key.Escape);
        title.Host.StepSeconds(1.5);

        title.Click("OptionsIcon");
        title.Host.StepSeconds(1.2);
        title.Click("HelpButton");
        Assert.True(title.Host.StepUntil(() => title.World.Scenes.ActiveSceneName == ScreenScenes.HelpScene, 30 * 5));
        // The help screen asks for no music of its own: what played goes on, across the two scene loads.
        title.Host.Step(2);
        Assert.Same(content.Sound(SoundNames.MusicHunt), player.Clip);
        Assert.True(player.IsPlaying);

        title.Host.PressKey(Key.Escape);
        // Loading the title scene asks for the menu music, so the track changes here although the
        // help screen left it alone.
        Assert.True(title.Host.StepUntil(() => title.World.Scenes.ActiveSceneName == TitleScene.Name, 30 * 5));
        title.Host.Step(2);
        Assert.Same(content.Sound(SoundNames.MusicMenu), player.Clip);
        Assert.True(player.IsPlaying);
        Assert.Same(music, MusicManager.GetInstance());
    }

    [Fact]
    public void The_confirm_dialogs_open_and_close_again_and_again_without_a_warning()
    {
        using var title = TitleFixture.FromFirstScene();
        // The second round matters: it opens a dialog that has already been closed once, where
        // state left by the first closing would show.
        for (int i = 0; i < 2; i++)
        {
            title.OpenExitDialog();
            Assert.True(Dialog(title, ExitDialog).isVisible);
            title.Click(ExitDialog, "NoButton");
            title.Host.StepSeconds(1);
        }

        title.Click("OptionsIcon");
        title.Host.StepSeconds(1.2);
        title.Click("ResetGameButton");
        title.Host.StepSeconds(0.5);
        title.Click(ResetDialog, "NoButton");
        title.Host.StepSeconds(1);

        // Lists the messages themselves, so a failure prints the warning and not just a count.
        Assert.Empty(title.Host.LogCapture.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));
        Assert.False(Dialog(title, ExitDialog).isVisible);
        // A closed dialog is shrunk to nothing, so its scale must have reached exactly 0 and not
        // stopped partway.
        Assert.Equal(0f, Dialog(title, ExitDialog).Transform.LocalScale.X);
    }

    /// <summary>Back from the options board, however the player goes, the title board slides in with one slide sound.</summary>
    [Theory]
    [InlineData("close button")]
    [InlineData("Escape")]
    [InlineData("pad B")]
    public void Leaving_the_options_board_slides_the_title_board_in_with_one_sound(string how)
    {
        using var title = TitleFixture.FromFirstScene();
        title.Click("OptionsIcon");
        title.Host.StepSeconds(1.2);
        var board = title.World.FindObjectOfType<OptionsBoardController>(includeInactive: true)!;
        Assert.True(board.IsVisible());

        // Counts how often the slide sound starts while the action runs. Two starts would mean
        // that both the closing board and the returning title board asked for it.
        int slides = Qa.SoundStarts.Count(title, SoundFxManager.GetInstance()!.menuSlidingSound, () =>
        {
            if (how == "close button") title.Click("CloseOptionsDialogButton");
            else PressBack(title, how);
        });

        Assert.Equal(1, slides);
        Assert.False(board.IsVisible());
    }

    private static void PressBack(TitleFixture title, string back)
    {
        if (back != "pad B")
        {
            // The text must be the exact name of a Key member; Enum.Parse throws on anything else.
            title.Host.PressKey(Enum.Parse<Key>(back));
            return;
        }

        title.Host.Platform.JoystickButtonDown(1);
        // A frame must pass while the button is down, or the press could go unseen. The step after
        // the release lets the next press count as a new one.
        title.Host.Step();
        title.Host.Platform.JoystickButtonUp(1);
        title.Host.Step();
    }

    /// <summary>
    /// Expects the dialog to exist in the current scene. If no object has that name, the call
    /// throws instead of reporting it as not visible.
    /// </summary>
    private static ConfirmDialog Dialog(TitleFixture title, string name) => title.World.Find(name)!.GetComponent<ConfirmDialog>()!;

    private static void Confirm(TitleFixture title, bool gamepad)
    {
        if (!gamepad)
        {
            title.Host.PressKey(Key.Return);
            return;
        }

        // Button 0 is the pad's confirm, as button 1 is its back button in PressBack.
        title.Host.Platform.JoystickButtonDown(0);
        title.Host.Step();
        title.Host.Platform.JoystickButtonUp(0);
        title.Host.Step();
    }

    /// <summary>Holds the music bar's thumb and drags it to a fraction of the bar's length.</summary>
    private static void DragMusicBar(TitleFixture title, float fraction)
    {
        var bar = title.World.Find("MusicVolume")!;
        var thumb = bar.Transform.Find("Thumb")!.GameObject;
        // The drag has to begin on the thumb, so a thumb without a point on screen fails here and
        // not later as a wrong volume.
        Assert.True(Skyfowl.Autoplay.ScreenPoints.TryCentre(title.World, thumb, out var from));
        var track = bar.GetComponent<BoxCollider>()!.Bounds;
        var gui = title.World.Find("GUICamera")!.GetComponent<Camera>()!;
        // The bar measures from its own position over its collider's width; past the left end it clamps at 0.
        float x = fraction <= 0f ? track.Min.X - 0.5f : bar.Transform.Position.X + fraction * track.Size.X;
        // The bar is laid out in world units under the GUI camera while the pointer works in
        // screen pixels, so the target has to be converted with that camera.
        var to = gui.WorldToScreenPoint(new Vector3(x, track.Center.Y, 0f));
        title.Host.Press(from.X, from.Y);
        // The thumb must be grabbed in a frame of its own before the pointer moves, and the frames
        // after the move let the bar follow before the release.
        title.Host.Step();
        title.Host.MovePointer(to.X, to.Y);
        title.Host.Step(3);
        title.Host.Release();
        title.Host.Step(2);
    }
}
