namespace Orvik.Engine;

/// <summary>The current engine's application: data folder, platform flags, quit and pause state.</summary>
public static class Application
{
    private static GameEngine Engine => GameEngine.RequireCurrent();

    public static string PersistentDataPath => Engine.PersistentDataPath;
    public static string TemporaryCachePath => Engine.TemporaryCachePath;
    public static string PlatformName => Engine.Options.PlatformName;
    public static bool IsEditor => Engine.Options.IsEditor;
    public static bool IsMobilePlatform => Engine.Options.IsMobile;
    public static bool IsAndroid => Engine.Options.IsAndroid;
    public static bool IsIos => Engine.Options.IsIos;
    public static string Version => Engine.Options.Version;
    public static string DeviceUniqueIdentifier => Engine.DeviceUniqueIdentifier;
    public static bool IsPlaying => !Engine.QuitRequested;
    public static bool IsFocused => Engine.IsFocused;
    public static bool IsPaused => Engine.IsPaused;
    public static bool RunInBackground
    {
        get => Engine.RunInBackground;
        set => Engine.RunInBackground = value;
    }

    /// <summary>Frames per second the backend aims at; -1 lets it choose.</summary>
    public static int TargetFrameRate
    {
        get => Engine.TargetFrameRate;
        set => Engine.TargetFrameRate = value;
    }

    /// <summary>Starts the quit sequence: OnApplicationQuit hooks, then <see cref="GameEngine.QuitRequested"/>.</summary>
    public static void Quit() => Engine.RequestQuit();
}
