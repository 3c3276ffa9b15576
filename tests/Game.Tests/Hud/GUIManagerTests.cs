/*
 * Checks the HUD by driving a real GUIManager in a headless scene and reading back panels, texts,
 * sounds, stored preferences and ad requests. Each test builds its own HudScene, whose constructor
 * resets the game's statics, loads the scene and runs one frame, so the start-up work is done
 * before the first assertion. Preferences a test needs go in through the constructor, while static
 * values such as GlobalValue.levelPlaying must be set afterwards or the reset and the start-up
 * would overwrite them. Ad calls are read from the scene's Journal, which tests clear when only
 * later calls matter.
 */
using Skyfowl.Audio;
using Skyfowl.Core;
using Skyfowl.Engine;
using Skyfowl.Hunt;

namespace Skyfowl.Game.Tests.Hud;

/// <summary>
/// xUnit does not run tests of one collection in parallel. These tests read and write class-wide
/// state such as GUIManager.instance and GameController.CurrentState, so a second scene running
/// beside them would change it under them.
/// </summary>
[Collection("Game statics")]
public class GUIManagerTests
{
    /// <summary>
    /// Both log texts are matched whole. If the HUD's wording changes, the tests expecting a line
    /// fail, but the one without a screen controller would still pass because it only checks that
    /// the lines are absent, so keep these in step.
    /// </summary>
    private const string MenuBannerLog = "GUIManager:GoBackToMenu calling ShowBannerAd";
    private const string PlayBannerLog = "GUIManager:Play calling AdMob HideBannerAd";

    /// <summary>
    /// Passed to the HudScene constructor, which runs it before the scene loads. The 42 comes back
    /// as the gem count text and the 3 as the level being played.
    /// </summary>
    private static void StoreProgress(PreferencesStore p)
    {
        p.SetInt("level1score", 42);
        p.SetInt("levelHighest", 3);
    }

    [Fact]
    public void First_start_shows_the_menu_in_place_with_the_best_score_and_asks_for_the_banner_in_2_s()
    {
        using var scene = new HudScene(StoreProgress);
        var camera = scene.Camera.GetComponent<Camera>()!;
        // Any move back would already have changed the zoom in the first frames.
        for (int frame = 0; frame < 3; frame++)
        {
            // The check comes before the step, so the three passes see the scene after the
            // constructor's frame and after one and two more. A zoom of 5 is the menu's value; the
            // transition's target is 7.
            Assert.Equal((HudScene.MenuPosition, 5f), (scene.Camera.Transform.Position, camera.OrthographicSize));
            scene.Host.Step();
        }

        Assert.Same(scene.Hud, GUIManager.instance);
        Assert.Equal(HudScene.MenuPanels, scene.Panels());
        // The leading space belongs to the text the HUD writes.
        Assert.Equal(" 42", scene.GemCount.Text);
        // The whole list is compared, so an extra ad call or a changed order fails here too.
        Assert.Equal(["SetBannerAdWasVisibleFlag True", "InvokeShowBannerAd 2"], scene.Journal);
        Assert.Single(scene.Host.LogCapture.Messages, m => m == MenuBannerLog);
        Assert.Equal((GameController.GameState.Menu, 3), (GameController.CurrentState, GlobalValue.levelPlaying));
        Assert.False(scene.Hud.isFirstVisitToMenu);
        Assert.Equal(1, GameEventManager.HandlerCount("ShowPopupHandler"));
        Assert.Empty(scene.Host.LogCapture.Errors);
    }

    [Fact]
    public void A_restart_keeps_the_level_being_played()
    {
        using var scene = new HudScene(StoreProgress);
        // Set after construction, because the constructor resets the statics and the first start
        // moves levelPlaying to the stored highest level, 3. With 2 chosen here, a result of 3
        // would show that the restart flag was ignored.
        GlobalValue.isRestart = true;
        GlobalValue.levelPlaying = 2;

        scene.Hud.GoBackToMenu();

        Assert.Equal(2, GlobalValue.levelPlaying);
    }

