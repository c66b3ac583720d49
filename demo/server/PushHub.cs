/*
 * Accepts device WebSockets, hands each device a token, and routes messages addressed to a token
 * onto the matching socket. RunAsync owns a connection: the first register message binds the
 * socket to a Registration, then queued messages are flushed, and the finally block unbinds the
 * socket. SendAsync finds the Registration by token and lets it send or queue. Registrations stay
 * in the dictionaries after a disconnect, which is how a token and its queued messages outlive a
 * socket.
 */
using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Orvik.DemoServer;

/// <summary>
/// The push endpoint's registrations: one registration token per device, a long-lived WebSocket per connected
/// device, and messages kept (a bounded number) for a token whose device is away until it reconnects.
/// </summary>
public sealed class PushHub
{
    private readonly SdkServerOptions _options;
    /// <summary>
    /// Guards both dictionaries and changes to a registration's Socket and Token. Network sends
    /// happen outside it, so a slow device does not hold up lookups for others.
    /// </summary>
    private readonly Lock _gate = new();
    /// <summary>
    /// Holds the same Registration objects as _byDevice, so Register and Refresh must keep the two
    /// in step.
    /// </summary>
    private readonly Dictionary<string, Registration> _byToken = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Registration> _byDevice = new(StringComparer.Ordinal);

    public PushHub(SdkServerOptions options) => _options = options;

    /// <summary>Devices connected now.</summary>
    public int ConnectedCount
    {
        get
        {
            // Counts by the Socket reference, not its state, so a dropped connection still counts
            // until its RunAsync reaches the finally block.
            lock (_gate)
                return _byDevice.Values.Count(r => r.Socket is not null);
        }
    }

    /// <summary>The outcome of one send: delivered now, kept for later, or an unknown token.</summary>
    public enum SendResult
    {
        Delivered,
        Queued,
        UnknownToken,
    }

