/*
 * Carries a full-screen ad through loading, showing and closing, with the state field deciding
 * which calls take effect. LoadAd must be answered with a fill, or MarkLoaded called, before Show
 * can claim the network's single on-screen slot; Close or Destroy gives the slot back. State
 * changes happen under the ad's gate, while events go out later from pump workers with the gate
 * released. Delayed work therefore checks the state again when it runs, since the ad may have been
 * closed, destroyed or reloaded meanwhile.
 */
namespace Skyfowl.Ads;

public enum HouseAdKind
{
    Interstitial,
    Rewarded,
    RewardedInterstitial,
    AppOpen,
}

/// <summary>
/// A full-screen house ad of one kind: an interstitial, a rewarded ad or a rewarded interstitial. Once shown,
/// <see cref="HouseAdView"/> draws it until the player closes it; a rewarded kind grants its reward when its
/// countdown runs out on the network's clock.
/// </summary>
public sealed class DesktopFullscreenAd : IInterstitialAd, IRewardedAd, IRewardedInterstitialAd, IAppOpenAd
{
    private readonly DesktopAdNetwork network;
    private readonly Lock gate = new();
    private State state = State.Created;
    /// <summary>
    /// Number of the latest load; an answer carrying an older number is dropped.
    /// </summary>
    private int generation;
    private double presentedAt;
    private bool rewarded;
    /// <summary>
    /// Invoked for a rewarded interstitial only; the rewarded kind reports through
    /// OnUserEarnedReward.
    /// </summary>
    private Action<Reward>? rewardCallback;

    /// <summary>
    /// Only Loaded can be shown, and only Showing can be closed by the player or earn a reward.
    /// </summary>
    private enum State
    {
        Created,
        Loading,
        Loaded,
        Showing,
        Closed,
        Failed,
    }

    internal DesktopFullscreenAd(DesktopAdNetwork network, HouseAdKind kind, string adUnitId)
    {
        this.network = network;
        Kind = kind;
        AdUnitId = adUnitId;
        IsTest = network.IsTestUnit(adUnitId);
        network.Created();
    }

    public event EventHandler? OnAdLoaded;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;
    public event EventHandler? OnAdOpening;
    public event EventHandler? OnAdClosed;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;
    public event EventHandler<Reward>? OnUserEarnedReward;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToPresent;
    public event EventHandler? OnAdDidPresent;
    public event EventHandler? OnAdDidDismiss;
    public event EventHandler<AdValueEventArgs>? OnPaidEvent;
    public event EventHandler? OnAdDidRecordImpression;

    public HouseAdKind Kind { get; }

    public string AdUnitId { get; }

    public bool IsTest { get; }

    public bool IsDestroyed { get; private set; }

    public bool IsRewardedKind => Kind is HouseAdKind.Rewarded or HouseAdKind.RewardedInterstitial;

    // The app-open and rewarded-interstitial kinds report through the present/dismiss events.
    private bool PresentsKind => Kind is HouseAdKind.RewardedInterstitial or HouseAdKind.AppOpen;

    /// <summary>On the network's clock, when it went on screen.</summary>
    public double PresentedAt
    {
        get
        {
            lock (gate) return presentedAt;
        }
    }

    public bool HasRewarded
    {
        get
        {
            lock (gate) return rewarded;
        }
    }

    /// <summary>Seconds on screen so far.</summary>
    public double SecondsShown => network.Clock.Now - PresentedAt;

    /// <summary>An interstitial can be closed once its close button has appeared; a rewarded ad at any time (early forfeits the reward).</summary>
    public bool CanClose => IsRewardedKind || SecondsShown >= network.Options.CloseButtonDelay;

    /// <summary>
    /// With a close delay of 3, an ad presented at 10.0 has 0.8 left at 12.2 and 0 from 13.0 on.
    /// Rewarded kinds ignore this wait in CanClose.
    /// </summary>
    public double SecondsUntilClose => Math.Max(0, network.Options.CloseButtonDelay - SecondsShown);

    public double SecondsUntilReward => HasRewarded ? 0 : Math.Max(0, network.Options.RewardedSeconds - SecondsShown);

    public void LoadAd(AdRequest request)
    {
        int ticket;
        lock (gate)
        {
            // An ad on screen must keep its Showing state, or Close would refuse it and the
            // network's slot would stay taken.
            if (IsDestroyed || state == State.Showing) return;
            state = State.Loading;
            ticket = ++generation;
        }

        network.Record(Kind == HouseAdKind.Interstitial ? "interstitial" : "rewarded", AdUnitId, request);
        var outcome = network.DrawOutcome(out double delay);
        // The ad stays in Loading with no event, so IsLoaded is false until a later load is
        // filled.
        if (outcome == DesktopAdNetwork.LoadOutcome.Silent) return;
        network.Pump.Schedule(delay, () =>
        {
            lock (gate)
            {
                if (IsDestroyed || ticket != generation) return;
                state = outcome == DesktopAdNetwork.LoadOutcome.Filled ? State.Loaded : State.Failed;
            }

            // Raised after the gate is released, so a slow handler does not hold up threads
            // reading the ad's state.
            if (outcome == DesktopAdNetwork.LoadOutcome.Filled) OnAdLoaded?.Invoke(this, EventArgs.Empty);
            else OnAdFailedToLoad?.Invoke(this, new AdErrorEventArgs(DesktopAdNetwork.FailureMessage(outcome)));
        });
    }

