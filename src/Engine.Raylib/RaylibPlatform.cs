using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Skyfowl.Engine.Raylib;

/// <summary>The desktop window as the engine's platform: its size, the mouse (or first touch), keys and gamepad.</summary>
public sealed class RaylibPlatform : IPlatform
{
    // Gamepad face buttons in the order joystick buttons are numbered: south (confirm), east (back), west, north.
    private static readonly GamepadButton[] JoystickButtons =
    [
        GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.RightFaceLeft, GamepadButton.RightFaceUp,
        GamepadButton.LeftTrigger1, GamepadButton.RightTrigger1, GamepadButton.MiddleLeft, GamepadButton.MiddleRight,
        GamepadButton.LeftThumb, GamepadButton.RightThumb,
    ];

    public RaylibPlatform(string deviceModel = "Desktop") => DeviceModel = deviceModel;

    public int ScreenWidth => RL.GetScreenWidth();

    public int ScreenHeight => RL.GetScreenHeight();

    public PixelRect SafeArea => new(0, 0, ScreenWidth, ScreenHeight);

    public string DeviceModel { get; }

    public void PollInput(InputFrame input)
    {
        int height = ScreenHeight;
        foreach (var (key, code) in KeyMap.Keys)
        {
            input.SetKey(key, RL.IsKeyDown(code), RL.IsKeyPressed(code), RL.IsKeyReleased(code));
        }

        // The phone's back button is Escape on the desktop.
        input.SetKey(Key.Back, RL.IsKeyDown(KeyboardKey.Escape), RL.IsKeyPressed(KeyboardKey.Escape), RL.IsKeyReleased(KeyboardKey.Escape));

        int touches = RL.GetTouchPointCount();
        input.TouchCount = touches;
        input.PointerPosition = WindowToScreen(touches > 0 ? RL.GetTouchPosition(0) : RL.GetMousePosition(), height);
        input.PointerHeld = RL.IsMouseButtonDown(MouseButton.Left) || touches > 0;
        input.PointerPressed = RL.IsMouseButtonPressed(MouseButton.Left);
        input.PointerReleased = RL.IsMouseButtonReleased(MouseButton.Left);
        input.PointerPresent = RL.IsCursorOnScreen() || touches > 0;
        input.ScrollWheel += RL.GetMouseWheelMove();

        bool pad = RL.IsGamepadAvailable(0);
        input.JoystickConnected = pad;
        input.Horizontal = pad ? DeadZone(RL.GetGamepadAxisMovement(0, GamepadAxis.LeftX)) : 0f;
        input.Vertical = pad ? -DeadZone(RL.GetGamepadAxisMovement(0, GamepadAxis.LeftY)) : 0f;
        if (pad && input.Horizontal == 0f && input.Vertical == 0f)
        {
            // The d-pad counts as the stick pushed all the way.
            if (RL.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft)) input.Horizontal = -1f;
            if (RL.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight)) input.Horizontal = 1f;
            if (RL.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp)) input.Vertical = 1f;
            if (RL.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown)) input.Vertical = -1f;
        }

        for (int b = 0; b < JoystickButtons.Length; b++)
        {
            input.SetJoystickButton(b, pad && RL.IsGamepadButtonDown(0, JoystickButtons[b]), pad && RL.IsGamepadButtonPressed(0, JoystickButtons[b]));
        }
    }

    /// <summary>Opens web addresses in the user's browser; other schemes have no handler on the desktop.</summary>
    public bool OpenUrl(string url)
    {
        if (!AppInfo.IsWebAddress(url, out var uri))
        {
            Log.Info($"No handler for {url} on this platform");
            return false;
        }

        // The address goes as one argument to the desktop's opener, never through a shell.
        var start = new ProcessStartInfo
        {
            UseShellExecute = false,
            FileName = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open",
        };
        start.ArgumentList.Add(uri.AbsoluteUri);

        using var process = Process.Start(start);
        return process is not null;
    }

    /// <summary>The window counts y down from the top; the engine counts it up from the bottom.</summary>
    public static Vector2 WindowToScreen(Vector2 window, int windowHeight) => new(window.X, windowHeight - window.Y);

    private static float DeadZone(float value) => MathF.Abs(value) < 0.2f ? 0f : value;
}
