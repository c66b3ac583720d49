/*
 * Compares two engines that advance by the same frame time. Setup writes a small resource folder
 * under the temp path, boots a LuaAdapter on the host engine, then loads the same three Lua
 * functions into a separate LuaEnv and fetches them as typed delegates. HostFrame only steps its
 * engine and leaves the forwarding to the adapter, while BareFloor steps the other engine and
 * makes the three calls itself. The adapter is static state, so it is reset before Setup boots it
 * and again in Cleanup.
 */
using BenchmarkDotNet.Attributes;
using Orvik.Engine;
using Orvik.Lua;

namespace Orvik.Bench.Host;

/// <summary>
/// One engine frame with the Lua host forwarding update, lateUpdate and fixedUpdate (one fixed step per frame),
/// beside the same frame without the host plus the three bare typed callbacks it makes.
/// </summary>
[MemoryDiagnoser]
public class HostFrameBenchmarks
{
    /// <summary>
    /// BareFloor makes exactly one fixed call per frame, so this must stay a length at which the
    /// host engine also takes one fixed step, or the two rows stop doing equal work.
    /// </summary>
    private const float Frame = 0.02f;

    /// <summary>
    /// Setup removes the last call by matching its exact text before running this in the bare
    /// environment, so the two spellings must change together.
    /// </summary>
    private const string Bootstrap = """
        local n = 0
        function update(dt, udt) n = n + 1 end
        function lateUpdate() n = n + 1 end
        function fixedUpdate(fdt) n = n + 1 end
        Orvik.LuaAdapter.InitLuaEventBridage()
        """;

    private string _root = "";
    private GameEngine _hostEngine = null!;
    private GameEngine _bareEngine = null!;
    private LuaEnv _bareEnv = null!;
    private Action<float, float> _update = null!;
    private Action _late = null!;
    private Action<float> _fixed = null!;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "orvik-bench-host-" + Guid.NewGuid().ToString("N"));
        var resources = Path.Combine(_root, "resources");
        Directory.CreateDirectory(resources);
        File.WriteAllText(Path.Combine(resources, "builtin_const.lua"), "");
        File.WriteAllText(Path.Combine(resources, "bootstrap.lua"), Bootstrap);

        LuaAdapter.ResetForTests();
        _hostEngine = new GameEngine(new EngineOptions
        {
            BuiltinResourcesPath = resources,
            PersistentDataPath = Path.Combine(_root, "data"),
            BuildRenderModel = false,
            MakeCurrent = false,
        });
        // Construction left this engine non-current, so it is selected here before the scene
        // object and the adapter are created.
        _hostEngine.MakeCurrent();
        new SceneObject("host").AddComponent<LuaAdapter>();
        // Without this check a failed boot would go unnoticed and HostFrame would time a frame
        // with no Lua in it.
        if (!LuaAdapter.IsAlive)
            throw new InvalidOperationException("Failed to boot the host for the benchmark.");

        _bareEngine = new GameEngine(new EngineOptions
        {
            PersistentDataPath = Path.Combine(_root, "bare"),
            BuildRenderModel = false,
            MakeCurrent = false,
        });
        _bareEnv = new LuaEnv();
        _bareEnv.DoString(Bootstrap.Replace("Orvik.LuaAdapter.InitLuaEventBridage()", ""));
        _update = _bareEnv.Global.Get<Action<float, float>>("update");
        _late = _bareEnv.Global.Get<Action>("lateUpdate");
        _fixed = _bareEnv.Global.Get<Action<float>>("fixedUpdate");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The delegates point into the Lua state, so they are released while it still exists.
        _bareEnv.ReleaseCallback(_update);
        _bareEnv.ReleaseCallback(_late);
        _bareEnv.ReleaseCallback(_fixed);
        _bareEnv.Dispose();
        _bareEngine.Dispose();
        LuaAdapter.ResetForTests();
        _hostEngine.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Benchmark(Baseline = true, Description = "engine frame + 3 bare typed callbacks")]
    public void BareFloor()
    {
        _bareEngine.Step(Frame);
        _fixed(Frame);
        _update(Frame, Frame);
        _late();
    }

    [Benchmark(Description = "engine frame with the Lua host forwarding")]
    public void HostFrame() => _hostEngine.Step(Frame);
}
