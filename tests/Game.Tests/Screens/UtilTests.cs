/*
 * Exercises the static Util helpers for texts, device checks, the camera's aspect fit and child
 * lookup, together with the Util component that clears the touch flag and the PlatformSpecific
 * component. Text tests call a function directly. Device and camera tests create a headless host
 * first, because the static helpers take no world argument yet work on that host's device model,
 * cameras and log. Component tests add the component to an object and step the host before reading
 * the outcome.
 */
using Skyfowl.Engine;
using Skyfowl.Screens;

namespace Skyfowl.Game.Tests.Screens;

/// <summary>
/// xUnit runs the classes of one collection one after another. The touch flag is static, so a class
/// running in parallel could change it between a set and its assert.
/// </summary>
[Collection("Game statics")]
public class UtilTests
{
    /// <summary>
    /// Fractions are cut, not rounded: 59.9 gives 00:59. The hours part appears from 3600 on and
    /// does not roll over into days, so 360000 / 3600 shows as 100 hours. Negative and NaN input
    /// give 00:00.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(59.9f, "00:59")]
    [InlineData(61f, "01:01")]
    [InlineData(3599.99f, "59:59")]
    [InlineData(3600f, "01:00:00")]
    [InlineData(3725f, "01:02:05")]
    [InlineData(360000f, "100:00:00")]
    [InlineData(-3f, "00:00")]
    [InlineData(float.NaN, "00:00")]
    public void Time_texts_show_minutes_and_seconds_and_hours_from_an_hour_on(float seconds, string expected)
        => Assert.Equal(expected, Util.GetTimeTextFromSeconds(seconds));

    /// <summary>
    /// The bare "AFTB" counts as a TV but not for IsKindle, and the same code with its prefix
    /// counts for both. The lower-case row matches neither, so the comparison is case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("AFTB", true, false)]
    [InlineData("Amazon AFTB", true, true)]
    [InlineData("Amazon KFTT", false, true)]
    [InlineData("amazon kftt", false, false)]
    [InlineData("Pixel 7", false, false)]
    public void Device_tests_read_the_model(string model, bool tv, bool kindle)
    {
        using var host = new HeadlessHost();
        host.Platform.DeviceModel = model;

        Assert.Equal((tv, tv, kindle), (Util.isTV(), Util.isAmazonTV(), Util.IsKindle()));
        Assert.Contains("SystemInfo.deviceModel=" + model, host.LogCapture.Messages);
        Assert.Equal(kindle, host.LogCapture.Contains("IsKindle=true"));
        Assert.True(Util.HasTrackingBeenDetermined());
    }

    // Screen, then the fit's rectangle before clipping, then the scale height it logs.
    [Theory]
    [InlineData(1920, 1080, -0.3889f, 0f, 1.7778f, 1f, 1.2698f)]
    [InlineData(1280, 720, -0.3889f, 0f, 1.7778f, 1f, 1.2698f)]
    [InlineData(1400, 1000, -0.2f, 0f, 1.4f, 1f, 1f)]
    [InlineData(1024, 768, 0f, -383.5f, 1024f, 768f, 0.9524f)]
    [InlineData(800, 800, 0f, -399.5f, 800f, 800f, 0.7143f)]
    public void The_camera_fit_works_out_the_rectangle_and_shows_it_clipped_to_the_screen(
        int width, int height, float x, float y, float w, float h, float scaleheight)
    {
        // On 1920x1080 the window aspect is 1.7778 against a target of 14/10 = 1.4, so the scale
        // height is 1.7778 / 1.4 = 1.2698. The rectangle is then 1.7778 wide and centred on the
        // unit screen: x = (1 - 1.7778) / 2 = -0.3889.
        var raw = Util.AspectRatioRect(14, 10, width, height);
        Assert.Equal(x, raw.X, 3);
        Assert.Equal(y, raw.Y, 3);
        Assert.Equal(w, raw.Width, 3);
        Assert.Equal(h, raw.Height, 3);

        using var host = new HeadlessHost(width, height);
        var obj = host.World.CreateObject("Main Camera");
        obj.Tag = Camera.MainCameraTag;
        // The viewport starts as a partial rectangle, so finding the full one afterwards proves
        // that the fit wrote to this camera.
        var camera = obj.AddComponent<Camera>(c => c.Viewport = new PixelRect(0.1f, 0.1f, 0.5f, 0.5f));

        Util.FitAspectRatio(14, 10, null);

        Assert.Equal(new PixelRect(0f, 0f, 1f, 1f), camera.Viewport);
        var lines = host.LogCapture.Messages.Where(m => m.StartsWith("windowaspect=", StringComparison.Ordinal)).ToList();
        // A scale height of 1 or more brings a second log line, the one carrying the scale width.
        // The 1400x1000 row, at exactly 1, belongs to that case.
        Assert.Equal(scaleheight >= 1f ? 2 : 1, lines.Count);
        // Everything after the marker is parsed, so the scale height has to be the last thing on
        // the line.
        float logged = float.Parse(lines[0].Split(" scaleheight=")[1], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(scaleheight, logged, 3);
        if (scaleheight >= 1f) Assert.Contains(" scalewidth=", lines[1]);
    }

    [Fact]
    public void Without_any_camera_the_fit_only_logs()
    {
        using var host = new HeadlessHost();
        Util.FitAspectRatio(14, 10, null);
        // The default 1120x800 screen has the target's own aspect of 1.4, hence a scale height of
        // 1. The missing camera must not raise an error.
        Assert.Single(host.LogCapture.Messages, m => m.StartsWith("windowaspect=1.4 scaleheight=1", StringComparison.Ordinal) && !m.Contains("scalewidth"));
        Assert.Empty(host.LogCapture.Errors);
    }

    [Fact]
    public void Finding_in_children_tries_the_path_then_the_active_descendants_in_order()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var root = world.CreateObject("Root");
        var panel = world.CreateObject("Panel", root.Transform);
        var hidden = world.CreateObject("Hidden", root.Transform);
        var deepInHidden = world.CreateObject("Label", hidden.Transform);
        // Only Hidden itself is switched off; its Label is inactive through its parent. That
        // separates the two lookups: a path still reaches both objects, while the search by bare
        // name passes over this Label.
        hidden.SetActive(false);
        var label = world.CreateObject("Label", world.CreateObject("Row", panel.Transform).Transform);
        // A second active match further on, so the search has to return the one under Row, which
        // comes earlier.
        var later = world.CreateObject("Label", world.CreateObject("Row2", panel.Transform).Transform);

        Assert.Same(hidden, Util.FindInChildren(root, "Hidden"));
        Assert.Same(deepInHidden, Util.FindInChildren(root, "Hidden/Label"));
        Assert.Same(label, Util.FindInChildren(root, "Label"));
        // The starting object itself can be the match, although no child has that name.
        Assert.Same(root, Util.FindInChildren(root, "Root"));
        Assert.Null(Util.FindInChildren(root, "Missing"));
        Assert.Null(Util.FindInChildren(null, "Panel"));
    }

