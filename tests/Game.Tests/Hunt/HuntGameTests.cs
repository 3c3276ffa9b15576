/*
 * Checks the rules of a hunt through GameController: starting, scoring, losing lives, game over, a
 * second game and moving to the next level. Each test builds its own HuntScene, calls the
 * controller or raises static game events as the birds would, and then reads the controller, the
 * screen objects, the journal and the captured popups. Play subscribes the controller to the hunt
 * events and GameOver unsubscribes it, so events count only between the two. Delays are tested by
 * stepping the host to just before and just after the moment.
 */
using Skyfowl.Core;
using Skyfowl.Hunt;

namespace Skyfowl.Game.Tests.Hunt;

/// <summary>
/// Shares its collection with the HUD tests because both use the same statics, among them
/// GameController.Score and CurrentState, and must not run at the same time.
/// </summary>
[Collection("Game statics")]
public class HuntGameTests
{
    [Fact]
    public void Play_resets_the_game_tells_the_actors_and_shows_the_points_to_the_first_level()
    {
        using var hunt = new HuntScene(scoreToLevelUp: [10, 20]);
        // The first background is on before the game and the second during it; the matching check
        // after Play expects them swapped.
        Assert.Equal([true, false], Array.ConvertAll(hunt.Backgrounds, b => b.ActiveSelf));

        hunt.Controller.Play();

        Assert.Equal(GameController.GameState.Playing, GameController.CurrentState);
        Assert.Equal(["Archer StartPlaying", "CameraTransition StartPlaying", "ScreenController CreateFullscreenAd"], hunt.Journal.Entries);
        // The 10 in the message is the first entry of scoreToLevelUp with a score of 0.
        // Assert.Single also makes sure that no other popup came with it.
        Assert.Equal("TAP TO SHOOT\n\n<size=-50>10 PTS TO LEVEL UP</size>", Assert.Single(hunt.Popups).Message);
        Assert.Equal(GameEventManager.GameStatePlaying, GameEventManager.state);
        Assert.Equal(("0", "3"), (hunt.ScoreText.Text, hunt.LivesText.Text));
        Assert.Equal([true, true, true], Array.ConvertAll(hunt.Lives, l => l.ActiveSelf));
        Assert.Equal((false, true), (hunt.ManyLives.ActiveSelf, hunt.FewLives.ActiveSelf));
        Assert.Equal([false, true], Array.ConvertAll(hunt.Backgrounds, b => b.ActiveSelf));
        // One handler for each of the five hunt events. A 2 would make an event count twice, a 0
        // would lose it.
        Assert.Equal([1, 1, 1, 1, 1], hunt.HuntHandlerCounts());
    }

    [Fact]
    public void With_the_cheat_switch_a_game_starts_with_200_lives()
    {
        using var hunt = new HuntScene();
        // Set after the scene is built and before Play, which picks the number of lives from it.
        GameController.CHEAT_MODE = true;

        hunt.Controller.Play();

        Assert.Equal(200, hunt.Controller.numberOfLives);
        Assert.Equal("200", hunt.LivesText.Text);
        // There are only three life icons, so at 200 lives they are all on, and the display
        // changes from FewLives to ManyLives.
        Assert.Equal([true, true, true], Array.ConvertAll(hunt.Lives, l => l.ActiveSelf));
        Assert.Equal((true, false), (hunt.ManyLives.ActiveSelf, hunt.FewLives.ActiveSelf));
    }

