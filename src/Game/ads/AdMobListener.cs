/*
 * Polls static flags once per frame and does on the main thread what network callbacks may not do
 * themselves. A frame first passes on app-open closes, reward outcomes and the end of fullscreen
 * ads, then obtains the app-open manager if it is allowed and still missing, and last acts on
 * reload signals. USE_SEND_MESSAGETO_SIGNAL_LOAD_NEW_AD decides whether those are read from the
 * controller's flags or from this class's own. Each mode starts at most one kind of reload per
 * frame, and signals not reached stay up for later frames.
 */
using Skyfowl.Engine;
using Skyfowl.Screens;

namespace Skyfowl.Ads;

/// <summary>
/// Turns the flags that network callbacks raise into reloads, banner hides and app-open follow-ups, on the
/// main thread, once per frame. One per run; it survives scene loads.
/// </summary>
public class AdMobListener : Behaviour
{
    public static AdMobListener? _instance;
    /// <summary>
    /// The flags are volatile because network threads write them while the frame loop reads them;
    /// without that, a raised flag might not be seen promptly.
    /// </summary>
    public static volatile bool shouldLoadAppOpenAd;
    public static volatile bool shouldHandleAppOpenAdClosed;
    public static volatile bool shouldLoadInterstitialAd;
    public static volatile bool shouldLoadRewardedBasedVideoAd;
    public static volatile bool shouldLoadRewardInterstitialAd;
    public static AdMobAppOpenAdManager? appOpenAdManager;
    public static int appOpenLoadRequestCount;

    public static AdMobListener? Instance => _instance;

    protected override void OnCreated() => Singleton.Claim(ref _instance, this);

    /// <summary>
    /// Frames run on the game's thread, so claiming here records the right one. Until then
    /// AdsMainThread has no id and accepts every thread.
    /// </summary>
    protected override void OnFirstFrame() => AdsMainThread.Claim();

    protected override void OnDestroyed() => Singleton.Release(ref _instance, this);

    // A host that reports closes by message calls these; each only raises its kind's flag.
    public void OnInterstitialAdClosed()
    {
        Log.Info("AdMobListener::OnInterstitialAdClosed");
        shouldLoadInterstitialAd = true;
    }

    public void OnAppOpenAdClosed()
    {
        Log.Info("AdMobListener::OnAppOpenAdClosed");
        shouldLoadAppOpenAd = true;
    }

    public void OnRewardBasedVideoAdClosed()
    {
        Log.Info("AdMobListener::OnRewardBasedVideoAdClosed");
        shouldLoadRewardedBasedVideoAd = true;
    }

    public void OnRewardInterstitialAdClosed()
    {
        Log.Info("AdMobListener::OnRewardInterstitialAdClosed");
        shouldLoadRewardInterstitialAd = true;
    }

    protected override void OnFrame()
    {
        // Read once, so the log line and the branch below use the same mode for the whole frame.
        bool byMessage = AdMobController.USE_SEND_MESSAGETO_SIGNAL_LOAD_NEW_AD;
        if (AdMobController.shouldLoadRewardedBasedVideoAdSignalReceived)
        {
            Log.Info("AdMobListener::Update USE_SEND_MESSAGETO_SIGNAL_LOAD_NEW_AD=" + AdMobController.Text(byMessage)
                + " shouldLoadRewardedBasedVideoAdSignalReceived=True");
        }

        if (shouldHandleAppOpenAdClosed)
        {
            Log.Info("AdMobListener::Update shouldHandleAppOpenAdClosed=True");
            foreach (var screen in FindObjectsOfType<ScreenController>()) screen.OnAppOpenAdClosed();
            shouldHandleAppOpenAdClosed = false;
        }

        // Deliver comes ahead of the fullscreen check, so outcomes already recorded reach their
        // listeners before the screens are told in this frame that the ad ended.
        RewardOutcomes.Deliver();
        if (AdMobController.fullscreenAdEndedSignal)
        {
            // Lowered before the screens are called, so an end signalled while they run is kept
            // for the next frame.
            AdMobController.fullscreenAdEndedSignal = false;
            foreach (var screen in FindObjectsOfType<ScreenController>()) screen.OnFullscreenAdEnded();
        }

        var settings = GenericGameSettings.instance;
        // Tried every frame until it succeeds. The pattern fails for settings that are null,
        // destroyed or have app-open ads switched off, and an exception leaves the field null for
        // another try next frame.
        if (appOpenAdManager is null && settings is { IsDestroyed: false, allowAppOpenAds: true })
        {
            try
            {
                appOpenAdManager = AdMobAppOpenAdManager.Instance;
            }
            catch (Exception e)
            {
                Log.Debug("AdMobListener::Update app-open manager " + e.Message);
            }
        }

        // A reload that throws is logged and does not stop the frame loop. Reload flags are
        // lowered before their work starts, so the same failure is not repeated every frame.
        try
        {
            if (!byMessage) ActOnControllerSignals(settings);
            else ActOnOwnSignals(settings);
        }
        catch (Exception e)
        {
            Log.Debug("AdMobListener::Update reload " + e.Message);
        }
    }

