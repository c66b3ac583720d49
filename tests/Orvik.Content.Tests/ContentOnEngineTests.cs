/*
 * Shows that a ContentSystem needs no Update call from its user while a GameEngine is stepping,
 * because the engine's frame delivers the finished loads. One test replaces the engine under a
 * living system, and another counts what reaches the engine's log when the input is bad. Each test
 * gets a fresh bed, engine and log sink. The class belongs to the engine collection, so it does
 * not run in parallel with other tests.
 */
using System.Text;
using Orvik.Content;
using Orvik.Engine;

namespace Orvik.Content.Tests;

[Collection(EngineCollection.Name)]
public sealed class ContentOnEngineTests : IDisposable
{
    private readonly ContentBed _bed = new();
    private readonly GameEngine _engine = new(new EngineOptions());
    private readonly TestLogSink _log = new();

    public ContentOnEngineTests() => _engine.Log.AddSink(_log);

    public void Dispose()
    {
        // In the test that replaces the engine this is the second Dispose of the same engine, so
        // GameEngine has to accept the repeat.
        _engine.Dispose();
        _bed.Dispose();
    }

    [Fact]
    public void TheEngineFrameDrainsCompletions()
    {
        var b = _bed.AddBundle("b", ContentBed.BundleProvider, ("Assets/a.txt", "alpha"));
        _bed.AddAsset("Assets/a.txt", "a.txt", b);
        using var system = _bed.Start();
        var h = system.LoadAssetAsync<TextAsset>("a.txt");
        var until = DateTime.UtcNow.AddSeconds(30);
        // The loop also ends at the deadline; the assertion after it then fails instead of the run
        // hanging.
        while (!h.IsDone && DateTime.UtcNow < until)
        {
            _engine.Step(1f / 60f);
            Thread.Sleep(1);
        }
        Assert.Equal("alpha", h.Result!.Text);
    }

    [Fact]
    public void ASystemOutlivingItsEngineDrainsInTheNextOne()
    {
        var b = _bed.AddBundle("b", ContentBed.BundleProvider, ("Assets/a.txt", "alpha"));
        _bed.AddAsset("Assets/a.txt", "a.txt", b);
        using var system = _bed.Start();
        // The system was started while this engine lived. Only the new engine is stepped below, so
        // the result arrives only if the system is not tied to the old one.
        _engine.Dispose();
        using var next = new GameEngine(new EngineOptions());
        var h = system.LoadAssetAsync<TextAsset>("a.txt");
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!h.IsDone && DateTime.UtcNow < until)
        {
            next.Step(1f / 60f);
            Thread.Sleep(1);
        }
        Assert.Equal("alpha", h.Result!.Text);
    }

    [Fact]
    public void BadInputIsLoggedOnceAndLoadingGoesOn()
    {
        // Begins with the two letters of a zip signature but has no archive behind them.
        var bad = _bed.AddBundleBytes("bad", ContentBed.SyncBundle, Encoding.UTF8.GetBytes("PK but no zip"));
        _bed.AddAsset("Assets/x.txt", "x.txt", bad, ContentBed.SyncAsset);
        var good = _bed.AddBundle("good", ContentBed.SyncBundle, ("Assets/y.txt", "fine"));
        _bed.AddAsset("Assets/y.txt", "y.txt", good, ContentBed.SyncAsset);
        var broken = Path.Combine(_bed.ResourcesPath, "broken.json");
        File.WriteAllText(broken, "[1,2");
        _bed.Write(broken);
        using var system = new ContentSystem(_bed.Options);

        Assert.Equal(AsyncOperationStatus.Failed, system.InitializeAsync().Status);
        var error = Assert.Single(_log.Errors);
        Assert.Contains($"Failed to read catalog '{broken}': not valid catalog JSON", error.Message);

        // A request's failure belongs to whoever asked: it travels in the handle and is not logged here.
        Assert.Equal(AsyncOperationStatus.Failed, system.LoadAssetAsync<TextAsset>("x.txt").Status);
        Assert.Single(_log.Errors);
        Assert.Equal("fine", system.LoadAssetAsync<TextAsset>("y.txt").Result!.Text);
    }
}
