/*
 * Checks AppOptions.Parse, which takes the raw arguments and returns a pair: the options with a
 * null error, or null options with a reason. No file is touched here, so the paths need not exist.
 */
using Skyfowl.App;

namespace Skyfowl.Game.Tests.App;

public class AppOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // The -7 is taken as the seed's value despite its dash, whereas a case below refuses
        // --verbose as the value of --screenshot.
        var (options, error) = AppOptions.Parse(["--frames", "120", "--screenshot", "/tmp/a.png", "--size", "1280x720", "--seed", "-7",
            "--verbose", "--config-dir", "/tmp/cfg", "--device-model", "AFTB"]);

        Assert.Null(error);
        // Compares the whole value, so a property not listed here must still have its default.
        Assert.Equal(new AppOptions
        {
            Frames = 120, ScreenshotPath = "/tmp/a.png", Width = 1280, Height = 720, Seed = -7, Verbose = true,
            ConfigDirectory = "/tmp/cfg", DeviceModel = "AFTB",
        }, options);
    }

    [Fact]
    public void A_screenshot_without_a_frame_count_is_taken_after_120_frames()
    {
        var (options, _) = AppOptions.Parse(["--screenshot", "shot.png"]);

        Assert.Equal(120, options!.Frames);
    }

    /// <summary>
    /// Besides missing and malformed values there are combinations that clash, and --moments on its
    /// own, which needs a run such as --autoplay beside it.
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "-1")]
    [InlineData("--frames", "ten")]
    [InlineData("--size", "1120")]
    [InlineData("--size", "20x20")]
    [InlineData("--size", "1120x800x3")]
    [InlineData("--seed", "1.5")]
    [InlineData("--screenshot", "--verbose")]
    [InlineData("--fullscreen")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--headless", "--script", "walk.txt")]
    [InlineData("--headless", "--autoplay", "--moments", "shots")]
    [InlineData("--moments", "shots")]
    [InlineData("--benchmark", "--autoplay")]
    [InlineData("--gallery", "--autoplay")]
    [InlineData("--benchmark", "--screenshot", "x.png")]
    public void A_malformed_or_unknown_option_is_refused_with_a_reason(params string[] args)
    {
        var (options, error) = AppOptions.Parse(args);

        Assert.Null(options);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }
}
