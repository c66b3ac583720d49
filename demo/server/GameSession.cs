/*
 * Runs one TCP client's session, with a read loop and a write loop working side by side. RunAsync
 * reads frames and hands each to a handler chosen by message id; handlers never touch the stream
 * but post frames to the outbox, which WriteLoopAsync alone drains. Direct replies carry index 0,
 * while server-initiated messages take the session's next index. PlayerName, set at the end of a
 * successful login, marks the session as logged in.
 */
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Threading.Channels;

namespace Orvik.DemoServer;

/// <summary>One client connection: reads request frames, answers them, and writes through one queue.</summary>
internal sealed class GameSession : IAsyncDisposable
{
    private readonly GameTcpServer _server;
    private readonly Socket _socket;
    private readonly NetworkStream _stream;
    /// <summary>
    /// Unbounded, so posting never waits for a slow client. The single reader is the write loop;
    /// writers may be on several threads, as a broadcast posts from another session.
    /// </summary>
    private readonly Channel<Frame> _outbox = Channel.CreateUnbounded<Frame>(new UnboundedChannelOptions { SingleReader = true });
    private readonly object _pushLock = new();
    private int _nextIndex;
    private int _disposed;

    public GameSession(GameTcpServer server, int id, Socket socket)
    {
        _server = server;
        Id = id;
        _socket = socket;
        // The stream owns the socket, so disposing the stream closes both.
        _stream = new NetworkStream(socket, ownsSocket: true);
        Remote = socket.RemoteEndPoint as IPEndPoint;
    }

    public int Id { get; }

    public IPEndPoint? Remote { get; }

    public string? PlayerName { get; private set; }

    /// <summary>Next index of a server-initiated message: 1, 2, … 65535, then 1 again (0 means "no index").</summary>
    public ushort NextIndex()
    {
        var value = Interlocked.Increment(ref _nextIndex);
        // Maps the counter to 1 to 65535: 65535 stays 65535, and 65536 becomes 65535 % 65535 + 1 =
        // 1.
        return (ushort)((value - 1) % 65535 + 1);
    }

    /// <summary>
    /// TryWrite fails here only once the outbox is completed, so a frame posted to an ending
    /// session is silently dropped.
    /// </summary>
    public void Post(Frame frame) => _outbox.Writer.TryWrite(frame);

    /// <summary>
    /// Handles requests one at a time, in the order they arrive, until the client closes. A
    /// malformed frame or a cancelled read throws to the caller, but only after the finally block
    /// has wound up the writer.
    /// </summary>
    public async Task RunAsync(CancellationToken ct)
    {
        var writer = WriteLoopAsync(ct);
        try
        {
            while (true)
            {
                var frame = await Frame.ReadAsync(_stream, _server.Options.MaxRequestBody, ct).ConfigureAwait(false);
                if (frame is null)
                    break;
                Handle(frame.Value);
            }
        }
        finally
        {
            // Completing comes before the await: the writer then sends what is queued and ends.
            // Awaiting first would wait on a queue that stays open.
            _outbox.Writer.TryComplete();
            await writer.ConfigureAwait(false);
        }
    }

    private void Handle(Frame request)
    {
        _server.Log($"session {Id} <- id {request.MsgId} len {request.Body.Length} index {request.Index} seq {request.Seq}");
        switch (request.MsgId)
        {
            case MsgIds.LoginReq:
                HandleLogin(request);
                break;
            case MsgIds.EchoReq:
                HandleEcho(request);
                break;
            case MsgIds.ChatReq:
                HandleChat(request);
                break;
            case MsgIds.PushReq:
                HandlePush(request);
                break;
            case MsgIds.BigReq:
                HandleBig(request);
                break;
            default:
                _server.Log($"session {Id}: unknown message id {request.MsgId}");
                break;
        }
    }

    /// <summary>
    /// Answers with a result code in field 1: 0 for accepted, 1 for a bad name, 2 for a refused
    /// account. A refusal leaves PlayerName as it was and the connection open, so the client can
    /// try again.
    /// </summary>
    private void HandleLogin(Frame request)
    {
        var name = "";
        string? bindUri = null, accountToken = null;
        var reader = new ProtoReader(request.Body);
        while (reader.Next())
        {
            // The wire type is checked with the field number, so a known field sent in another
            // encoding is skipped, not misread.
            if (reader.Field == 1 && reader.WireType == 2)
                name = reader.ReadString();
            else if (reader.Field == 2 && reader.WireType == 2)
                bindUri = reader.ReadString();
            else if (reader.Field == 3 && reader.WireType == 2)
                accountToken = reader.ReadString();
            else
                reader.Skip();
        }
        // Trimmed before the length check, so a name of only spaces counts as empty and is
        // refused.
        name = name.Trim();
        if (name.Length is 0 or > 32)
        {
            Post(Reply(MsgIds.LoginAck, new ProtoWriter().Int32(1, 1).String(4, "name must be 1 to 32 characters").ToArray()));
            return;
        }
        // A bound account is taken only as far as its signed token proves it.
        var account = "";
        // Without a binding path the login goes on with an empty account, and a token sent alone
        // is ignored.
        if (!string.IsNullOrEmpty(bindUri))
        {
            var (binding, refused) = AccountBinding.Check(_server.Options.Sdk, bindUri, accountToken, DateTimeOffset.UtcNow);
            if (binding is null)
            {
                Post(Reply(MsgIds.LoginAck, new ProtoWriter().Int32(1, 2).String(4, refused!).ToArray()));
                return;
            }
            account = binding.AccountType + ":" + binding.AccountUid;
            _server.Log($"session {Id} bound {account} ({binding.Name}) as {binding.BindType}");
        }
        Post(Reply(MsgIds.LoginAck, new ProtoWriter().Int32(1, 0).Int32(2, Id).String(3, name).String(4, _server.Options.Notice).String(5, account).ToArray()));
        PostPushed(MsgIds.PushNotify, new ProtoWriter().Varint(1, 0).String(2, $"hello {name}").ToArray());
        // Set last, so broadcasts and ticks reach this session only after its login reply.
        PlayerName = name;
    }

