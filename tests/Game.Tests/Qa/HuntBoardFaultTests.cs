using Skyfowl.Audio;
using Skyfowl.Content;
using Skyfowl.Core;
using Skyfowl.Engine;
using Skyfowl.Ads;
using Skyfowl.Game.Tests.Ads;
using Skyfowl.Game.Tests.Title;
using Skyfowl.Screens;

namespace Skyfowl.Game.Tests.Qa;

/// <summary>What a player hears and sees on the hunt's own boards (pause, game over), through the real title scene.</summary>
[Collection("Game statics")]
public sealed class HuntBoardFaultTests
{
    [Fact]
    public void Every_button_of_the_pause_and_game_over_boards_clicks_as_the_menus_do()
    {
        using var title = TitleFixture.FromFirstScene();
        title.StartGame();

        Assert.Equal(1, Clicks(title, () => title.Click("PauseButton")));
        Assert.Equal(1, Clicks(title, () => title.Click("PausedUI", "ResumeButton")));
        // The keys press the same buttons.
        Assert.Equal(1, Clicks(title, () => title.Host.PressKey(Key.P)));
        Assert.Equal(1, Clicks(title, () => title.Click("PausedUI", "MenuButton")));
        Assert.Equal(GameController.GameState.Menu, GameController.CurrentState);

        title.StartGame();
        title.Controller.GameOver();
        title.Host.StepSeconds(2);
        Assert.Equal(1, Clicks(title, () => title.Click("GameOverUI", TitleScene.PlayAgainButtonName)));
        Assert.Equal(GameController.GameState.Playing, GameController.CurrentState);
        title.Host.StepSeconds(1);
        title.Controller.GameOver();
        title.Host.StepSeconds(2);
        Assert.Equal(1, Clicks(title, () => title.Click("GameOverUI", "MenuButton")));
        Assert.Equal(GameController.GameState.Menu, GameController.CurrentState);
    }

    [Fact]
    public void Escape_on_the_game_over_board_goes_to_the_menu_and_never_stacks_the_exit_question_on_it()
    {
        using var title = TitleFixture.FromFirstScene();
        bool ExitUp() => title.World.Find("ExitConfirmDialog")?.GetComponent<ConfirmDialog>()?.isVisible == true;
        var music = MusicManager.GetInstance()!;

        // Between the loss and the board.
        title.StartGame();
        title.Controller.GameOver();
        title.Host.StepSeconds(0.3);
        title.Host.PressKey(Key.Escape);
        title.Host.StepSeconds(2);
        Assert.False(ExitUp());
        Assert.True(title.World.Find("GameOverUI") is not null, "the board did not come");

        // On the board: Escape is its MENU.
        title.Host.PressKey(Key.Escape);
        title.Host.StepSeconds(1.5);
        Assert.False(ExitUp());
        Assert.Equal(GameController.GameState.Menu, GameController.CurrentState);
        Assert.Null(title.World.Find("GameOverUI"));
        Assert.Same(TitleFixture.Content.Sound(SoundNames.MusicMenu), music.GetPlayingAudioClip());

        // On the menu Escape still asks before quitting.
        title.Host.PressKey(Key.Escape);
        title.Host.StepSeconds(0.5);
        Assert.True(ExitUp());
    }

    [Fact]
    public void The_music_stays_silent_under_please_wait_and_the_ad_and_the_menu_track_comes_after()
    {
        using var run = new AdsRun(AdsRun.Quick);
        var host = run.Host;
        run.PlayAGameToItsEnd();
        var music = MusicManager.GetInstance()!;
        var player = music.GetComponent<AudioPlayer>()!;
        Assert.False(player.IsPlaying);

        run.Click("GameOverUI", "MenuButton");
        host.Step();
        Assert.True(AdMobController.pleaseWaitCanvas!.GameObject.ActiveInHierarchy, "no \"Please wait\"");
        while (run.View.Shown is null)
        {
            Assert.False(player.IsPlaying, "music under \"Please wait\": " + player.Clip?.Name);
            Assert.True(host.World.Time.RealtimeSinceStartup < 600, "the interstitial never came");
            host.Step();
        }

        Assert.False(player.IsPlaying, "music under the ad");
        // A drag on the music bar begun before the ad came goes on under it: a new volume, not a new start.
        host.World.Messages.SendToAll("OnMusicVolumeChanged", (object)35f, false);
        host.Step(2);
        Assert.False(player.IsPlaying, "the volume bar started the music under the ad");
        Assert.Equal(0.35f, music.globalVolume, 3);
        run.CloseTheAd();
        Assert.True(host.StepUntil(() => player.IsPlaying, HeadlessHost.FramesPerSecond * 3), "the music did not come back");
        Assert.Same(TitleFixture.Content.Sound(SoundNames.MusicMenu), player.Clip);
    }

