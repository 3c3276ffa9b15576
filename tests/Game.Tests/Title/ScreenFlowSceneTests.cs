/*
 * Drives whole journeys through the game's scenes with simulated keys and taps, and checks what
 * the player would end up with: active scene, game state, visible dialogs, arrows in flight. Each
 * test builds its own TitleFixture, which resets the game's statics before and after, so no test
 * depends on another. Time passes only when the host is stepped, so the waits between inputs let
 * slides, scene loads and the bow's drawing finish. A tap through Click also fails the test if the
 * button is not active or not on screen.
 */
using System.Numerics;
using Skyfowl.Content;
using Skyfowl.Core;
using Skyfowl.Engine;
using Skyfowl.Hunt;
using Skyfowl.Screens;

namespace Skyfowl.Game.Tests.Title;

/// <summary>The game's own scenes, from the first screen on, driven by presses and keys.</summary>
[Collection("Game statics")]
public sealed class ScreenFlowSceneTests
{
    [Fact]
    public void A_first_run_answers_consent_and_plays_by_the_keys_alone_and_escape_returns()
    {
        using var title = new TitleFixture(startScene: ScreenScenes.FirstScene);
        // The site is down: the dialog shows its own texts, and the first screen waits for the answer.
        Assert.True(Consent.ConsentScene.StepUntil(() => title.Host.Step(), () => Skyfowl.Consent.GDPRDialogController.isVisible, 4));
        title.Host.StepSeconds(3);
        // Three more seconds have passed with the dialog unanswered, so still being on the first
        // scene shows that it waits for the player and does not move on by a timer.
        Assert.Equal(ScreenScenes.FirstScene, title.World.Scenes.ActiveSceneName);
        foreach (var key in new[] { Key.Right, Key.Right, Key.Return })
        {
            title.Host.PressKey(key);
        }

        title.Host.StepSeconds(0.4);
        title.Host.PressKey(Key.Return);
        title.Host.PressKey(Key.Return);
        Assert.Equal("npa", title.World.Preferences.GetString("GDPR_npa"));

        // Waits for the button as well as the scene name, since the key presses that follow need
        // the menu to be there. The wait gives up after 150, and the assertion then fails.
        Assert.True(title.Host.StepUntil(() => title.World.Scenes.ActiveSceneName == TitleScene.Name && title.World.Find(TitleScene.PlayButtonName) is not null, 30 * 5));
        title.Host.StepSeconds(1);

        // PLAY is the highlighted button; up goes to the icon row and down comes back.
        title.Host.PressKey(Key.Up);
        title.Host.StepSeconds(0.3);
        title.Host.PressKey(Key.Down);
        title.Host.StepSeconds(0.3);
        title.Host.PressKey(Key.Return);
        title.Host.StepSeconds(0.5);
        Assert.Equal(GameController.GameState.Playing, GameController.CurrentState);

        // Return in play does not reach the menu's PLAY, which is off screen: the game runs on.
        title.Host.StepSeconds(3);
        title.Host.PressKey(Key.Return);
        title.Host.Step(2);
        // The state would be Playing whether or not the menu's PLAY was pressed again, so the log
        // is counted instead: the first start wrote this line once, and a second press getting
        // through would make it two.
        Assert.Equal(1, title.Host.LogCapture.Messages.Count(m => m == "GUIManager:Play calling AdMob HideBannerAd"));

        title.Host.PressKey(Key.Escape);
        title.Host.Step(2);
        Assert.Equal(GameController.GameState.Menu, GameController.CurrentState);
        Assert.True(title.World.Find(TitleScene.PlayButtonName) is not null);
    }

    [Fact]
    public void The_options_board_slides_in_from_its_icon_and_back_out_from_its_close_button()
    {
        using var title = new TitleFixture();
        title.Host.StepSeconds(1.5);
        var board = title.World.Find("OptionsBoard")!;
        // Read once the menu has settled, because this resting height is what the board must come
        // back to after closing.
        float hiddenY = board.Transform.Position.Y;

        title.Click("OptionsIcon");
        title.Host.StepSeconds(1.2);
        // Depth is set to zero on the copy being compared, so only X and Y must have reached the
        // origin.
        Assert.Equal(Vector3.Zero, board.Transform.Position with { Z = 0f });

        title.Click("CloseOptionsDialogButton");
        title.Host.StepSeconds(1.2);
        Assert.Equal(hiddenY, board.Transform.Position.Y, 3);
        Assert.Equal(0f, title.World.Find("TitleBoard")!.Transform.Position.Y, 3);
    }

