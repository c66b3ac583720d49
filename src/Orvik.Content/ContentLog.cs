namespace Orvik.Content;

/// <summary>The one place the content system writes its log lines through: the engine log.</summary>
internal static class ContentLog
{
    public static void Info(string message) => Log.Info(message);

    public static void Warning(string message) => Log.Warning(message);

    public static void Error(string message) => Log.Error(message);
}
