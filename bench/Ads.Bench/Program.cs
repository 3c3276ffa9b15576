/*
 * Drives a headless world and a simulated ad network through one long script and returns 0 only if
 * no ad stays alive, nothing reached the engine off the main thread, no error was logged and
 * rewards were heard on the main thread. The set-up wires the network, the listeners and two small
 * recorders into a world, the loop runs the cycles, and the tail drops everything, measures and
 * reports. Waiting on the network goes mostly through Until, which alternates a short sleep for
 * the worker threads with a Step for the game. A broken rule inside a cycle goes to Fail, which
 * ends the process with code 2.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Skyfowl.Ads;
using Skyfowl.Engine;

// Load / show / close cycles of interstitials (with banners, rewarded videos and consent changes mixed in)
// against the desktop network on its worker threads, with random load delays, no-fills and failed shows.
// It stops at the first stuck flag; at the end every ad is dropped and nothing may be left alive.
int cycles = ArgValue(args, "--cycles", 10_000);
int seed = ArgValue(args, "--seed", 7);
// Some draws happen only when an ad is ready or shown, so worker timing can shift the later
// choices even under the same seed.
var random = new Random(seed);
var options = new DesktopAdOptions
{
    LoadDelayMin = 0,
    LoadDelayMax = 0.003,
    ShowDelay = 0.0005,
    FillRate = 0.8,
    ShowFailRate = 0.1,
    CloseButtonDelay = 0,
    RewardedSeconds = 0.002,
    Seed = seed,
};

var network = new DesktopAdNetwork(options);
AdMobController.Network = network;
GenericGameSettings.allowRewardedVideoAds = true;
Skyfowl.Content.GameSettings.Set("ads.android.rewarded_id", "pub-5380210846/6200031003");
long shown = 0, notLoaded = 0, refused = 0, showFailed = 0, rewardedShown = 0, consentChanges = 0, frames = 0, errors = 0;
var world = new World(new HeadlessPlatform(), PreferencesStore.InMemory());
var eventThreads = new ConcurrentDictionary<int, byte>();
GameObject? handler = null;
world.BeginBuild();
world.CreateObject("GenericGameSettings").AddComponent<GenericGameSettings>();
world.CreateObject("AdMobController").AddComponent<AdMobController>();
world.CreateObject("AdMobListener").AddComponent<AdMobListener>();
world.CreateObject(HouseAdView.ObjectName).AddComponent<HouseAdView>(v => v.network = network);
// Made before the listener below, whose initialiser stores this reference; the counter on it
// records each closed signal.
handler = world.CreateObject("ScreenController");
var signals = handler.AddComponent<SignalCount>();
world.CreateObject("InterstitialAdListener").AddComponent<InterstitialAdListener>(l => l.handler = handler);
world.CreateObject("RewardScreen").AddComponent<ThreadNote>(t => t.threads = eventThreads);
world.EndBuild();
// The two common spans drawn at the end of a cycle stay below this limit, 181 + 200 = 381 seconds
// at most; only the 7300 draw exceeds it.
world.Time.MaximumDeltaTime = 400f;
Step(1.0 / 30);
var view = world.FindObjectOfType<HouseAdView>()!;
int main = Environment.CurrentManagedThreadId;

// Allocated at full size before the first heap reading, so its array counts in both the before and
// after figures.
var waits = new List<double>(cycles);
long memoryBefore = Settled();
var clock = Stopwatch.StartNew();
LogCapture? capture = Log.Capture();
for (int c = 0; c < cycles; c++)
{
    int signalsBefore = signals.Count;
    // Shows a banner in a quarter of the cycles, hides it in another quarter (3/4 x 1/3) and
    // leaves it alone in the rest.
    if (random.Next(4) == 0) AdMobController.ShowTopBannerAd();
    else if (random.Next(3) == 0) AdMobController.HideBannerAd();
    // Taken after the banner call and compared before the rewarded one, so neither of their
    // requests is mistaken for the interstitial's.
    int requestsBefore = network.RequestLog.Count;
    AdMobController.CreateFullscreen();
    bool requested = network.RequestLog.Count > requestsBefore;
    if (!requested) refused++;
    AdMobController.CreateRewardBasedVideo();

    if (requested)
    {
        // Loaded, or failed (a failed load leaves no interstitial).
        var started = Stopwatch.GetTimestamp();
        if (!Until(() => AdMobController.interstitial is not { } ad || ad.IsLoaded())) Fail(c, "the interstitial's load never ended");
        // Until tests before it sleeps, so a load that has already ended records almost zero; any
        // other wait includes at least one sleep and one frame.
        waits.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
    }

    // Not tied to the request above: an interstitial still held from an earlier cycle is tried
    // too.
    if (AdMobController.IsFullscreenLoaded() && AdMobController.ShowFullscreen())
    {
        // Shown or failed to show, the waiting screen hears of it exactly once.
        Until(() => view.Shown is not null || signals.Count > signalsBefore);
        // A wait that timed out with neither outcome also takes the else branch; the closed-signal
        // check after it then stops the run.
        if (view.Shown is not null)
        {
            shown++;
            if (!Until(() => AdMobController.isInterstitialOpen)) Fail(c, "no opened event");
            if (!world.App.IsPaused) Fail(c, "the game did not hear the pause");
            if (!view.CloseShown()) Fail(c, "the close button did not close");
        }
        else
        {
            showFailed++;
        }

        if (!Until(() => signals.Count > signalsBefore && !AdMobController.isInterstitialOpen && view.Shown is null)) Fail(c, "the closed signal never came");
        // The wait above ends at the first signal, so this catches a second one delivered in the
        // same frame: 5 before and 7 now is reported as 2.
        if (signals.Count != signalsBefore + 1) Fail(c, $"{signals.Count - signalsBefore} closed signals for one show");
    }
    else
    {
        notLoaded++;
    }

    if (AdMobController.IsRewardVideoReady() && random.Next(3) == 0)
    {
        AdMobController.ShowRewardVideo();
        // A short wait whose failure is tolerated, since a rewarded show may fail; only a video
        // that appears is counted.
        if (Until(() => view.Shown is not null, 0.05))
        {
            rewardedShown++;
            // Half of them are watched to the reward, half skipped.
            if (random.Next(2) == 0) Until(() => view.Shown!.HasRewarded, 0.05);
            view.CloseShown();
        }

        // The result is ignored here because the flag check at the end of the cycle fails if the
        // video is still up.
        Until(() => view.Shown is null);
    }

    if (random.Next(200) == 0)
    {
        AdMobController.SetConsent(random.Next(2) == 0 ? "npa" : "pa");
        AdMobController.DisposeAllAds();
        consentChanges++;
    }

    // Game time moves on by a random span: the request cap, its reset and the staleness rules all come up.
    double draw = random.NextDouble();
    // A draw of 0.01 jumps 7300 seconds, 0.3 moves up to 60 seconds, and 0.8 moves between 181 and
    // 381 seconds.
    Step(draw < 0.02 ? 7300 : draw < 0.6 ? random.NextDouble() * 60 : 181 + random.NextDouble() * 200);
    if (view.Shown is not null || network.Presenting is not null || AdMobController.isInterstitialOpen || world.App.IsPaused) Fail(c, "a flag was left up");
    // Errors are added up and the capture emptied every 1000 cycles so that it does not grow with
    // the run; the remainder is added after the loop.
    if (c % 1000 == 999)
    {
        errors += capture!.Errors.Count;
        capture.Clear();
    }
}

errors += capture!.Errors.Count;
// The log's lines go, so the heap figures below hold what the ads keep.
capture.Dispose();
capture = null;
// Read before the settling and teardown waits, so they do not lower the cycles per second.
double seconds = clock.Elapsed.TotalSeconds;
// Reloads the listener still owes (a video closed in the last cycle) run first; then everything goes.
network.Settle(TimeSpan.FromSeconds(2));
// Lets the game act on what the settled network left, so that a reload started here is dropped
// with the other ads.
Step(1.0 / 30);
AdMobController.DisposeAllAds();
Thread.Sleep(20);
network.Settle(TimeSpan.FromSeconds(2));
Step(1.0 / 30);
Step(1.0 / 30);
long memoryAfter = Settled();
int requestCount = network.RequestLog.Count;
// Cleared between two heap readings, so their difference is the log's own share; the entry count
// is saved first.
network.ClearRequestLog();
long memoryWithoutLog = Settled();
waits.Sort();
int leaked = network.LiveAds;
int offThread = AdsMainThread.OffThreadReaches;

Console.WriteLine($"Ads stress: {cycles} load/show/close cycles in {seconds:F2} s ({cycles / seconds:F0} cycles/s), {frames} frames, seed {seed}");
Console.WriteLine($"  interstitials shown {shown}, failed to show {showFailed}, not loaded (no fill / pending) {notLoaded}, requests refused by the cap {refused}");
Console.WriteLine($"  rewarded videos shown {rewardedShown}, consent changes (all ads dropped) {consentChanges}, requests {requestCount}");
bool rewardsOnMain = eventThreads.Keys.All(t => t == main);
Console.WriteLine($"  network events {network.EventsRaised}; the reward listener heard its outcomes on {eventThreads.Count} thread(s), the main thread only: {rewardsOnMain}");
// The waits are sorted ascending: 1000 of them are read at indexes 500, 990 and 999.
Console.WriteLine($"  load waits (requested loads): median {waits[waits.Count / 2]:F2} ms, 99th {waits[(int)(waits.Count * 0.99)]:F2} ms, max {waits[^1]:F2} ms");
Console.WriteLine($"  ads alive after dropping all: {leaked}; engine reached off the main thread: {offThread}; error lines: {errors}");
Console.WriteLine($"  managed heap after a full collection: {memoryBefore / 1024.0:F0} KB before, {memoryAfter / 1024.0:F0} KB after with the request log of {requestCount} entries, {memoryWithoutLog / 1024.0:F0} KB once it is cleared");
network.Dispose();
world.Shutdown();
return leaked == 0 && offThread == 0 && errors == 0 && rewardsOnMain ? 0 : 1;

void Step(double seconds)
{
    world.Step(seconds);
    frames++;
}

// Returns true as soon as the condition holds, without a frame if it already does, and false after
// the timeout. Each retry moves game time on by 1/30 second.
bool Until(Func<bool> condition, double timeoutSeconds = 2)
{
    var start = Stopwatch.GetTimestamp();
    while (!condition())
    {
        if (Expired(start, timeoutSeconds)) return false;
        Thread.Sleep(1);
        Step(1.0 / 30);
    }

    return true;
}

static bool Expired(long start, double seconds) => Stopwatch.GetElapsedTime(start).TotalSeconds > seconds;

void Fail(int cycle, string what)
{
    Console.WriteLine($"Ads stress: cycle {cycle}: {what}");
    Environment.Exit(2);
}

// The first collection finds objects with finalizers, the wait lets those run, and the second
// collection reclaims what they released.
static long Settled()
{
    GC.Collect();
    GC.WaitForPendingFinalizers();
    GC.Collect();
    return GC.GetTotalMemory(true);
}

static int ArgValue(string[] args, string name, int fallback)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : fallback;
}

/// <summary>
/// The method overrides nothing and has no caller here, so the listener can reach it only by name;
/// renaming it would stop the count.
/// </summary>
internal sealed class SignalCount : Behaviour
{
    public int Count;

    public void OnInterstitialClosedSignalFromListener() => Count++;
}

/// <summary>
/// Uses the dictionary as a set of thread ids, concurrent because the callback might arrive on any
/// thread, which is what the script checks.
/// </summary>
internal sealed class ThreadNote : RewardAdListener
{
    public ConcurrentDictionary<int, byte> threads = null!;

    public override void OnRewardVideoClosed() => threads.TryAdd(Environment.CurrentManagedThreadId, 0);
}
