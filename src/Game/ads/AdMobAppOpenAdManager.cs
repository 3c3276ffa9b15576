/*
 * Holds at most one loaded app-open ad and takes it from request to disposal. LoadAd asks the
 * network for an ad, OnLoaded stores it with its load time, and ShowAdIfAvailable hooks up the
 * events and shows it. Dismissal or a failure to present then drops the ad, and
 * TellScreensAndReload raises the flags that announce the end and ask for the next load. Age
 * limits decide when an ad may be shown and when a new one is requested.
 */
using Skyfowl.Engine;

namespace Skyfowl.Ads;

/// <summary>
/// The app-open ad's manager, created on first use. Its own switch is off in this game (the configuration
/// step turns it off and nothing turns it on), so each operation returns at its first test. Network events
/// may come on any thread: they only change fields and raise flags; the listener acts on them each frame.
/// </summary>
public sealed class AdMobAppOpenAdManager
{
    public const string TestAppOpenUnitId = DesktopAdNetwork.TestAppOpenUnitId;

    private static AdMobAppOpenAdManager? instance;

    /// <summary>When the last app-open ad was dismissed (UTC).</summary>
    public DateTime lastDisplayTime = DateTime.MinValue;

    /// <summary>When the current ad finished loading (UTC).</summary>
    public DateTime loadTime = DateTime.MinValue;

    public static bool ENABLE_APP_OPEN_ADS;

    /// <summary>
    /// Volatile because network callbacks may replace or clear it on another thread; methods that
    /// use the ad copy it to a local first.
    /// </summary>
    private volatile IAppOpenAd? ad;

    /// <summary>
    /// Within this class the value only goes into LoadAd's log line; it does not influence whether
    /// an ad is shown.
    /// </summary>
    public float appOpenAdsPercentOfChanceOfShowing;

    /// <summary>
    /// Becomes true when the network reports the ad as presented, not when Show is called;
    /// dismissal or a failure to present resets it.
    /// </summary>
    public volatile bool isShowingAd;

    public static volatile bool shouldLoadAppOpenAdSignalReceived;

    public static AdMobAppOpenAdManager Instance
    {
        get
        {
            if (instance is null)
            {
                Log.Info("AppOpenAdManager instance is null. Creating one");
                instance = new AdMobAppOpenAdManager();
                // Creating the instance switches the ads off, so a value set before the first
                // access to Instance is lost.
                instance.GetConfig();
            }
            else
            {
                Log.Info("AppOpenAdManager instance already exists. NOT creating one");
            }

            return instance;
        }
    }

    /// <summary>The loaded ad, if any.</summary>
    public IAppOpenAd? Ad => ad;

    public void GetConfig() => ENABLE_APP_OPEN_ADS = false;

    /// <summary>
    /// An ad can be shown from 30 seconds after the last dismissal until it is four hours old.
    /// After a dismissal at 12:00:00, an ad loaded at 12:00:05 is refused until 12:00:30 and then
    /// usable until 16:00:05. Both times start at DateTime.MinValue, so the first ad has no pause
    /// to wait for.
    /// </summary>
    private bool IsAdAvailable
    {
        get
        {
            var now = AdMobController.UtcNow();
            if ((now - lastDisplayTime).TotalMinutes < 0.5 || ad is null) return false;
            return (now - loadTime).TotalHours < 4;
        }
    }

