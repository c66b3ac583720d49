namespace Orvik.Engine;

/// <summary>How an engine is set up. Defaults suit a headless run: 1280×720, a temporary data folder, the log on standard error.</summary>
public sealed class EngineOptions
{
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;

    /// <summary>Folder the game may write to; created when missing. Without one, a temporary folder is made on first use and removed with the engine.</summary>
    public string? PersistentDataPath { get; init; }

    /// <summary>Folder of resources shipped with the program (<see cref="BuiltinResources"/>); none when null.</summary>
    public string? BuiltinResourcesPath { get; init; }

    public string PlatformName { get; init; } = OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Linux";
    public bool IsEditor { get; init; }
    public bool IsMobile { get; init; }
    public bool IsAndroid { get; init; }
    public bool IsIos { get; init; }
    public string Version { get; init; } = "1.0.0";
    public string? DeviceUniqueIdentifier { get; init; }

    /// <summary>Attach the standard-error sink to the log (on by default; tests that collect lines may turn it off).</summary>
    public bool LogToStderr { get; init; } = true;

    /// <summary>Build the render model after each frame's LateUpdate.</summary>
    public bool BuildRenderModel { get; init; } = true;

    /// <summary>Become <see cref="GameEngine.Current"/> on construction.</summary>
    public bool MakeCurrent { get; init; } = true;
}
