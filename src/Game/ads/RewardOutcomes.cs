using Skyfowl.Engine;

namespace Skyfowl.Ads;

/// <summary>
/// The outcome of the rewarded ad on screen, gathered from the network's threads and handed to every
/// <see cref="RewardAdListener"/> on the main thread, exactly once: completed then closed, incomplete then
/// closed, or failed to show. A reward that arrives just after the close still counts: the close waits a
/// few frames for it.
/// </summary>
internal static class RewardOutcomes
{
    /// <summary>Frames a close without a reward waits for a reward that may still be on its way.</summary>
    public const int RewardGraceFrames = 10;

    private static readonly Lock gate = new();
    private static readonly Queue<Outcome> ready = new();
    private static object? closing;
    private static bool rewarded;
    private static object? rewardedAd;
    private static int closedFrames;

    public enum Outcome
    {
        Completed,
        Incomplete,
        Closed,
        FailedToShow,
    }

    /// <summary>Any thread: the ad earned its reward.</summary>
    public static void Rewarded(object? ad)
    {
        lock (gate)
        {
            rewarded = true;
            rewardedAd = ad;
        }
    }

    /// <summary>Any thread: the ad closed; its outcome goes out once its reward is known.</summary>
    public static void Closed(object? ad)
    {
        lock (gate)
        {
            if (closing is not null) Settle(closing == rewardedAd && rewarded);
            closing = ad ?? new object();
            closedFrames = 0;
            if (rewarded && rewardedAd == ad) Settle(true);
        }
    }

    /// <summary>Any thread: nothing could be shown.</summary>
    public static void FailedToShow()
    {
        lock (gate) ready.Enqueue(Outcome.FailedToShow);
    }

    // Under the gate.
    private static void Settle(bool earned)
    {
        ready.Enqueue(earned ? Outcome.Completed : Outcome.Incomplete);
        ready.Enqueue(Outcome.Closed);
        closing = null;
        rewarded = false;
        rewardedAd = null;
    }

    /// <summary>Main thread, once a frame: delivers what is settled.</summary>
    public static void Deliver()
    {
        Outcome[] due;
        lock (gate)
        {
            if (closing is not null)
            {
                if (rewarded && rewardedAd == closing) Settle(true);
                else if (++closedFrames > RewardGraceFrames) Settle(false);
            }

            if (ready.Count == 0) return;
            due = ready.ToArray();
            ready.Clear();
        }

        var listeners = RewardAdListener.Registered();
        foreach (var outcome in due)
        {
            Log.Info("RewardOutcomes::Deliver " + outcome + " to " + listeners.Length + " listener(s)");
            foreach (var listener in listeners)
            {
                try
                {
                    switch (outcome)
                    {
                        case Outcome.Completed:
                            listener.OnRewardVideoCompleted();
                            break;
                        case Outcome.Incomplete:
                            listener.OnRewardVideoIncomplete();
                            break;
                        case Outcome.Closed:
                            listener.OnRewardVideoClosed();
                            break;
                        default:
                            listener.OnRewardVideoFailedToShow();
                            break;
                    }
                }
                catch (Exception e)
                {
                    Log.Error("RewardOutcomes::Deliver a reward listener threw " + e.Message);
                }
            }
        }
    }

    public static void ResetForTests()
    {
        lock (gate)
        {
            ready.Clear();
            closing = null;
            rewarded = false;
            rewardedAd = null;
            closedFrames = 0;
        }
    }
}
