using System.Collections;
using System.Globalization;
using System.Numerics;
using Skyfowl.Audio;
using Skyfowl.Consent;
using Skyfowl.Consent.Browser;
using Skyfowl.Content;
using Skyfowl.Core;
using Skyfowl.Engine;
using Skyfowl.Services;

namespace Skyfowl.Screens;

/// <summary>
/// The generic title screen: the default button handler of its scene (it acts on the button's object
/// name), the switch between the title, options, info and help boards, the back key (exit dialog, or
/// back to the title from the options board), pausing on F1 and F2, the visit counter and two hidden
/// gestures that switch on the progress store's debug flag.
/// </summary>
public class TitleScreenController : ScreenController
{
    private const float FadeSeconds = 0.45f;
    private const int GestureClicks = 10;
    private const int FacebookGestureOptionsClicks = 2;

    public const string CantLoginDialogName = "CantLoginToGameServiceslDialog";
    public const string LogoutButtonName = "LogoutGameServiceButton";
    public const string SelectedCardSetKey = "selectedCardSetName";

    private YesNoDialogController? yesNoDialogController;

    /// <summary>Hidden when created; the title-plane gesture shows it.</summary>
    public GameObject? logoutGameServiceButton;

    private GameServicesManager? gameServicesManager;

    /// <summary>Hidden when created; a failed sign-in shows it.</summary>
    public GameObject? cantLoginToGameServiceslDialog;

    public static bool isFirstInit = true;
    private static int numberOfTimesThisScreenHasBeenVisited;
    // Not read by the title steps; internal so that an unread private field does not stop the build.
    internal static bool isMoreAppsCached;

    private InfoBoardController? infoBoardController;
    private TitleBoardController? titleBoardController;

    /// <summary>Set by the scene when the board is not the scene's only one; else found when created.</summary>
    internal OptionsBoardController? optionsDialogController;

    public SpriteFaderScript? spriteFaderScript;

    public float globalMusicVolume = 1f;
    public AudioClip? musicAudioClip2;
    public static int numOfTimesLevelSelectBoardIsVisited;

    /// <summary>A more-games overlay is open; the title board ignores clicks meanwhile.</summary>
    public static bool isMoreAppDialogOpen;

    private bool shouldShowLeaderboardAfterGameServiceSignIn;
    public int numberOfTimesOptionsIconClicked;
    public int numberOfTimesTitleIsClicked;

    /// <summary>The maker's microblog and social-network pages; empty opens nothing.</summary>
    public string twitterPageUrl = "";
    public string facebookPageUrl = "";

    internal static int VisitCount => numberOfTimesThisScreenHasBeenVisited;

    internal bool ShowsLeaderboardAfterSignIn => shouldShowLeaderboardAfterGameServiceSignIn;

    internal InfoBoardController? InfoBoard => infoBoardController;

    internal TitleBoardController? TitleBoard => titleBoardController;

    /// <summary>Start-of-run class-wide state, for tests that share the process.</summary>
    internal static void ResetForTests()
    {
        isFirstInit = true;
        numberOfTimesThisScreenHasBeenVisited = 0;
        isMoreAppsCached = false;
        numOfTimesLevelSelectBoardIsVisited = 0;
        isMoreAppDialogOpen = false;
    }

    // Replaces the screen controller's creation: the title fits no camera and records no safe area.
    protected override void OnCreated()
    {
        Log.Info("TitleScreenController::Awake");
        var fader = World.Find("Fader");
        if (fader is not null)
        {
            spriteFaderScript = fader.GetComponent<SpriteFaderScript>();
            // The screen fades in from the fader's colour.
            spriteFaderScript?.FadeOut();
        }

        cantLoginToGameServiceslDialog = World.Find(CantLoginDialogName);
        cantLoginToGameServiceslDialog?.SetActive(false);
        logoutGameServiceButton = World.Find(LogoutButtonName);
        logoutGameServiceButton?.SetActive(false);

        LevelManager.cardSetName = World.Preferences.GetString(SelectedCardSetKey, "");
        FindBoards();
    }

