using Orvik.Engine;
using Raylib_cs;

namespace Orvik.Desktop;

/// <summary>
/// Copies the window's input into the engine between frames: <see cref="Read"/> after every read of the window's
/// events (keys, mouse buttons, position with y flipped, wheel, typed text), <see cref="Feed"/> once before each
/// frame (focus changes, size, the close button).
/// </summary>
public sealed class RaylibInput
{
    private bool _focused = true;
    private bool _closeRequested;

    /// <summary>
    /// Takes what one read of the window's events brought. Call it after each read, exactly once: the window keeps
    /// key and character queues and the wheel movement only until its next read.
    /// </summary>
    public void Read(GameEngine engine, RaylibWindow window)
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
        ReadText(input);
        // The window forgets the close button at its next read.
        _closeRequested |= window.CloseRequested;
    }

    /// <summary>Window state once before each frame: focus, size and the close button.</summary>
    public void Feed(GameEngine engine, RaylibWindow window)
    {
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
        if (_closeRequested || window.CloseRequested)
            engine.RequestQuit();
    }

    private static void ReadText(InputState input)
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
