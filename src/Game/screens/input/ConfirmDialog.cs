using Skyfowl.Engine;

namespace Skyfowl.Screens;

/// <summary>
/// An animated confirm panel over a darkened backdrop. Showing and hiding only set animator parameters
/// ("On", "Off", and "Running" on the backdrop); the panel object stays active when hidden.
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
    }

    public void Show()
    {
        isVisible = true;
        GameObject.SetActive(true);
        if (Alive(blackAreaAnimator)) blackAreaAnimator!.SetTrigger("Running");
        if (!Alive(animator)) return;
        animator!.SetBool("Off", false);
        animator.SetTrigger("On");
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
        if (Alive(blackAreaAnimator)) blackAreaAnimator!.SetBool("Running", false);
        if (!Alive(animator)) return;
        animator!.SetBool("On", false);
        animator.SetBool("Off", true);
        animator.SetTrigger("Off");
    }

    public void ResetAnimationParameters()
    {
        if (!Alive(animator)) return;
        animator!.SetBool("On", false);
        animator.SetBool("Off", false);
    }

    private static bool Alive(Animator? a) => a is { IsDestroyed: false };
}
