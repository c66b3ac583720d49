namespace Orvik.Engine;

/// <summary>Writes one line per entry to standard error ("[Info] …", "[Warning] …", "[Error] …").</summary>
public sealed class StderrLogSink : ILogSink
{
    private static readonly Lock Gate = new();

    public void Write(LogLevel level, string message, Exception? exception)
    {
        string line = TestLogSink.Format(level, message, exception);
        lock (Gate)
        {
            Console.Error.WriteLine(line);
        }
    }
}
