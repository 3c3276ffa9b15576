/*
 * Checks the static ad controller against a simulated network whose clock the fixture moves. Tests
 * call the controller, let simulated time pass so that ads arrive, fail or grow old, and then
 * compare its public state, the network's request log and the log messages. An ad takes about a
 * second to arrive, which is why many tests wait 1.2 seconds before using one. The rules covered
 * are consent, the limits on repeated requests, expiry, showing and closing, the wait overlay and
 * the choice of ad units.
 */
using Skyfowl.Ads;
using Skyfowl.Engine;

namespace Skyfowl.Game.Tests.Ads;

/// <summary>
/// The controller keeps its state in statics, so these tests must not run beside others that use
/// it. xUnit runs the classes of one collection one after another.
/// </summary>
[Collection("Game statics")]
public class AdMobControllerTests
{
    [Theory]
    [InlineData(null, "1")]
    [InlineData("npa", "1")]
    [InlineData("pa", null)]
    [InlineData("", null)]
    public void Every_request_carries_npa_until_a_choice_for_personalised_ads_is_stored(string? stored, string? expected)
    {
        using var f = new AdsFixture(storedBefore: p =>
        {
            // A null row leaves the key unset, which is the case of a player who has not chosen
            // yet.
            if (stored is not null) p.SetString(AdMobController.ConsentPreferenceKey, stored);
        });
        AdMobController.ShowTopBannerAd();
        AdMobController.CreateFullscreen();
        Assert.All(f.Network.RequestLog, r => Assert.Equal(expected, r.Extra("npa")));
        Assert.Equal(["banner", "interstitial"], f.Network.RequestLog.Select(r => r.Kind));
        // Counts the extras as well, so that personalised requests carry none and the others carry
        // npa alone.
        Assert.Equal(expected is null ? 0 : 1, f.Network.RequestLog[0].Extras.Count);
    }

    [Fact]
    public void A_choice_stored_later_reaches_the_next_request_and_SetConsent_applies_at_once()
    {
        using var f = new AdsFixture();
        AdMobController.CreateFullscreen();
        f.World.Preferences.SetString(AdMobController.ConsentPreferenceKey, "pa");
        f.Seconds(1.2);
        // An interstitial that is still held could make the controller turn the next request down,
        // so it is let go first.
        AdMobController.DisposeAllAds();
        AdMobController.CreateFullscreen();
        AdMobController.SetConsent("npa");
        AdMobController.ShowBannerAd();
        // The log holds both kinds in the order asked for: two interstitials, then the banner. A
        // null means the request had no npa extra.
        Assert.Equal(["1", null, null], f.Network.RequestLog.Select(r => r.Extra("npa")));
        Assert.Equal("0", AdMobController.npa);
        Assert.Contains("AdMobController.SetConsent pa", f.Log.Messages);
    }

    [Fact]
    public void Five_interstitial_requests_follow_one_another_within_180_seconds_then_the_counter_resets()
    {
        using var f = new AdsFixture();
        for (int i = 0; i < 5; i++) f.InterstitialCycle();
        Assert.Equal(5, f.Requests("interstitial").Count);
        Assert.Equal(5, AdMobController.numOfTimesFullscreenIsLoaded);

        // The sixth request inside the window is refused, and the log gives an available
        // interstitial as the reason.
        AdMobController.CreateFullscreen();
        Assert.Equal(5, f.Requests("interstitial").Count);
        Assert.Equal(1, f.Count("AdMobController::CreateFullScreen  returning because there's already interstitial available"));

        // Just past the 180 seconds. The counter goes back to 0 and the request that follows makes
        // it 1, not 6.
        f.Skip(181);
        AdMobController.CreateFullscreen();
        Assert.Equal(6, f.Requests("interstitial").Count);
        Assert.Equal(1, AdMobController.numOfTimesFullscreenIsLoaded);
        Assert.Contains("Resetting numOfTimesFullscreenIsLoaded to 0", f.Log.Messages);
        Assert.Equal(5, f.Handler!.Signals);
    }

