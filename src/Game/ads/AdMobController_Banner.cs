/*
 * Keeps one banner in the class-wide bannerView and decides, on each request to show it, whether
 * to reuse it, wait for it or replace it. Both public show calls end in ShowBanner, which drops a
 * stale view, records that the game wants a banner, and then shows the current view or has
 * RequestBanner build and load a new one. The network's load event comes back through handlers
 * that set isBannerLoaded and shouldHandleBannerAdReceived. Nothing happens until Initialize has
 * set isInitialized, and exceptions thrown by the network are logged here instead of reaching the
 * caller.
 */
using Skyfowl.Engine;

namespace Skyfowl.Ads;

public partial class AdMobController
{
    /// <summary>The network's own test banner unit, used when <see cref="TEST_MODE_USE_TEST_AD_IDS"/> is on.</summary>
    public const string TestBannerUnitId = DesktopAdNetwork.TestBannerUnitId;

    public static void ShowBannerAd() => ShowBanner(top: false, "ShowBannerAd");

    public static void ShowTopBannerAd()
    {
        Log.Info("AdMobController::ShowTopBannerAd isInitialized=" + Text(isInitialized));
        ShowBanner(top: true, "ShowTopBannerAd");
    }

    /// <summary>
    /// The top argument counts only when a new view is requested; a view that already exists is
    /// shown where it was created.
    /// </summary>
    private static void ShowBanner(bool top, string name)
    {
        Initialize();
        if (!isInitialized) return;
        try
        {
            float now = GameTime(name);
            if (bannerView is not null)
            {
                // Idle time is measured in game seconds and expiry below by the wall clock, so
                // either can retire the view. If both apply, the second pass finds bannerView
                // already null and destroys nothing.
                if (now - lastBannerTimestamp > idleTimeLimitInSeconds)
                {
                    HideBannerAd();
                    DisposeBannerAd();
                }

                if (HasBannerExpired())
                {
                    HideBannerAd();
                    DisposeBannerAd();
                }
            }

            // Must come after the disposals above, because HideBannerAd clears this flag.
            isBannerSetToVisibleByApp = true;
            Log.Info("AdMobController::" + name + " isBannerLoaded=" + Text(isBannerLoaded));
            if (isBannerLoaded && bannerView is not null)
            {
                // Covers a request made less than 60 s ago: one sent at 100 s is still waited for
                // at 159 s and replaced at 160 s. A failed load leaves the view in place, so it is
                // retried by the same rule. A timestamp of 0 counts as no request.
                ShowBannerView();
            }
            else if (bannerView is not null && lastBannerTimestamp != 0f && now - lastBannerTimestamp < 60f)
            {
                // The request is still pending: show the view so the ad appears when it arrives.
                ShowBannerView();
                return;
            }
            else
            {
                RequestBanner(top);
                // Stamped even when RequestBanner made no view; bannerView is then null, so the
                // next call requests again without waiting.
                lastBannerTimestamp = now;
                lastBannerLoadTime = UtcNow();
            }

            Log.Info("AdMobController::" + name + " END");
        }
        catch (Exception e)
        {
            Log.Debug("AdMobController::" + name + " " + e.Message);
        }
    }