    public void LoadAd()
    {
        if (!AdMobController.isInitialized || !ENABLE_APP_OPEN_ADS) return;
        Log.Info("AdMobAppOpenManager::LoadAd. ENABLE_APP_OPEN_ADS+" + AdMobController.Text(ENABLE_APP_OPEN_ADS)
            + " appOpenAdsPercentOfChanceOfShowing=" + AdMobController.Text(appOpenAdsPercentOfChanceOfShowing));
        string unit = AdMobController.TEST_MODE ? TestAppOpenUnitId : NuvoAdSettings.AdMobAndroidAppOpenId;
        if (unit.Length == 0) return;
        // An ad younger than 20 minutes is kept. An older one, say 25 minutes, is requested anew
        // although it may still be shown, and it stays in place until OnLoaded swaps it.
        if (ad is not null && (AdMobController.UtcNow() - loadTime).TotalMinutes < 20) return;
        if (isShowingAd) return;
        Log.Info("AdMobAppOpenManager::LoadAd STEP 3");
        var request = AdMobController.createAdRequest();
        Log.Info("AdMobAppOpenManager::LoadAd STEP 4");
        try
        {
            // The outcome arrives through OnLoaded. An exception thrown by the call itself is only
            // logged, and no retry is started here.
            AdMobController.Network.LoadAppOpen(unit, request, OnLoaded);
        }
        catch (Exception e)
        {
            Log.Info("AdMobAppOpenManager::LoadAd Failed to load the ad. (reason: " + e.Message + ")");
        }
    }

    /// <summary>
    /// A failed load leaves the previous ad and its load time untouched, so that ad can still be
    /// shown while its age allows.
    /// </summary>
    private void OnLoaded(IAppOpenAd? loaded, string? error)
    {
        if (error is not null || loaded is null)
        {
            Log.Info("AdMobAppOpenManager::LoadAd Failed to load the ad. (reason: " + (error ?? "no ad") + ")");
            return;
        }

        Log.Info("AdMobAppOpenManager::LoadAd -> AD LOADED");
        // A replaced ad is destroyed, not left alive unowned.
        var old = ad;
        ad = loaded;
        loadTime = AdMobController.UtcNow();
        // The comparison guards against the network handing back the ad already held, which would
        // otherwise be destroyed just after being stored.
        if (old is not null && old != loaded) old.Destroy();
    }

    public bool CanShowAppOpenAd()
    {
        if (!ENABLE_APP_OPEN_ADS) return false;
        if (IsAdAvailable && !isShowingAd && ad is not null)
        {
            Log.Info("AdMobAppOpenManager::CanShowAppOpenAd returning true");
            return true;
        }

        Log.Info("AdMobAppOpenManager::CanShowAppOpenAd returning false");
        return false;
    }

    /// <summary>Shows the ad when one is available; true when it was handed to the network to show.</summary>
    public bool ShowAdIfAvailable()
    {
        // The local copy keeps the events and Show on one ad, even if a callback changes the field
        // meanwhile.
        var current = ad;
        if (!ENABLE_APP_OPEN_ADS || !IsAdAvailable || isShowingAd || current is null) return false;
        Log.Info("AdMobAppOpenManager::ShowAdIfAvailable");
        try
        {
            // Each handler is removed before it is added, so a second attempt with the same ad,
            // after Show threw, does not subscribe twice. Removing a handler that is not there
            // does nothing.
            current.OnAdDidDismiss -= HandleAdDidDismissFullScreenContent;
            current.OnAdDidDismiss += HandleAdDidDismissFullScreenContent;
            current.OnAdFailedToPresent -= HandleAdFailedToPresentFullScreenContent;
            current.OnAdFailedToPresent += HandleAdFailedToPresentFullScreenContent;
            current.OnAdDidPresent -= HandleAdDidPresentFullScreenContent;
            current.OnAdDidPresent += HandleAdDidPresentFullScreenContent;
            current.OnAdDidRecordImpression -= HandleAdDidRecordImpression;
            current.OnAdDidRecordImpression += HandleAdDidRecordImpression;
            current.OnPaidEvent -= HandlePaidEvent;
            current.OnPaidEvent += HandlePaidEvent;
            current.Show();
            return true;
        }
        catch (Exception e)
        {
            Log.Debug("AdMobAppOpenManager::ShowAdIfAvailable " + e.Message);
            // The ad stays stored after an exception, so a later call may try it again.
            return false;
        }
    }

