using Skyfowl.Engine;

namespace Skyfowl.Screens;

/// <summary>
/// An animated confirm panel over a darkened backdrop. Showing and hiding only set animator bools
/// ("On", "Off", and "Running" on the backdrop); the panel object stays active when hidden, but its
/// answer buttons take no press and no key while it is hidden.
/// </summary>
public class ConfirmDialog : Behaviour
{
    public Animator? animator;
    public bool isVisible;
    public Animator? blackAreaAnimator;

    protected override void OnCreated()
    {
        animator ??= GetComponent<Animator>();
        blackAreaAnimator ??= World.Find("BlackArea")?.GetComponent<Animator>();
        EnableAnswers(isVisible);
    }

    public void Show()
    {
        isVisible = true;
        GameObject.SetActive(true);
        EnableAnswers(true);
        // "On", "Off" and "Running" are asked for both as a trigger and as a bool: each is one bool
        // parameter, and the trigger is that bool set true.
        if (Alive(blackAreaAnimator)) blackAreaAnimator!.SetBool("Running", true);
        if (!Alive(animator)) return;
        animator!.SetBool("Off", false);
        animator.SetBool("On", true);
    }

    /// <summary>Writes the message into the first UI text of the panel, then shows it.</summary>
    public void Show(string message)
    {
        var text = GameObject.GetComponentInChildren<UIText>(includeInactive: true);
        if (text is not null) text.Text = message ?? "";
        Show();
    }

    public void Hide()
    {
        isVisible = false;
        // A hidden panel that still answered would quit or wipe the store on a later Return.
        EnableAnswers(false);
        if (Alive(blackAreaAnimator)) blackAreaAnimator!.SetBool("Running", false);
        if (!Alive(animator)) return;
        animator!.SetBool("On", false);
        animator.SetBool("Off", true);
    }

    public void ResetAnimationParameters()
    {
        if (!Alive(animator)) return;
        animator!.SetBool("On", false);
        animator.SetBool("Off", false);
    }

    private void EnableAnswers(bool enabled)
    {
        foreach (var button in GameObject.GetComponentsInChildren<UIButton>(includeInactive: true)) button.Interactable = enabled;
    }

    private static bool Alive(Animator? a) => a is { IsDestroyed: false };
}
