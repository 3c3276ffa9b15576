using System.Numerics;

namespace Skyfowl.Engine;

/// <summary>Input as game code reads it during a frame. Pressed and released mean "in this frame".</summary>
public sealed class InputState
{
    /// <summary>The raw frame the platform fills; a scripted player (the autoplay bot) may write to it in the input phase.</summary>
    public InputFrame Frame { get; } = new();

    public Vector2 PointerPosition => Frame.PointerPosition;

    public bool PointerPressed => Frame.PointerPressed;

    public bool PointerHeld => Frame.PointerHeld;

    public bool PointerReleased => Frame.PointerReleased;

    /// <summary>
    /// The pointer went down this frame and no receiver took the press: no overlay (the UI kit's panels and
    /// buttons) lies under it and no collider that listens to the pointer. Code that reads the pointer
    /// directly to act on the field (the archer's shots) reads this, so a press is never used twice.
    /// Valid after the input phase's routing (see <see cref="PointerRouter"/>).
    /// </summary>
    public bool PointerPressedOnField => Frame.PointerPressed && !Frame.PressTaken;

    public bool PointerPresent => Frame.PointerPresent;

    public int TouchCount => Frame.TouchCount;

    public bool JoystickConnected => Frame.JoystickConnected;

    /// <summary>Mouse-wheel notches this frame; positive scrolls up.</summary>
    public float ScrollWheel => Frame.ScrollWheel;

    public bool GetKey(Key key) => Frame.KeysHeld[(int)key];

    public bool GetKeyDown(Key key) => Frame.KeysPressed[(int)key];

    public bool GetKeyUp(Key key) => Frame.KeysReleased[(int)key];

    public bool AnyKeyDown()
    {
        foreach (var pressed in Frame.KeysPressed)
        {
            if (pressed) return true;
        }

        return false;
    }

    public bool GetJoystickButton(int button) => (uint)button < InputFrame.JoystickButtonCount && Frame.ButtonsHeld[button];

    public bool GetJoystickButtonDown(int button) => (uint)button < InputFrame.JoystickButtonCount && Frame.ButtonsPressed[button];

    /// <summary>
    /// Named buttons: "Submit" (Return, keypad Enter, joystick button 0), "Cancel" (Escape, Back,
    /// joystick button 1), "Fire1" (pointer, left Control), "Jump" (Space, joystick button 3).
    /// Unknown names are never down.
    /// </summary>
    public bool GetButton(string name) => Button(name, ButtonQuery.Held);

    public bool GetButtonDown(string name) => Button(name, ButtonQuery.Pressed);

    public bool GetButtonUp(string name) => Button(name, ButtonQuery.Released);

    private enum ButtonQuery
    {
        Held,
        Pressed,
        Released,
    }

    private bool Button(string name, ButtonQuery query)
    {
        bool Key(Key key) => query switch
        {
            ButtonQuery.Held => GetKey(key),
            ButtonQuery.Pressed => GetKeyDown(key),
            _ => GetKeyUp(key),
        };

        // Joystick releases are not tracked; a held or pressed query is what navigation needs.
        bool Joy(int button) => query switch
        {
            ButtonQuery.Held => GetJoystickButton(button),
            ButtonQuery.Pressed => GetJoystickButtonDown(button),
            _ => false,
        };

        bool Pointer() => query switch
        {
            ButtonQuery.Held => PointerHeld,
            ButtonQuery.Pressed => PointerPressed,
            _ => PointerReleased,
        };

        return name switch
        {
            "Submit" => Key(Engine.Key.Return) || Key(Engine.Key.KeypadEnter) || Joy(0),
            "Cancel" => Key(Engine.Key.Escape) || Key(Engine.Key.Back) || Joy(1),
            "Fire1" => Pointer() || Key(Engine.Key.LeftControl),
            "Jump" => Key(Engine.Key.Space) || Joy(3),
            _ => false,
        };
    }

    /// <summary>"Horizontal" or "Vertical", in [-1, 1]; arrow keys count fully, like a stick pushed all the way.</summary>
    public float GetAxis(string axis) => axis switch
    {
        "Horizontal" => Combine(Frame.Horizontal, Key.Left, Key.Right, Key.A, Key.D),
        "Vertical" => Combine(Frame.Vertical, Key.Down, Key.Up, Key.S, Key.W),
        _ => 0f,
    };

    private float Combine(float stick, Key negative, Key positive, Key altNegative, Key altPositive)
    {
        float keys = 0f;
        if (GetKey(negative) || GetKey(altNegative)) keys -= 1f;
        if (GetKey(positive) || GetKey(altPositive)) keys += 1f;
        float value = MathF.Abs(keys) > MathF.Abs(stick) ? keys : stick;
        return Math.Clamp(value, -1f, 1f);
    }
}
