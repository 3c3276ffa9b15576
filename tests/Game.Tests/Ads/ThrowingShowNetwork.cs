/*
 * Wraps a DesktopAdNetwork for tests of an interstitial whose show call throws. Calls go straight
 * to inner, except that CreateInterstitial puts the ad it gets into a Throwing wrapper. That ad
 * loads, reports its events and is destroyed as usual, and only Show differs.
 */
using Skyfowl.Ads;

namespace Skyfowl.Game.Tests.Ads;

/// <summary>The desktop network, but an interstitial's show throws, as a broken network might.</summary>
internal sealed class ThrowingShowNetwork(DesktopAdNetwork inner) : IAdNetwork
{
    public void Initialize(Action onComplete) => inner.Initialize(onComplete);

    public void SetAppPauseOnFullscreen(bool pause) => inner.SetAppPauseOnFullscreen(pause);

    public void SetTestDevices(IReadOnlyList<string> deviceIds) => inner.SetTestDevices(deviceIds);

    public void SetApplicationVolume(float volume) => inner.SetApplicationVolume(volume);

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) => inner.CreateBanner(adUnitId, size, position);

    public IInterstitialAd CreateInterstitial(string adUnitId) => new Throwing(inner.CreateInterstitial(adUnitId));

    public IRewardedAd CreateRewarded(string adUnitId) => inner.CreateRewarded(adUnitId);

    public void LoadRewardedInterstitial(string adUnitId, AdRequest request, Action<IRewardedInterstitialAd?, string?> onLoaded)
        => inner.LoadRewardedInterstitial(adUnitId, request, onLoaded);

    private sealed class Throwing(IInterstitialAd ad) : IInterstitialAd
    {
        /// <summary>
        /// Only this event goes through Relay; the others keep the sender the inner ad gives them.
        /// Removing a handler does nothing on any of the five, so a subscription stays until the ad
        /// is gone.
        /// </summary>
        public event EventHandler? OnAdLoaded { add => ad.OnAdLoaded += Relay(value); remove { } }
        public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad { add => ad.OnAdFailedToLoad += value; remove { } }
        public event EventHandler? OnAdOpening { add => ad.OnAdOpening += value; remove { } }
        public event EventHandler? OnAdClosed { add => ad.OnAdClosed += value; remove { } }
        public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow { add => ad.OnAdFailedToShow += value; remove { } }

        public void LoadAd(AdRequest request) => ad.LoadAd(request);

        public bool IsLoaded() => ad.IsLoaded();

        /// <summary>
        /// Throws before the inner ad is touched, so the caller gets an exception and the call
        /// raises no opening or failure event.
        /// </summary>
        public void Show() => throw new InvalidOperationException("the network fell over");

        public void Destroy() => ad.Destroy();

        // The controller checks that an event comes from the ad it holds: the wrapper.
        private EventHandler? Relay(EventHandler? handler) => handler is null ? null : (_, e) => handler(this, e);
    }
}
