namespace Orvik.Content;

/// <summary>The one place the content system writes its log lines through.</summary>
internal static class ContentLog
{
    public static void Info(string message) => Console.Error.WriteLine(message);

    public static void Warning(string message) => Console.Error.WriteLine(message);

    public static void Error(string message) => Console.Error.WriteLine(message);
}