    [Fact]
    public void Escape_on_the_menu_asks_before_quitting_and_no_keeps_the_game_running()
    {
        using var title = new TitleFixture();
        var dialog = title.OpenExitDialog();
        // OpenExitDialog has already checked that the dialog is visible; the count must agree with
        // it, going to 1 here and back to 0 after No.
        Assert.Equal(1, UIEvents.instance!.visibleDialogCount);

        title.Click("NoButton");
        title.Host.StepSeconds(1);
        Assert.False(dialog.isVisible);
        Assert.Equal(0, UIEvents.instance!.visibleDialogCount);
        Assert.False(title.World.App.IsQuitRequested);

        // Asks a second time on the same dialog object, which shows that answering No leaves it
        // able to open again.
        title.Host.PressKey(Key.Escape);
        title.Host.StepSeconds(0.5);
        Assert.True(dialog.isVisible);
        title.Click("YesButton");
        title.Host.Step(2);
        Assert.Contains("Exit Confirm Dialog : Yes button clicked", title.Host.LogCapture.Messages);
        Assert.True(title.World.App.IsQuitRequested);
    }

    [Fact]
    public void How_to_play_opens_the_help_scene_whose_back_button_returns_to_the_title()
    {
        using var title = new TitleFixture();
        title.Host.StepSeconds(1.5);
        title.Click("OptionsIcon");
        title.Host.StepSeconds(1.2);
        // The options board must have finished sliding in by now, since the tap lands on the
        // button's centre as it is at this moment.
        title.Click("HelpButton");
        Assert.True(title.Host.StepUntil(() => title.World.Scenes.ActiveSceneName == ScreenScenes.HelpScene, 30 * 5));
        title.Host.StepSeconds(1);

        var pager = title.World.FindObjectOfType<HelpPagePager>()!;
        title.Click("NextPageButton");
        title.Host.StepSeconds(0.6);
        Assert.Equal(1, pager.currentPage);

        title.Click("BackButton");
        Assert.True(title.Host.StepUntil(() => title.World.Scenes.ActiveSceneName == TitleScene.Name, 30 * 5));
    }

    [Fact]
    public void The_keys_move_a_sight_and_space_shoots_toward_it()
    {
        using var title = new TitleFixture();
        title.StartGame();
        title.ClearField();
        // Space can only prove something once the archer is able to shoot, so the bow must be
        // ready before the keys are tried.
        Assert.True(title.Host.StepUntil(() => title.Archer.canShootAnotherArrow && title.Archer.isPullingBowAnimationDone, 60));
        // The search includes inactive objects because the sight stays inactive until a movement
        // key is used.
        var sight = title.World.FindObjectsOfType<ShapeRenderer>(includeInactive: true).Find(r => r.GameObject.Name == KeyboardAim.SightName)!.GameObject;
        Assert.False(sight.ActiveSelf);

        title.Host.KeyDown(Key.W);
        title.Host.Step(10);
        title.Host.KeyUp(Key.W);
        title.Host.Step();
        Assert.True(sight.ActiveSelf);
        // Taken before the shot, so that the arrow is compared with where the sight stood when
        // Space was pressed.
        var aim = sight.Transform.Position;
        title.Host.PressKey(Key.Space);
        title.Host.Step();

        var arrow = Assert.Single(title.ShotArrows());
        var velocity = arrow.GetComponent<Rigidbody>()!.Velocity;
        var toSight = aim - arrow.launchPosition;
        // Only directions are compared, as angles in radians to one decimal, so the arrow's speed
        // plays no part. A sight 3 right and 3 up of the launch point gives about 0.785, which
        // rounds to 0.8.
        Assert.Equal(MathF.Atan2(toSight.Y, toSight.X), MathF.Atan2(velocity.Y, velocity.X), 1);
    }

    [Fact]
    public void Sound_switched_off_on_the_title_shows_off_on_the_pause_overlay_and_one_press_there_turns_it_back_on()
    {
        using var title = new TitleFixture();
        title.Host.StepSeconds(1.5);
        title.Click("SoundToggle");
        title.Host.Step(2);
        Assert.False(Skyfowl.Audio.SoundFxManager.GetInstance()!.IsOn());

        title.StartGame();
        title.Click("PauseButton");
        // Looked up inside the pause overlay, so that the icon checked is the overlay's own and
        // not the title's toggle. The same icon object is checked again after the press.
        var icon = title.World.Find("PausedUI")!.GetComponentsInChildren<UIImage>().Find(i => i.GameObject.Name == "SoundButton")!;
        Assert.Same(title.Hud.soundOff, icon.Sprite);

        title.Click("SoundButton");
        Assert.True(Skyfowl.Audio.SoundFxManager.GetInstance()!.IsOn());
        Assert.Same(title.Hud.soundOn, icon.Sprite);
    }

    [Fact]
    public void Pausing_and_resuming_with_the_buttons_shoots_no_arrow()
    {
        using var title = new TitleFixture();
        title.StartGame();
        title.ClearField();
        // Without a drawn bow no press could shoot, and the test would pass without showing
        // anything about the buttons.
        Assert.True(title.Host.StepUntil(() => title.Archer.canShootAnotherArrow && title.Archer.isPullingBowAnimationDone, 60));

        title.Click("PauseButton");
        title.Host.Step(3);
        title.Click("ResumeButton");
        title.Host.Step(3);

        Assert.False(GUIManager.isPaused);
        Assert.Empty(title.ShotArrows());
    }
}