    // Boards built after this controller are picked up at the first frame.
    private void FindBoards()
    {
        if (!infoBoardController.IsAlive()) infoBoardController = World.FindObjectOfType<InfoBoardController>(includeInactive: true);
        if (!titleBoardController.IsAlive()) titleBoardController = World.FindObjectOfType<TitleBoardController>(includeInactive: true);
        if (!optionsDialogController.IsAlive()) optionsDialogController = World.FindObjectOfType<OptionsBoardController>(includeInactive: true);
    }

    // Replaces the screen controller's first frame: no navigation activation, no saved time scale.
    protected override void OnFirstFrame()
    {
        FindBoards();
        // The live instance, not a search: a later scene's duplicate manager lingers until the end of its frame.
        gameServicesManager = GameServicesManager.GetInstance();
        if (gameServicesManager is not null)
        {
            gameServicesManager.OnSignInFailedEvent -= OnGameServicesSignInFailed;
            gameServicesManager.OnSignInFailedEvent += OnGameServicesSignInFailed;
            gameServicesManager.OnSignInSucceededEvent -= OnGameServicesSignInSucceededd;
            gameServicesManager.OnSignInSucceededEvent += OnGameServicesSignInSucceededd;
        }

        Log.Info("TitleScreenController::Start gameServicesManager=" + gameServicesManager);

        SoundFxManager.GetInstance()?.StopAllSounds();
        MusicManager.GetInstance()?.SwapMusic(musicAudioClip);

        yesNoDialogController = World.FindObjectOfType<YesNoDialogController>(includeInactive: true);
        yesNoDialogController?.SlideToHide();
        GenericDialogController.isDialogVisible = false;
        GenericDialogController.currentlyVisibleDialog = null;

        guiScaleVector = new Vector3(Screen.Width / originalGUIWidth, Screen.Height / originalGUIHeight, 1f);
        AdjustPositions();

        Log.Debug("Titlscreen step5");
        Log.Debug("disabling gameservices related buttons");
        numberOfTimesThisScreenHasBeenVisited++;
        Log.Info("numberOfTimesThisScreenHasBeenVisited=" + numberOfTimesThisScreenHasBeenVisited.ToString(CultureInfo.InvariantCulture));
        // The first title of a run counts the start for the rating prompt.
        RateDialogChecker.Track(World, GameSettings.RatingRunsPerPrompt);
        SetupAds();
    }

    protected override void OnFrame() => TitleFrameStep();

    /// <summary>The title's per-frame step: screen-size check, back key, F1 pause and F2 resume.</summary>
    protected void TitleFrameStep()
    {
        if (Screen.Width != lastScreenWidth || Screen.Height != lastScreenHeight) AdjustPositions();
        var input = Input;
        if ((input.GetKeyDown(Key.Escape) || BoardBackButtonPressed()) && !OverlayHoldsKeys()) HandleBackKey();

        if (input.GetKeyDown(Key.F1))
        {
            GameEventManager.TriggerGamePause();
            if (Time.TimeScale > 0f) mOriginalTimeScale = Time.TimeScale;
            Time.TimeScale = 0f;
            return;
        }

        if (input.GetKeyDown(Key.F2)) ResumeTimeScale();
    }

    /// <summary>F2: ends F1's pause.</summary>
    protected void ResumeTimeScale()
    {
        GameEventManager.TriggerGameUnpause();
        // No F1 before: nothing was saved, so the game runs at normal speed.
        Time.TimeScale = mOriginalTimeScale > 0f ? mOriginalTimeScale : 1f;
    }

    /// <summary>
    /// The gamepad's second button is the back key on the options board only: on the menu it is nobody's, and on
    /// the confirm dialogs it answers no by itself.
    /// </summary>
    protected bool BoardBackButtonPressed() => Input.GetJoystickButtonDown(1) && IsOptionsBoardOpen();

