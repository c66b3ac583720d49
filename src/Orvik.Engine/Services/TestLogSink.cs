namespace Orvik.Engine;

/// <summary>Collects log lines in memory so tests can assert on them.</summary>
public sealed class TestLogSink : ILogSink
{
    private readonly Lock _gate = new();
    private readonly List<LogEntry> _entries = [];

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate)
            {
                return [.. _entries];
            }
        }
    }

    /// <summary>Formatted lines, e.g. "[Error] Failed to …".</summary>
    public IReadOnlyList<string> Lines => [.. Entries.Select(e => Format(e.Level, e.Message, e.Exception))];

    public IEnumerable<LogEntry> Errors => Entries.Where(e => e.Level == LogLevel.Error);

    public void Write(LogLevel level, string message, Exception? exception)
    {
        lock (_gate)
        {
            _entries.Add(new LogEntry(level, message, exception));
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            _entries.Clear();
        }
    }

    internal static string Format(LogLevel level, string message, Exception? exception) =>
        exception is null ? $"[{level}] {message}" : $"[{level}] {message}{Environment.NewLine}{exception}";
}
