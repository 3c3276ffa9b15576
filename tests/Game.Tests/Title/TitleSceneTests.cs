/*
 * Plays the title scene through its main rules: starting a level, scoring, losing lives, escaping
 * targets, pausing and game over. Most tests start a game, clear the field and place one target of
 * their own, so that a change in score or lives can only come from that target. Place leaves a
 * target standing still, so a test that needs it to move sets its speed afterwards. The outcome is
 * read from GameController, the target counters and the HUD, which the next fixture starts afresh
 * by resetting the statics.
 */
using System.Numerics;
using Skyfowl.Content;
using Skyfowl.Core;
using Skyfowl.Engine;
using Skyfowl.Hunt;

namespace Skyfowl.Game.Tests.Title;

/// <summary>
/// These tests read and write static state such as GameController.Score and the target counts, so
/// they must stay in the collection that keeps them from running in parallel with others doing the
/// same.
/// </summary>
[Collection("Game statics")]
public sealed class TitleSceneTests
{
    [Fact]
    public void The_menu_frames_the_archer_and_play_moves_to_the_field_and_starts_the_first_level()
    {
        using var title = new TitleFixture();
        title.Host.Step(5);
        Assert.Equal(GameController.GameState.Menu, GameController.CurrentState);
        Assert.True(title.Hud.StartMenu!.ActiveSelf);
        Assert.False(title.Hud.UI!.ActiveSelf);
        Assert.Equal(TitleScene.MenuSize, title.Camera.OrthographicSize);
        Assert.True(title.World.Find("MenuBackground")!.ActiveSelf);

        title.StartGame();

        Assert.Equal(GameController.GameState.Playing, GameController.CurrentState);
        Assert.True(title.Hud.UI!.ActiveSelf);
        Assert.False(title.Hud.StartMenu!.ActiveSelf);
        // Compared to three decimals because the camera has travelled here from the menu framing,
        // whereas the menu size above is checked exactly.
        Assert.Equal(TitleScene.PlaySize, title.Camera.OrthographicSize, 3);
        Assert.Equal(TitleScene.PlayCameraPosition, title.Camera.Transform.Position);
        Assert.True(title.Controller.currentLevelTargets!.backgroundObject!.ActiveSelf);
        // The menu's background may not be found at all once it is off, so a missing object counts
        // as not active.
        Assert.False(title.World.Find("MenuBackground")?.ActiveSelf ?? false);
        Assert.Equal(3, title.Controller.numberOfLives);
        // The archer stands at the left edge of the play framing, and its bow gets drawn.
        Assert.Equal(-PlayHalfWidth + 1f, title.Archer.Transform.Position.X, 3);
        Assert.True(title.Host.StepUntil(() => title.Archer.canShootAnotherArrow, 60));
    }

    /// <summary>
    /// Half the width of the play view: the camera's size times the fixture's default screen shape,
    /// 1120 / 800 = 1.4. A different default size in TitleFixture would need a different factor
    /// here.
    /// </summary>
    private const float PlayHalfWidth = TitleScene.PlaySize * 1.4f;

    [Fact]
    public void A_shot_bird_scores_once_leaves_the_living_at_the_hit_and_falls_to_the_ground()
    {
        using var title = new TitleFixture();
        title.StartGame();
        title.ClearField();
        var bird = title.Place<TargetBird>("sparrow", new Vector3(4f, 2f, 0f));
        Assert.Equal(1, Target.TargetBird_LIVING_COUNT);

        title.ShootAt(bird.Transform.Position + new Vector3(0f, 0.8f, 0f));
        Assert.True(title.Host.StepUntil(() => GameController.Score > 0, 60), "the arrow missed");

        // The first hit is worth 10. The bird leaves the living count at once but stays in the
        // total count, because its body is still falling.
        Assert.Equal(10, GameController.Score);
        Assert.Equal(0, Target.TargetBird_LIVING_COUNT);
        Assert.Equal(1, Target.TargetBird_COUNT);
        var arrow = Assert.Single(title.ShotArrows());
        Assert.True(arrow.isAttached);

        // Kept now, because the bird is destroyed by the time the fall is over. It is compared
        // with the ground line at the end to show that there was a height to fall from.
        float hitHeight = bird.Transform.Position.Y;
        Assert.True(title.Host.StepUntil(() => bird.IsDestroyed, 30 * 8), "the bird never reached the ground");
        // Checked again after the landing: reaching the ground must not score a second time.
        Assert.Equal(10, GameController.Score);
        // It went down to the grass before it went.
        Assert.Contains(title.Host.LogCapture.Messages, m => m.StartsWith("Ground::OnTriggerEnter sparrow", StringComparison.Ordinal));
        Assert.True(hitHeight > TitleScene.GroundLine);
    }

    [Fact]
    public void A_walker_that_reaches_the_archer_costs_one_life_once()
    {
        using var title = new TitleFixture();
        title.StartGame();
        title.ClearField();
        var archerX = title.Archer.Transform.Position.X;
        var brute = title.Place<TargetToonPack>("Brute", new Vector3(archerX + 10f, TitleScene.GroundLine, 0f));
        // Place has set the speed to 0, so the brute walks only from here on.
        brute.speed = 0.8f;

        Assert.True(title.Host.StepUntil(() => title.Controller.numberOfLives < 3, 30 * 10), "the brute never reached the archer");
        Assert.Equal(2, title.Controller.numberOfLives);
        // Four more seconds give the brute time to cost another life if reaching the archer
        // counted more than once.
        title.Host.StepSeconds(4);
        Assert.Equal(2, title.Controller.numberOfLives);
        Assert.Equal(0, GameController.Score);
    }