    /// <summary>With the options board open the back key returns to the title; otherwise it asks to exit.</summary>
    protected void HandleBackKey()
    {
        // An open game-services panel takes the back key for itself; a confirm dialog's own keys answer it
        // (no), so the press neither closes the board behind it nor opens another dialog.
        if (ServicesOverlay.TakesInput(World) || ScreenController.IsDialogInTheWay()) return;
        if (IsOptionsBoardOpen())
        {
            GotoMainMenu();
            optionsDialogController!.Hide();
            return;
        }

        UIEvents.instance?.ShowExitConfirmDialog();
    }

    /// <summary>
    /// The in-window browser, the rating prompt or the consent dialog (whose only way out is an answer) takes the
    /// back key; the consent dialog from when it is made, since it shows only once the site has answered.
    /// </summary>
    protected bool OverlayHoldsKeys() => InAppBrowser.HoldsKeys(World) || RateDialogController.isVisible || GDPRDialogController.IsUp;

    protected bool IsOptionsBoardOpen() => optionsDialogController.IsAlive() && optionsDialogController.IsVisible();

    // The title board lays itself out; the screen has nothing to place.
    public override void AdjustPositions()
    {
        lastScreenWidth = Screen.Width;
        lastScreenHeight = Screen.Height;
    }

    public override void HandleButtonClick(Behaviour button)
    {
        string name = ButtonName(button);
        Log.Info("TitleScreenCOntroller::HandleButtonClick button.name=" + name);
        if (ScreenController.IsDialogInTheWay()) return;
        LevelManager.doQuickGame = false;

        switch (name)
        {
            case "TitlePlane":
                numberOfTimesTitleIsClicked++;
                if (numberOfTimesTitleIsClicked > GestureClicks && numberOfTimesOptionsIconClicked > GestureClicks)
                {
                    LManager.DEBUG_MODE = true;
                    logoutGameServiceButton?.SetActive(true);
                }

                break;
            case "ArcadeButton":
                CleanupGameServices();
                LoadingScreenController.nextSceneName = "ArcadeGameScene";
                World.Scenes.Load("LoadingScene");
                break;
            case "OptionsButton":
            case "OptionsIcon":
                numberOfTimesOptionsIconClicked++;
                ShowOptionsBoard();
                break;
            case "CloseOptionsDialogButton":
            case "CloseHelpDialogButton":
                ShowTitleBoard();
                break;
            case "TwitterIcon":
                OpenPage(twitterPageUrl);
                break;
            case "FacebookIcon":
                if (numberOfTimesOptionsIconClicked > FacebookGestureOptionsClicks) LManager.DEBUG_MODE = true;
                OpenPage(facebookPageUrl);
                break;
            case "GDPRButton":
                OnGDPRButtonClicked();
                break;
            case "HelpButton":
            case "HelpIcon":
                ShowHelpBoard();
                break;
            case "QuitButton":
            case "QuitIcon":
                Log.Info("QUitButton clicked");
                UIEvents.instance?.ShowExitConfirmDialog();
                break;
            case "SignupButton":
                shouldShowSignupPopUp = true;
                isSignupPopUpOpen = true;
                break;
            case "LogoutGameServiceButton":
                gameServicesManager?.OnLogoutButtonClicked();
                break;
            case "LoginGameServiceButton":
                gameServicesManager?.OnLoginButtonClicked();
                break;
            case "LeaderboardButton":
                OnLeaderboardButtonClicked();
                break;
        }
    }

    private void OpenPage(string url)
    {
        if (!string.IsNullOrEmpty(url)) World.App.OpenUrl(url);
    }

    public override void ShowTitleBoard()
    {
        titleBoardController?.Show();
        optionsDialogController?.Hide();
        ShowBannerAd(true);
    }

    public void ShowOptionsBoard()
    {
        titleBoardController?.Hide();
        optionsDialogController?.Show();
    }

    public void ShowInfoBoard()
    {
        titleBoardController?.Hide();
        infoBoardController?.Show();
    }

    public void HideInfoBoard()
    {
        infoBoardController?.Hide();
        titleBoardController?.Show();
    }