    [Fact]
    public void A_failed_interstitial_load_leaves_none_so_the_next_request_is_not_held_by_the_cap()
    {
        using var f = new AdsFixture(AdsFixture.Quick with { Failure = AdFailureMode.AlwaysFail });
        // Seven rounds are more than the cap of five. They all get through because each failed
        // load leaves the interstitial null.
        for (int i = 0; i < 7; i++)
        {
            AdMobController.CreateFullscreen();
            f.Seconds(1.2);
            Assert.Null(AdMobController.interstitial);
        }

        Assert.Equal(7, f.Requests("interstitial").Count);
        Assert.Equal(0, f.Network.LiveAds);
        Assert.Contains("AdMobController::HandleInterstitialFailedToLoad event received with message: Network error", f.Log.Messages);
    }

    [Fact]
    public void A_pending_banner_is_shown_again_within_60_seconds_and_requested_anew_after()
    {
        using var f = new AdsFixture(AdsFixture.Quick with { Failure = AdFailureMode.NeverAnswer });
        AdMobController.ShowBannerAd();
        var first = AdMobController.bannerView;
        f.Seconds(30);
        AdMobController.ShowBannerAd();
        Assert.Same(first, AdMobController.bannerView);
        Assert.Single(f.Requests("banner"));

        // Makes 61.1 seconds since the request but only 31.1 since the second show, so showing a
        // pending banner must not start the wait again.
        f.Seconds(31.1);
        AdMobController.ShowBannerAd();
        Assert.Equal(2, f.Requests("banner").Count);
        Assert.NotSame(first, AdMobController.bannerView);
        // The replaced banner has to be destroyed, or the network would go on holding two live
        // ads.
        Assert.True(((DesktopBannerView)first!).IsDestroyed);
        Assert.Equal(1, f.Network.LiveAds);
    }

    [Fact]
    public void A_banner_hidden_while_it_loads_is_hidden_again_in_the_frame_after_it_arrives()
    {
        using var f = new AdsFixture();
        AdMobController.ShowTopBannerAd();
        AdMobController.HideBannerAd();
        // Stops just short of the arrival, so that the next steps can deliver the ad without
        // running a frame.
        f.Seconds(0.9);

        // The ad arrives and the network shows its banner by itself, as a phone's does.
        f.Clock.Advance(0.2);
        // Delivers the ad by hand. The banner is then visible although the game hid it, a state
        // that lasts until the next frame.
        Assert.True(f.Network.Settle());
        Assert.True(AdMobController.isBannerLoaded);
        Assert.NotNull(f.Network.VisibleBanner);

        f.Host.Step();
        Assert.Null(f.Network.VisibleBanner);
        Assert.False(f.View.BannerShowing);
        // The arrival raises this flag and the frame's update acts on it and clears it, so each
        // arrival is handled once.
        Assert.False(AdMobController.shouldHandleBannerAdReceived);
        Assert.Contains("AdMobListener::Update shouldHandleBannerAdReceived isBannerSetToVisibleByApp=False", f.Log.Messages);
    }

