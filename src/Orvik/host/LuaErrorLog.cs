using System.Globalization;
using Orvik.Engine;

namespace Orvik;

/// <summary>
/// A log sink that turns every logged Lua error into a <see cref="LuaErrorReport"/>: the window's error overlay shows
/// <see cref="Current"/>, and the text goes once to <see cref="Echo"/> (standard error headless). An identical error
/// is counted instead of repeated; its count is echoed again at 10, 100, 1000, … occurrences. Other entries pass
/// through to <see cref="Echo"/> unchanged.
/// </summary>
internal sealed class LuaErrorLog : ILogSink
{
    private readonly Lock _gate = new();
    private readonly Dictionary<string, LuaErrorReport> _seen = new(StringComparer.Ordinal);
    private const int MaxRemembered = 256;

    /// <param name="echo">Where reports and other entries are written; null keeps them only here.</param>
    public LuaErrorLog(ILogSink? echo = null)
    {
        Echo = echo;
    }

    public ILogSink? Echo { get; }

    /// <summary>The latest error not dismissed, or null.</summary>
    public LuaErrorReport? Current { get; private set; }

    /// <summary>Changes whenever <see cref="Current"/> or its count changes, so a view redraws only then.</summary>
    public int Version { get; private set; }

    /// <summary>Maps a chunk name to its file; by default the host's script loader and built-in resources.</summary>
    public Func<string, string?> SourceOf { get; init; } = DefaultSourceOf;

    public void Write(LogLevel level, string message, Exception? exception)
    {
        var report = level == LogLevel.Error ? LuaErrorReport.FromChain(ContextOf(message), exception, SourceOf) : null;
        if (report is null)
        {
            Echo?.Write(level, message, exception);
            return;
        }
        LuaErrorReport shown;
        bool first;
        lock (_gate)
        {
            first = !_seen.TryGetValue(report.Key, out var known);
            if (first)
            {
                if (_seen.Count >= MaxRemembered)
                    _seen.Clear();
                _seen[report.Key] = report;
                shown = report;
            }
            else
            {
                shown = known!;
                shown.Count++;
            }
            Current = shown;
            Version++;
        }
        if (first)
            Echo?.Write(LogLevel.Error, shown.Text, null);
        else if (IsPowerOfTen(shown.Count))
            Echo?.Write(LogLevel.Error, string.Create(CultureInfo.InvariantCulture, $"Lua error repeated {shown.Count} times: {shown.Message}"), null);
    }

    /// <summary>Hides the current error; the next error (or a repeat) shows again.</summary>
    public void Dismiss()
    {
        lock (_gate)
        {
            Current = null;
            Version++;
        }
    }

    /// <summary>Forgets every error, so the same error after a restart is reported afresh.</summary>
    public void Clear()
    {
        lock (_gate)
        {
            _seen.Clear();
            Current = null;
            Version++;
        }
    }

    private static bool IsPowerOfTen(int n)
    {
        if (n < 10)
            return false;
        while (n % 10 == 0)
            n /= 10;
        return n == 1;
    }

    // The host's log line is "<context>: <Lua message>"; the context is kept, the message comes from the exception.
    private static string ContextOf(string logMessage)
    {
        var colon = logMessage.IndexOf("': ", StringComparison.Ordinal);
        if (colon > 0)
            return logMessage[..(colon + 1)];
        colon = logMessage.IndexOf(": ", StringComparison.Ordinal);
        return colon > 0 ? logMessage[..colon] : "";
    }

    /// <summary>Development-folder or "Assets/LuaSrc/" file of a module chunk; built-in resource file of a start file.</summary>
    internal static string? DefaultSourceOf(string chunk)
    {
        if (chunk.EndsWith(".lua.txt", StringComparison.Ordinal))
        {
            var folder = GameEngine.Current?.Options.BuiltinResourcesPath;
            return folder is null ? null : Path.Combine(folder, chunk[..^4]);
        }
        return LuaAdapter.ScriptLoader?.SourcePathOf(chunk);
    }
}
