/*
 * Presses at screen points in the title scene and checks which layer PointerRouter gives each
 * press to, along with what the press did or did not cause. UISystem is expected to take presses
 * on the pause button and anywhere under an open dialog, while PhysicsSystem takes the one on PLAY
 * once the dialog is gone. PressReceiver is read after a step with the pointer still down, before
 * Release.
 */
using System.Numerics;
using Skyfowl.Autoplay;
using Skyfowl.Content;
using Skyfowl.Core;
using Skyfowl.Engine;
using Skyfowl.Screens;

namespace Skyfowl.Game.Tests.Title;

/// <summary>Who hears a press in the game's own title scene: the kit's panels, the scene's buttons or the field.</summary>
[Collection("Game statics")]
public sealed class PointerRoutingTests
{
    [Fact]
    public void A_press_on_the_field_reaches_the_archer_and_one_on_the_pause_button_does_not()
    {
        using var title = new TitleFixture();
        title.StartGame();
        title.ClearField();
        title.ShootAt(new Vector3(6f, 2f, 0f));
        title.Host.Step(2);
        int shotsAtTheField = title.ShotArrows().Count;

        // Waits until the archer could shoot again; otherwise a missing second arrow might only
        // mean the bow was not ready.
        Assert.True(title.Host.StepUntil(() => title.Archer.canShootAnotherArrow && title.Archer.isPullingBowAnimationDone, 90));
        Assert.True(ScreenPoints.TryCentre(title.World, title.World.Find("PauseButton")!, out var pause));
        title.Host.Press(pause.X, pause.Y);
        title.Host.Step();
        var taker = PointerRouter.Of(title.World).PressReceiver;
        title.Host.Release();
        title.Host.Step(3);

        Assert.Equal(1, shotsAtTheField);
        Assert.Same(title.World.GetSystem<UISystem>(), taker);
        // Still the single arrow from the field shot, so the press on the pause button fired none.
        Assert.Single(title.ShotArrows());
    }

    [Fact]
    public void A_dialog_over_the_menu_takes_every_press_until_it_is_answered()
    {
        using var title = new TitleFixture();
        var dialog = title.OpenExitDialog();

        var router = PointerRouter.Of(title.World);
        var takers = new List<IPointerLayer?>();
        var points = new List<Vector2>();
        foreach (var name in new[] { TitleScene.PlayButtonName, "OptionsIcon" })
        {
            Assert.True(ScreenPoints.TryCentre(title.World, title.World.Find(name)!, out var point), name);
            points.Add(point);
        }

        // A spot near the window's corner joins the two menu buttons, so the dialog is also tested
        // away from any control named here.
        points.Add(new Vector2(20f, 20f));
        foreach (var point in points)
        {
            title.Host.Press(point.X, point.Y);
            title.Host.Step();
            takers.Add(router.PressReceiver);
            title.Host.Release();
            title.Host.StepSeconds(0.5);
        }

        Assert.All(takers, t => Assert.Same(title.World.GetSystem<UISystem>(), t));
        Assert.True(dialog.isVisible);
        Assert.Equal(GameController.GameState.Menu, GameController.CurrentState);
        // With the state still Menu and the title board at height 0, neither covered button has
        // set the menu in motion.
        Assert.Equal(0f, title.World.Find("TitleBoard")!.Transform.Position.Y, 3);

        title.Click("NoButton");
        title.Host.StepSeconds(1);
        // The same point on PLAY that the dialog blocked before now starts the game, which shows
        // that the dialog was what held the press back.
        title.Host.Press(points[0].X, points[0].Y);
        title.Host.Step();
        Assert.Same(title.World.GetSystem<PhysicsSystem>(), router.PressReceiver);
        title.Host.Release();
        title.Host.StepSeconds(0.5);
        Assert.False(dialog.isVisible);
        Assert.Equal(GameController.GameState.Playing, GameController.CurrentState);
    }
}
