/*
 * Checks the boundary between the ad network, whose events are raised on worker threads, and the
 * game, which must hear them on the main thread. Events pass through AdEventPump and wait until a
 * frame lets the game take them; AdsMainThread counts reaches for the engine and those made from
 * the wrong thread. The tests record thread ids in the handlers, inject failures, and drive the
 * pump directly on a manual clock. Volume is covered too, since it can be set before the network
 * is ready to take it.
 */
using Skyfowl.Ads;
using Skyfowl.Audio;
using Skyfowl.Engine;

namespace Skyfowl.Game.Tests.Ads;

[Collection("Game statics")]
public class AdThreadingTests
{
    [Fact]
    public void Network_events_come_on_worker_threads_and_the_game_hears_them_on_the_main_thread()
    {
        // One second of rewarded video lets the ad finish within the 1.5 s played below, so both
        // the completed and the closed handler run.
        using var f = new AdsFixture(AdsFixture.Quick with { RewardedSeconds = 1 }, s => GenericGameSettings.allowRewardedVideoAds = true);
        Skyfowl.Content.GameSettings.Set("ads.android.rewarded_id", "pub-5380210846/6200031003");
        // The test's own thread runs the frames, so it is the main thread that every handler is
        // compared with.
        int main = Environment.CurrentManagedThreadId;
        var seen = new ThreadWitness();
        var witness = f.World.CreateObject("Witness").AddComponent<RewardWitness>(w => w.seen = seen);
        f.Frame();

        AdMobController.ShowTopBannerAd();
        AdMobController.CreateRewardBasedVideo();
        f.InterstitialCycle();
        Assert.True(AdMobController.IsRewardVideoReady());
        AdMobController.ShowRewardVideo();
        f.Seconds(1.5);
        Assert.True(f.View.CloseShown());
        f.Seconds(0.5);

        // The listener took the reload signal after the close in a frame, on the main thread.
        Assert.False(AdMobController.shouldLoadRewardedBasedVideoAdSignalReceived);
        Assert.Contains("AdMobListener::Update shouldLoadRewardedBasedVideoAdSignalReceived=True", f.Log.Messages);
        // The reward outcomes and the closed message reach the game on the main thread.
        Assert.Equal([main], seen.Threads.Distinct());
        Assert.Equal([main], f.Handler!.Threads.Distinct());
        // Without at least one counted reach, the zero on the next line would say nothing.
        Assert.True(AdsMainThread.Reaches > 0);
        Assert.Equal(0, AdsMainThread.OffThreadReaches);
        Assert.Empty(f.Log.Errors);
        Assert.True(witness.Events >= 2);
    }

    [Fact]
    public void A_reach_for_the_engine_from_a_network_thread_is_refused_and_counted()
    {
        using var f = new AdsFixture();
        // The error is announced beforehand because this test provokes it on purpose.
        f.Host.ExpectError("reached for the engine off the main thread");
        AdMobController.CreateFullscreen();
        f.Seconds(1.2);
        bool loaded = false;
        var worker = new Thread(() => loaded = AdMobController.IsFullscreenLoaded());
        worker.Start();
        // Join makes sure the worker has finished and its write to loaded can be seen here.
        worker.Join();

        // Off the main thread the game time reads as 0, and the slip is in the log.
        Assert.True(loaded);
        Assert.Equal(1, AdsMainThread.OffThreadReaches);
        Assert.Contains("Ads: IsFullscreenLoaded reached for the engine off the main thread", f.Log.Messages);
    }

    [Theory]
    [InlineData(AdFailureMode.AlwaysFail)]
    [InlineData(AdFailureMode.FailToShow)]
    [InlineData(AdFailureMode.NeverAnswer)]
    public void Each_injected_failure_leaves_the_game_playing_with_no_flag_stuck(AdFailureMode failure)
    {
        using var f = new AdsFixture(AdsFixture.Quick with { Failure = failure }, s => GenericGameSettings.allowRewardedVideoAds = true);
        Skyfowl.Content.GameSettings.Set("ads.android.rewarded_id", "pub-5380210846/6200031003");
        int frames = f.World.Time.FrameCount;
        // Three rounds show whether a flag, pause or ad left over from one failure spoils the
        // next.
        for (int round = 0; round < 3; round++)
        {
            AdMobController.ShowTopBannerAd();
            AdMobController.CreateFullscreen();
            AdMobController.CreateRewardBasedVideo();
            f.Seconds(1.5);
            bool shown = AdMobController.ShowFullscreen();
            AdMobController.ShowRewardVideo();
            f.Seconds(1);
            // ShowFullscreen may return true only when the ad loaded and failed later, at its
            // presentation; in the other two modes nothing was loaded to show.
            Assert.False(shown && failure != AdFailureMode.FailToShow);
            Assert.Null(f.View.Shown);
            Assert.False(AdMobController.isInterstitialOpen);
            Assert.False(f.World.App.IsPaused);
            // Moves on by more than a minute between rounds, so each round's requests start well
            // apart from the last.
            f.Skip(61);
        }

        // Each round plays 1.5 + 1 = 2.5 s, so 75 frames a round means at least 30 a second: the
        // game kept running.
        Assert.True(f.World.Time.FrameCount >= frames + 3 * 75);
        Assert.Empty(f.Log.Errors);
        Assert.Equal(0, AdsMainThread.OffThreadReaches);
        // In FailToShow mode ads still load, so the banner appears; in the other modes no banner
        // ever arrives.
        Assert.Equal(failure == AdFailureMode.FailToShow, f.Network.VisibleBanner is not null);
        // Each round asks for three kinds of ad. A count above three would mean that ads from
        // earlier rounds pile up.
        Assert.True(f.Network.LiveAds <= 3);
        if (failure == AdFailureMode.FailToShow)
        {
            // Each failed show still tells the waiting screen, so nothing waits for an ad that never comes.
            Assert.Equal(3, f.Handler!.Signals);
            Assert.Contains("AdMobController::HandleInerstitialFailedToShow event received", f.Log.Messages);
        }
    }

