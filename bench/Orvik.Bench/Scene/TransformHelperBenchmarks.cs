/*
 * Times three Lua ways to change a transform's local X. Setup defines one Lua function for each,
 * all working on the same global transform t, and keeps references to them. Each benchmark makes a
 * single call from C#, and the loop runs inside Lua, so the cost of entering Lua is spread over
 * its iterations.
 */
using BenchmarkDotNet.Attributes;
using Orvik.Engine;
using Orvik.Lua;

namespace Orvik.Bench.Scene;

/// <summary>
/// Changing one axis of a transform from Lua: one helper call (<c>t:SetLocalX(x)</c>) beside the same change as
/// a vector round trip written in Lua (read the position, make a new vector, write it back).
/// </summary>
[MemoryDiagnoser]
public class TransformHelperBenchmarks
{
    /// <summary>
    /// This number is both the Lua loop count and OperationsPerInvoke. They must stay equal for the
    /// reported time to be that of one change.
    /// </summary>
    private const int Loop = 1000;
    private GameEngine _engine = null!;
    private LuaEnv _env = null!;
    private LuaFunctionRef _helper = null!;
    private LuaFunctionRef _roundTrip = null!;
    private LuaFunctionRef _fieldTrip = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine(new EngineOptions { BuildRenderModel = false, LogToStderr = false });
        _env = new LuaEnv();
        // Must run before the script, whose first line reads Engine.Vector3.
        LuaExposure.Apply(_env);
        _env.Global.Set("t", new SceneObject("moved").Transform);
        // With two dollar signs only double braces are filled in, so {{Loop}} becomes 1000 and
        // single braces would stay plain text.
        _env.DoString($$"""
            local V3 = Engine.Vector3
            function helper()
                for i = 1, {{Loop}} do t:SetLocalX(i) end
            end
            function roundTrip()
                for i = 1, {{Loop}} do
                    local p = t.LocalPosition
                    t.LocalPosition = V3(i, p.Y, p.Z)
                end
            end
            function fieldTrip()
                for i = 1, {{Loop}} do
                    local p = t.LocalPosition
                    p.X = i
                    t.LocalPosition = p
                end
            end
            """, "bench");
        _helper = _env.Global.Get<LuaFunctionRef>("helper")!;
        _roundTrip = _env.Global.Get<LuaFunctionRef>("roundTrip")!;
        _fieldTrip = _env.Global.Get<LuaFunctionRef>("fieldTrip")!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The function references belong to the Lua environment, so they are released before it.
        _helper.Dispose();
        _roundTrip.Dispose();
        _fieldTrip.Dispose();
        _env.Dispose();
        _engine.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Loop, Description = "vector round trip in Lua: V3(x, p.Y, p.Z)")]
    public void RoundTrip() => _roundTrip.Call();

    [Benchmark(OperationsPerInvoke = Loop, Description = "vector round trip in Lua: p.X = x")]
    public void FieldTrip() => _fieldTrip.Call();

    [Benchmark(OperationsPerInvoke = Loop, Description = "t:SetLocalX(x)")]
    public void Helper() => _helper.Call();
}
