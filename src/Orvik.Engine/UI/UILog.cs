/*
 * Forwards UI warnings and errors to the engine's Log unchanged.
 */
namespace Orvik.Engine.UI;

internal static class UILog
{
    public static void Warning(string message) => Log.Warning(message);

    public static void Error(string message, Exception? exception = null) => Log.Error(message, exception);
}
