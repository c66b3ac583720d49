/*
 * Drives a TcpClient against loopback peers, with Lua functions as its message and pull handlers.
 * Inbound bytes are reassembled into frames and queued on the main-thread dispatcher; a harness
 * step then runs the Lua handler, which records the message in globals that the tests read back
 * with Eval. Outbound, Send asks the Lua pull function for the body, and the peer reads the
 * resulting frame from the wire. The last message index, the buffer pool and the dispatcher queue
 * are shared by the whole process, so these tests cannot run in parallel with others.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Orvik.DemoServer;

namespace Orvik.Tests.Net;

[Collection(ProcessWideState.Name)]
public sealed class TcpClientTests : IDisposable
{
    /// <summary>
    /// Each message is recorded as id:len:index:body, so id 10 with body "one" and index 0 becomes
    /// 10:3:0:one. The pull function returns the global body, which a test sets before it calls
    /// Send.
    /// </summary>
    private const string Recorder = """
        got, errs, connected, body = {}, {}, 0, ""
        function onMsg(id, len, b, index)
            assert(#b == len, "body length differs from len")
            got[#got + 1] = id .. ":" .. len .. ":" .. index .. ":" .. b
        end
        function onErr(text) errs[#errs + 1] = text end
        function onConnect() connected = connected + 1 end
        function pull() return body end
        """;

    private readonly NetHarness _h = new();
    private readonly LoopbackPeer _peer = new();
    private readonly TcpClient _client = new();

    public TcpClientTests()
    {
        // The index is static and goes out in each frame sent, so a value left by an earlier test
        // would change the expected headers.
        TcpClient.ResetLastMsgIndexForTests();
        _h.Lua.DoString(Recorder, "recorder");
        _client.MsgHanderFunc = _h.Function("onMsg");
        _client.PullSendMsgFunc = _h.Function("pull");
        _client.ErrHandler = _h.Callback<Action<string>>("onErr");
        _client.ConnectHandler = _h.Callback<Action>("onConnect");
    }

    public void Dispose()
    {
        _client.Dispose();
        // The client's own Dispose leaves this reference set, so it is released here, and before
        // the harness disposes the Lua environment it belongs to.
        _client.PullSendMsgFunc?.Dispose();
        _peer.Dispose();
        _h.Dispose();
    }

    /// <summary>
    /// Lua integers arrive boxed as long, and unboxing them straight to int would throw.
    /// </summary>
    private long Count(string table) => (long)_h.Eval("#" + table)!;

    private string Got() => (string)_h.Eval("table.concat(got, '|')")!;

    private string Errors() => (string)_h.Eval("table.concat(errs, '|')")!;

    /// <summary>
    /// Returns only after the connect handler has run on a step. It waits for a count of exactly 1,
    /// so it suits only the first connection a test completes; later ones must wait for 2 or more
    /// themselves.
    /// </summary>
    private void ConnectAndAccept()
    {
        _client.Connect("127.0.0.1", _peer.Port);
        _peer.Accept();
        _h.StepUntil(() => (long)_h.Eval("connected")! == 1, "the connect handler");
    }

    private static byte[] Ascii(string s) => Encoding.ASCII.GetBytes(s);

    [Fact]
    public void FramesSplitAtEveryByteBoundary_AreDeliveredOnceEachAndComplete()
    {
        ConnectAndAccept();
        // Four frames back to back: a split lands in a length field, a header, a body, a zipped body, and
        // in the next header after a complete message of the same read.
        byte[] blob =
        [
            .. LoopbackPeer.FrameBytes(1, Ascii("abc")), .. LoopbackPeer.FrameBytes(2, [], 7),
            .. LoopbackPeer.FrameBytes(3, ZipUtil.GZipBytes(Ascii("zz")), 2, zipped: true), .. LoopbackPeer.FrameBytes(4, Ascii("xyz")),
        ];
        // k stops short of the blob's length so that both halves hold at least one byte, which
        // gives Length - 1 rounds of four messages each.
        for (var k = 1; k < blob.Length; k++)
        {
            _peer.WriteSplit(_client, blob.AsSpan(0, k));
            _peer.WriteSplit(_client, blob.AsSpan(k));
        }
        // The loop does not step, so this one drain has to deliver the messages of all rounds.
        _h.Step();
        // The third frame travels compressed, yet its recorded length is 2, the size of the
        // inflated "zz".
        var expected = string.Join("|", Enumerable.Repeat("1:3:0:abc|2:0:7:|3:2:2:zz|4:3:0:xyz", blob.Length - 1));
        Assert.Equal(expected, Got());
        Assert.Equal(0, Count("errs"));
    }

    [Fact]
    public void TwoFramesInOneRead_AreDeliveredInOrderInOneDrain_AndShortFirstReadWaits()
    {
        ConnectAndAccept();
        var first = LoopbackPeer.FrameBytes(10, Ascii("one"));
        // Five bytes hold the length field and one byte more, less than the 11-byte header, so
        // nothing can be delivered yet.
        _peer.WriteSplit(_client, first.AsSpan(0, 5));
        _h.Step();
        Assert.Equal(0, Count("got"));

        _peer.WriteSplit(_client, [.. first.AsSpan(5), .. LoopbackPeer.FrameBytes(11, Ascii("two"))]);
        _h.Step();
        Assert.Equal("10:3:0:one|11:3:0:two", Got());
    }

    [Fact]
    public void ZippedFrame_IsDeliveredDecompressed_AndItsIndexBecomesLastMsgIndex()
    {
        ConnectAndAccept();
        // The text is 15 characters repeated 400 times, so the handler must see a length of 6000
        // and not the compressed size.
        var text = string.Concat(Enumerable.Repeat("zipped payload ", 400));
        _peer.WriteSplit(_client, LoopbackPeer.FrameBytes(20, ZipUtil.GZipBytes(Ascii(text)), 33, zipped: true));
        _h.Step();
        Assert.Equal($"20:{text.Length}:33:{text}", Got());
        Assert.Equal(33, TcpClient.LastMsgIndex);
    }

    [Fact]
    public void Index_ZeroKeepsTheLastNonZero_AndOutboundFramesCarryIt()
    {
        ConnectAndAccept();
        // The first frame sets the last index to 9; the second carries 0, which must not overwrite
        // it.
        _peer.WriteSplit(_client, [.. LoopbackPeer.FrameBytes(1, [], 9), .. LoopbackPeer.FrameBytes(2, [], 0)]);
        _h.Step();
        Assert.Equal(9, TcpClient.LastMsgIndex);

        _h.Lua.DoString("body = 'hello'");
        _client.Send(500, 5);
        var frame = _peer.ReadFrame();
        Assert.Equal((500, 9, false), (frame.MsgId, frame.Index, frame.Zipped));
        Assert.Equal("hello", Encoding.ASCII.GetString(frame.Body));
    }

    [Fact]
    public void OutboundFrame_HasTheDocumentedBytes()
    {
        ConnectAndAccept();
        _h.Lua.DoString("body = '0123456789'");
        _client.SetParam(3, 1, 65536, 0);
        _client.Send(0x0102, 10);
        // With these parameters the first sequence value is 3 * 0 + 1 = 1, which is the 0, 1 just
        // before the message id in the expected bytes.
        var bytes = new byte[21];
        _peer.Stream.ReadExactly(bytes);
        // The length field counts what follows it: 7 more header bytes plus 10 of body make 17.
        // Numbers are big-endian, so id 0x0102 ends the header as 1, 2.
        Assert.Equal(new byte[] { 0, 0, 0, 17, 0, 0, 0, 0, 1, 1, 2 }, bytes[..11]);
        Assert.Equal("0123456789", Encoding.ASCII.GetString(bytes, 11, 10));
    }

    [Fact]
    public void OversizeOutboundBody_WrapsTheLengthField()
    {
        ConnectAndAccept();
        // 65529 body bytes plus the 7 counted header bytes make 65536. Only the low sixteen bits
        // reach the length field, so it reads 0 where a full 32-bit value would give 0, 1, 0, 0.
        _h.Lua.DoString("body = string.rep('b', 65529)");
        _client.Send(9, 65529);
        var header = new byte[11];
        _peer.Stream.ReadExactly(header);
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, header[..4]);
    }

    /// <summary>
    /// Each row is a, b, m, the starting x and the values expected from x = (a * x + b) % m, cut to
    /// sixteen bits. An m of 0 skips the modulo, so 65535 + 1 wraps to 0. The remainder keeps its
    /// sign before the cut: (3 - 10) % 5 = -2 becomes 65534. The cut value is what feeds the next
    /// round: (65534 - 10) % 5 = 4.
    /// </summary>
    public static TheoryData<int, int, int, int, int[]> SequenceExamples => new()
    {
        { 0, 0, 1, 0, [0, 0, 0] },
        { 3, 1, 65536, 0, [1, 4, 13, 40, 121] },
        { 1, 1, 0, 65535, [0, 1, 2] },
        { 7, 3, -1, 5, [0, 0] },
        { 1, -10, 7, 3, [0, 65533] },
        { 1, -10, 5, 3, [65534, 4] },
    };

    [Theory]
    [MemberData(nameof(SequenceExamples))]
    public void SequenceParameter_FollowsTheRecurrence(int a, int b, int m, int x, int[] values)
    {
        _client.SetParam(a, b, m, x);
        // GetParam is called once per expected value, and each call advances the client's state.
        Assert.Equal(values, values.Select(_ => (int)_client.GetParam()));
    }

    [Fact]
    public void GetParamBetweenSends_ConsumesAValue()
    {
        ConnectAndAccept();
        _client.SetParam(3, 1, 65536, 0);
        _client.Send(1, 0);
        // The sequence runs 1, 4, 13. The first send takes 1 and this call takes 4, which leaves
        // 13 for the second send.
        Assert.Equal(4, _client.GetParam());
        _client.Send(1, 0);
        Assert.Equal(1, _peer.ReadFrame().Seq);
        Assert.Equal(13, _peer.ReadFrame().Seq);
    }

    [Fact]
    public void ServerClosing_ReportsServerClosedExactlyOnce()
    {
        ConnectAndAccept();
        _peer.CloseSession();
        _h.StepUntil(() => Count("errs") > 0, "the error handler");
        // Extra frames give a second report the chance to show up before the count is checked.
        _h.Step(3);
        Assert.Equal(1, Count("errs"));
        Assert.Contains("server closed", Errors());
    }

    /// <summary>
    /// A length must cover at least the 7 header bytes that follow it, so 6 and 0 are refused.
    /// 0x7FFFFFFF is the largest positive int and fails at the other end, on the maximum.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0, 0, 0, 6, 0, 0, 0, 0, 0, 0, 1 }, "below 7")]
    [InlineData(new byte[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1 }, "below 7")]
    [InlineData(new byte[] { 0x7F, 0xFF, 0xFF, 0xFF, 0, 0, 0, 0, 0, 0, 1 }, "exceeds the maximum")]
    public void HostileLengthField_IsASessionError(byte[] header, string message)
    {
        ConnectAndAccept();
        _peer.Write(header);
        _h.StepUntil(() => Count("errs") > 0, "the error handler");
        Assert.Contains(message, Errors());
        // The peer reading end of stream shows that the client closed the socket as well as
        // reporting the error.
        Assert.True(_peer.ReadsEndOfStream());
        Assert.Equal(0, Count("got"));
    }

    [Fact]
    public void CorruptOrOversizeZippedBody_IsASessionError()
    {
        _client.MaxUnzippedLength = 1000;
        ConnectAndAccept();
        // 1001 zero bytes compress to far less than the limit, so only counting the inflated bytes
        // can reveal the one byte too many.
        _peer.Write(LoopbackPeer.FrameBytes(5, ZipUtil.GZipBytes(new byte[1001]), zipped: true));
        _h.StepUntil(() => Count("errs") > 0, "the error handler");
        Assert.Contains("inflates beyond 1000", Errors());

        // Emptying the list keeps the first error from satisfying the next wait. The same client
        // then connects again, which shows that a failed session does not block a new one.
        _h.Lua.DoString("errs = {}");
        var other = new LoopbackPeer();
        try
        {
            _client.Connect("127.0.0.1", other.Port);
            other.Accept();
            _h.StepUntil(() => (long)_h.Eval("connected")! == 2, "the second connect");
            other.Write(LoopbackPeer.FrameBytes(5, Ascii("definitely not gzip"), zipped: true));
            _h.StepUntil(() => Count("errs") > 0, "the error handler");
            Assert.Contains("InvalidDataException", Errors());
            Assert.True(other.ReadsEndOfStream());
        }
        finally
        {
            other.Dispose();
        }
        Assert.Equal(0, Count("got"));
    }

    [Fact]
    public void CloseSocketDuringConnect_ReportsConnectTimeout()
    {
        // A listener that never accepts, with its backlog filled, leaves the next connect pending.
        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(0);
        var port = ((IPEndPoint)listener.LocalEndPoint!).Port;
        var fillers = Enumerable.Range(0, 4).Select(_ => new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp)).ToList();
        try
        {
            foreach (var s in fillers)
                _ = s.ConnectAsync(IPAddress.Loopback, port);
            // Gives the fillers time to occupy the backlog before the client tries to connect.
            Thread.Sleep(50);
            _client.Connect("127.0.0.1", port);
            _h.Step(2);
            // Confirms the premise that the connect is still pending; otherwise closing the socket
            // would test a different path.
            Assert.Equal(0L, _h.Eval("connected"));
            _client.CloseSocket();
            _h.StepUntil(() => Count("errs") > 0, "the error handler");
            Assert.Contains("connect timeout", Errors());
        }
        finally
        {
            fillers.ForEach(s => s.Dispose());
        }
    }

    [Fact]
    public void SendWithoutPullFunction_ReportsAnError_ClosesTheSocket_AndReturnsTheBuffer()
    {
        ConnectAndAccept();
        _client.PullSendMsgFunc!.Dispose();
        // Set to null so that the fixture's Dispose skips the reference that was just released.
        _client.PullSendMsgFunc = null;
        var pool = ArrayPool<byte>.Shared;
        // The 11-byte header and 5 body bytes need 16 bytes, the size whose free count is read.
        // The second reading comes before any step, so the buffer must be back by the time Send
        // returns.
        var free = pool.FreeCount(16);
        _client.Send(1, 5);
        Assert.Equal(free + 1, pool.FreeCount(16));
        _h.StepUntil(() => Count("errs") > 0, "the error handler");
        Assert.Contains("PullSendMsgFunc", Errors());
        Assert.True(_peer.ReadsEndOfStream());
    }

    [Fact]
    public void PulledBodyTooLongForTheBuffer_FailsTheSend()
    {
        ConnectAndAccept();
        _h.Lua.DoString("body = string.rep('x', 100)");
        // Announces 5 bytes while the pull function returns 100, more than the rented buffer can
        // take. A body that is too long but still fits the buffer is cut instead, as a later test
        // shows.
        _client.Send(1, 5);
        _h.StepUntil(() => Count("errs") > 0, "the error handler");
        Assert.Contains("ArgumentOutOfRangeException", Errors());
    }

    [Fact]
    public void LuaHandlerError_IsLogged_AndLaterMessagesStillArrive()
    {
        _h.Lua.DoString("""
            function onMsg(id, len, b, index)
                if id == 1 then error("handler failed") end
                got[#got + 1] = id .. ":" .. index
            end
            """);
        _client.MsgHanderFunc!.Dispose();
        // The client holds a reference to the old Lua function, so redefining the global has no
        // effect until the function is fetched again.
        _client.MsgHanderFunc = _h.Function("onMsg");
        ConnectAndAccept();
        _peer.WriteSplit(_client, [.. LoopbackPeer.FrameBytes(1, [], 4), .. LoopbackPeer.FrameBytes(2, [], 0)]);
        _h.Step();
        Assert.Equal("2:0", Got());
        // The failing message carried index 4, yet the last index is still 0: an index counts only
        // once its handler has returned normally.
        Assert.Equal(0, TcpClient.LastMsgIndex);
        Assert.Contains(_h.LogSink.Errors, e => (e.Message + e.Exception).Contains("handler failed"));
    }

    [Fact]
    public void Dispose_ClosesTheSocketAndDropsTheHandlers_WithoutAnError()
    {
        ConnectAndAccept();
        _client.MsgHanderFunc!.Dispose();
        _client.MsgHanderFunc = null;
        // The fixture disposes the same client again afterwards, so Dispose has to tolerate a
        // second call.
        _client.Dispose();
        Assert.Null(_client.ErrHandler);
        Assert.Null(_client.ConnectHandler);
        Assert.NotNull(_client.PullSendMsgFunc);
        Assert.True(_peer.ReadsEndOfStream());
        // Errors reach the handler through the dispatcher, so a wrongly queued one needs frames in
        // which to appear.
        _h.Step(3);
        Assert.Equal(0, Count("errs"));
    }

    [Fact]
    public void DisConnect_ShutsTheConnectionDown()
    {
        ConnectAndAccept();
        _client.DisConnect();
        Assert.True(_peer.ReadsEndOfStream());
    }

    [Fact]
    public void Reconnect_StartsWithCleanReassemblyState()
    {
        ConnectAndAccept();
        // Leaves 8 of the 11 header bytes in the reassembly state. If they survived the reconnect,
        // the next frame would be read as their continuation.
        _peer.WriteSplit(_client, LoopbackPeer.FrameBytes(1, Ascii("partial"))[..8]);
        var other = new LoopbackPeer();
        try
        {
            _client.Connect("127.0.0.1", other.Port);
            other.Accept();
            _h.StepUntil(() => (long)_h.Eval("connected")! == 2, "the second connect");
            other.WriteSplit(_client, LoopbackPeer.FrameBytes(2, Ascii("fresh")));
            _h.StepUntil(() => Count("got") > 0, "a message");
            Assert.Equal("2:5:0:fresh", Got());
            Assert.Equal(0, Count("errs"));
        }
        finally
        {
            other.Dispose();
        }
    }

    [Fact]
    public void ReconnectWhileTheOldConnectionIsStillReceiving_NeverMixesItsBytesIntoTheNewSession()
    {
        ConnectAndAccept();
        // Flood messages have id 1 and the new sessions use 2 and 3, so any leaked message shows
        // up in the recorded text.
        var flood = LoopbackPeer.FrameBytes(1, new byte[1000]);
        using var stop = new CancellationTokenSource();
        var writer = new Thread(() =>
        {
            try
            {
                while (!stop.IsCancellationRequested)
                    _peer.Write(flood);
            }
            catch (IOException)
            {
                // The client closed the old connection under the writer.
            }
        });
        writer.Start();
        try
        {
            // Waiting without stepping lets old messages pile up in the dispatcher queue, so the
            // first reconnect also has to keep already queued deliveries from the handler.
            NetHarness.WaitFor(() => _client.BytesReceived > 100_000, "the flood to arrive");
            for (var round = 1; round <= 5; round++)
            {
                using var next = new LoopbackPeer();
                // No step runs between this reset and Connect, so whatever is recorded from here
                // on was delivered after the old connection was replaced.
                _h.Lua.DoString("got = {}");
                _client.Connect("127.0.0.1", next.Port);
                next.Accept();
                _h.StepUntil(() => (long)_h.Eval("connected")! == round + 1, "the new connect");
                next.Write([.. LoopbackPeer.FrameBytes(2, Ascii("new")), .. LoopbackPeer.FrameBytes(3, Ascii("one"), 9)]);
                _h.StepUntil(() => Count("got") >= 2, "the new session's messages");
                // Two more frames let a late message of the old connection surface before the
                // exact comparison.
                _h.Step(2);
                Assert.Equal("2:3:0:new|3:3:9:one", Got());
                Assert.Equal("", Errors());
                if (round < 5)
                {
                    // The next round replaces this connection while it, too, is receiving.
                    next.Write(flood);
                }
            }
        }
        finally
        {
            stop.Cancel();
            // The writer may be blocked in a write that nobody reads. Closing the session ends
            // that write, so the Join below can return.
            _peer.CloseSession();
            writer.Join();
        }
    }

    [Fact]
    public void ConnectReplacedWhilePending_ReportsNothing_AndTheNewConnectionWorks()
    {
        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(0);
        var port = ((IPEndPoint)listener.LocalEndPoint!).Port;
        var fillers = Enumerable.Range(0, 4).Select(_ => new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp)).ToList();
        try
        {
            foreach (var s in fillers)
                _ = s.ConnectAsync(IPAddress.Loopback, port);
            Thread.Sleep(50);
            _client.Connect("127.0.0.1", port);
            _h.Step(2);
            // Connects the same client to the peer while its first connect is pending. The helper
            // waits for a connect count of 1, so the abandoned attempt must not add to it.
            ConnectAndAccept();
            _h.Step(5);
            Assert.Equal(1L, _h.Eval("connected"));
            Assert.Equal("", Errors());
            _peer.WriteSplit(_client, LoopbackPeer.FrameBytes(4, Ascii("ok")));
            _h.Step();
            Assert.Equal("4:2:0:ok", Got());
        }
        finally
        {
            fillers.ForEach(s => s.Dispose());
        }
    }

    /// <summary>
    /// Send's length decides the body size on the wire: "abc" sent as 8 gains five zero bytes, nil
    /// sent as 4 is all zeros, and eight letters sent as 6 lose the last two.
    /// </summary>
    [Theory]
    [InlineData("'abc'", 8, "abc\0\0\0\0\0")]
    [InlineData("nil", 4, "\0\0\0\0")]
    [InlineData("'abcdefgh'", 6, "abcdef")]
    public void PulledBodyOfAnotherLength_IsPaddedWithZerosOrCut_NeverStaleBytes(string pulled, int msgLen, string expected)
    {
        ConnectAndAccept();
        // The buffer the send will rent first holds bytes a previous message left behind.
        var pool = ArrayPool<byte>.Shared;
        // Emptying the pool first leaves the marked array as the only one it can hand out again.
        pool.ResetForTests();
        var stale = new byte[32];
        Array.Fill(stale, (byte)'Z');
        pool.Return(stale);
        _h.Lua.DoString("body = " + pulled);
        _client.Send(1, msgLen);
        var frame = _peer.ReadFrame();
        Assert.Equal(expected.Replace("\\0", "\0"), Encoding.ASCII.GetString(frame.Body));
    }

    /// <summary>
    /// Only the low sixteen bits survive: 0x12345 becomes 0x2345, 65536 is 0x10000 and becomes 0,
    /// and -1 has all bits set and becomes 0xFFFF.
    /// </summary>
    [Theory]
    [InlineData(0x12345, 0x2345)]
    [InlineData(65536, 0)]
    [InlineData(-1, 0xFFFF)]
    public void MessageIdBeyondSixteenBits_GoesOutAsItsLowSixteenBits(int msgid, int wire)
    {
        ConnectAndAccept();
        _h.Lua.DoString("body = ''");
        _client.Send(msgid, 0);
        Assert.Equal(wire, _peer.ReadFrame().MsgId);
        Assert.Equal(0, Count("errs"));
    }

    [Fact]
    public void LargeAnnouncedBody_IsNotReservedBeforeItsBytesArrive()
    {
        const int body = 8 << 20;
        var frame = LoopbackPeer.FrameBytes(6, Enumerable.Range(0, body).Select(i => (byte)(i * 7)).ToArray());
        // The counter covers only the current thread, so ProcessMsg is called directly here
        // instead of through a socket, whose reads could finish on another thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        _client.ProcessMsg(frame, 0, MsgHeader.Len + 100);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20, "a header and 100 bytes reserved a megabyte or more");

        // The rest arrives in pieces of up to 65535 bytes, the last one shorter.
        for (var offset = MsgHeader.Len + 100; offset < frame.Length; offset += 0xFFFF)
            _client.ProcessMsg(frame, offset, Math.Min(0xFFFF, frame.Length - offset));
        // Lua strings count from 1, so byte 1000001 is the C# index 1000000, whose value is
        // 7000000 mod 256 = 192.
        _h.Lua.DoString("function onMsg(id, len, b) got[#got + 1] = id .. ':' .. len .. ':' .. b:byte(1000001) end");
        _client.MsgHanderFunc!.Dispose();
        // The message is already queued, but the handler is looked up when it is delivered, so
        // this replacement is the one that runs.
        _client.MsgHanderFunc = _h.Function("onMsg");
        _h.Step();
        Assert.Equal($"6:{body}:{unchecked((byte)(1_000_000 * 7))}", Got());
    }

    [Fact]
    public void MessagesOfOneReceive_SpreadOverFramesWhenTheDrainBudgetRunsOut_InOrder()
    {
        // Every read of the drain's clock takes 1 ms; a drain may use 3.
        long now = 0;
        var ms = System.Diagnostics.Stopwatch.Frequency / 1000;
        // Reading the clock is what moves it, so the budget runs out after a few messages however
        // fast the handler is.
        MainThreadDispatcher.Clock = () => now += ms;
        MainThreadDispatcher.DrainBudget = TimeSpan.FromMilliseconds(3);
        _h.Lua.DoString("function onMsg(id, len, b, index) got[#got + 1] = id end");
        _client.MsgHanderFunc!.Dispose();
        _client.MsgHanderFunc = _h.Function("onMsg");
        byte[] blob = [.. Enumerable.Range(1, 100).SelectMany(i => LoopbackPeer.FrameBytes((ushort)i, Ascii("m")))];
        _client.ProcessMsg(blob, 0, blob.Length);
        var marker = 0L;
        // Queued behind the whole receive. It must see all 100 messages, so those left over from
        // one drain have to run before actions queued later.
        MainThreadDispatcher.Instance().Enqueue(() => marker = Count("got"));

        _h.Step();
        var first = Count("got");
        Assert.InRange(first, 1, 99);
        _h.StepUntil(() => marker != 0, "the action queued after the messages");
        Assert.Equal(100, marker);
        Assert.Equal(string.Join("|", Enumerable.Range(1, 100)), Got());
    }

    [Fact]
    public void WithTheDemoServer_LoginChatPushAndTheBigMessage()
    {
        using var servers = NetHarness.StartServers();
        _h.Lua.DoString("function onMsg(id, len, b, index) got[#got + 1] = id .. ':' .. index; last = b end");
        _client.MsgHanderFunc!.Dispose();
        _client.MsgHanderFunc = _h.Function("onMsg");
        _client.Connect("127.0.0.1", servers.Value.TcpEndPoint.Port);
        _h.StepUntil(() => (long)_h.Eval("connected")! == 1, "the connect handler");

        // Lua's # operator gives the length in bytes, so the announced length matches the body
        // exactly.
        void Send(ushort id, string luaBody)
        {
            _h.Lua.DoString("body = " + luaBody);
            _client.Send(id, (int)(long)_h.Eval("#body")!);
        }

        // The bodies are Lua strings with decimal escapes for raw bytes; here the 3 is the length
        // of "ann".
        Send(MsgIds.LoginReq, "'\\10\\3ann'");
        Send(MsgIds.ChatReq, "'\\10\\5hello'");
        Send(MsgIds.PushReq, "'\\8\\3'");
        Send(MsgIds.BigReq, "'\\8\\200\\1'");
        _h.StepUntil(() => Count("got") >= 7, "seven replies");
        // Four requests bring seven replies: login gives an acknowledgement and a push, chat one
        // notification, the push request three pushes and the big request one reply. Pushes and
        // notifications are numbered 1 to 5, while the acknowledgements carry 0.
        Assert.Equal(
            $"{MsgIds.LoginAck}:0|{MsgIds.PushNotify}:1|{MsgIds.ChatNotify}:2|{MsgIds.PushNotify}:3|{MsgIds.PushNotify}:4|{MsgIds.PushNotify}:5|{MsgIds.BigAck}:0",
            Got());
        Assert.Equal(true, _h.Eval("last:find('line 00199', 1, true) ~= nil"));
        // The final reply has index 0, so the last index stays at the 5 of the push before it.
        Assert.Equal(5, TcpClient.LastMsgIndex);
        Assert.Equal(0, Count("errs"));
    }
}
