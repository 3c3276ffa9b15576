/*
 * Keeps a scripted input state that callers change between frames and PollInput copies into an
 * InputFrame. Held states, axes and the pointer position last until changed, while press and
 * release marks and wheel notches gather until one poll reports and clears them. A change must
 * therefore come before the poll of the frame that should see it, and a second poll in that frame
 * would find the marks gone.
 */
using System.Numerics;

namespace Skyfowl.Engine;

/// <summary>
/// A platform with no window: a fixed screen size and input scripted by a test or a bot. Scripted
/// changes are reported as the next frame's input.
/// </summary>
public sealed class HeadlessPlatform : IPlatform
{
    private readonly bool[] keysHeld = new bool[(int)Key.Count];
    private readonly bool[] keysPressed = new bool[(int)Key.Count];
    private readonly bool[] keysReleased = new bool[(int)Key.Count];
    private readonly bool[] buttonsHeld = new bool[InputFrame.JoystickButtonCount];
    private readonly bool[] buttonsPressed = new bool[InputFrame.JoystickButtonCount];
    private readonly List<string> openedUrls = new();
    private bool pointerHeld;
    private bool pointerPressed;
    private bool pointerReleased;
    private float scrollWheel;

    public HeadlessPlatform(int width = 1120, int height = 800)
    {
        Resize(width, height);
    }

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    /// <summary>
    /// Resize overwrites this with the whole screen, so a custom area has to be set after it.
    /// </summary>
    public PixelRect SafeArea { get; set; }

    public string DeviceModel { get; set; } = "Headless";

    public Vector2 PointerPosition { get; set; }

    public float Horizontal { get; set; }

    public float Vertical { get; set; }

    public bool JoystickConnected { get; set; }

    /// <summary>Addresses the game asked to open, in order.</summary>
    public IReadOnlyList<string> OpenedUrls => openedUrls;

    /// <summary>Changes the screen size, as a window resize or a rotation would; the safe area follows.</summary>
    public void Resize(int width, int height)
    {
        ScreenWidth = width;
        ScreenHeight = height;
        SafeArea = new PixelRect(0, 0, width, height);
    }

    public void PointerDown(Vector2 position)
    {
        PointerPosition = position;
        // The position is already updated, so a second down while held only moves the pointer and
        // marks no new press.
        if (pointerHeld) return;
        pointerHeld = true;
        pointerPressed = true;
    }

    public void PointerUp()
    {
        if (!pointerHeld) return;
        pointerHeld = false;
        pointerReleased = true;
    }

    public void KeyDown(Key key)
    {
        // Repeated downs of a held key are ignored, so one hold gives one press however often this
        // is called.
        if (keysHeld[(int)key]) return;
        keysHeld[(int)key] = true;
        keysPressed[(int)key] = true;
    }

    public void KeyUp(Key key)
    {
        if (!keysHeld[(int)key]) return;
        keysHeld[(int)key] = false;
        keysReleased[(int)key] = true;
    }

    public void JoystickButtonDown(int button)
    {
        // There is no held check here, unlike KeyDown: each call marks a press again.
        buttonsHeld[button] = true;
        buttonsPressed[button] = true;
    }

    public void JoystickButtonUp(int button) => buttonsHeld[button] = false;

    /// <summary>Turns the mouse wheel by that many notches (positive scrolls up), reported with the next frame.</summary>
    public void Scroll(float notches) => scrollWheel += notches;

    public void PollInput(InputFrame input)
    {
        input.PointerPosition = PointerPosition;
        input.PointerHeld = pointerHeld;
        input.PointerPressed = pointerPressed;
        input.PointerReleased = pointerReleased;
        input.PointerPresent = true;
        input.TouchCount = pointerHeld ? 1 : 0;
        input.Horizontal = Horizontal;
        input.Vertical = Vertical;
        input.JoystickConnected = JoystickConnected;
        // Added to the frame's own value, not assigned: Scroll(1) and Scroll(2) before a poll add
        // 3, and the next poll adds 0.
        input.ScrollWheel += scrollWheel;
        scrollWheel = 0f;
        for (int k = 0; k < keysHeld.Length; k++)
        {
            input.SetKey((Key)k, keysHeld[k], keysPressed[k], keysReleased[k]);
        }

        for (int b = 0; b < buttonsHeld.Length; b++)
        {
            input.SetJoystickButton(b, buttonsHeld[b], buttonsPressed[b]);
        }

        // Cleared only after copying. A PointerDown and PointerUp with no poll between them arrive
        // together: pressed and released true, held false, TouchCount 0.
        pointerPressed = pointerReleased = false;
        Array.Clear(keysPressed);
        Array.Clear(keysReleased);
        Array.Clear(buttonsPressed);
    }

    public bool OpenUrl(string url)
    {
        openedUrls.Add(url);
        // Nothing is opened; the address is only recorded, and the caller is told it succeeded.
        return true;
    }
}
