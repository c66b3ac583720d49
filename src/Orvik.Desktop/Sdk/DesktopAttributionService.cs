using System.Globalization;
using System.Net;
using System.Text.Json;
using Orvik.Engine;

namespace Orvik.Desktop;

/// <summary>
/// The desktop attribution service. Every tracked event is first written to the data folder (one file per event,
/// through a temporary file and a rename), then a worker sends the files in order to the demo server's
/// server-to-server event endpoint and deletes each once the server has accepted it. While the server is down the
/// files wait and the worker retries with back-off; files left by an earlier run are sent first. Each event carries
/// its own id, and the server counts an id once, so an event whose acceptance was not yet recorded when the program
/// stopped is not counted twice when it is sent again.
/// </summary>
internal sealed class DesktopAttributionService : IAttributionService, IDisposable
{
    /// <summary>Folder of the waiting events inside the data folder.</summary>
    public const string FolderName = "attribution";

    /// <summary>Events kept while the server is unreachable; beyond it new events are refused with an error line.</summary>
    public const int MaxBufferedEvents = 10_000;

    private const int MaxEventFileBytes = 64 * 1024;
    private static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(10);

    private readonly HttpClient? _http;
    private readonly string _folder;
    private readonly string _deviceId;
    private readonly TimeSpan _maxBackoff;
    private readonly SemaphoreSlim _wake = new(0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Lock _gate = new();
    private AttributionConfig? _config;
    private Task? _worker;
    private long _nextSequence;

    /// <param name="httpBase">The demo server's HTTP base; null keeps every event buffered.</param>
    public DesktopAttributionService(Uri? httpBase, string dataFolder, string deviceId, TimeSpan? maxBackoff = null)
    {
        _folder = Path.Combine(dataFolder, FolderName);
        _deviceId = deviceId;
        _maxBackoff = maxBackoff ?? TimeSpan.FromSeconds(30);
        if (httpBase is not null)
            _http = new HttpClient { BaseAddress = httpBase, Timeout = RequestTimeout, MaxResponseContentBufferSize = 16 * 1024 };
        Directory.CreateDirectory(_folder);
        _nextSequence = Pending().Select(f => Sequence(f)).DefaultIfEmpty(0).Max() + 1;
    }

    /// <summary>Events written and not yet accepted by the server.</summary>
    public int BufferedCount => Pending().Length;

    /// <summary>Events the server accepted since this service started.</summary>
    public int SentCount => Volatile.Read(ref _sent);

    private int _sent;

    public void Start(AttributionConfig config)
    {
        lock (_gate)
        {
            _config = config;
            _worker ??= Task.Run(SendLoopAsync);
        }
        if (config.LogLevel <= AttributionLogLevel.Info)
            Log.Info($"Attribution: started for app {config.AppToken} ({config.Environment}), {BufferedCount} event(s) waiting");
        _wake.Release();
    }

    public void TrackEvent(AttributionEvent attributionEvent)
    {
        var config = _config;
        if (config is null)
        {
            Log.Warning($"Attribution: event '{attributionEvent.EventToken}' tracked before the service started; dropped.");
            return;
        }
        if (BufferedCount >= MaxBufferedEvents)
        {
            Log.Error($"Failed to track attribution event '{attributionEvent.EventToken}': {MaxBufferedEvents} events are already waiting for the server.");
            return;
        }
        var record = new EventRecord
        {
            EventId = Guid.NewGuid().ToString("N"),
            AppToken = config.AppToken,
            EventToken = attributionEvent.EventToken,
            DeviceId = _deviceId,
            CreatedAt = DateTimeOffset.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture),
            CallbackParams = attributionEvent.CallbackParameters.GroupBy(p => p.Key).ToDictionary(g => g.Key, g => g.Last().Value),
        };
        long sequence;
        lock (_gate)
            sequence = _nextSequence++;
        var file = Path.Combine(_folder, sequence.ToString("D12", CultureInfo.InvariantCulture) + "-" + record.EventId + ".json");
        var temp = file + ".tmp";
        File.WriteAllBytes(temp, JsonSerializer.SerializeToUtf8Bytes(record));
        File.Move(temp, file);
        if (config.LogLevel <= AttributionLogLevel.Verbose)
            Log.Info($"Attribution: event '{record.EventToken}' buffered");
        _wake.Release();
    }

