using Skyfowl.Engine;

namespace Skyfowl.Screens;

/// <summary>A rubber button that closes its dialog when its squash ends, then clicks.</summary>
public class CloseDialogButton : RubberButton
{
    public GameObject? dialog;

    public override void DoneZoomOut()
    {
        if (dialog is { IsDestroyed: false })
        {
            dialog.GetComponent<GenericDialogController>()?.ShowWithoutAnimation(false, null);
            dialog.SetActive(false);
        }

        base.DoneZoomOut();
    }

    /// <summary>Shows the pressed face and records the press only: a key never closes the dialog.</summary>
    public override void HandleKeyDownFromNonTouch()
    {
        PressStep();
        // No release follows a key: left pressed, the button would refuse the next pointer press.
        ForgetPress();
    }
}
