/*
 * Exercises the static AddressableHelper against content built on disk by AssetsBed: download
 * lists and sizes, key and path queries, and loading and releasing handles. A test first registers
 * bundles and asset locations on the bed, then calls Start, which writes the catalog and installs
 * the content system that the helper answers from. Registrations made after Start would not reach
 * the written catalog. Because that current system is static, the class belongs to a collection
 * for process-wide state, and disposing the bed resets it.
 */
using Orvik.Content;
using Orvik.Engine;

namespace Orvik.Tests.Assets;

[Collection("Process-wide state")]
public sealed class AddressableHelperTests : IDisposable
{
    private readonly AssetsBed _bed = new();
    private readonly GameEngine _engine;
    private readonly TestLogSink _log = new();

    public AddressableHelperTests()
    {
        // The bed's field initialiser has already run here, so its folder exists and the static
        // content state is reset before the engine is created.
        _engine = new GameEngine(new EngineOptions { BuiltinResourcesPath = _bed.Root, PersistentDataPath = _bed.DataPath });
        _engine.Log.AddSink(_log);
    }

    public void Dispose()
    {
        _bed.Dispose();
        _engine.Dispose();
    }

    /// <summary>An asset in <paramref name="bundle"/> keyed by <paramref name="keys"/>.</summary>
    private void Asset(string name, int bundle, params string[] keys) =>
        _bed.Location("Assets/" + name, name, ResourceTypes.TextAssetName, AssetsBed.SyncAsset, bundle, [name, .. keys]);

    [Fact]
    public void TheDownloadListPutsUnlabelledBundlesFirstThenHigherLabelsAndSkipsScripts()
    {
        // The sizes are distinct so that the total shows which bundles were counted: 100 + 20 + 3
        // + 4000 = 4123, without the 50,000 of the scripts bundle.
        var five = _bed.RemoteBundle("five", 100);
        var one = _bed.RemoteBundle("one", 20);
        var both = _bed.RemoteBundle("both", 3);
        var none = _bed.RemoteBundle("none", 4000);
        var scripts = _bed.RemoteBundle("luascripts_game", 50_000);
        Asset("f.txt", five, "5");
        Asset("o.txt", one, "1");
        Asset("b1.txt", both, "1");
        Asset("b5.txt", both, "5");
        // The key "ui" is not a number, and the bundle ranks as unlabelled, ahead of label 5.
        Asset("n.txt", none, "ui");
        Asset("s.lua", scripts, "1");
        _bed.Start();

        var list = AddressableHelper.GetDownloadList(out var size);
        Assert.Equal(4123, size);
        Assert.Equal(["none", "five"], list.Take(2).Select(l => l.PrimaryKey));
        // "both" has assets labelled 1 and 5 yet ranks beside "one", behind "five". Sorting the
        // names leaves the order within that pair open.
        Assert.Equal(["both", "one"], list.Skip(2).Select(l => l.PrimaryKey).Order());
        Assert.Equal(4, list.Count);
    }

    [Fact]
    public void WithEveryBundleCachedTheListIsEmpty()
    {
        var b = _bed.RemoteBundle("b", 10);
        Asset("x.txt", b, "3");
        _bed.Start();
        // The path has to use the same name and hash that RemoteBundle recorded, the hash being
        // that of the bundle's name. It can be asked for only after Start, which creates the
        // system.
        var cached = _bed.System!.ResourceManager.BundleCache!.PathFor("b", ContentHash.Sha256Hex("b"));
        Directory.CreateDirectory(Path.GetDirectoryName(cached)!);
        // Ten characters give ten bytes, the size recorded for the bundle.
        File.WriteAllText(cached, "cached0123");

        Assert.Empty(AddressableHelper.GetDownloadList(out var size));
        Assert.Equal(0, size);
    }

    [Fact]
    public void TheSizeIsNarrowedTo32Bits()
    {
        _bed.RemoteBundle("huge", (1L << 31) + 5);
        _bed.Start();
        var list = AddressableHelper.GetDownloadList(out var size);
        Assert.Single(list);
        // 2,147,483,653 does not fit in an int and wraps to -2,147,483,643.
        Assert.Equal(unchecked((int)((1L << 31) + 5)), size);
        // The size users see is the real one.
        Assert.Equal((1L << 31) + 5, AddressableHelper.GetDownloadBytes(list));
    }

