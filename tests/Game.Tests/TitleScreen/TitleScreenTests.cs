/*
 * Checks the title screen's behaviour by playing it: tests press keys, tap icons, drag sliders or
 * call a handler directly, then look at objects, statics, preferences and log lines. Each test
 * makes its own TitleScreenScene, and most call Settle first so that the opening slides are over.
 * Time passes by stepping the host, not by waiting, so delays are tested by stopping just before
 * and just after them. Managers, game state and counters are static, which is why the tests must
 * not run side by side.
 */
using System.Numerics;
using Skyfowl.Audio;
using Skyfowl.Core;
using Skyfowl.Engine;
using Skyfowl.Screens;

namespace Skyfowl.Game.Tests.TitleScreen;

/// <summary>
/// xUnit runs the tests of one collection one after another. Another class that uses these statics
/// has to carry the same collection name, or its scene would reset them in the middle of a test
/// here.
/// </summary>
[Collection("Game statics")]
public sealed class TitleScreenTests
{
    /// <summary>Lets the title board's slide-in and the options board's first slide end.</summary>
    private static void Settle(TitleScreenScene s) => s.Host.StepSeconds(1.2);

    /// <summary>
    /// Makes a loose button with no collider, to be passed straight to HandleButtonClick. The
    /// handler can tell it only by its name, so this also works for buttons the scene does not
    /// contain, such as "TitlePlane".
    /// </summary>
    private static GenericButton Button(TitleScreenScene s, string name) =>
        s.World.CreateObject(name).AddComponent<GenericButton>();

    /// <summary>
    /// The dialog's own flag, its active object and the events object's count are all checked,
    /// since they could drift apart. The game state must stay at Menu.
    /// </summary>
    [Fact]
    public void BackKeyOnTheMenuOpensTheExitDialog()
    {
        using var s = new TitleScreenScene();
        Settle(s);

        s.Host.PressKey(Key.Escape);

        Assert.Equal(1, s.Events.visibleDialogCount);
        Assert.True(s.ExitDialog.isVisible);
        Assert.True(s.ExitDialog.GameObject.ActiveSelf);
        Assert.Equal(GameController.GameState.Menu, GameController.CurrentState);
    }

    /// <summary>
    /// The same key has another meaning once a hunt runs: it leaves the hunt and opens no dialog.
    /// </summary>
    [Fact]
    public void BackKeyDuringPlayGoesBackToTheHuntMenuWithoutTheExitDialog()
    {
        using var s = new TitleScreenScene();
        Settle(s);
        s.Hud.Play();
        s.Host.Step();
        // Confirms that play has really begun; otherwise the Menu state below would prove nothing
        // about the key.
        Assert.Equal(GameController.GameState.Playing, GameController.CurrentState);
        Assert.False(s.StartMenu.ActiveSelf);

        s.Host.PressKey(Key.Escape);

        Assert.Equal(GameController.GameState.Menu, GameController.CurrentState);
        Assert.True(s.StartMenu.ActiveSelf);
        Assert.Equal(0, s.Events.visibleDialogCount);
        Assert.False(s.ExitDialog.isVisible);
    }

    [Fact]
    public void BackKeyWithTheOptionsBoardOpenSlidesItAwayAndBringsBackTheTitleBoard()
    {
        using var s = new TitleScreenScene();
        Settle(s);
        s.Tap(s.OptionsIcon);
        s.Host.StepSeconds(1.2);
        Assert.True(s.OptionsBoard.IsVisible());
        // The board has slid from 20 units below to the exact origin, which the pixel positions in
        // the slider tests rely on.
        Assert.Equal(Vector3.Zero, s.OptionsBoard.Transform.Position);
        Assert.False(s.TitleBoard.GameObject.ActiveSelf);
        Assert.Equal(1, s.Screen.numberOfTimesOptionsIconClicked);

        s.Host.PressKey(Key.Escape);
        // Leaves time for the options board to slide out and the title board to return.
        s.Host.StepSeconds(1.5);

        Assert.False(s.OptionsBoard.IsVisible());
        Assert.Equal(TitleScreenScene.OptionsBoardPlace, s.OptionsBoard.Transform.Position);
        // The options board stays active while hidden; the title board is back in the middle.
        Assert.True(s.OptionsBoard.GameObject.ActiveSelf);
        Assert.True(s.TitleBoard.GameObject.ActiveSelf);
        Assert.True(s.TitleBoard.IsVisible());
        Assert.Equal(0f, s.TitleBoard.Transform.Position.Y, 4);
        // The key press was used up by closing the board, so it must not open the exit dialog as
        // well.
        Assert.Equal(0, s.Events.visibleDialogCount);
        Assert.False(s.ExitDialog.isVisible);
        Assert.Empty(s.Host.LogCapture.Errors);
    }

