using Skyfowl.Engine;

namespace Skyfowl.Screens;

/// <summary>A dialog with a text and an "OkButton" that slides it out.</summary>
public class MessageDialogController : GenericDialogController
{
    public virtual void Show(bool shouldShow, bool shouldAdjustPosition, string text)
    {
        Show(shouldShow, shouldAdjustPosition);
        if (shouldShow) SetText(text);
    }

    // Unlike other sections, a message dialog runs no initial action.
    protected override void OnFirstFrame()
    {
    }

    public override void HandleButtonClick(Behaviour button)
    {
        string name = ButtonName(button);
        Log.Info("YesNoDialogController::HandleButtonClick " + name);
        if (name == "OkButton") SlideToHide();
        NotifyDialogClosedFunction();
    }
}
