/*
 * Tests drive the screens' ad logic frame by frame and compare what it did with the static ad
 * state, the fake network's view and the captured log. Each test builds an AdsFixture holding a
 * ScreenController, moves game time forward, fires an event such as a show, a pause or a closed
 * browser, and then measures how long the reaction takes. Controllers and settings keep their
 * state in statics, so the classes share one xUnit collection and do not run in parallel with each
 * other. App-open ads age on the fake UTC clock, which is moved separately from game time.
 */
using Skyfowl.Ads;
using Skyfowl.Content;
using Skyfowl.Engine;
using Skyfowl.Screens;

namespace Skyfowl.Game.Tests.Ads;

/// <summary>
/// The screens' ad rules on the headless host: the engine's clocks (real and game time) and a fake UTC
/// clock, the desktop network on a manual clock moved with each frame.
/// </summary>
[Collection("Game statics")]
public class AdOrchestrationTests
{
    /// <summary>
    /// Builds the fixture with one screen on it. The rewarded switch is a static set while the
    /// settings are configured, and the rewarded id is stored before the first frame runs.
    /// </summary>
    private static AdsFixture Paced(bool handlesPause = true, DesktopAdOptions? options = null, bool rewarded = false)
    {
        var f = new AdsFixture(options, s =>
        {
            if (!rewarded) return;
            GenericGameSettings.allowRewardedVideoAds = true;
        }, screen: w =>
        {
            var obj = w.CreateObject("ScreenController");
            obj.AddComponent<ScreenController>(c => c.shouldHandlePause = handlesPause);
            return obj;
        });
        if (rewarded) GameSettings.Set("ads.android.rewarded_id", "pub-5380210846/6200031003");
        f.Frame();
        return f;
    }

    /// <summary>
    /// The null-forgiving mark relies on the fixture having put a ScreenController in the scene.
    /// </summary>
    private static ScreenController Screen(AdsFixture f) => ScreenController.InScene(f.World)!;

    /// <summary>Moves game and real time on to <paramref name="gameSeconds"/> of game time, with a loaded interstitial waiting.</summary>
    private static void At(AdsFixture f, double gameSeconds)
    {
        // Two seconds are held back so the interstitial can load in ordinary frames. From game
        // time 0, At(f, 300) skips 298 s, asks for the ad and plays 2 s. The target must lie at
        // least 2 s ahead, or the skip would be negative.
        f.Skip(gameSeconds - 2 - f.GameTime);
        AdMobController.CreateFullscreen();
        f.Seconds(2);
    }

    private static void CloseTheAd(AdsFixture f)
    {
        // 3.5 s is long enough for the ad to become closable; CloseShown returns false if it
        // cannot be closed. The last half second lets the close reach the game.
        f.Seconds(3.5);
        Assert.True(f.View.CloseShown(), "the full-screen ad could not be closed");
        f.Seconds(0.5);
    }

    [Fact]
    public void No_interstitial_in_the_first_165_seconds_unless_the_time_limits_are_skipped()
    {
        using var f = Paced();
        At(f, 100);
        // The ad is loaded, so the refusal that follows can only come from pacing: 100 s is under
        // the 165 s limit.
        Assert.True(AdMobController.IsFullscreenLoaded());
        Assert.False(Screen(f).CanShowInterstitial(false));
        Assert.Contains(f.Log.Messages, m => m.StartsWith("::CanShowInterstitial returning FALSE because durationBeforeCanShowInterstitialInSeconds (165) has not been reached.", StringComparison.Ordinal));
        Assert.True(Screen(f).CanShowInterstitial(true));

        // The flag skips only the time limits: with nothing loaded it is still no.
        AdMobController.DisposeInterstitial();
        Assert.False(Screen(f).CanShowInterstitial(true));
    }