    [Theory]
    [InlineData("attack", "AttackFlash flash", 6)]
    [InlineData("innocent", "BloodFlash flash", 3)]
    public void Losing_the_last_life_ends_the_game_once_and_keeps_the_best_score(string loss, string flash, int flashes)
    {
        using var hunt = new HuntScene();
        var controller = hunt.Controller;
        controller.Play();
        SkyfowlGameEventManager.TriggerAddScore(5);
        var victim = hunt.World.CreateObject("Victim");

        // Takes the lives from 3 to 0, and the third loss ends the game without a call to GameOver
        // from the test.
        for (int i = 0; i < 3; i++)
        {
            if (loss == "attack") SkyfowlGameEventManager.TriggerTargetAttacking(victim);
            else SkyfowlGameEventManager.TriggerInnocentTargetHit(victim);
        }

        Assert.Equal(GameController.GameState.Dead, GameController.CurrentState);
        Assert.Equal((0, "0"), (controller.numberOfLives, hunt.LivesText.Text));
        Assert.False(controller.IsInvoking("CreateTarget"));
        Assert.Equal(1, hunt.GameOverLostCount);
        // With no handlers left, the attack raised further down cannot take the lives below 0.
        Assert.Equal([0, 0, 0, 0, 0], hunt.HuntHandlerCounts());
        Assert.Equal(5, LevelManager.GetBestScore(1));
        // The save at game over writes; the one at stop finds nothing better to write.
        Assert.Contains("bestScore=0 newScore=5", hunt.Host.LogCapture.Messages);
        Assert.Contains("bestScore=5 newScore=5", hunt.Host.LogCapture.Messages);

        // A later game over, or a loss after the game stopped listening, changes nothing.
        controller.GameOver();
        SkyfowlGameEventManager.TriggerTargetAttacking(victim);
        // Gives anything scheduled by the late calls half a second to show itself before the
        // counts are read.
        hunt.Host.StepSeconds(0.5);
        Assert.Equal((1, 0), (hunt.GameOverLostCount, controller.numberOfLives));
        Assert.Equal(flashes, hunt.Journal.Entries.FindAll(e => e == flash).Count);
        Assert.Single(hunt.Journal.Entries, e => e == "Archer StopPlaying");
        int warnings = hunt.Popups.FindAll(p => p.Message == "DON'T SHOT ENDANGERED SPECIES!").Count;
        // Only innocent hits bring the warning, one per hit; attacks cost a life without it.
        Assert.Equal(loss == "innocent" ? 3 : 0, warnings);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(0, true)]
    public void An_escape_costs_no_life_and_ends_the_game_only_when_none_is_left(int lives, bool gameOver)
    {
        using var hunt = new HuntScene([new(2, 1, 3, EscapeInterval: 0.7f)]);
        var controller = hunt.Controller;
        controller.Play();
        // Play has already scheduled a target. Cancelling it means that an invocation found after
        // the escape was scheduled by the escape.
        controller.CancelInvoke("CreateTarget");
        // Zero lives are set directly, so the game is still playing when the escape arrives and
        // finds none left.
        controller.numberOfLives = lives;

        SkyfowlGameEventManager.TriggerTargetEscaped(hunt.World.CreateObject("Escaped"));

        Assert.Equal(lives, controller.numberOfLives);
        Assert.Equal(gameOver ? 1 : 0, hunt.GameOverLostCount);
        Assert.Equal(!gameOver, controller.IsInvoking("CreateTarget"));
        // The escape interval is 0.7 s: at 0.6 s no target is up yet, at 0.8 s there is one. After
        // a game over none may come.
        hunt.Host.StepSeconds(0.6);
        Assert.Equal(0, Target.Target_COUNT);
        hunt.Host.StepSeconds(0.2);
        Assert.Equal(gameOver ? 0 : 1, Target.Target_COUNT);
    }

    [Fact]
    public void A_second_game_in_the_scene_starts_clean_without_a_second_high_score_popup()
    {
        using var hunt = new HuntScene();
        var controller = hunt.Controller;
        // Written after the scene is built but before Play, which reads the stored best for the
        // game.
        hunt.World.Preferences.SetInt("level1score", 5);
        controller.Play();
        // 3 points stay below the stored 5. The next 3 make 6, which beats it and brings the
        // popup.
        SkyfowlGameEventManager.TriggerAddScore(3);
        Assert.DoesNotContain(hunt.Popups, p => p.Message == "HIGH SCORE");
        SkyfowlGameEventManager.TriggerAddScore(3);
        Assert.Single(hunt.Popups, p => p.Message == "HIGH SCORE");
        // Lets two targets appear, so that the second game has something to clear away.
        hunt.Host.StepSeconds(1.6);
        Assert.Equal(2, Target.Target_COUNT);
        controller.GameOver();

        controller.Play();
        // The repeated call checks that starting over a running game does not subscribe the
        // handlers twice.
        controller.Play();
        hunt.Host.Step();

        Assert.Equal(0, Target.Target_COUNT);
        Assert.Equal((0, 3, 6), (GameController.Score, controller.numberOfLives, controller.highScore));
        Assert.Equal([1, 1, 1, 1, 1], hunt.HuntHandlerCounts());
        // 7 beats the 6 from the first game, so the high score rises, but the popup count stays at
        // the one from before.
        SkyfowlGameEventManager.TriggerAddScore(7);
        Assert.Equal((7, "7"), (controller.highScore, hunt.ScoreText.Text));
        Assert.Single(hunt.Popups, p => p.Message == "HIGH SCORE");
    }

