using Orvik.Engine;
using Raylib_cs;

namespace Orvik.Desktop;

/// <summary>
/// Copies the window's input into the engine between frames: keys, mouse buttons, position (y flipped), wheel,
/// typed text, focus changes and the close button.
/// </summary>
public sealed class RaylibInput
{
    private bool _focused = true;

    public void Feed(GameEngine engine, RaylibWindow window)
    {
        var input = engine.Input;
        // A press and release within one frame leaves no trace in the key state, only in the press queue:
        // replaying the press first lets the engine report it down and up in the same frame.
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            var code = KeyMap.ToKeyCode(key);
            if (code != KeyCode.None)
                input.SetKey(code, true);
            // Editing keys type no character in the window; the engine's text carries them as '\b' and '\n'.
            if (key == KeyboardKey.Backspace)
                input.AddTypedChar('\b');
            else if (key is KeyboardKey.Enter or KeyboardKey.KpEnter)
                input.AddTypedChar('\n');
        }
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
            input.AddTypedChar('\b');
        foreach (var (key, code) in KeyMap.Keys)
            input.SetKey(code, Raylib.IsKeyDown(key));
        foreach (var (button, index) in KeyMap.MouseButtons)
            input.SetMouseButton(index, Raylib.IsMouseButtonDown(button));
        input.SetMousePosition(ScreenCoordinates.FromWindow(Raylib.GetMousePosition(), window.Height));
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel.X != 0 || wheel.Y != 0)
            input.AddScroll(wheel);
        FeedText(input);

        var focused = window.Focused;
        if (focused != _focused)
        {
            _focused = focused;
            engine.PostFocusChanged(focused);
        }
        if (window.Width != engine.Screen.Width || window.Height != engine.Screen.Height)
        {
            if (window.Width > 0 && window.Height > 0)
                engine.Screen.SetSize(window.Width, window.Height);
        }
        if (window.CloseRequested)
            engine.RequestQuit();
    }

    private static void FeedText(InputState input)
    {
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c < 0x10000)
            {
                input.AddTypedChar((char)c);
            }
            else if (c <= 0x10FFFF)
            {
                foreach (var unit in char.ConvertFromUtf32(c))
                    input.AddTypedChar(unit);
            }
        }
    }
}
