using System.Globalization;
using Skyfowl.Audio;
using Skyfowl.Core;
using Skyfowl.Engine;

namespace Skyfowl.Screens;

/// <summary>
/// The options board: vibration toggle, reset, restart and quit buttons and the two volume sliders.
/// It slides to the middle to show and back to its place to hide, and stays active while hidden.
/// </summary>
public class OptionsBoardController : SectionController
{
    public const string SoundVolumeSliderName = "SoundVolume";
    public const string MusicVolumeSliderName = "MusicVolume";
    private const string DefaultSliderMessage = "OnSliderValueChanged";

    /// <summary>The board is shown during a game rather than on the title.</summary>
    public bool isDuringGame;

    /// <summary>
    /// The screen's keypad navigation. While the board is shown its highlight starts on <see cref="SectionController.activeButton"/>
    /// and stays among the board's buttons (their neighbours lead nowhere else); once the board hides it goes back
    /// to the button that had it before.
    /// </summary>
    public ButtonController? screenNavigation;

    private GenericButton? returnButton;

    protected override void OnCreated()
    {
        base.OnCreated();
        var handler = FindScreenController();
        if (handler is not null)
        {
            AdoptButton("RestartButton", handler);
            AdoptButton("CloseOptionsDialogButton", handler);
            AdoptButton("QuitButton", handler);
        }

        // A volume slider left on the default message would reach no receiver and change nothing.
        AimSlider(SoundVolumeSliderName, "OnSoundVolumeChanged");
        AimSlider(MusicVolumeSliderName, "OnMusicVolumeChanged");
    }

    // As buttons find their default handler: the handler on the object named "ScreenController".
    private IButtonHandler? FindScreenController() => World.Find(ScreenController.ObjectName)?.GetComponent<IButtonHandler>();

    private void AdoptButton(string name, IButtonHandler handler)
    {
        var button = Util.FindInChildren(GameObject, name)?.GetComponent<GenericButton>();
        if (button is not null && button.mButtonHandler is null) button.mButtonHandler = handler;
    }

    private void AimSlider(string name, string message)
    {
        var slider = Slider(name);
        if (slider is not null && slider.messageToSend == DefaultSliderMessage) slider.messageToSend = message;
    }

    private SliderBar? Slider(string name) => Util.FindInChildren(GameObject, name)?.GetComponent<SliderBar>();

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        UpdateValues();
        AdjustPosition();
        if (isDuringGame)
        {
            Util.FindInChildren(GameObject, "ResetGame")?.SetActive(false);
            // The policy and store links belong to the title's board; restart and quit take their row in a game.
            Util.FindInChildren(GameObject, "PrivacyButton")?.SetActive(false);
            Util.FindInChildren(GameObject, "RateButton")?.SetActive(false);
        }
        else
        {
            Util.FindInChildren(GameObject, "RestartButton")?.SetActive(false);
            Util.FindInChildren(GameObject, "QuitButton")?.SetActive(false);
        }

        Hide();
    }

    // The board has no layout of its own: a new screen size is only noted.
    protected override void OnFrame()
    {
        if (Screen.Width != lastScreenWidth || Screen.Height != lastScreenHeight) AdjustPosition();
    }

    public void AdjustPosition()
    {
        lastScreenWidth = Screen.Width;
        lastScreenHeight = Screen.Height;
    }

    public override void AdjustPositions() => AdjustPosition();

    public override void Show()
    {
        UpdateValues();
        bool wasShown = isVisible && !isFirstAction;
        base.Show();
        SlidersTakeInput(true);
        if (wasShown || screenNavigation is not { IsDestroyed: false } navigation || activeButton is not GenericButton first) return;
        var current = navigation.activeButton;
        returnButton = current is not null && !current.Transform.IsChildOf(Transform) ? current : returnButton;
        navigation.Focus(first);
    }

    public override void Hide()
    {
        bool wasShown = isVisible && !isFirstAction;
        base.Hide();
        SlidersTakeInput(false);
        if (!wasShown || screenNavigation is not { IsDestroyed: false } navigation) return;
        // Only a highlight still on the board goes back: one a dialog or the next screen moved elsewhere stays.
        if (navigation.activeButton is { } current && current.Transform.IsChildOf(Transform) && returnButton is { IsDestroyed: false } back) navigation.Focus(back);
    }

    /// <summary>Hidden below the view the board stays active: its bars must not follow a pointer that strays off the window.</summary>
    private void SlidersTakeInput(bool take)
    {
        if (Slider(SoundVolumeSliderName) is { } sound) sound.isInteractable = take;
        if (Slider(MusicVolumeSliderName) is { } music) music.isInteractable = take;
    }

    // Hidden, the board waits active at its place off-screen.
    public override void Deactivate()
    {
    }

    /// <summary>Shows the stored vibration switch and the two volumes.</summary>
    public void UpdateValues()
    {
        Util.FindInChildren(GameObject, "VibrationButton")?.GetComponent<ToggleButton>()?.SetIsOn(LManager.GetEnableVibration());

        var sounds = SoundFxManager.GetInstance();
        var music = MusicManager.GetInstance();
        sounds?.SetGlobalVolume(sounds.globalVolume);
        var preferences = World.Preferences;
        float soundVolume = sounds?.globalVolume ?? preferences.GetFloat(SoundFxManager.SoundVolumeKey, 1f);
        float musicVolume = music?.globalVolume ?? preferences.GetFloat(MusicManager.MusicVolumeKey, 1f);
        Log.Info("globalSoundVolume=" + Text(soundVolume) + " globalMusicVolume=" + Text(musicVolume));
        Slider(SoundVolumeSliderName)?.SetValue(MathF.Round(soundVolume * 100f));
        Slider(MusicVolumeSliderName)?.SetValue(MathF.Round(musicVolume * 100f));
    }

    public override void HandleButtonClick(Behaviour button)
    {
        if (ScreenController.IsDialogInTheWay()) return;
        switch (ButtonName(button))
        {
            case "QuitButton":
                MusicManager.GetInstance()?.StopMusic();
                LoadingScreenController.nextSceneName = "TitleScene";
                World.Scenes.Load("LoadingScene");
                break;
            case "RestartButton":
                MusicManager.GetInstance()?.StopMusic();
                LoadingScreenController.nextSceneName = World.Scenes.ActiveSceneName;
                World.Scenes.Load("LoadingScene");
                break;
            case "ResetGameButton":
                UIEvents.instance?.ShowResetGameConfirmDialog();
                break;
            case "VibrationButton":
                if (button is ToggleButton toggle) LManager.SetEnableVibration(toggle.IsOn());
                break;
        }
    }

    private static string Text(float value) => value.ToString(CultureInfo.InvariantCulture);
}
