/*
 * Stands between the screens and a GameServicesProxy. Requests such as sign-in, score submission
 * or showing the leaderboard go down to the proxy; its answers come back through four events to
 * private handlers, which update the sign-in flag, the buttons and the stored preference and then
 * raise this class's own events. OnCreated must wire those events and set mInstance before the
 * enable and first-frame steps, which do nothing on an object that is not the instance. A score
 * submitted while signed out may wait in the pending fields until the sign-in succeeds.
 */
using System.Globalization;
using Skyfowl.Audio;
using Skyfowl.Core;
using Skyfowl.Engine;

namespace Skyfowl.Services;

/// <summary>
/// Owns the sign-in state the rest of the game sees. Keeps the title screen's three game-services buttons
/// (sign in, leaderboard, achievements) in step with it, signs a returning player in again 2 s after start,
/// asks a signed-out player once to sign in when a score is submitted, and re-raises the proxy's answers
/// for the screens. One per run: it survives scene loads, and a later scene's copy destroys itself after
/// handing that scene's buttons to the first.
/// </summary>
public class GameServicesManager : Behaviour
{
    public delegate void GameServiceManagerEvent();

    public const string HasSignedInKey = "hasSignedInToGameService";
    public const string HasPromptedKey = "hasPromptedToLoginToSubmitScore";
    public const string LoginButtonName = "LoginGameServiceButton";
    public const string LeaderboardButtonName = "LeaderboardButton";
    public const string AchievementButtonName = "AchievementButton";
    public const float AutomaticSignInSeconds = 2f;

    /// <summary>
    /// Passed to each Raise with a 0 that it ignores, because the handlers take no argument; one
    /// static delegate serves all five lists.
    /// </summary>
    private static readonly Action<GameServiceManagerEvent, int> Call = static (h, _) => h();

    /// <summary>
    /// Set at the end of the first manager's OnCreated and cleared when that manager is destroyed.
    /// Other classes read it through GetInstance, which also rejects a destroyed one.
    /// </summary>
    private static GameServicesManager? mInstance;

    /// <summary>
    /// True from a sign-in request through OnLoginButtonClicked until a failure or a logout while
    /// signed in; a successful sign-in leaves it set.
    /// </summary>
    private bool loginGameServiceButtonWasClicked;

    public GameObject? loginGameServiceButton;
    public GameObject? leaderboardButton;
    public GameObject? achievementButton;

    /// <summary>The platform front; none means game services are unavailable.</summary>
    public GameServicesProxy? gameServiceProxy;

    /// <summary>
    /// Turns true only in OnSignInSucceeded, after the proxy has confirmed it, and false only in
    /// OnSignedOut. Asking for a logout does not change it until the proxy answers.
    /// </summary>
    private bool isSignedInToGameService;

    // A score whose submission asked the player to sign in: it is submitted once the sign-in succeeds.
    private float? pendingScore;
    /// <summary>
    /// Null beside a set pendingScore means the score came without a leaderboard id and goes out
    /// through the one-argument SubmitScore.
    /// </summary>
    private string? pendingLeaderboardId;

    private readonly HandlerList<GameServiceManagerEvent> signInSucceeded = new();
    private readonly HandlerList<GameServiceManagerEvent> signInFailed = new();
    private readonly HandlerList<GameServiceManagerEvent> signedOut = new();
    private readonly HandlerList<GameServiceManagerEvent> scoreSubmitted = new();
    private readonly HandlerList<GameServiceManagerEvent> achievementUpdated = new();

    /// <summary>
    /// Filled when the proxy is wired. Unsubscribe takes a null onProxySignInSucceeded to mean that
    /// no handler was ever attached, so the four must be set together.
    /// </summary>
    private GameServicesProxy.GameServiceEvent? onProxySignInSucceeded, onProxySignInFailed, onProxySignedOut, onProxyScoreSubmitted;

    public event GameServiceManagerEvent? OnSignInSucceededEvent
    {
        add => signInSucceeded.Add(value);
        remove => signInSucceeded.Remove(value);
    }

    public event GameServiceManagerEvent? OnSignInFailedEvent
    {
        add => signInFailed.Add(value);
        remove => signInFailed.Remove(value);
    }

    public event GameServiceManagerEvent? OnSignedOutEvent
    {
        add => signedOut.Add(value);
        remove => signedOut.Remove(value);
    }

