using Skyfowl.Engine;

namespace Skyfowl.Ads;

/// <summary>
/// While a full-screen house ad is up the game hears no keys, as under a phone's ad screen: after the
/// platform and the scripted players have written the frame's input, it reads the closing keys for the ad
/// and drops every key and gamepad press, so the Escape that closes the ad does not also reach the screen
/// beneath. The pointer is left to the router, which gives every press to the ad's panel. The same holds
/// while "Please wait" shows before an interstitial (its veil takes the pointer), without the closing keys.
/// </summary>
public sealed class HouseAdInput : WorldSystem
{
    public override int Order => PointerRouter.InputOrder - 10;

    internal HouseAdView? View { get; set; }

    protected override void OnInput()
    {
        var input = World.Input;
        if (View is not { IsDestroyed: false, Shown: not null } view)
        {
            if (AdMobController.pleaseWaitCanvas is { IsDestroyed: false } wait && wait.GameObject.ActiveInHierarchy) DropKeys(input);
            return;
        }

        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Back) || input.GetJoystickButtonDown(HouseAdView.BackButton)
            || input.GetKeyDown(Key.Return) || input.GetKeyDown(Key.KeypadEnter) || input.GetJoystickButtonDown(HouseAdView.ConfirmButton))
        {
            view.PressClose();
        }

        DropKeys(input);
    }

    private static void DropKeys(InputState input)
    {
        var frame = input.Frame;
        bool pressed = frame.PointerPressed, released = frame.PointerReleased;
        float wheel = frame.ScrollWheel;
        frame.ClearEdges();
        frame.PointerPressed = pressed;
        frame.PointerReleased = released;
        frame.ScrollWheel = wheel;
    }
}
