namespace Orvik.Engine;

/// <summary>The engine log. Without a current engine (worker threads, tools) lines go to standard error.</summary>
public static class Log
{
    private static readonly EngineLog Fallback = new(stderr: true);

    private static EngineLog Target => GameEngine.Current?.Log ?? Fallback;

    public static void Info(string message) => Target.Info(message);

    public static void Warning(string message) => Target.Warning(message);

    public static void Error(string message, Exception? exception = null) => Target.Error(message, exception);

    public static void Exception(Exception exception) => Target.Exception(exception);
}
