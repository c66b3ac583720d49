/*
 * Measures what loading a Lua module costs by three routes. Setup writes one generated module
 * twice, as a plain file and encoded inside a script bundle, then boots the Lua host, whose
 * bootstrap script starts the asset pipeline. It requires the module once before timing, so a
 * broken setup fails early and first-use work is not measured. Cleanup has to clear the static
 * state of the adapter, SyncAddressable and ContentSystem as well as the engine, because those
 * outlive this instance.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Orvik.Content;
using Orvik.Engine;
using Orvik.Lua;
using Orvik.Tests.Host;

namespace Orvik.Bench.Host;

/// <summary>
/// <c>require</c> of a 50 KB scrambled module from an already loaded bundle, beside reading the same plain bytes
/// from a file, and beside reading and running those plain bytes (what a development override costs).
/// </summary>
[MemoryDiagnoser]
public class RequireBenchmarks
{
    private string _root = "";
    private string _plainFile = "";
    private GameEngine _engine = null!;
    private LuaEnv _env = null!;
    private LuaFunctionRef _require = null!;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "orvik-bench-require-" + Guid.NewGuid().ToString("N"));
        var resources = Path.Combine(_root, "resources");
        Directory.CreateDirectory(resources);
        var module = Module(50 * 1024);
        _plainFile = Path.Combine(_root, "big.lua");
        File.WriteAllText(_plainFile, module);
        ScriptBundleLayout.Write(resources, [("big.lua", LuaCrypto.Encode(module))]);
        File.WriteAllText(Path.Combine(resources, "builtin_const.lua"), "");
        // The notify callback is assigned before the pipeline starts, so its result lands in the
        // global PIPELINE that Setup reads back.
        File.WriteAllText(Path.Combine(resources, "bootstrap.lua"), """
            Orvik.LuaAdapter.InitPipeLineNotify = function(ok) PIPELINE = ok end
            Orvik.LuaAdapter.InitAssetPipeline()
            """);

        LuaAdapter.ResetForTests();
        SyncAddressable.ResetForTests();
        _engine = new GameEngine(new EngineOptions
        {
            BuiltinResourcesPath = resources,
            PersistentDataPath = Path.Combine(_root, "data"),
            BuildRenderModel = false,
        });
        new SceneObject("host").AddComponent<LuaAdapter>();
        _env = LuaAdapter.GetLuaEnv()!;
        // A callback that has not run leaves PIPELINE nil, which fails this test just as false
        // does, so the pipeline must have finished by now.
        if (_env.DoStringOne("return PIPELINE") is not true)
            throw new InvalidOperationException("Failed to start the content system for the benchmark.");
        // Clearing package.loaded makes require run the loader on each call instead of returning
        // the cached table. The parentheses keep only the first result, which the one-element
        // pattern below depends on.
        _require = _env.LoadFunction("package.loaded['big'] = nil return (require('big'))", "bench");
        if (_require.Call() is not [LuaTable])
            throw new InvalidOperationException("Failed to require the benchmark module.");
    }

    /// <summary>
    /// Produces Lua source that fills a table and returns it. Whole lines are added until 16
    /// characters short of the size, so the length is only close to it: 51,200 gives 1,242 entries
    /// and 51,208 characters.
    /// </summary>
    private static string Module(int size)
    {
        var sb = new StringBuilder("local t = {}\n");
        for (var i = 0; sb.Length < size - 16; i++)
            sb.Append("t[").Append(i).Append("] = \"value number ").Append(i).Append(" of the table\"\n");
        return sb.Append("return t\n").ToString();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _require.Dispose();
        LuaAdapter.ResetForTests();
        SyncAddressable.ResetForTests();
        if (ContentSystem.HasCurrent)
            ContentSystem.Current.Dispose();
        // Emptied by hand, since these static members would otherwise keep the disposed content
        // system and its options reachable.
        ContentSystem.Current = null!;
        ContentSystem.DefaultOptions = null;
        _engine.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    [Benchmark(Baseline = true, Description = "read 50 KB plain file")]
    public byte[] ReadPlainFile() => File.ReadAllBytes(_plainFile);

    /// <summary>
    /// Compiles and runs the source on each call, with no package.loaded lookup that could skip the
    /// work.
    /// </summary>
    [Benchmark(Description = "read + run 50 KB plain file")]
    public object?[] ReadAndRunPlainFile() => _env.DoBuffer(File.ReadAllBytes(_plainFile), "big");

    [Benchmark(Description = "require 50 KB scrambled module from bundle")]
    public object?[] RequireScrambled() => _require.Call();
}
