/*
 * Requests, tracks and shows two kinds of rewarded ad, a video and an interstitial, each with its
 * own static ad reference, flags and timestamps. A Create method leads to a Request method, which
 * initialises the network, applies its checks and starts a load. Network callbacks then set flags,
 * hand outcomes to RewardOutcomes and raise a reload signal, which AdMobListener answers on the
 * main thread by calling Create again. The video object is held from the moment of its request,
 * whereas the interstitial is stored only once its load callback succeeds.
 */
using Skyfowl.Engine;

namespace Skyfowl.Ads;

public partial class AdMobController
{
    public const string TestRewardedUnitId = DesktopAdNetwork.TestRewardedUnitId;
    public const string TestRewardedInterstitialUnitId = DesktopAdNetwork.TestRewardedInterstitialUnitId;

    public static void CreateRewardBasedVideo()
    {
        Log.Info("AdMobController::CreateRewardBasedVideo ENABLE_REWARDED_VIDEO_ADS=" + Text(ENABLE_REWARDED_VIDEO_ADS));
        if (ENABLE_REWARDED_VIDEO_ADS) RequestRewardBasedVideo();
    }

    private static void RequestRewardBasedVideo()
    {
        Log.Info("AdMobController::RequestRewardBasedVideo ENABLE_REWARDED_VIDEO_ADS=" + Text(ENABLE_REWARDED_VIDEO_ADS));
        if (!ENABLE_REWARDED_VIDEO_ADS) return;
        Initialize();
        // Initialize may return without the network being ready; the request is then dropped with
        // no timestamp set, so the next one is not held back by it.
        if (!isInitialized) return;
        try
        {
            // The readiness call does more than feed the log: it disposes a loaded video that is
            // too old, which clears the field and the request time. That is why the field is
            // copied only after it.
            Log.Info("AdMobController::RequestRewardBasedVideo IsRewardVideoReady() = " + Text(IsRewardVideoReady()));
            if (NuvoAdSettings.AdMobAndroidRewardedId.Length == 0) return;
            var video = rewardBasedVideo;
            // A loaded video that nobody has seen is kept, so repeated requests do not throw away
            // a usable ad.
            if (video is not null && video.IsLoaded() && !isRewardVideoShown) return;
            float now = GameTime(nameof(RequestRewardBasedVideo));
            // A request time of 0 means none is on record. Otherwise a video still held blocks a
            // new request for 30 seconds of game time: after a request at 100, one at 129 is
            // refused and one at 130 goes on. This covers a video still loading as well as one
            // whose load failed, since a failure leaves the object in the field.
            if (video is not null && lastRewardVideoRequestTimestamp != 0f && now - lastRewardVideoRequestTimestamp < 30f)
            {
                Log.Info("AdMobController::RequestRewardBasedVideo cancelled bacuse it's too soon.");
                return;
            }

            if (IsRewardVideoReady()) return;
            string unit = TEST_MODE_USE_TEST_AD_IDS ? TestRewardedUnitId : NuvoAdSettings.AdMobAndroidRewardedId;
            // The used-up video is destroyed before its successor is made, so no ad is left alive unowned.
            rewardBasedVideo = null;
            video?.Destroy();
            var ad = Network.CreateRewarded(unit);
            // The field must be set before LoadAd, because the loaded handler checks its sender
            // against it and would otherwise ignore this ad's event.
            rewardBasedVideo = ad;
            Log.Info("AdMobController::RequestRewardBasedVideo ALL CHECKS PASS ");
            // Handlers are attached before the load starts, so an event raised early in the load
            // still finds them.
            ad.OnAdLoaded += HandleRewardBasedVideoLoaded;
            ad.OnAdFailedToLoad += HandleRewardBasedVideoFailedToLoad;
            ad.OnAdOpening += HandleRewardBasedVideoOpened;
            ad.OnAdFailedToShow += HandleRewardBasedVideoFailedToShow;
            ad.OnUserEarnedReward += HandleRewardBasedVideoRewarded;
            ad.OnAdClosed += HandleRewardBasedVideoClosed;
            ad.LoadAd(createAdRequest());
            // Both times mark the request, not the end of the load. The game time serves the
            // 30-second gap and the idle limit, the UTC time serves expiry. If creating or loading
            // the ad throws, both keep their earlier values.
            lastRewardVideoRequestTimestamp = now;
            lastRewardVideoLoadTime = UtcNow();
        }
        catch (Exception e)
        {
            Log.Debug("AdMobController::RequestRewardBasedVideo " + e.Message);
        }
    }

