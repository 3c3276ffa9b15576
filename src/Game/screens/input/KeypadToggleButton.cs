using Skyfowl.Engine;

namespace Skyfowl.Screens;

/// <summary>Shows or hides the on-screen keypad (the object "EasyTouchControlsCanvas") and remembers the choice.</summary>
public class KeypadToggleButton : ToggleButton
{
    public const string KeypadVisibleKey = "keypadVisible";

    public GameObject? keypadButtons;

    protected override void OnCreated()
    {
        base.OnCreated();
        keypadButtons = World.Find("EasyTouchControlsCanvas");
    }

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        SetIsOn(World.Preferences.GetInt(KeypadVisibleKey, 0) == 1);
        // The keypad always starts shown, whatever was stored.
        SetIsOn(true);
    }

    public override void SetIsOn(bool isOn)
    {
        base.SetIsOn(isOn);
        TurnOnKeypad(isOn);
    }

    public void TurnOnKeypad(bool shouldTurnOn)
    {
        World.Preferences.SetInt(KeypadVisibleKey, shouldTurnOn ? 1 : 0);
        if (keypadButtons is { IsDestroyed: false }) keypadButtons.SetActive(shouldTurnOn);
    }
}
