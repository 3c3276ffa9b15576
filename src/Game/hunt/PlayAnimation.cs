using Skyfowl.Engine;

namespace Skyfowl.Hunt;

/// <summary>A decoration or animal that walks in place and switches to its death animation when hit.</summary>
public class PlayAnimation : Behaviour
{
    public string startingAnimatonBool = "Walk";

    protected override void OnFirstFrame() => GetComponent<Animator>()?.SetBool(startingAnimatonBool, true);

    /// <summary>Reached by the "HandleHit" message an innocent sends to its own object when shot.</summary>
    public void HandleHit()
    {
        var animator = GetComponent<Animator>();
        if (animator is not null)
        {
            animator.SetBool(startingAnimatonBool, false);
            animator.SetBool("Death", true);
            animator.SetBool("Idle", false);
        }

        var steps = GetComponent<MoveSomeSteps>();
        if (steps is not null) steps.Enabled = false;
    }
}
