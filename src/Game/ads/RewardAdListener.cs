using Skyfowl.Engine;

namespace Skyfowl.Ads;

/// <summary>
/// The base of a screen that grants rewards: every enabled one hears every rewarded outcome once, on the
/// main thread (the ad listener hands them over each frame), for both rewarded kinds.
/// </summary>
public class RewardAdListener : Behaviour
{
    private static readonly ListenerRegistry<RewardAdListener> registry = new();

    internal static RewardAdListener[] Registered() => registry.Snapshot;

    protected override void OnEnabled() => registry.Add(this);

    protected override void OnDisabled() => registry.Remove(this);

    protected override void OnDestroyed() => registry.Remove(this);

    public virtual void OnRewardVideoCompleted() { }

    public virtual void OnRewardVideoClosed() { }

    public virtual void OnRewardVideoIncomplete() { }

    public virtual void OnRewardVideoFailedToShow() { }

    internal static void ResetForTests() => registry.Clear();
}
