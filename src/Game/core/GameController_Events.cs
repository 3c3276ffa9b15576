using Skyfowl.Engine;

namespace Skyfowl.Core;

public partial class GameController
{
    public void AddScore(int scoreToAdd)
    {
        score += scoreToAdd;
        UpdateScoreDisplay();
    }

    /// <summary>The payload is the target's points as a boxed integer; anything else is an invalid cast.</summary>
    public void OnAddScore(object scoreToAddObj)
    {
        score += (int)scoreToAddObj;
        UpdateScoreDisplay();
        LevelUpCheck();
    }

    public void OnTargetHit(object targetObject)
    {
        _ = (GameObject)targetObject;
        if (!LevelUpCheck()) Invoke(CreateTargetMethod, 0.1f);
    }

    /// <summary>An escape never costs a life.</summary>
    public void OnTargetEscaped(object targetObject)
    {
        if (LevelUpCheck()) return;
        if (numberOfLives <= 0)
        {
            GameOver();
        }
        else
        {
            Invoke(CreateTargetMethod, currentLevelTargets?.createTargetInterval ?? 2f);
        }

        UpdateLivesIndicator();
    }

    public void OnTargetAttacking(object targetObject)
    {
        numberOfLives--;
        if (numberOfLives <= 0)
        {
            GameOver();
        }
        else
        {
            Invoke(CreateTargetMethod, 0.2f);
        }

        Invoke(nameof(ShowAttackFlash), 0f);
        Invoke(nameof(ShowAttackFlash), 0.25f);
        UpdateLivesIndicator();
    }

    public void OnInnnocentTargetHit(object targetObject)
    {
        numberOfLives--;
        PerformTransition(bloodTransition);
        GameEventManager.TriggerShowPopup("DON'T SHOT ENDANGERED SPECIES!", warningSound);
        if (numberOfLives <= 0)
        {
            GameOver();
        }
        else
        {
            Invoke(CreateTargetMethod, 0.2f);
        }

        UpdateLivesIndicator();
    }

    public void ShowAttackFlash() => PerformTransition(attackedTransition);

    public void UpdateScoreDisplay()
    {
        // Set from digits, not strings: the score changes at every hit.
        scoreText?.SetNumber(score);
        if (score > highScore)
        {
            // With no stored best the first points only set it; the popup comes once per scene at most.
            if (highScore > 0 && !hasShownNewHighScorePopup)
            {
                GameEventManager.TriggerShowPopup("HIGH SCORE", null);
                hasShownNewHighScorePopup = true;
            }

            highScore = score;
        }

        highScoreText?.SetNumber(highScore);
    }

    public void UpdateLivesIndicator()
    {
        bool many = numberOfLives > livesIndicator.Length;
        manyLivesIndicator?.SetActive(many);
        fewLivesIndicator?.SetActive(!many);
        livesCountText?.SetNumber(numberOfLives);
        for (int i = 0; i < livesIndicator.Length; i++) livesIndicator[i]?.SetActive(i < numberOfLives);
    }

    /// <summary>Ends a running game as lost; does nothing outside play.</summary>
    public void GameOver()
    {
        if (state != GameState.Playing) return;
        isContinuingGame = false;
        LevelManager.SaveIfBestScore(1, Score);
        GameEventManager.TriggerGameOverLost();
        PlaySound(looseSound);
        StopGame();
    }

    public void StopGame()
    {
        LevelManager.SaveIfBestScore(1, Score);
        state = GameState.Dead;
        CancelInvoke(CreateTargetMethod);
        FindArcher()?.StopPlaying();
        // Targets left in the scene stay until the next game or level removes them.
        Unsubscribe();
    }

    public void GameSuccess()
    {
        GlobalValue.levelPlaying++;
        RaiseHighLevelIfReached();
        isContinuingGame = true;
        StartRoutine(WaitForRestart(2.5f));
    }

    public void SaveStat()
    {
        RaiseHighLevelIfReached();
        LevelManager.SaveIfBestScore(1, Score);
    }

    public void Restart() => StartRoutine(WaitForRestart(0f));

    /// <summary>Waits on game time (a wait of 0 still lasts to the next frame), then reloads the scene.</summary>
    public System.Collections.IEnumerator WaitForRestart(float time)
    {
        yield return Wait.Seconds(time);
        GlobalValue.isRestart = true;
        World.Scenes.Load(World.Scenes.ActiveSceneIndex);
    }

    private static void RaiseHighLevelIfReached()
    {
        if (GlobalValue.levelPlaying < HighLevel) return;
        LevelManager.SaveTotalScoreIfHighScore(1, HighLevel);
        HighLevel = HighLevel + 1;
    }

    // Remove-then-add keeps each handler registered once, however many games this scene sees.
    private void Subscribe()
    {
        Unsubscribe();
        SkyfowlGameEventManager.TargetHitHandler += OnTargetHit;
        SkyfowlGameEventManager.InnocentTargetHitHandler += OnInnnocentTargetHit;
        SkyfowlGameEventManager.AddScoreHandler += OnAddScore;
        SkyfowlGameEventManager.TargetEscapedHandler += OnTargetEscaped;
        SkyfowlGameEventManager.TargetAttackingHandler += OnTargetAttacking;
    }

    private void Unsubscribe()
    {
        SkyfowlGameEventManager.TargetHitHandler -= OnTargetHit;
        SkyfowlGameEventManager.InnocentTargetHitHandler -= OnInnnocentTargetHit;
        SkyfowlGameEventManager.AddScoreHandler -= OnAddScore;
        SkyfowlGameEventManager.TargetEscapedHandler -= OnTargetEscaped;
        SkyfowlGameEventManager.TargetAttackingHandler -= OnTargetAttacking;
    }
}
