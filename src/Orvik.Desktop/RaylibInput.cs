using Orvik.Engine;
using Raylib_cs;

namespace Orvik.Desktop;

/// <summary>
/// Copies the window's input into the engine between frames: <see cref="Read"/> after every read of the window's
/// events (keys, mouse buttons, position with y flipped, wheel, typed text), <see cref="Feed"/> once before each
/// frame (focus changes, size, the close button).
/// </summary>
public sealed class RaylibInput : IDisposable
{
    // Engine buttons 0 (left), 1 (right), 2 (middle) by X button number 1 (left), 2 (middle), 3 (right).
    private static readonly int[] s_engineButtonOfX = [-1, 0, 2, 1];

    private readonly bool[] _rawHeld = new bool[3];
    private readonly bool[] _windowSawDown = new bool[3];
    private X11RawButtons? _raw;
    private bool _rawOpened;
    private bool _focused = true;
    private bool _closeRequested;

    /// <summary>
    /// Takes what one read of the window's events brought. Call it after each read, exactly once: the window keeps
    /// key and character queues and the wheel movement only until its next read.
    /// </summary>
    public void Read(GameEngine engine, RaylibWindow window)
    {
        var input = engine.Input;
        // First, while the server's raw events and the window's own are as close in time as they get.
        input.SetMousePosition(ScreenCoordinates.FromWindow(Raylib.GetMousePosition(), window.Height));
        ReadRawClicks(input);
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
        {
            var down = Raylib.IsMouseButtonDown(button);
            input.SetMouseButton(index, down);
            if (down && index < _windowSawDown.Length)
                _windowSawDown[index] = true;
        }
        input.SetMousePosition(ScreenCoordinates.FromWindow(Raylib.GetMousePosition(), window.Height));
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel.X != 0 || wheel.Y != 0)
            input.AddScroll(wheel);
        ReadText(input);
        // The window forgets the close button at its next read.
        _closeRequested |= window.CloseRequested;
    }

    /// <summary>
    /// Clicks the window missed: a press and release between two of its reads leave its button state unchanged,
    /// but the server's raw events show them; such a click over the window is given to the engine as down then up.
    /// </summary>
    private void ReadRawClicks(InputState input)
    {
        if (!_rawOpened)
        {
            _rawOpened = true;
            _raw = X11RawButtons.TryOpen();
        }
        _raw?.Drain((xButton, pressed) =>
        {
            if ((uint)xButton >= (uint)s_engineButtonOfX.Length || s_engineButtonOfX[xButton] is not (>= 0 and var b))
                return;
            if (pressed)
            {
                _rawHeld[b] = true;
                _windowSawDown[b] = Raylib.IsMouseButtonDown(KeyMap.MouseButtons[b].Button);
                return;
            }
            if (_rawHeld[b] && !_windowSawDown[b] && Raylib.IsCursorOnScreen())
            {
                input.SetMouseButton(b, true);
                input.SetMouseButton(b, false);
            }
            _rawHeld[b] = false;
        });
    }

    public void Dispose()
    {
        _raw?.Dispose();
        _raw = null;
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
