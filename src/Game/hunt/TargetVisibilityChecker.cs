using Skyfowl.Engine;

namespace Skyfowl.Hunt;

/// <summary>
/// Sits on a child renderer of a target and passes that renderer's visibility changes on to the
/// owning target, so a target whose body is drawn by a child still knows when it is seen.
/// </summary>
public class TargetVisibilityChecker : Behaviour
{
    // The nearest target from this object up, then from the parent up: with the checker on the
    // target's own object both reach the same target, which tolerates being told twice.
    protected override void OnBecameVisible()
    {
        GetComponentInParent<Target>()?.RelayBecameVisible();
        Transform.Parent?.GameObject.GetComponentInParent<Target>()?.RelayBecameVisible();
    }

    protected override void OnBecameInvisible()
    {
        GetComponentInParent<Target>()?.RelayBecameInvisible();
        Transform.Parent?.GameObject.GetComponentInParent<Target>()?.RelayBecameInvisible();
    }
}