    private static void ActOnControllerSignals(GenericGameSettings? settings)
    {
        // The chain serves one signal per frame: app-open first, then rewarded interstitial, then
        // video. With all three up and a manager present they take three frames. Without a manager
        // the app-open flag waits and does not hold up the other two.
        if (appOpenAdManager is not null && AdMobAppOpenAdManager.shouldLoadAppOpenAdSignalReceived)
        {
            AdMobAppOpenAdManager.shouldLoadAppOpenAdSignalReceived = false;
            CountAppOpenSignal(settings);
        }
        else if (AdMobController.shouldLoadRewardInterstitialAdSignalReceived)
        {
            Log.Info("AdMobListener::Update shouldLoadRewardInterstitialAdSignalReceived=True");
            AdMobController.shouldLoadRewardInterstitialAdSignalReceived = false;
            // The signal is used up even when this test fails. With the setup-only switch on, a
            // closed ad is therefore not followed by a reload from here.
            if (settings is { IsDestroyed: false } && !GenericGameSettings.onlyLoadRewardedInterstitialAdInSetupAdFunction)
                AdMobController.CreateRewardBasedInterstitial();
        }
        else if (AdMobController.shouldLoadRewardedBasedVideoAdSignalReceived)
        {
            Log.Info("AdMobListener::Update shouldLoadRewardedBasedVideoAdSignalReceived=True");
            AdMobController.shouldLoadRewardedBasedVideoAdSignalReceived = false;
            if (settings is { IsDestroyed: false } && !GenericGameSettings.onlyLoadRewardedVideoAdInSetupAdFunction)
                AdMobController.CreateRewardBasedVideo();
        }

        // Outside the chain, so a banner is handled in the same frame as a reload. One that
        // arrives while the app wants banners hidden is hidden again.
        if (AdMobController.shouldHandleBannerAdReceived)
        {
            bool wanted = AdMobController.isBannerSetToVisibleByApp;
            Log.Info("AdMobListener::Update shouldHandleBannerAdReceived isBannerSetToVisibleByApp=" + AdMobController.Text(wanted));
            if (!wanted) AdMobController.HideBannerAd();
            AdMobController.shouldHandleBannerAdReceived = false;
        }
    }

    private static void ActOnOwnSignals(GenericGameSettings? settings)
    {
        // The network's own flags are not read in this mode: one still up (raised before the mode was
        // switched) is handed to this mode's flag, or it would be logged every frame and its reload lost.
        if (AdMobController.shouldLoadRewardedBasedVideoAdSignalReceived)
        {
            AdMobController.shouldLoadRewardedBasedVideoAdSignalReceived = false;
            shouldLoadRewardedBasedVideoAd = true;
        }

        if (AdMobController.shouldLoadRewardInterstitialAdSignalReceived)
        {
            AdMobController.shouldLoadRewardInterstitialAdSignalReceived = false;
            shouldLoadRewardInterstitialAd = true;
        }

        // Also one signal per frame, but here the video goes before the rewarded interstitial. An
        // app-open signal is taken and counted even without a manager; the load call is then
        // skipped.
        if (shouldLoadAppOpenAd)
        {
            Log.Info("AdMobListener::Update shouldLoadAppOpenAd=True");
            shouldLoadAppOpenAd = false;
            CountAppOpenSignal(settings);
        }
        else if (shouldLoadRewardedBasedVideoAd)
        {
            Log.Info("AdMobListener::Update shouldLoadRewardedBasedVideoAd=True");
            shouldLoadRewardedBasedVideoAd = false;
            if (settings is { IsDestroyed: false } && !GenericGameSettings.onlyLoadRewardedVideoAdInSetupAdFunction)
                AdMobController.CreateRewardBasedVideo();
        }
        else if (shouldLoadRewardInterstitialAd)
        {
            Log.Info("AdMobListener::Update shouldLoadRewardInterstitialAd=True");
            shouldLoadRewardInterstitialAd = false;
            if (settings is { IsDestroyed: false } && !GenericGameSettings.onlyLoadRewardedInterstitialAdInSetupAdFunction)
                AdMobController.CreateRewardBasedInterstitial();
        }
    }

    // With an interval of 0 every second signal loads: the count runs 1 (load), 2 (back to 0), 1 (load).
    private static void CountAppOpenSignal(GenericGameSettings? settings)
    {
        Log.Info("AdMobListener::Update appOpenLoadRequestCount=" + appOpenLoadRequestCount + " appOpenLoadInterval=" + GenericGameSettings.appOpenLoadInterval);
        appOpenLoadRequestCount++;
        // The load happens on the first signal of a round, and the round ends when the count
        // passes the interval. With an interval of 3 the count runs 1 (load), 2, 3, then 4, which
        // is set back to 0, so one signal in four loads.
        if (appOpenLoadRequestCount == 1)
        {
            // The count has already moved on, so a load barred by the settings still uses up this
            // round's turn.
            if (settings is { IsDestroyed: false } && !GenericGameSettings.onlyLoadAppOpenAdInSetupAdFunction) appOpenAdManager?.LoadAd();
        }
        else if (appOpenLoadRequestCount > GenericGameSettings.appOpenLoadInterval)
        {
            appOpenLoadRequestCount = 0;
        }
    }

    internal static void ResetForTests()
    {
        // Forgets the listener without destroying its object, so a test must dispose of that
        // itself.
        _instance = null;
        shouldLoadAppOpenAd = shouldHandleAppOpenAdClosed = shouldLoadInterstitialAd = false;
        shouldLoadRewardedBasedVideoAd = shouldLoadRewardInterstitialAd = false;
        appOpenAdManager = null;
        appOpenLoadRequestCount = 0;
    }
}