    [Fact]
    public void With_no_stored_best_the_first_points_only_set_it_and_the_next_bring_the_popup()
    {
        // A threshold of 100 keeps the 4 points scored here far from a level-up.
        using var hunt = new HuntScene(scoreToLevelUp: [100]);
        hunt.Controller.Play();

        // With nothing stored, 3 becomes the high score silently. The next point makes 4, which
        // beats a best that now exists, so the popup appears.
        SkyfowlGameEventManager.TriggerAddScore(3);
        Assert.Equal(3, hunt.Controller.highScore);
        Assert.DoesNotContain(hunt.Popups, p => p.Message == "HIGH SCORE");

        SkyfowlGameEventManager.TriggerAddScore(1);
        Assert.Single(hunt.Popups, p => p.Message == "HIGH SCORE");
    }

    [Fact]
    public void A_payload_of_the_wrong_kind_aborts_only_that_handler()
    {
        using var hunt = new HuntScene();
        var controller = hunt.Controller;
        controller.Play();
        // Clears the target scheduled by Play; otherwise the check after the bad hit would find
        // that one pending.
        controller.CancelInvoke("CreateTarget");

        // A hit whose sender is not a scene object fails its cast before it schedules the next target.
        hunt.Host.ExpectError("InvalidCastException");
        SkyfowlGameEventManager.TriggerTargetHit("not a scene object");
        Assert.False(controller.IsInvoking("CreateTarget"));
        Assert.Contains(hunt.Host.LogCapture.Errors, e => e.Message.Contains("InvalidCastException", StringComparison.Ordinal));
        // Called directly, the handler throws to its caller. Raised through the event, as above,
        // the same kind of exception ends up in the log and the test goes on.
        Assert.Throws<InvalidCastException>(() => controller.OnAddScore("four"));

        // Valid events still work afterwards, so the failed cast did not unsubscribe the handlers.
        SkyfowlGameEventManager.TriggerAddScore(4);
        SkyfowlGameEventManager.TriggerTargetHit(hunt.World.CreateObject("Hit"));
        Assert.Equal(4, GameController.Score);
        Assert.True(controller.IsInvoking("CreateTarget"));
    }

    [Fact]
    public void The_welcome_comes_a_quarter_second_in_and_a_game_sounds_its_start_its_level_ups_and_its_loss()
    {
        // Two levels are given so that there is a second one to rise to when the score reaches 10.
        using var hunt = new HuntScene([new(1, 0, 1), new(1, 0, 1)], scoreToLevelUp: [10, 20]);
        // The welcome is due at 0.25 s, so it must be silent at 0.2 s and heard at 0.3 s.
        hunt.Host.StepSeconds(0.2);
        Assert.False(hunt.Sounding(HuntScene.WelcomeSound));
        hunt.Host.StepSeconds(0.1);
        Assert.True(hunt.Sounding(HuntScene.WelcomeSound));

        hunt.Controller.Play();
        Assert.True(hunt.Sounding(HuntScene.StartSound));
        Assert.Same(HuntScene.PopupSound, Assert.Single(hunt.Popups).Clip);
        Assert.False(hunt.Sounding(HuntScene.NextLevelSound));

        // No bird is up yet, so reaching the threshold raises the level at once.
        SkyfowlGameEventManager.TriggerAddScore(10);
        Assert.Equal(2, hunt.Controller.levelNumber);
        Assert.True(hunt.Sounding(HuntScene.NextLevelSound));

        Assert.False(hunt.Sounding(HuntScene.LoseSound));
        SkyfowlGameEventManager.TriggerInnocentTargetHit(hunt.World.CreateObject("Crane"));
        // The warning clip is checked on the latest popup request, which carries it, and not among
        // the sounding clips.
        Assert.Same(HuntScene.WarningSound, hunt.Popups[^1].Clip);
        // The innocent hit left 2 of 3 lives, so the game is still running and has to be ended by
        // hand to hear the loss.
        hunt.Controller.GameOver();
        Assert.True(hunt.Sounding(HuntScene.LoseSound));
    }

    [Fact]
    public void Success_raises_the_high_level_and_reloads_the_scene_after_two_and_a_half_seconds()
    {
        using var hunt = new HuntScene();
        // Keeps the first controller, because the reload puts a new one into
        // GameController.instance.
        var first = hunt.Controller;

        first.GameSuccess();

        Assert.Equal((2, 2, true), (GlobalValue.levelPlaying, GameController.HighLevel, GameController.isContinuingGame));
        Assert.Equal(1, hunt.World.Preferences.GetInt("bestScore"));
        // The checks at 2.4 s and 2.6 s enclose the delay of 2.5 s. isRestart turns true only with
        // the reload, and the old controller is destroyed by then.
        hunt.Host.StepSeconds(2.4);
        Assert.False(GlobalValue.isRestart);
        hunt.Host.StepSeconds(0.2);
        Assert.True(GlobalValue.isRestart);
        Assert.NotSame(first, GameController.instance);
        Assert.True(first.IsDestroyed);
    }
}
