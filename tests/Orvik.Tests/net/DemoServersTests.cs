/*
 * Runs the demo servers in-process and checks their TCP, UDP and HTTP replies over loopback. xUnit
 * starts a fresh set of servers before each test in DemoServersTests and disposes it afterwards,
 * so session counters and logins do not carry over. RawSession is the client side: it sends and
 * reads single frames, and tests rely on frames of one session arriving in order.
 * DemoProtocolWireTests repeats a login and a big reply with the protobuf runtime in place of the
 * hand-written writer, so an error shared by both ends of that code would show.
 */
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Orvik.DemoServer;

namespace Orvik.Tests.Net;

public sealed class DemoServersTests : IAsyncLifetime
{
    private DemoServers _servers = null!;

    public async Task InitializeAsync() => _servers = await DemoServers.StartAsync(new DemoServerOptions
    {
        Notice = "maintenance at noon",
        ContentVersion = "3.1.4",
        BigMessageLines = 500,
        ConfigureHttp = app => app.MapGet("/extra", () => "mapped by the host"),
    });

    public async Task DisposeAsync() => await _servers.DisposeAsync();

    [Fact]
    public async Task Login_RepliesThenPushesAnIndexedWelcome()
    {
        await using var client = await RawSession.ConnectAsync(_servers.TcpEndPoint);
        await client.SendAsync(MsgIds.LoginReq, new ProtoWriter().String(1, "ann").ToArray());
        var ack = await client.ReadAsync();
        Assert.Equal(MsgIds.LoginAck, ack.MsgId);
        // A direct reply carries index 0, while the pushed welcome takes the session's first
        // index, 1.
        Assert.Equal(0, ack.Index);
        Assert.Contains("maintenance at noon", Encoding.UTF8.GetString(ack.Body));
        var welcome = await client.ReadAsync();
        Assert.Equal((MsgIds.PushNotify, (ushort)1), (welcome.MsgId, welcome.Index));
    }

    [Fact]
    public async Task Echo_ReportsTheHeaderFieldsItRead()
    {
        await using var client = await RawSession.ConnectAsync(_servers.TcpEndPoint);
        await client.SendAsync(MsgIds.EchoReq, new ProtoWriter().Bytes(1, [1, 2, 3]).ToArray(), index: 42, seq: 777);
        var ack = await client.ReadAsync();
        Assert.Equal(MsgIds.EchoAck, ack.MsgId);
        // Comparing the whole body fixes the field order as well as the values: the payload in
        // field 1, the header's index in field 2 and its seq in field 3.
        Assert.Equal(new ProtoWriter().Bytes(1, [1, 2, 3]).Varint(2, 42).Varint(3, 777).ToArray(), ack.Body);
    }

    [Fact]
    public async Task Chat_ReachesEverySession_WithEachSessionsOwnIndex()
    {
        await using var a = await RawSession.ConnectAsync(_servers.TcpEndPoint);
        await using var b = await RawSession.ConnectAsync(_servers.TcpEndPoint);
        foreach (var (s, name) in new[] { (a, "ann"), (b, "bob") })
        {
            // A login produces two frames, the acknowledgement and the welcome. Both are read here
            // so that the next frame on either session is the chat message.
            await s.SendAsync(MsgIds.LoginReq, new ProtoWriter().String(1, name).ToArray());
            await s.ReadAsync();
            await s.ReadAsync();
        }
        await a.SendAsync(MsgIds.ChatReq, new ProtoWriter().String(1, "hi all").ToArray());
        foreach (var s in new[] { a, b })
        {
            var chat = await s.ReadAsync();
            // The welcome used index 1, so the chat gets 2. Both sessions see 2, which shows that
            // the index is counted per session and not across the server.
            Assert.Equal((MsgIds.ChatNotify, (ushort)2), (chat.MsgId, chat.Index));
            var text = Encoding.UTF8.GetString(chat.Body);
            Assert.Contains("ann", text);
            Assert.Contains("hi all", text);
        }
    }

