namespace Skyfowl.Ads;

/// <summary>
/// What the ad controller needs of an ad network. Every event may be raised on any thread, after the
/// network's own delay; handlers must only set flags.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Starts the network; <paramref name="onComplete"/> runs on a worker thread once it is ready.</summary>
    void Initialize(Action onComplete);

    /// <summary>On a phone: pause the app while a full-screen ad is up.</summary>
    void SetAppPauseOnFullscreen(bool pause);

    /// <summary>The devices that get test ads; empty for none.</summary>
    void SetTestDevices(IReadOnlyList<string> deviceIds);

    /// <summary>Volume of the ads' own sound, 0 to 1.</summary>
    void SetApplicationVolume(float volume);

    IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position);

    IInterstitialAd CreateInterstitial(string adUnitId);

    IRewardedAd CreateRewarded(string adUnitId);

    /// <summary>Loads a rewarded interstitial; <paramref name="onLoaded"/> gets the ad or the error message.</summary>
    void LoadRewardedInterstitial(string adUnitId, AdRequest request, Action<IRewardedInterstitialAd?, string?> onLoaded);

    /// <summary>Loads an app-open ad (portrait); a network without them answers with an error.</summary>
    void LoadAppOpen(string adUnitId, AdRequest request, Action<IAppOpenAd?, string?> onLoaded) => onLoaded(null, "No app-open ads on this network");
}

/// <summary>The full-screen ad meant for the moment the player comes back to the game.</summary>
public interface IAppOpenAd
{
    event EventHandler<AdErrorEventArgs>? OnAdFailedToPresent;
    event EventHandler? OnAdDidPresent;
    event EventHandler? OnAdDidDismiss;
    event EventHandler? OnAdDidRecordImpression;
    event EventHandler<AdValueEventArgs>? OnPaidEvent;

    void Show();

    void Destroy();
}

public interface IBannerView
{
    event EventHandler? OnBannerAdLoaded;
    event EventHandler<AdErrorEventArgs>? OnBannerAdLoadFailed;
    event EventHandler? OnAdOpening;
    event EventHandler? OnAdClosed;

    void LoadAd(AdRequest request);

    void Show();

    void Hide();

    void Destroy();
}

public interface IInterstitialAd
{
    event EventHandler? OnAdLoaded;
    event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;
    event EventHandler? OnAdOpening;
    event EventHandler? OnAdClosed;
    event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;

    void LoadAd(AdRequest request);

    bool IsLoaded();

    void Show();

    void Destroy();
}

public interface IRewardedAd
{
    event EventHandler? OnAdLoaded;
    event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;
    event EventHandler? OnAdOpening;
    event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;
    event EventHandler<Reward>? OnUserEarnedReward;
    event EventHandler? OnAdClosed;

    void LoadAd(AdRequest request);

    bool IsLoaded();

    void Show();

    void Destroy();
}

public interface IRewardedInterstitialAd
{
    event EventHandler<AdErrorEventArgs>? OnAdFailedToPresent;
    event EventHandler? OnAdDidPresent;
    event EventHandler? OnAdDidDismiss;
    event EventHandler<AdValueEventArgs>? OnPaidEvent;

    void Show(Action<Reward> onUserEarnedReward);

    void Destroy();
}
