/*
 * Checks creating scene objects from template assets in a blocking call, and giving them back. The
 * order is the same as for loading: describe the entries on the bed, Start, InitDone, then
 * Instantiate. The content system tracks each created copy, and ReleaseInstance ends that tracking
 * and destroys the copy. An engine is created beside the bed so that frames can be stepped.
 */
using Orvik.Content;
using Orvik.Engine;

namespace Orvik.Tests.Assets;

[Collection("Process-wide state")]
public sealed class SyncInstantiateTests : IDisposable
{
    private readonly AssetsBed _bed = new();
    private readonly GameEngine _engine = new(new EngineOptions());

    public void Dispose()
    {
        _bed.Dispose();
        _engine.Dispose();
    }

    [Fact]
    public void TemplatesInstantiateWithinTheCallAndReleaseDestroysTheCopy()
    {
        var b = _bed.Bundle("ui", ("Assets/UI/box.json", """{ "name": "Box", "children": [ { "name": "Lid" } ] }"""));
        _bed.Location("Assets/UI/box.json", "ui/box", "ObjectTemplate", AssetsBed.SyncAsset, b, "ui/box");
        _bed.Start();
        SyncAddressable.InitDone();
        var parent = new SceneObject("Parent");

        var box = SyncAddressable.Instantiate("ui/box", parent.Transform);
        Assert.Equal("Box(Clone)", box.Name);
        Assert.Same(parent.Transform, box.Transform.Parent);
        Assert.Equal(1, _bed.System!.TrackedInstanceCount);

        Assert.True(_bed.System.ReleaseInstance(box));
        // The destruction is checked after a frame has run, not straight after the release.
        _engine.Step(1f / 60f);
        Assert.False(EngineObject.Exists(box));
        // The copy is no longer tracked, so a second release returns false. The operation cache is
        // empty by then, so bundle and template were let go with the copy.
        Assert.False(_bed.System.ReleaseInstance(box));
        Assert.Equal(0, _bed.System.ResourceManager.OperationCacheCount);
    }

    [Fact]
    public void InstantiateRaisesTheFixedMessages()
    {
        var remote = _bed.Location("http://127.0.0.1:1/far.bundle", "far", ResourceTypes.AssetBundleName, AssetsBed.SyncBundle, null);
        _bed.Location("Assets/far.json", "far", "ObjectTemplate", AssetsBed.SyncAsset, remote, "far.json");
        Assert.Equal("Whoa there friend!  We haven't init'd yet!",
            Assert.Throws<InvalidOperationException>(() => SyncAddressable.Instantiate("x")).Message);
        _bed.Start();
        // With this downloader the bundle of far.json stays pending, which gives the "failed to
        // finish" message and not the null result one.
        _bed.System!.ResourceManager.Downloader = new Pending();
        SyncAddressable.InitDone();

        var e = Assert.Throws<InvalidOperationException>(() => SyncAddressable.Instantiate("nothing"));
        Assert.StartsWith("Sync Instantiate has null result nothing Exception: ", e.Message);
        e = Assert.Throws<InvalidOperationException>(() => SyncAddressable.Instantiate("far.json"));
        Assert.Equal("Sync Instantiate failed to finish! far.json", e.Message);
    }

    private sealed class Pending : IBundleDownloader
    {
        public void Fetch(ProvideHandle handle, AssetBundleRequestOptions? options)
        {
        }
    }
}
