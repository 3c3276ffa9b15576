/*
 * Lets the autoplay bot play the title scene for 480 simulated seconds and compares the game's
 * static target counters with the objects really in the scene. A second test falsifies one
 * counter, which shows that the comparison can fail. The shared collection keeps these tests from
 * running beside others that touch the same statics.
 */
using Skyfowl.Autoplay;
using Skyfowl.Core;
using Skyfowl.Engine;
using Skyfowl.Game.Tests.Title;
using Skyfowl.Hunt;

namespace Skyfowl.Game.Tests.Autoplay;

[Collection("Game statics")]
public sealed class SoakTests
{
    [Fact]
    public void Games_played_back_to_back_keep_the_counters_true_and_the_scene_bounded()
    {
        using var title = new TitleFixture();
        title.World.Random.Reseed(3);
        var bot = AutoplayBot.Attach(title.World);
        bot.GiveUpAfterSeconds = 45f;
        int maxObjects = 0;
        var disagreements = new List<string>();

        // Eight simulated minutes, looked at every ten seconds.
        for (int sample = 0; sample < 48; sample++)
        {
            title.Host.Step(300);
            // Mismatches are gathered rather than asserted here, so a failure lists the drift from
            // all 48 samples.
            disagreements.AddRange(TargetCensus.Take(title.World).Disagreements());
            maxObjects = Math.Max(maxObjects, title.World.FindObjectsOfType<Transform>(includeInactive: true).Count);
        }

        Assert.Empty(disagreements);
        Assert.Empty(title.Host.LogCapture.Errors);
        Assert.True(bot.GamesStarted >= 2, $"only {bot.GamesStarted} games");
        // The backdrops' clouds and skies, the title board's game-services buttons and the floating score
        // numbers in flight count too; a leak grows well past this.
        Assert.InRange(maxObjects, 1, 380);
        Assert.True(LevelManager.GetBestScore(1) > 0);
    }

    [Fact]
    public void The_census_names_a_counter_that_drifted_from_the_scene()
    {
        using var title = new TitleFixture();
        title.StartGame();
        title.Host.StepSeconds(3);
        Assert.Empty(TargetCensus.Take(title.World).Disagreements());

        // No bird is added, so the counter now stands one above the scene.
        Target.TargetBird_LIVING_COUNT += 1;
        var census = TargetCensus.Take(title.World);
        // A one-element list also demands that the other counters still agree.
        Assert.Equal(
            ["TargetBird_LIVING_COUNT is " + census.LivingBirds.Counter + " but the scene has " + census.LivingBirds.Scene],
            census.Disagreements());
    }
}
