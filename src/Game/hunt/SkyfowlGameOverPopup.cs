using System.Globalization;
using Skyfowl.Engine;

namespace Skyfowl.Hunt;

/// <summary>The game-over board: a kit popup that shows the game's score and the best score.</summary>
public class SkyfowlGameOverPopup : UIPopup
{
    public UIText? scoreText;
    public UIText? highScoreText;
    public int score;
    public int highScore;

    /// <summary>Writes both numbers even when the board is already open, so a later game's values show.</summary>
    public override void Open()
    {
        if (scoreText is not null) scoreText.Text = score.ToString(CultureInfo.InvariantCulture);
        if (highScoreText is not null) highScoreText.Text = highScore.ToString(CultureInfo.InvariantCulture);
        base.Open();
    }
}
