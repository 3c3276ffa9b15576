using Skyfowl.Screens;

namespace Skyfowl.Consent.Browser;

/// <summary>
/// Keeps the screen behind an overlay (the browser, the rating prompt) from the player's presses and keys, as
/// a confirm dialog keeps them: the scene's buttons ignore presses while the events object counts a dialog,
/// and keypad navigation stands still while a dialog it does not handle is up.
/// </summary>
internal sealed class OverlayHold
{
    private UIEvents? events;
    private bool wasDialogVisible;
    private GenericDialogController? wasVisibleDialog;
    private bool holding;

    public void Take()
    {
        if (holding) return;
        holding = true;
        events = UIEvents.instance is { IsDestroyed: false } e ? e : null;
        if (events is not null) events.visibleDialogCount++;
        wasDialogVisible = GenericDialogController.isDialogVisible;
        wasVisibleDialog = GenericDialogController.currentlyVisibleDialog;
        GenericDialogController.isDialogVisible = true;
        GenericDialogController.currentlyVisibleDialog = null;
    }

    /// <summary>Gives the screen back; with <paramref name="afterGrace"/> the presses only after the dialogs' grace, so the closing press reaches nothing behind.</summary>
    public void Release(bool afterGrace)
    {
        if (!holding) return;
        holding = false;
        if (events is { IsDestroyed: false } e)
        {
            if (afterGrace) e.DelayDecreasingVisibleDialogCount();
            else e.DecreaseVisibleDialogCount();
        }

        events = null;
        GenericDialogController.isDialogVisible = wasDialogVisible;
        GenericDialogController.currentlyVisibleDialog = wasVisibleDialog;
    }
}
