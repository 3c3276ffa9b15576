/*
 * Runs the options dialog that opens over a game. The first frame copies the audio managers'
 * on/off state into the two switches, and from then on TurnOnMusic and TurnOnSound change switch
 * and manager together. Show(bool) is the way in and out: it resets the highlight, lets the
 * inherited two-argument Show do the showing, then sets the shared visibility flags. A press is
 * handled in two parts, HandleButtonPreClick resuming the game and HandleButtonClick choosing the
 * action by button name.
 */
using Skyfowl.Audio;
using Skyfowl.Core;
using Skyfowl.Engine;

namespace Skyfowl.Screens;

/// <summary>
/// The in-game options dialog: sound and music switches, close, quit to the title screen and restart.
/// Each switch closes the dialog after acting. It keeps no Return dismissal: its navigation owns the keys.
/// </summary>
public class OptionsDialogController : GenericDialogController
{
    public ToggleButton? mSoundToggle;

    public ToggleButton? mMusicToggle;

    // Carried for the editor; nothing reads them.
    public GameObject? mTurnOnMusicButton;
    public GameObject? mTurnOffMusicButton;
    public GameObject? mBgrParticleAnimationButton;

    protected override void OnCreated()
    {
        mSoundToggle = ChildToggle("SoundToggle");
        mMusicToggle = ChildToggle("MusicToggle");
        base.OnCreated();
    }

    /// <summary>
    /// Passes each manager's own state back through the setters so that switch and manager agree:
    /// with music off, IsOn() gives false, the toggle is set to false and the manager gets
    /// TurnOn(false, true).
    /// </summary>
    protected override void OnFirstFrame()
    {
        mOriginalTimeScale = Time.TimeScale;
        Log.Info("OptionsDialogController Start");
        // With no manager the switches read as on, as a fresh install would.
        TurnOnMusic(MusicManager.GetInstance()?.IsOn() ?? true);
        TurnOnSound(SoundFxManager.GetInstance()?.IsOn() ?? true);
        ActivateButtonController();
    }

    protected override void OnFrame()
    {
    }

    /// <summary>
    /// Looks the toggle up again while the field is null, so a call made before OnCreated still
    /// finds it.
    /// </summary>
    public void TurnOnMusic(bool shouldTurnOn)
    {
        (mMusicToggle ?? ChildToggle("MusicToggle"))?.SetIsOn(shouldTurnOn);
        MusicManager.GetInstance()?.TurnOn(shouldTurnOn, true);
    }

    public void TurnOnSound(bool shouldTurnOn)
    {
        (mSoundToggle ?? ChildToggle("SoundToggle"))?.SetIsOn(shouldTurnOn);
        SoundFxManager.GetInstance()?.TurnOn(shouldTurnOn);
    }

    public void Show(bool shouldShow)
    {
        Log.Info("OptionsDialogController Show " + shouldShow);
        var firstButton = activeButton as GenericButton;
        if (activeButton is not null) Log.Info("OptionsDialogController activeButton=" + activeButton.Name);
        // Cleared directly as well, since the navigation's UnhighlightAll reaches just the buttons
        // in its own list.
        if (shouldShow) firstButton?.Unhighlight();
        var navigation = buttonController as IButtonNavigation ?? GetComponent<IButtonNavigation>();
        if (navigation is not null)
        {
            navigation.UnhighlightAll();
            if (shouldShow && activeButton is not null) navigation.SetActiveButton(activeButton);
        }

        Show(shouldShow, true);
        SetDialogVisibleFlags(shouldShow);
        // These static flags outlive the dialog object. ButtonController reads isDialogVisible to
        // block buttons that the visible dialog does not handle, so closing must clear it.
        GameEventManager.dialogIsVisible = shouldShow;
        isDialogVisible = shouldShow;
        isVisible = shouldShow;
    }

    /// <summary>
    /// Resumes the game whichever button is pressed, which is why no case in HandleButtonClick
    /// unpauses.
    /// </summary>
    public override void HandleButtonPreClick(Behaviour button)
    {
        Log.Info("OptionsDialogController::HandleButtonPreClick");
        GameEventManager.timeSinceLastClick = Time.Time;
        GameEventManager.TriggerGameUnpause();
    }

    public override void HandleButtonClick(Behaviour button)
    {
        string name = ButtonName(button);
        Log.Info("OptionsDialogController::HandleButtonClick " + name);
        // A confirm dialog on top owns the pointer until it has been answered.
        if (ScreenController.IsDialogInTheWay()) return;
        switch (name)
        {
            case "CloseButton":
                PlayClickSound();
                Show(false);
                break;
            case "QuitButton":
                PlayClickSound();
                // Set before the load, so the target is already in place when LoadingScene starts.
                LoadingScreenController.nextSceneName = "TitleScene";
                World.Scenes.Load("LoadingScene");
                Show(false);
                break;
            case "TurnOffSoundButton":
            case "TurnOnSoundButton":
                PlayClickSound();
                // Both names share this case: "TurnOffSoundButton" compares false and switches the
                // sound off.
                TurnOnSound(name == "TurnOnSoundButton");
                Show(false);
                break;
            case "TurnOffMusicButton":
            case "TurnOnMusicButton":
                PlayClickSound();
                TurnOnMusic(name == "TurnOnMusicButton");
                Show(false);
                break;
            case "RestartButton":
                PlayClickSound();
                World.Scenes.Load(World.Scenes.ActiveSceneName);
                Show(false);
                break;
            case "KeypadToggle":
                // The toggle switches the keypad itself.
                break;
        }
    }

    private static void PlayClickSound() => SoundFxManager.GetInstance()?.PlayClickSound();

    /// <summary>
    /// Null when the child or its ToggleButton is missing; the setters then still switch the
    /// manager.
    /// </summary>
    private ToggleButton? ChildToggle(string childName) => Util.FindInChildren(GameObject, childName)?.GetComponent<ToggleButton>();
}
