using Orvik.Desktop;
using Orvik.Engine;
using Orvik.Lua;

namespace Orvik.Player.LuaTools;

/// <summary>
/// The player's tools for Lua authors, for one run of the Lua scene: Lua errors collected into reports (the window's
/// error overlay, standard error headless, identical errors counted), hot reload from the development folder (a
/// <see cref="LuaDevWatcher"/> on the host object) and the Lua debugger with <c>--debug-port</c>.
/// </summary>
internal static class LuaDevTools
{
    private static LuaErrorLog? s_errors;
    private static ErrorOverlay? s_overlay;
    private static int s_shownVersion = -1;
    private static string? s_shownText;
    private static LuaDebugger? s_debugger;

    /// <summary>The window of the run, when it has one: the debugger keeps it drawn while execution is stopped.</summary>
    public static RaylibWindow? Window { get; set; }

    /// <summary>The run's debugger, or null without <c>--debug-port</c>.</summary>
    public static LuaDebugger? Debugger => s_debugger;

    /// <summary>The run's error reports, or null when the Lua scene is not running.</summary>
    public static LuaErrorLog? Errors => s_errors;

    /// <summary>Installs the tools before the Lua host boots; they are removed again when the run ends.</summary>
    public static void Install(FirstSceneContext context)
    {
        var log = context.Engine.Log;
        // Lua errors go to standard error through the report (once, with files named); other lines as before.
        var stderr = log.Sinks.OfType<StderrLogSink>().FirstOrDefault();
        if (stderr is not null)
            log.RemoveSink(stderr);
        s_errors = new LuaErrorLog(stderr);
        log.AddSink(s_errors);
        LuaAdapter.EnvironmentCreated += OnEnvironmentCreated;
        context.AtRunEnd.Add(Uninstall);
        if (context.Options.DebugPort is { } port)
            StartDebugger(context, port);
    }

    private static void StartDebugger(FirstSceneContext context, int port)
    {
        try
        {
            s_debugger = new LuaDebugger(port);
        }
        catch (System.Net.Sockets.SocketException e)
        {
            Log.Error($"Failed to listen for a Lua debugger on 127.0.0.1:{port}: {e.Message}");
            return;
        }
        var engine = context.Engine;
        if (Window is { } window)
        {
            s_debugger.WhilePaused = () =>
            {
                // The frame loop stands still; the last frame stays on screen and the window answers its events.
                window.BeginFrame(0, 0, 0);
                window.Draw(engine.RenderModel);
                ErrorOverlay.DrawBanner(s_debugger.IsPaused ? "Paused in the Lua debugger" : $"Waiting for a Lua debugger on 127.0.0.1:{port}");
                // The window forgets its close button at each read of events during the frame wait: keep it.
                var closeRequested = false;
                window.EndFrame(() => closeRequested |= window.CloseRequested);
                if (closeRequested || window.CloseRequested)
                {
                    s_debugger.Release();
                    engine.RequestQuit();
                }
            };
        }
        Log.Info($"Lua debugger listening on 127.0.0.1:{port}");
        if (context.Options.DebugWait)
        {
            Log.Info($"Waiting for a Lua debugger on 127.0.0.1:{port} before the scripts boot");
            s_debugger.WaitForClient(() => !engine.QuitRequested);
        }
    }

    /// <summary>Window only: draws the current error over the frame and handles the overlay's keys.</summary>
    public static void DrawWindow()
    {
        if (s_errors is not { } errors)
            return;
        s_overlay ??= new ErrorOverlay();
        if (errors.Version != s_shownVersion)
        {
            s_shownVersion = errors.Version;
            s_shownText = errors.Current?.Text;
        }
        if (s_overlay.Draw(s_shownText) == ErrorOverlayAction.Dismiss)
            errors.Dismiss();
    }

    private static void OnEnvironmentCreated(LuaEnv env) => s_errors?.Clear();

    private static void Uninstall()
    {
        s_debugger?.Dispose();
        s_debugger = null;
        Window = null;
        LuaAdapter.EnvironmentCreated -= OnEnvironmentCreated;
        s_errors = null;
        s_overlay = null;
        s_shownVersion = -1;
        s_shownText = null;
    }
}