    /// <summary>
    /// Returns the payload with the request's own index and sequence in the body, since the reply's
    /// header carries 0 for both.
    /// </summary>
    private void HandleEcho(Frame request)
    {
        ReadOnlySpan<byte> payload = default;
        var reader = new ProtoReader(request.Body);
        while (reader.Next())
        {
            if (reader.Field == 1 && reader.WireType == 2)
                payload = reader.ReadBytes();
            else
                reader.Skip();
        }
        Post(Reply(MsgIds.EchoAck, new ProtoWriter().Bytes(1, payload).Varint(2, request.Index).Varint(3, request.Seq).ToArray()));
    }

    private void HandleChat(Frame request)
    {
        // Chat before login is dropped without an answer.
        if (PlayerName is null)
            return;
        var text = "";
        var reader = new ProtoReader(request.Body);
        while (reader.Next())
        {
            if (reader.Field == 1 && reader.WireType == 2)
                text = reader.ReadString();
            else
                reader.Skip();
        }
        // Encoded once and shared by the receiving sessions, each of which adds its own index; the
        // array must not change after this.
        var body = new ProtoWriter().Int32(1, Id).String(2, PlayerName).String(3, text).ToArray();
        _server.Broadcast(session => session.PostPushed(MsgIds.ChatNotify, body));
    }

    private void HandlePush(Frame request)
    {
        uint count = 1;
        var reader = new ProtoReader(request.Body);
        while (reader.Next())
        {
            if (reader.Field == 1 && reader.WireType == 0)
                count = (uint)reader.ReadVarint();
            else
                reader.Skip();
        }
        // An absent count means 1, an explicit 0 sends nothing, and 5000 is cut to 1000.
        count = Math.Min(count, 1000);
        for (uint i = 1; i <= count; i++)
            PostPushed(MsgIds.PushNotify, new ProtoWriter().Varint(1, i).String(2, $"push {i} of {count}").ToArray());
    }

    private void HandleBig(Frame request)
    {
        var lines = 0u;
        var reader = new ProtoReader(request.Body);
        while (reader.Next())
        {
            if (reader.Field == 1 && reader.WireType == 0)
                lines = (uint)reader.ReadVarint();
            else
                reader.Skip();
        }
        // Zero or an absent field takes the configured default, which is not capped; a request for
        // 250,000 lines gets 100,000.
        var n = lines == 0 ? _server.Options.BigMessageLines : (int)Math.Min(lines, 100_000u);
        var writer = new ProtoWriter();
        for (var i = 0; i < n; i++)
            writer.RepeatedString(1, $"line {i:D5}: the quick brown fox jumps over the lazy dog");
        var plain = writer.ToArray();
        using var compressed = new MemoryStream();
        // The gzip stream must be disposed before the bytes are taken, because that writes its
        // last block and trailer.
        using (var gzip = new GZipStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
            gzip.Write(plain);
        Post(new Frame(MsgIds.BigAck, 0, true, 0, compressed.ToArray()));
    }

    private static Frame Reply(ushort msgId, byte[] body) => new(msgId, 0, false, 0, body);

    /// <summary>Posts a server-initiated message; its index is taken under the lock so indexes go out in order.</summary>
    public void PostPushed(ushort msgId, byte[] body)
    {
        // Without the lock, one thread could take index 5 and another 6, and 6 could be queued
        // first.
        lock (_pushLock)
            Post(new Frame(msgId, NextIndex(), false, 0, body));
    }

    /// <summary>
    /// As the only writer to the stream, it keeps frames from interleaving. Connection errors and
    /// cancellation are logged here and end the loop, so they do not surface where RunAsync awaits
    /// it.
    /// </summary>
    private async Task WriteLoopAsync(CancellationToken ct)
    {
        try
        {
            await foreach (var frame in _outbox.Reader.ReadAllAsync(ct).ConfigureAwait(false))
            {
                await _stream.WriteAsync(frame.Encode(), ct).ConfigureAwait(false);
                _server.Log($"session {Id} -> id {frame.MsgId} len {frame.Body.Length} index {frame.Index}{(frame.Zipped ? " zipped" : "")}");
            }
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
            _server.Log($"session {Id} write ended: {e.Message}");
        }
    }

    public ValueTask DisposeAsync()
    {
        // Only the first call does the work; later or concurrent calls return at once.
        if (Interlocked.Exchange(ref _disposed, 1) == 0)
        {
            _outbox.Writer.TryComplete();
            try
            {
                // Throws if the connection is already gone; that is ignored so the stream is still
                // disposed below.
                _socket.Shutdown(SocketShutdown.Both);
            }
            catch (SocketException)
            {
            }
            catch (ObjectDisposedException)
            {
            }
            _stream.Dispose();
        }
        return ValueTask.CompletedTask;
    }
}