    // A rewarded ad counts as an interstitial for pacing; the very first one is not held back by the 180 s rule.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_a_full_screen_ad_at_300_seconds_the_next_interstitial_waits_until_480(bool rewardedFirst)
    {
        using var f = Paced(rewarded: rewardedFirst);
        // 300 s is past the 165 s opening limit, so only the gap between two ads is under test
        // from here on.
        At(f, 300);
        if (rewardedFirst)
        {
            AdMobController.CreateRewardBasedVideo();
            // The rewarded ad needs its own load time, which puts its show at about 301.5 s, still
            // inside the range checked below.
            f.Seconds(1.5);
            Assert.True(Screen(f).IsRewardAdAvailable());
            Screen(f).ShowRewardAd();
        }
        else
        {
            Assert.True(Screen(f).ShowInterstitial());
        }

        // Both kinds of ad must stamp this same field, since the next interstitial is measured
        // from it. The later targets are built on the stamp, not on a fixed 300, so the small load
        // delay does not matter.
        float shownAt = ScreenController.lastInterstitialDisplayTimeInSeconds;
        Assert.InRange(shownAt, 299f, 302f);
        CloseTheAd(f);
        if (rewardedFirst) f.Seconds(5);

        // 170 s after the stamp is inside the 180 s gap and 181 s is just past it, so the two
        // checks bracket the limit. An interstitial is loaded on both occasions, which leaves time
        // as the only difference.
        At(f, shownAt + 170);
        Assert.True(AdMobController.IsFullscreenLoaded());
        Assert.False(Screen(f).CanShowInterstitial(false));
        // The double spaces belong to the logged text, and an ordinal prefix match fails without
        // them.
        Assert.Contains(f.Log.Messages, m => m.StartsWith("::CanShowInterstitial  returning FALSE  because lastInterstitialDisplayTimeInSeconds is not 0", StringComparison.Ordinal));
        At(f, shownAt + 181);
        Assert.True(Screen(f).CanShowInterstitial(false));
        Assert.True(Screen(f).ShowInterstitial());
    }

    [Fact]
    public void An_interstitial_that_cannot_be_shown_reports_false_and_leaves_the_pacing_clock_alone()
    {
        using var f = Paced();
        At(f, 300);
        var inner = f.Network;
        // The wrapper only affects ads created after this point, so the interstitial that At
        // loaded is disposed and a new one is made through the faulty network. Without that step
        // the old ad would show normally.
        AdMobController.Network = new FaultyInterstitialNetwork(inner, InterstitialFault.ShowThrows);
        AdMobController.DisposeInterstitial();
        AdMobController.CreateFullscreen();
        f.Seconds(1.5);
        // Loading still works through the wrapper; the fault strikes at the show, so
        // ShowInterstitial gets past its loaded check.
        Assert.True(AdMobController.IsFullscreenLoaded());

        Assert.False(Screen(f).ShowInterstitial());
        // The stamp stays 0, meaning no ad has been shown, so a failed show does not cost the
        // player's next ad a 180 s wait. The two flags must also be down, or the game would go on
        // acting as if an ad were open.
        Assert.Equal(0f, ScreenController.lastInterstitialDisplayTimeInSeconds);
        Assert.False(ScreenController.wasShowingInterstitialBeforeLostFocus);
        Assert.False(AdMobController.isInterstitialOpen);
    }

    [Fact]
    public void When_nothing_can_be_shown_after_the_wait_overlay_it_goes_and_the_closed_signal_comes_next_frame()
    {
        using var f = Paced(options: AdsFixture.Quick with { Failure = AdFailureMode.AlwaysFail });
        At(f, 300);
        Screen(f).ShowInterstitialWaitOverlayThenShowInterstitialUsingInvoke(2);
        // The overlay is kept in a local so that its state can still be read after the controller
        // has hidden it.
        var overlay = AdMobController.pleaseWaitCanvas!;
        Assert.True(overlay.GameObject.ActiveInHierarchy);
        Assert.Equal("Please wait", overlay.waitMessageTextField!.Text);

        // The call was given 2 s, so the overlay must go at about that moment; the range allows a
        // few frames either way.
        double? hidden = f.SecondsUntil(() => !overlay.GameObject.ActiveInHierarchy, 3);
        Assert.NotNull(hidden);
        Assert.InRange(hidden!.Value, 1.95, 2.1);
        // Order matters here: the overlay disappears first and the signal follows one frame later.
        // The count is checked again after 2 s to prove the signal is not repeated.
        Assert.Equal(0, f.Handler!.Signals);
        f.Frame();
        Assert.Equal(1, f.Handler.Signals);
        f.Seconds(2);
        Assert.Equal(1, f.Handler.Signals);
    }

