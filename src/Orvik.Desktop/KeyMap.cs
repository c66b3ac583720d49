/*
 * Translates window input codes to engine codes through two tables filled once, when the class is
 * initialised. Build makes the key table: runs of consecutive keys by arithmetic, the rest by
 * hand. Callers can walk Keys to poll the known keys, or pass a single key to ToKeyCode, which
 * searches the same table, so a key added in Build reaches both.
 */
using Orvik.Engine;
using Raylib_cs;

namespace Orvik.Desktop;

/// <summary>The window's keys and mouse buttons in the engine's terms.</summary>
internal static class KeyMap
{
    /// <summary>Every window key the engine knows, with its engine code.</summary>
    public static readonly IReadOnlyList<(KeyboardKey Key, KeyCode Code)> Keys = Build();

    /// <summary>Window mouse buttons in the engine's numbering (0 left, 1 right, 2 middle, then the side buttons).</summary>
    public static readonly IReadOnlyList<(MouseButton Button, int Index)> MouseButtons =
    [
        (MouseButton.Left, 0), (MouseButton.Right, 1), (MouseButton.Middle, 2),
        (MouseButton.Side, 3), (MouseButton.Extra, 4), (MouseButton.Forward, 5), (MouseButton.Back, 6),
    ];

    /// <summary>
    /// Scans the table from the start and returns the first match, so the cost grows with the
    /// table. A key that Build leaves out gives KeyCode.None rather than an exception.
    /// </summary>
    public static KeyCode ToKeyCode(KeyboardKey key)
    {
        foreach (var (k, code) in Keys)
        {
            if (k == key)
                return code;
        }
        return KeyCode.None;
    }

    private static (KeyboardKey, KeyCode)[] Build()
    {
        // The loops below add a key's distance from the start of its run to the engine's start
        // code. C is 2 past A, so it becomes KeyCode.A + 2. This holds only while both enums
        // number the run consecutively and in the same order.
        var map = new List<(KeyboardKey, KeyCode)>();
        // Letters: the window reports upper-case ASCII, the engine lower-case.
        for (var k = KeyboardKey.A; k <= KeyboardKey.Z; k++)
            map.Add((k, KeyCode.A + (k - KeyboardKey.A)));
        // The digit row, kept apart from the keypad digits: Seven gives Alpha0 + 7.
        for (var k = KeyboardKey.Zero; k <= KeyboardKey.Nine; k++)
            map.Add((k, KeyCode.Alpha0 + (k - KeyboardKey.Zero)));
        // Kp7 gives Keypad0 + 7, so the engine can tell it from the 7 on the digit row.
        for (var k = KeyboardKey.Kp0; k <= KeyboardKey.Kp9; k++)
            map.Add((k, KeyCode.Keypad0 + (k - KeyboardKey.Kp0)));
        // F12 is 11 past F1 and gives KeyCode.F1 + 11; function keys above F12 are not mapped.
        for (var k = KeyboardKey.F1; k <= KeyboardKey.F12; k++)
            map.Add((k, KeyCode.F1 + (k - KeyboardKey.F1)));
        // These are paired by hand because they form no shared run. Some names differ between the
        // two sides: Grave is BackQuote, Enter is Return, and the Super keys are the Command keys.
        map.AddRange(
        [
            (KeyboardKey.Space, KeyCode.Space), (KeyboardKey.Apostrophe, KeyCode.Quote),
            (KeyboardKey.Comma, KeyCode.Comma), (KeyboardKey.Minus, KeyCode.Minus),
            (KeyboardKey.Period, KeyCode.Period), (KeyboardKey.Slash, KeyCode.Slash),
            (KeyboardKey.Semicolon, KeyCode.Semicolon), (KeyboardKey.Equal, KeyCode.Equals),
            (KeyboardKey.LeftBracket, KeyCode.LeftBracket), (KeyboardKey.Backslash, KeyCode.Backslash),
            (KeyboardKey.RightBracket, KeyCode.RightBracket), (KeyboardKey.Grave, KeyCode.BackQuote),
            (KeyboardKey.Escape, KeyCode.Escape), (KeyboardKey.Enter, KeyCode.Return),
            (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Backspace, KeyCode.Backspace),
            (KeyboardKey.Insert, KeyCode.Insert), (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.Right, KeyCode.RightArrow), (KeyboardKey.Left, KeyCode.LeftArrow),
            (KeyboardKey.Down, KeyCode.DownArrow), (KeyboardKey.Up, KeyCode.UpArrow),
            (KeyboardKey.PageUp, KeyCode.PageUp), (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End),
            (KeyboardKey.CapsLock, KeyCode.CapsLock), (KeyboardKey.ScrollLock, KeyCode.ScrollLock),
            (KeyboardKey.NumLock, KeyCode.Numlock), (KeyboardKey.PrintScreen, KeyCode.Print),
            (KeyboardKey.Pause, KeyCode.Pause),
            (KeyboardKey.KpDecimal, KeyCode.KeypadPeriod), (KeyboardKey.KpDivide, KeyCode.KeypadDivide),
            (KeyboardKey.KpMultiply, KeyCode.KeypadMultiply), (KeyboardKey.KpSubtract, KeyCode.KeypadMinus),
            (KeyboardKey.KpAdd, KeyCode.KeypadPlus), (KeyboardKey.KpEnter, KeyCode.KeypadEnter),
            (KeyboardKey.KpEqual, KeyCode.KeypadEquals),
            (KeyboardKey.LeftShift, KeyCode.LeftShift), (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftControl, KeyCode.LeftControl), (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt), (KeyboardKey.RightAlt, KeyCode.RightAlt),
            (KeyboardKey.LeftSuper, KeyCode.LeftCommand), (KeyboardKey.RightSuper, KeyCode.RightCommand),
            (KeyboardKey.KeyboardMenu, KeyCode.Menu),
        ]);
        // Copies the list into a fixed-length array, so Keys enumerates in the order added above:
        // letters, digits, keypad digits, function keys, then the hand-made pairs.
        return [.. map];
    }
}