    /// <summary>
    /// Uses a real tap, so the path from the collider through the button to the screen's handler is
    /// covered too.
    /// </summary>
    [Fact]
    public void QuitIconAsksForTheExitDialogThroughTheScreen()
    {
        using var s = new TitleScreenScene();
        Settle(s);

        s.Tap(s.QuitIcon);
        s.Host.Step();

        // The log texts are matched letter by letter, odd capitals included, so changing them in
        // the screen breaks this test.
        Assert.True(s.Host.LogCapture.Contains("TitleScreenCOntroller::HandleButtonClick button.name=QuitIcon"));
        Assert.True(s.Host.LogCapture.Contains("QUitButton clicked"));
        Assert.Equal(1, s.Events.visibleDialogCount);
        Assert.True(s.ExitDialog.isVisible);
        // The icon only asks; the application must not be told to quit yet.
        Assert.False(s.World.App.IsQuitRequested);
    }

    [Fact]
    public void ClicksAreIgnoredWhileAConfirmDialogIsOpen()
    {
        using var s = new TitleScreenScene();
        Settle(s);
        s.Events.ShowExitConfirmDialog();

        // Calls the handler directly, so it is the screen itself that has to refuse the click, not
        // a dialog lying in front of the icon. The counter staying at 0 shows that the click is
        // dropped before it is counted.
        s.Screen.HandleButtonClick(Button(s, "OptionsIcon"));
        s.Host.StepSeconds(0.5);

        Assert.Equal(0, s.Screen.numberOfTimesOptionsIconClicked);
        Assert.False(s.OptionsBoard.IsVisible());
        Assert.True(s.TitleBoard.IsVisible());
    }

    /// <summary>
    /// The rows cover a score below the stored best (42 against 80, best stays 80), one above it
    /// (120 becomes the best shown) and a zero score with no best.
    /// </summary>
    [Theory]
    [InlineData(80, 42, "42", "80")]
    [InlineData(80, 120, "120", "120")]
    [InlineData(0, 0, "0", "0")]
    public void ALostGameShowsTheGameOverBoardOneSecondLaterWithTheStoredBest(int storedBest, int finalScore, string shownScore, string shownBest)
    {
        using var s = new TitleScreenScene();
        Settle(s);
        // Stored for level 1, the level the scene's controller starts with.
        LevelManager.SaveIfBestScore(1, storedBest);
        s.Hud.Play();
        s.Host.Step();
        Assert.True(MusicManager.GetInstance()!.IsPlaying());
        // Set after Play and its frame, so that starting the game cannot overwrite it.
        GameController.Score = finalScore;

        s.Controller.GameOver();
        // 0.9 seconds is just short of the delay and the further 0.2 goes just past it. The music
        // has to play on until the board appears.
        s.Host.StepSeconds(0.9);
        Assert.False(s.GameOverUI.ActiveSelf);
        Assert.True(MusicManager.GetInstance()!.IsPlaying());

        s.Host.StepSeconds(0.2);
        Assert.True(s.GameOverUI.ActiveSelf);
        Assert.False(s.StartMenu.ActiveSelf);
        Assert.Equal(finalScore, s.Board.score);
        Assert.Equal(Math.Max(storedBest, finalScore), s.Board.highScore);
        Assert.Equal(shownScore, s.BoardScore.Text);
        Assert.Equal(shownBest, s.BoardHighScore.Text);
        Assert.False(MusicManager.GetInstance()!.IsPlaying());
        // Compares whole messages and counts them, so a handler subscribed twice would show up
        // here as 2.
        Assert.Equal(1, s.Host.LogCapture.Messages.Count(m => m == "OnGameOverLost"));
        Assert.Empty(s.Host.LogCapture.Errors);
    }

