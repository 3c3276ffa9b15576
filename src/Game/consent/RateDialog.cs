using Skyfowl.Engine;

namespace Skyfowl.Consent;

/// <summary>The rating prompt's panel: shows and hides through its animator's "On" and "Off".</summary>
public class RateDialog : Behaviour
{
    public Animator? animator;

    protected override void OnFirstFrame() => animator ??= GetComponent<Animator>();

    public void Show()
    {
        GameObject.SetActive(true);
        animator ??= GetComponent<Animator>();
        if (animator is null) return;
        animator.SetBool("Off", false);
        // "On" is the showing switch; the panel's controller has it as a bool, so it is set rather than triggered.
        animator.SetBool("On", true);
    }

    public void Hide()
    {
        animator ??= GetComponent<Animator>();
        if (animator is null) return;
        animator.SetBool("On", false);
        animator.SetBool("Off", true);
    }

    public void ResetAnimationParameters()
    {
        if (animator is null) return;
        animator.SetBool("On", false);
        animator.SetBool("Off", false);
    }
}
