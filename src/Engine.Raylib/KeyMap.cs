/*
 * Pairs engine keys with raylib's key codes in a table built once, which the platform walks on
 * each input poll to copy every key's state.
 */
using Raylib_cs;

namespace Skyfowl.Engine.Raylib;

/// <summary>The engine's keys in the window library's codes.</summary>
internal static class KeyMap
{
    public static readonly (Key Key, KeyboardKey Code)[] Keys = Build();

    private static (Key, KeyboardKey)[] Build()
    {
        // Key.Back has no pair here, since the platform sets it from Escape itself.
        var map = new List<(Key, KeyboardKey)>
        {
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.Return, KeyboardKey.Enter), (Key.KeypadEnter, KeyboardKey.KpEnter), (Key.Escape, KeyboardKey.Escape),
            (Key.Space, KeyboardKey.Space), (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.F1, KeyboardKey.F1), (Key.F2, KeyboardKey.F2), (Key.F3, KeyboardKey.F3), (Key.F4, KeyboardKey.F4),
            (Key.F5, KeyboardKey.F5), (Key.F6, KeyboardKey.F6), (Key.F7, KeyboardKey.F7), (Key.F8, KeyboardKey.F8),
            (Key.F9, KeyboardKey.F9), (Key.F10, KeyboardKey.F10), (Key.F11, KeyboardKey.F11), (Key.F12, KeyboardKey.F12),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
        };
        // Counts on both enums listing A to Z without gaps: i = 2 pairs Key.A + 2 with
        // KeyboardKey.A + 2, the C key. A member put in between would shift the later letters.
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        // The digits need the same unbroken run from 0 to 9 in both enums.
        for (int i = 0; i < 10; i++) map.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        return map.ToArray();
    }
}
