using System.Numerics;
using Skyfowl.Content;
using Skyfowl.Core;
using Skyfowl.Engine;
using Skyfowl.Game.Tests.Title;

namespace Skyfowl.Game.Tests.Look;

[Collection("Game statics")]
public sealed class MenuAfterGameTests
{
    /// <summary>
    /// A game reaches its second level with the archer's bow drawn and aimed high, then goes back to the menu,
    /// by Escape or by the game-over board's MENU. The menu shows as the player first saw it: its own
    /// backdrop, the archer at rest. The bow's state is the game's and stays as it was. The next game puts
    /// its level's backdrop back.
    /// </summary>
    [Theory]
    [InlineData("escape")]
    [InlineData("game over")]
    public void Back_on_the_menu_the_player_sees_it_as_at_start(string way)
    {
        using var t = new TitleFixture();
        var menuBackdrop = t.Controller.backgrounds[0]!;
        var spine = t.Archer.spine!.Transform;
        float rest = spine.LocalEulerAngles.Z;
        var pose = t.World.FindObjectOfType<BowPose>()!;
        t.Host.StepSeconds(1.5);
        t.StartGame();
        t.ClearField();
        t.Controller.OnAddScore(t.Controller.GetScoreRequiredForNextLevel());
        t.Host.StepSeconds(1.5);
        Assert.Equal(2, t.Controller.levelNumber);
        Assert.False(menuBackdrop.ActiveSelf);

        var high = t.Camera.WorldToScreenPoint(t.Archer.Transform.Position + new Vector3(8f, 14f, 0f));
        t.Host.MovePointer(high.X, high.Y);
        Assert.True(t.Host.StepUntil(() => t.Archer.isPullingBowAnimationDone, 90), "the bow was never drawn");
        Assert.True(MathF.Abs(Difference(spine.LocalEulerAngles.Z, rest)) > 10f, "the archer did not aim");

        if (way == "escape")
        {
            t.Host.PressKey(Key.Escape);
        }
        else
        {
            t.Controller.GameOver();
            t.Host.StepSeconds(1.6);
            t.Click("GameOverUI", "MenuButton");
        }

        t.Host.StepSeconds(1.5);
        Assert.Equal(GameController.GameState.Menu, GameController.CurrentState);
        Assert.Equal([menuBackdrop], t.Controller.backgrounds.Where(b => b is { ActiveSelf: true }));
        Assert.True(MathF.Abs(Difference(spine.LocalEulerAngles.Z, rest)) < 0.01f, "the archer still aims");
        Assert.False(t.Archer.arrow!.ActiveSelf);
        Assert.Same(pose.bowFrames[0], pose.bow!.Sprite);

        t.Hud.Play();
        // Only the picture rested: the bow drawn when the game was left makes the next game start armed.
        Assert.True(t.Archer.canShootAnotherArrow);
        t.Host.StepSeconds(1.2);
        Assert.Equal([t.Controller.currentLevelTargets!.backgroundObject], t.Controller.backgrounds.Where(b => b is { ActiveSelf: true }));
    }

    private static float Difference(float a, float b)
    {
        float d = (a - b) % 360f;
        return d > 180f ? d - 360f : d < -180f ? d + 360f : d;
    }
}