    /// <summary>
    /// Asking can change state: a loaded video that has expired or sat idle too long is destroyed
    /// here, and the answer is then false. An exception also gives false, so callers need no
    /// handling of their own.
    /// </summary>
    public static bool IsRewardVideoReady()
    {
        if (!ENABLE_REWARDED_VIDEO_ADS) return false;
        try
        {
            var video = rewardBasedVideo;
            if (video is not null && video.IsLoaded())
            {
                // Either clock is enough to reject the video: the UTC load time through
                // HasRewardVideoExpired, or game time since the request going past
                // idleTimeLimitInSeconds. A video still loading skips this test and simply reports
                // false below.
                if (HasRewardVideoExpired() || GameTime(nameof(IsRewardVideoReady)) - lastRewardVideoRequestTimestamp > idleTimeLimitInSeconds)
                {
                    DisposeRewardBasedVideo();
                    return false;
                }
            }

            if (video is not null)
            {
                bool loaded = video.IsLoaded();
                Log.Info("AdMobController::IsRewardVideoReady() = " + Text(loaded));
                return loaded;
            }

            Log.Info("AdMobController::IsRewardVideoReady() returning false");
        }
        catch (Exception e)
        {
            Log.Debug("AdMobController::IsRewardVideoReady " + e.Message);
        }

        return false;
    }

    /// <summary>
    /// Once the feature is enabled and the network initialised, a video that is missing, too old or
    /// throws on Show ends in RewardVideoFailedToShow, so listeners get an outcome and a reload is
    /// asked for. Before that point the call returns without reporting anything.
    /// </summary>
    public static void ShowRewardVideo()
    {
        if (!ENABLE_REWARDED_VIDEO_ADS || !isInitialized) return;
        Log.Info("AdMobController::ShowRewardVideo ENABLE_REWARDED_VIDEO_ADS=" + Text(ENABLE_REWARDED_VIDEO_ADS));
        if (!IsRewardVideoReady())
        {
            RewardVideoFailedToShow();
            return;
        }

        try
        {
            // Raised before Show rather than left to the opened event, so a request arriving in
            // between does not take this video for an unseen one and keep it.
            isRewardVideoShown = true;
            rewardBasedVideo?.Show();
        }
        catch (Exception e)
        {
            Log.Debug("AdMobController::ShowRewardVideo " + e.Message);
            RewardVideoFailedToShow();
        }
    }

    public static void DisposeRewardBasedVideo()
    {
        Log.Info("AdMobController::DisposeRewardBasedVideo");
        if (!isInitialized) return;
        try
        {
            rewardBasedVideo?.Destroy();
            rewardBasedVideo = null;
        }
        catch (Exception e)
        {
            Log.Debug("AdMobController::DisposeRewardBasedVideo " + e.Message);
        }

        // These two lines run even if Destroy threw and left the field set. Marked as shown and
        // with no request time, the old video cannot hold back the next request through the
        // unseen-video check or the 30-second gap.
        isRewardVideoShown = true;
        lastRewardVideoRequestTimestamp = 0f;
    }

    public static bool HasRewardVideoExpired() => Expired(lastRewardVideoLoadTime);

    public static void CreateRewardBasedInterstitial()
    {
        Log.Info("AdMobController::CreateRewardBasedInterstitial ENABLE_REWARDED_INTERSTITIAL_ADS=" + Text(ENABLE_REWARDED_INTERSTITIAL_ADS));
        if (ENABLE_REWARDED_INTERSTITIAL_ADS) RequestRewardBasedInterstitial();
    }

