/*
 * Checks where the ad configuration comes from: the controller's static defaults, the
 * GenericGameSettings component that overwrites them, and the settings file with its overrides.
 * The tests read the results through the static ids and the parsed desktop options. These values
 * are static, so tests that change them call GameStatics.Reset before and after, and the class
 * joins the shared collection.
 */
using Skyfowl.Ads;
using Skyfowl.Content;
using Skyfowl.Engine;

namespace Skyfowl.Game.Tests.Ads;

[Collection("Game statics")]
public class AdSettingsTests
{
    [Fact]
    public void Before_the_settings_component_wakes_the_controllers_defaults_hold_then_its_values_win_and_a_second_copy_goes()
    {
        GameStatics.Reset();
        // The tuple order is rewarded video, rewarded interstitial, app-open.
        Assert.Equal((true, false, false), (AdMobController.ENABLE_REWARDED_VIDEO_ADS, AdMobController.ENABLE_REWARDED_INTERSTITIAL_ADS, AdMobController.ENABLE_APP_OPEN_ADS));
        using var host = new HeadlessHost();
        host.World.CreateObject("GenericGameSettings").AddComponent<GenericGameSettings>(s => s.allowRewardedInterstitialAds = true);
        // The component writes all three switches, not just the one set here: rewarded video falls
        // from true to false because the component left it unset. This happens on AddComponent,
        // before any step.
        Assert.Equal((false, true, false), (AdMobController.ENABLE_REWARDED_VIDEO_ADS, AdMobController.ENABLE_REWARDED_INTERSTITIAL_ADS, AdMobController.ENABLE_APP_OPEN_ADS));

        var second = host.World.CreateObject("GenericGameSettings");
        second.AddComponent<GenericGameSettings>(s => s.allowAppOpenAds = true);
        // The second copy is gone after one step, and its allowAppOpenAds never reaches the
        // controller, so the first component's values stand.
        host.Step();
        Assert.True(second.IsDestroyed);
        Assert.False(AdMobController.ENABLE_APP_OPEN_ADS);
        Assert.Contains("Destroying GenericGameSettings", host.LogCapture.Messages);
        GameStatics.Reset();
    }

    [Fact]
    public void The_ad_ids_come_from_the_settings_file_the_rewarded_and_app_open_ones_empty()
    {
        GameStatics.Reset();
        var dir = Directory.CreateTempSubdirectory("skyfowl-ads-");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, GameSettings.FileName), """{ "ads.android.banner_id": "pub-1/2", "ads.failure": "fail_to_show", "ads.fill_rate": 0.25 }""");
            // The list passed to Load supplies further settings beside the file's. The minimum
            // delay is deliberately above the maximum, to see how the pair is reconciled.
            GameSettings.Load(dir.FullName, [new("ads.load_delay_min", "3"), new("ads.load_delay_max", "1")]);
            Assert.Equal("pub-1/2", NuvoAdSettings.AdMobAndroidBannerId);
            // The file does not name this id or the app id, so both come from the defaults. Only
            // their shape is checked: a slash in an ad id, a tilde in the app id.
            Assert.Matches(@"^pub-\d+/\d+$", NuvoAdSettings.AdMobAndroidInterstitialId);
            Assert.Matches(@"^pub-\d+~\d+$", NuvoAdSettings.AdMobAndroidAppId);
            Assert.Equal(["", "", ""], new[] { NuvoAdSettings.AdMobAndroidRewardedId, NuvoAdSettings.AdMobAndroidRewardedInterstitialId, NuvoAdSettings.AdMobAndroidAppOpenId });
            var options = DesktopAdOptions.FromSettings();
            // With a minimum of 3 and a maximum of 1, the maximum is raised to the minimum, so
            // both read 3.0 and the range is never reversed.
            Assert.Equal((AdFailureMode.FailToShow, 0.25, 3.0, 3.0), (options.Failure, options.FillRate, options.LoadDelayMin, options.LoadDelayMax));
        }
        finally
        {
            dir.Delete(true);
            GameStatics.Reset();
        }
    }

    [Theory]
    [InlineData("none", AdFailureMode.None)]
    [InlineData("always_fail", AdFailureMode.AlwaysFail)]
    [InlineData("Fail_To_Show", AdFailureMode.FailToShow)]
    [InlineData("never_answer", AdFailureMode.NeverAnswer)]
    [InlineData("sometimes", AdFailureMode.None)]
    public void The_failure_setting_names_one_failure_and_anything_else_means_none(string text, AdFailureMode expected)
    {
        using var capture = Log.Capture();
        Assert.Equal(expected, DesktopAdOptions.ParseFailure(text));
        // Only the unknown word is logged; a plain "none" gives the same result silently. The
        // mixed-case row shows that case is ignored.
        Assert.Equal(text == "sometimes", capture.Messages.Any(m => m.Contains("is not none", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_placeholder_networks_never_have_an_ad()
    {
        using var capture = Log.Capture();
        Assert.False(OrrinAdsController.IsFullscreenLoaded());
        Assert.False(FBAdController.IsFullscreenLoaded());
        OrrinAdsController.ShowFullscreen();
        // Comparing the whole list also proves that the other two calls log nothing.
        Assert.Equal(["OrrinAdsController::IsFullscreenLoaded fullscreenAd is null, so returning false"], capture.Messages);
    }
}
