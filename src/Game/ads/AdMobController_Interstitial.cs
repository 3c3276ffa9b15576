/*
 * Runs the life of the one interstitial: request, load, show, close and disposal. CreateFullscreen
 * decides whether a new ad may be requested and RequestInterstitial builds it; ShowFullscreen
 * spends the current ad, or starts a request when it is already spent. The state shared between
 * them is the interstitial field, hasShownTheCurrentlyLoadedInterstitial, the time of the last
 * request (0 means none) and a pending-show stamp. Network events update that state from their own
 * threads, so the stamp is accessed through Interlocked. Closing and failing to show both end in
 * EndInterstitial, which signals the screens and calls the registered listeners.
 */
using Skyfowl.Engine;

namespace Skyfowl.Ads;

public partial class AdMobController
{
    public const string TestInterstitialUnitId = DesktopAdNetwork.TestInterstitialUnitId;

    /// <summary>A request the network has not answered in this long (game time) is given up and made again, as for the banner.</summary>
    public const float UnansweredRequestSeconds = 60f;

    /// <summary>
    /// Requests an interstitial unless one is usable, one is on screen, or five were asked for within 180 s of
    /// each other. A request that has had no answer for a minute is made again: a network that lost it must
    /// not keep every later interstitial away.
    /// </summary>
    public static void CreateFullscreen()
    {
        Log.Info("AdMobController::CreateFullScreen  legacy numOfTimesFullscreenIsLoaded=" + numOfTimesFullscreenIsLoaded
            + " hasShownTheCurrentlyLoadedInterstitial=" + Text(hasShownTheCurrentlyLoadedInterstitial));
        float now = GameTime(nameof(CreateFullscreen));
        // The gap is measured from the latest request, not from the first of the series. Requests
        // at 200, 300, 400, 500 and 600 s bring the count to 5; one at 700 s is refused while that
        // ad still exists, but at 781 s the count starts again from 0.
        if (now - lastInterstitialTimestamp > 180f)
        {
            Log.Info("Resetting numOfTimesFullscreenIsLoaded to 0");
            numOfTimesFullscreenIsLoaded = 0;
        }

        // A new request destroys the current ad, so it has to wait while that ad is on screen or
        // its opening is still awaited.
        if (isInterstitialOpen || IsShowPending())
        {
            Log.Info("AdMobController::CreateFullScreen  returning because isInterstitialOpen is true");
            return;
        }

        bool unanswered = IsRequestUnanswered(now);
        if (unanswered) Log.Info("AdMobController::CreateFullScreen  the request of " + Text(now - lastInterstitialTimestamp) + " s ago has had no answer; asking again");
        // The five-request limit applies to the first clause alone. With no ad, no recorded
        // request or an unanswered one, a request goes out whatever the count.
        if ((numOfTimesFullscreenIsLoaded <= 4 && hasShownTheCurrentlyLoadedInterstitial) || lastInterstitialTimestamp == 0f || interstitial is null || unanswered)
        {
            RequestInterstitial();
            // From here the flag means an ad is on its way or waiting to be shown. These values
            // are set even if RequestInterstitial produced nothing; interstitial is then null,
            // which lets the next call request again.
            hasShownTheCurrentlyLoadedInterstitial = false;
            lastInterstitialTimestamp = now;
            lastInterstitialLoadTime = UtcNow();
            numOfTimesFullscreenIsLoaded++;
        }
        else
        {
            Log.Info("AdMobController::CreateFullScreen  returning because there's already interstitial available");
        }

        Log.Info("AdMobController::CreateFullScreen  legacy DONE");
    }

    private static bool IsRequestUnanswered(float now)
    {
        var ad = interstitial;
        // An ad that has loaded and is waiting to be shown does not count as unanswered, however
        // old it is. For a request at 100 s this turns true at 160 s.
        return ad is not null && !hasShownTheCurrentlyLoadedInterstitial && now - lastInterstitialTimestamp >= UnansweredRequestSeconds && !ad.IsLoaded();
    }

