using System.Globalization;
using Skyfowl.Engine;

namespace Skyfowl.Ads;

/// <summary>
/// The one wrapper around the ad network. Its state is class-wide, so screens call it without a reference;
/// one component lives in the first scene and survives scene loads. Network events may come on any thread:
/// their handlers only log and set the flags below, and <see cref="AdMobListener"/> acts on them each frame.
/// </summary>
public partial class AdMobController : Behaviour
{
    public const string ConsentPreferenceKey = "GDPR_npa";

    public static int numOfTimesFullscreenIsLoaded;
    public static volatile bool hasShownTheCurrentlyLoadedInterstitial = true;
    public static volatile bool isRewardVideoLoaded;
    public static volatile bool isRewardVideoShown;
    public static volatile bool isRewardVideoCompleted;
    public static float idleTimeLimitInSeconds = 7200f;
    public static InterstitialWaitCanvas? pleaseWaitCanvas;
    public static bool USE_ADAPTIVE_BANNER = true;
    public static volatile bool isInitialized;
    public static IBannerView? bannerView;
    public static IInterstitialAd? interstitial;
    public static float lastBannerTimestamp;
    public static float lastInterstitialTimestamp;
    public static float lastRewardVideoRequestTimestamp;
    public static float lastRewardInterstitialRequestTimestamp;
    public static DateTime lastBannerLoadTime;
    public static DateTime lastInterstitialLoadTime;
    public static DateTime lastRewardVideoLoadTime;
    public static DateTime lastRewardInterstitialLoadTime;
    public static int expirationDurationInHours = 2;
    public static volatile bool isInterstitialOpen;
    public static string outputMessage = "";
    public static volatile bool isBannerLoaded;
    public static IRewardedAd? rewardBasedVideo;
    public static volatile IRewardedInterstitialAd? rewardInterstitialAd;
    public static volatile bool isRewardInterstitialAdLoaded;
    public static volatile bool isRewardInterstitialAdShown;
    public static volatile bool isRewardInterstitialAdCompleted;
    public static volatile string npa = "1";
    public static volatile bool isBannerSetToVisibleByApp;
    public static bool setChildDirected;
    public static bool TEST_MODE;
    public static bool ADD_TEST_DEVICES_IN_NON_TEST_MODE;
    public static bool TEST_MODE_USE_TEST_AD_IDS;
    public static string CONTENT_RATING = "T";
    public static string MAX_AD_CONTENT_RATING = "T";
    public static bool ENABLE_APP_OPEN_ADS;
    public static bool ENABLE_REWARDED_INTERSTITIAL_ADS;
    public static bool ENABLE_REWARDED_VIDEO_ADS = true;
    public static bool USE_SEND_MESSAGETO_SIGNAL_LOAD_NEW_AD;
    public static volatile bool shouldLoadInterstitialAdSignalReceived;
    public static volatile bool shouldLoadRewardedBasedVideoAdSignalReceived;
    public static volatile bool shouldLoadRewardInterstitialAdSignalReceived;
    public static volatile bool shouldHandleBannerAdReceived;

    /// <summary>A full-screen ad went away (closed or failed); the screens bring their music back.</summary>
    public static volatile bool fullscreenAdEndedSignal;

    internal static void SignalFullscreenEnded() => fullscreenAdEndedSignal = true;

    /// <summary>The game's own test devices (one is listed twice, as shipped).</summary>
    public static string[] testDevices =
    {
        "3F9A2C71D04B8E56A1C7F02D9B4E6A38", "8B1D4F6A2C9E07B35D8A1F4C6E2B9D70", "C04E7A9B1D3F5826E0A4C7B9D1F3E582",
        "5D7B9E1A3C4F6082B5D7E9A1C3F4B608", "A2C4E6F8091B3D5F7A9C1E3B5D7F9A1C", "0E2A4C6E8F1B3D5A7C9E0B2D4F6A8C1E",
        "7F9B1D3E5A6C8E0F2B4D6A8C0E2F4B6D", "B3D5F7A9C0E2B4D6F8A1C3E5B7D9F0A2", "1C3E5A7C9E0B2D4F6A8C1E3B5D7F9A0C",
        "D6F8A0C2E4B6D8F1A3C5E7B9D0F2A4C6", "4A6C8E0B2D4F6A8C0E2B4D6F8A0C2E4B", "E9B1D3F5A7C9E1B3D5F7A9C1E3B5D7F9",
        "3F9A2C71D04B8E56A1C7F02D9B4E6A38", "6B8D0F2A4C6E8B0D2F4A6C8E0B2D4F6A", "F0A2C4E6B8D0F2A4C6E8B0D2F4A6C8E0",
        "2E4A6C8E1B3D5F7A9C0E2B4D6F8A1C3E",
    };

    public static AdMobController? _instance;
    public static float audioVolume;

    // Shown ads whose opening is still on its way: a new request must not destroy them meanwhile. A show
    // that never answers stops counting after this long.
    internal const double ShowPendingSeconds = 10.0;
    private static long interstitialShowPendingTicks;