    private static void RequestRewardBasedInterstitial()
    {
        Log.Info("AdMobController::RequestRewardBasedInterstitial ENABLE_REWARDED_INTERSTITIAL_ADS=" + Text(ENABLE_REWARDED_INTERSTITIAL_ADS));
        if (!ENABLE_REWARDED_INTERSTITIAL_ADS) return;
        Initialize();
        if (!isInitialized) return;
        try
        {
            // As with the video, this call may dispose an ad that is too old and zero the request
            // time, which lets the request below go ahead at once.
            Log.Info("AdMobController::RequestRewardBasedInterstitial IsRewardInterstitialReady() = " + Text(IsRewardInterstitialReady()));
            if (NuvoAdSettings.AdMobAndroidRewardedInterstitialId.Length == 0) return;
            float now = GameTime(nameof(RequestRewardBasedInterstitial));
            // The gap depends on the timestamp alone, because the field stays null while a first
            // load is under way and so cannot show that one is pending. With a request at 200,
            // another at 215 is refused and one at 230 passes.
            if (lastRewardInterstitialRequestTimestamp != 0f && now - lastRewardInterstitialRequestTimestamp < 30f)
            {
                Log.Info("AdMobController::RequestRewardBasedInterstitial cancelled bacuse it's too soon.");
                return;
            }

            Log.Info("AdMobController::RequestRewardBasedInterstitial STEP1 isRewardInterstitialAdShown=" + Text(isRewardInterstitialAdShown));
            // An unseen ad is kept. One already shown does not block the request and stays in the
            // field until the load callback swaps it for the new ad.
            if (rewardInterstitialAd is not null && !isRewardInterstitialAdShown) return;
            if (IsRewardInterstitialReady()) return;
            Log.Info("AdMobController::RequestRewardBasedInterstitial  ALL CHECKS PASS");
            string unit = TEST_MODE_USE_TEST_AD_IDS ? TestRewardedInterstitialUnitId : NuvoAdSettings.AdMobAndroidRewardedInterstitialId;
            // The ad arrives through the callback, so the field is left alone here; if the load
            // fails, whatever was held before is still held.
            Network.LoadRewardedInterstitial(unit, createAdRequest(), RewardInterstitialAdLoadCallback);
            lastRewardInterstitialRequestTimestamp = now;
            lastRewardInterstitialLoadTime = UtcNow();
        }
        catch (Exception e)
        {
            Log.Debug("AdMobController::RequestRewardBasedInterstitial " + e.Message);
        }
    }

    public static bool IsRewardInterstitialReady()
    {
        if (!ENABLE_REWARDED_INTERSTITIAL_ADS) return false;
        try
        {
            // Age is tested before the shown flag, so an ad that was already shown is also
            // destroyed once it passes either limit. Disposal zeroes the request time, which opens
            // the way for an immediate new request.
            if (rewardInterstitialAd is not null
                && (HasRewardInterstitialExpired() || GameTime(nameof(IsRewardInterstitialReady)) - lastRewardInterstitialRequestTimestamp > idleTimeLimitInSeconds))
            {
                DisposeRewardInterstitial();
                return false;
            }

            // Holding an ad is not enough, since a shown one stays in the field until its
            // successor arrives; the flag tells the two apart.
            if (rewardInterstitialAd is not null && !isRewardInterstitialAdShown)
            {
                Log.Info("AdMobController::IsRewardInterstitialReady() isRewardInterstitialAdShown=" + Text(isRewardInterstitialAdShown));
                return true;
            }

            Log.Info("AdMobController::IsRewardInterstitialReady() returning false");
        }
        catch (Exception e)
        {
            Log.Debug("AdMobController::IsRewardInterstitialReady " + e.Message);
        }

        return false;
    }

    /// <summary>Shows the rewarded interstitial; the caller tests readiness first.</summary>
    public static void ShowRewardInterstitialAd()
    {
        Log.Info("AdMobController::ShowRewardInterstitialAd ENABLE_REWARDED_INTERSTITIAL_ADS=" + Text(ENABLE_REWARDED_INTERSTITIAL_ADS));
        var ad = rewardInterstitialAd;
        if (!ENABLE_REWARDED_INTERSTITIAL_ADS || !isInitialized || ad is null) return;
        try
        {
            // Set before the call and left set if Show throws, so the ad counts as used and a
            // later request may replace it.
            isRewardInterstitialAdShown = true;
            // The reward comes through this callback, while presenting, failing and dismissing
            // come through the events attached when the ad was loaded.
            ad.Show(UserEarnedRewardInterstitialCallback);
        }
        catch (Exception e)
        {
            Log.Debug("AdMobController::ShowRewardInterstitialAd " + e.Message);
        }
    }