    [Fact]
    public async Task Push_SendsConsecutiveIndexes_AndBigReplyIsGzipped()
    {
        await using var client = await RawSession.ConnectAsync(_servers.TcpEndPoint);
        // Asks for three pushes without logging in first, so no welcome uses an index and the
        // pushes must be numbered 1, 2 and 3.
        await client.SendAsync(MsgIds.PushReq, new ProtoWriter().Varint(1, 3).ToArray());
        for (ushort i = 1; i <= 3; i++)
            Assert.Equal(i, (await client.ReadAsync()).Index);

        await client.SendAsync(MsgIds.BigReq, []);
        var big = await client.ReadAsync();
        Assert.True(big.Zipped);
        // The frame body arrives still compressed, so the test inflates it itself.
        using var gzip = new GZipStream(new MemoryStream(big.Body), CompressionMode.Decompress);
        var plain = new MemoryStream();
        gzip.CopyTo(plain);
        Assert.True(plain.Length > big.Body.Length * 4);
        // Line numbers start at 0, so the last of the 500 configured lines is 00499.
        Assert.Contains("line 00499", Encoding.UTF8.GetString(plain.ToArray()));
    }

    [Fact]
    public async Task RejectedNames_AndChatBeforeLogin_GetNoSessionState()
    {
        await using var client = await RawSession.ConnectAsync(_servers.TcpEndPoint);
        await client.SendAsync(MsgIds.ChatReq, new ProtoWriter().String(1, "too early").ToArray());
        // The 33-character name must be refused. The early chat gets no answer at all, since the
        // first frame read back is the login acknowledgement.
        await client.SendAsync(MsgIds.LoginReq, new ProtoWriter().String(1, new string('x', 33)).ToArray());
        var ack = await client.ReadAsync();
        Assert.Equal(MsgIds.LoginAck, ack.MsgId);
        // A protobuf field 1 holding the varint 1 takes two bytes, a tag and a value, so only the
        // first two bytes of the body are compared. They carry the non-zero result code.
        Assert.Equal(new ProtoWriter().Int32(1, 1).ToArray(), ack.Body[..2]);
        // The echo acts as a barrier: had the refused login or the early chat pushed anything,
        // that frame would arrive before the echo reply.
        await client.SendAsync(MsgIds.EchoReq, []);
        Assert.Equal(MsgIds.EchoAck, (await client.ReadAsync()).MsgId);
    }

    [Fact]
    public async Task PushInterval_SendsIndexedTicksToLoggedInSessions()
    {
        // Starts a second set of servers because the shared options set no push interval.
        await using var servers = await DemoServers.StartAsync(new DemoServerOptions { PushInterval = TimeSpan.FromMilliseconds(20) });
        await using var client = await RawSession.ConnectAsync(servers.TcpEndPoint);
        await client.SendAsync(MsgIds.LoginReq, new ProtoWriter().String(1, "ann").ToArray());
        // Skips the acknowledgement. The welcome then has index 1 and the first timed push must
        // follow with 2.
        await client.ReadAsync();
        Assert.Equal(1, (await client.ReadAsync()).Index);
        var tick = await client.ReadAsync();
        Assert.Equal((MsgIds.PushNotify, (ushort)2), (tick.MsgId, tick.Index));
        Assert.Contains("tick", Encoding.UTF8.GetString(tick.Body));
    }

    [Fact]
    public async Task LengthFieldBelowSeven_EndsTheSession()
    {
        await using var client = await RawSession.ConnectAsync(_servers.TcpEndPoint);
        // The length field, sent high byte first, says 3, which is under the minimum of seven.
        await client.Stream.WriteAsync(new byte[] { 0, 0, 0, 3, 0, 0, 0, 0, 0, 0, 0 });
        // A read of 0 bytes means the server closed the connection in an orderly way; a reset
        // would throw instead.
        Assert.Equal(0, await client.Stream.ReadAsync(new byte[16]));
    }

    [Fact]
    public async Task Udp_EchoesDatagrams()
    {
        using var udp = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        await udp.SendAsync(Encoding.UTF8.GetBytes("ping"), _servers.UdpEndPoint);
        // A lost datagram would leave the receive waiting for ever, so the wait is cut off after
        // 10 seconds.
        var reply = await udp.ReceiveAsync().WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal("ping", Encoding.UTF8.GetString(reply.Buffer));
        Assert.Equal(_servers.UdpEndPoint, reply.RemoteEndPoint);
    }

    [Fact]
    public async Task Http_ServesNoticeVersionAndHostEndpoints()
    {
        using var http = new HttpClient { BaseAddress = _servers.HttpBaseUri };
        Assert.Equal("maintenance at noon", await http.GetStringAsync("api/notice"));
        Assert.Equal("3.1.4", await http.GetStringAsync("api/version"));
        // This endpoint exists only because ConfigureHttp mapped it, so it proves that host routes
        // are served beside the built-in ones.
        Assert.Equal("mapped by the host", await http.GetStringAsync("extra"));
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync("nothing-here")).StatusCode);
    }
}

