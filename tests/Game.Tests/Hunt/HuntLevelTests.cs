/*
 * Checks how GameController picks a level's limits, works out the score needed to leave it,
 * creates targets and moves to the next level. Each test builds a HuntScene, drives the controller
 * through its methods or the static game events, and then reads its fields, the static Target
 * counters or the shared journal; time passes only when a test steps the headless host. Those
 * counters and GameController.CurrentState are static, so the class belongs to the "Game statics"
 * collection, whose classes xUnit does not run in parallel with each other.
 */
using Skyfowl.Core;
using Skyfowl.Hunt;

namespace Skyfowl.Game.Tests.Hunt;

[Collection("Game statics")]
public class HuntLevelTests
{
    [Theory]
    // Three sets: levels 4 and 7 use the first set again, one and two passes later.
    [InlineData(1, 2, 1, 3, 20, 2, 1, 3)]
    [InlineData(2, 2, 1, 3, 20, 1, 1, 1)]
    [InlineData(4, 2, 1, 3, 20, 3, 2, 4)]
    [InlineData(7, 2, 1, 3, 20, 4, 3, 5)]
    // A cap of 8: 5 + 4 after the raise puts both at 4; the on-screen limit is never capped.
    [InlineData(4, 4, 3, 9, 8, 4, 4, 10)]
    [InlineData(1, 6, 1, 2, 8, 6, 1, 2)]
    [InlineData(1, 7, 2, 2, 8, 4, 2, 2)]
    public void Each_pass_through_the_level_sets_raises_the_limits_within_the_cap(
        int level, int flying, int walking, int onScreen, int maxTargets, int expectedFlying, int expectedWalking, int expectedOnScreen)
    {
        // The limits from the data go into the first set, which levels 1, 4 and 7 use. Level 2
        // lands on the second set and therefore expects 1, 1, 1.
        using var hunt = new HuntScene([new(flying, walking, onScreen), new(1, 1, 1), new(1, 1, 1)], maxTargets: maxTargets);
        var controller = hunt.Controller;

        controller.levelNumber = level;
        // Called directly, so the limits are worked out without play, score or flash. With 7
        // flying and 2 walking under a cap of 8 the sum is 9, so flying drops to 4, while walking
        // is below 4 already and stays at 2.
        controller.PrepareLevelStep2();

        int set = (level - 1) % 3;
        Assert.Same(controller.levelTargets[set], controller.currentLevelTargets);
        Assert.Equal((expectedFlying, expectedWalking, expectedOnScreen),
            (controller.currentMaxFlyingTargets, controller.currentMaxWalkingTargets, controller.currentMaxTargetsOnScreen));
        // The menu background sits at index 0, so set n shows background n + 1 and the first entry
        // has to be off.
        Assert.Equal([false, set == 0, set == 1, set == 2], Array.ConvertAll(hunt.Backgrounds, b => b.ActiveSelf));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 10)]
    [InlineData(2, 30)]
    [InlineData(3, 130)]
    [InlineData(4, 230)]
    [InlineData(5, 330)]
    public void The_level_threshold_is_a_running_total_with_100_more_per_level_past_the_list(int level, int expected)
    {
        // With the list 10, 20, level 2 needs 10 + 20 = 30, and level 4 needs 30 + 2 * 100 = 230.
        using var hunt = new HuntScene(scoreToLevelUp: [10, 20]);

        hunt.Controller.levelNumber = level;

        Assert.Equal(expected, hunt.Controller.GetScoreRequiredForNextLevel());
    }

    [Fact]
    public void Targets_are_created_up_to_the_limits_and_the_chains_stop_outside_play()
    {
        using var hunt = new HuntScene([new(2, 1, 3)]);
        hunt.Controller.Play();

        // Stops just short of the first creation; the next test finds its first bird after 1.05 s.
        hunt.Host.StepSeconds(0.95);
        Assert.Equal(0, Target.Target_COUNT);
        hunt.Host.StepSeconds(3);
        Assert.Equal((2, 1, 3), (Target.TargetBird_COUNT, Target.TargetWalking_COUNT, Target.Target_COUNT));
        // A new target must be placed before it is asked for a waypoint, so the order of the first
        // two entries matters.
        Assert.Equal(["Bird1 GetStartingPosition", "Bird1 GetNextWaypoint"], hunt.Journal.Entries.FindAll(e => e.StartsWith("Bird1", StringComparison.Ordinal)).GetRange(0, 2));
        Assert.Contains(
            "TargetWalking.TargetWalking_COUNT=0 TargetBird.TargetBird_COUNT=0 Target.Target_COUNT=0 currentMaxFlyingTargets=2 currentMaxWalkingTargets=1",
            hunt.Host.LogCapture.Messages);

        // Back to the menu: every chain ends at its next run, since it reschedules only while playing.
        GameController.CurrentState = GameController.GameState.Menu;
        hunt.Host.StepSeconds(1);
        Assert.False(hunt.Controller.IsInvoking("CreateTarget"));
        // Leaving play stops new targets but does not remove the three already there.
        Assert.Equal(3, Target.Target_COUNT);
    }

    [Fact]
    public void A_reached_threshold_waits_for_the_last_living_bird_then_raises_the_level_behind_the_flash()
    {
        using var hunt = new HuntScene([new(1, 0, 1), new(1, 0, 1)], scoreToLevelUp: [10, 20]);
        var controller = hunt.Controller;
        var bow = hunt.World.CreateObject("BowArrow").AddComponent<Arrow>(a => a.isPlaceholder = true);
        var shot = hunt.World.CreateObject("ShotArrow").AddComponent<Arrow>(a => a.isPlaceholder = false);
        controller.Play();
        hunt.Host.StepSeconds(1.05);
        var bird = Assert.Single(hunt.LiveTargets(TargetKind.Bird));

        // Ten points meet the first threshold, and the hit event gives the controller a chance to
        // act on it while TargetBird_LIVING_COUNT is still 1.
        SkyfowlGameEventManager.TriggerAddScore(10);
        SkyfowlGameEventManager.TriggerTargetHit(bird.GameObject);
        hunt.Host.StepSeconds(2);

        // Held: still level 1, the bird is alive and no other target came.
        Assert.Equal((1, 10, 3, 1), (controller.levelNumber, GameController.Score, controller.numberOfLives, Target.Target_COUNT));
        Assert.DoesNotContain("LevelFlash flash", hunt.Journal.Entries);

        // Kill lowers the living count but leaves the object and Target_COUNT alone. The second
        // hit event therefore finds no living bird and raises the level at once, while the body
        // stays until the level switch.
        bird.Kill();
        SkyfowlGameEventManager.TriggerTargetHit(bird.GameObject);
        float levelUpTime = hunt.Now;
        Assert.Equal((2, 4), (controller.levelNumber, controller.numberOfLives));
        Assert.Equal("LevelFlash flash", hunt.Journal.Entries[^1]);
        Assert.Equal(["4", "True"], [hunt.LivesText.Text, hunt.ManyLives.ActiveSelf.ToString()]);
        hunt.Host.Step();
        Assert.True(shot.IsDestroyed);
        Assert.False(bow.IsDestroyed);

        // The level changes half-way through the 0.6 s flash, and its first target follows 0.15 s later.
        hunt.Host.StepSeconds(0.6);
        var levelUp = Assert.Single(hunt.Popups, p => p.Message == "LEVEL UP");
        // Half of 0.6 s is 0.3 s. The upper bound adds one frame of 1/30 s, as the popup comes on
        // a frame, and a little for float rounding.
        Assert.InRange(levelUp.Time - levelUpTime, 0.3f, 0.3f + 1f / 30f + 1e-4f);
        Assert.Same(controller.levelTargets[1], controller.currentLevelTargets);
        Assert.Equal([false, false, true], Array.ConvertAll(hunt.Backgrounds, b => b.ActiveSelf));
        Assert.True(bird.IsDestroyed);
        var next = Assert.Single(hunt.LiveTargets(TargetKind.Bird));
        Assert.Equal("Bird2", next.GameObject.Name);
    }
}
