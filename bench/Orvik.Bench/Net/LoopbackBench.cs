using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Orvik.Engine;
using Orvik.Lua;

namespace Orvik.Bench.Net;

/// <summary>
/// The inbound path under a game's load, end to end over loopback: a writer thread sends each frame's messages
/// as one burst at full speed while the main thread steps the engine in 1/60 s frames until the Lua handler has
/// read them all. One operation is one frame's burst; allocation is the whole process's, per message.
/// </summary>
[MemoryDiagnoser]
public class LoopbackBench
{
    private byte[] _burst = [];
    private GameEngine _engine = null!;
    private LuaEnv _lua = null!;
    private TcpClient _client = null!;
    private Socket _listener = null!;
    private Socket _server = null!;
    private Thread _writer = null!;
    private readonly SemaphoreSlim _go = new(0);
    private volatile bool _stop;
    private long _target;

    [Params(64, 1024)]
    public int Body { get; set; }

    [Params(64, 2048)]
    public int MessagesPerFrame { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _burst = PlainFrame.Repeat(MessagesPerFrame, Body, msgid: 7, index: 1);

        MainThreadDispatcher.ResetForTests();
        _engine = new GameEngine(new EngineOptions { BuildRenderModel = false });
        new SceneObject("MainThreadExecutor").AddComponent<MainThreadDispatcher>();
        _lua = new LuaEnv();
        _lua.DoString("n = 0 bytes = 0 function onMsg(id, len, body, index) n = n + 1 bytes = bytes + #body end");
        _client = new TcpClient { MsgHanderFunc = (LuaFunctionRef)_lua.DoString("return onMsg")[0]! };

        _listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        _listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _listener.Listen(1);
        _client.Connect("127.0.0.1", ((IPEndPoint)_listener.LocalEndPoint!).Port);
        _server = _listener.Accept();
        _server.NoDelay = true;
        _writer = new Thread(WriteBursts) { IsBackground = true, Name = "bench writer" };
        _writer.Start();
    }

    private void WriteBursts()
    {
        while (true)
        {
            _go.Wait();
            if (_stop)
                return;
            _server.Send(_burst);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _stop = true;
        _go.Release();
        _writer.Join();
        _client.Dispose();
        _server.Dispose();
        _listener.Dispose();
        _lua.Dispose();
        _engine.Dispose();
        MainThreadDispatcher.ResetForTests();
    }

    [Benchmark]
    public void FrameOfMessagesIntoLua()
    {
        _target += MessagesPerFrame;
        _go.Release();
        while (_lua.Global.Get<long>("n") < _target)
            _engine.Step(1 / 60f);
    }
}