    [Fact]
    public void A_shown_interstitial_keeps_the_overlay_behind_it_for_a_second_and_signals_its_close_once()
    {
        using var f = Paced();
        At(f, 300);
        Screen(f).ShowInterstitialWaitOverlayThenShowInterstitialUsingInvoke(2);
        var overlay = AdMobController.pleaseWaitCanvas!;
        // The ad opens at about 2 s, so at 2.5 s it has been up for half a second with the overlay
        // still behind it. By 3.1 s the extra second has passed and the overlay is gone.
        f.Seconds(2.5);
        Assert.NotNull(f.View.Shown);
        Assert.True(overlay.GameObject.ActiveInHierarchy);
        f.Seconds(0.6);
        Assert.False(overlay.GameObject.ActiveInHierarchy);
        // Hiding the overlay is not the closed signal. While the ad is up the count stays 0, and
        // only its close raises it to 1.
        Assert.Equal(0, f.Handler!.Signals);
        CloseTheAd(f);
        Assert.Equal(1, f.Handler.Signals);
    }

    /// <summary>
    /// Names the event that takes the banner away and from which the test counts the delay.
    /// </summary>
    public enum BannerCase
    {
        AskedForRightAfterAnInterstitialWasPrepared,
        ResumeWithTheBannerWanted,
        AfterTheGamesOwnInterstitial,
        BrowserClosed,
    }

    // When the top banner is asked for again, counted from the event; the banner hides in between.
    [Theory]
    [InlineData(BannerCase.AskedForRightAfterAnInterstitialWasPrepared, 2.1)]
    [InlineData(BannerCase.ResumeWithTheBannerWanted, 2.1)]
    [InlineData(BannerCase.AfterTheGamesOwnInterstitial, 3.1)]
    [InlineData(BannerCase.BrowserClosed, 4.0)]
    public void The_banner_comes_back_after_its_delay(BannerCase when, double delay)
    {
        using var f = Paced();
        At(f, 300);
        var screen = Screen(f);
        screen.ShowBannerAd(true);
        // The banner has to load and be on screen first, otherwise its later return would prove
        // nothing.
        f.Seconds(1.5);
        Assert.True(f.View.BannerShowing);

        switch (when)
        {
            case BannerCase.AskedForRightAfterAnInterstitialWasPrepared:
                // The flag is set by hand to stand for an interstitial about to open. With it up,
                // ShowBannerAd(true) does not show the banner at once but leaves it to the delayed
                // call.
                ScreenController.wasShowingInterstitialBeforeLostFocus = true;
                screen.HideBannerAd();
                screen.ShowBannerAd(true);
                break;
            case BannerCase.ResumeWithTheBannerWanted:
                f.World.SetApplicationPause(true);
                f.Seconds(5);
                // The pause itself hides the banner; the 2.1 s are counted from the resume below,
                // not from the pause.
                Assert.False(f.View.BannerShowing);
                f.World.SetApplicationPause(false);
                break;
            case BannerCase.AfterTheGamesOwnInterstitial:
                Assert.True(screen.ShowInterstitial());
                // Showing the ad hides the banner, so the wish for it has to be stored before
                // that, or nothing would bring it back.
                Assert.True(ScreenController.bannerAdWasOn, "the banner should be remembered across the ad");
                f.Seconds(3.5);
                Assert.False(f.View.BannerShowing);
                // The house ad pauses the game while it is up and resumes it at its close.
                Assert.True(f.World.App.IsPaused);
                Assert.True(f.View.CloseShown());
                // The close is acted on in the next frame, so the delay is counted from after this
                // frame.
                f.Frame();
                Assert.False(f.World.App.IsPaused);
                break;
            case BannerCase.BrowserClosed:
                ScreenController.SetInAppBrowserIsOpen(true);
                Assert.False(AdMobController.isBannerSetToVisibleByApp);
                // While the browser is open a request for the banner leaves the flag down, and
                // only onBrowserClosed starts the countdown to its return.
                screen.ShowBannerAd(true);
                Assert.False(AdMobController.isBannerSetToVisibleByApp);
                screen.onBrowserClosed();
                break;
        }

        Assert.False(AdMobController.isBannerSetToVisibleByApp);
        // Searching one second past the expected delay lets a late return be measured instead of
        // missed. For 2.1 s the search runs up to 3.1 s and accepts 2.05 to 2.2 s.
        double? back = f.SecondsUntil(() => AdMobController.isBannerSetToVisibleByApp, delay + 1);
        Assert.NotNull(back);
        Assert.InRange(back!.Value, delay - 0.05, delay + 0.1);
        Assert.Contains("ShowBannertAdAfterLostFocusDelay bannerAdWasOn=True", f.Log.Messages);
        // The flag rises when the banner is asked for; the ad may still have to load, so the view
        // is checked a second later.
        f.Seconds(1);
        Assert.True(f.View.BannerShowing);
        Assert.False(f.Network.VisibleBanner!.Position.AtBottom);
    }