    [Fact]
    public void An_innocent_hit_costs_a_life_flashes_red_and_never_scores()
    {
        using var title = new TitleFixture();
        title.StartGame();
        title.ClearField();
        var giraffe = title.Place<TargetInnocentGiraffe>("Giraffe", new Vector3(6f, TitleScene.GroundLine, 1f));

        title.ShootAt(giraffe.Transform.Position + new Vector3(0f, 7f, 0f));
        Assert.True(title.Host.StepUntil(() => giraffe.isHit, 60), "the arrow missed");
        // One step after the hit, the life is already gone and the flash must still be running.
        title.Host.Step();

        Assert.Equal(2, title.Controller.numberOfLives);
        Assert.Equal(0, GameController.Score);
        Assert.True(title.Controller.bloodTransition!.GetComponent<ScreenFlash>()!.IsFlashing);
        // The game's own words; the popup may break them over two lines to fit.
        Assert.Equal("DON'T SHOT ENDANGERED SPECIES!", title.World.Find("InGamePopup")!.GetComponent<UIText>()!.Text.Replace('\n', ' '));
        // Lives and score are read again after three seconds, so that a late second penalty or a
        // delayed score would be noticed.
        title.Host.StepSeconds(3);
        Assert.Equal(2, title.Controller.numberOfLives);
        Assert.Equal(0, GameController.Score);
    }

    [Fact]
    public void A_bird_that_flies_out_past_the_archer_escapes_without_costing_a_life()
    {
        using var title = new TitleFixture();
        title.StartGame();
        title.ClearField();
        var escaped = 0;
        SkyfowlGameEventManager.TargetEscapedHandler += _ => escaped++;
        var bird = title.Place<TargetBird>("duck", new Vector3(-15f, 5f, 0f));
        bird.isFastMode = true;
        bird.speed = 20f;
        // Place pins the target position to the bird's own spot and stops it, so both the speed
        // and a goal far out to the left must be given for it to leave the field.
        bird.targetPosition = new Vector3(-80f, 5f, 0f);

        Assert.True(title.Host.StepUntil(() => bird.IsDestroyed, 30 * 5));
        // Counted rather than flagged, so an escape reported twice would fail as well.
        Assert.Equal(1, escaped);
        Assert.Equal(3, title.Controller.numberOfLives);
        Assert.Equal(0, GameController.Score);
    }

    [Fact]
    public void Pausing_stops_target_creation_and_the_field_until_resumed()
    {
        using var title = new TitleFixture();
        title.StartGame();
        // Lets the level run for a while before pausing, so that its target creation is under way
        // when it is stopped.
        title.Host.StepSeconds(2.5);
        title.Click("PauseButton");
        Assert.True(GUIManager.isPaused);
        Assert.True(title.Hud.pausedUI!.ActiveSelf);
        int count = Target.Target_COUNT;
        var positions = title.World.FindObjectsOfType<Target>().ConvertAll(t => t.Transform.Position);

        title.Host.StepSeconds(10);

        Assert.Equal(count, Target.Target_COUNT);
        // The lists are compared element by element with exact positions, so a target that moved,
        // vanished or was added in those ten seconds fails the test.
        Assert.Equal(positions, title.World.FindObjectsOfType<Target>().ConvertAll(t => t.Transform.Position));

        title.Click("ResumeButton");
        Assert.False(GUIManager.isPaused);
        Assert.Equal(1f, title.World.Time.TimeScale);
        Assert.True(title.Host.StepUntil(() => Target.Target_COUNT > count || title.World.FindObjectsOfType<Target>().Exists(t => t.Transform.Position.X < 20f), 30 * 5));
    }

    [Fact]
    public void The_game_over_board_comes_a_second_after_the_last_life_with_the_score_and_the_stored_best()
    {
        using var title = new TitleFixture();
        // Clears the stored best for level 1, so that the 40 points set below must be saved as a
        // new best.
        title.World.Preferences.SetInt("level1_bestScore", 0);
        title.StartGame();
        title.ClearField();
        // With one life left, a single brute is enough to end the game. Lives and score are set
        // after StartGame, so the start of the game cannot overwrite them.
        title.Controller.numberOfLives = 1;
        GameController.Score = 40;
        var archerX = title.Archer.Transform.Position.X;
        var brute = title.Place<TargetToonPack>("Brute", new Vector3(archerX + 8f, TitleScene.GroundLine, 0f));
        brute.speed = 0.8f;

        Assert.True(title.Host.StepUntil(() => GameController.CurrentState == GameController.GameState.Dead, 30 * 10));
        float lostAt = title.World.Time.Time;
        Assert.True(title.Host.StepUntil(() => title.Hud.gameOverUI!.ActiveSelf, 60));
        // Measured in the world's own time from the step in which the state became Dead. The range
        // leaves room for the delay ending between two steps.
        Assert.InRange(title.World.Time.Time - lostAt, 0.95f, 1.1f);

        var board = title.Hud.gameOverUI!.GetComponent<SkyfowlGameOverPopup>()!;
        Assert.Equal("40", board.scoreText!.Text);
        Assert.Equal("40", board.highScoreText!.Text);
        Assert.Equal(40, LevelManager.GetBestScore(1));

        title.Click(TitleScene.PlayAgainButtonName);
        // Checked straight after the tap with no extra steps, so the restart must take effect
        // within the tap itself: playing again, board gone and lives back from 0 to 3.
        Assert.Equal(GameController.GameState.Playing, GameController.CurrentState);
        Assert.False(title.Hud.gameOverUI!.ActiveSelf);
        Assert.Equal(3, title.Controller.numberOfLives);
    }
}
