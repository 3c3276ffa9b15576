using System.Text.RegularExpressions;
using Skyfowl.Content;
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
        var run = ShortPacingRun(seed);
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
        Assert.True(run.InterstitialsSeen > 0, $"no interstitial came up in the run ({run.Sessions} sessions)");
    }

    /// <summary>With nothing left to chance but the seed, a seed plays the same way twice: its checks do not come and go.</summary>
    [Fact]
    public void A_seed_plays_the_same_way_on_every_run()
    {
        var logs = new List<List<string>>();
        for (int attempt = 0; attempt < 2; attempt++)
        {
            var log = new List<string>();
            logs.Add(log);
            var run = ShortPacingRun(2, log);
            try
            {
                run.Run(3 * 60);
            }
            finally
            {
                GameStatics.Reset();
            }
        }

        Assert.True(logs[0].Count > 1000, logs[0].Count + " log lines");
        int first = Enumerable.Range(0, Math.Min(logs[0].Count, logs[1].Count)).FirstOrDefault(i => logs[0][i] != logs[1][i], -1);
        Assert.True(first < 0, first < 0 ? "" : $"line {first}: \"{logs[0][first]}\" then \"{logs[1][first]}\"");
        Assert.Equal(logs[0].Count, logs[1].Count);
    }

    /// <summary>The pacing is shortened so that the short sessions of a random player meet interstitials too.</summary>
    private static RandomInputRun ShortPacingRun(int seed, List<string>? log = null) => new(seed, () =>
    {
        GameStatics.Reset();
        ScreenController.durationBeforeCanShowInterstitialInSeconds = 20f;
        ScreenController.delayPerInterstitialInSeconds = 30f;
        return TitleFixture.NewHost(ScreenScenes.FirstScene);
    })
    {
        // Each session's own folder and port differ from run to run; the rest must not.
        SessionLog = lines => log?.AddRange(lines.Where(l => !l.StartsWith("No preferences file", StringComparison.Ordinal) && !l.StartsWith("Preferences saved", StringComparison.Ordinal))
            .Select(l => Regex.Replace(l, "127\\.0\\.0\\.1:[0-9]+", "127.0.0.1:PORT"))),
    };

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