    [Fact]
    public void A_screen_that_does_not_handle_pauses_changes_nothing_on_pause_and_resume()
    {
        using var f = Paced(handlesPause: false);
        At(f, 300);
        var screen = Screen(f);
        screen.ShowBannerAd(true);
        f.Seconds(1.5);
        // Pending delayed calls are counted too, because a banner return that was scheduled but
        // has not yet run would not show in the flags.
        int pending = f.World.Invocations.PendingCount;
        // Tuples compare by value, so one assertion after the resume covers all five statics.
        var before = (ScreenController.bannerAdWasOn, ScreenController.pauseStartTimeInSeconds, ScreenController.showBannertAdAfterLostFocusDelayInvoked,
            AdMobAppOpenAdManager.shouldLoadAppOpenAdSignalReceived, AdMobController.isBannerSetToVisibleByApp);

        f.World.SetApplicationPause(true);
        f.Seconds(3);
        f.World.SetApplicationPause(false);
        // Four seconds outlast the 2.1 s resume delay, so a wrongly scheduled return would have
        // happened by the time of the checks.
        f.Seconds(4);

        Assert.Equal(before, (ScreenController.bannerAdWasOn, ScreenController.pauseStartTimeInSeconds, ScreenController.showBannertAdAfterLostFocusDelayInvoked,
            AdMobAppOpenAdManager.shouldLoadAppOpenAdSignalReceived, AdMobController.isBannerSetToVisibleByApp));
        Assert.Equal(pending, f.World.Invocations.PendingCount);
        Assert.True(f.View.BannerShowing);
        Assert.DoesNotContain(f.Log.Messages, m => m.Contains("OnApplicationPause paused=", StringComparison.Ordinal));
    }

    [Fact]
    public void A_pause_of_more_than_two_hours_drops_every_ad_and_the_banner_returns_fresh()
    {
        using var f = Paced();
        At(f, 300);
        Screen(f).ShowBannerAd(true);
        f.Seconds(1.5);
        // Kept to prove later that the banner was rebuilt and not merely shown again.
        var oldBanner = AdMobController.bannerView;
        Assert.NotNull(AdMobController.interstitial);

        f.World.SetApplicationPause(true);
        // 7300 s is just over two hours (7200 s). The time passes while the application is paused,
        // so the resume is what finds the ads too old.
        f.Skip(7300);
        f.World.SetApplicationPause(false);
        Assert.Null(AdMobController.interstitial);
        Assert.Null(AdMobController.bannerView);
        // Nulling the controller's fields is not enough: the network must have no ad left alive,
        // which shows they were destroyed.
        Assert.Equal(0, f.Network.LiveAds);

        // Covers the 2.1 s resume delay plus the load of a new banner.
        f.Seconds(3.5);
        Assert.NotNull(AdMobController.bannerView);
        Assert.NotSame(oldBanner, AdMobController.bannerView);
        Assert.True(f.View.BannerShowing);
    }

