/*
 * Passes each message to the registered sinks in order, on the calling thread. The sink array is
 * never changed in place: edits build a new one under the lock and swap it in, so Write can loop
 * without locking.
 */
namespace Orvik.Engine;

/// <summary>The log of one engine: a list of sinks. Safe to write from any thread.</summary>
public sealed class EngineLog
{
    private readonly Lock _gate = new();
    private ILogSink[] _sinks;

    internal EngineLog(bool stderr)
    {
        _sinks = stderr ? [new StderrLogSink()] : [];
    }

    public IReadOnlyList<ILogSink> Sinks => _sinks;

    public void AddSink(ILogSink sink)
    {
        // Without the lock, two simultaneous edits could copy the same array and one would be
        // lost.
        lock (_gate)
        {
            _sinks = [.. _sinks, sink];
        }
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_gate)
        {
            _sinks = [.. _sinks.Where(s => s != sink)];
        }
    }

    public void ClearSinks()
    {
        lock (_gate)
        {
            _sinks = [];
        }
    }

    public void Write(LogLevel level, string message, Exception? exception = null)
    {
        // The loop keeps the array it started with, so a sink removed meanwhile may still receive
        // this message.
        foreach (ILogSink sink in _sinks)
        {
            try
            {
                sink.Write(level, message, exception);
            }
            catch (Exception)
            {
                // A failing sink must not take the frame down with it.
            }
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message, Exception? exception = null) => Write(LogLevel.Error, message, exception);

    public void Exception(Exception exception) => Write(LogLevel.Error, exception.Message, exception);
}
