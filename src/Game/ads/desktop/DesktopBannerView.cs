/*
 * Keeps the state of one banner and turns loads and clicks into delayed events on the network's
 * pump. LoadAd draws an outcome from the network and schedules the answer; a filled one makes the
 * banner loaded and visible, which the network's VisibleBanner checks before offering it for
 * drawing. The flags are volatile because pump workers write them while other threads may read
 * them.
 */
namespace Skyfowl.Ads;

/// <summary>A house-ad banner: shown by itself once its ad has loaded, until hidden.</summary>
public sealed class DesktopBannerView : IBannerView
{
    private readonly DesktopAdNetwork network;
    private readonly Lock gate = new();
    private int generation;
    private volatile bool loaded;
    private volatile bool visible = true;
    private volatile bool destroyed;

    internal DesktopBannerView(DesktopAdNetwork network, string adUnitId, AdSize size, AdPosition position)
    {
        this.network = network;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
        IsTest = network.IsTestUnit(adUnitId);
        network.Created();
    }

    public event EventHandler? OnBannerAdLoaded;
    public event EventHandler<AdErrorEventArgs>? OnBannerAdLoadFailed;
    public event EventHandler? OnAdOpening;
    public event EventHandler? OnAdClosed;

    public string AdUnitId { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    public bool IsTest { get; }

    public bool IsLoaded => loaded;

    public bool IsVisible => visible;

    public bool IsDestroyed => destroyed;

    public void LoadAd(AdRequest request)
    {
        if (destroyed) return;
        network.Record("banner", AdUnitId, request);
        int ticket;
        // Each load takes the next number, and its answer counts only while that number is
        // current: if load 1 is still waiting when load 2 starts, generation is 2 and answer 1 is
        // dropped without an event.
        lock (gate) ticket = ++generation;
        loaded = false;
        var outcome = network.DrawOutcome(out double delay);
        // Nothing is scheduled, yet the banner is already unloaded and an earlier pending load is
        // outdated.
        if (outcome == DesktopAdNetwork.LoadOutcome.Silent) return;
        network.Pump.Schedule(delay, () =>
        {
            lock (gate)
            {
                if (destroyed || ticket != generation) return;
            }

            if (outcome == DesktopAdNetwork.LoadOutcome.Filled)
            {
                // A banner shows by itself once its ad is in, as a phone's does; the game hides it if unwanted.
                loaded = true;
                visible = true;
                OnBannerAdLoaded?.Invoke(this, EventArgs.Empty);
            }
            else
            {
                OnBannerAdLoadFailed?.Invoke(this, new AdErrorEventArgs(DesktopAdNetwork.FailureMessage(outcome)));
            }
        });
    }

    public void Show() => visible = true;

    public void Hide() => visible = false;

    public void Destroy()
    {
        lock (gate)
        {
            // A second call stops here, so the network's live-ad count drops once per banner.
            if (destroyed) return;
            destroyed = true;
        }

        network.Destroyed();
    }

    /// <summary>The player clicked the banner: it "opens" and comes back at once.</summary>
    internal void Click()
    {
        if (destroyed || !loaded) return;
        network.Pump.Schedule(network.Options.ShowDelay, () =>
        {
            // Both events share one action because two scheduled separately could run at once on
            // pool threads and arrive out of order.
            OnAdOpening?.Invoke(this, EventArgs.Empty);
            OnAdClosed?.Invoke(this, EventArgs.Empty);
        });
    }

    public override string ToString() => "DesktopBannerView(" + AdUnitId + ")";
}
