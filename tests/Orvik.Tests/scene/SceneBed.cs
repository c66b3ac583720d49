using Orvik.ContentBuild;
using Orvik.Engine;
using Orvik.Tests.Host;
using Orvik.TestSupport;

namespace Orvik.Tests.Scene;

/// <summary>
/// A small game folder in a temporary directory (the sample game's class library and UI binder, the test's scripts
/// and templates), packed by the content tool into the host's built-in resources, and the host booted on it.
/// </summary>
internal sealed class SceneBed : IDisposable
{
    /// <summary>Boots the content system, then binds the UI binder with a note of each call.</summary>
    public const string Bootstrap = """
        log = {}
        function note(s) log[#log + 1] = s end
        Orvik.LuaAdapter.InitAssetPipeline()
        local binder = require("game.core.ui_binder")
        function uiCallbackBinder(module, component, componentType, indexKey)
            note("bind:" .. indexKey .. ":" .. (binder.kindOf(componentType) or "other"))
            binder.bind(module, component, componentType, indexKey)
        end
        Orvik.LuaAdapter.InitLuaEventBridage()
        """;

    public SceneBed()
    {
        Game = Path.Combine(Host.Root, "game");
        Checkout.CopyTree(Path.Combine(Checkout.SampleGameFolder(), "Assets", "LuaSrc", "game", "core"), Path.Combine(Game, "Assets", "LuaSrc", "game", "core"));
        Directory.CreateDirectory(Path.Combine(Game, "Assets", "UI"));
    }

    public HostBed Host { get; } = new();

    public string Game { get; }

    public GameEngine Engine => Host.Engine!;

    public IEnumerable<string> Errors => Host.Errors;

    public SceneBed Script(string relative, string text) => Write(Path.Combine("Assets", "LuaSrc", relative), text);

    /// <summary>A template under Assets/UI/; its address is "UI/" + <paramref name="relative"/>.</summary>
    public SceneBed Template(string relative, string json) => Write(Path.Combine("Assets", "UI", relative), json);

    public SceneBed Write(string relative, string text)
    {
        var path = Path.Combine(Game, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    /// <summary>Packs the game folder into the host's resources (every Assets/UI file in the bundle "ui").</summary>
    public BuildResult Build(string bootstrap = Bootstrap)
    {
        Write("BuiltinResources/builtin_const.lua", "CONST_A = 1");
        Write("BuiltinResources/bootstrap.lua", bootstrap);
        Write("content.json", """{ "groups": [ { "name": "ui", "paths": [ "Assets/UI" ] } ] }""");
        return new ContentBuilder().Build(new BuildRequest(Game, Host.ResourcesPath) { Plain = true });
    }

    public SceneBed Boot(string bootstrap = Bootstrap)
    {
        Build(bootstrap);
        Host.Boot();
        Assert.True(LuaAdapter.IsAlive, string.Join("\n", Host.Errors));
        return this;
    }

    public SceneObject Open(string address, Transform? parent = null) => SyncAddressable.Instantiate(address, parent);

    public object? Lua(string chunk) => Host.Lua(chunk);

    public string Notes() => (string)Host.Lua("return table.concat(log, ',')")!;

    public void ClearNotes() => Host.Lua("log = {}");

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();
}
