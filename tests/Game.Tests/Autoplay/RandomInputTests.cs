using Skyfowl.Ads;
using Skyfowl.Content;
using Skyfowl.Game.Tests.Ads;
using Skyfowl.Game.Tests.Title;
using Skyfowl.Screens;

namespace Skyfowl.Game.Tests.Autoplay;

[Collection("Game statics")]
public sealed class RandomInputTests
{
    /// <summary>Ten simulated minutes of random presses, drags, keys and gamepad input per seed; more seeds run in the benchmark.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Ten_minutes_of_random_input_break_nothing(int seed)
    {
        // The ad network keeps the frames' time, so ads load, show and can be closed within the run; the
        // pacing is shortened so that the short sessions of a random player meet interstitials too.
        var run = new RandomInputRun(seed, () =>
        {
            GameStatics.Reset();
            ScreenController.durationBeforeCanShowInterstitialInSeconds = 20f;
            ScreenController.delayPerInterstitialInSeconds = 30f;
            var clock = new ManualAdClock();
            var network = new DesktopAdNetwork(DesktopAdOptions.FromSettings() with { Seed = seed }, clock);
            AdMobController.Network = network;
            var host = TitleFixture.NewHost(ScreenScenes.FirstScene);
            AdClockDriver.Attach(host.World, clock, network);
            return host;
        });
        try
        {
            run.Run(10 * 60);
        }
        finally
        {
            GameStatics.Reset();
        }

        Assert.True(run.Faults.Count == 0, string.Join("\n", run.Faults));
        Assert.Equal(10 * 60 * 30, run.Frames);
        // The run reached the places worth testing: games, the probe of an idle menu, and a few answered dialogs.
        Assert.True(run.GamesStarted > 3, $"{run.GamesStarted} games");
        Assert.True(run.Actions > 1000, $"{run.Actions} actions");
    }

    /// <summary>As above, with the game services on and the rating prompt at every start, so the new overlays meet the old screens.</summary>
    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    public void Random_input_among_the_services_panels_the_rating_prompt_and_the_policy_pages_breaks_nothing(int seed)
    {
        string store = Path.Combine(Path.GetTempPath(), "skyfowl-random-" + Guid.NewGuid().ToString("N"));
        var run = new RandomInputRun(seed, () =>
        {
            GameStatics.Reset();
            Skyfowl.Services.ServicesScene.StoreFolder = () => store;
            GameSettings.Set("rating.runs_per_prompt", "1");
            var host = TitleFixture.NewHost(ScreenScenes.FirstScene);
            // A returning player: the prompt is due when the title comes.
            host.World.Preferences.SetInt(Skyfowl.Consent.RateDialogChecker.RunsSincePromptKey, 1);
            return host;
        });
        try
        {
            run.Run(10 * 60);
        }
        finally
        {
            GameStatics.Reset();
            try
            {
                Directory.Delete(store, recursive: true);
            }
            catch (IOException)
            {
            }
        }

        Assert.True(run.Faults.Count == 0, string.Join("\n", run.Faults));
        Assert.True(run.GamesStarted > 3, $"{run.GamesStarted} games");
        string seen = string.Join(", ", run.OverlaysSeen);
        Assert.True(run.OverlaysSeen.Contains("services") && run.OverlaysSeen.Contains("rating"), "seen: " + seen);
    }
}