    private static void RequestInterstitial()
    {
        Initialize();
        if (!isInitialized) return;
        try
        {
            string unit = TEST_MODE_USE_TEST_AD_IDS ? TestInterstitialUnitId : NuvoAdSettings.AdMobAndroidInterstitialId;
            // The old ad is dropped even when the unit id turns out to be empty, which leaves no
            // interstitial at all.
            var old = interstitial;
            interstitial = null;
            old?.Destroy();
            if (unit.Length == 0) return;
            var ad = Network.CreateInterstitial(unit);
            // Set before LoadAd so that the load handlers, which compare the sender with this
            // field, recognise the answer.
            interstitial = ad;
            ad.OnAdLoaded -= HandleInterstitialLoaded;
            ad.OnAdLoaded += HandleInterstitialLoaded;
            ad.OnAdFailedToLoad -= HandleInterstitialFailedToLoad;
            ad.OnAdFailedToLoad += HandleInterstitialFailedToLoad;
            ad.OnAdOpening -= HandleInterstitialOpened;
            ad.OnAdOpening += HandleInterstitialOpened;
            ad.OnAdClosed -= HandleInterstitialClosed;
            ad.OnAdClosed += HandleInterstitialClosed;
            ad.OnAdFailedToShow -= HandleInerstitialFailedToShow;
            ad.OnAdFailedToShow += HandleInerstitialFailedToShow;
            Log.Info("AdMobController::RequestInterstitial  before calling createAdRequest");
            Log.Info("AdMobController::RequestInterstitial  ALL CHECKS PASS");
            ad.LoadAd(createAdRequest());
        }
        catch (Exception e)
        {
            Log.Debug("AdMobController::RequestInterstitial " + e.Message);
        }
    }

    /// <summary>
    /// Shows the loaded interstitial, or asks for a new one when the current one is used up. True only when
    /// an interstitial was really handed to the network to show, so a caller can carry on at once otherwise.
    /// </summary>
    public static bool ShowFullscreen()
    {
        try
        {
            Log.Info("AdMobController ShowFullscreen hasShownTheCurrentlyLoadedInterstitial=" + Text(hasShownTheCurrentlyLoadedInterstitial));
            if (hasShownTheCurrentlyLoadedInterstitial)
            {
                // Returns false even though a request may just have started: nothing is on screen,
                // and the new ad has to be shown by a later call.
                CreateFullscreen();
                return false;
            }

            // The ad is marked as spent before it is known to be ready. If it has not loaded, this
            // call returns false and the next one goes to CreateFullscreen, unless
            // HandleInterstitialLoaded lowers the flag in between.
            hasShownTheCurrentlyLoadedInterstitial = true;
            return ShowInterstitial();
        }
        catch (Exception e)
        {
            Log.Debug("AdMobController ShowFullscreen " + e.Message);
            return false;
        }
    }

    private static bool ShowInterstitial()
    {
        if (!isInitialized) return false;
        try
        {
            var ad = interstitial;
            Log.Info("AdMobController::ShowInterstitial  interstitial=" + (ad?.ToString() ?? ""));
            if (ad is not null) Log.Info("AdMobController::ShowInterstitial  interstitial.IsLoaded()=" + Text(ad.IsLoaded()));
            if (ad is not null && ad.IsLoaded())
            {
                // Open only once the network says so: a show that fails or throws must not leave the flag up.
                Interlocked.Exchange(ref interstitialShowPendingTicks, UtcNow().Ticks);
                // The stamp above is written before Show because the opening event clears it and
                // may arrive during the call; written afterwards, it could outlive the opening and
                // hold back new requests.
                ad.Show();
                return true;
            }

            Log.Info("Interstitial is not ready yet.");
        }
        catch (Exception e)
        {
            // A show that threw will not open, so the stamp is removed at once instead of blocking
            // requests for ShowPendingSeconds.
            Interlocked.Exchange(ref interstitialShowPendingTicks, 0L);
            Log.Debug("AdMobController::ShowInterstitial " + e.Message);
        }

        return false;
    }

    /// <summary>
    /// Zero means no show is awaited. Otherwise the stamp holds UTC ticks and counts for under 10
    /// s: at 9.9 s a show is still pending, at 10 s it is not.
    /// </summary>
    private static bool IsShowPending()
    {
        long since = Interlocked.Read(ref interstitialShowPendingTicks);
        return since != 0L && (UtcNow() - new DateTime(since, DateTimeKind.Utc)).TotalSeconds < ShowPendingSeconds;
    }

