using Skyfowl.Engine;

namespace Skyfowl.Ads;

/// <summary>
/// The desktop's ad network: it serves the game's own house ads. Loads take a drawn delay and may find no
/// fill or fail; every event comes on a worker thread; full-screen ads are put up by
/// <see cref="HouseAdView"/>, which the game's renderer draws, and closed by the player. Thread-safe.
/// </summary>
public sealed class DesktopAdNetwork : IAdNetwork, IDisposable
{
    public const string TestBannerUnitId = "pub-0000000000/test-banner";
    public const string TestInterstitialUnitId = "pub-0000000000/test-interstitial";
    public const string TestRewardedUnitId = "pub-0000000000/test-rewarded";
    public const string TestRewardedInterstitialUnitId = "pub-0000000000/test-rewarded-interstitial";
    public const string TestAppOpenUnitId = "pub-0000000000/test-app-open";

    /// <summary>Seconds the network takes to say it is ready.</summary>
    public const double InitializeDelay = 0.3;

    private readonly Lock gate = new();
    private readonly List<AdRequestRecord> requests = new();
    private readonly Random random;
    private IReadOnlyList<string> testDevices = Array.Empty<string>();
    private DesktopFullscreenAd? presenting;
    private DesktopBannerView? banner;
    private volatile bool initializeAsked;
    private volatile bool ready;
    private float volume = 1f;
    private int liveAds;
    private long presented;

    /// <param name="stepped">Events are raised only when <see cref="Settle"/> is called, one at a time (a repeatable run).</param>
    public DesktopAdNetwork(DesktopAdOptions options, IAdClock? clock = null, bool stepped = false)
    {
        Options = options;
        Clock = clock ?? new SystemAdClock();
        Pump = new AdEventPump(Clock, stepped);
        random = options.Seed != 0 ? new Random(options.Seed) : new Random();
    }

    public static DesktopAdNetwork FromSettings() => new(DesktopAdOptions.FromSettings());

    public DesktopAdOptions Options { get; }

    public IAdClock Clock { get; }

    internal AdEventPump Pump { get; }

    public bool IsReady => ready;

    /// <summary>The application volume in force; a volume set before the network is ready is not taken.</summary>
    public float Volume
    {
        get
        {
            lock (gate) return volume;
        }
    }

    public bool IsTestDevice
    {
        get
        {
            lock (gate) return testDevices.Count > 0;
        }
    }

    /// <summary>Ads created and not yet destroyed.</summary>
    public int LiveAds => Volatile.Read(ref liveAds);

    /// <summary>Full-screen ads put on screen so far.</summary>
    public long Presented => Interlocked.Read(ref presented);

    /// <summary>Every request so far, oldest first.</summary>
    public IReadOnlyList<AdRequestRecord> RequestLog
    {
        get
        {
            lock (gate) return requests.ToArray();
        }
    }

    /// <summary>Forgets the requests logged so far (a long run's figures, a test's next step).</summary>
    public void ClearRequestLog()
    {
        lock (gate)
        {
            requests.Clear();
            requests.TrimExcess();
        }
    }

    /// <summary>The full-screen ad on screen, if any.</summary>
    public DesktopFullscreenAd? Presenting
    {
        get
        {
            lock (gate) return presenting;
        }
    }

    /// <summary>The banner to draw: the latest one that has an ad and is not hidden.</summary>
    public DesktopBannerView? VisibleBanner
    {
        get
        {
            lock (gate) return banner is { IsVisible: true, IsLoaded: true, IsDestroyed: false } b ? b : null;
        }
    }

    /// <summary>Events raised so far.</summary>
    public long EventsRaised => Pump.Raised;

    /// <summary>Waits for every event that is due on the clock to be raised; a stepped network raises them now.</summary>
    public bool Settle(TimeSpan? timeout = null) => Pump.Settle(timeout ?? TimeSpan.FromSeconds(5));

    public void Initialize(Action onComplete)
    {
        if (initializeAsked) return;
        initializeAsked = true;
        Log.Debug("DesktopAdNetwork: initialising");
        Pump.Schedule(InitializeDelay, () =>
        {
            ready = true;
            onComplete();
        });
    }

    public void SetAppPauseOnFullscreen(bool pause)
    {
        // The desktop always pauses the game around its full-screen ads (see HouseAdView).
    }

    public void SetTestDevices(IReadOnlyList<string> deviceIds)
    {
        lock (gate) testDevices = deviceIds.ToArray();
    }

