/*
 * Drives the rewarded video and rewarded interstitial paths of AdMobController against the desktop
 * ad network and checks what a RewardAdListener hears. Each test gets its world from Rewarded,
 * which returns an AdsFixture with both kinds allowed, both unit ids set and an OutcomeLog in the
 * scene. The test then asks for an ad, moves time on with Frame, Seconds or PassUtc, and compares
 * the logged outcomes, the requests sent and the controller's static fields. Those statics are
 * shared, so the class belongs to the Game statics collection and each test disposes its fixture.
 */
using Skyfowl.Ads;
using Skyfowl.Content;

namespace Skyfowl.Game.Tests.Ads;

[Collection("Game statics")]
public class RewardedAdTests
{
    private const string VideoUnit = "pub-5380210846/6200031003";
    private const string RewardedInterstitialUnit = "pub-5380210846/6200031004";

    private static AdsFixture Rewarded(DesktopAdOptions? options = null)
    {
        var f = new AdsFixture(options, s =>
        {
            GenericGameSettings.allowRewardedVideoAds = true;
            s.allowRewardedInterstitialAds = true;
        });
        GameSettings.Set("ads.android.rewarded_id", VideoUnit);
        GameSettings.Set("ads.android.rewarded_interstitial_id", RewardedInterstitialUnit);
        // The log is itself a listener component, so it stands in the scene, with one frame behind
        // it, before a test raises any outcome.
        f.World.CreateObject("RewardScreen").AddComponent<OutcomeLog>();
        f.Frame();
        return f;
    }

    private static OutcomeLog Outcomes(AdsFixture f) => f.World.FindObjectOfType<OutcomeLog>()!;

    // Each outcome reaches the listener once, on the main thread, the reward before the close, for both kinds.
    [Theory]
    [InlineData(false, 6.0, "completed,closed")]
    [InlineData(false, 2.5, "incomplete,closed")]
    [InlineData(true, 6.0, "completed,closed")]
    [InlineData(true, 2.5, "incomplete,closed")]
    public void A_rewarded_ad_counts_down_on_its_panel_and_reports_its_outcome_once(bool interstitialKind, double watched, string expected)
    {
        using var f = Rewarded();
        int main = Environment.CurrentManagedThreadId;
        if (interstitialKind) AdMobController.CreateRewardBasedInterstitial();
        else AdMobController.CreateRewardBasedVideo();
        // The request is answered while time passes, so readiness is asserted only after 1.2 s.
        f.Seconds(1.2);
        if (interstitialKind)
        {
            Assert.True(AdMobController.IsRewardInterstitialReady());
            AdMobController.ShowRewardInterstitialAd();
        }
        else
        {
            Assert.True(AdMobController.IsRewardVideoReady());
            AdMobController.ShowRewardVideo();
        }

        f.Seconds(watched);
        Assert.True(f.View.Shown!.IsRewardedKind);
        // The reward takes 5 s of watching. At 6.0 it is earned; at 2.5 another 2.5 s remain,
        // which the panel shows as 3.
        Assert.Equal(watched > 5 ? "Reward earned!" : "Reward in 3", f.World.Find(HouseAdView.ObjectName + "/Fullscreen/Card/Countdown")!.GetComponent<Skyfowl.Engine.UIText>()!.Text);
        Assert.True(f.View.CloseShown());
        // Runs on well past the close, so an outcome reported twice would lengthen the list
        // compared below.
        f.Seconds(3);

        Assert.Equal(expected, string.Join(",", Outcomes(f).Seen));
        // Distinct folds the thread ids together, so this equals the one main id only if no
        // outcome came from another thread.
        Assert.Equal([main], Outcomes(f).Threads.Distinct());
        if (interstitialKind)
        {
            Assert.Equal(watched > 5, AdMobController.isRewardInterstitialAdCompleted);
            // At most 1.2 + 6 + 3 = 10.2 s have gone by, less than the 30 s between requests, so a
            // reload after the dismissal adds no second request.
            Assert.Single(f.Requests("rewarded_interstitial"));
            return;
        }

        Assert.Equal(watched > 5, AdMobController.isRewardVideoCompleted);
        // The listener takes the reload signal in the next frame, but requests are 30 s apart.
        Assert.False(AdMobController.shouldLoadRewardedBasedVideoAdSignalReceived);
        Assert.Single(f.Requests("rewarded"));
        Assert.Contains("AdMobController::RequestRewardBasedVideo cancelled bacuse it's too soon.", f.Log.Messages);
    }

