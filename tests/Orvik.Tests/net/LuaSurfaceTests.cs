/*
 * Calls the TCP, UDP, HTTP and gzip classes through Lua scripts, checking that callbacks, numbers,
 * binary strings and tables cross the language border intact. The constructor resets static
 * networking state, exposes the Orvik namespace and passes the servers' ports and base address in
 * as Lua globals. Scripts record what their callbacks receive in globals such as log and got; the
 * C# side steps the harness until those are filled and then evaluates them. Sockets are created by
 * the scripts, so cleanup also starts in Lua.
 */
using Orvik.DemoServer;

namespace Orvik.Tests.Net;

/// <summary>The networking classes driven from Lua as the game's scripts use them, against the demo servers.</summary>
[Collection(ProcessWideState.Name)]
public sealed class LuaSurfaceTests : IDisposable
{
    private readonly NetHarness _h = new();
    private readonly ServersScope _servers = NetHarness.StartServers(new DemoServerOptions { Notice = "hello from http" });

    public LuaSurfaceTests()
    {
        TcpClient.ResetLastMsgIndexForTests();
        LuaHttp.ResetStateForTests();
        LuaHttp.ResetForTests();
        _h.Lua.Exposure.AddNamespace("Orvik", "Orvik");
        _h.Lua.Global.Set("tcpPort", (long)_servers.Value.TcpEndPoint.Port);
        _h.Lua.Global.Set("udpPort", (long)_servers.Value.UdpEndPoint.Port);
        _h.Lua.Global.Set("httpBase", _servers.Value.HttpBaseUri.ToString());
    }

    public void Dispose()
    {
        // Only some tests create these globals, hence the nil checks. This must run while the Lua
        // state still exists, so it comes before the harness is disposed.
        _h.Lua.DoString("if tcp then tcp:Dispose() end if udp then udp:Dispose() end");
        LuaHttp.ResetForTests();
        _h.Dispose();
        _servers.Dispose();
    }

    private object? Eval(string expression) => _h.Eval(expression);

    [Fact]
    public void TcpSession_FromLua_LogsInAndReadsTheIndex()
    {
        // Send passes just the id and length; the client fetches the body through PullSendMsgFunc.
        // The send helper therefore has to store the body in pending before it calls tcp:Send.
        _h.Lua.DoString("""
            log = {}
            tcp = Orvik.TcpClient()
            tcp.ConnectHandler = function() log[#log + 1] = "connected" end
            tcp.ErrHandler = function(text) log[#log + 1] = "error " .. text end
            tcp.MsgHanderFunc = function(id, len, body, index) log[#log + 1] = id .. "/" .. len .. "/" .. index end
            local pending = ""
            tcp.PullSendMsgFunc = function() return pending end
            function send(id, body) pending = body; tcp:Send(id, #body) end
            tcp:SetParam(3, 1, 65536, 0)
            tcp:Connect("127.0.0.1", tcpPort)
            """);
        _h.StepUntil(() => (string?)Eval("log[1]") == "connected", "the connect");
        // Lua receives byte 10, byte 3 and "ann". In protobuf terms that is the tag for field 1 as
        // a length-delimited value (1 * 8 + 2), the length 3 and the name.
        _h.Lua.DoString($"send({MsgIds.LoginReq}, '\\10\\3ann')");
        // The three entries are the connect, the login acknowledgement and the welcome push. The
        // push carries index 1, which must also be what LastMsgIndex reports.
        _h.StepUntil(() => (long)Eval("#log")! >= 3, "the login replies");
        Assert.StartsWith($"{MsgIds.LoginAck}/", (string)Eval("log[2]")!);
        Assert.EndsWith("/1", (string)Eval("log[3]")!);
        Assert.Equal(1L, Eval("Orvik.TcpClient.LastMsgIndex"));
        Assert.Equal(4L, Eval("tcp:GetParam()"));
    }

    [Fact]
    public void ZipUtil_FromLua_RoundTripsBinaryStrings()
    {
        // The zero byte and byte 255 would be cut off or altered if the strings crossed as text,
        // so this checks that they travel as raw bytes.
        Assert.Equal(true, Eval("Orvik.ZipUtil.UnGZipBytes(Orvik.ZipUtil.GZipBytes('a\\0b\\255' .. string.rep('x', 5000))) == 'a\\0b\\255' .. string.rep('x', 5000)"));
        // pcall turns the error raised for bad input into false, which shows that a script can
        // catch it.
        Assert.Equal(false, Eval("pcall(Orvik.ZipUtil.UnGZipBytes, 'not gzip')"));
    }

    [Fact]
    public void UdpEndpoint_FromLua_EchoesAPing()
    {
        _h.Lua.DoString("""
            got = nil
            udp = Orvik.UdpNet()
            udp.RecvCallback = function(message, address, port) got = message .. "@" .. address .. ":" .. port end
            udp:Client("127.0.0.1", udpPort)
            udp:Send("ping")
            """);
        _h.StepUntil(() => Eval("got") != null, "the echo");
        // The sender passed to the callback must be the server's own address and port.
        Assert.Equal($"ping@127.0.0.1:{_servers.Value.UdpEndPoint.Port}", Eval("got"));
        Assert.Equal(true, Eval("udp:IsValid()"));
    }

    [Fact]
    public void Http_FromLua_GetsTheNotice()
    {
        // A failure is also written to got, so the wait ends either way and the assertion shows
        // the reason. The second call checks that a Lua table is accepted as the request
        // parameters.
        _h.Lua.DoString("""
            got = nil
            local http = Orvik.LuaHttp.Instance
            id = http:Get(httpBase .. "api/notice", function(body) got = body end, function(err, code) got = "fail " .. code .. " " .. err end)
            id2 = http:Get(httpBase .. "api/version", function(body) end, function(err, code) end, 5, { v = "1" })
            """);
        // Waits for both requests, not just the notice, so that none is still running when the
        // servers are disposed.
        _h.StepUntil(() => Eval("got") != null && !LuaHttp.Instance.HasRunningRequests, "the notice");
        Assert.Equal("hello from http", Eval("got"));
        Assert.Equal(1L, Eval("id"));
        Assert.Equal(2L, Eval("id2"));
    }
}
