using System.Numerics;

namespace Skyfowl.Engine;

/// <summary>
/// Raw input of one frame as the platform reports it: what is held now, and which presses and releases
/// happened since the last frame (so a press and release within one frame is not lost).
/// </summary>
public sealed class InputFrame
{
    public const int JoystickButtonCount = 16;

    internal readonly bool[] KeysHeld = new bool[(int)Key.Count];
    internal readonly bool[] KeysPressed = new bool[(int)Key.Count];
    internal readonly bool[] KeysReleased = new bool[(int)Key.Count];
    internal readonly bool[] ButtonsHeld = new bool[JoystickButtonCount];
    internal readonly bool[] ButtonsPressed = new bool[JoystickButtonCount];

    /// <summary>Pointer position in pixels from the bottom-left corner.</summary>
    public Vector2 PointerPosition { get; set; }

    public bool PointerHeld { get; set; }

    public bool PointerPressed { get; set; }

    public bool PointerReleased { get; set; }

    /// <summary>The pointer router gave this frame's press to an overlay or a collider (see <see cref="PointerRouter"/>).</summary>
    internal bool PressTaken;

    /// <summary>Mouse present, or a touch in progress.</summary>
    public bool PointerPresent { get; set; } = true;

    public int TouchCount { get; set; }

    public float Horizontal { get; set; }

    public float Vertical { get; set; }

    public bool JoystickConnected { get; set; }

    /// <summary>Mouse-wheel notches turned since the last frame; positive away from the user (scroll up).</summary>
    public float ScrollWheel { get; set; }

    public void SetKey(Key key, bool held, bool pressed, bool released)
    {
        KeysHeld[(int)key] = held;
        KeysPressed[(int)key] |= pressed;
        KeysReleased[(int)key] |= released;
    }

    public void SetJoystickButton(int button, bool held, bool pressed)
    {
        if ((uint)button >= JoystickButtonCount) return;
        ButtonsHeld[button] = held;
        ButtonsPressed[button] |= pressed;
    }

    /// <summary>Clears the edges once the frame has read them; held state carries over.</summary>
    public void ClearEdges()
    {
        Array.Clear(KeysPressed);
        Array.Clear(KeysReleased);
        Array.Clear(ButtonsPressed);
        PointerPressed = false;
        PointerReleased = false;
        PressTaken = false;
        ScrollWheel = 0f;
    }
}