    public void DisposeAd()
    {
        if (!ENABLE_APP_OPEN_ADS) return;
        var current = ad;
        // The field is cleared before Destroy, so the ad is no longer offered even if Destroy
        // throws; the exception is logged and isShowingAd is still reset.
        ad = null;
        try
        {
            current?.Destroy();
        }
        catch (Exception e)
        {
            Log.Debug("AdMobAppOpenManager::DisposeAd " + e.Message);
        }

        isShowingAd = false;
    }

    private void HandleAdDidDismissFullScreenContent(object? sender, EventArgs args)
    {
        Log.Info("AdMobAppOpenManager::HandleAdDidDismissFullScreenContent");
        Log.Info("Closed app open ad");
        DisposeAd();
        // Records the dismissal, not the start of the showing, so the 30-second pause in
        // IsAdAvailable begins when the ad closes. The failure handler leaves this time alone, so
        // a failed ad causes no new pause.
        lastDisplayTime = AdMobController.UtcNow();
        TellScreensAndReload();
    }

    // The screens are told and a reload is asked for here too: without it a banner remembered for after
    // the app-open ad would never come back.
    private void HandleAdFailedToPresentFullScreenContent(object? sender, AdErrorEventArgs args)
    {
        Log.Info("AdMobAppOpenManager::HandleAdFailedToPresentFullScreenContent");
        Log.Info("Failed to present the ad (reason: " + args.Message + ")");
        // Clears the ad here instead of through DisposeAd, so the clean-up does not depend on
        // ENABLE_APP_OPEN_ADS.
        var failed = ad;
        ad = null;
        isShowingAd = false;
        try
        {
            failed?.Destroy();
        }
        catch (Exception e)
        {
            Log.Debug("AdMobAppOpenManager::HandleAdFailedToPresentFullScreenContent " + e.Message);
        }

        TellScreensAndReload();
    }

    /// <summary>
    /// Shared ending of dismissal and failed presentation. It only raises flags and signals the
    /// controller, because it may run on a network thread.
    /// </summary>
    private static void TellScreensAndReload()
    {
        if (AdMobListener._instance is not null)
        {
            AdMobListener.shouldHandleAppOpenAdClosed = true;
            Log.Info("AdMobAppOpenManager::setting AdMobListener.shouldHandleAppOpenAdClosed to true");
        }

        AdMobController.SignalFullscreenEnded();
        // The reload request takes one of two routes: this class's own flag, or the listener's
        // flag when USE_SEND_MESSAGETO_SIGNAL_LOAD_NEW_AD is set and a listener exists.
        if (!AdMobController.USE_SEND_MESSAGETO_SIGNAL_LOAD_NEW_AD) shouldLoadAppOpenAdSignalReceived = true;
        else if (AdMobListener._instance is not null) AdMobListener.shouldLoadAppOpenAd = true;
    }

    private void HandleAdDidPresentFullScreenContent(object? sender, EventArgs args)
    {
        Log.Info("AdMobAppOpenManager::HandleAdDidPresentFullScreenContent");
        Log.Info("Displayed app open ad");
        isShowingAd = true;
    }

    private void HandleAdDidRecordImpression(object? sender, EventArgs args)
    {
        Log.Info("AdMobAppOpenManager::HandleAdDidRecordImpression");
        Log.Info("Recorded ad impression");
    }

    private void HandlePaidEvent(object? sender, AdValueEventArgs args)
    {
        Log.Info("AdMobAppOpenManager::HandlePaidEvent");
        Log.Info("Received paid event. (currency: " + args.CurrencyCode + ", value: " + args.Value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Resets the static state only; the next access to Instance builds a manager with no ad and
    /// both times at their minimum.
    /// </summary>
    internal static void ResetForTests()
    {
        instance = null;
        ENABLE_APP_OPEN_ADS = false;
        shouldLoadAppOpenAdSignalReceived = false;
    }
}