    public event GameServiceManagerEvent? OnScoreSubmittedEvent
    {
        add => scoreSubmitted.Add(value);
        remove => scoreSubmitted.Remove(value);
    }

    public event GameServiceManagerEvent? OnAchievementUpdatedEvent
    {
        add => achievementUpdated.Add(value);
        remove => achievementUpdated.Remove(value);
    }

    /// <summary>
    /// Null before the first manager is created and after it is destroyed, so callers have to allow
    /// for null.
    /// </summary>
    public static GameServicesManager? GetInstance() => mInstance is { IsDestroyed: false } ? mInstance : null;

    internal static void ResetForTests() => mInstance = null;

    internal float? PendingScore => pendingScore;

    protected override void OnCreated()
    {
        // A later scene's copy leaves mInstance alone, so its own enable and first-frame steps
        // return early. Calling EnableStep on the first manager makes it look up the buttons of
        // the new scene, which it would otherwise not do, as it was enabled long before.
        if (mInstance is { IsDestroyed: false } existing && existing != this)
        {
            Log.Info("GameServicesManager Destroying new instance");
            Destroy(GameObject);
            existing.EnableStep();
            return;
        }

        Log.Info("GameServicesManager Assigning instance");
        Log.Info("GameServicesManager deviceModel=" + World.App.DeviceModel);
        Log.Info(gameServiceProxy is not null ? "GameServicesManager gameServiceProxy=" + gameServiceProxy.Name : "GameServicesManager no gameServiceProxy found");
        Log.Info("GameServicesManager hasSignedInToGameService=" + StoredSignIn().ToString(CultureInfo.InvariantCulture));
        if (gameServiceProxy is not null)
        {
            onProxySignInSucceeded ??= OnSignInSucceeded;
            onProxySignInFailed ??= OnSignInFailed;
            onProxySignedOut ??= OnSignedOut;
            onProxyScoreSubmitted ??= OnScoreSubmitted;
            // Removing before adding keeps each handler attached once; a doubled one would raise
            // every event of this class twice.
            gameServiceProxy.OnSignInSucceededEvent -= onProxySignInSucceeded;
            gameServiceProxy.OnSignInSucceededEvent += onProxySignInSucceeded;
            gameServiceProxy.OnSignInFailedEvent -= onProxySignInFailed;
            gameServiceProxy.OnSignInFailedEvent += onProxySignInFailed;
            gameServiceProxy.OnSignedOutEvent -= onProxySignedOut;
            gameServiceProxy.OnSignedOutEvent += onProxySignedOut;
            gameServiceProxy.OnScoreSubmittedEvent -= onProxyScoreSubmitted;
            gameServiceProxy.OnScoreSubmittedEvent += onProxyScoreSubmitted;
        }

        mInstance = this;
        World.KeepAlive(GameObject);
    }

    protected override void OnEnabled()
    {
        // A copy has already had the first manager refresh its buttons from OnCreated, so there is
        // nothing left for it to do here.
        if (mInstance != this) return;
        EnableStep();
    }

    private void EnableStep()
    {
        Log.Info("GameServicesManager::OnEnable");
        UpdateButtons();
    }

    /// <summary>
    /// The automatic sign-in runs the same method as a press of the button, so it also plays the
    /// click sound and hides the sign-in button.
    /// </summary>
    protected override void OnFirstFrame()
    {
        if (mInstance != this) return;
        Log.Info("GameServicesManager::Start gameServiceProxy=" + ProxyText());
        // A returning player is signed in again without asking.
        if (StoredSignIn() == 1) Invoke(nameof(OnLoginButtonClicked), AutomaticSignInSeconds);
    }

    protected override void OnDestroyed()
    {
        Log.Info("GameServicesManager::OnDestroy");
        Unsubscribe();
        // A copy is destroyed too, and must not clear the reference to the first manager.
        if (mInstance == this) mInstance = null;
    }

    private void Unsubscribe()
    {
        if (gameServiceProxy is null || onProxySignInSucceeded is null) return;
        gameServiceProxy.OnSignInSucceededEvent -= onProxySignInSucceeded;
        gameServiceProxy.OnSignInFailedEvent -= onProxySignInFailed;
        gameServiceProxy.OnSignedOutEvent -= onProxySignedOut;
        gameServiceProxy.OnScoreSubmittedEvent -= onProxyScoreSubmitted;
    }

