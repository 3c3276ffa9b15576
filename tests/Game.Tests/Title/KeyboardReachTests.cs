using Skyfowl.Audio;
using Skyfowl.Consent;
using Skyfowl.Consent.Browser;
using Skyfowl.Content;
using Skyfowl.Core;
using Skyfowl.Engine;
using Skyfowl.Screens;

namespace Skyfowl.Game.Tests.Title;

/// <summary>
/// A player with only the keys (or only a gamepad) reaches and presses every control of the title's panels,
/// through the real scenes, and nothing behind a panel takes the highlight or the press.
/// </summary>
[Collection("Game statics")]
public sealed class KeyboardReachTests
{
    // What the player does, one word a step: arrow keys, Return, Escape, Backspace; "A"/"B"/"Start" the gamepad's
    // first, second and Start buttons; "stick-up" ... "stick-right" the stick pushed fully for a frame.
    public static TheoryData<string, string, string> BoardControls => new()
    {
        // Path from the board's first control, then what the last step must do.
        { "Left", "SoundVolume", "sound 0.9" },
        { "stick-left stick-left", "SoundVolume", "sound 0.8" },
        { "Down Right", "MusicVolume", "music 0.55" },
        { "Down Down Return", "VibrationButton", "vibration off" },
        { "stick-down stick-down A", "VibrationButton", "vibration off" },
        { "Down Down Right Return", "ResetGameButton", "reset dialog" },
        { "Down Down Down Return", "HelpButton", "help scene" },
        { "Down Down Right Down Return", "GDPRButton", "consent dialog" },
        { "Down Down Down Down Return", "PrivacyButton", "browser" },
        { "Down Down Right Down Down Return", "RateButton", "store page" },
        { "Up Return", "CloseOptionsDialogButton", "board closed" },
        { "Down Escape", "MusicVolume", "board closed" },
        { "Down B", "MusicVolume", "board closed" },
    };