    [Fact]
    public void Without_a_screen_controller_the_banner_calls_and_their_log_lines_are_skipped()
    {
        using var scene = new HudScene(withScreenController: false);
        // Play and GoBackToMenu are both called because each has a banner call and log line of its
        // own to skip, and the state must still end at Menu.
        scene.Hud.Play();
        scene.Hud.GoBackToMenu();

        Assert.Equal(GameController.GameState.Menu, GameController.CurrentState);
        Assert.DoesNotContain(MenuBannerLog, scene.Host.LogCapture.Messages);
        Assert.DoesNotContain(PlayBannerLog, scene.Host.LogCapture.Messages);
        Assert.Empty(scene.Host.LogCapture.Errors);
    }

    [Fact]
    public void Going_back_to_the_menu_during_a_game_moves_the_camera_back_and_a_later_play_starts_fresh()
    {
        using var scene = new HudScene(StoreProgress);
        // Drops the two banner entries made at start-up, so the next comparison sees only what
        // Play requests.
        scene.Journal.Clear();

        scene.Hud.Play();
        Assert.Equal(["SetupAds", "HideBannerAd", "CreateFullscreenAd"], scene.Journal);
        Assert.Contains(PlayBannerLog, scene.Host.LogCapture.Messages);
        Assert.Equal(HudScene.PlayingPanels, scene.Panels());
        Assert.Equal(GameController.GameState.Playing, GameController.CurrentState);
        // Long enough for the transition to finish, since the camera must stand exactly on its
        // target position afterwards.
        scene.Host.StepSeconds(1.5);
        Assert.Equal(HudScene.PlayPosition, scene.Camera.Transform.Position);

        // Moves score and lives off their starting values: 0 + 7 = 7 points and 3 - 1 = 2 lives.
        // Without this the final check for (0, 3) would prove nothing about the reset done by the
        // second Play.
        SkyfowlGameEventManager.TriggerAddScore(7);
        SkyfowlGameEventManager.TriggerTargetAttacking(scene.Camera);
        Assert.Equal((7, 2), (GameController.Score, scene.Controller.numberOfLives));
        scene.Journal.Clear();

        scene.Hud.GoBackToMenu();
        Assert.Equal(HudScene.MenuPanels, scene.Panels());
        Assert.Equal(GameController.GameState.Menu, GameController.CurrentState);
        Assert.Equal(["SetBannerAdWasVisibleFlag True", "InvokeShowBannerAd 2"], scene.Journal);
        scene.Host.StepSeconds(1.5);
        Assert.Equal((HudScene.MenuPosition, 5f), (scene.Camera.Transform.Position, scene.Camera.GetComponent<Camera>()!.OrthographicSize));

        scene.Hud.Play();
        Assert.Equal(GameController.GameState.Playing, GameController.CurrentState);
        Assert.Equal((0, 3), (GameController.Score, scene.Controller.numberOfLives));
        Assert.Equal(HudScene.PlayingPanels, scene.Panels());
    }

    [Fact]
    public void Going_back_to_the_menu_while_paused_hides_the_overlay_but_time_stays_stopped_until_pause_again()
    {
        using var scene = new HudScene();
        var clock = scene.World.Time;
        scene.Hud.Play();

        // Pause is a toggle: this call sets the time scale to 0 and the later one sets it back to
        // 1.
        scene.Hud.Pause();
        Assert.Equal((true, 0f, true), (GUIManager.isPaused, clock.TimeScale, scene.PausedUI.ActiveSelf));
        float pausedAt = clock.Time;
        // Ten frames run, yet game time does not advance, and the next CreateTarget call stays
        // pending.
        scene.Host.Step(10);
        Assert.Equal(pausedAt, clock.Time);
        Assert.True(scene.Controller.IsInvoking("CreateTarget"));

        // Only the overlay goes away here; isPaused and the zero time scale remain. That is why
        // the next Pause call resumes time instead of stopping it.
        scene.Hud.GoBackToMenu();
        Assert.Equal((true, 0f, false), (GUIManager.isPaused, clock.TimeScale, scene.PausedUI.ActiveSelf));
        Assert.Equal(HudScene.MenuPanels, scene.Panels());

        scene.Hud.Pause();
        Assert.Equal((false, 1f, false), (GUIManager.isPaused, clock.TimeScale, scene.PausedUI.ActiveSelf));
        scene.Host.Step(3);
        Assert.True(clock.Time > pausedAt);
    }