    /// <summary>
    /// Says whether the proxy can serve, not whether the player is signed in; a missing or
    /// destroyed proxy gives false.
    /// </summary>
    public bool IsAvailable() => gameServiceProxy is { IsDestroyed: false } proxy && proxy.IsReady();

    /// <summary>The proxy cannot serve after all (its store is unusable): from now on the run goes without game services.</summary>
    internal void ForgetProxy(GameServicesProxy proxy)
    {
        // A proxy that is not the current one is ignored. The handlers have to come off before the
        // field is cleared, because Unsubscribe reaches the proxy through that field.
        if (gameServiceProxy != proxy) return;
        Unsubscribe();
        gameServiceProxy = null;
    }

    public bool IsSignedIn() => isSignedInToGameService;

    /// <summary>
    /// With the references dropped, button changes do nothing until the next UpdateButtons, which
    /// searches again for each unset one. The title screen calls this before it loads the arcade
    /// scene.
    /// </summary>
    public void ReleaseButtons()
    {
        loginGameServiceButton = null;
        leaderboardButton = null;
        achievementButton = null;
    }

    /// <summary>Looks up, by name, each button that is unset or went with an earlier scene.</summary>
    public void UpdateButtons()
    {
        if (!loginGameServiceButton.IsAlive()) loginGameServiceButton = FindButton(LoginButtonName);
        if (!leaderboardButton.IsAlive()) leaderboardButton = FindButton(LeaderboardButtonName);
        if (!achievementButton.IsAlive()) achievementButton = FindButton(AchievementButtonName);
        Log.Info("GameServicesManager::UpdateButtons leaderboardButton=" + ObjectText(leaderboardButton) + " achievementButton=" + ObjectText(achievementButton));
        // A scene that comes after the sign-in shows the signed-in set at once.
        if (isSignedInToGameService)
        {
            loginGameServiceButton?.SetActive(false);
            ShowSignedInButtons();
        }
    }

    // The title screen hides its button sets while it sets itself up, so hidden buttons count too.
    private GameObject? FindButton(string name)
    {
        // The plain lookup comes first; the walk over every Transform, inactive ones included,
        // runs only when it finds nothing.
        var found = World.Find(name);
        if (found is not null) return found;
        foreach (var transform in World.FindObjectsOfType<Transform>(includeInactive: true))
        {
            // Destroyed objects can still turn up during a scene change, so a button of the same
            // name from the old scene is passed over.
            if (transform.GameObject.Name == name && !transform.GameObject.IsDestroyed) return transform.GameObject;
        }

        return null;
    }

    public void OnLoginButtonClicked()
    {
        PlayClickSound();
        Log.Info("GameServiceManager::OnLoginButtonClicked gameServiceProxy=" + ProxyText() + " isSignedInToGameService=" + BoolText(isSignedInToGameService));
        // When already signed in, the success handler runs directly: the buttons are set again and
        // listeners still get their event, without another request to the proxy.
        if (isSignedInToGameService)
        {
            OnSignInSucceeded();
            return;
        }

        loginGameServiceButtonWasClicked = true;
        // Hidden while the request is out, so it cannot be pressed twice. OnSignInFailed shows it
        // again, and so does OnSignInSucceeded when the proxy denies being signed in.
        loginGameServiceButton?.SetActive(false);
        gameServiceProxy?.SignIn();
    }

    public void OnLogoutButtonClicked()
    {
        PlayClickSound();
        Log.Info("GameServiceManager::OnLogoutButtonClicked gameServiceProxy=" + ProxyText() + " isSignedInToGameService=" + BoolText(isSignedInToGameService));
        if (isSignedInToGameService)
        {
            loginGameServiceButtonWasClicked = false;
            loginGameServiceButton?.SetActive(false);
            gameServiceProxy?.SignOut();
        }

        // Cleared even when nobody is signed in, so the next run does not sign in by itself.
        World.Preferences.SetInt(HasSignedInKey, 0);
    }

