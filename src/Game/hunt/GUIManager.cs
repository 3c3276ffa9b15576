using System.Globalization;
using Skyfowl.Audio;
using Skyfowl.Core;
using Skyfowl.Engine;
using Skyfowl.Screens;

namespace Skyfowl.Hunt;

/// <summary>
/// The hunt's HUD: switches the panels between the start menu, the running game, the pause overlay and
/// the game-over board, starts a game, carries the sound, music and pause switches and the links, and
/// shows the popups asked for on the game bus. Its public operations are bound to the scene's buttons.
/// </summary>
public class GUIManager : Behaviour
{
    private const string ExtraButtonsName = "ExtraButtons";
    private const int CrownClicksForCheat = 10;

    public GameObject? StartMenu;

    /// <summary>Not used by the hunt.</summary>
    public UIText? Level;

    public GameObject? NextButton;
    public GameObject? PreButton;
    public AudioClip? clickSound;
    public UIImage?[] soundImgs = [];
    public UIImage?[] musicImgs = [];
    public Sprite? soundOn;
    public Sprite? musicOn;
    public Sprite? soundOff;
    public Sprite? musicOff;

    // Placeholders: the scene sets the real addresses.
    public string storeLink = "your store link";
    public string facebookLink = "your facebook link";

    /// <summary>In-game panel, shown while a game runs.</summary>
    public GameObject? UI;

    /// <summary>Shown on the menu, hidden during a game.</summary>
    public GameObject? GemUI;

    public GameObject? startGameUI;

    /// <summary>Optional; skipped when absent.</summary>
    public GameObject? CharacterSelect;

    /// <summary>Only ever hidden here.</summary>
    public GameObject? tutorialUI;

    /// <summary>The game-over board, holding its <see cref="SkyfowlGameOverPopup"/>.</summary>
    public GameObject? gameOverUI;

    public GameObject? pausedUI;

    /// <summary>Not used by the hunt: the hunt controller keeps its own score text.</summary>
    public UIText? scoreText;

    /// <summary>Shows the best score on the menu.</summary>
    public UIText? gemCountText;

    /// <summary>The HUD of the loaded hunt scene; set before its first frame.</summary>
    public static GUIManager? instance;

    /// <summary>The archer ignores new presses while set.</summary>
    public static bool isPaused;

    /// <summary>The first return to the menu (at start) leaves the camera where the scene placed it.</summary>
    public bool isFirstVisitToMenu = true;

    public NuvoPopupAnimator? inGamePopup;

    public int numberOfTimesCrownClicked;

    internal static void ResetForTests()
    {
        instance = null;
        isPaused = false;
    }

    protected override void OnCreated()
    {
        GameEventManager.ShowPopupHandler -= OnShowPopupRequest;
        GameEventManager.ShowPopupHandler += OnShowPopupRequest;
    }

    protected override void OnFirstFrame()
    {
        instance = this;
        init();
        GoBackToMenu();

        var preferences = World.Preferences;
        GlobalValue.isSound = preferences.GetString(SoundFxManager.SoundIsOnKey, "true") == "true";
        GlobalValue.isMusic = preferences.GetString(MusicManager.MusicIsOnKey, "true") == "true";
        SoundFxManager.GetInstance()?.TurnOn(GlobalValue.isSound);
        // The music switch was read from its own store; writing it back would change nothing.
        MusicManager.GetInstance()?.TurnOn(GlobalValue.isMusic, false);
        ShowSwitch(soundImgs, GlobalValue.isSound ? soundOn : soundOff);
        ShowSwitch(musicImgs, GlobalValue.isMusic ? musicOn : musicOff);
    }

    // The game bus outlives the scene.
    protected override void OnDestroyed()
    {
        GameEventManager.ShowPopupHandler -= OnShowPopupRequest;
        if (instance == this) instance = null;
    }

    public void Play()
    {
        // The pause switch is still up over the game-over board: a new game must not start frozen.
        if (isPaused) Pause();
        var screenController = FindScreenController();
        if (screenController is not null)
        {
            Log.Info("GUIManager:Play calling AdMob HideBannerAd");
            SetupAds(screenController);
            HideBannerAd(screenController);
        }

        GameController.instance?.Play();

        StartMenu?.SetActive(false);
        UI?.SetActive(true);
        GemUI?.SetActive(false);
        gameOverUI?.SetActive(false);
        CharacterSelect?.SetActive(false);
        startGameUI?.SetActive(false);
        tutorialUI?.SetActive(false);
        pausedUI?.SetActive(false);
    }

    /// <summary>
    /// Back to the menu. A running game is not stopped beyond its state: its targets stay and target
    /// creation ends at its next tick. The pause switch and time scale are left as they are.
    /// </summary>
    public void GoBackToMenu()
    {
        if (!isFirstVisitToMenu)
        {
            World.FindObjectOfType<CameraTransition>()?.GoBackToMainMenu();
            // The menu looks as the player first saw it; the next game puts its level's backdrop back.
            GameController.instance?.ShowMenuBackground();
        }

        if (gemCountText is not null) gemCountText.Text = " " + LevelManager.GetBestScore(1).ToString(CultureInfo.InvariantCulture);
        isFirstVisitToMenu = false;

        StartMenu?.SetActive(true);
        CharacterSelect?.SetActive(true);
        UI?.SetActive(false);
        startGameUI?.SetActive(true);
        tutorialUI?.SetActive(false);
        gameOverUI?.SetActive(false);
        GemUI?.SetActive(true);
        pausedUI?.SetActive(false);

        if (GameController.isContinuingGame)
        {
            NextButton?.SetActive(false);
            PreButton?.SetActive(false);
            Util.FindInChildren(GameObject, ExtraButtonsName)?.SetActive(false);
        }

        GameController.CurrentState = GameController.GameState.Menu;
        if (!GlobalValue.isRestart) GlobalValue.levelPlaying = GameController.HighLevel;

        var screenController = FindScreenController();
        if (screenController is not null)
        {
            Log.Info("GUIManager:GoBackToMenu calling ShowBannerAd");
            SetBannerAdWasVisibleFlag(screenController, true);
            InvokeShowBannerAd(screenController, 2f);
        }
    }