    [Theory]
    [InlineData(10, 3)]
    [InlineData(11, 200)]
    public void Crown_clicks_unlock_200_lives_from_the_eleventh_on(int clicks, int lives)
    {
        using var scene = new HudScene();
        for (int i = 0; i < clicks; i++) scene.Hud.OnCrownClicked();

        // Lives are handed out when a game starts, so the clicks have to come before Play to show
        // in numberOfLives.
        scene.Hud.Play();

        Assert.Equal((clicks, lives), (scene.Hud.numberOfTimesCrownClicked, scene.Controller.numberOfLives));
        Assert.Equal(clicks > 10, GameController.CHEAT_MODE);
    }

    [Theory]
    [InlineData("sound")]
    [InlineData("music")]
    public void A_switch_turned_off_is_silent_shows_off_stored_false_and_is_read_back_off_after_a_reload(string which)
    {
        bool sound = which == "sound";
        string key = sound ? "soundIsOn" : "musicIsOn";
        Sprite on = sound ? HudScene.SoundOn : HudScene.MusicOn, off = sound ? HudScene.SoundOff : HudScene.MusicOff;
        Sprite otherOn = sound ? HudScene.MusicOn : HudScene.SoundOn;
        using var scene = new HudScene();
        // Local functions rather than variables, because Reload puts new image arrays into the
        // scene's fields. A variable filled here would still hold the old scene's images after the
        // reload.
        UIImage[] Images() => sound ? scene.SoundImages : scene.MusicImages;
        UIImage[] OtherImages() => sound ? scene.MusicImages : scene.SoundImages;
        bool Flag() => sound ? GlobalValue.isSound : GlobalValue.isMusic;
        void Toggle()
        {
            if (sound) scene.Hud.Sound();
            else scene.Hud.Music();
        }

        Assert.All(Images(), i => Assert.Same(on, i.Sprite));

        Toggle();
        Assert.False(Flag());
        // Switching off makes no click for either switch, while switching back on further down is
        // heard exactly once.
        Assert.Equal(0, scene.Plays(HudScene.Click));
        Assert.All(Images(), i => Assert.Same(off, i.Sprite));
        Assert.All(OtherImages(), i => Assert.Same(otherOn, i.Sprite));
        // The fallback "unset" tells a key that was never written from one that holds "false".
        Assert.Equal("false", scene.World.Preferences.GetString(key, "unset"));

        var before = scene.Hud;
        // Reloads on the same host, so the stored preference is still there for the new HUD and
        // managers to read.
        scene.Reload();
        Assert.NotSame(before, scene.Hud);
        Assert.Same(scene.Hud, GUIManager.instance);
        Assert.False(Flag());
        Assert.All(Images(), i => Assert.Same(off, i.Sprite));
        Assert.All(OtherImages(), i => Assert.Same(otherOn, i.Sprite));
        Assert.False(sound ? SoundFxManager.GetInstance()!.IsOn() : MusicManager.GetInstance()!.IsOn());
        // Still one handler after the reload, so the old popup's subscription did not stay beside
        // the new one; two would answer a request twice.
        Assert.Equal(1, GameEventManager.HandlerCount("ShowPopupHandler"));

        Toggle();
        Assert.True(Flag());
        Assert.Equal(1, scene.Plays(HudScene.Click));
        Assert.All(Images(), i => Assert.Same(on, i.Sprite));
        Assert.Equal("true", scene.World.Preferences.GetString(key, "unset"));
        Assert.Empty(scene.Host.LogCapture.Errors);
    }