    [Fact]
    public void A_wanted_top_banner_is_drawn_across_the_top_of_the_screen()
    {
        using var f = new AdsFixture();
        AdMobController.ShowTopBannerAd();
        f.Seconds(1.2);
        Assert.True(f.View.BannerShowing);
        var strip = f.World.Find(HouseAdView.ObjectName + "/Banner")!.GetComponent<UIRect>()!.ScreenRect;
        // y grows upwards, so the strip's lower edge plus its height must reach 800, the top of
        // the screen.
        Assert.Equal((0f, 800f, 1120f), (strip.X, strip.Y + strip.Height, strip.Width));
        Assert.True(strip.Height > 40f);

        AdMobController.HideBannerAd();
        f.Frame();
        Assert.False(f.View.BannerShowing);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_interstitial_requested_too_long_ago_is_dropped_by_the_loaded_test(bool byWallClock)
    {
        using var f = new AdsFixture();
        AdMobController.CreateFullscreen();
        f.Seconds(1.2);
        Assert.True(AdMobController.IsFullscreenLoaded());

        // Moves only the wall clock past the two hours, while game time stays at a few seconds.
        if (byWallClock) f.PassUtc(TimeSpan.FromHours(2) + TimeSpan.FromMinutes(1));
        else
        {
            // Brings game time to 7195 seconds, still within the limit of 7200. The ten seconds
            // skipped below then take the ad's age past it.
            f.Skip(7200 - f.GameTime - 5);
            Assert.True(AdMobController.IsFullscreenLoaded());
            f.Skip(10);
            // Winds the wall clock back, so that only game time can be what drops the ad.
            f.PassUtc(-TimeSpan.FromSeconds(7200));
        }

        // The test for a loaded ad also cleans up: it lets the old interstitial go and marks it as
        // shown, as the next lines check.
        Assert.False(AdMobController.IsFullscreenLoaded());
        Assert.Null(AdMobController.interstitial);
        Assert.True(AdMobController.hasShownTheCurrentlyLoadedInterstitial);
        Assert.Equal(0, f.Network.LiveAds);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_stale_banner_is_dropped_and_requested_again_by_the_next_show(bool byWallClock)
    {
        using var f = new AdsFixture();
        AdMobController.ShowBannerAd();
        f.Seconds(1.2);
        var first = AdMobController.bannerView;
        // A loaded banner that is still fresh is shown again without a second request.
        AdMobController.ShowBannerAd();
        Assert.Single(f.Requests("banner"));

        if (byWallClock) f.PassUtc(TimeSpan.FromHours(2.01));
        else
        {
            f.Skip(7201);
            // Takes the skipped time off the wall clock again, which leaves game time alone to
            // make the banner stale.
            f.PassUtc(-TimeSpan.FromSeconds(7201));
        }

        AdMobController.ShowBannerAd();
        Assert.Equal(2, f.Requests("banner").Count);
        Assert.True(((DesktopBannerView)first!).IsDestroyed);
    }

    [Fact]
    public void ShowFullscreen_says_whether_it_showed_and_twice_for_one_ad_asks_for_a_new_one()
    {
        using var f = new AdsFixture();
        // With nothing loaded the call returns false, but it asks for an interstitial, so the next
        // attempt can succeed.
        Assert.False(AdMobController.ShowFullscreen());
        Assert.Single(f.Requests("interstitial"));
        f.Seconds(1.2);

        Assert.True(AdMobController.ShowFullscreen());
        // The second show also tries to ask for a new ad. That request is refused because the
        // first is still open, as the log line shows.
        Assert.False(AdMobController.ShowFullscreen());
        Assert.Equal(1, f.Count("AdMobController::CreateFullScreen  returning because isInterstitialOpen is true"));
        f.Seconds(0.3);
        Assert.True(AdMobController.IsInterstitialOpen());
        AdMobController.CreateFullscreen();
        Assert.Single(f.Requests("interstitial"));

        // Disposing closes the open ad as well, and the handler still gets one signal for it.
        AdMobController.DisposeInterstitial();
        Assert.False(AdMobController.IsInterstitialOpen());
        f.Seconds(0.3);
        Assert.False(AdMobController.isInterstitialOpen);
        Assert.Equal(1, f.Handler!.Signals);
    }

    [Fact]
    public void A_show_that_throws_leaves_no_interstitial_open_and_the_next_request_goes_through()
    {
        using var f = new AdsFixture();
        var throwing = new FaultyInterstitialNetwork(f.Network, InterstitialFault.ShowThrows);
        // Put in place before the request, so that the interstitial comes from the wrapper and its
        // Show throws.
        AdMobController.Network = throwing;
        AdMobController.CreateFullscreen();
        f.Seconds(1.2);

        Assert.False(AdMobController.ShowFullscreen());
        // If the flag stayed set after the exception, later requests would be refused as if an ad
        // were still open.
        Assert.False(AdMobController.isInterstitialOpen);
        AdMobController.CreateFullscreen();
        Assert.Equal(2, f.Requests("interstitial").Count);
        Assert.Empty(f.Log.Errors);
    }

    /// <summary>
    /// Logged when a request passes the controller's checks, so counting it gives the requests
    /// made, whatever becomes of them in the network.
    /// </summary>
    private const string Requested = "AdMobController::RequestInterstitial  ALL CHECKS PASS";

    [Fact]
    public void An_interstitial_request_that_is_never_answered_is_made_again_after_a_minute()
    {
        using var f = new AdsFixture();
        AdMobController.Network = new FaultyInterstitialNetwork(f.Network, InterstitialFault.FirstLoadLost);
        AdMobController.CreateFullscreen();
        f.Seconds(30);
        Assert.False(AdMobController.IsFullscreenLoaded());
        // Still on its way, as far as anyone can tell: no second request yet.
        AdMobController.CreateFullscreen();
        Assert.Equal(1, f.Count(Requested));

        // Together with the first 30 seconds this passes the minute after which an unanswered
        // request is given up.
        f.Seconds(30.1);
        AdMobController.CreateFullscreen();
        f.Seconds(1.2);
        Assert.Equal(2, f.Count(Requested));
        Assert.True(AdMobController.IsFullscreenLoaded(), "the interstitial asked for again did not come");
        Assert.True(AdMobController.ShowFullscreen());
        // The lost one was let go.
        Assert.Equal(1, f.Network.LiveAds);
    }

    [Fact]
    public void Initialisation_goes_on_without_a_wait_overlay_or_a_controller_component()
    {
        using var f = new AdsFixture();
        f.World.Destroy(AdMobController.Instance!.GameObject);
        // Instance is checked only after a frame has run on the destroyed object.
        f.Frame();
        Assert.Null(AdMobController.Instance);

        AdMobController.CreateFullscreen();
        Assert.True(AdMobController.isInitialized);
        Assert.False(AdMobController.HasWaitOverlay());
        Assert.False(AdMobController.ShowWaitOverlay());
        // Hiding reports success even with no overlay, while showing reports failure.
        Assert.True(AdMobController.HideWaitOverlay());
        Assert.Contains("AdMobController::ShowWaitOverlay() returning false because pleaseWaitCanvas is NULL", f.Log.Messages);
        // Initialize logs its own errors under this prefix, so the test searches the log as well
        // as checking isInitialized.
        Assert.DoesNotContain(f.Log.Messages, m => m.StartsWith("AdMobController ERROR in Initialize()", StringComparison.Ordinal));
        Assert.Single(f.Requests("interstitial"));
    }

    [Fact]
    public void A_wait_overlay_in_the_scene_is_found_hidden_and_given_its_texts()
    {
        using var f = new AdsFixture();
        var obj = f.World.CreateObject("InterstitialWaitCanvas");
        var panel = f.World.CreateObject("Panel", obj.Transform);
        var wait = obj.AddComponent<InterstitialWaitCanvas>(c =>
        {
            c.panel = panel;
            c.waitMessageTextField = panel.AddComponent<UIText>();
        });
        // The overlay must be in the world by now, since this call looks it up, keeps it and hides
        // it.
        AdMobController.Initialize();
        Assert.Same(wait, AdMobController.pleaseWaitCanvas);
        Assert.False(obj.ActiveSelf);

        AdMobController.SetWaitMessage("", "Please wait");
        Assert.True(AdMobController.ShowWaitOverlay());
        // Both the canvas object and its panel must be active for the message to be seen.
        Assert.True(obj.ActiveSelf && panel.ActiveSelf);
        Assert.Equal("Please wait", wait.waitMessageTextField!.Text);
    }

    [Fact]
    public void An_empty_ad_unit_id_switches_its_kind_off()
    {
        using var f = new AdsFixture();
        Skyfowl.Content.GameSettings.Set("ads.android.banner_id", "");
        Skyfowl.Content.GameSettings.Set("ads.android.interstitial_id", "");
        AdMobController.ShowTopBannerAd();
        AdMobController.CreateFullscreen();
        AdMobController.CreateRewardBasedVideo();
        f.Seconds(1.5);
        // No request reached the network at all, so the controller stopped them itself instead of
        // letting them fail there.
        Assert.Empty(f.Network.RequestLog);
        Assert.False(AdMobController.IsFullscreenLoaded());
        Assert.Equal(0, f.Network.LiveAds);
    }

    [Fact]
    public void Test_ad_ids_ask_for_the_networks_own_test_units()
    {
        using var f = new AdsFixture();
        // Set before the first request, because the ad unit is already fixed in each logged
        // request.
        AdMobController.TEST_MODE_USE_TEST_AD_IDS = true;
        AdMobController.ShowTopBannerAd();
        AdMobController.CreateFullscreen();
        Assert.Equal([DesktopAdNetwork.TestBannerUnitId, DesktopAdNetwork.TestInterstitialUnitId], f.Network.RequestLog.Select(r => r.AdUnitId));
        f.Seconds(1.2);
        Assert.True(f.Network.VisibleBanner!.IsTest);
    }
}