    private static readonly Lock volumeGate = new();
    private static volatile bool networkReady;
    private static bool volumeSet;
    private static IAdNetwork? network;

    /// <summary>The ad network the controller talks to; the desktop network from the settings unless one is set.</summary>
    public static IAdNetwork Network
    {
        get => network ??= DesktopAdNetwork.FromSettings();
        set => network = value;
    }

    /// <summary>The wall clock (UTC) the expiry rules read; tests set their own.</summary>
    public static Func<DateTime> UtcNow = static () => DateTime.UtcNow;

    public static AdMobController? Instance => _instance;

    /// <summary>The network has said it is ready (its initialisation completion ran).</summary>
    public static bool IsNetworkReady => networkReady;

    protected override void OnCreated() => Singleton.Claim(ref _instance, this);

    // A scene may be built on a loading thread; the thread that runs the frames is the game's.
    protected override void OnFirstFrame()
    {
        AdsMainThread.Claim();
        Log.Info("AdMobController Started");
    }

    protected override void OnEnabled() => Log.Info("Registering for AdMob Events");

    protected override void OnDisabled() => Log.Info("Unregistering for AdMob Events");

    protected override void OnDestroyed() => Singleton.Release(ref _instance, this);

    /// <summary>Game time in seconds, read on the main thread only.</summary>
    private static float GameTime(string caller) => AdsMainThread.World(caller)?.Time.Time ?? 0f;

    /// <summary>Initialises the network once, then applies the stored consent on every call.</summary>
    public static void Initialize()
    {
        if (!Screens.Util.HasTrackingBeenDetermined()) return;
        if (!isInitialized)
        {
            try
            {
                Log.Info("AdMobController.Initialize() initializing");
                var net = Network;
                net.SetAppPauseOnFullscreen(true);
                net.Initialize(OnNetworkInitialized);
                net.SetTestDevices(ADD_TEST_DEVICES_IN_NON_TEST_MODE || TEST_MODE ? testDevices : Array.Empty<string>());
                var never = new DateTime(1998, 1, 1, 0, 0, 0, DateTimeKind.Utc);
                lastBannerLoadTime = never;
                lastInterstitialLoadTime = never;
                lastRewardInterstitialLoadTime = never;
                lastRewardVideoLoadTime = never;
                GetPleaseWaitCanvas();
                // The desktop network's ads are drawn in the game's window: make sure something draws them.
                if (net is DesktopAdNetwork desktop && AdsMainThread.World(nameof(Initialize)) is { } game) HouseAdView.Ensure(game, desktop);
                isInitialized = true;
            }
            catch (Exception e)
            {
                Log.Error("AdMobController ERROR in Initialize() " + e);
                return;
            }
        }

        var world = AdsMainThread.World(nameof(Initialize));
        if (world is not null) SetConsent(world.Preferences.GetString(ConsentPreferenceKey, "npa"));
    }

    // Runs on the network's thread: the volume the player chose before the network was ready is applied
    // now, or the ads would play at full volume with the sound switched off.
    private static void OnNetworkInitialized()
    {
        lock (volumeGate)
        {
            networkReady = true;
            if (!volumeSet) return;
            try
            {
                Network.SetApplicationVolume(audioVolume);
            }
            catch (Exception e)
            {
                Log.Error("AdMobController SetVolume exception " + e.Message);
            }
        }
    }

    /// <summary>"npa" asks for non-personalised ads only; any other answer allows personalised ones.</summary>
    public static void SetConsent(string new_consent)
    {
        Log.Info("AdMobController.SetConsent " + new_consent);
        npa = new_consent == "npa" ? "1" : "0";
    }

    /// <summary>The ad audio volume: 1 with the sound on, 0 with it off.</summary>
    public static void SetVolume(float volume)
    {
        lock (volumeGate)
        {
            audioVolume = volume;
            volumeSet = true;
            if (!isInitialized) return;
            try
            {
                Network.SetApplicationVolume(volume);
            }
            catch (Exception e)
            {
                Log.Error("AdMobController SetVolume exception " + e.Message);
            }
        }
    }

    public static void SetChildDirected(bool setChildDirected) => AdMobController.setChildDirected = setChildDirected;

    public static int GetAdHeight() => 0;

    internal static AdRequest createAdRequest()
    {
        string consent = npa;
        Log.Info("AdMobController::createAdRequest TEST_MODE=" + Text(TEST_MODE) + " npa = " + consent);
        var request = new AdRequest();
        if (consent == "1") request.AddExtra("npa", "1");
        return request;
    }

    /// <summary>Drops every ad: banner, rewarded video, rewarded interstitial, interstitial, app-open ad.</summary>
    public static void DisposeAllAds()
    {
        DisposeBannerAd();
        DisposeRewardBasedVideo();
        DisposeRewardInterstitial();
        DisposeInterstitial();
        DisposeAppOpen();
    }

    public static void DisposeAppOpen()
    {
        if (ENABLE_APP_OPEN_ADS) AdMobAppOpenAdManager.Instance.DisposeAd();
    }