    [Fact]
    public void BeforeInitialisationNothingIsFoundAndNothingIsToDownload()
    {
        // This system is made current but never initialised. It is disposed by hand below because
        // the bed disposes only the system that its own Start created.
        ContentSystem.Current = new ContentSystem(new ContentOptions { BuiltinResourcesPath = _bed.Root });
        Assert.Empty(AddressableHelper.GetDownloadList(out var size));
        Assert.Equal(0, size);
        Assert.False(AddressableHelper.KeyExsit("anything"));
        ContentSystem.Current.Dispose();
    }

    [Fact]
    public void KeyQueriesAnswerFromTheFirstCatalogThatKnowsTheKey()
    {
        var b = _bed.Bundle("luascripts_ui", ("Assets/LuaSrc/ui/main.lua", "return 1"));
        // One location is registered under two keys, its address and a guid, so both lead to the
        // same internal path.
        _bed.Location("Assets/LuaSrc/ui/main.lua", "ui/main.lua", ResourceTypes.TextAssetName, AssetsBed.SyncAsset, b,
            "ui/main.lua", "0c0ffee");
        _bed.Start();

        Assert.True(AddressableHelper.IsInBundleMode());
        Assert.False(AddressableHelper.IsADependOnB("0c0ffee", "0c0ffee"));
        Assert.True(AddressableHelper.KeyExsit("ui/main.lua"));
        Assert.False(AddressableHelper.KeyExsit("ui/other.lua"));
        Assert.Equal("Assets/LuaSrc/ui/main.lua", AddressableHelper.GetAssetPathByAddress("ui/main.lua"));
        Assert.Null(AddressableHelper.GetAssetPathByAddress("nope"));
        Assert.Equal("Assets/LuaSrc/ui/main.lua", AddressableHelper.GetLuaLocation(new AssetReferenceLua("0c0ffee")));
        // An unknown guid gives an empty string and a logged error, whereas an unknown address
        // above gives null.
        Assert.Equal("", AddressableHelper.GetLuaLocation(new AssetReferenceLua("deadbeef")));
        Assert.Contains(_log.Errors, e => e.Message == "can't find lua file, guid:deadbeef");
    }

    [Fact]
    public void HandlesGoThroughAndReleaseFreesThem()
    {
        var b = _bed.Bundle("ui", ("Assets/UI/box.json", """{ "name": "Box" }"""), ("Assets/UI/a.txt", "A"));
        _bed.Location("Assets/UI/box.json", "ui/box", "ObjectTemplate", AssetsBed.SyncAsset, b, "ui/box");
        _bed.Location("Assets/UI/a.txt", "a", ResourceTypes.TextAssetName, AssetsBed.SyncAsset, b, "a", "label");
        _bed.Start();
        var system = _bed.System!;

        var a = AddressableHelper.LoadAssetAsync("a");
        // The result is read straight away, without stepping the engine, because the bed registers
        // synchronous providers.
        Assert.Equal("A", ((TextAsset)a.Result!).Text);
        var many = AddressableHelper.LoadAssetsAsync(["label"]);
        Assert.Single(many.Result!);
        // The asset was loaded twice, by address and by label, so each handle is released
        // separately.
        AddressableHelper.ReleaseAsset(a);
        AddressableHelper.ReleaseAsset(many);

        var go = AddressableHelper.InstantiateAsync("ui/box", 1, 2, 3, 0, 90, 0);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), go.Result!.Transform.Position);
        Assert.True(AddressableHelper.ReleaseInstance(go.Result));
        var go2 = AddressableHelper.InstantiateAsync("ui/box");
        Assert.True(AddressableHelper.ReleaseInstance(go2));
        // Releasing the same handle a second time reports false.
        Assert.False(AddressableHelper.ReleaseInstance(go2));
        // An empty operation cache shows that the releases also let go of the bundle the assets
        // depend on.
        Assert.Equal(0, system.ResourceManager.OperationCacheCount);
    }
}