    /// <summary>
    /// This check can change state: a loaded ad that is past the idle limit in game time, or past
    /// its expiry on the wall clock, is destroyed and reported as not loaded. CreateFullscreen can
    /// then request a fresh one.
    /// </summary>
    public static bool IsFullscreenLoaded()
    {
        try
        {
            var ad = interstitial;
            Log.Info("AdMobController::IsFullscreenLoaded interstitial=" + (ad?.ToString() ?? ""));
            if (ad is null) return false;
            bool loaded = ad.IsLoaded();
            if (loaded && (GameTime(nameof(IsFullscreenLoaded)) - lastInterstitialTimestamp > idleTimeLimitInSeconds || HasInterstitialExpired()))
            {
                DisposeInterstitial();
                return false;
            }

            Log.Info("AdMobController::IsFullscreenLoaded interstitial.IsLoaded()=" + Text(loaded));
            return loaded;
        }
        catch (Exception e)
        {
            Log.Debug("AdMobController::IsFullscreenLoaded " + e.Message);
            return false;
        }
    }

    public static bool IsFullscreenReady() => IsFullscreenLoaded();

    /// <summary>An interstitial exists and is on screen.</summary>
    public static bool IsInterstitialOpen() => interstitial is not null && isInterstitialOpen;

    /// <summary>
    /// The ad is destroyed, not kept for later; showing one again takes a new request.
    /// </summary>
    public static void HideInterstitial() => DisposeInterstitial();

    public static void DisposeInterstitial()
    {
        if (!isInitialized) return;
        var ad = interstitial;
        interstitial = null;
        try
        {
            ad?.Destroy();
        }
        catch (Exception e)
        {
            Log.Debug("AdMobController::DisposeInterstitial " + e.Message);
        }

        // Marking the ad as shown and zeroing the timestamp returns to the state before any
        // request, so the next CreateFullscreen is not held up by the count.
        hasShownTheCurrentlyLoadedInterstitial = true;
        lastInterstitialTimestamp = 0f;
    }

    // Network threads from here on: flags and log lines only.

    public static void HandleInterstitialLoaded(object? sender, EventArgs args)
    {
        if (!IsCurrent(sender, interstitial)) return;
        hasShownTheCurrentlyLoadedInterstitial = false;
        Log.Info("AdMobController::HandleInterstitialLoaded event received.");
    }

    public static void HandleInterstitialFailedToLoad(object? sender, AdErrorEventArgs args)
    {
        try
        {
            var ad = interstitial;
            // The main thread may replace the ad while this runs. The exchange empties the field
            // only if it still holds the failed ad, so a newer one is neither lost nor destroyed.
            // The null left behind is what allows the next request, as the shown flag stays as it
            // was.
            if (IsCurrent(sender, ad) && ad is not null && Interlocked.CompareExchange(ref interstitial, null, ad) == ad) ad.Destroy();
            Log.Info("AdMobController::HandleInterstitialFailedToLoad event received with message: " + args.Message);
        }
        catch (Exception e)
        {
            Log.Info("AdMobController::HandleInterstitialFailedToLoad EXCEPTION " + e.Message);
        }
    }

    public static void HandleInterstitialOpened(object? sender, EventArgs args)
    {
        // The awaited opening has arrived, so isInterstitialOpen takes over from the stamp in
        // blocking new requests.
        Interlocked.Exchange(ref interstitialShowPendingTicks, 0L);
        isInterstitialOpen = true;
        Log.Info("AdMobController::HandleInterstitialOpened event received");
    }

    public static void HandleInterstitialClosed(object? sender, EventArgs args)
        => EndInterstitial("AdMobController::HandleInterstitialClosed event received", "AdMobController::HandleInterstitialClosed() calling OnInterstitialClosed() on ");

    public static void HandleInerstitialFailedToShow(object? sender, AdErrorEventArgs args)
        => EndInterstitial("AdMobController::HandleInerstitialFailedToShow event received", "AdMobController::HandleInerstitialFailedToShow() calling OnInterstitialClosed() on ");

    public static void HandleInterstitialLeftApplication(object? sender, EventArgs args) => Log.Info("AdMobController::HandleInterstitialLeftApplication event received");

    /// <summary>
    /// Clears both blocks on new requests before anyone is told, so a listener that calls
    /// CreateFullscreen is not turned away by the ad that just ended. Listeners are called directly
    /// on the thread that raised the event, so their code must be fit to run off the main thread.
    /// </summary>
    private static void EndInterstitial(string received, string calling)
    {
        Log.Info(received);
        Interlocked.Exchange(ref interstitialShowPendingTicks, 0L);
        isInterstitialOpen = false;
        SignalFullscreenEnded();
        foreach (var listener in InterstitialAdListener.Registered())
        {
            Log.Info(calling + listener.ObjectName);
            listener.OnInterstitialClosed();
        }
    }
}
