using System.Numerics;
using System.Text;

namespace Orvik.Engine;

/// <summary>
/// Input of one engine. A backend writes raw state at any time between frames (<see cref="SetKey"/>,
/// <see cref="SetMouseButton"/>, <see cref="SetMousePosition"/>, <see cref="AddScroll"/>, <see cref="AddTypedChar"/>);
/// at the start of each Step the engine takes a snapshot, so a frame sees one consistent state and presses
/// shorter than a frame still report down and up. <see cref="Input"/> reads the snapshot.
/// </summary>
public sealed class InputState
{
    private const int KeySlots = 512;

    // Raw: written by the backend.
    private readonly bool[] _raw = new bool[KeySlots];
    private readonly bool[] _pressedSinceSnapshot = new bool[KeySlots];
    private readonly bool[] _releasedSinceSnapshot = new bool[KeySlots];
    private Vector2 _rawMouse;
    private Vector2 _rawScroll;
    private readonly StringBuilder _rawChars = new();

    // Snapshot: read by the game.
    private readonly bool[] _held = new bool[KeySlots];
    private readonly bool[] _down = new bool[KeySlots];
    private readonly bool[] _up = new bool[KeySlots];
    private Vector2 _mouse;
    private Vector2 _lastMouse;
    private Touch _touch;
    private int _touchCount;
    private bool _anyHeld;
    private bool _anyDown;

    /// <summary>Pixels from the bottom-left of the screen.</summary>
    public Vector2 MousePosition => _mouse;

    /// <summary>Wheel movement this frame (y positive away from the user).</summary>
    public Vector2 MouseScrollDelta { get; private set; }

    /// <summary>Characters typed this frame; '\b' for backspace, '\n' for return.</summary>
    public string InputString { get; private set; } = string.Empty;

    public bool MousePresent { get; set; } = true;

    /// <summary>When true (the default) the left mouse button also reports as touch 0.</summary>
    public bool SimulateTouchFromMouse { get; set; } = true;

    public int TouchCount => _touchCount;

    public bool AnyKey => _anyHeld;

    public bool AnyKeyDown => _anyDown;

    public void SetKey(KeyCode key, bool down)
    {
        int i = Slot(key);
        if (_raw[i] == down)
        {
            return;
        }
        _raw[i] = down;
        if (down)
        {
            _pressedSinceSnapshot[i] = true;
        }
        else
        {
            _releasedSinceSnapshot[i] = true;
        }
    }

    /// <summary>Mouse buttons 0 (left), 1 (right), 2 (middle), up to 6.</summary>
    public void SetMouseButton(int button, bool down)
    {
        if (button is < 0 or > 6)
        {
            throw new ArgumentOutOfRangeException(nameof(button), button, "Mouse buttons are 0 to 6.");
        }
        SetKey(KeyCode.Mouse0 + button, down);
    }

    /// <summary>Pixels from the bottom-left corner, y up (a backend with a top-left origin flips y).</summary>
    public void SetMousePosition(Vector2 position) => _rawMouse = position;

    public void AddScroll(Vector2 delta) => _rawScroll += delta;

    public void AddTypedChar(char c) => _rawChars.Append(c);

    /// <summary>Releases every key and button (focus lost: the window will not see the releases).</summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < KeySlots; i++)
        {
            if (_raw[i])
            {
                _raw[i] = false;
                _releasedSinceSnapshot[i] = true;
            }
        }
    }

    public bool GetKey(KeyCode key) => _held[Slot(key)];

    public bool GetKeyDown(KeyCode key) => _down[Slot(key)];

    public bool GetKeyUp(KeyCode key) => _up[Slot(key)];

    public bool GetMouseButton(int button) => (uint)button <= 6 && _held[(int)KeyCode.Mouse0 + button];

    public bool GetMouseButtonDown(int button) => (uint)button <= 6 && _down[(int)KeyCode.Mouse0 + button];

    public bool GetMouseButtonUp(int button) => (uint)button <= 6 && _up[(int)KeyCode.Mouse0 + button];

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {_touchCount} touches.");
        }
        return _touch;
    }

    internal void Snapshot()
    {
        _anyHeld = false;
        _anyDown = false;
        for (int i = 0; i < KeySlots; i++)
        {
            bool pressed = _pressedSinceSnapshot[i], released = _releasedSinceSnapshot[i];
            // A press and release between two frames still shows as down then up in this frame.
            _down[i] = pressed;
            _up[i] = released && (!_raw[i] || pressed);
            _held[i] = _raw[i] || pressed;
            _pressedSinceSnapshot[i] = false;
            _releasedSinceSnapshot[i] = false;
            _anyHeld |= _held[i] && i < (int)KeyCode.Mouse0;
            _anyDown |= _down[i];
        }
        _lastMouse = _mouse;
        _mouse = _rawMouse;
        MouseScrollDelta = _rawScroll;
        _rawScroll = Vector2.Zero;
        InputString = _rawChars.Length == 0 ? string.Empty : _rawChars.ToString();
        _rawChars.Clear();
        SimulateTouch();
    }

    private void SimulateTouch()
    {
        int b = (int)KeyCode.Mouse0;
        if (!SimulateTouchFromMouse || !(_held[b] || _up[b]))
        {
            _touchCount = 0;
            return;
        }
        TouchPhase phase = _down[b] ? TouchPhase.Began
            : _up[b] ? TouchPhase.Ended
            : _mouse != _lastMouse ? TouchPhase.Moved
            : TouchPhase.Stationary;
        _touch = new Touch
        {
            FingerId = 0,
            Position = _mouse,
            DeltaPosition = phase == TouchPhase.Began ? Vector2.Zero : _mouse - _lastMouse,
            Phase = phase,
            TapCount = 1,
        };
        _touchCount = 1;
    }

    private static int Slot(KeyCode key)
    {
        int i = (int)key;
        if ((uint)i >= KeySlots)
        {
            throw new ArgumentOutOfRangeException(nameof(key), key, "Unknown key code.");
        }
        return i;
    }
}
