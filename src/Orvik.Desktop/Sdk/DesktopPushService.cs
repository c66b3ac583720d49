/*
 * Runs one background loop that connects, registers the device, receives until the connection
 * ends, waits and starts over. CheckAndFixDependenciesAsync has to be called for the loop to
 * start; GetTokenAsync may be called earlier, and its task stays pending until the first token
 * arrives. Received messages pass from ReceiveLoopAsync to Handle, which raises MessageReceived or
 * hands a token to OnToken. The lock covers the loop reference and the token state, while the
 * socket reference is set and cleared by the loop alone. Dispose cancels the shared stop token,
 * which ends whichever wait the loop is in.
 */
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using Orvik.Engine;

namespace Orvik.Desktop;

/// <summary>
/// The desktop push service: a long-lived WebSocket to the demo server's push endpoint, opened by the dependency
/// check and reopened with back-off whenever it drops. The device registers under its identifier and gets its
/// registration token; <see cref="RefreshTokenAsync"/> asks for a new one. Tokens and data messages are reported on
/// the connection's own worker thread, as the real service does.
/// </summary>
internal sealed class DesktopPushService : IPushService, IDisposable
{
    /// <summary>Largest message accepted from the endpoint: a 256 KiB data payload and its envelope.</summary>
    public const int MaxMessageBytes = 256 * 1024 + 16 * 1024;

    private readonly Uri? _endpoint;
    private readonly string _deviceId;
    private readonly TimeSpan _maxBackoff;
    private readonly CancellationTokenSource _stop = new();
    private readonly Lock _gate = new();
    /// <summary>
    /// Completed while _gate is held, so continuations must run asynchronously; otherwise an
    /// awaiting caller's code could run inside the lock on the receiving thread.
    /// </summary>
    private TaskCompletionSource<string> _token = new(TaskCreationOptions.RunContinuationsAsynchronously);
    /// <summary>
    /// Set after the register message has been sent and null between connections; RefreshTokenAsync
    /// uses that to tell whether it can send.
    /// </summary>
    private ClientWebSocket? _socket;
    private Task? _loop;
    private string? _currentToken;

    /// <param name="httpBase">The demo server's HTTP base; null: the service reports itself missing.</param>
    public DesktopPushService(Uri? httpBase, string deviceId, TimeSpan? maxBackoff = null)
    {
        if (httpBase is not null)
        {
            var ws = new UriBuilder(new Uri(httpBase, "push/connect")) { Scheme = httpBase.Scheme == Uri.UriSchemeHttps ? "wss" : "ws" };
            _endpoint = ws.Uri;
        }
        _deviceId = deviceId;
        _maxBackoff = maxBackoff ?? TimeSpan.FromSeconds(30);
    }

    public event EventHandler<PushTokenEventArgs>? TokenReceived;

    public event EventHandler<PushMessageEventArgs>? MessageReceived;

    /// <summary>True while the connection to the endpoint is open and registered.</summary>
    public bool Connected { get; private set; }

    /// <summary>
    /// Available means that an endpoint is configured and the loop has been started, not that a
    /// connection exists. Repeated calls keep the loop already running.
    /// </summary>
    public Task<PushDependencyStatus> CheckAndFixDependenciesAsync()
    {
        if (_endpoint is null)
            return Task.FromResult(PushDependencyStatus.UnavailableMissing);
        lock (_gate)
            _loop ??= Task.Run(RunAsync);
        return Task.FromResult(PushDependencyStatus.Available);
    }

    public Task<string> GetTokenAsync()
    {
        lock (_gate)
            return _token.Task;
    }

    /// <summary>Asks the endpoint for a new registration token; it arrives through <see cref="TokenReceived"/>.</summary>
    public async Task RefreshTokenAsync()
    {
        // Read once into a local, because the loop can clear the field between a check and the
        // send.
        var socket = _socket ?? throw new InvalidOperationException("Failed to refresh the push token: the push service is not connected.");
        await socket.SendAsync("""{"type":"refresh"}"""u8.ToArray(), WebSocketMessageType.Text, true, _stop.Token).ConfigureAwait(false);
    }

    public void Dispose()
    {
        // Cancelling first lets a pending connect, receive or delay end, so the wait below is
        // normally short; it is bounded at two seconds.
        _stop.Cancel();
        try
        {
            _loop?.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }
        _stop.Dispose();
    }