    public bool IsLoaded()
    {
        lock (gate) return state == State.Loaded && !IsDestroyed;
    }

    public void Show() => Present(null);

    public void Show(Action<Reward> onUserEarnedReward) => Present(onUserEarnedReward);

    private void Present(Action<Reward>? onReward)
    {
        string? failure = null;
        lock (gate)
        {
            // The order matters: a show failure is drawn only for a loaded ad, and TryPresent
            // comes last because it claims the slot, which a later failure would leave taken. Both
            // network calls take the network's gate inside this one, so network code must not call
            // into an ad's gate while holding its own.
            if (IsDestroyed) failure = "The ad was destroyed";
            else if (state != State.Loaded) failure = "The ad is not ready";
            else if (network.DrawShowFailure()) failure = "The ad failed to show";
            else if (!network.TryPresent(this)) failure = "Another ad is on screen";
            else
            {
                state = State.Showing;
                presentedAt = network.Clock.Now;
                rewardCallback = onReward;
            }
        }

        if (failure is not null)
        {
            // The failure is reported through the pump like other events, not from within Show.
            // The state is untouched, so a loaded ad that failed to show can be shown again.
            network.Pump.Schedule(network.Options.ShowDelay, () => RaiseFailedToShow(failure));
            return;
        }

        network.Pump.Schedule(network.Options.ShowDelay, () =>
        {
            if (PresentsKind)
            {
                OnAdDidPresent?.Invoke(this, EventArgs.Empty);
                if (Kind == HouseAdKind.AppOpen) OnAdDidRecordImpression?.Invoke(this, EventArgs.Empty);
                OnPaidEvent?.Invoke(this, new AdValueEventArgs("USD", 1200));
            }
            else
            {
                OnAdOpening?.Invoke(this, EventArgs.Empty);
            }
        });
        // Timed from the show itself, not from the opened event.
        if (IsRewardedKind) network.Pump.Schedule(network.Options.RewardedSeconds, GrantReward);
    }

    private void RaiseFailedToShow(string message)
    {
        var args = new AdErrorEventArgs(message);
        if (PresentsKind) OnAdFailedToPresent?.Invoke(this, args);
        else OnAdFailedToShow?.Invoke(this, args);
    }

    private void GrantReward()
    {
        Action<Reward>? callback;
        lock (gate)
        {
            // An early close forfeits the reward here: with 5 seconds required and a close at 3,
            // the state is Closed when this runs at 5.
            if (state != State.Showing || rewarded) return;
            rewarded = true;
            callback = rewardCallback;
        }

        var reward = new Reward(1, "arrows");
        if (Kind == HouseAdKind.RewardedInterstitial) callback?.Invoke(reward);
        else OnUserEarnedReward?.Invoke(this, reward);
    }

    /// <summary>The player closed the ad (close button, Escape, the gamepad's back button). False when it cannot close yet.</summary>
    public bool Close()
    {
        lock (gate)
        {
            // CanClose takes the gate again through PresentedAt, which works because Lock can be
            // re-entered by the thread holding it.
            if (state != State.Showing || !CanClose) return false;
            state = State.Closed;
        }

        // The slot is freed at once, so another ad can be presented before this one's closed event
        // arrives.
        network.EndPresent(this);
        network.Pump.Schedule(network.Options.ShowDelay, RaiseClosed);
        return true;
    }

    private void RaiseClosed()
    {
        if (PresentsKind) OnAdDidDismiss?.Invoke(this, EventArgs.Empty);
        else OnAdClosed?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>Destroying an ad on screen takes it down; its closing is still reported, so nobody waits for it.</summary>
    public void Destroy()
    {
        bool wasShowing;
        lock (gate)
        {
            if (IsDestroyed) return;
            IsDestroyed = true;
            wasShowing = state == State.Showing;
            // Leaving Showing also cancels a pending reward, and a pending load answer stops at
            // IsDestroyed.
            state = State.Closed;
        }

        network.Destroyed();
        if (!wasShowing) return;
        network.EndPresent(this);
        network.Pump.Schedule(network.Options.ShowDelay, RaiseClosed);
    }

    /// <summary>
    /// For the kinds loaded through a network callback, whose ad object is created only when the
    /// fill arrives and so skips LoadAd.
    /// </summary>
    internal void MarkLoaded()
    {
        lock (gate) state = State.Loaded;
    }

    public override string ToString() => "DesktopFullscreenAd(" + Kind + ", " + AdUnitId + ")";
}
