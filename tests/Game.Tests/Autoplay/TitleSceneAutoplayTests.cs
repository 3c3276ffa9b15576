/*
 * Plays 3600 frames, 120 seconds at 30 a second, through the bot and judges it by static hit
 * events and its own shot count. The fixed seed keeps the thresholds from depending on chance.
 */
using Skyfowl.Autoplay;
using Skyfowl.Core;
using Skyfowl.Game.Tests.Title;

namespace Skyfowl.Game.Tests.Autoplay;

[Collection("Game statics")]
public sealed class TitleSceneAutoplayTests
{
    [Fact]
    public void In_the_game_s_own_scene_the_bot_starts_from_the_menu_hits_most_shots_and_spares_the_animals()
    {
        using var title = new TitleFixture();
        title.World.Random.Reseed(1);
        var bot = AutoplayBot.Attach(title.World);
        int hits = 0, innocentHits = 0;
        SkyfowlGameEventManager.TargetHitHandler += _ => hits++;
        SkyfowlGameEventManager.InnocentTargetHitHandler += _ => innocentHits++;

        // Two minutes of play.
        title.Host.Step(30 * 120);

        Assert.Equal((1, 0, GameController.GameState.Playing), (bot.GamesStarted, innocentHits, GameController.CurrentState));
        Assert.True(bot.ShotsFired >= 40, $"only {bot.ShotsFired} shots");
        // Three quarters in whole numbers: 40 shots need at least 30 hits, since 30 * 4 = 40 * 3.
        Assert.True(hits * 4 >= bot.ShotsFired * 3, $"{hits} hits from {bot.ShotsFired} shots");
        Assert.True(title.Controller.levelNumber > 1);
        Assert.Empty(title.Host.LogCapture.Errors);
    }
}
