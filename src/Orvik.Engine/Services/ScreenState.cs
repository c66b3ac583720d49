namespace Orvik.Engine;

/// <summary>
/// Screen of one engine. A backend calls <see cref="SetSize"/> when the window changes size; the safe area
/// follows the size unless set explicitly.
/// </summary>
public sealed class ScreenState
{
    private Rect? _safeArea;

    internal ScreenState(int width, int height)
    {
        SetSize(width, height);
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public float Dpi { get; set; } = 96f;
    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.LandscapeLeft;
    public int SleepTimeout { get; set; } = Engine.SleepTimeout.SystemSetting;
    public bool FullScreen { get; set; }

    /// <summary>The part of the screen not covered by notches or rounded corners, in pixels from the bottom-left.</summary>
    public Rect SafeArea
    {
        get => _safeArea ?? new Rect(0, 0, Width, Height);
        set => _safeArea = value;
    }

    /// <summary>Goes back to a safe area that covers the whole screen.</summary>
    public void ResetSafeArea() => _safeArea = null;

    public void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height}", "The screen size is positive.");
        }
        Width = width;
        Height = height;
    }
}