    [Fact]
    public void A_reward_that_arrives_just_after_the_close_still_comes_before_it()
    {
        using var f = Rewarded();
        // A bare object will do as the ad: passing the same reference to Closed and Rewarded is
        // what ties the two calls together.
        var ad = new object();
        RewardOutcomes.Closed(ad);
        // The close is held back for a while in case its reward is still on the way, so three
        // frames later nothing has been reported.
        f.Frame(3);
        Assert.Empty(Outcomes(f).Seen);
        RewardOutcomes.Rewarded(ad);
        f.Frame(2);
        Assert.Equal("completed,closed", string.Join(",", Outcomes(f).Seen));
        // Twenty more frames would show the held close being reported a second time.
        f.Frame(20);
        Assert.Equal(2, Outcomes(f).Seen.Count);
    }

    [Fact]
    public void Showing_a_video_that_is_not_ready_reports_a_failure_once_and_signals_a_reload()
    {
        // On a network that never answers no video can become ready, so ShowRewardVideo takes its
        // failure path.
        using var f = Rewarded(AdsFixture.Quick with { Failure = AdFailureMode.NeverAnswer });
        AdMobController.Initialize();
        AdMobController.ShowRewardVideo();
        Assert.True(AdMobController.shouldLoadRewardedBasedVideoAdSignalReceived);
        Assert.Null(f.Network.Presenting);
        // The signal is up as soon as the show call returns; this one frame lets the listener both
        // hear the failure and take the signal down.
        f.Frame();
        Assert.Equal("failed", string.Join(",", Outcomes(f).Seen));
        Assert.False(AdMobController.shouldLoadRewardedBasedVideoAdSignalReceived);
        Assert.Single(f.Requests("rewarded"));
        f.Frame(20);
        Assert.Single(Outcomes(f).Seen);
    }

    [Fact]
    public void A_reload_flag_raised_before_the_switch_to_message_signalled_reloads_is_taken_once_and_not_logged_every_frame()
    {
        using var f = Rewarded(AdsFixture.Quick with { Failure = AdFailureMode.NeverAnswer });
        AdMobController.Initialize();
        AdMobController.ShowRewardVideo();
        Assert.True(AdMobController.shouldLoadRewardedBasedVideoAdSignalReceived);
        // The mode changes with no frame in between, so the listener first meets the raised flag
        // when the new mode is already on. A frame before this line would take the flag the old
        // way and miss the case.
        AdMobController.USE_SEND_MESSAGETO_SIGNAL_LOAD_NEW_AD = true;
        f.Frame(20);

        // Twenty frames have run, so a flag that was logged but not taken would give a count near
        // 20.
        Assert.Equal(1, f.Count("AdMobListener::Update USE_SEND_MESSAGETO_SIGNAL_LOAD_NEW_AD=True shouldLoadRewardedBasedVideoAdSignalReceived=True"));
        Assert.False(AdMobController.shouldLoadRewardedBasedVideoAdSignalReceived);
        // The reload it asked for is not lost: this mode's own flag carries it, once.
        Assert.Single(f.Requests("rewarded"));
        Assert.Equal("failed", string.Join(",", Outcomes(f).Seen));
    }

    [Fact]
    public void Rewarded_interstitial_requests_are_30_seconds_apart_and_a_dispose_lifts_the_limit()
    {
        using var f = Rewarded();
        AdMobController.CreateRewardBasedInterstitial();
        // 20 s is inside the 30 s limit, so the second create call is refused while the first ad
        // stays ready to show.
        f.Seconds(20);
        AdMobController.CreateRewardBasedInterstitial();
        Assert.Single(f.Requests("rewarded_interstitial"));
        Assert.Contains("AdMobController::RequestRewardBasedInterstitial cancelled bacuse it's too soon.", f.Log.Messages);

        Assert.True(AdMobController.IsRewardInterstitialReady());
        AdMobController.ShowRewardInterstitialAd();
        // Longer than the 5 s the reward takes. With the 0.3 s below, the clock stands at 25.8 s
        // after the first request.
        f.Seconds(5.5);
        f.View.CloseShown();
        f.Seconds(0.3);
        // Dismissed: the listener asks again, and 25 s after the first request that is still too soon.
        Assert.Single(f.Requests("rewarded_interstitial"));

        // No time passes between the dispose and the create, so the second request can only be due
        // to the lifted limit.
        AdMobController.DisposeRewardInterstitial();
        AdMobController.CreateRewardBasedInterstitial();
        Assert.Equal(2, f.Requests("rewarded_interstitial").Count);
    }

