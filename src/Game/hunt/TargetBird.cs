using Skyfowl.Engine;

namespace Skyfowl.Hunt;

/// <summary>
/// A flying target. Keeps the bird counters (declared on <see cref="Target"/>, where the hunt controller
/// reads them): a bird leaves the living count at its first accepted hit, or when destroyed unhit.
/// </summary>
public class TargetBird : Target
{
    public bool hasLivingBeenCountDecremented;

    protected override void OnCreated()
    {
        TargetBird_COUNT++;
        TargetBird_LIVING_COUNT++;
        hasLivingBeenCountDecremented = false;
        base.OnCreated();
    }

    protected override void OnDestroyed()
    {
        ReleaseLiving();
        TargetBird_COUNT--;
        base.OnDestroyed();
    }

    protected override void OnFrame()
    {
        // A dead bird falls freely under gravity.
        if (isHit && hitPoints <= 0) return;
        base.OnFrame();
    }

    public override void HandleHit()
    {
        // Only a hit the base accepts counts the bird out; one it ignores must not free the level.
        bool accepted = hitPoints > 0 && isVisible;
        base.HandleHit();
        if (accepted) ReleaseLiving();
    }

    private void ReleaseLiving()
    {
        if (hasLivingBeenCountDecremented) return;
        TargetBird_LIVING_COUNT--;
        hasLivingBeenCountDecremented = true;
    }
}