    [Theory]
    [MemberData(nameof(BoardControls))]
    public void Every_control_of_the_options_board_is_reached_and_pressed_from_the_keys_alone(string steps, string highlighted, string outcome)
    {
        using var title = TitleFixture.FromFirstScene();
        var world = title.World;
        var sound = LongSounds();
        var navigation = world.Find(ScreenController.ObjectName)!.GetComponent<ButtonController>()!;
        var board = world.FindObjectOfType<OptionsBoardController>(includeInactive: true)!;
        var play = world.Find(TitleScene.PlayButtonName)!.GetComponent<GenericButton>()!;
        bool vibrationBefore = LManager.GetEnableVibration();

        // PLAY has the highlight; up is the options icon; Return opens the board.
        Do(title, "Up Return");
        title.Host.StepSeconds(1.2);
        Assert.True(board.IsVisible());
        Assert.Equal(OptionsBoardController.SoundVolumeSliderName, navigation.activeButton!.Transform.Parent!.Name);
        Assert.True(Highlighted(navigation.activeButton), "the board's first control shows no highlight");

        var path = steps.Split(' ');
        int navBefore = Playing(sound, sound.joystickNavSound), clicksBefore = Playing(sound, sound.buttonClickSound);
        Do(title, string.Join(' ', path[..^1]));
        // On the way nothing behind the board took the highlight.
        Assert.True(navigation.activeButton!.Transform.IsChildOf(board.Transform), "the highlight left the board");
        Assert.Equal(highlighted, ControlName(navigation.activeButton));
        Assert.False(Highlighted(play), "PLAY behind the board is highlighted");

        navBefore = Playing(sound, sound.joystickNavSound);
        clicksBefore = Playing(sound, sound.buttonClickSound);
        Do(title, path[^1]);
        int navs = Playing(sound, sound.joystickNavSound) - navBefore, clicks = Playing(sound, sound.buttonClickSound) - clicksBefore;
        title.Host.StepSeconds(1.5);

        switch (outcome.Split(' ')[0])
        {
            case "sound":
                Assert.Equal(float.Parse(outcome[6..], System.Globalization.CultureInfo.InvariantCulture), sound.globalVolume, 3);
                Assert.Equal(sound.globalVolume, world.Preferences.GetFloat(SoundFxManager.SoundVolumeKey, -1f), 3);
                // The move's sound comes at the new volume: that is how the player hears it.
                Assert.Equal(1, navs);
                Assert.True(Highlighted(navigation.activeButton), "the bar lost its highlight");
                break;
            case "music":
                Assert.Equal(0.55f, MusicManager.GetInstance()!.globalVolume, 3);
                Assert.Equal(0.55f, world.Preferences.GetFloat(MusicManager.MusicVolumeKey, -1f), 3);
                Assert.Equal(1, navs);
                break;
            case "vibration":
                Assert.Equal(!vibrationBefore, LManager.GetEnableVibration());
                Assert.Equal(1, clicks);
                break;
            case "reset":
                Assert.True(world.Find("ResetGameConfirmDialog")!.GetComponent<ConfirmDialog>()!.isVisible);
                Assert.Equal(1, clicks);
                break;
            case "help":
                Assert.Equal(ScreenScenes.HelpScene, world.Scenes.ActiveSceneName);
                Assert.Equal(1, clicks);
                break;
            case "consent":
                Assert.True(GDPRDialogController.IsUp);
                Assert.Equal(1, clicks);
                break;
            case "browser":
                Assert.NotNull(InAppBrowser.Find(world));
                Assert.Equal(1, clicks);
                break;
            case "store":
                Assert.Contains(title.Host.LogCapture.Messages, m => m.StartsWith("PolicyLink::OpenRateLink()", StringComparison.Ordinal));
                Assert.NotEmpty(title.Host.Platform.OpenedUrls);
                Assert.Equal(1, clicks);
                break;
            case "board":
                Assert.False(board.IsVisible());
                Assert.Null(world.Find("ExitConfirmDialog"));
                // The highlight is back on the icon that opened the board, and the keys go on from there.
                Assert.Equal("OptionsIcon", navigation.activeButton!.Name);
                Assert.True(Highlighted(navigation.activeButton), "the options icon shows no highlight");
                Do(title, "Down");
                Assert.Equal(TitleScene.PlayButtonName, navigation.activeButton!.Name);
                break;
            default:
                throw new ArgumentException(outcome);
        }
    }

    public static TheoryData<string, string, string> Overlays => new()
    {
        // From the board's first control: the steps that open an overlay, the steps that leave it, which overlay.
        { "Down Down Down Down Return", "B", "browser" },
        { "Down Down Down Down Return", "Escape", "browser" },
        // The Down below, while the overlay is up, has shown the consent dialog's focus on YES.
        { "Down Down Right Down Return", "Return", "consent" },
        { "Down Down Right Down Return", "A", "consent" },
        { "Down Down Down Return", "B", "help" },
        { "Down Down Down Return", "Escape", "help" },
    };

