using Skyfowl.Engine;

namespace Skyfowl.Hunt;

/// <summary>
/// Sits on the animated model: the bow clips call it at their key frames and it passes each signal on
/// to the archer's object, which usually sits above the model.
/// </summary>
public class ArcherAnimationEvent : Behaviour
{
    public GameObject? eventReceiver;

    public void SetPullingBowAnimationDone() => Send(nameof(Archer.SignalPullingBowAnimationDone));

    public void SetReleasingBowAnimationDone() => Send(nameof(Archer.SignalReleasingBowAnimationDone));

    public void SetHitAnimationDone() => Send(nameof(Archer.SignalHitAnimationDone));

    // A receiver that is missing or does not listen is reported, so broken content shows in the log.
    private void Send(string message)
    {
        if (eventReceiver is null || eventReceiver.IsDestroyed)
        {
            Log.Error("ArcherAnimationEvent on " + GameObject.Name + " has no receiver for " + message);
            return;
        }

        eventReceiver.SendMessage(message, null, true);
    }
}
