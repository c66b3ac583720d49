namespace Orvik.Engine;

/// <summary>The current engine's screen.</summary>
public static class Screen
{
    private static ScreenState State => GameEngine.RequireCurrent().Screen;

    public static int Width => State.Width;
    public static int Height => State.Height;
    public static float Dpi => State.Dpi;
    public static Rect SafeArea => State.SafeArea;

    /// <summary>Height in pixels of the on-screen keyboard; 0 while it is hidden.</summary>
    public static float KeyboardHeight => State.KeyboardHeight;

    public static ScreenOrientation Orientation
    {
        get => State.Orientation;
        set => State.Orientation = value;
    }

    /// <summary>Seconds until the screen dims, or <see cref="Engine.SleepTimeout.NeverSleep"/>.</summary>
    public static int SleepTimeout
    {
        get => State.SleepTimeout;
        set => State.SleepTimeout = value;
    }

    public static bool FullScreen
    {
        get => State.FullScreen;
        set => State.FullScreen = value;
    }
}
