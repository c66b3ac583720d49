/*
 * Tests UdpNet over real loopback sockets, both as a bound server and as a client with a fixed
 * destination. A received datagram is queued on the main-thread dispatcher and reaches the receive
 * callback only when the harness steps a frame, so tests step until the expected entries are
 * there. By default the callback is a Lua function that records text, sender address and port in a
 * global table. Some failures are logged and others thrown, and the later tests pin down which is
 * which.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Orvik.Tests.Net;

[Collection(ProcessWideState.Name)]
public sealed class UdpNetTests : IDisposable
{
    private readonly NetHarness _h = new();
    private readonly UdpNet _udp = new();
    private readonly List<(string Text, string Address, int Port)> _got = [];

    public UdpNetTests()
    {
        _h.Lua.DoString("got = {} function onRecv(m, a, p) got[#got + 1] = m .. '@' .. a .. ':' .. p end");
        _udp.RecvCallback = _h.Callback<Action<string, string, int>>("onRecv");
    }

    public void Dispose()
    {
        _udp.Dispose();
        _h.Dispose();
    }

    /// <summary>
    /// Binding to port 0 lets the system pick an unused port. The probe is closed on return, so the
    /// caller can bind that port itself.
    /// </summary>
    private static int FreePort()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }

    private string Got() => (string)_h.Eval("table.concat(got, '|')")!;

    [Fact]
    public void Server_DeliversDatagramsWithTheirSenders_InOrder()
    {
        var port = FreePort();
        _udp.Server("127.0.0.1", port);
        Assert.True(_udp.IsValid());
        // Binding the sender up front fixes its port, which then appears in each expected entry.
        using var sender = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var from = ((IPEndPoint)sender.Client.LocalEndPoint!).Port;
        sender.Send(Encoding.ASCII.GetBytes("ping"), new IPEndPoint(IPAddress.Loopback, port));
        sender.Send(Encoding.UTF8.GetBytes("ünï"), new IPEndPoint(IPAddress.Loopback, port));
        for (var i = 0; i < 50; i++)
            sender.Send(Encoding.ASCII.GetBytes(i.ToString()), new IPEndPoint(IPAddress.Loopback, port));
        // "ping", the accented text and the numbers 0 to 49 make 52 datagrams.
        _h.StepUntil(() => (long)_h.Eval("#got")! == 52, "all datagrams");
        var expected = new[] { "ping", "ünï" }.Concat(Enumerable.Range(0, 50).Select(i => i.ToString())).Select(t => $"{t}@127.0.0.1:{from}");
        Assert.Equal(string.Join("|", expected), Got());
    }

    [Fact]
    public void EmptyDatagram_IsDeliveredAsEmptyText()
    {
        var got = new List<string>();
        // The brackets make an empty text visible in the result, as [] before the address.
        _udp.RecvCallback = (m, a, p) => got.Add($"[{m}]@{a}");
        var port = FreePort();
        _udp.Server("127.0.0.1", port);
        using var sender = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        sender.Send([], new IPEndPoint(IPAddress.Loopback, port));
        _h.StepUntil(() => got.Count == 1, "the datagram");
        Assert.Equal("[]@127.0.0.1", got[0]);
    }

    [Fact]
    public void Client_SendsAsciiWithQuestionMarks_AndReceivesTheReply()
    {
        using var peer = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var peerPort = ((IPEndPoint)peer.Client.LocalEndPoint!).Port;
        _udp.Client("127.0.0.1", peerPort);
        // The accented letter does not exist in ASCII, so the encoder puts a question mark in its
        // place.
        _udp.Send("héllo");
        IPEndPoint? remote = null;
        // Limits the blocking receive to 20 seconds, so a lost datagram fails the test instead of
        // hanging it.
        peer.Client.ReceiveTimeout = 20_000;
        var bytes = peer.Receive(ref remote);
        Assert.Equal("h?llo", Encoding.ASCII.GetString(bytes));
        // Receive filled remote with the address the client sent from, which is the only way the
        // peer learns where to reply.
        peer.Send(Encoding.ASCII.GetBytes("pong"), remote!);
        _h.StepUntil(() => (long)_h.Eval("#got")! == 1, "the reply");
        Assert.Equal($"pong@127.0.0.1:{peerPort}", Got());
    }

    [Fact]
    public void DisposeBeforeTheNextFrame_DropsTheQueuedDelivery()
    {
        var port = FreePort();
        _udp.Server("127.0.0.1", port);
        using var sender = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        sender.Send(Encoding.ASCII.GetBytes("late"), new IPEndPoint(IPAddress.Loopback, port));
        // Waits without stepping, so the delivery is queued but has not run when the socket is
        // disposed. The step afterwards must not pass it on to the callback.
        NetHarness.WaitFor(() => MainThreadDispatcher.PendingCount == 1, "the queued delivery");
        _udp.Dispose();
        Assert.False(_udp.IsValid());
        _h.Step();
        Assert.Equal("", Got());
    }

    [Fact]
    public void ServerOnABusyPort_LogsAnError_AndStaysValid()
    {
        using var holder = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        holder.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var port = ((IPEndPoint)holder.LocalEndPoint!).Port;
        _udp.Server("127.0.0.1", port);
        // The failed bind is logged, not thrown, and the object still reports itself valid.
        Assert.True(_udp.IsValid());
        Assert.Single(_h.LogSink.Errors);
    }

    [Fact]
    public void SendOnABoundEndpoint_IsLoggedNotRaised_AndASecondServerReplacesTheFirst()
    {
        var first = FreePort();
        _udp.Server("127.0.0.1", first);
        // A bound endpoint has no destination, so the send fails and leaves exactly one logged
        // error.
        _udp.Send("nobody to send to");
        _h.Step();
        Assert.Single(_h.LogSink.Errors);

        var second = FreePort();
        _udp.Server("127.0.0.1", second);
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        // This bind succeeds only if the second Server call has released the first port.
        probe.Bind(new IPEndPoint(IPAddress.Loopback, first));
        using var sender = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        sender.Send(Encoding.ASCII.GetBytes("to second"), new IPEndPoint(IPAddress.Loopback, second));
        _h.StepUntil(() => (long)_h.Eval("#got")! == 1, "the datagram");
        Assert.StartsWith("to second@", Got());
        // Still the one error from the send, so replacing the server logged nothing.
        Assert.Single(_h.LogSink.Errors);
    }

    [Fact]
    public void WithoutASocket_SendAndSetTimeoutThrow_AndBadClientAddressIsRaised()
    {
        // Without a prior Server or Client call there is no socket, and the exception reaches the
        // caller instead of the log.
        Assert.Throws<NullReferenceException>(() => _udp.Send("x"));
        Assert.Throws<NullReferenceException>(() => _udp.SetTimeout(10, 10));
        Assert.Throws<FormatException>(() => new UdpNet().Client("not an address", 1));
    }
}
