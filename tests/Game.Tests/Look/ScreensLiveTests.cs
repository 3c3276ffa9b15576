/*
 * Checks two things that depend on time passing: that the idle menu keeps moving, and that the
 * pictures taken of a hit are evenly spaced. The first test steps 40 seconds of frames and
 * compares each frame's Picture string with the one before. The second lets a bot play and polls a
 * recorder until it has taken "hit-2", then compares the recorded times.
 */
using Skyfowl.App;
using Skyfowl.Autoplay;
using Skyfowl.Content;
using Skyfowl.Engine;
using Skyfowl.Game.Tests.Title;

namespace Skyfowl.Game.Tests.Look;

[Collection("Game statics")]
public sealed class ScreensLiveTests
{
    [Fact]
    public void The_menu_never_stands_still_for_ten_seconds()
    {
        using var title = new TitleFixture();
        Assert.True(title.Host.StepUntil(() => title.World.Find(TitleScene.PlayButtonName) is not null, 300));
        string? last = null;
        int still = 0, longest = 0;
        for (int frame = 0; frame < 30 * 40; frame++)
        {
            title.Host.Step();
            string picture = Picture(title.World);
            // Counts repeats of the previous frame: pictures A, A, A, B give 0, 1, 2, 0, so the
            // longest run is 2.
            still = picture == last ? still + 1 : 0;
            longest = Math.Max(longest, still);
            last = picture;
        }

        Assert.True(longest < 30 * 10, $"the menu stood still for {longest / 30f:F1} s");
    }

    [Fact]
    public void The_pictures_of_a_hit_come_a_tenth_of_a_second_of_game_time_apart()
    {
        using var title = new TitleFixture();
        title.World.Random.Reseed(3);
        var bot = AutoplayBot.Attach(title.World);
        var folder = Path.Combine(Path.GetTempPath(), "skyfowl-moments-" + Guid.NewGuid().ToString("N"));
        try
        {
            var recorder = new MomentRecorder(folder, bot);
            Assert.True(title.Host.StepUntil(() =>
            {
                // The recorder is called inside the condition so that it gets its chance in each
                // stepped frame.
                recorder.ScreenshotFor(title.World);
                return recorder.Taken.Contains("hit-2");
            }, 30 * 120), "no hit came");
            var at = recorder.TakenAt;
            Assert.Equal(0.1f, at["hit-1"] - at["hit-0"], 3);
            Assert.Equal(0.1f, at["hit-2"] - at["hit-1"], 3);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Where everything drawn is, rounded to the pixel: two equal strings are the same picture.</summary>
    private static string Picture(World world)
    {
        // Only position and size enter the string, so a change of colour or sprite alone still
        // counts as standing still.
        var items = world.GetSystem<RenderSystem>()!.DrawList.Items;
        var text = new System.Text.StringBuilder();
        foreach (ref readonly var item in items)
        {
            text.Append((int)MathF.Round(item.Position.X)).Append(',').Append((int)MathF.Round(item.Position.Y)).Append(',')
                .Append((int)MathF.Round(item.Size.X)).Append(',').Append((int)MathF.Round(item.Size.Y)).Append(';');
        }

        return text.ToString();
    }
}