    /// <summary>Leaving a game for the menu starts a paused game's time again first, so the menu is not frozen.</summary>
    public void LeaveGameForMenu()
    {
        if (isPaused) Pause();
        GoBackToMenu();
    }

    /// <summary>The board's numbers are set by the title screen before this is called.</summary>
    public void ShowGameOverScreen()
    {
        StartMenu?.SetActive(false);
        OpenGameOverBoard();
        CharacterSelect?.SetActive(false);
        startGameUI?.SetActive(false);
        tutorialUI?.SetActive(false);
        pausedUI?.SetActive(false);
    }

    /// <summary>Scaled game time (target creation included) stands still while paused.</summary>
    public void Pause()
    {
        isPaused = !isPaused;
        Time.TimeScale = isPaused ? 0f : 1f;
        pausedUI?.SetActive(isPaused);
    }

    public void Sound()
    {
        GlobalValue.isSound = !GlobalValue.isSound;
        SoundFxManager.GetInstance()?.TurnOn(GlobalValue.isSound);
        if (GlobalValue.isSound)
        {
            PlayClick();
            ShowSwitch(soundImgs, soundOn);
        }
        else
        {
            ShowSwitch(soundImgs, soundOff);
        }
    }

    public void Music()
    {
        GlobalValue.isMusic = !GlobalValue.isMusic;
        MusicManager.GetInstance()?.TurnOn(GlobalValue.isMusic, true);
        if (GlobalValue.isMusic)
        {
            PlayClick();
            ShowSwitch(musicImgs, musicOn);
        }
        else
        {
            ShowSwitch(musicImgs, musicOff);
        }
    }

    public void Next()
    {
        PlayClick();
        GlobalValue.levelPlaying++;
        if (GlobalValue.levelPlaying > GameController.HighLevel) GlobalValue.levelPlaying = 1;
        init();
    }

    public void Pre()
    {
        PlayClick();
        GlobalValue.levelPlaying--;
        if (GlobalValue.levelPlaying < 1) GlobalValue.levelPlaying = GameController.HighLevel;
        init();
    }

    /// <summary>Only ever enables the level buttons, for a level strictly between the first and the highest.</summary>
    public void init()
    {
        int highest = GameController.HighLevel;
        if (highest == 1) return;
        int playing = GlobalValue.levelPlaying;
        if (playing == 1 || playing == highest) return;
        SetInteractable(NextButton);
        SetInteractable(PreButton);
    }

    public void OpenFacebook() => World.App.OpenUrl(facebookLink);

    /// <summary>The store app's address opens the game's store page as a web address where the store has no handler.</summary>
    public void OpenStoreLink() => Skyfowl.Consent.PolicyLink.OpenStore(World, storeLink);

    /// <summary>From the 11th click on every later game of this run starts with 200 lives; nothing shows or is stored.</summary>
    public void OnCrownClicked()
    {
        numberOfTimesCrownClicked++;
        if (numberOfTimesCrownClicked > CrownClicksForCheat) GameController.CHEAT_MODE = true;
    }

    public void OnShowPopupRequest(string message, AudioClip? audioClip)
    {
        var popup = inGamePopup;
        if (popup is null || popup.IsDestroyed) return;
        popup.customSound = audioClip;
        popup.SetText(message);
        popup.Open();
    }

    // Opening the board through its popup lets it write its numbers and play its opening; a board
    // without one is only shown.
    private void OpenGameOverBoard()
    {
        if (gameOverUI is null) return;
        var board = gameOverUI.GetComponent<SkyfowlGameOverPopup>();
        if (board is not null) board.Open();
        else gameOverUI.SetActive(true);
    }

    /// <summary>The button click, for the HUD's buttons whose own operation is silent (pause, resume, the boards' MENU, PLAY AGAIN).</summary>
    public void PlayClick()
    {
        if (clickSound is not null) SoundFxManager.GetInstance()?.Play(clickSound);
    }

    private static void ShowSwitch(UIImage?[] images, Sprite? sprite)
    {
        for (int i = 0; i < images.Length; i++)
        {
            var image = images[i];
            if (image is not null) image.Sprite = sprite;
        }
    }

    private static void SetInteractable(GameObject? buttonObject)
    {
        var button = buttonObject?.GetComponent<UIButton>();
        if (button is not null) button.Interactable = true;
    }

    // --- Screen controller ---------------------------------------------------------------------------
    // The scene's screen controller, on the object of that name; absent in scenes without one. These are
    // the only places the HUD talks to it.

    private ScreenController? FindScreenController() => ScreenController.InScene(World);

    private static void SetupAds(ScreenController screenController) => screenController.SetupAds();

    private static void HideBannerAd(ScreenController screenController) => screenController.HideBannerAd();

    private static void SetBannerAdWasVisibleFlag(ScreenController screenController, bool wasVisible) =>
        screenController.SetBannerAdWasVisibleFlag(wasVisible);

    private static void InvokeShowBannerAd(ScreenController screenController, float delayInSeconds) =>
        screenController.InvokeShowBannerAd(delayInSeconds);
}
