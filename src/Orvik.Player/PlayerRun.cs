using Orvik.Desktop;
using Orvik.Desktop.UI;
using Orvik.Engine;

namespace Orvik.Player;

/// <summary>
/// One run of the player: an engine, the first scene, then frames in a window or headless until the quit
/// sequence has run.
/// </summary>
internal static class PlayerRun
{
    /// <summary>Length of a headless frame.</summary>
    public const float HeadlessFrameSeconds = 1f / 60f;

    /// <summary>Frames a second of the window unless the game sets its own target frame rate.</summary>
    public const int WindowFrameRate = 60;

    /// <summary>Exit code when the run could not start or a scene failed to build.</summary>
    public const int FailureExitCode = 1;

    public static int Run(PlayerOptions options, TextWriter error)
    {
        IFirstScene scene;
        try
        {
            scene = FirstScenes.Select(options.SceneName);
        }
        catch (ArgumentException e)
        {
            error.WriteLine(e.Message);
            return PlayerCommandLine.UsageExitCode;
        }
        return Run(options, scene, error);
    }

    public static int Run(PlayerOptions options, IFirstScene scene, TextWriter error)
    {
        RaylibJpegDecoder.Register();
        RaylibGlyphRasterizer.Install();
#if DEBUG
        ProfilerHelper.Development = true;
#endif
        RaylibWindow? window = null;
        GameEngine? engine = null;
        FirstSceneContext? context = null;
        if (!options.Headless)
        {
            try
            {
                window = new RaylibWindow(options.Width, options.Height, "Orvik", WindowFrameRate);
                LuaTools.LuaDevTools.Window = window;
            }
            catch (InvalidOperationException e)
            {
                error.WriteLine(e.Message);
                return FailureExitCode;
            }
        }
        try
        {
            var device = options.DataDir is { } data ? new DesktopDevice(data) : null;
            engine = new GameEngine(new EngineOptions
            {
                ScreenWidth = window?.Width ?? options.Width,
                ScreenHeight = window?.Height ?? options.Height,
                PersistentDataPath = options.DataDir,
                // The engine reports the same stable identifier as the desktop device facilities.
                DeviceUniqueIdentifier = device?.DeviceUniqueIdentifier,
                BuiltinResourcesPath = options.ResourcesDir ?? DefaultResourcesDir(),
                LogToStderr = true,
            });
            DesktopPlatform.Install(device ?? new DesktopDevice(engine.PersistentDataPath));
            if (window is null && options.ScreenshotFile is not null)
                engine.Log.Warning("--screenshot needs a window; a headless run saves none.");
            context = new FirstSceneContext(engine, options);
            scene.Build(context);
            if (window is null)
                RunHeadless(engine, options);
            else
                RunWindow(engine, window, options);
            return context.ExitCode;
        }
        catch (Exception e)
        {
            error.WriteLine($"Failed to run scene '{scene.Name}': {e.Message}");
            error.WriteLine(e);
            return FailureExitCode;
        }
        finally
        {
            // Objects go first, while their GPU copies can still be released; the window last.
            engine?.Dispose();
            foreach (var end in context?.AtRunEnd ?? [])
                end();
            window?.Dispose();
        }
    }

    /// <summary>The built-in content the build writes beside the program, when it is there.</summary>
    private static string? DefaultResourcesDir()
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "resources");
        return Directory.Exists(dir) ? dir : null;
    }

    private static bool FramesDone(PlayerOptions options, int frames) => options.Frames is { } n && frames >= n;

    private static void RunHeadless(GameEngine engine, PlayerOptions options)
    {
        var pacer = options.Fast ? null : new FramePacer(TimeSpan.FromSeconds(HeadlessFrameSeconds));
        for (var frames = 0; !engine.QuitRequested; frames++)
        {
            if (FramesDone(options, frames))
            {
                engine.RequestQuit();
                break;
            }
            engine.Step(HeadlessFrameSeconds);
            pacer?.WaitForNextFrame();
        }
    }

    private static void RunWindow(GameEngine engine, RaylibWindow window, PlayerOptions options)
    {
        var input = new RaylibInput();
        var overlay = new DiagnosticsOverlay();
        for (var frames = 0; !engine.QuitRequested; frames++)
        {
            if (FramesDone(options, frames))
            {
                engine.RequestQuit();
                break;
            }
            input.Feed(engine, window);
            if (engine.QuitRequested)
                break;
            // The game may ask for its own frame rate; the window's default pace stands otherwise.
            window.TargetFps = engine.TargetFrameRate > 0 ? engine.TargetFrameRate : WindowFrameRate;
            // The first frame has no measured length yet.
            engine.Step(frames == 0 ? HeadlessFrameSeconds : window.FrameSeconds);
            window.BeginFrame(0, 0, 0);
            window.Draw(engine.RenderModel);
            overlay.Draw(window.FrameSeconds);
            LuaTools.LuaDevTools.DrawWindow();
            window.EndFrame();
        }
        if (options.ScreenshotFile is { } file)
        {
            // The model still holds the last frame: draw it once more and keep the picture.
            window.BeginFrame(0, 0, 0);
            window.Draw(engine.RenderModel);
            LuaTools.LuaDevTools.DrawWindow();
            window.SaveScreenshot(file);
            window.EndFrame();
        }
    }
}
