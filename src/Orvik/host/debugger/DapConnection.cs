/*
 * Carries protocol messages over one socket, reading and writing on different threads. The
 * constructor starts the reader, which takes header and body in turn, checks both and queues each
 * parsed object in Inbox, setting Arrived to wake a waiting consumer. Responses and events go out
 * through Send, which numbers and frames them. Either side ends the connection through Close,
 * which raises the closed flag, queues a last record without a message and closes the socket.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Orvik;

/// <summary>
/// One debugger client over TCP, speaking the Debug Adapter Protocol's framing: a "Content-Length: N" header, a blank
/// line, then N bytes of JSON. A reader thread parses messages into <see cref="Inbox"/>; the main thread writes.
/// Headers and bodies are bounded; anything malformed ends the connection with its reason.
/// </summary>
internal sealed class DapConnection : IDisposable
{
    /// <summary>
    /// Counts a message's whole header block, line ends and blank line included, not a single
    /// header line.
    /// </summary>
    public const int MaxHeaderBytes = 1024;
    public const int MaxBodyBytes = 1024 * 1024;

    private readonly System.Net.Sockets.TcpClient _client;
    private readonly NetworkStream _stream;
    /// <summary>
    /// Keeps number, header and body of a message together, so two senders cannot mix their bytes
    /// or send numbers out of order.
    /// </summary>
    private readonly Lock _writeGate = new();
    private readonly Thread _reader;
    private int _seq;
    private volatile bool _closed;

    /// <summary>A message read, or the end of the connection (<see cref="Message"/> null, <see cref="Error"/> why).</summary>
    public readonly record struct Incoming(JsonObject? Message, string? Error);

    public DapConnection(System.Net.Sockets.TcpClient client)
    {
        _client = client;
        _client.NoDelay = true;
        _stream = client.GetStream();
        _reader = new Thread(ReadLoop) { IsBackground = true, Name = "Lua debugger client" };
        // Started last because the loop uses the stream at once; Inbox and Arrived exist already,
        // since initialisers run before the constructor body.
        _reader.Start();
    }

    public ConcurrentQueue<Incoming> Inbox { get; } = new();

    /// <summary>Set by the reader when a message arrives, so a waiting main thread wakes.</summary>
    public AutoResetEvent Arrived { get; } = new(false);

    public bool IsClosed => _closed;

    public void SendResponse(JsonObject request, bool success, JsonObject? body = null, string? message = null)
    {
        // The request's nodes are cloned because a JsonNode accepts one parent; adding the
        // originals here would throw.
        var response = new JsonObject
        {
            ["type"] = "response",
            ["request_seq"] = request["seq"]?.DeepClone(),
            ["command"] = request["command"]?.DeepClone(),
            ["success"] = success,
        };
        if (message is not null)
            response["message"] = message;
        if (body is not null)
            response["body"] = body;
        Send(response);
    }

    public void SendEvent(string name, JsonObject? body = null)
    {
        var e = new JsonObject { ["type"] = "event", ["event"] = name };
        if (body is not null)
            e["body"] = body;
        Send(e);
    }

    private void Send(JsonObject message)
    {
        if (_closed)
            return;
        lock (_writeGate)
        {
            message["seq"] = ++_seq;
            var body = Encoding.UTF8.GetBytes(message.ToJsonString());
            var header = Encoding.ASCII.GetBytes(string.Create(CultureInfo.InvariantCulture, $"Content-Length: {body.Length}\r\n\r\n"));
            try
            {
                _stream.Write(header);
                _stream.Write(body);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException)
            {
                Close("the client went away: " + e.Message);
            }
        }
    }

    private void ReadLoop()
    {
        string? error = null;
        try
        {
            while (!_closed)
            {
                var length = ReadHeader();
                if (length < 0)
                    break;
                var body = new byte[length];
                // Blocks until the whole body is in. A stream that ends midway throws
                // EndOfStreamException, which closes the connection without an error text.
                _stream.ReadExactly(body);
                JsonObject message;
                try
                {
                    message = JsonNode.Parse(body) as JsonObject
                        ?? throw new InvalidDataException("the message is not a JSON object");
                }
                catch (JsonException e)
                {
                    throw new InvalidDataException("the message is not JSON: " + e.Message);
                }
                // Queued before the signal, so a consumer woken by Arrived finds the message.
                Inbox.Enqueue(new Incoming(message, null));
                Arrived.Set();
            }
        }
        catch (InvalidDataException e)
        {
            error = e.Message;
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException or EndOfStreamException)
        {
            // The client went away; that is the end of the connection, not an error.
        }
        Close(error);
    }

    /// <summary>The body length of the next message, or -1 at a clean end of the stream.</summary>
    private int ReadHeader()
    {
        var length = -1;
        var line = new List<byte>(64);
        var total = 0;
        while (true)
        {
            var b = _stream.ReadByte();
            // An end before the first header byte is a normal goodbye; after at least one byte the
            // message is cut short and counts as malformed.
            if (b < 0)
                return total == 0 ? -1 : throw new InvalidDataException("the stream ended inside a header");
            if (++total > MaxHeaderBytes)
                throw new InvalidDataException($"a header is longer than {MaxHeaderBytes} bytes");
            if (b != '\n')
            {
                line.Add((byte)b);
                continue;
            }
            // A trailing carriage return is cut, so lines ended by a bare newline work too. An
            // empty line ends the header block.
            var text = Encoding.ASCII.GetString([.. line]).TrimEnd('\r');
            line.Clear();
            if (text.Length == 0)
            {
                if (length < 0)
                    throw new InvalidDataException("a message has no Content-Length header");
                return length;
            }
            var colon = text.IndexOf(':');
            if (colon <= 0)
                throw new InvalidDataException($"'{Clip(text)}' is not a header");
            if (text[..colon].Trim().Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
            {
                // NumberStyles.None takes digits alone, so "-5", "+5" and values beyond int are
                // refused. The size is checked before ReadLoop allocates the buffer. Zero passes
                // here, then fails as JSON because the body is empty.
                if (!int.TryParse(text[(colon + 1)..].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out length) || length > MaxBodyBytes)
                    throw new InvalidDataException($"Content-Length '{Clip(text[(colon + 1)..].Trim())}' is not a length of at most {MaxBodyBytes} bytes");
            }
        }
    }

    private static string Clip(string s) => s.Length > 60 ? s[..60] + "..." : s;

    private void Close(string? error)
    {
        if (_closed)
            return;
        // Set before the socket closes, so a read or write broken by the closing finds the
        // connection already ended and queues no second end record.
        _closed = true;
        // Messages queued earlier stay ahead of this record, so IsClosed can be true while Inbox
        // still holds requests.
        Inbox.Enqueue(new Incoming(null, error));
        Arrived.Set();
        try
        {
            _client.Close();
        }
        catch (SocketException)
        {
        }
    }

    public void Dispose()
    {
        Close(null);
        _stream.Dispose();
        _client.Dispose();
    }
}
