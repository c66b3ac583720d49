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

    /// <summary>One entry as text: the message, then what the exception adds to it (its message only once).</summary>
    internal static string Format(LogLevel level, string message, Exception? exception)
    {
        if (exception is null)
            return $"[{level}] {message}";
        string details = exception.ToString();
        if (exception.Message.Length > 0 && message.Contains(exception.Message, StringComparison.Ordinal)
            && details.StartsWith(exception.Message, StringComparison.Ordinal))
        {
            details = details[exception.Message.Length..].TrimStart('\r', '\n');
        }
        return details.Length == 0 ? $"[{level}] {message}" : $"[{level}] {message}{Environment.NewLine}{details}";
    }
}