    private static void RequestBanner(bool isTopBanner)
    {
        Initialize();
        if (!isInitialized) return;
        try
        {
            string unit = TEST_MODE_USE_TEST_AD_IDS ? TestBannerUnitId : NuvoAdSettings.AdMobAndroidBannerId;
            isBannerLoaded = false;
            Log.Info("AdMobController RequestBanner");
            // The field is emptied before Destroy, so a late event from the old view no longer
            // matches bannerView and is ignored by IsCurrent.
            var old = bannerView;
            bannerView = null;
            old?.Destroy();
            if (unit.Length == 0) return;
            IBannerView view;
            if (isTopBanner)
            {
                var world = AdsMainThread.World(nameof(RequestBanner));
                if (world is not null)
                {
                    // These measurements feed the log line alone; the view is placed at (0, 0)
                    // whatever they are.
                    var screen = world.Screen;
                    var safe = screen.SafeArea;
                    Log.Info("AdMobController RequestBanner top: Screen.height=" + screen.Height + " safeArea.height=" + Text(safe.Height)
                        + " safeArea.top=" + Text(safe.Y + safe.Height) + " safeArea.bottom=" + Text(safe.Y)
                        + " systemHeight=" + screen.Height + " renderingHeight=" + screen.Height
                        + " aspect=" + Text(screen.Width > 0 ? (double)screen.Height / screen.Width : 0) + " offsetY=0");
                }

                view = Network.CreateBanner(unit, USE_ADAPTIVE_BANNER ? AdSize.AnchoredAdaptive : AdSize.SmartBanner, AdPosition.Custom(0, 0));
            }
            else
            {
                view = Network.CreateBanner(unit, AdSize.SmartBanner, AdPosition.Bottom);
            }

            // Published before the handlers and LoadAd, since HandleBannerAdLoaded drops events
            // whose sender is not bannerView. Removing each handler before adding it keeps a
            // single subscription.
            bannerView = view;
            view.OnBannerAdLoaded -= HandleBannerAdLoaded;
            view.OnBannerAdLoaded += HandleBannerAdLoaded;
            view.OnBannerAdLoadFailed -= HandleBannerAdFailedToLoad;
            view.OnBannerAdLoadFailed += HandleBannerAdFailedToLoad;
            view.OnAdOpening -= HandleBannerAdOpened;
            view.OnAdOpening += HandleBannerAdOpened;
            view.OnAdClosed -= HandleBannerAdClosed;
            view.OnAdClosed += HandleBannerAdClosed;
            view.LoadAd(createAdRequest());
        }
        catch (Exception e)
        {
            Log.Debug("AdMobController RequestBanner " + e.Message);
        }
    }

    private static void ShowBannerView()
    {
        try
        {
            bannerView?.Show();
        }
        catch (Exception e)
        {
            Log.Debug("AdMobController::ShowBannerView " + e.Message);
        }
    }

    private static void HideBannerView()
    {
        try
        {
            bannerView?.Hide();
        }
        catch (Exception e)
        {
            Log.Info("AdMobController::HideBannerView ERROR " + e.Message);
        }
    }

    /// <summary>Hides the banner and records that the game no longer wants it.</summary>
    public static void HideBannerAd()
    {
        // Before initialisation there is no banner to hide, and the visibility flag is left as it
        // was.
        if (!isInitialized) return;
        Log.Info("AdMobController::HideBannerAd  legacy");
        isBannerSetToVisibleByApp = false;
        HideBannerView();
        Log.Info("AdMobController::HideBannerAd  legacy DONE");
    }

    public static void DisposeBannerAd()
    {
        if (!isInitialized) return;
        HideBannerAd();
        isBannerLoaded = false;
        // Clears an arrival not yet acted on, so the next frame does not handle a banner that is
        // being destroyed.
        shouldHandleBannerAdReceived = false;
        var view = bannerView;
        bannerView = null;
        try
        {
            view?.Destroy();
        }
        catch (Exception e)
        {
            Log.Debug("AdMobController::DisposeBannerAd " + e.Message);
        }
    }

    // Network threads from here on: flags and log lines only.

    public static void HandleBannerAdLoaded(object? sender, EventArgs args)
    {
        // A null sender is accepted as the current banner. isBannerLoaded is set first, so code
        // that sees the second flag also finds the banner marked as loaded.
        if (!IsCurrent(sender, bannerView)) return;
        isBannerLoaded = true;
        shouldHandleBannerAdReceived = true;
        Log.Info("AdMobController::HandleBannerAdLoaded event received. ");
    }

    public static void HandleBannerAdFailedToLoad(object? sender, AdErrorEventArgs args)
        => Log.Info("AdMobController::HandleBannerAdFailedToLoad event received with message: " + args.Message);

    public static void HandleBannerAdOpened(object? sender, EventArgs args) => Log.Info("AdMobController::HandleBannerAdOpened event received");

    public static void HandleBannerAdClosed(object? sender, EventArgs args) => Log.Info("AdMobController::HandleBannerAdClosed event received");

    // A late event from an ad the controller has already replaced says nothing about the current one.
    private static bool IsCurrent(object? sender, object? current) => sender is null || ReferenceEquals(sender, current);
}
