/*
 * Runs one Lua workload under four debugger states, each prepared by its own targeted setup. The
 * setups build on one another: Boot starts the engine and the Lua host, SetupListening adds a
 * debugger, and Attach connects a socket client that speaks the Debug Adapter Protocol. The
 * measured methods step the engine and, where a debugger exists, call Pump afterwards, so the
 * differences between them show what the debugger adds to a frame.
 */
using System.Globalization;
using System.Net.Sockets;
using System.Text;
using BenchmarkDotNet.Attributes;
using Orvik.Engine;

namespace Orvik.Bench.Host;

/// <summary>
/// A game-like Lua frame (200 objects moved by a Lua function each, about 1,000 Lua lines) through the host, with
/// the Lua debugger off, listening without a client, with a client attached and no breakpoint, and, for scale, with
/// a breakpoint set on a line that never runs (the line hook installed).
/// </summary>
[MemoryDiagnoser]
public class DebuggerFrameBenchmarks
{
    private const float Frame = 1f / 60;

    /// <summary>
    /// SetupBreakpointElsewhere refers to this script by line number, so adding or removing a line
    /// above never() means changing the 8 there. The reset at 300 keeps x bounded: with dt at 1/60,
    /// the object that starts at 200 first wraps after about 6,000 frames.
    /// </summary>
    private const string Bootstrap = """
        local objects = {}
        for i = 1, 200 do objects[i] = { x = i, y = 0, vx = 1, vy = 2 } end
        local function move(o, dt)
          o.x = o.x + o.vx * dt
          o.y = o.y + o.vy * dt
          if o.x > 300 then o.x = 0 end
        end
        function never() return 0 end
        function update(dt, udt)
          for i = 1, #objects do move(objects[i], dt) end
        end
        Orvik.LuaAdapter.InitLuaEventBridage()
        """;

    private string _root = "";
    private GameEngine _engine = null!;
    private LuaDebugger? _debugger;
    private System.Net.Sockets.TcpClient? _client;

    private void Boot()
    {
        _root = Path.Combine(Path.GetTempPath(), "orvik-bench-debugger-" + Guid.NewGuid().ToString("N"));
        var resources = Path.Combine(_root, "resources");
        Directory.CreateDirectory(resources);
        File.WriteAllText(Path.Combine(resources, "builtin_const.lua"), "");
        File.WriteAllText(Path.Combine(resources, "bootstrap.lua"), Bootstrap);
        // The adapter keeps static state, so it is reset before a new engine is built and again in
        // Cleanup.
        LuaAdapter.ResetForTests();
        _engine = new GameEngine(new EngineOptions
        {
            BuiltinResourcesPath = resources,
            PersistentDataPath = Path.Combine(_root, "data"),
            BuildRenderModel = false,
        });
        new SceneObject("host").AddComponent<LuaAdapter>();
        // Checked right after the component is added, so that a failed start-up stops the run
        // instead of timing frames without Lua.
        if (!LuaAdapter.IsAlive)
            throw new InvalidOperationException("Failed to boot the host for the benchmark.");
    }

    [GlobalSetup(Target = nameof(Off))]
    public void SetupOff() => Boot();

    [GlobalSetup(Target = nameof(Listening))]
    public void SetupListening()
    {
        Boot();
        // Port 0 lets the system choose a free port, which Attach then reads from Port.
        _debugger = new LuaDebugger(0);
    }

    [GlobalSetup(Target = nameof(Attached))]
    public void SetupAttached()
    {
        SetupListening();
        Attach(breakpointLine: null);
    }

    [GlobalSetup(Target = nameof(BreakpointElsewhere))]
    public void SetupBreakpointElsewhere()
    {
        SetupListening();
        // Line 8 is the body of never(), which nothing calls.
        Attach(breakpointLine: 8);
        // Confirms that the debugger accepted the breakpoint; otherwise this case would measure
        // the same thing as Attached.
        if (!_debugger!.HasBreakpoints)
            throw new InvalidOperationException("Failed to set the breakpoint for the benchmark.");
    }

    private void Attach(int? breakpointLine)
    {
        _client = new System.Net.Sockets.TcpClient("127.0.0.1", _debugger!.Port);
        var stream = _client.GetStream();
        var seq = 0;
        void Send(string command, string arguments)
        {
            // The header needs the length in bytes, so the body is encoded first and measured
            // afterwards. Sequence numbers start at 1.
            var body = Encoding.UTF8.GetBytes($$"""{"seq":{{++seq}},"type":"request","command":"{{command}}","arguments":{{arguments}}}""");
            stream.Write(Encoding.ASCII.GetBytes(string.Create(CultureInfo.InvariantCulture, $"Content-Length: {body.Length}\r\n\r\n")));
            stream.Write(body);
        }
        Send("initialize", "{}");
        Send("attach", "{}");
        // A null line sends no breakpoint request, which is the Attached case. Breakpoints go out
        // before configurationDone, so they are already handled when the wait below ends.
        if (breakpointLine is { } line)
            Send("setBreakpoints", $$"""{"source":{"path":"{{Path.Combine(_root, "resources", "bootstrap.lua")}}"},"breakpoints":[{"line":{{line}}}]}""");
        Send("configurationDone", "{}");
        var until = DateTime.UtcNow.AddSeconds(10);
        // The requests are handled while this thread steps and pumps, so a plain wait would make
        // no progress. The ten-second limit turns a failed handshake into an exception instead of
        // a hang.
        while (!_debugger.IsConfigured && DateTime.UtcNow < until)
        {
            _engine.Step(Frame);
            _debugger.Pump();
            Thread.Sleep(1);
        }
        if (!_debugger.IsConfigured)
            throw new InvalidOperationException("Failed to attach the benchmark's debugger client.");
        // The client reads nothing more; a background reader keeps the socket's buffer from filling.
        _ = Task.Run(() =>
        {
            var sink = new byte[4096];
            try
            {
                // Read returns 0 when the other end closes and throws when Cleanup disposes the
                // client; either way the task ends quietly.
                while (stream.Read(sink) > 0)
                {
                }
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException)
            {
            }
        });
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The client exists only in the attached cases and the debugger in all but Off, hence the
        // null checks. Both are closed before the engine, and the folder is deleted last.
        _client?.Dispose();
        _debugger?.Dispose();
        LuaAdapter.ResetForTests();
        _engine.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Benchmark(Baseline = true, Description = "frame, no debugger")]
    public void Off() => _engine.Step(Frame);

    [Benchmark(Description = "frame, debugger listening, no client")]
    public void Listening()
    {
        _engine.Step(Frame);
        _debugger!.Pump();
    }

    [Benchmark(Description = "frame, client attached, no breakpoint")]
    public void Attached()
    {
        _engine.Step(Frame);
        _debugger!.Pump();
    }

    [Benchmark(Description = "frame, breakpoint on a line never run (hook on)")]
    public void BreakpointElsewhere()
    {
        _engine.Step(Frame);
        _debugger!.Pump();
    }
}
