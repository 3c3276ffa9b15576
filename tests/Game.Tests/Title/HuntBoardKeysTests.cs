/*
 * Drives the hunt's pause overlay and game-over board by key and gamepad steps, checking game
 * state, time scale and click sounds. Each test builds a title scene, starts the game with Return
 * on PLAY, then hands a string of steps to Do, which plays them one word at a time. Sounds are
 * judged by swapping in long silent clips with LongSounds and comparing Playing counts before and
 * after. The state checked is partly static (GameController.CurrentState, GUIManager.isPaused, the
 * sound managers), so the class shares the "Game statics" collection, whose tests xUnit does not
 * run in parallel.
 */
using Skyfowl.Audio;
using Skyfowl.Content;
using Skyfowl.Core;
using Skyfowl.Hunt;
using Skyfowl.Screens;
using static Skyfowl.Game.Tests.Title.KeyboardReachTests;

namespace Skyfowl.Game.Tests.Title;

/// <summary>The hunt's pause overlay and game-over board from the keys or the gamepad alone, through the real scenes.</summary>
[Collection("Game statics")]
public sealed class HuntBoardKeysTests
{
    /// <summary>
    /// The pause rows treat its controls as a ring: Return alone resumes, one Down reaches menu,
    /// two Downs sound, and three Rights or a single Up music. A new button there shifts these
    /// paths.
    /// </summary>
    public static TheoryData<string, string, string> Controls => new()
    {
        // Which board, what the player does on it, what must follow.
        // The gamepad's Start pauses a running game and resumes it.
        { "game", "Start", "paused" },
        { "pause", "Start", "resumed" },
        { "pause", "Return", "resumed" },
        { "pause", "A", "resumed" },
        { "pause", "Down Return", "menu" },
        { "pause", "stick-down A", "menu" },
        { "pause", "Down Down Return", "sound off" },
        { "pause", "Right Right Right Return", "music off" },
        { "pause", "Up Return", "music off" },
        { "board", "Return", "playing" },
        { "board", "Down Return", "menu" },
        { "board", "Tab A", "menu" },
        { "board", "B", "menu" },
        // Escape is the board's MENU.
        { "board", "Escape", "menu" },
    };

    [Theory]
    [MemberData(nameof(Controls))]
    public void Every_button_of_the_pause_overlay_and_the_game_over_board_is_reached_and_pressed_from_the_keys(string which, string steps, string outcome)
    {
        using var title = TitleFixture.FromFirstScene();
        var hud = title.Hud;
        // PLAY has the highlight.
        Do(title, "Return");
        title.Host.StepSeconds(1.2);
        Assert.Equal(GameController.GameState.Playing, GameController.CurrentState);
        if (which == "pause")
        {
            Do(title, "P");
            Assert.True(GUIManager.isPaused);
        }
        else if (which == "board")
        {
            // The game is ended directly, so no hunt has to be lost first; the wait gives the
            // board time to become active before keys are sent.
            title.Controller.GameOver();
            title.Host.StepSeconds(1.5);
            Assert.True(hud.gameOverUI!.ActiveSelf);
        }

        // Swapped only now, so the clicks of PLAY and of pausing carry other clips and stay out of
        // the count.
        var sound = LongSounds();
        // The HUD's buttons click with the HUD's own clip.
        hud.clickSound = sound.buttonClickSound;
        int clicks = Playing(sound, sound.buttonClickSound);
        Do(title, steps);
        // Counted before the long wait: the 10-second clip from the last press is still playing,
        // so one press gives exactly 1 and a doubled click would give 2.
        int heard = Playing(sound, sound.buttonClickSound) - clicks;
        title.Host.StepSeconds(1.5);

        switch (outcome)
        {
            case "resumed":
                Assert.False(GUIManager.isPaused);
                Assert.Equal(1f, title.World.Time.TimeScale);
                Assert.Equal(GameController.GameState.Playing, GameController.CurrentState);
                Assert.Equal(1, heard);
                break;
            case "paused":
                Assert.True(GUIManager.isPaused);
                Assert.Equal(0f, title.World.Time.TimeScale);
                Assert.True(hud.pausedUI!.ActiveSelf);
                Assert.Equal(1, heard);
                break;
            case "menu":
                Assert.Equal(GameController.GameState.Menu, GameController.CurrentState);
                // Leaving from the pause must also undo its time scale of 0, or the menu would
                // inherit stopped time.
                Assert.Equal(1f, title.World.Time.TimeScale);
                Assert.Equal(1, heard);
                break;
            case "playing":
                Assert.Equal(GameController.GameState.Playing, GameController.CurrentState);
                Assert.False(hud.gameOverUI!.ActiveSelf);
                Assert.Equal(1, heard);
                break;
            case "sound off":
                Assert.False(SoundFxManager.GetInstance()!.IsOn());
                Assert.True(GUIManager.isPaused, "the switch also left the pause");
                break;
            case "music off":
                Assert.False(MusicManager.GetInstance()!.IsOn());
                Assert.True(GUIManager.isPaused, "the switch also left the pause");
                break;
            default:
                throw new ArgumentException(outcome);
        }
    }

    [Fact]
    public void In_a_game_the_aiming_keys_tick_through_no_hidden_menu_and_the_menu_keys_work_again_after_it()
    {
        using var title = TitleFixture.FromFirstScene();
        var navigation = title.World.Find(ScreenController.ObjectName)!.GetComponent<ButtonController>()!;
        Do(title, "Return");
        title.Host.StepSeconds(1.2);
        Assert.Equal(GameController.GameState.Playing, GameController.CurrentState);
        var sound = LongSounds();
        // Baseline for both checks below: five moves during play must add nothing, and the one Up
        // back in the menu must add exactly one.
        int moves = Playing(sound, sound.joystickNavSound);

        Do(title, "Up Left Down Right stick-up");
        Assert.Equal(moves, Playing(sound, sound.joystickNavSound));
        // The highlight is still on PLAY, so the aiming keys have not silently moved it either.
        Assert.Equal(TitleScene.PlayButtonName, navigation.activeButton!.Name);

        // Escape leaves the running game for the menu, where Up from PLAY must reach the options
        // icon.
        Do(title, "Escape");
        title.Host.StepSeconds(1.5);
        Do(title, "Up");
        Assert.Equal("OptionsIcon", navigation.activeButton!.Name);
        Assert.Equal(moves + 1, Playing(sound, sound.joystickNavSound));
    }
}