    [Theory]
    [InlineData("left", true)]
    [InlineData("up", true)]
    [InlineData("right", true)]
    [InlineData("down", true)]
    [InlineData("vertical+", true)]
    [InlineData("horizontal-", true)]
    [InlineData("vertical-", false)]
    [InlineData("horizontal+", false)]
    [InlineData("none", false)]
    public void The_touch_flag_is_cleared_by_arrow_keys_and_two_axis_directions(string input, bool clears)
    {
        GameStatics.Reset();
        using var host = new HeadlessHost();
        host.World.CreateObject("Util").AddComponent<Util>();
        host.Step();
        // The flag is set and a frame passes without input before it is checked, so an idle frame
        // is shown not to clear it. Only then does the input under test arrive.
        Util.SetTouchDetected(true);
        host.Step();
        Assert.True(Util.IsTouchDetected());

        // "none" has no case here, so that row runs the frame without input and expects the flag
        // to stay.
        switch (input)
        {
            case "left": host.KeyDown(Key.Left); break;
            case "up": host.KeyDown(Key.Up); break;
            case "right": host.KeyDown(Key.Right); break;
            case "down": host.KeyDown(Key.Down); break;
            case "vertical+": host.Platform.Vertical = 0.5f; break;
            case "vertical-": host.Platform.Vertical = -0.5f; break;
            case "horizontal+": host.Platform.Horizontal = 0.5f; break;
            case "horizontal-": host.Platform.Horizontal = -0.5f; break;
        }

        host.Step();
        Assert.Equal(!clears, Util.IsTouchDetected());
        Assert.Equal(!clears, Util.isTouchDetected);
        GameStatics.Reset();
    }

    /// <summary>
    /// On the Kindle model an object stays only if its kindle flag is set, whatever android says:
    /// (true, false) hides. On the other model the only row that hides is the one flagged for
    /// kindle but not android; with neither flag the object stays.
    /// </summary>
    [Theory]
    [InlineData(true, true, "Amazon KFTT", true)]
    [InlineData(false, true, "Pixel 7", false)]
    [InlineData(false, false, "Amazon KFTT", false)]
    [InlineData(true, false, "Amazon KFTT", false)]
    [InlineData(true, false, "Pixel 7", true)]
    [InlineData(false, false, "Pixel 7", true)]
    public void Platform_specific_objects_hide_where_they_do_not_belong(bool android, bool kindle, string model, bool staysActive)
    {
        using var host = new HeadlessHost();
        host.Platform.DeviceModel = model;
        var obj = host.World.CreateObject("StoreButton");
        obj.AddComponent<PlatformSpecific>(p => (p.android, p.kindle) = (android, kindle));
        host.Step();
        Assert.Equal(staysActive, obj.ActiveSelf);
    }
}

public class NumberTextTests
{
    /// <summary>
    /// Digits are cut towards zero: 99,999 gives 99.9K rather than 100K, and -1550 gives -1.5K. One
    /// decimal is kept below 100 units and dropped when it is zero, so 1000 is 1K and 123,456 is
    /// 123K. int.MinValue is included because its negation does not fit in an int.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(950, "950")]
    [InlineData(1000, "1K")]
    [InlineData(1550, "1.5K")]
    [InlineData(99_999, "99.9K")]
    [InlineData(123_456, "123K")]
    [InlineData(3_450_000, "3.4M")]
    [InlineData(-1550, "-1.5K")]
    [InlineData(int.MinValue, "-2147M")]
    public void Counts_shorten_to_thousands_and_millions_without_rounding_up(int value, string expected)
    {
        Assert.Equal(expected, Skyfowl.Screens.Util.KiloFormat(value));
    }

    [Theory]
    [InlineData(0L, "0")]
    [InlineData(999L, "999")]
    [InlineData(1234567L, "1,234,567")]
    [InlineData(-1000L, "-1,000")]
    public void Numbers_get_thousands_separators_in_any_culture(long value, string expected)
    {
        Assert.Equal(expected, Skyfowl.Screens.Util.FormatNumber(value));
    }
}
