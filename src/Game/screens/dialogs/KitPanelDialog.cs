using Skyfowl.Engine;

namespace Skyfowl.Screens;

/// <summary>A panel of the UI kit's style, opened and closed by its animator's "Running" parameter.</summary>
public abstract class KitPanelDialog : Behaviour
{
    public Animator? dialogAnimator;

    protected override void OnCreated()
    {
        if (dialogAnimator is null) dialogAnimator = GetComponent<Animator>();
    }

    // Starts closed every time it is switched on.
    protected override void OnEnabled() => Hide();

    // "Running" is one bool parameter: true opens the panel, false closes it.
    public void Show() => dialogAnimator?.SetBool("Running", true);

    public void Hide()
    {
        StopAllRoutines();
        dialogAnimator?.SetBool("Running", false);
    }

    public void SetTitleText(string message) => DialogText.SetChildText(GameObject, "TitleText", message);

    public void SetText(string message) => DialogText.SetChildText(GameObject, "Text", message);
}
