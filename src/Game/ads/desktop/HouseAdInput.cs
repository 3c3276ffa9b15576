using Skyfowl.Engine;

namespace Skyfowl.Ads;

/// <summary>
/// While a full-screen house ad is up the game hears no input, as under a phone's ad screen. Before anything
/// routes the frame's input it reads the closing keys for the ad, drops every key press, and drops each
/// pointer press that is not on the ad's close button (that one goes on to the UI kit, which clicks it), so
/// neither the Escape that closes the ad nor a press on the ad reaches the game beneath.
/// </summary>
public sealed class HouseAdInput : WorldSystem
{
    // Before the physics pointer (-100) and the UI kit hand the pointer out.
    public override int Order => -200;

    internal HouseAdView? View { get; set; }

    private bool swallowing;

    protected override void OnInput()
    {
        var frame = World.Input.Frame;
        if (View is not { IsDestroyed: false, Shown: not null } view)
        {
            // A press that began on an ad that has gone ends unheard as well.
            if (swallowing && !frame.PointerHeld)
            {
                frame.PointerReleased = false;
                swallowing = false;
            }

            return;
        }

        var input = World.Input;
        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Back) || input.GetJoystickButtonDown(HouseAdView.BackButton)
            || input.GetKeyDown(Key.Return) || input.GetKeyDown(Key.KeypadEnter) || input.GetJoystickButtonDown(HouseAdView.ConfirmButton))
        {
            view.CloseShown();
        }

        bool pressed = frame.PointerPressed, released = frame.PointerReleased;
        if (pressed) swallowing = !(view.CloseButtonShowing && view.CloseButtonRect.Contains(frame.PointerPosition.X, frame.PointerPosition.Y));
        frame.ClearEdges();
        if (swallowing)
        {
            if (released || !frame.PointerHeld) swallowing = false;
            return;
        }

        frame.PointerPressed = pressed;
        frame.PointerReleased = released;
    }
}