    public static void DisposeRewardInterstitial()
    {
        Log.Info("AdMobController::DisposeRewardInterstitial");
        if (!isInitialized) return;
        try
        {
            rewardInterstitialAd?.Destroy();
            rewardInterstitialAd = null;
        }
        catch (Exception e)
        {
            Log.Debug("AdMobController::DisposeRewardInterstitial " + e.Message);
        }

        // Done even when Destroy throws: an ad left in the field then counts as shown, so it is
        // not reported ready and does not block a request.
        isRewardInterstitialAdShown = true;
        lastRewardInterstitialRequestTimestamp = 0f;
    }

    public static bool HasRewardInterstitialExpired() => Expired(lastRewardInterstitialLoadTime);

    // Network threads from here on: flags, log lines and the reward listeners' own handlers.

    public static void HandleRewardBasedVideoLoaded(object? sender, EventArgs args)
    {
        // A late event from a video that has since been replaced must not reset the flags that now
        // describe its successor.
        if (!IsCurrent(sender, rewardBasedVideo)) return;
        isRewardVideoLoaded = true;
        isRewardVideoShown = false;
        // Cleared at load, so that when this video closes the flag tells whether this one earned
        // its reward, not an earlier one.
        isRewardVideoCompleted = false;
        Log.Info("AdMobController::HandleRewardBasedVideoLoaded event received");
    }

    /// <summary>
    /// A failed load only leaves a log line and raises no reload signal. The video object remains
    /// in the field, so a new request has to wait out the 30-second gap.
    /// </summary>
    public static void HandleRewardBasedVideoFailedToLoad(object? sender, AdErrorEventArgs args)
        => Log.Info("AdMobController::HandleRewardBasedVideoFailedToLoad event received with message: " + args.Message);

    public static void HandleRewardBasedVideoOpened(object? sender, EventArgs args)
    {
        isRewardVideoShown = true;
        Log.Info("AdMobController::HandleRewardBasedVideoOpened event received");
    }

    public static void HandleRewardBasedVideoStarted(object? sender, EventArgs args)
    {
        isRewardVideoShown = true;
        Log.Info("AdMobController::HandleRewardBasedVideoStarted event received");
    }

    public static void HandleRewardBasedVideoFailedToShow(object? sender, AdErrorEventArgs args)
    {
        Log.Info("AdMobController::HandleRewardBasedVideoFailedToShow event received with message: " + args.Message);
        RewardVideoFailedToShow();
    }

    public static void HandleRewardBasedVideoRewarded(object? sender, Reward reward)
    {
        // The close handler reads this flag later, so the reward event has to come before the
        // close for the video to count as completed.
        isRewardVideoCompleted = true;
        RewardOutcomes.Rewarded(sender);
        Log.Info("AdMobController::HandleRewardBasedVideoRewarded event received for " + Text(reward.Amount) + " " + reward.Type);
    }

    public static void HandleRewardBasedVideoClosed(object? sender, EventArgs args)
    {
        // Read once into a local, so the log line and the test below agree even if a load event on
        // another thread clears the flag meanwhile.
        bool completed = isRewardVideoCompleted;
        Log.Info("AdMobController::HandleRewardBasedVideoClosed event received isRewardVideoCompleted=" + Text(completed));
        // The listeners hear completed-or-incomplete, then closed, on the main thread.
        RewardOutcomes.Closed(sender);
        if (completed) isRewardVideoLoaded = false;
        SignalFullscreenEnded();
        SignalRewardVideoReload();
        Log.Info("AdMobController::HandleRewardBasedVideoClosed, setting shouldLoadRewardedBasedVideoAdSignalReceived to true");
    }

    public static void HandleRewardBasedVideoLeftApplication(object? sender, EventArgs args)
        => Log.Info("AdMobController::HandleRewardBasedVideoLeftApplication event received");

    /// <summary>
    /// Shared by ShowRewardVideo on the caller's thread and the failed-to-show event on a network
    /// thread. It records the outcome before signalling that the fullscreen ad ended, then asks for
    /// a reload.
    /// </summary>
    private static void RewardVideoFailedToShow()
    {
        RewardOutcomes.FailedToShow();
        SignalFullscreenEnded();
        isRewardVideoLoaded = false;
        SignalRewardVideoReload();
    }