    private async Task RunAsync()
    {
        var backoff = TimeSpan.FromSeconds(1);
        var ct = _stop.Token;
        while (!ct.IsCancellationRequested)
        {
            // A ClientWebSocket cannot connect a second time, so each attempt needs a new one.
            using var socket = new ClientWebSocket();
            socket.Options.KeepAliveInterval = TimeSpan.FromSeconds(15);
            try
            {
                // The linked source applies the ten-second limit to connecting alone; the receive
                // loop uses the plain stop token and may stay idle for longer.
                using (var connect = CancellationTokenSource.CreateLinkedTokenSource(ct))
                {
                    connect.CancelAfter(TimeSpan.FromSeconds(10));
                    await socket.ConnectAsync(_endpoint!, connect.Token).ConfigureAwait(false);
                }
                var register = JsonSerializer.SerializeToUtf8Bytes(new { type = "register", device = _deviceId });
                await socket.SendAsync(register, WebSocketMessageType.Text, true, ct).ConfigureAwait(false);
                _socket = socket;
                // The back-off is reset when a token arrives, not when the socket opens. An
                // endpoint that accepts connections but drops them before sending a token is thus
                // still retried at growing intervals.
                await ReceiveLoopAsync(socket, ct, () => backoff = TimeSpan.FromSeconds(1)).ConfigureAwait(false);
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
            {
                // A connect timeout also arrives as a cancellation. The stop token tells the two
                // apart: a timeout goes on to the retry, a stop leaves the loop.
                if (ct.IsCancellationRequested)
                    break;
            }
            finally
            {
                // Cleared before the delay, so a refresh during the wait fails as not connected
                // instead of using the ended socket.
                _socket = null;
                Connected = false;
            }
            try
            {
                await Task.Delay(backoff, ct).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                break;
            }
            // Doubled after the wait. With the default limit, repeated failures wait 1, 2, 4, 8,
            // 16 and then 30 seconds.
            backoff = TimeSpan.FromTicks(Math.Min(backoff.Ticks * 2, _maxBackoff.Ticks));
        }
    }

    private async Task ReceiveLoopAsync(ClientWebSocket socket, CancellationToken ct, Action onRegistered)
    {
        var buffer = new byte[16 * 1024];
        using var message = new MemoryStream();
        while (socket.State == WebSocketState.Open)
        {
            message.SetLength(0);
            var tooLarge = false;
            WebSocketReceiveResult result;
            do
            {
                result = await socket.ReceiveAsync(buffer, ct).ConfigureAwait(false);
                if (result.MessageType == WebSocketMessageType.Close)
                    return;
                // An oversized message is still read to its end, so the next receive starts at a
                // message boundary. The limit is 278,528 bytes, or 17 full buffers; one byte more
                // marks the message as too large.
                if (message.Length + result.Count > MaxMessageBytes)
                    tooLarge = true;
                else
                    message.Write(buffer, 0, result.Count);
            }
            while (!result.EndOfMessage);
            if (tooLarge)
            {
                Log.Error($"Failed to read a push message: it is larger than {MaxMessageBytes} bytes; it is dropped.");
                continue;
            }
            // GetBuffer exposes the whole backing array, which can be longer than the message and
            // hold bytes of an earlier one, hence the slice.
            Handle(message.GetBuffer().AsSpan(0, (int)message.Length), onRegistered);
        }
    }

    private void Handle(ReadOnlySpan<byte> text, Action onRegistered)
    {
        JsonDocument doc;
        try
        {
            // The document keeps referring to the memory it parses, so it gets its own copy.
            // Malformed JSON is logged and dropped while the connection stays open.
            doc = JsonDocument.Parse(text.ToArray(), new JsonDocumentOptions { MaxDepth = 4 });
        }
        catch (JsonException e)
        {
            Log.Error("Failed to read a push message: " + e.Message);
            return;
        }
        using (doc)
        {
            var root = doc.RootElement;
            // Text calls TryGetProperty without checking the kind, which would throw on a root
            // such as an array.
            if (root.ValueKind != JsonValueKind.Object)
                return;
            switch (Text(root, "type"))
            {
                // An empty or missing token matches no case and is ignored, leaving Connected and
                // the back-off as they were.
                case "token" when Text(root, "token") is { Length: > 0 } token:
                    Connected = true;
                    onRegistered();
                    OnToken(token);
                    break;
                case "message" when root.TryGetProperty("data", out var data) && data.ValueKind == JsonValueKind.Object:
                    var pairs = new Dictionary<string, string>(StringComparer.Ordinal);
                    foreach (var p in data.EnumerateObject())
                    {
                        // Values that are not strings are left out, and a repeated name keeps its
                        // last string: {"a":"1","b":2,"a":"3"} yields just a = "3".
                        if (p.Value.ValueKind == JsonValueKind.String)
                            pairs[p.Name] = p.Value.GetString()!;
                    }
                    MessageReceived?.Invoke(this, new PushMessageEventArgs(new PushMessage(Text(root, "from") ?? "", pairs)));
                    break;
            }
        }
    }

    /// <summary>
    /// A first token "A" completes the pending task and raises the event. "A" again after a
    /// reconnect changes nothing. A later "B" finds the task already completed, so a new completed
    /// source replaces it; tasks handed out earlier still give "A". The event is raised after the
    /// lock is released, so handlers do not run while holding it.
    /// </summary>
    private void OnToken(string token)
    {
        bool changed;
        lock (_gate)
        {
            changed = token != _currentToken;
            _currentToken = token;
            if (!_token.TrySetResult(token) && changed)
            {
                _token = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
                _token.SetResult(token);
            }
        }
        // Every reconnect names the token again; only a new one is news.
        if (changed)
            TokenReceived?.Invoke(this, new PushTokenEventArgs(token));
    }

    /// <summary>
    /// The element must be a JSON object; Handle checks this before calling.
    /// </summary>
    private static string? Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
