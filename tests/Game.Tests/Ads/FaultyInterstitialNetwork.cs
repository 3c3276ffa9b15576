using Skyfowl.Ads;

namespace Skyfowl.Game.Tests.Ads;

/// <summary>What goes wrong with the interstitials of <see cref="FaultyInterstitialNetwork"/>.</summary>
internal enum InterstitialFault
{
    /// <summary>Every show throws, as a broken network might.</summary>
    ShowThrows,

    /// <summary>The first load is lost: the network never answers it. Later loads are answered.</summary>
    FirstLoadLost,
}

/// <summary>The desktop network, but its interstitials go wrong in one way.</summary>
internal sealed class FaultyInterstitialNetwork(DesktopAdNetwork inner, InterstitialFault fault) : IAdNetwork
{
    private readonly InterstitialFault fault = fault;
    private int loads;

    public void Initialize(Action onComplete) => inner.Initialize(onComplete);

    public void SetAppPauseOnFullscreen(bool pause) => inner.SetAppPauseOnFullscreen(pause);

    public void SetTestDevices(IReadOnlyList<string> deviceIds) => inner.SetTestDevices(deviceIds);

    public void SetApplicationVolume(float volume) => inner.SetApplicationVolume(volume);

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) => inner.CreateBanner(adUnitId, size, position);

    public IInterstitialAd CreateInterstitial(string adUnitId) => new Faulty(this, inner.CreateInterstitial(adUnitId));

    public IRewardedAd CreateRewarded(string adUnitId) => inner.CreateRewarded(adUnitId);

    public void LoadRewardedInterstitial(string adUnitId, AdRequest request, Action<IRewardedInterstitialAd?, string?> onLoaded)
        => inner.LoadRewardedInterstitial(adUnitId, request, onLoaded);

    private sealed class Faulty(FaultyInterstitialNetwork network, IInterstitialAd ad) : IInterstitialAd
    {
        public event EventHandler? OnAdLoaded { add => ad.OnAdLoaded += Relay(value); remove { } }
        public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad { add => ad.OnAdFailedToLoad += value; remove { } }
        public event EventHandler? OnAdOpening { add => ad.OnAdOpening += value; remove { } }
        public event EventHandler? OnAdClosed { add => ad.OnAdClosed += value; remove { } }
        public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow { add => ad.OnAdFailedToShow += value; remove { } }

        public void LoadAd(AdRequest request)
        {
            if (network.fault == InterstitialFault.FirstLoadLost && network.loads++ == 0) return;
            ad.LoadAd(request);
        }

        public bool IsLoaded() => ad.IsLoaded();

        public void Show()
        {
            if (network.fault == InterstitialFault.ShowThrows) throw new InvalidOperationException("the network fell over");
            ad.Show();
        }

        public void Destroy() => ad.Destroy();

        // The controller checks that an event comes from the ad it holds: the wrapper.
        private EventHandler? Relay(EventHandler? handler) => handler is null ? null : (_, e) => handler(this, e);
    }
}