    /// <summary>
    /// The scene's load has already activated the screen, so the two calls below are repeats and
    /// the count must stay at 1.
    /// </summary>
    [Fact]
    public void TheGameOverHandlerIsSubscribedOnceAndLeavesWithTheScene()
    {
        using var s = new TitleScreenScene();
        s.Screen.OnActivate();
        s.Screen.OnActivate();
        Assert.Equal(1, GameEventManager.HandlerCount(nameof(GameEventManager.GameOverLost)));

        s.Screen.OnDeactivate();
        Assert.Equal(0, GameEventManager.HandlerCount(nameof(GameEventManager.GameOverLost)));

        // Subscribes again so that the old screen is still listening when its scene goes. If
        // unloading did not remove it, the count after the reload would be 2.
        s.Screen.OnActivate();
        s.Reload();
        // The reloaded scene's screen is the only subscriber.
        Assert.Equal(1, GameEventManager.HandlerCount(nameof(GameEventManager.GameOverLost)));
    }

    [Fact]
    public void HidingTheGameOverBoardStopsTheEffectsAndRestartsTheTitleMusic()
    {
        using var s = new TitleScreenScene();
        Settle(s);
        SoundFxManager.GetInstance()!.PlayClickSound();
        Assert.Equal(1, s.Plays(TitleScreenScene.Click));
        // The music is stopped first, so that finding it playing later proves a restart.
        MusicManager.GetInstance()!.StopMusic();

        s.Screen.HideGameOverBoard();
        s.Host.Step();

        Assert.Equal(0, s.Plays(TitleScreenScene.Click));
        Assert.True(MusicManager.GetInstance()!.IsPlaying());
        // Playing alone is not enough: it has to be the title's clip and not the hunt's.
        Assert.Same(TitleScreenScene.TitleMusic, MusicManager.GetInstance()!.GetPlayingAudioClip());
    }

    /// <summary>
    /// Both rows run the same steps, first off and then on again, for the sound and the music pair.
    /// </summary>
    [Theory]
    [InlineData("sound")]
    [InlineData("music")]
    public void ATitleBoardToggleSwitchesItsManagerAndItsTwin(string which)
    {
        using var s = new TitleScreenScene();
        Settle(s);
        ToggleButton toggle = which == "sound" ? s.SoundToggle : s.MusicToggle;
        ToggleButton twin = which == "sound" ? s.SoundTwin : s.MusicTwin;
        // A function rather than a value, because the manager's state is read again after each
        // tap.
        Func<bool> managerOn = which == "sound" ? () => SoundFxManager.GetInstance()!.IsOn() : () => MusicManager.GetInstance()!.IsOn();
        string key = which == "sound" ? SoundFxManager.SoundIsOnKey : MusicManager.MusicIsOnKey;
        Assert.True(toggle.IsOn());
        Assert.True(twin.IsOn());

        s.Tap(toggle.GameObject);

        Assert.False(toggle.IsOn());
        Assert.False(twin.IsOn());
        Assert.False(managerOn());
        // The switch is stored as the text "true" or "false", not as a number.
        Assert.Equal("false", s.World.Preferences.GetString(key, ""));

        // The toggle's release keeps its press flag, so it takes a new press only once the pointer has left it.
        s.Host.MovePointer(5f, 5f);
        s.Host.Step();
        s.Tap(toggle.GameObject);

        Assert.True(toggle.IsOn());
        Assert.True(twin.IsOn());
        Assert.True(managerOn());
        Assert.Equal("true", s.World.Preferences.GetString(key, ""));
    }

