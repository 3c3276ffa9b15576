using Skyfowl.Engine;

namespace Skyfowl.Content;

/// <summary>
/// Clicks a kit button from the keyboard or a gamepad while it can be clicked, so the hunt's overlays
/// (pause, the game-over board) work without a mouse.
/// </summary>
public sealed class KeyShortcut : Behaviour
{
    public Key[] keys = [];

    /// <summary>A gamepad face button that clicks too, or -1.</summary>
    public int joystickButton = -1;

    private UIButton? button;

    // A confirm dialog's own answers; every other shortcut stands aside while a dialog is counted.
    private bool answersDialog;

    protected override void OnCreated()
    {
        button = GetComponent<UIButton>();
        answersDialog = GetComponentInParent<Skyfowl.Screens.ConfirmDialog>(includeInactive: true) is not null;
    }

    protected override void OnFrame()
    {
        // An open game-services panel has the keys; so has a dialog over this button (the exit dialog over the game-over board).
        if (button is null || !button.Interactable || Skyfowl.Services.ServicesOverlay.TakesInput(World)) return;
        if (!answersDialog && Skyfowl.Screens.ScreenController.IsDialogInTheWay()) return;
        bool pressed = joystickButton >= 0 && Input.GetJoystickButtonDown(joystickButton);
        for (int i = 0; i < keys.Length && !pressed; i++) pressed = Input.GetKeyDown(keys[i]);
        if (pressed) button.Click();
    }
}
