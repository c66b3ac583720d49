using Orvik.Desktop;
using Orvik.Engine;
using Orvik.Engine.UI;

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
        OutlineGlyphRasterizer.Install();
#if DEBUG
        ProfilerHelper.Development = true;
#endif
        using var signals = new QuitSignals();
        RaylibWindow? window = null;
        PlayerSession? session = null;
        var (profile, width, height) = Phone(options);
        if (!options.Headless)
        {
            try
            {
                window = new RaylibWindow(width, height, "Orvik", WindowFrameRate, probe: true);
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
            session = new PlayerSession(options, profile, window?.Width ?? width, window?.Height ?? height, window);
            if (window is null && options.ScreenshotFile is not null)
                session.Engine.Log.Warning("--screenshot needs a window; a headless run saves none.");
            var context = session.Context;
            scene.Build(context);
            if (window is null)
                RunHeadless(session, signals);
            else
                RunWindow(session, window, signals);
            return context.ExitCode;
        }
        catch (Exception e)
        {
            error.WriteLine($"Failed to run scene '{scene.Name}': {e.Message}");
            // A missing or bad file says all in its message; anything else is a fault of the program, shown whole.
            if (e is not (IOException or InvalidDataException or UnauthorizedAccessException or TemplateException))
                error.WriteLine(e);
            return FailureExitCode;
        }
        finally
        {
            session?.Dispose();
            window?.Dispose();
        }
    }

    private static bool FramesDone(PlayerOptions options, int frames) => options.Frames is { } n && frames >= n;

    /// <summary>The phone the run plays, and the screen size it starts with.</summary>
    internal static (PhoneProfile Profile, int Width, int Height) Phone(PlayerOptions options)
    {
        var profile = new PhoneProfile(options.Orientation ?? PhoneProfile.DefaultOrientation(options.Width, options.Height))
        {
            KeyboardHeight = options.KeyboardHeight,
        };
        foreach (var (kind, side, pixels) in options.Cutouts)
            profile.AddCutout(kind, side, pixels);
        if (!options.Rotate)
            return (profile, options.Width, options.Height);
        profile.Rotate();
        return (profile, options.Height, options.Width);
    }

    /// <summary>True when the run should quit before the next frame; a signal quits with its own exit code.</summary>
    private static bool QuitBeforeFrame(FirstSceneContext context, QuitSignals signals, int frames)
    {
        if (signals.ExitCode is { } code)
        {
            context.Quit(code);
            return true;
        }
        if (FramesDone(context.Options, frames))
        {
            context.Engine.RequestQuit();
            return true;
        }
        return false;
    }

    /// <summary>Saves a picture the game asked for; a failed save is a warning, the game goes on.</summary>
    private static void SaveCapture(RaylibWindow window, string file)
    {
        try
        {
            window.SaveScreenshot(file);
            Log.Info($"Screenshot saved: {file}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Failed to save the screenshot {file}: {e.Message}");
        }
    }

    private static void RunHeadless(PlayerSession session, QuitSignals signals)
    {
        var context = session.Context;
        var engine = context.Engine;
        var pacer = context.Options.Fast ? null : new FramePacer(TimeSpan.FromSeconds(HeadlessFrameSeconds));
        for (var frames = 0; !engine.QuitRequested; frames++)
        {
            if (QuitBeforeFrame(context, signals, frames))
                break;
            session.StepHeadless();
            pacer?.WaitForNextFrame();
        }
    }

    private static void RunWindow(PlayerSession session, RaylibWindow window, QuitSignals signals)
    {
        var context = session.Context;
        var engine = context.Engine;
        var phone = session.Phone;
        var options = context.Options;
        using var input = new RaylibInput();
        var overlay = new DiagnosticsOverlay();
        void EventsRead() => input.Read(engine, window);
        if (ProfilerHelper.Development)
            engine.Sampler = ProfilerHelper.FrameSampler;
        for (var frames = 0; !engine.QuitRequested; frames++)
        {
            if (QuitBeforeFrame(context, signals, frames))
                break;
            input.Feed(engine, window);
            if (engine.QuitRequested)
                break;
            // The game may ask for its own frame rate; the window's default pace stands otherwise.
            window.TargetFps = engine.TargetFrameRate > 0 ? engine.TargetFrameRate : WindowFrameRate;
            // The first frame has no measured length yet.
            engine.Step(frames == 0 ? HeadlessFrameSeconds : window.FrameSeconds);
            window.BeginFrame(0, 0, 0);
            ProfilerHelper.FrameSampler.BeginStage("Drawing");
            window.Draw(engine.RenderModel);
            ProfilerHelper.FrameSampler.EndStage();
            PhoneOverlay.Draw(phone.Profile, window.Width, window.Height, engine.Screen.KeyboardHeight);
            overlay.Draw(window.FrameSeconds, engine.Input.GetKeyDown(KeyCode.F3));
            LuaTools.LuaDevTools.DrawWindow();
            foreach (var capture in engine.Screen.TakeCaptures())
                SaveCapture(window, capture);
            // After the frame is drawn: a turn resizes the window, which the next frame's input picks up.
            phone.Update(engine);
            window.EndFrame(EventsRead);
        }
        if (options.ScreenshotFile is { } file)
        {
            // The model still holds the last frame: draw it once more and keep the picture.
            window.BeginFrame(0, 0, 0);
            window.Draw(engine.RenderModel);
            PhoneOverlay.Draw(phone.Profile, window.Width, window.Height, engine.Screen.KeyboardHeight);
            LuaTools.LuaDevTools.DrawWindow();
            window.SaveScreenshot(file);
            window.EndFrame();
        }
    }
}