    /// <summary>
    /// Takes one drag through the start, the middle and the end of the slider. The two sliders
    /// differ only on release, where the sound slider plays a click and the music slider does not.
    /// </summary>
    [Theory]
    [InlineData("sound", true)]
    [InlineData("music", false)]
    public void DraggingAVolumeSliderClampsItsValueSwitchesTheTogglesAndOnlyTheSoundOneClicks(string which, bool clicksOnRelease)
    {
        using var s = new TitleScreenScene();
        Settle(s);
        s.Screen.ShowOptionsBoard();
        s.Host.StepSeconds(1.2);
        var slider = which == "sound" ? s.SoundSlider : s.MusicSlider;
        // The title board is hidden (inactive) while the options board shows: only the twin hears the slider.
        ToggleButton toggle = which == "sound" ? s.SoundTwin : s.MusicTwin;
        ToggleButton titleToggle = which == "sound" ? s.SoundToggle : s.MusicToggle;
        Func<bool> managerOn = which == "sound" ? () => SoundFxManager.GetInstance()!.IsOn() : () => MusicManager.GetInstance()!.IsOn();
        float startVolume = which == "sound" ? SoundFxManager.GetInstance()!.globalVolume : MusicManager.GetInstance()!.globalVolume;
        string volumeKey = which == "sound" ? SoundFxManager.SoundVolumeKey : MusicManager.MusicVolumeKey;
        Assert.Equal(which == "sound" ? "OnSoundVolumeChanged" : "OnMusicVolumeChanged", slider.messageToSend);
        // The slider shows the volume as a whole percentage, so a volume of 1 reads 100.
        Assert.Equal(MathF.Round(startVolume * 100f), slider.value);

        // Read only after the board has arrived; during the slide the thumb would be somewhere
        // else.
        var thumb = TitleScreenScene.ScreenPoint(slider.thumb!.Transform.Position);
        s.Host.Press(thumb.X, thumb.Y);
        s.Host.Step();
        Assert.True(slider.isDragged);
        // Left of the slider's start.
        s.Host.MovePointer(TitleScreenScene.ScreenPoint(slider.Transform.Position - new Vector3(1f, 0f, 0f)).X, thumb.Y);
        s.Host.Step();

        // The pointer is one unit left of the start, at x = -3 (pixel 320), and the value is held
        // at 0 instead of going negative. Zero also switches the manager and the visible toggle
        // off.
        Assert.Equal(0f, slider.value);
        Assert.False(toggle.IsOn());
        Assert.False(managerOn());
        // The default of -1 is no possible volume, so a key that was never written cannot pass for
        // a stored 0.
        Assert.Equal(0f, s.World.Preferences.GetFloat(volumeKey, -1f));

        // Half-way, then beyond its end.
        s.Host.MovePointer(TitleScreenScene.ScreenPoint(slider.Transform.Position + new Vector3(TitleScreenScene.SliderWidth / 2f, 0f, 0f)).X, thumb.Y);
        s.Host.Step();
        // The middle of the slider is x = 0, pixel 560: 2 of 4 units make 50. A small rounding
        // error is allowed, while the percentage is a whole number.
        Assert.Equal(50f, slider.value, 3);
        Assert.Equal(50, slider.GetPercentValue());
        s.Host.MovePointer(TitleScreenScene.ScreenPoint(slider.Transform.Position + new Vector3(TitleScreenScene.SliderWidth + 2f, 0f, 0f)).X, thumb.Y);
        s.Host.Step();
        // Two units beyond the end the value is held at 100 and stored as volume 1. Leaving zero
        // has switched the manager and the toggle on again.
        Assert.Equal(100f, slider.value);
        Assert.True(toggle.IsOn());
        Assert.True(managerOn());
        Assert.Equal(1f, s.World.Preferences.GetFloat(volumeKey, -1f));

        // The release is judged by the difference, so clicks that are already playing do not
        // matter.
        int clicksBefore = s.Plays(TitleScreenScene.Click);
        s.Host.Release();
        s.Host.Step();

        Assert.False(slider.isDragged);
        Assert.Equal(clicksBefore + (clicksOnRelease ? 1 : 0), s.Plays(TitleScreenScene.Click));

        // Back on the title, the board's own toggle shows the manager's state.
        s.Screen.ShowTitleBoard();
        s.Host.Step();
        Assert.True(titleToggle.IsOn());
    }

    /// <summary>
    /// The title's toggle is inactive while the slider reaches zero and cannot hear of it. It has
    /// to catch up with the manager when the title board comes back.
    /// </summary>
    [Fact]
    public void ASliderLeftAtZeroLeavesTheTitleToggleOffWhenTheTitleReturns()
    {
        using var s = new TitleScreenScene();
        Settle(s);
        s.Screen.ShowOptionsBoard();
        s.Host.StepSeconds(1.2);
        var thumb = TitleScreenScene.ScreenPoint(s.SoundSlider.thumb!.Transform.Position);
        s.Host.Press(thumb.X, thumb.Y);
        s.Host.Step();
        // 400 pixels are 5 units, more than the slider's width of 4, so this ends left of the
        // start wherever the thumb stood.
        s.Host.MovePointer(thumb.X - 400f, thumb.Y);
        s.Host.Step();
        s.Host.Release();
        s.Host.Step();

        s.Screen.ShowTitleBoard();
        s.Host.Step();

        Assert.False(s.SoundToggle.IsOn());
        Assert.False(s.SoundTwin.IsOn());
        Assert.Equal("false", s.World.Preferences.GetString(SoundFxManager.SoundIsOnKey, ""));
    }