    [Fact]
    public void A_shown_rewarded_interstitial_is_destroyed_when_the_next_one_arrives()
    {
        using var f = Rewarded();
        AdMobController.CreateRewardBasedInterstitial();
        f.Seconds(1.2);
        // Kept because the controller's field will later hold the new ad; the cast gives access to
        // IsDestroyed.
        var first = (DesktopFullscreenAd)AdMobController.rewardInterstitialAd!;
        AdMobController.ShowRewardInterstitialAd();
        f.Seconds(1);
        f.View.CloseShown();
        // Takes the clock to 32.2 s after the first request, past the 30 s limit.
        f.Seconds(30);

        // The dismissal's reload was too soon; the next set-up asks again and the new ad takes the old one's place.
        AdMobController.CreateRewardBasedInterstitial();
        f.Seconds(1.2);
        Assert.NotSame(first, AdMobController.rewardInterstitialAd);
        Assert.True(first.IsDestroyed);
        // Only the new ad is left; an old one that was replaced but not destroyed would make this
        // 2.
        Assert.Equal(1, f.Network.LiveAds);
    }

    [Fact]
    public void A_rewarded_interstitial_older_than_two_hours_is_dropped_by_the_readiness_test()
    {
        using var f = Rewarded();
        AdMobController.CreateRewardBasedInterstitial();
        f.Seconds(1.2);
        Assert.True(AdMobController.IsRewardInterstitialReady());
        // One minute past the two-hour limit. The readiness call below does the dropping itself,
        // so it must come before the checks on the field and the live ads.
        f.PassUtc(TimeSpan.FromMinutes(121));
        Assert.False(AdMobController.IsRewardInterstitialReady());
        Assert.Null(AdMobController.rewardInterstitialAd);
        Assert.Equal(0, f.Network.LiveAds);
    }

    [Fact]
    public void With_an_empty_rewarded_id_a_video_is_never_loaded_whatever_the_switches_say()
    {
        using var f = Rewarded();
        // Replaces the id stored by Rewarded before anything has asked for a video; the switches
        // stay on, so the id alone stops the load.
        GameSettings.Set("ads.android.rewarded_id", "");
        AdMobController.CreateRewardBasedVideo();
        f.Seconds(2);
        Assert.Empty(f.Requests("rewarded"));
        Assert.Contains("AdMobController::RequestRewardBasedVideo IsRewardVideoReady() = False", f.Log.Messages);
    }

    /// <summary>
    /// Writes down each outcome with the thread it came on, entry by entry in two lists. Callbacks
    /// could come from another thread, which is what one test looks for, so writes are locked and
    /// readers get copies.
    /// </summary>
    private sealed class OutcomeLog : RewardAdListener
    {
        private readonly List<string> seen = new();
        private readonly List<int> threads = new();

        public IReadOnlyList<int> Threads
        {
            get
            {
                // Locks seen, not threads: Add guards both lists with that one lock, and a second
                // lock would not keep it out.
                lock (seen) return threads.ToArray();
            }
        }

        public IReadOnlyList<string> Seen
        {
            get
            {
                lock (seen) return seen.ToArray();
            }
        }

        public override void OnRewardVideoCompleted() => Add("completed");

        public override void OnRewardVideoClosed() => Add("closed");

        public override void OnRewardVideoIncomplete() => Add("incomplete");

        public override void OnRewardVideoFailedToShow() => Add("failed");

        private void Add(string what)
        {
            lock (seen)
            {
                seen.Add(what);
                threads.Add(Environment.CurrentManagedThreadId);
            }
        }
    }
}