    /// <summary>
    /// While signed out this only starts a sign-in; the leaderboard does not open by itself
    /// afterwards. The title screen keeps its own flag for that and calls here again on success.
    /// </summary>
    public void OnLeaderboardButtonClicked()
    {
        PlayClickSound();
        Log.Info("GameServiceManager::OnLeaderboardButtonClicked gameServiceProxy=" + ProxyText() + " isSignedInToGameService=" + BoolText(isSignedInToGameService));
        if (gameServiceProxy is null) return;
        if (isSignedInToGameService) gameServiceProxy.ShowLeaderboard();
        else gameServiceProxy.SignIn();
    }

    public void OnAchievementButtonClicked()
    {
        PlayClickSound();
        Log.Info("GameServiceManager::OnAchievementButtonClicked gameServiceProxy=" + ProxyText() + " isSignedInToGameService=" + BoolText(isSignedInToGameService));
        if (gameServiceProxy is null) return;
        // As with the leaderboard, the player has to press again once signed in.
        if (isSignedInToGameService) gameServiceProxy.ShowAchievement();
        else gameServiceProxy.SignIn();
    }

    public void SubmitScore(float score)
    {
        Log.Info("GameServicesManager SubmitScore isSignedInToGameService=" + BoolText(isSignedInToGameService));
        if (gameServiceProxy is null) return;
        // Signed out, the score goes to the one-time prompt, which keeps it only the first time;
        // later scores are dropped until the player signs in.
        if (!isSignedInToGameService)
        {
            PromptToLoginOnceToSubmitScore(score, null);
            return;
        }

        Log.Info("GameServicesManager::SubmitScore of " + ScoreText(score));
        gameServiceProxy.SubmitScore(score, 0);
    }

    public void SubmitScore(float score, string leaderboardId)
    {
        Log.Info("GameServicesManager SubmitScore gameServiceProxy=" + ProxyText() + " isSignedInToGameService=" + BoolText(isSignedInToGameService));
        if (gameServiceProxy is null) return;
        Log.Info("SubmitScore " + ScoreText(score) + " to " + leaderboardId);
        // The id travels with the score, so that a submission delayed by the sign-in still reaches
        // the leaderboard it was meant for.
        if (isSignedInToGameService) gameServiceProxy.SubmitScore(score, leaderboardId);
        else PromptToLoginOnceToSubmitScore(score, leaderboardId);
    }

    /// <summary>Asks a signed-out player to sign in, once per installation.</summary>
    public void PromptToLoginOnceToSubmitScore() => PromptToLoginOnceToSubmitScore(null, null);

    private void PromptToLoginOnceToSubmitScore(float? score, string? leaderboardId)
    {
        if (gameServiceProxy is null) return;
        // Suppose a signed-out player scores 12 and then 15. The 12 finds the key at 0, is kept
        // and starts a sign-in; the 15 finds it at 1 and is neither kept nor prompted for.
        if (World.Preferences.GetInt(HasPromptedKey, 0) != 1)
        {
            // Stored before SignIn, so that the score is already there if the proxy answers during
            // the call.
            pendingScore = score;
            pendingLeaderboardId = leaderboardId;
            gameServiceProxy.SignIn();
        }

        // Written whatever the outcome of the sign-in, so a player who declines is not asked
        // again.
        World.Preferences.SetInt(HasPromptedKey, 1);
    }

    public void UnlockAchievement(string achievementId)
    {
        // An unlock while signed out is dropped; unlike a score, it is not kept for later.
        if (gameServiceProxy is null || !isSignedInToGameService) return;
        gameServiceProxy.UnlockAchievement(achievementId);
    }

    /// <summary>Unlocks every score achievement the score reaches; reached ones are unlocked again each time.</summary>
    public void SubmiAchievement(int score)
    {
        if (gameServiceProxy is null || !isSignedInToGameService) return;
        // Stops at the first minimum not reached, which relies on ScoreMinimums being in ascending
        // order. A score of 35 passes 10, 20 and 30 and stops at 50, unlocking indexes 0 to 2; a
        // score of 9 unlocks none.
        for (int i = 0; i < GameServiceIds.ScoreMinimums.Length && score >= GameServiceIds.ScoreMinimums[i]; i++)
        {
            gameServiceProxy.UnlockAchievement(GameServiceIds.ScoreAchievementId(i));
        }
    }