    /// <summary>
    /// Only the thumb starts a drag, not the slider's whole collider.
    /// </summary>
    [Fact]
    public void APressBesideTheThumbStartsNoDrag()
    {
        using var s = new TitleScreenScene();
        Settle(s);
        s.Screen.ShowOptionsBoard();
        s.Host.StepSeconds(1.2);
        var slider = s.SoundSlider;
        // Three units from the start is x = 1 on the screen, inside the slider's collider, which
        // ends at x = 2, but away from the thumb.
        var beside = TitleScreenScene.ScreenPoint(slider.Transform.Position + new Vector3(3f, 0f, 0f));

        s.Host.Press(beside.X, beside.Y);
        s.Host.Step();
        s.Host.MovePointer(beside.X - 200f, beside.Y);
        s.Host.Step();

        Assert.False(slider.isDragged);
        // The pointer has moved 2.5 units to the left while pressed, and the value must still be
        // the one the slider opened with.
        Assert.Equal(100f, slider.value);
        s.Host.Release();
        s.Host.Step();
    }

    /// <summary>
    /// The colour is blended between red at 0, yellow at 50 and green at 100. For 75 it is half-way
    /// from yellow to green: red (1 + 0) / 2 = 0.5, green (0.92 + 1) / 2 = 0.96, blue 0.016 / 2 =
    /// 0.008. The width is 4 * 75 / 100 = 3. A negative value counts as 0.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f, 1f, 0f, 4f)]
    [InlineData(50f, 1f, 0.92f, 0.016f, 2f)]
    [InlineData(0f, 1f, 0f, 0f, 0f)]
    [InlineData(-5f, 1f, 0f, 0f, 0f)]
    [InlineData(75f, 0.5f, 0.96f, 0.008f, 3f)]
    public void TheBarIsTintedFromRedThroughYellowToGreenAndStretchedWithTheValue(float value, float r, float g, float b, float scaleX)
    {
        using var s = new TitleScreenScene();
        var slider = s.SoundSlider;

        // Acts at once, so no frame has to run before the checks.
        slider.SetValue(value);

        var bar = slider.Transform.Find("Bar")!;
        var color = bar.GetComponent<SpriteRenderer>()!.Color;
        Assert.Equal(r, color.R, 3);
        Assert.Equal(g, color.G, 3);
        Assert.Equal(b, color.B, 3);
        Assert.Equal(new Vector3(scaleX, 1f, 1f), bar.LocalScale);
        Assert.Equal(Math.Max(0f, value), slider.value);
    }

    [Fact]
    public void TheOptionsBoardShowsTheManagersVolumesAndTheStoredVibrationSwitch()
    {
        // The switch is stored as the number 0 or 1 and has to be there before the scene loads.
        using var s = new TitleScreenScene(p => p.SetInt("isVibrationEnabled", 0));
        Settle(s);
        // Changed after the board was built, so the board must read the volumes when it is shown.
        // 0.504 is 50.4 percent and is rounded to 50, while the log line keeps the exact value.
        SoundFxManager.GetInstance()!.globalVolume = 0.504f;
        MusicManager.GetInstance()!.globalVolume = 0.25f;

        s.Screen.ShowOptionsBoard();
        s.Host.StepSeconds(1.2);

        Assert.Equal(50f, s.SoundSlider.value);
        Assert.Equal(25f, s.MusicSlider.value);
        Assert.False(s.Vibration.IsOn());
        Assert.True(s.Host.LogCapture.Contains("globalSoundVolume=0.504 globalMusicVolume=0.25"));

        s.Tap(s.Vibration.GameObject);

        Assert.True(s.Vibration.IsOn());
        // The tap has to reach both the stored number and the static flag that the game reads.
        Assert.Equal(1, s.World.Preferences.GetInt("isVibrationEnabled", -1));
        Assert.True(LManager.isVibrationEnabled);
    }