    public void Dispose()
    {
        _stop.Cancel();
        try
        {
            _worker?.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }
        _http?.Dispose();
        _stop.Dispose();
    }

    private string[] Pending() =>
        Directory.Exists(_folder) ? [.. Directory.EnumerateFiles(_folder, "*.json").Order(StringComparer.Ordinal)] : [];

    private static long Sequence(string file) =>
        long.TryParse(Path.GetFileName(file).AsSpan(0, Math.Min(12, Path.GetFileName(file).Length)), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;

    private async Task SendLoopAsync()
    {
        var backoff = TimeSpan.FromSeconds(1);
        var ct = _stop.Token;
        try
        {
            while (!ct.IsCancellationRequested)
            {
                var allSent = true;
                foreach (var file in Pending())
                {
                    var outcome = await SendAsync(file, ct).ConfigureAwait(false);
                    if (outcome == Outcome.Retry)
                    {
                        allSent = false;
                        break;
                    }
                }
                if (allSent)
                {
                    backoff = TimeSpan.FromSeconds(1);
                    await _wake.WaitAsync(ct).ConfigureAwait(false);
                }
                else
                {
                    // Woken early by a new event or a restart of the service; otherwise after the back-off.
                    await _wake.WaitAsync(backoff, ct).ConfigureAwait(false);
                    backoff = TimeSpan.FromTicks(Math.Min(backoff.Ticks * 2, _maxBackoff.Ticks));
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    private enum Outcome
    {
        Done,
        Retry,
    }

    private async Task<Outcome> SendAsync(string file, CancellationToken ct)
    {
        EventRecord? record;
        try
        {
            var info = new FileInfo(file);
            record = info.Length > MaxEventFileBytes ? null : JsonSerializer.Deserialize<EventRecord>(await File.ReadAllBytesAsync(file, ct).ConfigureAwait(false));
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            record = null;
        }
        if (record?.EventId is null || record.EventToken is null || record.AppToken is null)
        {
            Log.Error($"Failed to send attribution event '{Path.GetFileName(file)}': the buffered file is damaged; it is set aside.");
            SetAside(file, ".damaged");
            return Outcome.Done;
        }
        if (_http is null)
            return Outcome.Retry;
        var form = new Dictionary<string, string>
        {
            ["s2s"] = "1",
            ["app_token"] = record.AppToken,
            ["event_token"] = record.EventToken,
            ["device_id"] = record.DeviceId ?? _deviceId,
            ["created_at"] = record.CreatedAt ?? "",
            ["event_id"] = record.EventId,
            ["callback_params"] = JsonSerializer.Serialize(record.CallbackParams ?? []),
        };
        HttpResponseMessage response;
        try
        {
            using var content = new FormUrlEncodedContent(form);
            response = await _http.PostAsync("attribution/event", content, ct).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException && !ct.IsCancellationRequested)
        {
            return Outcome.Retry;
        }
        using (response)
        {
            if (response.IsSuccessStatusCode)
            {
                File.Delete(file);
                Interlocked.Increment(ref _sent);
                if (_config?.LogLevel <= AttributionLogLevel.Verbose)
                    Log.Info($"Attribution: event '{record.EventToken}' sent");
                return Outcome.Done;
            }
            if (response.StatusCode is HttpStatusCode.BadRequest or HttpStatusCode.RequestEntityTooLarge)
            {
                // The server will never take this event; keeping it in line would hold back every later one.
                var reason = await response.Content.ReadAsStringAsync(ct).ConfigureAwait(false);
                Log.Error($"Failed to send attribution event '{record.EventToken}': the server refused it ({(int)response.StatusCode}): {reason}");
                SetAside(file, ".refused");
                return Outcome.Done;
            }
            return Outcome.Retry;
        }
    }

    private static void SetAside(string file, string suffix)
    {
        try
        {
            File.Move(file, file + suffix, overwrite: true);
        }
        catch (IOException)
        {
        }
    }

    private sealed class EventRecord
    {
        public string? EventId { get; set; }

        public string? AppToken { get; set; }

        public string? EventToken { get; set; }

        public string? DeviceId { get; set; }

        public string? CreatedAt { get; set; }

        public Dictionary<string, string>? CallbackParams { get; set; }
    }
}