/// <summary>A test-side client speaking the frame format with the demo server's own codec.</summary>
internal sealed class RawSession : IAsyncDisposable
{
    private readonly TcpClientPeer _socket;

    private RawSession(TcpClientPeer socket) => _socket = socket;

    public NetworkStream Stream => _socket.Stream;

    public static async Task<RawSession> ConnectAsync(IPEndPoint endPoint)
    {
        // NoDelay turns off Nagle's algorithm, so small frames leave at once instead of waiting to
        // be merged with later ones.
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        await socket.ConnectAsync(endPoint);
        return new RawSession(new TcpClientPeer(socket));
    }

    public Task SendAsync(ushort msgId, byte[] body, ushort index = 0, ushort seq = 0) =>
        Stream.WriteAsync(new Frame(msgId, index, false, seq, body).Encode()).AsTask();

    public async Task<Frame> ReadAsync()
    {
        // A reply that never comes cancels the read after 10 seconds instead of hanging the test.
        // A null frame means the stream ended, which is raised as an exception so callers need no
        // null check.
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        return await Frame.ReadAsync(Stream, 1 << 24, cts.Token) ?? throw new EndOfStreamException();
    }

    public ValueTask DisposeAsync()
    {
        _socket.Dispose();
        return ValueTask.CompletedTask;
    }

    private sealed class TcpClientPeer(Socket socket) : IDisposable
    {
        /// <summary>
        /// The stream owns the socket, so disposing the stream also closes the connection.
        /// </summary>
        public NetworkStream Stream { get; } = new(socket, ownsSocket: true);

        public void Dispose() => Stream.Dispose();
    }
}

/// <summary>The demo server's hand-written wire code read and written by the protobuf runtime, per demo.proto.</summary>
public sealed class DemoProtocolWireTests
{
    [Fact]
    public async Task LoginAndBigReply_MatchTheProtoDefinitions()
    {
        await using var servers = await DemoServers.StartAsync(new DemoServerOptions { Notice = "n", BigMessageLines = 3 });
        await using var client = await RawSession.ConnectAsync(servers.TcpEndPoint);

        var request = new MemoryStream();
        var output = new Google.Protobuf.CodedOutputStream(request);
        output.WriteTag(1, Google.Protobuf.WireFormat.WireType.LengthDelimited);
        // The name has three characters but four UTF-8 bytes, so a length prefix counted in
        // characters would break the parse.
        output.WriteString("zoë");
        // CodedOutputStream buffers its output; without the flush, the array taken from the stream
        // below would lack the bytes.
        output.Flush();
        await client.SendAsync(MsgIds.LoginReq, request.ToArray());

        var ack = new Google.Protobuf.CodedInputStream((await client.ReadAsync()).Body);
        var fields = new Dictionary<int, object>();
        uint tag;
        // ReadTag returns 0 at the end of the input, which ends the loop.
        while ((tag = ack.ReadTag()) != 0)
        {
            var field = Google.Protobuf.WireFormat.GetTagFieldNumber(tag);
            // Fields 1 and 2 are read as integers and any other as a string, so a new field of
            // another type in the reply needs its own case here.
            fields[field] = field is 1 or 2 ? ack.ReadInt32() : ack.ReadString();
        }
        Assert.False(fields.ContainsKey(1)); // code 0 is the default and is not written
        Assert.True((int)fields[2] > 0);
        Assert.Equal("zoë", fields[3]);
        Assert.Equal("n", fields[4]);

        // Takes the welcome push off the stream so that the next frame read is the big reply.
        await client.ReadAsync();
        await client.SendAsync(MsgIds.BigReq, []);
        var big = await client.ReadAsync();
        var lines = new List<string>();
        var input = new Google.Protobuf.CodedInputStream(ZipUtil.UnGZipBytes(big.Body));
        while ((tag = input.ReadTag()) != 0)
        {
            // The reply is one repeated string field, so each line comes with its own tag for
            // field 1.
            Assert.Equal(1, Google.Protobuf.WireFormat.GetTagFieldNumber(tag));
            lines.Add(input.ReadString());
        }
        Assert.Equal(3, lines.Count);
        Assert.StartsWith("line 00002:", lines[2]);
    }
}
