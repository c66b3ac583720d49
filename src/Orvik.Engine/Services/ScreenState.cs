namespace Orvik.Engine;

/// <summary>
/// Screen of one engine. A backend calls <see cref="SetSize"/> when the window changes size; the safe area
/// follows the size unless set explicitly. A backend that plays a phone also sets the orientation, the safe area
/// and the on-screen keyboard's height; <see cref="Changed"/> tells of each change.
/// </summary>
public sealed class ScreenState
{
    private Rect? _safeArea;
    private ScreenOrientation _orientation = ScreenOrientation.LandscapeLeft;
    private float _keyboardHeight;
    private readonly List<string> _captures = [];

    internal ScreenState(int width, int height)
    {
        SetSize(width, height);
    }

    /// <summary>Raised after the size, orientation, safe area or keyboard height changed.</summary>
    public event Action? Changed;

    public int Width { get; private set; }
    public int Height { get; private set; }
    public float Dpi { get; set; } = 96f;
    public int SleepTimeout { get; set; } = Engine.SleepTimeout.SystemSetting;
    public bool FullScreen { get; set; }

    public ScreenOrientation Orientation
    {
        get => _orientation;
        set
        {
            if (_orientation == value)
                return;
            _orientation = value;
            Changed?.Invoke();
        }
    }

    /// <summary>The part of the screen not covered by notches or rounded corners, in pixels from the bottom-left.</summary>
    public Rect SafeArea
    {
        get => _safeArea ?? new Rect(0, 0, Width, Height);
        set
        {
            if (_safeArea == value)
                return;
            _safeArea = value;
            Changed?.Invoke();
        }
    }

    /// <summary>Height in pixels of the on-screen keyboard over the bottom of the screen; 0 while it is hidden.</summary>
    public float KeyboardHeight
    {
        get => _keyboardHeight;
        set
        {
            value = float.IsFinite(value) ? Math.Max(0, value) : 0;
            if (_keyboardHeight == value)
                return;
            _keyboardHeight = value;
            Changed?.Invoke();
        }
    }

    /// <summary>Goes back to a safe area that covers the whole screen.</summary>
    public void ResetSafeArea()
    {
        if (_safeArea is null)
            return;
        _safeArea = null;
        Changed?.Invoke();
    }

    public void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height}", "The screen size is positive.");
        }
        if (Width == width && Height == height)
            return;
        Width = width;
        Height = height;
        Changed?.Invoke();
    }

    /// <summary>Asks the window for a PNG of the frame being made, written to <paramref name="fullPath"/> once drawn.</summary>
    /// <remarks>Without a window nobody takes them: only the last <see cref="MaxPendingCaptures"/> are kept.</remarks>
    public void RequestCapture(string fullPath)
    {
        if (_captures.Count == MaxPendingCaptures)
            _captures.RemoveAt(0);
        _captures.Add(fullPath);
    }

    public const int MaxPendingCaptures = 16;

    /// <summary>The captures asked for since the last call; the window takes them after drawing a frame.</summary>
    public IReadOnlyList<string> TakeCaptures()
    {
        if (_captures.Count == 0)
            return [];
        string[] taken = [.. _captures];
        _captures.Clear();
        return taken;
    }
}