    [Theory]
    [MemberData(nameof(Overlays))]
    public void The_overlays_the_board_opens_are_left_from_the_keys_and_the_board_has_its_keys_again(string open, string leave, string overlay)
    {
        using var title = TitleFixture.FromFirstScene();
        var world = title.World;
        var navigation = world.Find(ScreenController.ObjectName)!.GetComponent<ButtonController>()!;
        var board = world.FindObjectOfType<OptionsBoardController>(includeInactive: true)!;
        Do(title, "Up Return");
        title.Host.StepSeconds(1.2);
        Do(title, open);
        title.Host.StepSeconds(1);
        var opener = navigation.activeButton!;
        switch (overlay)
        {
            case "browser":
                Assert.NotNull(InAppBrowser.Find(world));
                break;
            case "consent":
                Assert.True(GDPRDialogController.IsUp);
                // It shows once the (closed) site has said no, which takes real time on a busy machine.
                var deadline = DateTime.UtcNow.AddSeconds(15);
                while (!GDPRDialogController.isVisible && DateTime.UtcNow < deadline)
                {
                    title.Host.Step();
                    Thread.Sleep(1);
                }

                Assert.True(GDPRDialogController.isVisible, "the consent dialog never showed");
                title.Host.StepSeconds(0.6);
                break;
            default:
                Assert.Equal(ScreenScenes.HelpScene, world.Scenes.ActiveSceneName);
                break;
        }

        // While it is up the board's highlight stays where it was.
        Do(title, "Down");
        if (overlay != "help") Assert.Same(opener, navigation.activeButton);
        Do(title, leave);
        title.Host.StepSeconds(2);

        if (overlay == "help")
        {
            // Back on a new title: PLAY has the keys.
            Assert.Equal(TitleScene.Name, world.Scenes.ActiveSceneName);
            Assert.Equal(TitleScene.PlayButtonName, world.Find(ScreenController.ObjectName)!.GetComponent<ButtonController>()!.activeButton!.Name);
            return;
        }

        if (overlay == "browser") Assert.Null(InAppBrowser.Find(world));
        else Assert.Equal("pa", world.Preferences.GetString(GDPRDialogController.PreferenceKey, ""));
        Assert.False(GDPRDialogController.IsUp);
        Assert.True(board.IsVisible());
        Assert.Same(opener, navigation.activeButton);
        Do(title, "Up");
        Assert.NotSame(opener, navigation.activeButton);
        Assert.True(navigation.activeButton!.Transform.IsChildOf(board.Transform));
    }

    [Fact]
    public void The_hidden_boards_volume_bars_follow_no_pointer_that_strays_off_the_window()
    {
        using var title = TitleFixture.FromFirstScene();
        var music = MusicManager.GetInstance()!;
        float before = music.globalVolume;
        // The board waits below the view; a press off the window's bottom edge meets its music knob there.
        var gui = title.World.Find("GUICamera")!.GetComponent<Camera>()!;
        var thumb = title.World.FindObjectOfType<OptionsBoardController>(includeInactive: true)!.Transform.Find("MusicVolume")!.Find("Thumb")!;
        var at = gui.WorldToScreenPoint(thumb.Position);
        Assert.True(at.Y < 0f, "the knob is not below the view");
        title.Host.Press(at.X, at.Y);
        for (int i = 0; i < 10; i++)
        {
            title.Host.MovePointer(at.X - 20f * i, at.Y);
            title.Host.Step();
        }

        title.Host.Release();
        title.Host.Step();
        Assert.Equal(before, music.globalVolume);
    }

    [Fact]
    public void Under_a_confirm_dialog_the_arrows_choose_its_answer_the_highlight_behind_stays_and_escape_says_keep_leaving_the_board_alone()
    {
        using var title = TitleFixture.FromFirstScene();
        var world = title.World;
        var sound = LongSounds();
        var navigation = world.Find(ScreenController.ObjectName)!.GetComponent<ButtonController>()!;
        var board = world.FindObjectOfType<OptionsBoardController>(includeInactive: true)!;
        Do(title, "Up Return");
        title.Host.StepSeconds(1.2);
        Do(title, "Down Down Right Return");
        title.Host.StepSeconds(0.5);
        var reset = world.Find("ResetGameConfirmDialog")!.GetComponent<ConfirmDialog>()!;
        Assert.True(reset.isVisible);

        world.Preferences.SetInt("keptByKeep", 1);
        int navs = Playing(sound, sound.joystickNavSound);
        // The arrows move the dialog's ring (RESET, KEEP), heard as every move is; the board's highlight stays.
        Do(title, "Left Up stick-down");
        Assert.Equal("ResetGameButton", navigation.activeButton!.Name);
        Assert.Equal(navs + 3, Playing(sound, sound.joystickNavSound));
        Assert.True(reset.isVisible);

        // Return answers with the ringed KEEP: nothing is wiped, the board is still there and has its keys again.
        Do(title, "Return");
        title.Host.StepSeconds(0.7);
        Assert.False(reset.isVisible);
        Assert.Equal(1, world.Preferences.GetInt("keptByKeep", 0));
        Assert.True(board.IsVisible());
        Do(title, "Left");
        Assert.Equal("VibrationButton", navigation.activeButton!.Name);

        // Shown again, the ring starts on RESET; the gamepad's B, and Escape, are KEEP whatever the ring says,
        // and leave the board under the dialog where it was.
        Do(title, "Right");
        foreach (string back in new[] { "B", "Escape" })
        {
            Do(title, "Return");
            title.Host.StepSeconds(0.5);
            Assert.True(reset.isVisible);
            Do(title, back);
            title.Host.StepSeconds(0.7);
            Assert.False(reset.isVisible);
            Assert.True(board.IsVisible(), back + " closed the board under the dialog");
            Assert.Equal(1, world.Preferences.GetInt("keptByKeep", 0));
        }
    }