    /// <summary>
    /// The pause board's sound and music switches sit on its face, clear of the wooden frame, in every window
    /// shape; the keys' ring round them is a circle centred on the icon, and round RESUME the button's shape.
    /// </summary>
    [Theory]
    [InlineData(1120, 800)]
    [InlineData(720, 1280)]
    [InlineData(2560, 1080)]
    public void The_pause_board_switches_sit_on_its_face_and_the_ring_round_them_is_round(int width, int height)
    {
        using var title = TitleFixture.FromFirstScene(width: width, height: height);
        title.StartGame();
        title.Host.PressKey(Key.P);
        title.Host.StepSeconds(0.5);
        var paused = title.Hud.pausedUI!;
        PixelRect Rect(string name) => Util.FindInChildren(paused, name)!.GetComponent<UIRect>()!.ScreenRect;
        var panel = Rect("Panel");
        // The panel picture's face starts 24 of its 480 by 352 pixels in from each edge.
        var face = new PixelRect(panel.X + panel.Width * 24f / 480f, panel.Y + panel.Height * 24f / 352f, panel.Width * (1f - 48f / 480f), panel.Height * (1f - 48f / 352f));
        var keys = paused.GetComponent<PanelKeys>()!;
        var ring = keys.selection!;
        var buttonSprite = ring.GetComponent<UIImage>()!.Sprite;
        foreach (string name in new[] { "ResumeButton", "MenuButton", "SoundButton", "MusicButton" })
        {
            Assert.True(Inside(Rect(name), face), $"{name} {Rect(name)} is not on the board's face {face}");
        }

        title.Host.PressKey(Key.Down);
        title.Host.PressKey(Key.Down);
        Assert.Equal("SoundButton", keys.buttons[keys.Selected].GameObject.Name);
        var icon = Rect("SoundButton");
        var round = ring.ScreenRect;
        Assert.Equal(round.Width, round.Height, 1);
        Assert.True(round.Width > MathF.Max(icon.Width, icon.Height), "the ring does not go round the icon");
        Assert.Equal(icon.X + icon.Width / 2f, round.X + round.Width / 2f, 1);
        Assert.Equal(icon.Y + icon.Height / 2f, round.Y + round.Height / 2f, 1);
        Assert.Same(TitleFixture.Content.Sprite("icon_ring"), ring.GetComponent<UIImage>()!.Sprite);
        Assert.True(Inside(round, face), $"the ring {round} runs onto the frame {face}");

        // Back up on MENU the ring has the button's own shape again.
        title.Host.PressKey(Key.Up);
        Assert.Same(buttonSprite, ring.GetComponent<UIImage>()!.Sprite);
        Assert.True(ring.ScreenRect.Width > ring.ScreenRect.Height * 2f);
    }

    private static bool Inside(PixelRect inner, PixelRect outer) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.XMax <= outer.XMax && inner.YMax <= outer.YMax;

    /// <summary>How many button clicks start in the second after the act.</summary>
    private static int Clicks(TitleFixture title, Action act) => SoundStarts.Count(title, SoundFxManager.GetInstance()!.buttonClickSound, act);
}

/// <summary>What the player hears: the starts of one clip on any audio player in the second after an act.</summary>
internal static class SoundStarts
{
    public static int Count(TitleFixture title, AudioClip? clip, Action act)
    {
        Assert.NotNull(clip);
        var players = title.World.FindObjectsOfType<AudioPlayer>();
        var serials = players.ToDictionary(p => p, p => p.PlaySerial);
        act();
        int count = 0;
        for (int frame = 0; frame < HeadlessHost.FramesPerSecond; frame++)
        {
            title.Host.Step();
            foreach (var player in players)
            {
                if (player.PlaySerial != serials[player] && player.Clip == clip) count++;
                serials[player] = player.PlaySerial;
            }
        }

        return count;
    }
}
