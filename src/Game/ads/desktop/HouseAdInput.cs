using Skyfowl.Engine;

namespace Skyfowl.Ads;

/// <summary>
/// While a full-screen house ad is up it takes the frame's input, as a phone's ad screen does: right after
/// the UI kit has given the pointer to the ad's buttons, it reads the closing keys for the ad and then clears
/// the frame's presses, so the game beneath hears neither the Escape that closes the ad nor a stray press.
/// </summary>
public sealed class HouseAdInput : WorldSystem
{
    public override int Order => UISystem.UIOrder + 1;

    internal HouseAdView? View { get; set; }

    protected override void OnInput()
    {
        if (View is not { IsDestroyed: false, Shown: not null } view) return;
        var input = World.Input;
        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Back) || input.GetJoystickButtonDown(HouseAdView.BackButton)
            || input.GetKeyDown(Key.Return) || input.GetKeyDown(Key.KeypadEnter) || input.GetJoystickButtonDown(HouseAdView.ConfirmButton))
        {
            view.CloseShown();
        }

        input.Frame.ClearEdges();
    }
}
