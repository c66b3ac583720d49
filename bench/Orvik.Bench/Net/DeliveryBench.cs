using BenchmarkDotNet.Attributes;
using Orvik.Engine;
using Orvik.Lua;

namespace Orvik.Bench.Net;

/// <summary>
/// Managed allocations on the inbound path of uncompressed messages: reassembly, pooled body, dispatcher
/// queue and the call of the Lua handler (the Lua string itself lives in Lua's own heap).
/// </summary>
[MemoryDiagnoser]
public class DeliveryBench
{
    private const int Messages = 32;

    private byte[] _blob = [];
    private GameEngine _engine = null!;
    private LuaEnv _lua = null!;
    private TcpClient _client = null!;

    [Params(64, 4096)]
    public int Body { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _blob = PlainFrame.Repeat(Messages, Body, msgid: 42, index: 3);

        MainThreadDispatcher.ResetForTests();
        _engine = new GameEngine(new EngineOptions { BuildRenderModel = false });
        new SceneObject("MainThreadExecutor").AddComponent<MainThreadDispatcher>();
        _lua = new LuaEnv();
        _lua.DoString("n = 0 function onMsg(id, len, body, index) n = n + #body end");
        _client = new TcpClient { MsgHanderFunc = (LuaFunctionRef)_lua.DoString("return onMsg")[0]! };
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _client.Dispose();
        _lua.Dispose();
        _engine.Dispose();
        MainThreadDispatcher.ResetForTests();
    }

    [Benchmark(OperationsPerInvoke = Messages)]
    public void ReassembleAndDeliver()
    {
        _client.ProcessMsg(_blob, 0, _blob.Length);
        MainThreadDispatcher.Drain();
    }
}
