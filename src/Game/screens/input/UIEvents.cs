using System.Collections;
using Skyfowl.Audio;
using Skyfowl.Core;
using Skyfowl.Engine;

namespace Skyfowl.Screens;

/// <summary>
/// One per scene. Counts the confirm dialogs opened through it (while any is open, and for 0.5 s after
/// its answer, every button press is ignored), answers the exit, reset and acknowledgement dialogs, and
/// turns volume-slider changes into the scene-wide messages "OnMusicVolumeChanged" / "OnSoundVolumeChanged".
/// </summary>
public class UIEvents : Behaviour
{
    private const float AnswerGraceSeconds = 0.5f;

    public static UIEvents? instance;

    private SceneLoadOperation? async;

    public GameObject? exitConfirmDialog;
    public GameObject? messageDialog;
    public GameObject? sellCollectibleDialog;
    public GameObject? buyDialog;
    public GameObject? levelSelectBoardController;
    public GameObject? acknowledgementDialog;
    public GameObject? resetGameConfirmDialog;
    public GameObject? helpDialog;
    public GameObject? optionsDialog;
    public int calderButtonClickCount;
    public int levelButtonClickCount;
    public int quitButtonClickCount;
    public int visibleDialogCount;

    internal static void ResetForTests() => instance = null;

    protected override void OnCreated()
    {
        // Objects are found only while active: the scene builds its dialogs active and this hides them.
        sellCollectibleDialog = FindOr("SellCollectibleDialog", sellCollectibleDialog);
        acknowledgementDialog = FindOr("AcknowledgementDialog", acknowledgementDialog);
        resetGameConfirmDialog = FindOr("ResetGameConfirmDialog", resetGameConfirmDialog);
        optionsDialog = FindOr("OptionsDialog", optionsDialog);
        levelSelectBoardController = FindOr("LevelSelectBoard", levelSelectBoardController);
        buyDialog = FindOr("BuyCharacterDialog", buyDialog);
        helpDialog ??= World.Find("HelpDialog");
        exitConfirmDialog ??= World.Find("ExitConfirmDialog");
        messageDialog ??= World.Find("MessageDialog");

        if (instance is { IsDestroyed: false } && instance != this)
        {
            Destroy(GameObject);
            return;
        }

        instance = this;
    }