    /// <summary>
    /// Runs on the proxy's event and also straight from OnLoginButtonClicked when already signed
    /// in.
    /// </summary>
    private void OnSignInSucceeded()
    {
        Log.Info("GameServicesManager::OnSignInSucceeded leaderboardButton=" + ObjectText(leaderboardButton));
        if (loginGameServiceButton is not null)
        {
            Log.Info("deactivating loginGameServiceButton");
            loginGameServiceButton.SetActive(false);
        }

        // The event alone is not enough: the proxy is asked for its state, and if it says no, the
        // sign-in button returns and neither the event nor the pending score goes out.
        bool signedIn = gameServiceProxy is not null && gameServiceProxy.IsSignedIn();
        if (signedIn)
        {
            isSignedInToGameService = true;
            ShowSignedInButtons();
            // This makes the next run sign the player in by itself.
            World.Preferences.SetInt(HasSignedInKey, 1);
        }
        else
        {
            Log.Info("not signed in, reactivating loginGameServiceButton");
            loginGameServiceButton?.SetActive(true);
        }

        // Raised after the flag and buttons are set, because listeners such as the title screen
        // ask IsSignedIn before opening the leaderboard.
        if (signedIn) signInSucceeded.Raise(0, Call, "GameServicesManager::OnSignInSucceeded");
        if (signedIn && pendingScore is { } score)
        {
            string? board = pendingLeaderboardId;
            // Both fields are emptied before submitting, so a further success event cannot send
            // the same score twice. The flag is true by now, so SubmitScore goes to the proxy and
            // not back to the prompt.
            pendingScore = null;
            pendingLeaderboardId = null;
            if (board is null) SubmitScore(score);
            else SubmitScore(score, board);
        }
    }

    /// <summary>
    /// Leaves the sign-in button alone; both callers hide it themselves.
    /// </summary>
    private void ShowSignedInButtons()
    {
        achievementButton?.SetActive(true);
        if (leaderboardButton is not null)
        {
            Log.Info("activating leaderboardButton");
            leaderboardButton.SetActive(true);
        }
    }

    private void OnSignInFailed()
    {
        Log.Info("GameServicesManager::OnSignInFailed");
        // The player may try again: the sign-in button comes back, and a prompted score is let go.
        pendingScore = null;
        pendingLeaderboardId = null;
        loginGameServiceButtonWasClicked = false;
        // A failure that arrives while already signed in must not bring the sign-in button back.
        if (!isSignedInToGameService) loginGameServiceButton?.SetActive(true);
        signInFailed.Raise(0, Call, "GameServicesManager::OnSignInFailed");
    }

    /// <summary>
    /// Does not touch the stored sign-in; OnLogoutButtonClicked clears that. A sign-out reported
    /// without that button therefore still leads to an automatic sign-in on the next run.
    /// </summary>
    private void OnSignedOut()
    {
        Log.Info("GameServicesManager::OnSignedOut");
        isSignedInToGameService = false;
        loginGameServiceButton?.SetActive(true);
        achievementButton?.SetActive(false);
        leaderboardButton?.SetActive(false);
        signedOut.Raise(0, Call, "GameServicesManager::OnSignedOut");
    }

    private void OnScoreSubmitted() => scoreSubmitted.Raise(0, Call, "GameServicesManager::OnScoreSubmitted");

    /// <summary>
    /// Called directly, unlike the other four answers, which arrive through the proxy's events.
    /// </summary>
    internal void OnAchievementUpdated() => achievementUpdated.Raise(0, Call, "GameServicesManager::OnAchievementUpdated");

    internal bool LoginButtonWasClicked => loginGameServiceButtonWasClicked;

    /// <summary>
    /// 1 after a confirmed sign-in, 0 after a logout or when nothing has been stored yet.
    /// </summary>
    private int StoredSignIn() => World.Preferences.GetInt(HasSignedInKey, 0);

    private static void PlayClickSound()
    {
        var sounds = SoundFxManager.GetInstance();
        sounds?.Play(sounds.buttonClickSound);
    }

    private string ProxyText() => gameServiceProxy?.Name ?? "null";

    private static string ObjectText(GameObject? obj) => obj?.Name ?? "null";

    private static string BoolText(bool value) => value ? "True" : "False";

    /// <summary>
    /// The invariant culture keeps the decimal point whatever the player's locale, so 12.5 is
    /// logged as 12.5 and not 12,5.
    /// </summary>
    private static string ScoreText(float score) => score.ToString(CultureInfo.InvariantCulture);
}