    [Fact]
    public void Behind_the_exit_dialog_the_menu_highlight_stands_still_while_the_arrows_choose_the_answer()
    {
        using var title = TitleFixture.FromFirstScene();
        var sound = LongSounds();
        var navigation = title.World.Find(ScreenController.ObjectName)!.GetComponent<ButtonController>()!;
        title.OpenExitDialog();
        int navs = Playing(sound, sound.joystickNavSound);

        // The arrows move the dialog's ring (QUIT, STAY), not the menu's highlight.
        Do(title, "Up Left stick-right");

        Assert.Equal(TitleScene.PlayButtonName, navigation.activeButton!.Name);
        Assert.Equal(navs + 3, Playing(sound, sound.joystickNavSound));
        // Return is the ringed STAY, and the keys have the menu again.
        Do(title, "Return");
        title.Host.StepSeconds(0.7);
        Assert.False(title.World.App.IsQuitRequested);
        Assert.False(title.World.Find("ExitConfirmDialog")!.GetComponent<ConfirmDialog>()!.isVisible);
        Do(title, "Up");
        Assert.Equal("OptionsIcon", navigation.activeButton!.Name);
    }

    /// <summary>Runs the steps, a few frames apart so a held stick is not filtered as a repeat.</summary>
    internal static void Do(TitleFixture title, string steps)
    {
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var platform = title.Host.Platform;
            switch (step)
            {
                case "A":
                case "B":
                case "Start":
                    int button = step switch { "A" => 0, "B" => 1, _ => 7 };
                    platform.JoystickButtonDown(button);
                    title.Host.Step();
                    platform.JoystickButtonUp(button);
                    title.Host.Step();
                    break;
                case "stick-up":
                case "stick-down":
                case "stick-left":
                case "stick-right":
                    if (step is "stick-up" or "stick-down") platform.Vertical = step == "stick-up" ? 1f : -1f;
                    else platform.Horizontal = step == "stick-right" ? 1f : -1f;
                    title.Host.Step();
                    platform.Vertical = 0f;
                    platform.Horizontal = 0f;
                    title.Host.Step();
                    break;
                default:
                    title.Host.PressKey(Enum.Parse<Key>(step));
                    break;
            }

            title.Host.StepSeconds(0.3);
        }
    }

    /// <summary>The volume bars' stand-ins carry their bar's name.</summary>
    private static string ControlName(GenericButton button) =>
        button.Transform.Parent?.GameObject.GetComponent<SliderBar>() is not null ? button.Transform.Parent.Name : button.Name;

    private static bool Highlighted(GenericButton? button) => button?.Transform.Find("Highlighter") is { } ring && ring.GameObject.ActiveSelf;

    /// <summary>Long clicks and moves, so each one is still heard a second after it started.</summary>
    internal static SoundFxManager LongSounds()
    {
        var sound = SoundFxManager.GetInstance()!;
        sound.buttonClickSound = AudioClip.Silent("click", 10f);
        sound.joystickNavSound = AudioClip.Silent("move", 10f);
        return sound;
    }

    internal static int Playing(SoundFxManager sound, AudioClip? clip)
    {
        int count = 0;
        foreach (var pooled in sound.audioSources!)
        {
            if (pooled.audioSource is { IsPlaying: true } player && player.Clip == clip) count++;
        }

        return count;
    }
}