    [Fact]
    public void A_short_pause_keeps_the_ads()
    {
        using var f = Paced();
        At(f, 300);
        var interstitial = AdMobController.interstitial;
        f.World.SetApplicationPause(true);
        // Ten minutes is well below the two-hour limit, so the very same interstitial object must
        // survive.
        f.Skip(600);
        f.World.SetApplicationPause(false);
        Assert.Same(interstitial, AdMobController.interstitial);
    }
}

/// <summary>The app-open manager with its switch turned on (it is off in this game) and the screens' follow-up.</summary>
[Collection("Game statics")]
public class AppOpenAdTests
{
    /// <summary>
    /// Two switches are involved: the settings' allowAppOpenAds and the manager's own
    /// ENABLE_APP_OPEN_ADS, which is turned on last, after the id is set and the controller
    /// initialized.
    /// </summary>
    private static AdsFixture WithAppOpen(DesktopAdOptions? options = null)
    {
        var f = new AdsFixture(options, s => s.allowAppOpenAds = true, screen: w =>
        {
            var obj = w.CreateObject("ScreenController");
            obj.AddComponent<ScreenController>(c => c.shouldHandlePause = true);
            return obj;
        });
        GameSettings.Set("ads.android.app_open_id", "pub-5380210846/6200031005");
        AdMobController.Initialize();
        f.Frame(2);
        AdMobAppOpenAdManager.ENABLE_APP_OPEN_ADS = true;
        return f;
    }

    private static AdMobAppOpenAdManager Manager => AdMobAppOpenAdManager.Instance;

    [Fact]
    public void With_the_switch_off_nothing_loads_shows_or_logs()
    {
        using var f = WithAppOpen();
        // The settings, id and network stay ready, so the manager's own switch is the only thing
        // that can stop the calls below.
        AdMobAppOpenAdManager.ENABLE_APP_OPEN_ADS = false;
        Manager.LoadAd();
        f.Seconds(2);
        Assert.False(Manager.CanShowAppOpenAd());
        Assert.False(Manager.ShowAdIfAvailable());
        Manager.DisposeAd();
        Assert.Empty(f.Requests("app_open"));
        Assert.DoesNotContain(f.Log.Messages, m => m.StartsWith("AdMobAppOpenManager::", StringComparison.Ordinal));
    }

    [Fact]
    public void A_loaded_ad_is_replaced_only_after_20_minutes_and_is_stale_after_4_hours()
    {
        using var f = WithAppOpen();
        Manager.LoadAd();
        f.Seconds(1.5);
        var first = Manager.Ad;
        Assert.NotNull(first);
        Assert.True(Manager.CanShowAppOpenAd());

        // The ad's age is measured in UTC, so this clock is moved without playing ten minutes of
        // frames. At 10 minutes LoadAd keeps the ad and sends no request.
        f.PassUtc(TimeSpan.FromMinutes(10));
        Manager.LoadAd();
        f.Seconds(1.5);
        Assert.Single(f.Requests("app_open"));

        // 10 + 11 gives 21 minutes, just over the limit of 20. LoadAd now requests a second ad and
        // the first is destroyed, so none is left behind.
        f.PassUtc(TimeSpan.FromMinutes(11));
        Manager.LoadAd();
        f.Seconds(1.5);
        Assert.Equal(2, f.Requests("app_open").Count);
        Assert.NotSame(first, Manager.Ad);
        Assert.True(((DesktopFullscreenAd)first!).IsDestroyed);

        // 241 minutes is one more than four hours, counted from the second ad's load. The ad
        // object may still be there, but it no longer counts as showable.
        f.PassUtc(TimeSpan.FromMinutes(241));
        Assert.False(Manager.CanShowAppOpenAd());
        Assert.Contains("AdMobAppOpenManager::CanShowAppOpenAd returning false", f.Log.Messages);
    }

