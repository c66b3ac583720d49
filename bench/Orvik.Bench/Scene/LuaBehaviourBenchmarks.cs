/*
 * Compares three ways of running a disable and enable pair: direct calls to Lua functions through
 * delegates, a C# behaviour, and a component bound to a Lua table. Setup writes a small content
 * tree to a temporary folder, starts the engine and LuaAdapter on it, binds the component and
 * fetches the delegates from the same script. Each benchmark goes off and then on, so it leaves
 * its component enabled for the next call. Cleanup undoes the static settings and deletes the
 * folder.
 */
using BenchmarkDotNet.Attributes;
using Orvik.Content;
using Orvik.Engine;
using Orvik.Lua;

namespace Orvik.Bench.Scene;

/// <summary>
/// Switching a Lua-bound component off and on (its table's <c>_disable</c> and <c>_enable</c> run), beside the same
/// switch on a host behaviour with empty hooks and the two bare typed callbacks the bound component makes.
/// </summary>
[MemoryDiagnoser]
public class LuaBehaviourBenchmarks
{
    /// <summary>
    /// The catalog key and the component's script reference both use this value and must match.
    /// </summary>
    private const string Guid = "0123456789abcdef0123456789abcdef";

    /// <summary>
    /// The hooks are declared with a colon, so they take the instance table as their first
    /// argument; the bare delegates pass _table there.
    /// </summary>
    private const string Script = """
        local C = {}
        C.__index = C
        function C.new() return setmetatable({ n = 0 }, C) end
        function C:_enable() self.n = self.n + 1 end
        function C:_disable() self.n = self.n + 1 end
        return C
        """;

    private string _root = "";
    private GameEngine _engine = null!;
    private LuaBehaviour _bound = null!;
    private PlainBehaviour _plain = null!;
    private LuaTable _table = null!;
    private Action<LuaTable> _enable = null!;
    private Action<LuaTable> _disable = null!;

    [GlobalSetup]
    public void Setup()
    {
        // A fresh GUID in the name keeps runs from sharing a folder, which matters because Cleanup
        // deletes it with all its contents.
        _root = Path.Combine(Path.GetTempPath(), "orvik-bench-scene-" + System.Guid.NewGuid().ToString("N"));
        var resources = Path.Combine(_root, "resources");
        var data = Path.Combine(_root, "data");
        Directory.CreateDirectory(Path.Combine(resources, "bundles"));
        Directory.CreateDirectory(Path.Combine(data, "LuaSrc", "bench"));
        // The path under LuaSrc has to agree with the module name bench.bound that Setup requires
        // below.
        File.WriteAllText(Path.Combine(data, "LuaSrc", "bench", "bound.lua"), Script);
        File.WriteAllText(Path.Combine(resources, "builtin_const.lua"), "");
        File.WriteAllText(Path.Combine(resources, "bootstrap.lua"), "Orvik.LuaAdapter.InitAssetPipeline()");
        // The catalog only has to name the script's path under its GUID; the script itself is a development override.
        var catalog = new ContentCatalogData { LocatorId = "bench" };
        catalog.Locations.Add(new CatalogLocationEntry
        {
            InternalId = "Assets/LuaSrc/bench/bound.lua",
            PrimaryKey = "bench/bound.lua",
            ResourceType = ResourceTypes.TextAssetName,
            Provider = typeof(SyncBundledAssetProvider).FullName!,
        });
        // The number is an index into Locations, where the entry just added is the only one.
        catalog.Keys[Guid] = [0];
        File.WriteAllBytes(Path.Combine(resources, "bundles", "catalog.json"), catalog.ToJson());
        File.WriteAllBytes(Path.Combine(resources, ContentSettings.FileName),
            new ContentSettings { Catalogs = { new ContentSettingsCatalog { Path = "{RuntimePath}/catalog.json" } } }.ToJson());

        // Static state is reset and the default options are set before the engine and adapter are
        // created, and after the files they are pointed at have been written.
        LuaAdapter.ResetForTests();
        ContentSystem.DefaultOptions = () => new ContentOptions { BuiltinResourcesPath = resources, PersistentDataPath = data };
        _engine = new GameEngine(new EngineOptions { BuiltinResourcesPath = resources, PersistentDataPath = data, BuildRenderModel = false });
        new SceneObject("host").AddComponent<LuaAdapter>();
        var go = new SceneObject("bound");
        // Inactive until luaFileRef is set, so that the component is not enabled without its
        // script.
        go.SetActive(false);
        _bound = go.AddComponent<LuaBehaviour>();
        _bound.luaFileRef = new AssetReferenceLua(Guid);
        go.SetActive(true);
        // A failed binding stops Setup here, so no run can time a component that has no Lua table.
        _table = _bound.GetOrCreateLuaModule(true) ?? throw new InvalidOperationException("Failed to bind the benchmark's component.");
        _plain = new SceneObject("plain").AddComponent<PlainBehaviour>();

        var env = LuaAdapter.GetLuaEnv()!;
        // The class table is needed only to fetch the two functions and is disposed when Setup
        // ends; the delegates stay until Cleanup releases them.
        using var cls = (LuaTable)env.DoString("return require('bench.bound')")[0]!;
        _enable = cls.Get<Action<LuaTable>>("_enable");
        _disable = cls.Get<Action<LuaTable>>("_disable");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The environment is fetched first, since the callbacks have to be released in it before
        // the adapter is reset.
        var env = LuaAdapter.GetLuaEnv()!;
        env.ReleaseCallback(_enable);
        env.ReleaseCallback(_disable);
        LuaAdapter.ResetForTests();
        _engine.Dispose();
        ContentSystem.DefaultOptions = null;
        Directory.Delete(_root, recursive: true);
    }

    [Benchmark(Baseline = true, Description = "2 bare typed callbacks")]
    public void BareCallbacks()
    {
        _disable(_table);
        _enable(_table);
    }

    [Benchmark(Description = "host behaviour off and on (empty hooks)")]
    public void PlainToggle()
    {
        // Both assignments are needed: off and on again makes two real changes of state, and the
        // next call starts from enabled.
        _plain.Enabled = false;
        _plain.Enabled = true;
    }

    [Benchmark(Description = "Lua-bound component off and on")]
    public void BoundToggle()
    {
        _bound.Enabled = false;
        _bound.Enabled = true;
    }

    public sealed class PlainBehaviour : Behaviour
    {
        /// <summary>
        /// Each hook adds one, the counterpart of the Lua hooks' self.n = self.n + 1.
        /// </summary>
        public int Count;

        protected override void OnEnable() => Count++;

        protected override void OnDisable() => Count++;
    }
}