    /// <summary>
    /// Needs no settling, because the buttons are chosen by the time the first frame is over. The
    /// handlers are checked in both rows, so buttons that are hidden must have theirs as well.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, true)]
    [InlineData(true, true, true, false)]
    public void TheOptionsBoardKeepsTheButtonsOfItsPlace(bool duringGame, bool restartShown, bool quitShown, bool resetShown)
    {
        using var s = new TitleScreenScene(duringGame: duringGame);

        Assert.Equal(restartShown, s.RestartButton.ActiveSelf);
        Assert.Equal(quitShown, s.QuitButton.ActiveSelf);
        Assert.Equal(resetShown, s.ResetGame.ActiveSelf);
        // Buttons without a handler of their own report to the screen.
        Assert.Same(s.Screen, s.QuitButton.GetComponent<GenericButton>()!.mButtonHandler);
        Assert.Same(s.Screen, s.RestartButton.GetComponent<GenericButton>()!.mButtonHandler);
        Assert.Same(s.OptionsBoard, s.Vibration.mButtonHandler);
    }

    /// <summary>
    /// Quitting leads to the title scene, restarting to the scene that is running now, hence this
    /// scene's own name in the second row.
    /// </summary>
    [Theory]
    [InlineData("QuitButton", "TitleScene")]
    [InlineData("RestartButton", TitleScreenScene.SceneName)]
    public void TheOptionsBoardsQuitAndRestartStopTheMusicAndGoThroughTheLoadingScreen(string buttonName, string nextScene)
    {
        using var s = new TitleScreenScene(duringGame: true);
        Settle(s);
        Assert.True(MusicManager.GetInstance()!.IsPlaying());

        s.OptionsBoard.HandleButtonClick(Button(s, buttonName));
        s.Host.Step();

        Assert.Equal(nextScene, LoadingScreenController.nextSceneName);
        // Just one load, of the loading scene. The real target is only noted in the static
        // nextSceneName, for the loading screen to pick up.
        Assert.Equal(["LoadingScene"], s.Loaded);
        Assert.Equal("LoadingScene", s.World.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// Both counts have to be above ten. The rows give 11 of each, then one click too few on either
    /// side, and last many title clicks that cannot make up for missing options clicks.
    /// </summary>
    [Theory]
    [InlineData(11, 11, true)]
    [InlineData(10, 11, false)]
    [InlineData(11, 10, false)]
    [InlineData(0, 30, false)]
    public void TheTitlePlaneGestureNeedsMoreThanTenOfBothClicks(int optionsClicks, int titleClicks, bool unlocked)
    {
        using var s = new TitleScreenScene();
        Settle(s);
        var options = Button(s, "OptionsIcon");
        var title = Button(s, "TitlePlane");

        // The options clicks come first, so in the first row it is the eleventh title click that
        // unlocks.
        for (int i = 0; i < optionsClicks; i++) s.Screen.HandleButtonClick(options);
        for (int i = 0; i < titleClicks; i++) s.Screen.HandleButtonClick(title);

        Assert.Equal(unlocked, LManager.DEBUG_MODE);
        Assert.Equal(unlocked, s.LogoutButton.ActiveSelf);
        // Title clicks are counted whether or not the gesture succeeds.
        Assert.Equal(titleClicks, s.Screen.numberOfTimesTitleIsClicked);
    }

    /// <summary>
    /// Here the options clicks alone decide: three unlock, two do not.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(2, false)]
    public void TheFacebookGestureNeedsMoreThanTwoOptionsClicks(int optionsClicks, bool unlocked)
    {
        using var s = new TitleScreenScene();
        s.Screen.facebookPageUrl = "https://example.org/skyfowl";
        Settle(s);
        var options = Button(s, "OptionsIcon");
        for (int i = 0; i < optionsClicks; i++) s.Screen.HandleButtonClick(options);

        s.Screen.HandleButtonClick(Button(s, "FacebookIcon"));

        Assert.Equal(unlocked, LManager.DEBUG_MODE);
        // The page opens once in both rows, so the gesture does not replace the button's normal
        // action.
        Assert.Equal(["https://example.org/skyfowl"], s.Host.Platform.OpenedUrls);
    }

    /// <summary>
    /// The visit count is static and outlives a reload, whereas the click counter belongs to the
    /// screen object and is lost with it.
    /// </summary>
    [Fact]
    public void VisitsAreCountedAcrossScenesButTheClickCountersStartAgain()
    {
        using var s = new TitleScreenScene();
        Assert.Equal(1, TitleScreenController.VisitCount);
        Assert.True(s.Host.LogCapture.Contains("numberOfTimesThisScreenHasBeenVisited=1"));
        s.Screen.HandleButtonClick(Button(s, "TitlePlane"));
        Assert.Equal(1, s.Screen.numberOfTimesTitleIsClicked);

        s.Reload();
        // Looks up the screen in the reloaded scene, since the one clicked above belongs to the
        // scene that is gone.
        var screen = s.World.FindObjectOfType<SkyfowlTitleScreenController>()!;

        Assert.Equal(2, TitleScreenController.VisitCount);
        Assert.True(s.Host.LogCapture.Contains("numberOfTimesThisScreenHasBeenVisited=2"));
        Assert.Equal(0, screen.numberOfTimesTitleIsClicked);
    }

    /// <summary>
    /// F2 restores the scale that F1 saved, as in the last row: 0.5 becomes 0 and then 0.5 again.
    /// Without an earlier F1 nothing is saved and F2 gives 1, even from a scale of 0.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 1f)]
    [InlineData(0f, false, 1f)]
    [InlineData(0.5f, true, 0.5f)]
    public void F1PausesAndF2ResumesAtTheSavedScaleOrAtOne(float scaleBefore, bool pressF1, float scaleAfterF2)
    {
        using var s = new TitleScreenScene();
        s.World.Time.TimeScale = scaleBefore;
        if (pressF1)
        {
            s.Host.PressKey(Key.F1);
            Assert.Equal(0f, s.World.Time.TimeScale);
        }

        s.Host.PressKey(Key.F2);

        Assert.Equal(scaleAfterF2, s.World.Time.TimeScale);
    }

    /// <summary>
    /// Looks at the scene right after its first frame, without settling.
    /// </summary>
    [Fact]
    public void CreationHidesTheServicesObjectsFadesInAndReadsTheCardSet()
    {
        using var s = new TitleScreenScene(p => p.SetString("selectedCardSetName", "Autumn"));

        Assert.False(s.CantLoginDialog.ActiveSelf);
        Assert.False(s.LogoutButton.ActiveSelf);
        Assert.Equal(0f, s.Fader.GetComponent<SpriteRenderer>()!.Color.A);
        Assert.Equal("Autumn", LevelManager.cardSetName);
        Assert.True(s.Host.LogCapture.Contains("TitleScreenController::Start gameServicesManager="));
        Assert.True(s.Host.LogCapture.Contains("SkyfowlTitleScreenController OnGDPRChanged calling ShowBannerAd"));

        // Called directly, as no sign-in takes place here. The dialog must be active and its punch
        // already running before another frame passes.
        s.Screen.OnGameServicesSignInFailed();

        Assert.True(s.CantLoginDialog.ActiveSelf);
        Assert.True(s.CantLoginDialog.IsTweening(TweenKind.PunchScale));
    }

    [Fact]
    public void TheMoreGamesOverlayBlocksTheTitleBoardUntilOneSecondAfterItCloses()
    {
        using var s = new TitleScreenScene();
        Settle(s);
        var help = Button(s, "HelpIcon");

        s.Screen.OnMoreAppsOpened("Home");
        // This click comes while the overlay is open and the next one 0.9 seconds after it closed.
        // The single check for 0 covers both.
        s.TitleBoard.HandleButtonClick(help);
        s.Screen.OnMoreAppsDismissed("Home");
        s.Host.StepSeconds(0.9);
        s.TitleBoard.HandleButtonClick(help);
        Assert.Equal(0, s.TitleBoard.numberOfTimesHelpIconClicked);

        // Together with the 0.9 above this makes 1.1 seconds, just past the one-second block, so
        // the same click now counts.
        s.Host.StepSeconds(0.2);
        s.TitleBoard.HandleButtonClick(help);

        Assert.False(TitleScreenController.isMoreAppDialogOpen);
        Assert.Equal(1, s.TitleBoard.numberOfTimesHelpIconClicked);
        Assert.True(s.Host.LogCapture.Contains("OnMoreAppsOpened"));
        Assert.True(s.Host.LogCapture.Contains("OnMoreAppsDismissed"));
    }
}
