/*
 * Checks loading assets by address in a blocking call on top of the asynchronous content system. A
 * test describes bundles and catalog entries on the AssetsBed, calls Start to bring the content
 * system up, calls SyncAddressable.InitDone to open the gate, and then loads. The provider named
 * for an entry decides whether its operation is finished by the time the call looks at it, which
 * is what separates a returned asset from the "sync way" error. Two tests go below that layer and
 * use the providers and handles directly.
 */
using Orvik.Content;
using Orvik.Engine;

namespace Orvik.Tests.Assets;

/// <summary>
/// The ready flag and the current content system are static, so classes sharing this collection
/// name must not run side by side.
/// </summary>
[Collection("Process-wide state")]
public sealed class SyncAddressableTests : IDisposable
{
    private readonly AssetsBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void BeforeInitDoneLoadingRaisesWithoutTouchingTheContentSystem()
    {
        Assert.False(SyncAddressable.Ready);
        // HasCurrent is read before and after the refused load, so the second check shows that the
        // load did not create a content system on its way to the exception.
        Assert.False(ContentSystem.HasCurrent);
        var e = Assert.Throws<InvalidOperationException>(() => SyncAddressable.LoadAsset<TextAsset>("game/main.lua"));
        Assert.Equal("Whoa there friend!  We haven't init'd yet!", e.Message);
        Assert.False(ContentSystem.HasCurrent);
    }

    [Fact]
    public void ScriptsLoadWithinTheCallAndStayLoaded()
    {
        var b = _bed.Bundle("luascripts_game", ("Assets/LuaSrc/game/main.lua", "return 1"));
        _bed.Text("Assets/LuaSrc/game/main.lua", "game/main.lua", b);
        Assert.Equal(AsyncOperationStatus.Succeeded, _bed.Start().Status);
        SyncAddressable.InitDone();

        var first = SyncAddressable.LoadAsset<TextAsset>("game/main.lua");
        Assert.Equal("return 1", first.Text);
        Assert.Same(first, SyncAddressable.LoadAsset<TextAsset>("game/main.lua"));
        Assert.Equal(2, _bed.System!.ResourceManager.OperationCacheCount); // bundle and asset kept
    }

    [Fact]
    public void AnAddressNoCatalogHoldsRaisesNullResultWithTheException()
    {
        _bed.Start();
        SyncAddressable.InitDone();
        var e = Assert.Throws<InvalidOperationException>(() => SyncAddressable.LoadAsset<TextAsset>("no/such.lua"));
        Assert.StartsWith("Sync LoadAsset has null result no/such.lua Exception: ", e.Message);
        Assert.Contains("Failed to locate 'no/such.lua'", e.Message);
    }

    [Fact]
    public void AnAssetWaitingForItsBundleRaisesFailedInASyncWay()
    {
        // Nothing is fetched from this address, because the downloader installed below ignores the
        // request. Location returns a number that later entries pass on as their bundle
        // dependency.
        var remote = _bed.Location("http://127.0.0.1:1/luascripts_far.bundle", "luascripts_far",
            ResourceTypes.AssetBundleName, AssetsBed.SyncBundle, null);
        _bed.Text("Assets/LuaSrc/far.lua", "far.lua", remote);
        var b = _bed.Bundle("local", ("Assets/x.txt", "x"));
        _bed.Text("Assets/x.txt", "queued.txt", b, "Orvik.Content.BundledAssetProvider");
        _bed.Start();
        // Installed after Start and before the first load, so the bundle request of far.lua
        // reaches a downloader that leaves its handle incomplete.
        _bed.System!.ResourceManager.Downloader = new NeverDownloader();
        SyncAddressable.InitDone();

        var e = Assert.Throws<InvalidOperationException>(() => SyncAddressable.LoadAsset<TextAsset>("far.lua"));
        Assert.Equal("Sync LoadAsset failed to load in a sync way! far.lua", e.Message);
        // The standard in-bundle provider completes in a later drain, so it cannot serve a synchronous load either.
        e = Assert.Throws<InvalidOperationException>(() => SyncAddressable.LoadAsset<TextAsset>("queued.txt"));
        Assert.Equal("Sync LoadAsset failed to load in a sync way! queued.txt", e.Message);
    }

