using Skyfowl.Ads;
using Skyfowl.Audio;
using Skyfowl.Consent;
using Skyfowl.Core;
using Skyfowl.Engine;
using Skyfowl.Hunt;
using Skyfowl.Services;

namespace Skyfowl.Screens;

/// <summary>
/// The hunt's title screen: the back key takes a running game back to the hunt menu, a lost game shows
/// the game-over board one second later with the music stopped, and the menu button set without the
/// leaderboard is shown while there are no game services.
/// </summary>
public class SkyfowlTitleScreenController : TitleScreenController
{
    public const float GameOverBoardDelaySeconds = 1f;

    /// <summary>How long "Please wait" shows before the game-over interstitial.</summary>
    public const float InterstitialWaitSeconds = 2f;

    /// <summary>The object carrying the <see cref="SkyfowlGameOverPopup"/>; the hunt HUD's board when unset.</summary>
    public GameObject? gameOverUI;

    public GameObject? leaderboardIcon;

    /// <summary>The menu button set that includes the leaderboard button.</summary>
    public GameObject? buttonsSetWithLeaderboard;

    /// <summary>The menu button set without it.</summary>
    public GameObject? buttonsSet;

    // Which set shows: with the game services or without; null before the first frame.
    private bool? servicesShown;

    protected override void OnCreated()
    {
        Log.Info("SkyfowlTitleScreenController::Awake");
        base.OnCreated();
        buttonsSetWithLeaderboard?.SetActive(false);
        buttonsSet?.SetActive(true);
        OnActivate();
    }

    // The game bus outlives the scene: a destroyed screen must not be called on the next lost game.
    protected override void OnDestroyed()
    {
        OnDeactivate();
        base.OnDestroyed();
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        ShowServicesButtonSet();

        Log.Info("SkyfowlTitleScreenController OnGDPRChanged calling ShowBannerAd");
        ShowBannerAd(true);
    }

    private static bool ServicesAvailable() => GameServicesManager.GetInstance() is { } services && services.IsAvailable();

    private void ShowServicesButtonSet()
    {
        if (leaderboardIcon is not null)
        {
            bool iconWasActive = leaderboardIcon.ActiveSelf;
            leaderboardIcon.SetActive(true);
            servicesShown = ServicesAvailable();
            if (servicesShown == false)
            {
                buttonsSetWithLeaderboard?.SetActive(false);
                buttonsSet?.SetActive(true);
                leaderboardIcon.SetActive(false);
            }
            else
            {
                buttonsSetWithLeaderboard?.SetActive(true);
                buttonsSet?.SetActive(false);
                leaderboardIcon.SetActive(iconWasActive);
            }
        }
    }

    protected override void OnFrame()
    {
        // The services' store opens on their worker: it may be ready (or found unusable) after the first frame.
        if (servicesShown is { } shown && shown != ServicesAvailable()) ShowServicesButtonSet();

        if (!Input.GetKeyDown(Key.Escape) || OverlayHoldsKeys())
        {
            TitleFrameStep();
            return;
        }

        if (GameController.CurrentState == GameController.GameState.Playing)
        {
            // As the pause overlay's MENU button: a paused game (by P or by F1) is unpaused first,
            // or the menu and the next game would stand still.
            GUIManager.instance?.LeaveGameForMenu();
            if (Time.TimeScale == 0f) ResumeTimeScale();
            return;
        }

        // A lost game: Escape is the board's MENU, the way back as from a running game. Until the board
        // shows it is coming, and an exit question would end up under it.
        if (GameController.CurrentState == GameController.GameState.Dead)
        {
            var board = gameOverUI ?? GUIManager.instance?.gameOverUI;
            if (board is { ActiveInHierarchy: true } && !ServicesOverlay.TakesInput(World))
            {
                Util.FindInChildren(board, "MenuButton")?.GetComponent<UIButton>()?.Click();
            }

            return;
        }

        // On the menu the generic rule stands: the options board closes first, else the exit dialog opens.
        HandleBackKey();
    }

    public void OnGameOverLost()
    {
        Log.Info("OnGameOverLost");
        Invoke(nameof(ShowGameOverBoard), GameOverBoardDelaySeconds);
    }

    public void ShowGameOverBoard()
    {
        MusicManager.GetInstance()?.StopMusic();
        var hud = GUIManager.instance;
        var board = (gameOverUI ?? hud?.gameOverUI)?.GetComponent<SkyfowlGameOverPopup>();
        if (board is not null)
        {
            board.score = GameController.Score;
            board.highScore = LevelManager.GetBestScore(1);
            if (board.scoreText is not null) board.scoreText.Text = Digits(board.score);
            if (board.highScoreText is not null) board.highScoreText.Text = Digits(board.highScore);
        }

        hud?.ShowGameOverScreen();
    }

    /// <summary>Wired to the board's close control.</summary>
    public void HideGameOverBoard()
    {
        SoundFxManager.GetInstance()?.StopAllSounds();
        if (CanShowInterstitial(false))
        {
            HideBannerAd();
            var listener = World.FindObjectOfType<InterstitialAdListener>();
            if (listener is not null) listener.handler = GameObject;
            ShowInterstitialWaitOverlayThenShowInterstitialUsingInvoke(InterstitialWaitSeconds);
            // The title music comes back once the ad has gone, not under the overlay.
            musicStoppedForAd = true;
            return;
        }

        MusicManager.GetInstance()?.SwapMusic(musicAudioClip);
    }

    /// <summary>The interstitial closed (or none could be shown): the music and, a second later, the banner come back.</summary>
    public void OnInterstitialClosedSignalFromListener()
    {
        OnFullscreenAdEnded();
        SetBannerAdWasVisibleFlag(true);
        InvokeShowBannerAd(1f);
    }

    public override void OnGDPRChanged(string? choice)
    {
        Log.Info("SkyfowlTitleScreenController OnGDPRChanged calling AdMob HideBannerAd");
        DisposeAllAds();
        SetupAds();
        // The banner the consent button took down comes back with the new choice.
        ShowBannerAd(true);
    }

    public override void OnGDPRButtonClicked() => OnGDPRButtonCLicked();

    public void OnGDPRButtonCLicked()
    {
        Log.Info("SkyfowlTitleScreenController OnGDPRButtonCLicked calling AdMob HideBannerAd");
        HideBannerAd();
        GDPRDialogController.CreateInstance(true);
    }

    public void OnActivate()
    {
        GameEventManager.GameOverLost -= OnGameOverLost;
        GameEventManager.GameOverLost += OnGameOverLost;
    }

    public void OnDeactivate() => GameEventManager.GameOverLost -= OnGameOverLost;

    private static string Digits(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