    [Theory]
    [InlineData(3, 3, "Next", 1, false)]
    [InlineData(3, 1, "Pre", 3, false)]
    [InlineData(3, 1, "Next", 2, true)]
    [InlineData(3, 3, "Pre", 2, true)]
    [InlineData(1, 1, "Next", 1, false)]
    [InlineData(1, 1, "Pre", 1, false)]
    public void Level_buttons_wrap_within_the_highest_level_and_enable_the_buttons_only_between_the_ends(
        int highest, int playing, string step, int expected, bool interactable)
    {
        using var scene = new HudScene(p => p.SetInt("levelHighest", highest));
        // The start has already set levelPlaying to the highest level, so the starting point of
        // the step is set here, after construction.
        GlobalValue.levelPlaying = playing;

        if (step == "Next") scene.Hud.Next();
        else scene.Hud.Pre();

        Assert.Equal(expected, GlobalValue.levelPlaying);
        Assert.Equal((interactable, interactable), (scene.NextButton.Interactable, scene.PreButton.Interactable));
        Assert.Equal(1, scene.Plays(HudScene.Click));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_continuing_game_hides_the_level_buttons_and_the_extra_buttons_on_the_menu(bool continuing)
    {
        using var scene = new HudScene();
        GameController.isContinuingGame = continuing;

        scene.Hud.GoBackToMenu();

        bool shown = !continuing;
        Assert.Equal((shown, shown, shown), (scene.NextButton.GameObject.ActiveSelf, scene.PreButton.GameObject.ActiveSelf, scene.ExtraButtons.ActiveSelf));
        Assert.True(scene.StartMenu.ActiveSelf);
    }

    [Fact]
    public void The_game_over_screen_opens_the_board_over_the_game_panel_with_its_numbers()
    {
        using var scene = new HudScene();
        scene.Hud.Play();
        // Pausing first stops time and shows the overlay. The game-over screen must then hide that
        // overlay, and the board must still get from Opening to Open with the time scale at 0.
        scene.Hud.Pause();
        scene.Board.score = 120;
        scene.Board.highScore = 300;

        scene.Hud.ShowGameOverScreen();

        // In the order of HudScene.Panels, only UI and gameOverUI are on.
        Assert.Equal([false, true, false, false, false, false, true, false], scene.Panels());
        Assert.Equal(("120", "300"), (scene.BoardScore.Text, scene.BoardHighScore.Text));
        Assert.Equal(PopupState.Opening, scene.Board.State);
        Assert.Equal(0f, scene.World.Time.TimeScale);
        scene.Host.Step(10);
        Assert.Equal(PopupState.Open, scene.Board.State);

        scene.Board.score = 15;
        // Opening a board that is already open writes the texts again: the score goes from 120 to
        // 15 and the unchanged high score stays 300.
        scene.Board.Open();
        Assert.Equal(("15", "300"), (scene.BoardScore.Text, scene.BoardHighScore.Text));

        scene.Hud.GoBackToMenu();
        // No frame runs between the call and this check, so the board has to be closed at once,
        // without a closing phase.
        Assert.Equal((false, PopupState.Closed), (scene.GameOverUI.ActiveSelf, scene.Board.State));
    }

    [Fact]
    public void A_popup_request_sets_the_text_plays_its_sound_once_and_restarts_the_open_animation()
    {
        using var scene = new HudScene();

        // A clip sent with the request plays in place of the popup's own openSound. It is then
        // cleared from customSound, so the next request without a clip falls back to openSound.
        GameEventManager.TriggerShowPopup("HELLO", HudScene.Custom);
        Assert.Equal("HELLO", scene.PopupText.Text);
        Assert.Equal((1, 0), (scene.Plays(HudScene.Custom), scene.Plays(HudScene.OpenSound)));
        Assert.Null(scene.Popup.customSound);
        Assert.True(scene.PopupAnimator.IsInState("Open"));
        // Moves the animation on, so that a playback time of 0 after the second request can only
        // mean it was restarted.
        scene.Host.StepSeconds(0.5);
        Assert.True(scene.PopupAnimator.PlaybackTime > 0.4f);

        GameEventManager.TriggerShowPopup("LEVEL UP", null);
        Assert.Equal("LEVEL UP", scene.PopupText.Text);
        // The custom clip still counts as 1 because it is 10 seconds long and only half a second
        // has passed; it was not played again.
        Assert.Equal((1, 1), (scene.Plays(HudScene.Custom), scene.Plays(HudScene.OpenSound)));
        Assert.Equal((true, 0f), (scene.PopupAnimator.IsInState("Open"), scene.PopupAnimator.PlaybackTime));

        scene.Popup.Close();
        Assert.True(scene.PopupAnimator.IsInState("Close"));
        Assert.Empty(scene.Host.LogCapture.Errors);
    }

    [Fact]
    public void The_links_open_the_addresses_the_scene_set()
    {
        using var scene = new HudScene();
        scene.Hud.OpenFacebook();
        scene.Hud.OpenStoreLink();

        // The store app's address has no handler here: the game's store page opens as a web address.
        Assert.Equal(["https://example.org/skyfowl", "https://store.example/details?id=com.skyfowl.game"], scene.Host.Platform.OpenedUrls);
    }
}
