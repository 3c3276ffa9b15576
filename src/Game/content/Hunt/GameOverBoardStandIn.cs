using Skyfowl.Audio;
using Skyfowl.Core;
using Skyfowl.Engine;
using Skyfowl.Hunt;

namespace Skyfowl.Content;

/// <summary>
/// Shows the game-over board one second after a lost game, with the game's score and the stored best:
/// the one step of the title screen that the hunt needs before that screen's controller exists.
/// </summary>
public sealed class GameOverBoardStandIn : Behaviour
{
    public const float DelaySeconds = 1f;

    protected override void OnCreated()
    {
        GameEventManager.GameOverLost -= OnGameOverLost;
        GameEventManager.GameOverLost += OnGameOverLost;
    }

    // The game bus outlives the scene.
    protected override void OnDestroyed() => GameEventManager.GameOverLost -= OnGameOverLost;

    public void OnGameOverLost() => Invoke(nameof(ShowGameOverBoard), DelaySeconds);

    public void ShowGameOverBoard()
    {
        var hud = GUIManager.instance;
        if (hud is null) return;
        MusicManager.GetInstance()?.StopMusic();
        var board = hud.gameOverUI?.GetComponent<SkyfowlGameOverPopup>();
        if (board is not null)
        {
            board.score = GameController.Score;
            board.highScore = LevelManager.GetBestScore(1);
        }

        // The HUD opens the board through its popup, which fills in the two numbers.
        hud.ShowGameOverScreen();
    }
}