    // Back from a pause with the banner wanted: the app-open ad comes 1 s after the resume; once it has gone,
    // the banner returns 3.1 s + 2.1 s later. Also when the ad fails to present, which told no screen before.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_an_app_open_ad_the_banner_comes_back_about_5_seconds_later(bool failsToPresent)
    {
        using var f = WithAppOpen(failsToPresent ? AdsFixture.Quick with { Failure = AdFailureMode.FailToShow } : null);
        Manager.LoadAd();
        var screen = ScreenController.InScene(f.World)!;
        screen.ShowBannerAd(true);
        f.Seconds(1.5);
        f.PassUtc(TimeSpan.FromMinutes(1));
        Assert.True(screen.CanShowAppOpenAd());

        f.World.SetApplicationPause(true);
        f.Seconds(1);
        f.World.SetApplicationPause(false);
        // The wish for the banner moves into a separate flag, so the app-open ad's follow-up knows
        // to bring it back.
        Assert.True(ScreenController.bannerAdWasOnBeforeAppOpen);
        // Just past the 1 s delay between the resume and the show.
        f.Seconds(1.2);
        Assert.Contains("ScreenController::ShowAppOpenAd", f.Log.Messages);
        if (!failsToPresent)
        {
            Assert.Equal(HouseAdKind.AppOpen, f.View.Shown!.Kind);
            f.Seconds(3.5);
            Assert.True(f.View.CloseShown());
        }

        // Timing starts when the screen hears that the ad has gone. In the failing case no ad was
        // ever on view, yet the same message must come.
        double? told = f.SecondsUntil(() => f.Log.Messages.Contains("OnAppOpenAdClosed bannerAdWasOnBeforeAppOpen=True"), 2);
        Assert.NotNull(told);
        Assert.False(AdMobController.isBannerSetToVisibleByApp);
        double? back = f.SecondsUntil(() => AdMobController.isBannerSetToVisibleByApp, 7);
        Assert.NotNull(back);
        // 3.1 + 2.1 = 5.2 s, with a little room for whole frames.
        Assert.InRange(back!.Value, 5.1, 5.35);
        // The listener took the reload signal and asked for a new ad.
        Assert.False(AdMobAppOpenAdManager.shouldLoadAppOpenAdSignalReceived);
        // One request came from the test's LoadAd and the second from the reload after the ad had
        // gone, in the failing case too.
        Assert.Equal(2, f.Requests("app_open").Count);
    }
}

/// <summary>While "Please wait" shows the screen beneath hears no key: a Return then must not press PLAY.</summary>
[Collection("Game statics")]
public class WaitOverlayInputTests
{
    [Fact]
    public void Keys_do_not_reach_the_screen_while_the_wait_overlay_shows()
    {
        using var f = new AdsFixture(screen: w =>
        {
            var obj = w.CreateObject("ScreenController");
            obj.AddComponent<ScreenController>();
            obj.AddComponent<KeyWitness>();
            return obj;
        });
        f.Frame();
        var witness = f.World.FindObjectOfType<KeyWitness>()!;
        // Only the overlay is shown, with no interstitial to follow, so nothing but
        // HideWaitOverlay takes it away.
        ScreenController.InScene(f.World)!.ShowInterstitialWaitOverlay();
        f.Host.PressKey(Key.Return);
        Assert.Equal(0, witness.Returns);

        AdMobController.HideWaitOverlay();
        // The same key counts once the overlay is gone, which proves that the earlier zero came
        // from the overlay and not from a deaf witness.
        f.Host.PressKey(Key.Return);
        Assert.Equal(1, witness.Returns);
    }

    /// <summary>
    /// Sits on the same object as the screen and reads input as a screen would, counting each frame
    /// in which Return goes down.
    /// </summary>
    private sealed class KeyWitness : Behaviour
    {
        public int Returns;

        protected override void OnFrame()
        {
            if (Input.GetKeyDown(Key.Return)) Returns++;
        }
    }
}
