using Skyfowl.Engine;

namespace Skyfowl.Screens;

/// <summary>
/// A question with "YesButton" and "NoButton". An answer does not hide the dialog: the notified object reads
/// <see cref="isYes"/> and hides it. Callers set the text with <see cref="GenericDialogController.SetText"/> first.
/// </summary>
public class YesNoDialogController : MessageDialogController
{
    /// <summary>The last clicked button was "YesButton".</summary>
    public bool isYes;

    public override void Show(bool shouldShow, bool shouldAdjustPosition, string text)
    {
        Show(shouldShow, shouldAdjustPosition);
        if (shouldShow) isYes = false;
    }

    public override void HandleButtonClick(Behaviour button)
    {
        string name = ButtonName(button);
        Log.Info("YesNoDialogController::HandleButtonClick " + name);
        isYes = name == "YesButton";
        if (name == "OkButton") SlideToHide();
        NotifyDialogClosedFunction();
    }
}