    [Fact]
    public void A_stepped_pump_raises_what_is_due_only_when_settled_one_at_a_time_in_due_order_off_the_callers_thread()
    {
        var clock = new ManualAdClock();
        using var pump = new AdEventPump(clock, stepped: true);
        var heard = new List<(string Name, int Thread)>();
        // Counts the events running at this moment. The short sleep in Event keeps each one open
        // long enough for an overlap to be caught.
        int busy = 0;
        bool overlapped = false;
        void Event(string name)
        {
            if (Interlocked.Increment(ref busy) > 1) overlapped = true;
            Thread.Sleep(2);
            lock (heard) heard.Add((name, Environment.CurrentManagedThreadId));
            Interlocked.Decrement(ref busy);
        }

        pump.Schedule(0.5, () => Event("late"));
        pump.Schedule(0.2, () => Event("first"));
        pump.Schedule(0.2, () =>
        {
            Event("second");
            // Scheduled by an event and due at once: raised in the same settling.
            pump.Schedule(0, () => Event("third"));
        });
        pump.Schedule(0, () => Event("now"));

        // At 0.3 the events due at 0 and 0.2 are ripe, while the one due at 0.5 is not.
        clock.Advance(0.3);
        // Gives a worker time to raise something too early; a stepped pump must wait for Settle
        // even when events are due.
        Thread.Sleep(50);
        Assert.Empty(heard);
        Assert.True(pump.Settle(TimeSpan.FromSeconds(5)));
        // Due time decides the order, not the order of scheduling: "now" was added last and comes
        // first. The two events due at 0.2 keep the order in which they were scheduled.
        Assert.Equal(["now", "first", "second", "third"], heard.Select(h => h.Name));
        Assert.DoesNotContain(heard, h => h.Thread == Environment.CurrentManagedThreadId);
        Assert.False(overlapped);
        Assert.Equal(1, pump.Pending);

        // The clock now stands at 0.6, past the 0.5 of the remaining event.
        clock.Advance(0.3);
        Assert.True(pump.Settle(TimeSpan.FromSeconds(5)));
        Assert.Equal("late", heard[^1].Name);
    }

    [Fact]
    public void A_volume_set_before_the_network_is_ready_is_applied_once_it_is()
    {
        using var f = new AdsFixture(withSound: true);
        // There is no network yet, so the volume can only be stored in the controller.
        SoundFxManager.GetInstance()!.TurnOn(false);
        Assert.Equal(0f, AdMobController.audioVolume);

        AdMobController.Initialize();
        // Set again in the gap between Initialize and readiness; the network must pick up the
        // stored 0 once it is ready.
        SoundFxManager.GetInstance()!.TurnOn(false);
        Assert.False(f.Network.IsReady);
        f.Seconds(0.5);
        Assert.True(f.Network.IsReady);
        Assert.Equal(0f, f.Network.Volume);

        // With the network ready, a change reaches it at once, without another frame.
        SoundFxManager.GetInstance()!.TurnOn(true);
        Assert.Equal(1f, f.Network.Volume);
    }

    [Fact]
    public void Without_a_volume_from_the_game_the_network_keeps_its_own()
    {
        using var f = new AdsFixture();
        AdMobController.Initialize();
        f.Seconds(0.5);
        Assert.Equal(1f, f.Network.Volume);
    }

    /// <summary>
    /// Handlers could run on any thread if the code under test went wrong, so the list is locked
    /// and handed out as a copy.
    /// </summary>
    private sealed class ThreadWitness
    {
        private readonly List<int> threads = new();

        public IReadOnlyList<int> Threads
        {
            get
            {
                lock (threads) return threads.ToArray();
            }
        }

        public void Note()
        {
            lock (threads) threads.Add(Environment.CurrentManagedThreadId);
        }
    }

    /// <summary>A reward screen that notes the thread its handlers run on.</summary>
    private sealed class RewardWitness : RewardAdListener
    {
        public ThreadWitness seen = null!;
        private int events;

        public int Events => Volatile.Read(ref events);

        public override void OnRewardVideoCompleted() => Note();

        public override void OnRewardVideoClosed() => Note();

        private void Note()
        {
            Interlocked.Increment(ref events);
            seen.Note();
        }
    }
}
