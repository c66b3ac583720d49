using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Orvik.Engine;
using Orvik.Lua;

namespace Orvik.Bench.Net;

/// <summary>End to end over loopback: a server writes frames, the session delivers them to a Lua handler frame by frame.</summary>
[MemoryDiagnoser]
public class LoopbackBench
{
    private const int Messages = 20_000;

    private byte[] _blob = [];
    private GameEngine _engine = null!;
    private LuaEnv _lua = null!;
    private TcpClient _client = null!;
    private Socket _listener = null!;
    private Socket _server = null!;
    private long _target;

    [Params(64, 1024)]
    public int Body { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _blob = PlainFrame.Repeat(Messages, Body, msgid: 7);

        MainThreadDispatcher.ResetForTests();
        _engine = new GameEngine(new EngineOptions { BuildRenderModel = false });
        new SceneObject("MainThreadExecutor").AddComponent<MainThreadDispatcher>();
        _lua = new LuaEnv();
        _lua.DoString("n = 0 connected = false function onMsg(id, len, body, index) n = n + 1 end");
        _client = new TcpClient
        {
            MsgHanderFunc = (LuaFunctionRef)_lua.DoString("return onMsg")[0]!,
            ConnectHandler = () => { },
        };

        _listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        _listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _listener.Listen(1);
        _client.Connect("127.0.0.1", ((IPEndPoint)_listener.LocalEndPoint!).Port);
        _server = _listener.Accept();
        _server.NoDelay = true;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _client.Dispose();
        _server.Dispose();
        _listener.Dispose();
        _lua.Dispose();
        _engine.Dispose();
        MainThreadDispatcher.ResetForTests();
    }

    [Benchmark(OperationsPerInvoke = Messages)]
    public void MessagesIntoLua()
    {
        _target += Messages;
        var writer = Task.Run(() => _server.Send(_blob));
        while (_lua.Global.Get<long>("n") < _target)
            _engine.Step(1 / 60f);
        writer.Wait();
    }
}