    // The wait overlay is optional: without one, initialisation goes on and the overlay operations do nothing.
    public static void GetPleaseWaitCanvas()
    {
        if (pleaseWaitCanvas is { IsDestroyed: false })
        {
            pleaseWaitCanvas.Hide();
            return;
        }

        pleaseWaitCanvas = null;
        var owner = _instance is { IsDestroyed: false } live ? live.GetComponentInChildren<InterstitialWaitCanvas>(true) : null;
        owner ??= AdsMainThread.World(nameof(GetPleaseWaitCanvas))?.FindObjectOfType<InterstitialWaitCanvas>(true);
        pleaseWaitCanvas = owner;
        pleaseWaitCanvas?.Hide();
    }

    public static void SetWaitMessage(string message, string waitMessage)
    {
        if (pleaseWaitCanvas is not { IsDestroyed: false } canvas) return;
        canvas.SetMessage(message);
        canvas.SetWaitMessage(waitMessage);
    }

    public static bool HasWaitOverlay() => pleaseWaitCanvas is { IsDestroyed: false };

    public static bool ShowWaitOverlay()
    {
        Log.Info("AdMobController::ShowWaitOverlay()");
        if (pleaseWaitCanvas is not { IsDestroyed: false } canvas)
        {
            Log.Info("AdMobController::ShowWaitOverlay() returning false because pleaseWaitCanvas is NULL");
            return false;
        }

        Log.Info("AdMobController::ShowWaitOverlay(), showing pleaseWaitCanvas");
        canvas.Show();
        return true;
    }

    public static bool HideWaitOverlay()
    {
        if (pleaseWaitCanvas is { IsDestroyed: false } canvas) canvas.Hide();
        return true;
    }

    public static bool HasBannerExpired() => Expired(lastBannerLoadTime);

    public static bool HasInterstitialExpired() => Expired(lastInterstitialLoadTime);

    private static bool Expired(DateTime loadTime) => (UtcNow() - loadTime).TotalHours > expirationDurationInHours;

    // Older handlers that nothing registers; kept for hosts that report through them.
    public static void HandleReceivedAd(object? sender, EventArgs args) => Log.Info("HandleReceivedAd event received");

    public static void HandleFailedToReceiveAd(string message) => Log.Info("HandleFailedToReceiveAd event received with message: " + message);

    public static void HandleShowingOverlay(object? sender, EventArgs args) => Log.Info("HandleShowingOverlay event received");

    public static void HandleDismissedOverlay(object? sender, EventArgs args) => Log.Info("HandleDismissedOverlay event received");

    public static void HandleLeavingApplication(object? sender, EventArgs args) => Log.Info("HandleLeavingApplication event received");

    internal static string Text(bool value) => value ? "True" : "False";

    internal static string Text(double value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Every class-wide value back to a fresh run's, for tests and the stress run.</summary>
    internal static void ResetForTests()
    {
        numOfTimesFullscreenIsLoaded = 0;
        hasShownTheCurrentlyLoadedInterstitial = true;
        isRewardVideoLoaded = isRewardVideoShown = isRewardVideoCompleted = false;
        idleTimeLimitInSeconds = 7200f;
        pleaseWaitCanvas = null;
        USE_ADAPTIVE_BANNER = true;
        isInitialized = false;
        bannerView = null;
        interstitial = null;
        lastBannerTimestamp = lastInterstitialTimestamp = lastRewardVideoRequestTimestamp = lastRewardInterstitialRequestTimestamp = 0f;
        lastBannerLoadTime = lastInterstitialLoadTime = lastRewardVideoLoadTime = lastRewardInterstitialLoadTime = default;
        expirationDurationInHours = 2;
        isInterstitialOpen = false;
        isBannerLoaded = false;
        rewardBasedVideo = null;
        rewardInterstitialAd = null;
        isRewardInterstitialAdLoaded = isRewardInterstitialAdShown = isRewardInterstitialAdCompleted = false;
        npa = "1";
        isBannerSetToVisibleByApp = false;
        setChildDirected = false;
        TEST_MODE = ADD_TEST_DEVICES_IN_NON_TEST_MODE = TEST_MODE_USE_TEST_AD_IDS = false;
        ENABLE_APP_OPEN_ADS = false;
        ENABLE_REWARDED_INTERSTITIAL_ADS = false;
        ENABLE_REWARDED_VIDEO_ADS = true;
        USE_SEND_MESSAGETO_SIGNAL_LOAD_NEW_AD = false;
        shouldLoadInterstitialAdSignalReceived = shouldLoadRewardedBasedVideoAdSignalReceived = false;
        shouldLoadRewardInterstitialAdSignalReceived = shouldHandleBannerAdReceived = false;
        fullscreenAdEndedSignal = false;
        RewardOutcomes.ResetForTests();
        _instance = null;
        audioVolume = 0f;
        interstitialShowPendingTicks = 0L;
        networkReady = false;
        volumeSet = false;
        (network as IDisposable)?.Dispose();
        network = null;
        UtcNow = static () => DateTime.UtcNow;
    }
}
