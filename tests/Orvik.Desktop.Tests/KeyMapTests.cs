/*
 * Checks the table that turns window keys into engine keys, and the flip of window positions into
 * engine coordinates. Single pairs are pinned by example, while a sweep over the whole KeyboardKey
 * enum finds keys that have no engine key.
 */
using System.Numerics;
using Orvik.Engine;
using Raylib_cs;

namespace Orvik.Desktop.Tests;

public class KeyMapTests
{
    [Theory]
    [InlineData(KeyboardKey.A, KeyCode.A)]
    [InlineData(KeyboardKey.Z, KeyCode.Z)]
    [InlineData(KeyboardKey.Zero, KeyCode.Alpha0)]
    [InlineData(KeyboardKey.Nine, KeyCode.Alpha9)]
    [InlineData(KeyboardKey.Kp7, KeyCode.Keypad7)]
    [InlineData(KeyboardKey.F12, KeyCode.F12)]
    [InlineData(KeyboardKey.Enter, KeyCode.Return)]
    [InlineData(KeyboardKey.KpEnter, KeyCode.KeypadEnter)]
    [InlineData(KeyboardKey.Escape, KeyCode.Escape)]
    [InlineData(KeyboardKey.Backspace, KeyCode.Backspace)]
    [InlineData(KeyboardKey.Up, KeyCode.UpArrow)]
    [InlineData(KeyboardKey.Left, KeyCode.LeftArrow)]
    [InlineData(KeyboardKey.Apostrophe, KeyCode.Quote)]
    [InlineData(KeyboardKey.Grave, KeyCode.BackQuote)]
    [InlineData(KeyboardKey.Equal, KeyCode.Equals)]
    [InlineData(KeyboardKey.LeftSuper, KeyCode.LeftCommand)]
    [InlineData(KeyboardKey.RightControl, KeyCode.RightControl)]
    [InlineData(KeyboardKey.VolumeUp, KeyCode.None)]
    public void WindowKeysBecomeEngineKeys(KeyboardKey key, KeyCode code) => Assert.Equal(code, KeyMap.ToKeyCode(key));

    [Fact]
    public void EveryKeyOfTheWindowHasItsOwnEngineKey()
    {
        // Keys exempt from the sweep, which may map to None; a new enum value fails the test until
        // it is mapped or listed here.
        var handsetKeys = new[] { KeyboardKey.Null, KeyboardKey.Back, KeyboardKey.Menu, KeyboardKey.VolumeUp, KeyboardKey.VolumeDown };
        var unmapped = Enum.GetValues<KeyboardKey>().Except(handsetKeys).Where(k => KeyMap.ToKeyCode(k) == KeyCode.None);
        Assert.Empty(unmapped);
        // Equal counts mean that no engine code occurs twice in the table.
        Assert.Equal(KeyMap.Keys.Count, KeyMap.Keys.Select(k => k.Code).Distinct().Count());
        Assert.Equal(Enumerable.Range(0, 7), KeyMap.MouseButtons.Select(b => b.Index));
    }

    /// <summary>
    /// The height is 600, so y becomes 600 - y and x stays: 150.25 gives 449.75.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 600f)]
    [InlineData(10f, 600f, 10f, 0f)]
    [InlineData(799.5f, 150.25f, 799.5f, 449.75f)]
    public void WindowPositionsAreFlippedToABottomLeftOrigin(float wx, float wy, float ex, float ey) =>
        Assert.Equal(new Vector2(ex, ey), ScreenCoordinates.FromWindow(new Vector2(wx, wy), 600));
}