    [Fact]
    public void AnArrayRequestReturnsEverySubAsset()
    {
        // The bracketed names are sub-assets of Assets/atlas.txt. The array request yields the
        // main asset first and then the parts in bundle order: whole, A, B.
        var b = _bed.Bundle("b", ("Assets/atlas.txt", "whole"), ("Assets/atlas.txt[a]", "A"), ("Assets/atlas.txt[b]", "B"));
        _bed.Text("Assets/atlas.txt", "atlas", b);
        _bed.Start();
        SyncAddressable.InitDone();
        Assert.Equal(["whole", "A", "B"], SyncAddressable.LoadAsset<TextAsset[]>("atlas").Select(t => t.Text));
    }

    [Fact]
    public void ReadyAfterAFailedInitialisationAsWell()
    {
        // Unparsable settings make the initialisation fail, yet InitDone still sets Ready. The
        // load therefore gets past the init check and fails on its null result instead.
        var init = _bed.Start(settingsText: "{ broken");
        Assert.Equal(AsyncOperationStatus.Failed, init.Status);
        SyncAddressable.InitDone();
        Assert.True(SyncAddressable.Ready);
        var e = Assert.Throws<InvalidOperationException>(() => SyncAddressable.LoadAsset<TextAsset>("a.lua"));
        Assert.StartsWith("Sync LoadAsset has null result a.lua", e.Message);
    }

    [Fact]
    public void AnAssetWithoutALoadedBundleFailsThroughItsRequest()
    {
        // The null argument leaves the entry without a bundle dependency, so its provider has no
        // bundle to read from.
        _bed.Location("Assets/orphan.lua", "orphan.lua", ResourceTypes.TextAssetName, AssetsBed.SyncAsset, null, "orphan.lua");
        _bed.Start();
        var h = _bed.System!.LoadAssetAsync<TextAsset>("orphan.lua");
        Assert.Equal(AsyncOperationStatus.Failed, h.Status);
        Assert.Equal("Unable to load dependent bundle from location Assets/orphan.lua", h.OperationException!.Message);
    }

    [Fact]
    public void TheFirstBundleResourceAmongTheDependenciesIsUsed()
    {
        var op = new SyncBundledAssetProvider.InternalOp();
        Assert.Null(op.LoadBundleFromDependecies([]));
        using var one = AssetBundle.LoadFromMemory(Zip());
        using var two = AssetBundle.LoadFromMemory(Zip());
        // The text and the null entry are skipped, and the first bundle resource wins over the
        // second.
        Assert.Same(one, op.LoadBundleFromDependecies(["text", null, new AssetBundleResource(one), new AssetBundleResource(two)]));
        Assert.Null(op.LoadBundleFromDependecies(["no bundle here"]));
    }

    [Fact]
    public void ALocalBundleResourceHoldsItsBundleAndReleaseUnloadsIt()
    {
        var b = _bed.Bundle("b", ("Assets/x.txt", "x"));
        _bed.Start();
        var h = _bed.System!.LoadAssetAsync<IAssetBundleResource>("b");
        var resource = Assert.IsType<SyncBundleProvider.SyncAssetBundleResource>(h.Result);
        // The bundle is taken out before the release, because its IsUnloaded flag is read once the
        // handle has been given up.
        var bundle = resource.GetAssetBundle()!;
        Assert.True(bundle.Contains("Assets/x.txt"));
        h.Release();
        Assert.True(bundle.IsUnloaded);
        Assert.Equal(0, b);
    }

    [Fact]
    public void LuaScriptReferencesAreKeyedByGuidAndAcceptNoPath()
    {
        var r = new AssetReferenceLua("0a1b2c");
        Assert.Equal("0a1b2c", r.RuntimeKey);
        Assert.False(r.ValidateAsset("Assets/LuaSrc/ui/main.lua"));
        Assert.False(r.ValidateAsset(""));
    }

    private static byte[] Zip()
    {
        // The archive must be disposed before ToArray, since a ZipArchive writes its directory on
        // disposal. leaveOpen keeps the stream usable afterwards.
        using var ms = new MemoryStream();
        using (new System.IO.Compression.ZipArchive(ms, System.IO.Compression.ZipArchiveMode.Create, leaveOpen: true))
        {
        }
        return ms.ToArray();
    }

    private sealed class NeverDownloader : IBundleDownloader
    {
        public void Fetch(ProvideHandle handle, AssetBundleRequestOptions? options)
        {
        }
    }
}
