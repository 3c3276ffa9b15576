using System.Numerics;
using Skyfowl.Engine;
using Skyfowl.Hunt;

namespace Skyfowl.Core;

public partial class GameController
{
    /// <summary>Starts a new game; allowed again after a game over in the same scene.</summary>
    public void Play()
    {
        state = GameState.Playing;
        Skyfowl.Audio.MusicManager.GetInstance()?.SwapMusic(musicAudioClip);
        DestroyAllTargets();
        highScore = LevelManager.GetBestScore(1);
        Subscribe();
        PlaySound(startGameSound);
        numberOfLives = CHEAT_MODE ? 200 : livesIndicator.Length;
        score = 0;
        UpdateScoreDisplay();
        SetAll(livesIndicator, true);
        levelNumber = startingLevelNumber;
        GameEventManager.TriggerGameStart();
        GameEventManager.TriggerShowPopup(FirstPopupText(GetScoreRequiredForNextLevel()), standardPopupSound);
        FindArcher()?.StartPlaying();
        FindCameraTransition()?.StartPlaying();
        FindScreenController()?.CreateFullscreenAd();
        CancelInvoke(CreateTargetMethod);
        PrepareLevel();
        UpdateLivesIndicator();
    }

    private (int Points, string Text) firstPopup;

    /// <summary>The game's first popup; the same points give the same text, made once.</summary>
    private string FirstPopupText(int points)
    {
        if (firstPopup.Text is null || firstPopup.Points != points)
        {
            firstPopup = (points, "TAP TO SHOOT\n\n<size=-50>" + Digits(points) + " PTS TO LEVEL UP</size>");
        }

        return firstPopup.Text;
    }

    /// <summary>From level 2 on the level changes half-way through the flash, while it covers the screen.</summary>
    public void PrepareLevel()
    {
        if (levelNumber < 2)
        {
            PrepareLevelStep2();
            return;
        }

        PlaySound(nextLevelSound);
        PerformTransition(levelTransition);
        Invoke(nameof(PrepareLevelStep2), TransitionDuration(levelTransition) / 2f);
    }

    public void PrepareLevelStep2()
    {
        int n = levelTargets.Length;
        // A level number below 1 is a scene mistake; it falls back to the first set instead of failing.
        int index = Math.Clamp((levelNumber - 1) % n, 0, n - 1);
        currentLevelTargets = levelTargets[index];

        currentMaxFlyingTargets = currentLevelTargets.maxFlyingTargetsOnScreen;
        currentMaxWalkingTargets = currentLevelTargets.maxWalkingTargetsOnScreen;
        currentMaxTargetsOnScreen = currentLevelTargets.maxOnScreen;

        // Every completed pass through the level set allows one more of each.
        int passes = (levelNumber - 1) / n;
        currentMaxFlyingTargets += passes;
        currentMaxWalkingTargets += passes;
        currentMaxTargetsOnScreen += passes;

        if (currentMaxFlyingTargets + currentMaxWalkingTargets > MAX_TARGETS)
        {
            int half = MAX_TARGETS / 2;
            if (currentMaxFlyingTargets > half) currentMaxFlyingTargets = half;
            if (currentMaxWalkingTargets > half) currentMaxWalkingTargets = half;
        }

        numOfInnocentTargetsCreated = 0;
        DestroyAllTargets();
        if (levelNumber > 1) GameEventManager.TriggerShowPopup("LEVEL UP", null);

        SetAll(backgrounds, false);
        currentLevelTargets.backgroundObject?.SetActive(true);

        CancelInvoke(CreateTargetMethod);
        Invoke(CreateTargetMethod, levelNumber == 1 ? 1.0f : 0.15f);
    }

    /// <summary>The running total of points at which the current level is complete.</summary>
    public int GetScoreRequiredForNextLevel()
    {
        if (levelNumber < 1) return 0;
        int listed = Math.Min(levelNumber, scoreToLevelUp.Length);
        int total = 0;
        for (int i = 0; i < listed; i++) total += scoreToLevelUp[i];
        if (levelNumber > scoreToLevelUp.Length) total += 100 * (levelNumber - scoreToLevelUp.Length);
        return total;
    }

    /// <summary>
    /// Run only by delayed invocation. While playing each call schedules its successor, so every extra
    /// call starts another chain; all of them end together when the name is cancelled.
    /// </summary>
    public void CreateTarget()
    {
        Log.Debug($"TargetWalking.TargetWalking_COUNT={Target.TargetWalking_COUNT} TargetBird.TargetBird_COUNT={Target.TargetBird_COUNT} Target.Target_COUNT={Target.Target_COUNT} currentMaxFlyingTargets={currentMaxFlyingTargets} currentMaxWalkingTargets={currentMaxWalkingTargets}");

        if (state == GameState.Playing) Invoke(CreateTargetMethod, targetInvocationTimeInSeconds);

        if (Target.TargetBird_COUNT + Target.TargetWalking_COUNT >= currentMaxTargetsOnScreen) return;
        if (Target.Target_COUNT >= currentMaxFlyingTargets + currentMaxWalkingTargets) return;
        if (score >= GetScoreRequiredForNextLevel())
        {
            LevelUpCheck();
            return;
        }

        // Only reachable before a level set is installed (a delayed first level).
        if (currentLevelTargets is null) return;

        Target? template = null;
        if (Target.TargetBird_COUNT < currentMaxFlyingTargets)
        {
            template = Pick(currentLevelTargets.targets);
        }
        else if (Target.TargetWalking_COUNT < currentMaxWalkingTargets && Time.Time - lastWalkingTargetCreationTime > 0.5f)
        {
            lastWalkingTargetCreationTime = Time.Time;
            template = Pick(currentLevelTargets.walkingTargets);
        }

        if (template is null || template.IsDestroyed) return;

        var clone = World.Instantiate(template.GameObject, Vector3.Zero, Quaternion.Identity);
        var target = clone.GetComponent<Target>();
        if (target is null) return;
        target.GetStartingPosition();
        target.GetNextWaypoint();
    }

    /// <summary>Raises the level once its score is reached and no bird is left alive; true if it did.</summary>
    public bool LevelUpCheck()
    {
        if (score < GetScoreRequiredForNextLevel()) return false;
        if (Target.TargetBird_LIVING_COUNT > 0) return false;
        DestroyLooseArrows();
        OnLevelUp(null);
        return true;
    }

    public void OnLevelUp(object? temp)
    {
        CancelInvoke(CreateTargetMethod);
        levelNumber++;
        numberOfLives++;
        UpdateLivesIndicator();
        PrepareLevel();
    }

    private Target? Pick(Target?[] templates)
    {
        if (templates.Length == 0) return null;
        return templates[World.Random.Range(0, templates.Length)];
    }

    private List<Target>? targetsFound;

    private void DestroyAllTargets()
    {
        // The list is reused between level changes; a call from inside the loop gets one of its own.
        var targets = targetsFound ?? new List<Target>(32);
        targetsFound = null;
        World.FindObjectsOfType(targets);
        foreach (var target in targets) Destroy(target.GameObject);
        targets.Clear();
        targetsFound = targets;
    }
}
