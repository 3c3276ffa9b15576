using Skyfowl.Engine;

namespace Skyfowl.Hunt;

/// <summary>
/// Sits on a child collider of a target (a limb, a wing) and passes arrow and archer contacts on to
/// the owning target.
/// </summary>
public class TargetSubCollider : Behaviour
{
    public Target? mainCollider;

    protected override void OnCreated()
    {
        if (mainCollider is not null) return;
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            mainCollider = t.GameObject.GetComponent<Target>();
            if (mainCollider is not null) return;
        }

        Log.Error("TargetSubCollider for " + GameObject.Name + " has no handler");
    }

    // The arrow then sticks to this part rather than to the target's root.
    protected override void OnTriggerEnter(Collider other)
    {
        var otherObject = other.GameObject;
        otherObject.GetComponent<IArrowContact>()?.HandleHit(mainCollider, Transform);
        otherObject.GetComponent<IArcherContact>()?.HandleHit(mainCollider, Transform);
    }
}
