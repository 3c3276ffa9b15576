using System.Collections;
using Skyfowl.Core;
using Skyfowl.Engine;
using Skyfowl.Hunt;

namespace Skyfowl.Services;

/// <summary>
/// What the hunt tells the game services: at game over the best score goes to the leaderboard, the game's
/// score to the score achievements and the history; every bird shot in play counts toward the bird
/// achievements (a stored counter, so it grows over all games, signed in or not).
/// </summary>
public class HuntServicesReporter : Behaviour
{
    public const string BirdsShotKey = "numberOfBirdsShot";

    /// <summary>
    /// How long after a lost game the one-time sign-in question comes: the game-over board has shown for a
    /// while by then, so the player reads the score before anything covers it.
    /// </summary>
    public const float SignInQuestionSeconds = Screens.SkyfowlTitleScreenController.GameOverBoardDelaySeconds + 2.5f;

    private GameEventManager.GameEvent? onGameOver;
    private SkyfowlGameEventManager.SkyfowlGameEvent? onHit;
    private GameServicesManager.GameServiceManagerEvent? onSignedIn;
    private GameServicesManager? subscribedManager;

    // A game that ended while signed out: it joins the history and the achievements once the player signs in.
    private int? unsignedGameScore;

    protected override void OnEnabled()
    {
        onGameOver ??= OnGameOverLost;
        onHit ??= OnTargetHit;
        GameEventManager.GameOverLost -= onGameOver;
        GameEventManager.GameOverLost += onGameOver;
        SkyfowlGameEventManager.TargetHitHandler -= onHit;
        SkyfowlGameEventManager.TargetHitHandler += onHit;
    }

    protected override void OnFirstFrame() => SubscribeManager();

    protected override void OnDisabled()
    {
        if (onGameOver is not null) GameEventManager.GameOverLost -= onGameOver;
        if (onHit is not null) SkyfowlGameEventManager.TargetHitHandler -= onHit;
        if (subscribedManager is not null && onSignedIn is not null) subscribedManager.OnSignInSucceededEvent -= onSignedIn;
        subscribedManager = null;
    }

    protected override void OnDestroyed() => OnDisabled();

    private GameServicesManager? SubscribeManager()
    {
        var manager = GameServicesManager.GetInstance();
        if (manager is null || manager == subscribedManager) return manager;
        onSignedIn ??= OnSignedIn;
        manager.OnSignInSucceededEvent -= onSignedIn;
        manager.OnSignInSucceededEvent += onSignedIn;
        subscribedManager = manager;
        return manager;
    }

    public int BirdsShot => World.Preferences.GetInt(BirdsShotKey, 0);

    private void OnTargetHit(object sender)
    {
        if (GameController.CurrentState != GameController.GameState.Playing) return;
        if (sender is not GameObject target || target.GetComponent<TargetBird>() is null) return;
        int count = BirdsShot + 1;
        World.Preferences.SetInt(BirdsShotKey, count);
        for (int i = 0; i < GameServiceIds.DuckCounts.Length; i++)
        {
            if (count == GameServiceIds.DuckCounts[i]) SubscribeManager()?.UnlockAchievement(GameServiceIds.DuckAchievementId(i));
        }
    }

    private void OnGameOverLost()
    {
        var manager = SubscribeManager();
        if (manager is null || !manager.IsAvailable()) return;
        int score = GameController.Score;
        int best = Math.Max(score, LevelManager.GetBestScore(1));
        if (manager.IsSignedIn()) RecordGame(manager, score);
        else unsignedGameScore = score;
        // Nothing scored yet is nothing to post, nor a reason to ask the player to sign in.
        if (best <= 0) return;
        if (manager.IsSignedIn() || World.Preferences.GetInt(GameServicesManager.HasPromptedKey, 0) == 1) manager.SubmitScore(best);
        else StartRoutine(AskOnceTheBoardIsRead(manager, best));
    }

    // The question waits for the board to have been read; a board left before then keeps it for a later game.
    private IEnumerator AskOnceTheBoardIsRead(GameServicesManager manager, int best)
    {
        yield return new WaitRealSeconds(SignInQuestionSeconds);
        bool onTheBoard = GameController.CurrentState == GameController.GameState.Dead && GUIManager.instance?.gameOverUI is { ActiveInHierarchy: true };
        if (onTheBoard && !manager.IsDestroyed && !manager.IsSignedIn()) manager.SubmitScore(best);
    }

    private void OnSignedIn()
    {
        var manager = SubscribeManager();
        if (manager is null) return;
        if (unsignedGameScore is { } score)
        {
            unsignedGameScore = null;
            RecordGame(manager, score);
        }

        // Birds shot while signed out still count.
        int birds = BirdsShot;
        for (int i = 0; i < GameServiceIds.DuckCounts.Length && birds >= GameServiceIds.DuckCounts[i]; i++)
        {
            manager.UnlockAchievement(GameServiceIds.DuckAchievementId(i));
        }
    }

    private static void RecordGame(GameServicesManager manager, int score)
    {
        (manager.gameServiceProxy as LocalGameServices)?.RecordGame(score);
        manager.SubmiAchievement(score);
    }
}
