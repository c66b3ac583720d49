using Orvik.Content;
using Orvik.Engine;

namespace Orvik.Tests.Host;

/// <summary>
/// A temporary program layout (built-in resources, optional script bundles with catalog and settings, a
/// persistent data folder) and a headless engine that boots <see cref="LuaAdapter"/> on it.
/// </summary>
internal sealed class HostBed : IDisposable
{
    private readonly List<(string Address, string Text)> _scripts = [];

    public HostBed()
    {
        Root = Path.Combine(Path.GetTempPath(), "orvik-host-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(ResourcesPath);
        Directory.CreateDirectory(DataPath);
        LuaAdapter.ResetForTests();
        SyncAddressable.ResetForTests();
        SDKManager.ResetForTests();
        ContentSystem.Current = null!;
        ContentSystem.DefaultOptions = null;
        LuaConsole.Out = Printed;
    }

    public string Root { get; }

    public string ResourcesPath => Path.Combine(Root, "resources");

    /// <summary>Packs the sample game (demo/game) into the resources, its remote content beside them.</summary>
    public void PackSampleGame() =>
        new Orvik.ContentBuild.ContentBuilder().Build(new Orvik.ContentBuild.BuildRequest(Orvik.TestSupport.Checkout.SampleGameFolder(), ResourcesPath)
        {
            Plain = true,
            RemoteFolder = Path.Combine(Root, "remote"),
        });

    /// <summary>Packs and boots the sample game, then runs its first frames (the menu opens on the first).</summary>
    public void BootSampleGame()
    {
        PackSampleGame();
        Boot();
        Step(2);
    }

    public string DataPath => Path.Combine(Root, "data");

    public string DevPath => Path.Combine(DataPath, "LuaSrc");

    public StringWriter Printed { get; } = new();

    public TestLogSink LogSink { get; } = new();

    public GameEngine? Engine { get; private set; }

    public SceneObject? HostObject { get; private set; }

    public IEnumerable<string> Errors => LogSink.Errors.Select(e => e.Message);

    public string[] PrintedLines => Printed.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();

    /// <summary>Writes the two built-in start files.</summary>
    public HostBed WithBuiltins(string bootstrap, string builtinConst = "CONST_A = 1")
    {
        File.WriteAllText(Path.Combine(ResourcesPath, "builtin_const.lua"), builtinConst);
        File.WriteAllText(Path.Combine(ResourcesPath, "bootstrap.lua"), bootstrap);
        return this;
    }

    public HostBed WithDevScript(string relative, string text)
    {
        var path = Path.Combine(DevPath, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    /// <summary>A script packed into the one script bundle, as stored (scramble it yourself if wanted).</summary>
    public HostBed WithBundledScript(string address, string storedText)
    {
        _scripts.Add((address, storedText));
        return this;
    }

    /// <summary>Writes bundle, catalog, hash and settings for the scripts added so far.</summary>
    public void WriteContent() => ScriptBundleLayout.Write(ResourcesPath, _scripts);

    /// <summary>Creates the engine and the host object (which boots the environment).</summary>
    public HostBed Boot()
    {
        Engine ??= NewEngine();
        HostObject = new SceneObject("host");
        HostObject.AddComponent<LuaAdapter>();
        return this;
    }

    public GameEngine NewEngine()
    {
        var engine = new GameEngine(new EngineOptions { BuiltinResourcesPath = ResourcesPath, PersistentDataPath = DataPath });
        engine.Log.AddSink(LogSink);
        Engine = engine;
        return engine;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            Engine!.Step(1f / 60);
    }

    /// <summary>
    /// A press and release of the mouse at a point of the screen, through the engine's input (a point of an overlay
    /// canvas's world is a screen point). The release clicks; what the click made starts on the frame after.
    /// </summary>
    public void ClickAt(System.Numerics.Vector3 screen)
    {
        Engine!.Input.SetMousePosition(new System.Numerics.Vector2(screen.X, screen.Y));
        Engine.Input.SetMouseButton(0, true);
        Step();
        Engine.Input.SetMouseButton(0, false);
        Step(2);
    }

    /// <summary>A click over the middle of a UI rect; one on a canvas drawn by a camera is hit where that camera shows it.</summary>
    public void Click(Transform t)
    {
        var corners = new System.Numerics.Vector3[4];
        ((Orvik.Engine.UI.UIRect)t).GetWorldCorners(corners);
        var middle = (corners[0] + corners[2]) / 2;
        if (t.SceneObject.GetComponentInParent<Orvik.Engine.UI.Canvas>()?.EventCamera is { } camera)
            middle = camera.WorldToScreenPoint(middle);
        ClickAt(middle);
    }

    /// <summary>Runs Lua in the host's environment and returns the first result.</summary>
    public object? Lua(string chunk) => LuaAdapter.GetLuaEnv()!.DoStringOne(chunk);

    public void Dispose()
    {
        SDKManager.ResetForTests();
        LuaAdapter.ResetForTests();
        SyncAddressable.ResetForTests();
        if (ContentSystem.HasCurrent)
            ContentSystem.Current.Dispose();
        ContentSystem.Current = null!;
        ContentSystem.DefaultOptions = null;
        LuaConsole.ResetForTests();
        Engine?.Dispose();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
