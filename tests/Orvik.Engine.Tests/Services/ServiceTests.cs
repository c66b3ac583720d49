/*
 * Checks the engine's built-in resources, application and screen values, logging and screenshot
 * requests, mostly through the static classes game code calls. xUnit builds a new instance for
 * each test case, so the constructor fills a fresh temporary resource folder and starts an engine
 * on it, and Dispose undoes both. The static calls and _t.Engine reach the same engine, so a test
 * can act through one and check through the other. Tests that need a second engine create it with
 * MakeCurrent off, which leaves the statics on _t.
 */
using Orvik.Engine;

namespace Orvik.Engine.Tests.Services;

public sealed class ServiceTests : IDisposable
{
    private readonly string _resources = Directory.CreateTempSubdirectory("orvik-res").FullName;
    private readonly TestEngine _t;

    public ServiceTests()
    {
        File.WriteAllText(Path.Combine(_resources, "bootstrap.lua"), "return 1");
        // The byte order mark must be gone from the loaded text, and the extra .txt lets the name
        // "builtin_const.lua" find this file.
        File.WriteAllText(Path.Combine(_resources, "builtin_const.lua.txt"), "\uFEFFconsts");
        Directory.CreateDirectory(Path.Combine(_resources, "ui"));
        File.WriteAllBytes(Path.Combine(_resources, "ui", "dot.png"), PngEncoder.Encode(1, 1, [Color32.White]));
        // Lies beside the resource folder, so "../outside.txt" names a file that exists: a null
        // result then means the name was refused, not that nothing was there.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(_resources)!, "outside.txt"), "secret");
        _t = new TestEngine(resources: _resources);
    }

    public void Dispose()
    {
        _t.Dispose();
        Directory.Delete(_resources, recursive: true);
    }

    [Fact]
    public void BuiltinResourcesLoadByNameWithOrWithoutExtension()
    {
        Assert.Equal("return 1", BuiltinResources.LoadText("bootstrap.lua")!.Text);
        Assert.Equal("consts", BuiltinResources.LoadText("builtin_const.lua")!.Text);
        Assert.Equal("return 1", BuiltinResources.Load<TextAsset>("bootstrap")!.Text);
        Assert.Equal(1, BuiltinResources.Load<Texture>("ui/dot")!.Width);
        Assert.NotNull(BuiltinResources.Load<Sprite>("ui/dot"));
        Assert.Null(BuiltinResources.LoadText("missing"));
    }

    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("ui/../../outside")]
    public void BuiltinResourceNamesCannotLeaveTheFolder(string name) => Assert.Null(BuiltinResources.LoadText(name));

    [Fact]
    public void ApplicationAndScreenReportTheOptions()
    {
        string data = Application.PersistentDataPath;
        Assert.True(Directory.Exists(data));
        using (var other = new GameEngine(new EngineOptions { MakeCurrent = false }))
        {
            Assert.NotEqual(data, other.PersistentDataPath);
            // Keeps the second engine's path, as the folder is checked after the using block has
            // disposed that engine.
            data = other.PersistentDataPath;
        }
        // A temporary data folder goes with its engine.
        Assert.False(Directory.Exists(data));
        Assert.False(Application.IsEditor);
        Assert.False(Application.IsMobilePlatform);
        Assert.False(string.IsNullOrEmpty(Application.PlatformName));
        Assert.Equal(800, Screen.Width);
        Assert.Equal(new Rect(0, 0, 800, 600), Screen.SafeArea);
        _t.Engine.Screen.SetSize(1000, 500);
        Assert.Equal(new Rect(0, 0, 1000, 500), Screen.SafeArea);
        Screen.SleepTimeout = SleepTimeout.NeverSleep;
        Assert.Equal(-1, Screen.SleepTimeout);
        Screen.Orientation = ScreenOrientation.Portrait;
        Assert.Equal(1, (int)Screen.Orientation);
    }

    [Fact]
    public void LogGoesToEverySinkAndAFailingSinkIsSkipped()
    {
        var second = new TestLogSink();
        // Added ahead of the second sink, so the lines that one receives show that a throw does
        // not stop the sinks after it.
        _t.Engine.Log.AddSink(new ThrowingSink());
        _t.Engine.Log.AddSink(second);
        Log.Warning("careful");
        Log.Error("bad", new InvalidOperationException("why"));
        Assert.Equal(["[Warning] careful", $"[Error] bad{Environment.NewLine}System.InvalidOperationException: why"], second.Lines);
        // Two calls, two entries: the sink's own failure is not logged as a further entry.
        Assert.Equal(2, _t.LogSink.Entries.Count);
        using var quiet = new GameEngine(new EngineOptions { MakeCurrent = false, PersistentDataPath = _resources, LogToStderr = false });
        using var loud = new GameEngine(new EngineOptions { MakeCurrent = false, PersistentDataPath = _resources });
        Assert.Empty(quiet.Log.Sinks);
        Assert.IsType<StderrLogSink>(Assert.Single(loud.Log.Sinks));
    }

    [Theory]
    [InlineData("shot.png", true)]
    [InlineData("tour/menu.png", true)]
    [InlineData("../shot.png", false)]
    [InlineData("tour/../../shot.png", false)]
    [InlineData("/shot.png", false)]
    [InlineData("", false)]
    public void ScreenshotsStayInsideTheDataFolder(string name, bool taken)
    {
        var data = Application.PersistentDataPath;
        if (!taken)
        {
            Assert.Throws<ArgumentException>(() => ScreenCapture.CaptureScreenshot(name));
            // A refused name must throw before it queues anything.
            Assert.Empty(_t.Engine.Screen.TakeCaptures());
            return;
        }
        ScreenCapture.CaptureScreenshot(name);
        Assert.Equal([Path.Combine(data, name)], _t.Engine.Screen.TakeCaptures());
        // Taken once: the window saves each request after one frame.
        Assert.Empty(_t.Engine.Screen.TakeCaptures());
    }

    [Fact]
    public void CapturesNobodyTakesStayBounded()
    {
        // Asks for five more than the limit. The last index is MaxPendingCaptures + 4, and finding
        // it at the end of the list shows that a full queue drops earlier requests, not the
        // newest.
        for (var i = 0; i < ScreenState.MaxPendingCaptures + 5; i++)
            ScreenCapture.CaptureScreenshot($"shot{i}.png");
        var kept = _t.Engine.Screen.TakeCaptures();
        Assert.Equal(ScreenState.MaxPendingCaptures, kept.Count);
        Assert.EndsWith($"shot{ScreenState.MaxPendingCaptures + 4}.png", kept[^1], StringComparison.Ordinal);
    }

    private sealed class ThrowingSink : ILogSink
    {
        public void Write(LogLevel level, string message, Exception? exception) => throw new IOException("disk full");
    }
}