    /// <summary>
    /// One flag is raised, picked by the mode AdMobListener reads: the controller's own when
    /// messages are off, the listener's when they are on. In message mode nothing is raised unless
    /// a listener exists to act on it.
    /// </summary>
    private static void SignalRewardVideoReload()
    {
        if (!USE_SEND_MESSAGETO_SIGNAL_LOAD_NEW_AD) shouldLoadRewardedBasedVideoAdSignalReceived = true;
        else if (AdMobListener._instance is not null) AdMobListener.shouldLoadRewardedBasedVideoAd = true;
    }

    private static void SignalRewardInterstitialReload()
    {
        if (!USE_SEND_MESSAGETO_SIGNAL_LOAD_NEW_AD) shouldLoadRewardInterstitialAdSignalReceived = true;
        else if (AdMobListener._instance is not null) AdMobListener.shouldLoadRewardInterstitialAd = true;
    }

    internal static void RewardInterstitialAdLoadCallback(IRewardedInterstitialAd? ad, string? error)
    {
        Log.Info("AdMobController::RewardInterstitialAdLoadCallback");
        // On failure the current ad, its flags and the request time stay as they were, so the next
        // request still has to respect the 30-second gap.
        if (error is not null || ad is null)
        {
            Log.Info("AdMobController::RewardInterstitialAdLoadCallback error=" + (error ?? "no ad"));
            return;
        }

        // A new ad replaces one that was shown: the old one is destroyed, not dropped on the floor.
        var old = rewardInterstitialAd;
        // The field is switched before the old ad is destroyed, so readers of the field are not
        // handed an ad already destroyed. The comparison below spares the ad if the network
        // delivers the same object again.
        rewardInterstitialAd = ad;
        if (old is not null && old != ad) old.Destroy();
        isRewardInterstitialAdLoaded = true;
        isRewardInterstitialAdCompleted = false;
        // With the field already set, clearing this flag is what lets IsRewardInterstitialReady
        // answer true.
        isRewardInterstitialAdShown = false;
        // Each handler is removed before it is added, so an ad object delivered twice still calls
        // it once per event. Removing a handler that was not attached does nothing.
        ad.OnAdFailedToPresent -= HandleRewardInterstitialAdFailedToPresent;
        ad.OnAdFailedToPresent += HandleRewardInterstitialAdFailedToPresent;
        ad.OnAdDidPresent -= HandleRewardInterstitialAdDidPresent;
        ad.OnAdDidPresent += HandleRewardInterstitialAdDidPresent;
        ad.OnAdDidDismiss -= HandleRewardInterstitialAdDidDismiss;
        ad.OnAdDidDismiss += HandleRewardInterstitialAdDidDismiss;
        ad.OnPaidEvent -= HandleRewardInterstitialPaidEvent;
        ad.OnPaidEvent += HandleRewardInterstitialPaidEvent;
    }

    public static void HandleRewardInterstitialAdFailedToPresent(object? sender, AdErrorEventArgs args)
    {
        Log.Info("AdMobController::Rewarded interstitial ad has failed to present." + args.Message);
        RewardOutcomes.FailedToShow();
        SignalFullscreenEnded();
        // The reload can get past the unseen-ad check because ShowRewardInterstitialAd marked this
        // ad as shown before trying to present it; the 30-second gap still applies.
        SignalRewardInterstitialReload();
    }

    public static void HandleRewardInterstitialAdDidPresent(object? sender, EventArgs args)
    {
        isRewardInterstitialAdShown = true;
        Log.Info("AdMobController::Rewarded interstitial ad has presented.");
    }

    public static void HandleRewardInterstitialAdDidDismiss(object? sender, EventArgs args)
    {
        Log.Info("AdMobController::Rewarded interstitial ad has dismissed presentation.");
        // A dismissal is an outcome too: the listeners hear it, after the reward if there was one.
        RewardOutcomes.Closed(sender);
        SignalFullscreenEnded();
        SignalRewardInterstitialReload();
    }

    public static void HandleRewardInterstitialPaidEvent(object? sender, AdValueEventArgs args)
        => Log.Info("Rewarded interstitial ad has received a paid event.");

    public static void UserEarnedRewardInterstitialCallback(Reward reward)
    {
        isRewardInterstitialAdCompleted = true;
        Log.Info("AdMobController::UserEarnedRewardInterstitialCallback event received for " + Text(reward.Amount) + " " + reward.Type);
        // This callback gets no sender, so the ad in the field stands for the source of the
        // reward.
        RewardOutcomes.Rewarded(rewardInterstitialAd);
    }
}