    /// <summary>Serves one device's connection until it closes.</summary>
    public async Task RunAsync(WebSocket socket, CancellationToken ct)
    {
        // Stays null until a register message is accepted; the case guards below use it to allow
        // register once and refresh only afterwards.
        Registration? registration = null;
        try
        {
            while (socket.State == WebSocketState.Open)
            {
                var text = await ReceiveAsync(socket, ct).ConfigureAwait(false);
                if (text is null)
                    break;
                // Nesting deeper than 4 raises JsonException, which ends this connection through
                // the catch below.
                using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 4 });
                var root = doc.RootElement;
                // A root that is not an object, or a type that is missing or not a string, gives
                // null and falls to default, which ends the connection.
                switch (root.ValueKind == JsonValueKind.Object ? SdkHttp.Text(root, "type") : null)
                {
                    case "register" when registration is null:
                        var device = SdkHttp.Text(root, "device");
                        // A name of 128 characters is accepted; one of 129 ends the connection
                        // without a reply.
                        if (string.IsNullOrEmpty(device) || device.Length > 128)
                            return;
                        registration = Register(device, socket);
                        // The token goes out before the backlog, so the client knows its token
                        // before any queued message arrives.
                        await registration.SendAsync(TokenMessage(registration.Token), ct).ConfigureAwait(false);
                        await registration.FlushPendingAsync(ct).ConfigureAwait(false);
                        break;
                    case "refresh" when registration is not null:
                        await registration.SendAsync(TokenMessage(Refresh(registration)), ct).ConfigureAwait(false);
                        break;
                    default:
                        return;
                }
            }
        }
        catch (Exception e) when (e is WebSocketException or JsonException or OperationCanceledException or InvalidDataException)
        {
        }
        finally
        {
            if (registration is not null)
            {
                lock (_gate)
                {
                    // A device may reconnect before its old loop ends. If socket B has already
                    // replaced A, A's cleanup must leave B in place, or the device would look
                    // offline while connected.
                    if (ReferenceEquals(registration.Socket, socket))
                        registration.Socket = null;
                }
            }
        }
    }

    /// <summary>Every registered device with its token and whether it is connected now, for the admin.</summary>
    public (string Device, string Token, bool Connected)[] Registrations()
    {
        lock (_gate)
            return [.. _byDevice.Values.Select(r => (r.Device, r.Token, r.Socket is not null))];
    }

    /// <summary>Sends a data message to the device of <paramref name="token"/>.</summary>
    public async Task<SendResult> SendAsync(string token, string from, IReadOnlyDictionary<string, string> data)
    {
        Registration? registration;
        // Only the lookup is locked; the delivery below awaits the network, and a lock cannot be
        // held across an await.
        lock (_gate)
            _byToken.TryGetValue(token, out registration);
        if (registration is null)
            return SendResult.UnknownToken;
        var message = JsonSerializer.Serialize(new { type = "message", from, id = Guid.NewGuid().ToString("N"), data });
        // False covers both an absent device and a send that failed on an open socket, so either
        // is reported as Queued.
        return await registration.DeliverAsync(message, _options.MaxPendingPushes).ConfigureAwait(false)
            ? SendResult.Delivered : SendResult.Queued;
    }

    private Registration Register(string device, WebSocket socket)
    {
        lock (_gate)
        {
            // A device keeps its token across connections until it asks for a new one.
            if (!_byDevice.TryGetValue(device, out var registration))
            {
                registration = new Registration(device, NewToken());
                _byDevice[device] = registration;
                _byToken[registration.Token] = registration;
            }
            // The newest connection wins: a second socket for the same device replaces the first
            // as the target for sends.
            registration.Socket = socket;
            return registration;
        }
    }

    private string Refresh(Registration registration)
    {
        lock (_gate)
        {
            // The old key must go before Token is overwritten, since Token is the only record of
            // it here. Later sends to the old token get UnknownToken, while queued messages stay
            // with the registration.
            _byToken.Remove(registration.Token);
            registration.Token = NewToken();
            _byToken[registration.Token] = registration;
            return registration.Token;
        }
    }

    /// <summary>
    /// 24 bytes encode to exactly 32 Base64 characters with no padding; the two replacements give
    /// the URL-safe alphabet.
    /// </summary>
    private static string NewToken() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(24)).Replace('+', '-').Replace('/', '_');

    private static string TokenMessage(string token) => JsonSerializer.Serialize(new { type = "token", token });

    /// <summary>
    /// Joins fragments until the end of the message and decodes once, so a UTF-8 character split
    /// between fragments stays whole. Returns null when the peer closes.
    /// </summary>
    private static async Task<string?> ReceiveAsync(WebSocket socket, CancellationToken ct)
    {
        var buffer = new byte[4096];
        using var message = new MemoryStream();
        while (true)
        {
            var result = await socket.ReceiveAsync(buffer, ct).ConfigureAwait(false);
            if (result.MessageType == WebSocketMessageType.Close)
                return null;
            message.Write(buffer, 0, result.Count);
            // Checked after each fragment, so an endless message cannot grow the stream: 4096
            // bytes pass, 4097 throw, and RunAsync then ends the connection.
            if (message.Length > 4096)
                throw new InvalidDataException("Failed to read a push client message: it is larger than 4096 bytes.");
            if (result.EndOfMessage)
                return Encoding.UTF8.GetString(message.GetBuffer(), 0, (int)message.Length);
        }
    }

    private sealed class Registration(string device, string token)
    {
        /// <summary>
        /// A WebSocket permits one outstanding send at a time, and a reply from RunAsync can
        /// coincide with a DeliverAsync call.
        /// </summary>
        private readonly SemaphoreSlim _sendGate = new(1, 1);
        /// <summary>
        /// Oldest message first; also serves as its own lock object.
        /// </summary>
        private readonly Queue<string> _pending = new();

        public string Device { get; } = device;

        public string Token { get; set; } = token;

        public WebSocket? Socket { get; set; }

        public async Task SendAsync(string text, CancellationToken ct)
        {
            // Reads Socket once, so clearing the property during the wait cannot turn it null
            // before the send. The exception type is one that both DeliverAsync and RunAsync
            // catch.
            var socket = Socket ?? throw new WebSocketException("Failed to send to a push device: it is not connected.");
            await _sendGate.WaitAsync(ct).ConfigureAwait(false);
            try
            {
                await socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, ct).ConfigureAwait(false);
            }
            finally
            {
                _sendGate.Release();
            }
        }

        /// <summary>Sends now when connected; otherwise (or when the send fails) keeps the message for the next connection.</summary>
        public async Task<bool> DeliverAsync(string message, int maxPending)
        {
            if (Socket is { State: WebSocketState.Open })
            {
                try
                {
                    await SendAsync(message, CancellationToken.None).ConfigureAwait(false);
                    return true;
                }
                catch (Exception e) when (e is WebSocketException or ObjectDisposedException)
                {
                }
            }
            lock (_pending)
            {
                // Adds first, then trims from the front: with a maximum of 100, the 101st message
                // pushes out the oldest.
                _pending.Enqueue(message);
                while (_pending.Count > maxPending)
                    _pending.Dequeue();
            }
            return false;
        }

        public async Task FlushPendingAsync(CancellationToken ct)
        {
            while (true)
            {
                string message;
                lock (_pending)
                {
                    // Peeks rather than dequeues, so a send that throws leaves the message queued
                    // for the next connection.
                    if (!_pending.TryPeek(out message!))
                        return;
                }
                await SendAsync(message, ct).ConfigureAwait(false);
                lock (_pending)
                    _pending.TryDequeue(out _);
            }
        }
    }
}
