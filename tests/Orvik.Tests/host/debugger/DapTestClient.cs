/*
 * Speaks the debugger's wire format from the client side: a Content-Length header, a blank line,
 * then a JSON body. Request and WaitEvent both go through Take, which searches the messages
 * already received and reads more from the socket until one matches. The calls block and share one
 * unlocked list, so a client belongs to one thread at a time.
 */
using System.Globalization;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;

namespace Orvik.Tests.Host.Debugger;

/// <summary>A scripted debugger client: sends requests over a real socket and waits for responses and events.</summary>
internal sealed class DapTestClient : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);
    private readonly System.Net.Sockets.TcpClient _tcp = new();
    private readonly NetworkStream _stream;
    /// <summary>
    /// Messages read but not yet asked for, in order of arrival.
    /// </summary>
    private readonly List<JsonObject> _received = [];
    private int _seq;

    public DapTestClient(int port)
    {
        _tcp.Connect("127.0.0.1", port);
        _stream = _tcp.GetStream();
        // Take checks its deadline only between messages; this timeout ends a read on a silent
        // connection.
        _stream.ReadTimeout = (int)Limit.TotalMilliseconds;
    }

    public NetworkStream Stream => _stream;

    /// <summary>Sends a request and returns its response (events that arrive meanwhile are kept for <see cref="WaitEvent"/>).</summary>
    public JsonObject Request(string command, JsonObject? arguments = null)
    {
        var seq = ++_seq;
        var message = new JsonObject { ["seq"] = seq, ["type"] = "request", ["command"] = command };
        if (arguments is not null)
            message["arguments"] = arguments;
        // The header counts bytes, not characters, so the body is encoded before its length is
        // taken.
        var body = Encoding.UTF8.GetBytes(message.ToJsonString());
        _stream.Write(Encoding.ASCII.GetBytes(string.Create(CultureInfo.InvariantCulture, $"Content-Length: {body.Length}\r\n\r\n")));
        _stream.Write(body);
        // Matched by request_seq, so events or other responses that arrive first do not confuse
        // the caller.
        return Take(m => (string?)m["type"] == "response" && (int?)m["request_seq"] == seq);
    }

    public JsonObject WaitEvent(string name) => Take(m => (string?)m["type"] == "event" && (string?)m["event"] == name);

    private JsonObject Take(Func<JsonObject, bool> match)
    {
        var until = DateTime.UtcNow + Limit;
        while (true)
        {
            // The oldest match wins and is removed, so an event that came during an earlier
            // request still satisfies a later wait, but only once.
            var found = _received.FirstOrDefault(match);
            if (found is not null)
            {
                _received.Remove(found);
                return found;
            }
            if (DateTime.UtcNow > until)
                throw new TimeoutException("No matching message; received: " + string.Join(" | ", _received.Select(m => m.ToJsonString())));
            _received.Add(Read());
        }
    }

    private JsonObject Read()
    {
        var length = -1;
        var line = new StringBuilder();
        while (true)
        {
            // Headers are read byte by byte so that nothing of the body is consumed.
            // "Content-Length: 12", then an empty line, leaves length at 12 and the stream at the
            // first body byte.
            var b = _stream.ReadByte();
            if (b < 0)
                throw new EndOfStreamException("The debugger closed the connection.");
            if (b != '\n')
            {
                line.Append((char)b);
                continue;
            }
            var text = line.ToString().TrimEnd('\r');
            line.Clear();
            if (text.Length == 0)
                break;
            if (text.StartsWith("Content-Length:", StringComparison.Ordinal))
                length = int.Parse(text["Content-Length:".Length..].Trim(), CultureInfo.InvariantCulture);
        }
        var body = new byte[length];
        // A socket may deliver a body in pieces; ReadExactly waits for the whole length.
        _stream.ReadExactly(body);
        return (JsonObject)JsonNode.Parse(body)!;
    }

    public void Dispose() => _tcp.Dispose();
}
