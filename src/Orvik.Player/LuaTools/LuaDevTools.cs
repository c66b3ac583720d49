using Orvik.Desktop;
using Orvik.Engine;
using Orvik.Lua;

namespace Orvik.Player.LuaTools;

/// <summary>
/// The player's tools for Lua authors, for one run of the Lua scene: Lua errors collected into reports (the window's
/// error overlay, standard error headless, identical errors counted) and hot reload from the development folder.
/// </summary>
internal static class LuaDevTools
{
    private static LuaErrorLog? s_errors;
    private static ErrorOverlay? s_overlay;
    private static int s_shownVersion = -1;
    private static string? s_shownText;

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
        LuaAdapter.EnvironmentCreated -= OnEnvironmentCreated;
        s_errors = null;
        s_overlay = null;
        s_shownVersion = -1;
        s_shownText = null;
    }
}