    protected override void OnFirstFrame()
    {
        if (instance != this) return;
        Deactivate(sellCollectibleDialog);
        Deactivate(exitConfirmDialog);
        HideAndDeactivate(resetGameConfirmDialog);
        HideAndDeactivate(acknowledgementDialog);
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    // --- Confirm dialogs ----------------------------------------------------------------------------

    /// <summary>Not over another confirm dialog, and not twice: each shown dialog counts once.</summary>
    public void ShowExitConfirmDialog()
    {
        quitButtonClickCount++;
        if (AnyConfirmDialogShown()) return;
        visibleDialogCount++;
        Confirm(exitConfirmDialog)?.Show();
    }

    /// <summary>The exit dialog's answer, told by the clicked object's name ("YesButton" quits).</summary>
    public void ExitConfirmDialogEvent(GameObject? obj)
    {
        PlayClickSound();
        string name = obj?.Name ?? "";
        if (name == "YesButton")
        {
            Log.Info("Exit Confirm Dialog : Yes button clicked");
            World.App.Quit();
        }
        else if (name == "NoButton")
        {
            Log.Info("Exit Confirm Dialog : No button clicked");
        }

        DelayDecreasingVisibleDialogCount();
        Confirm(exitConfirmDialog)?.Hide();
    }

    public void ShowResetGameConfirmDialog() => OpenCounted(resetGameConfirmDialog);

    public void ShowBuyDialog() => OpenCounted(buyDialog);

    public void ShowAcknowlegmentDialog() => OpenCounted(acknowledgementDialog);

    public void ResetGameConfirmDialogEvent(GameObject? obj)
    {
        if (obj is null) return;
        DelayDecreasingVisibleDialogCount();
        PlayClickSound();
        if (obj.Name == "YesButton")
        {
            Log.Info("Reset Game Confirm Dialog : Yes button clicked");
            LevelManager.ResetStats();
        }
        else if (obj.Name == "NoButton")
        {
            Log.Info("Reset Game Confirm Dialog : No button clicked");
        }

        GenericDialogController.isDialogVisible = false;
        Confirm(resetGameConfirmDialog)?.Hide();
    }

    public void AcknowledgementDialogEvent(GameObject? obj)
    {
        if (obj is null) return;
        DelayDecreasingVisibleDialogCount();
        PlayClickSound();
        GenericDialogController.isDialogVisible = false;
        Confirm(acknowledgementDialog)?.Hide();
    }

    /// <summary>
    /// The press that answered a dialog must not also reach a button behind it. Counted in real time: the
    /// dialogs answer while the game stands still, and a game-time delay would keep the menu locked.
    /// </summary>
    public void DelayDecreasingVisibleDialogCount() => StartRoutine(DecreaseAfterGrace());

    private IEnumerator DecreaseAfterGrace()
    {
        yield return new WaitRealSeconds(AnswerGraceSeconds);
        DecreaseVisibleDialogCount();
    }

    public void DecreaseVisibleDialogCount() => visibleDialogCount = Math.Max(0, visibleDialogCount - 1);

    public void ShowMessageDialog(string message) => Confirm(messageDialog)?.Show(message);

    // --- Other dialogs ------------------------------------------------------------------------------

    public void ShowHelpDialog()
    {
        var screen = World.FindObjectOfType<ScreenController>();
        screen?.HideBannerAd();
        PlayClickSound();
        if (helpDialog is { IsDestroyed: false }) helpDialog.GetComponent<HelpDialog>()?.Show();
    }

    public void OnHelpDialogClosed()
    {
        World.FindObjectOfType<ScreenController>()?.ShowBannerAd(true);
    }

    public void ShowOptionsDialog()
    {
        if (optionsDialog is { IsDestroyed: false }) optionsDialog.GetComponent<OrrinUIOptionsDialog>()?.Show();
    }

    // --- Volume sliders -----------------------------------------------------------------------------

    public void ChangeMusicLevel(UISlider? slider)
    {
        if (slider is null) return;
        World.Messages.SendToAll("OnMusicVolumeChanged", slider.Value * 100f, false);
    }

    public void ChangeEffectsLevel(UISlider? slider)
    {
        if (slider is null) return;
        World.Messages.SendToAll("OnSoundVolumeChanged", slider.Value * 100f, false);
    }

    // --- Small actions wired to UI controls ---------------------------------------------------------

    public void PlayClickSound() => SoundFxManager.GetInstance()?.PlayClickSound();

    public void ResetTheGame()
    {
        Log.Info("Reset the game...");
        PlayClickSound();
    }

    public void OnPlayButtonClicked() => levelButtonClickCount++;

    public void OnWebsiteButtonClicked()
    {
    }

    /// <summary>More than four clicks after the exit dialog was opened once switch the debug mode on.</summary>
    public void OnCalderButtonClicked()
    {
        calderButtonClickCount++;
        if (calderButtonClickCount > 4 && quitButtonClickCount > 0) LManager.DEBUG_MODE = true;
    }

    public void LoadHowToPlayScene()
    {
        PlayClickSound();
        Invoke(nameof(LoadHowToPlaySceneStep2), ClickSoundLength());
    }

    public void LoadWorldsScene()
    {
        PlayClickSound();
        Invoke(nameof(LoadWorldsSceneStep2), ClickSoundLength());
    }

    // This game has neither a how-to-play nor a worlds scene: the second steps load nothing.
    public void LoadHowToPlaySceneStep2() => Log.Info("UIEvents::LoadHowToPlaySceneStep2 no scene to load");

    public void LoadWorldsSceneStep2() => Log.Info("UIEvents::LoadWorldsSceneStep2 no scene to load");

    /// <summary>Loads a scene asynchronously and waits, a frame at a time, until the load is done.</summary>
    public IEnumerator LoadSceneAsync(string? sceneName)
    {
        if (string.IsNullOrEmpty(sceneName)) yield break;
        async = World.Scenes.LoadAsync(sceneName);
        while (!async.IsDone) yield return null;
    }

    private void OpenCounted(GameObject? dialog)
    {
        if (Confirm(dialog) is { isVisible: true }) return;
        visibleDialogCount++;
        GenericDialogController.isDialogVisible = true;
        Confirm(dialog)?.Show();
    }

    private bool AnyConfirmDialogShown() =>
        Confirm(exitConfirmDialog) is { isVisible: true }
        || Confirm(resetGameConfirmDialog) is { isVisible: true }
        || Confirm(acknowledgementDialog) is { isVisible: true }
        || Confirm(buyDialog) is { isVisible: true };

    private static ConfirmDialog? Confirm(GameObject? dialog) => dialog is { IsDestroyed: false } ? dialog.GetComponent<ConfirmDialog>() : null;

    private static void Deactivate(GameObject? dialog)
    {
        if (dialog is { IsDestroyed: false }) dialog.SetActive(false);
    }

    private static void HideAndDeactivate(GameObject? dialog)
    {
        Confirm(dialog)?.Hide();
        Deactivate(dialog);
    }

    private GameObject? FindOr(string name, GameObject? editorSet) => World.Find(name) ?? editorSet;

    private static float ClickSoundLength() => SoundFxManager.GetInstance()?.buttonClickSound?.Length ?? 0f;
}