    public void ShowHelpBoard()
    {
        titleBoardController?.Hide();
        spriteFaderScript?.FadeInThenOut();
        Invoke(nameof(ShowHelpBoardAfterFade), FadeSeconds);
        optionsDialogController?.Hide();
    }

    /// <summary>Behind the fade: the scene's help dialog, else the help scene when the game has one.</summary>
    public void ShowHelpBoardAfterFade()
    {
        var events = UIEvents.instance;
        if (events is not null && events.helpDialog is not null)
        {
            events.ShowHelpDialog();
            return;
        }

        if (World.Scenes.IndexOf(HelpSceneName) >= 0) World.Scenes.Load(HelpSceneName);
    }

    public const string HelpSceneName = "HelpScene";

    public void GotoMainMenu()
    {
        spriteFaderScript?.FadeInThenOut();
        Invoke(nameof(ShowMainMenuAfterFade), FadeSeconds);
    }

    public void ShowMainMenuAfterFade()
    {
        HideInfoBoard();
        titleBoardController?.Show();
    }

    public void Quit() => World.App.Quit();

    public void CleanupGameServices()
    {
        var manager = GameServicesManager.GetInstance();
        if (manager is null) return;
        manager.ReleaseButtons();
        manager.OnSignInFailedEvent -= OnGameServicesSignInFailed;
    }

    public void OnLeaderboardButtonClicked()
    {
        var manager = gameServicesManager;
        if (manager is null) return;
        if (manager.IsSignedIn())
        {
            manager.OnLeaderboardButtonClicked();
            return;
        }

        shouldShowLeaderboardAfterGameServiceSignIn = true;
        manager.OnLoginButtonClicked();
    }

    public void OnGameServicesSignInSucceededd()
    {
        if (shouldShowLeaderboardAfterGameServiceSignIn && gameServicesManager is { } manager && manager.IsSignedIn()) manager.OnLeaderboardButtonClicked();
        shouldShowLeaderboardAfterGameServiceSignIn = false;
    }

    public void OnGameServicesSignInFailed()
    {
        var dialog = cantLoginToGameServiceslDialog;
        if (dialog is null) return;
        dialog.SetActive(true);
        dialog.StopTweens();
        dialog.PunchScale(new Vector3(0.3f, 0.3f, 0.3f), 6f);
        // A note, not a question: it goes by itself, in real time so a paused game cannot keep it up.
        if (hideCantLogin is not null) StopRoutine(hideCantLogin);
        hideCantLogin = StartRoutine(HideCantLoginLater(dialog));
    }

    public const float CantLoginShownSeconds = 3f;

    private Routine? hideCantLogin;

    private IEnumerator HideCantLoginLater(GameObject dialog)
    {
        yield return new WaitRealSeconds(CantLoginShownSeconds);
        hideCantLogin = null;
        if (dialog.IsAlive()) dialog.SetActive(false);
    }

    public void OnMoreAppsOpened(string location)
    {
        Log.Info("OnMoreAppsOpened");
        isMoreAppDialogOpen = true;
    }

    public void OnMoreAppsDismissed(string location)
    {
        Log.Info("OnMoreAppsDismissed");
        // The dismissing tap must not also reach the title board.
        Invoke(nameof(TurnOffMoreAppDialogOpenFlag), 1f);
    }

    public void TurnOffMoreAppDialogOpenFlag() => isMoreAppDialogOpen = false;

    public void OnMoreAppsCached(string location)
    {
        Log.Info("OnMoreAppsCached");
    }

    public void YesNoDialogClosed()
    {
        LoadingScreenController.nextSceneName = yesNoDialogController is { isYes: true } ? LevelManager.GetGameSceneName(1) : "LevelSelectScene";
        World.Scenes.Load("LoadingScene");
    }

    public void PromptToLoadGame()
    {
        var dialog = yesNoDialogController;
        if (dialog is null) return;
        dialog.SetText("You have previously\nsaved a puzzle in progress.\n\nDo you want to\ncontinue the puzzle?");
        dialog.Show(true, false);
    }
}
