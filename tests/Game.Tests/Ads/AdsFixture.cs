using Skyfowl.Ads;
using Skyfowl.Audio;
using Skyfowl.Engine;

namespace Skyfowl.Game.Tests.Ads;

/// <summary>
/// A first scene with the ad controller, its listener, the settings component and the house-ad view, on the
/// desktop network with a manual clock: every frame moves the network's clock by the frame's 1/30 s and
/// lets the events that fell due be raised on their worker threads before the frame runs.
/// </summary>
internal sealed class AdsFixture : IDisposable
{
    public static readonly DateTime Start = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    private DateTime utc = Start;

    public AdsFixture(DesktopAdOptions? options = null, Action<GenericGameSettings>? settings = null, Action<PreferencesStore>? storedBefore = null,
        bool withSound = false, Func<World, GameObject>? screen = null)
    {
        GameStatics.Reset();
        Clock = new ManualAdClock();
        Network = new DesktopAdNetwork(options ?? Quick, Clock);
        AdMobController.Network = Network;
        AdMobController.UtcNow = () => utc;
        Host = new HeadlessHost(registerScenes: w => w.Scenes.Register("First", world =>
        {
            if (withSound) world.CreateObject("SoundFxManager").AddComponent<SoundFxManager>();
            world.CreateObject("GenericGameSettings").AddComponent<GenericGameSettings>(s => settings?.Invoke(s));
            world.CreateObject("AdMobController").AddComponent<AdMobController>();
            world.CreateObject("AdMobListener").AddComponent<AdMobListener>();
            world.CreateObject(HouseAdView.ObjectName).AddComponent<HouseAdView>(v => v.network = Network);
            if (screen is not null) AdsSceneObjects.WaitOverlay(world);
            var screenObject = screen?.Invoke(world) ?? world.CreateObject("ScreenController");
            Handler = screenObject.AddComponent<ClosedSignalCatcher>();
            world.CreateObject("InterstitialAdListener").AddComponent<InterstitialAdListener>(l => l.handler = Handler!.GameObject);
        }, 0f));
        storedBefore?.Invoke(Host.World.Preferences);
        Host.LoadScene("First");
        Frame();
    }

    /// <summary>One second loads, everything fills, and a close button from the start.</summary>
    public static DesktopAdOptions Quick => new() { LoadDelayMin = 1, LoadDelayMax = 1, FillRate = 1, CloseButtonDelay = 3, RewardedSeconds = 5, Seed = 7 };

    public HeadlessHost Host { get; }

    public ManualAdClock Clock { get; }

    public DesktopAdNetwork Network { get; }

    public ClosedSignalCatcher? Handler { get; private set; }

    public HouseAdView View => Host.World.FindObjectOfType<HouseAdView>()!;

    public World World => Host.World;

    public float GameTime => World.Time.Time;

    public LogCapture Log => Host.LogCapture;

    /// <summary>Moves the wall clock the expiry rules read.</summary>
    public void PassUtc(TimeSpan span) => utc += span;

    public void Frame(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            Clock.Advance(HeadlessHost.FrameSeconds);
            Assert.True(Network.Settle(), "the network's due events were not raised in time");
            Host.Step();
        }
    }

    public void Seconds(double seconds) => Frame((int)Math.Ceiling(seconds * HeadlessHost.FramesPerSecond - 1e-9));

    /// <summary>Moves game time and both clocks by a long span in large frames (the world caps a frame's length otherwise).</summary>
    public void Skip(double seconds)
    {
        World.Time.MaximumDeltaTime = 100f;
        while (seconds > 0)
        {
            double step = Math.Min(100, seconds);
            Clock.Advance(step);
            utc += TimeSpan.FromSeconds(step);
            Assert.True(Network.Settle());
            World.Step(step);
            seconds -= step;
        }

        World.Time.MaximumDeltaTime = 1f / 3f;
    }

    public IReadOnlyList<AdRequestRecord> Requests(string kind) => Network.RequestLog.Where(r => r.Kind == kind).ToArray();

    public int Count(string message) => Log.Messages.Count(m => m == message);

    /// <summary>Requests an interstitial, lets it load, shows it, lets it open and closes it as the player would.</summary>
    public void InterstitialCycle()
    {
        AdMobController.CreateFullscreen();
        Seconds(1.2);
        Assert.True(AdMobController.IsFullscreenLoaded());
        Assert.True(AdMobController.ShowFullscreen());
        Seconds(Network.Options.CloseButtonDelay + 0.3);
        Assert.True(View.CloseShown());
        Seconds(0.3);
        Assert.False(AdMobController.isInterstitialOpen);
    }

    /// <summary>Steps until <paramref name="condition"/> holds; the seconds it took, or null when it did not within <paramref name="limit"/>.</summary>
    public double? SecondsUntil(Func<bool> condition, double limit)
    {
        for (int frames = 0; frames <= limit * HeadlessHost.FramesPerSecond; frames++)
        {
            if (condition()) return frames / (double)HeadlessHost.FramesPerSecond;
            Frame();
        }

        return null;
    }

    public void Dispose()
    {
        Host.Dispose();
        Network.Dispose();
        GameStatics.Reset();
    }
}

/// <summary>Stands in for the screen that waits for the interstitial to close; it notes the thread each call came on.</summary>
internal sealed class ClosedSignalCatcher : Behaviour
{
    public readonly List<int> Threads = new();

    public int Signals => Threads.Count;

    public void OnInterstitialClosedSignalFromListener() => Threads.Add(Environment.CurrentManagedThreadId);
}