    public void SetApplicationVolume(float volume)
    {
        if (!ready)
        {
            Log.Debug("DesktopAdNetwork: volume " + volume + " ignored, the network is not ready");
            return;
        }

        lock (gate) this.volume = Math.Clamp(volume, 0f, 1f);
    }

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var view = new DesktopBannerView(this, adUnitId, size, position);
        lock (gate) banner = view;
        return view;
    }

    public IInterstitialAd CreateInterstitial(string adUnitId) => new DesktopFullscreenAd(this, HouseAdKind.Interstitial, adUnitId);

    public IRewardedAd CreateRewarded(string adUnitId) => new DesktopFullscreenAd(this, HouseAdKind.Rewarded, adUnitId);

    public void LoadRewardedInterstitial(string adUnitId, AdRequest request, Action<IRewardedInterstitialAd?, string?> onLoaded)
        => LoadPresented("rewarded_interstitial", HouseAdKind.RewardedInterstitial, adUnitId, request, onLoaded);

    public void LoadAppOpen(string adUnitId, AdRequest request, Action<IAppOpenAd?, string?> onLoaded)
        => LoadPresented("app_open", HouseAdKind.AppOpen, adUnitId, request, onLoaded);

    // The kinds whose load hands the ad to a callback rather than raising an event on it.
    private void LoadPresented<T>(string logKind, HouseAdKind kind, string adUnitId, AdRequest request, Action<T?, string?> onLoaded) where T : class
    {
        Record(logKind, adUnitId, request);
        var outcome = DrawOutcome(out double delay);
        if (outcome == LoadOutcome.Silent) return;
        Pump.Schedule(delay, () =>
        {
            if (outcome == LoadOutcome.Filled)
            {
                var ad = new DesktopFullscreenAd(this, kind, adUnitId);
                ad.MarkLoaded();
                onLoaded(ad as T, null);
            }
            else
            {
                onLoaded(null, FailureMessage(outcome));
            }
        });
    }

    public void Dispose() => Pump.Dispose();

    internal enum LoadOutcome
    {
        Filled,
        NoFill,
        NetworkError,
        Silent,
    }

    internal void Record(string kind, string adUnitId, AdRequest request)
    {
        var record = new AdRequestRecord(kind, adUnitId, new Dictionary<string, string>(request.Extras), Clock.Now, DateTime.UtcNow);
        lock (gate) requests.Add(record);
        Log.Debug("DesktopAdNetwork: request " + record);
    }

    internal LoadOutcome DrawOutcome(out double delay)
    {
        lock (gate)
        {
            delay = Options.LoadDelayMin + random.NextDouble() * Math.Max(0, Options.LoadDelayMax - Options.LoadDelayMin);
            return Options.Failure switch
            {
                AdFailureMode.NeverAnswer => LoadOutcome.Silent,
                AdFailureMode.AlwaysFail => LoadOutcome.NetworkError,
                _ => random.NextDouble() < Options.FillRate ? LoadOutcome.Filled : LoadOutcome.NoFill,
            };
        }
    }

    /// <summary>A show that fails by the injected mode or by the drawn share of failing shows.</summary>
    internal bool DrawShowFailure()
    {
        if (Options.Failure == AdFailureMode.FailToShow) return true;
        if (Options.ShowFailRate <= 0) return false;
        lock (gate) return random.NextDouble() < Options.ShowFailRate;
    }

    internal static string FailureMessage(LoadOutcome outcome) => outcome == LoadOutcome.NoFill ? "No fill" : "Network error";

    internal bool IsTestUnit(string adUnitId) => adUnitId.StartsWith("pub-0000000000/", StringComparison.Ordinal) || IsTestDevice;

    internal void Created() => Interlocked.Increment(ref liveAds);

    internal void Destroyed() => Interlocked.Decrement(ref liveAds);

    /// <summary>Puts the ad on screen unless another one is there; false when it cannot be shown.</summary>
    internal bool TryPresent(DesktopFullscreenAd ad)
    {
        lock (gate)
        {
            if (presenting is not null && presenting != ad) return false;
            presenting = ad;
        }

        Interlocked.Increment(ref presented);
        return true;
    }

    internal void EndPresent(DesktopFullscreenAd ad)
    {
        lock (gate)
        {
            if (presenting == ad) presenting = null;
        }
    }
}
