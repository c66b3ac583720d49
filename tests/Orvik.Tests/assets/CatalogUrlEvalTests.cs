/*
 * Checks how asset ids are rewritten before loading, and how the shipped and cached resource
 * versions are read and written. A typical test starts the content system, writes the shipped
 * list, calls Init to read it and hook the transform, then sets the static target version or
 * server and passes ids through TransformForTests. Those statics outlive a test, so they are reset
 * both before and after each one.
 */
using Orvik.Content;
using Orvik.Engine;

namespace Orvik.Tests.Assets;

[Collection("Process-wide state")]
public sealed class CatalogUrlEvalTests : IDisposable
{
    private readonly AssetsBed _bed = new();
    private readonly GameEngine _engine;
    private readonly TestLogSink _log = new();

    public CatalogUrlEvalTests()
    {
        CatalogUrlEval.ResetForTests();
        _engine = new GameEngine(new EngineOptions { BuiltinResourcesPath = _bed.Root, PersistentDataPath = _bed.DataPath });
        _engine.Log.AddSink(_log);
    }

    public void Dispose()
    {
        CatalogUrlEval.ResetForTests();
        _bed.Dispose();
        _engine.Dispose();
    }

    private string VersionFile => Path.Combine(_bed.DataPath, "content_cache", CatalogUrlEval.ResVersionFileName);

    /// <summary>
    /// Init reads this file, so it has to be written first; a test that skips it gets built-in
    /// version 0.
    /// </summary>
    private void List(string text) => File.WriteAllText(Path.Combine(_bed.Root, "local_asset_bundles.txt"), text);

    /// <summary>
    /// The primary key is "b" for each location, so a match against the shipped list can only come
    /// from the file name in the id. Without a hash the location carries no request options.
    /// </summary>
    private static ResourceLocation Bundle(string id, string? hash = null) =>
        new(id, "b", AssetsBed.SyncBundle, typeof(IAssetBundleResource), null,
            hash is null ? null : new AssetBundleRequestOptions { BundleName = "b", Hash = hash });

    private static ResourceLocation Text(string id) => new(id, "c", "Orvik.Content.TextDataProvider", typeof(string));

    private (long Builtin, long Cache) Init()
    {
        CatalogUrlEval.Init(out var builtin, out var cache);
        return (builtin, cache);
    }

    [Fact]
    public void RemoteBundlesAreRewrittenAndShippedOnesRedirectedToTheProgramsCopy()
    {
        _bed.Start();
        // Only the text before the bar counts on the version line, giving 12. The blank line and
        // "short", which has no bar, are skipped, and both line endings are accepted.
        List("12|ignored\r\nui_1a2b.bundle|ui_local.bundle\n\nshort\nfx.bundle|fx_local.bundle|extra\n");
        Assert.Equal((12L, 0L), Init());

        // With no server set, a remote id that is not shipped stays as it is.
        Assert.Equal("http://old:81/c/x.bundle", CatalogUrlEval.TransformForTests(Bundle("http://old:81/c/x.bundle")));
        CatalogUrlEval.ResDownloadPath = "https://new.example/root";
        Assert.Equal("https://new.example/root/c/x.bundle?v=2", CatalogUrlEval.TransformForTests(Bundle("http://old:81/c/x.bundle?v=2")));
        // A shipped bundle wins over the server: the directory /c/d is kept below the runtime path
        // and the file name becomes the local one from the list.
        Assert.Equal(_bed.System!.RuntimePath + "/c/d/ui_local.bundle",
            CatalogUrlEval.TransformForTests(Bundle("http://old:81/c/d/ui_1a2b.bundle")));
        // A host too short to end after index 9: the shipped copy cannot be placed, so the bundle is fetched.
        Assert.Equal("https://new.example/root/ui_1a2b.bundle", CatalogUrlEval.TransformForTests(Bundle("http://a/ui_1a2b.bundle")));
        Assert.Equal("{RuntimePath}/local.bundle", CatalogUrlEval.TransformForTests(Bundle("{RuntimePath}/local.bundle")));
        Assert.Equal("Assets/LuaSrc/a.lua", CatalogUrlEval.TransformForTests(
            new ResourceLocation("Assets/LuaSrc/a.lua", "a.lua", AssetsBed.SyncAsset, typeof(TextAsset))));
        // Shows that Init installed the very method the other assertions exercise. It is looked up
        // by name, so renaming it makes GetMethod return null and fails here.
        Assert.Same(_bed.System.InternalIdTransformFunc!.Method, typeof(CatalogUrlEval).GetMethod("InternalIdTransFunc",
            System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static));
    }

    [Fact]
    public void ShippedBundlesAreNotDownloaded()
    {
        _bed.RemoteBundle("battle_1a", 10);
        _bed.RemoteBundle("fx", 20);
        _bed.Start();
        // Only battle_1a is shipped, so its 10 bytes drop out of the total of 30 and fx's 20
        // remain.
        List("1\nbattle_1a.bundle|battle_local.bundle\n");
        Init();
        Assert.Equal(["fx"], AddressableHelper.GetDownloadList(out var size).Select(l => l.PrimaryKey));
        Assert.Equal(20, size);
    }

    [Fact]
    public void CatalogHashesFollowTheTargetVersionAndEveryCatalogIdIsLogged()
    {
        _bed.Start();
        Init();
        // The target version is still 0 and no server is set, so the hash id is left alone.
        Assert.Equal("http://h/c/catalog_7.hash", CatalogUrlEval.TransformForTests(Text("http://h/c/catalog_7.hash")));
        CatalogUrlEval.DstResVersion = 3;
        CatalogUrlEval.ResDownloadPath = "http://srv:9";
        Assert.Equal("http://srv:9/c/catalog_3.hash", CatalogUrlEval.TransformForTests(Text("http://h/c/catalog_7.hash")));
        var json = new ResourceLocation("http://h/c/catalog_7.json", "c", "p", typeof(byte[]));
        // A catalog's json id keeps its host and version even with a server set, yet it is logged
        // like a rewritten one.
        Assert.Equal("http://h/c/catalog_7.json", CatalogUrlEval.TransformForTests(json));
        Assert.Contains(_log.Entries, e => e.Message == "-------override: http://h/c/catalog_7.json->http://h/c/catalog_7.json");
        Assert.Contains(_log.Entries, e => e.Message == "-------override: http://h/c/catalog_7.hash->http://srv:9/c/catalog_3.hash");

        CatalogUrlEval.Cleanup();
        Assert.Equal(0, CatalogUrlEval.DstResVersion);
        Assert.Equal("", CatalogUrlEval.ResDownloadPath);
        Assert.Equal("http://h/c/catalog_7.hash", CatalogUrlEval.TransformForTests(Text("http://h/c/catalog_7.hash")));
    }

    [Fact]
    public void TheVersionFileIsWrittenOnlyForNonNegativeTargetsAndReadTolerantly()
    {
        _bed.Start();
        Assert.False(CatalogUrlEval.ReadCacheResVersion(out var none));
        Assert.Equal(0, none);
        // The target defaults to 0, which counts as non-negative and is written.
        CatalogUrlEval.SaveCurResVersion();
        Assert.Equal("0", File.ReadAllText(VersionFile));
        CatalogUrlEval.DstResVersion = -1;
        // The file from the previous save must go first, or its presence would hide that a target
        // of -1 writes nothing.
        File.Delete(VersionFile);
        CatalogUrlEval.SaveCurResVersion();
        Assert.False(File.Exists(VersionFile));

        File.WriteAllText(VersionFile, "  42\n");
        Assert.True(CatalogUrlEval.ReadCacheResVersion(out var v));
        Assert.Equal(42, v);
        // A failed read also sets the out value back to 0, so the 42 read before does not linger.
        // It is logged as information, not as an error.
        File.WriteAllText(VersionFile, "4x2");
        Assert.False(CatalogUrlEval.ReadCacheResVersion(out v));
        Assert.Equal(0, v);
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Info && e.Message.Contains("'4x2' is no integer"));

        File.WriteAllText(VersionFile, "9");
        Assert.Equal((0L, 9L), Init()); // no shipped list: built-in version 0
    }

    [Fact]
    public void AMalformedFirstLineLogsAnErrorAndARepeatedNameEndsInit()
    {
        _bed.Start();
        List("v1\na.bundle|a_local.bundle\n");
        // Only the version falls back to 0; the bundle lines after the bad one are still read, as
        // the redirect of a.bundle below shows.
        Assert.Equal((0L, 0L), Init());
        Assert.Contains(_log.Errors, e => e.Message.Contains("'v1' is no integer"));
        CatalogUrlEval.ResDownloadPath = "http://x";
        Assert.StartsWith(_bed.System!.RuntimePath, CatalogUrlEval.TransformForTests(Bundle("http://h/p/a.bundle")));

        // Init reads the list anew on each call. The second a.bundle raises an error instead of
        // replacing the first entry.
        List("3\na.bundle|1\nb.bundle|2\na.bundle|3\n");
        var e = Assert.Throws<InvalidDataException>(() => Init());
        Assert.Contains("'a.bundle' is listed twice", e.Message);
    }

    [Fact]
    public void AShippedCopyStandsInOnlyWhileTheCatalogRecordsItsHash()
    {
        _bed.Start();
        var hash = new string('a', 64);
        List($"1\na.bundle|a_local.bundle|{hash}\n");
        Init();
        Assert.StartsWith(_bed.System!.RuntimePath, CatalogUrlEval.TransformForTests(Bundle("http://h/p/a.bundle", hash)));
        // The hashes differ, so the shipped copy is passed over; with no server set the id comes
        // back unchanged.
        Assert.Equal("http://h/p/a.bundle", CatalogUrlEval.TransformForTests(Bundle("http://h/p/a.bundle", new string('b', 64))));
    }

    [Fact]
    public void ACachedCatalogWritesTheTargetVersionAndDeletingTheCacheRemovesEverything()
    {
        _bed.Start();
        Init();
        CatalogUrlEval.DstResVersion = 5;
        // Raising the event by hand stands for a finished catalog download; the handler then saves
        // the target version, 5.
        _bed.System!.RaiseCatalogCached(Path.Combine(_bed.DataPath, "content_cache", "catalogs", "x.json"));
        Assert.Equal("5", File.ReadAllText(VersionFile));
        var cachedBundle = _bed.System.ResourceManager.BundleCache!.PathFor("b", new string('a', 64));
        Directory.CreateDirectory(Path.GetDirectoryName(cachedBundle)!);
        File.WriteAllText(cachedBundle, "x");

        // Removes the whole content_cache folder, and with it both the cached bundle and the
        // version file.
        CatalogUrlEval.DeleteBundleCache();
        Assert.False(File.Exists(cachedBundle));
        Assert.False(File.Exists(VersionFile));
        Assert.False(Directory.Exists(Path.Combine(_bed.DataPath, "content_cache")));
        CatalogUrlEval.DeleteBundleCache(); // nothing left to delete: still no error
        CatalogUrlEval.DeleteCacheResVersionFile();
    }

    [Fact]
    public void ARemoteIdThatIsNoUriFailsItsLoadOnceAServerIsSet()
    {
        _bed.Location("http://[bad/x.bundle", "x", ResourceTypes.AssetBundleName, AssetsBed.SyncBundle, null, "x");
        _bed.Start();
        Init();
        CatalogUrlEval.ResDownloadPath = "http://srv";
        // The exception thrown while rewriting the id does not escape this call; it ends up as the
        // inner exception of the failed handle.
        var h = _bed.System!.LoadAssetAsync<IAssetBundleResource>("x");
        Assert.Equal(AsyncOperationStatus.Failed, h.Status);
        Assert.IsType<UriFormatException>(h.OperationException!.InnerException);
    }

    [Fact]
    public void CatalogsUpdatedWithoutInitWriteTheVersionFileToo()
    {
        _bed.Start();
        CatalogUrlEval.DstResVersion = 4;
        // Even an empty update is enough here for the later event to save the version, though Init
        // was never called.
        AddressableHelper.UpdateCatalogs([]);
        _bed.System!.RaiseCatalogCached(Path.Combine(_bed.DataPath, "content_cache", "catalogs", "x.json"));
        Assert.Equal("4", File.ReadAllText(VersionFile));
        Assert.Null(_bed.System.InternalIdTransformFunc); // the transform still waits for Init
    }
}
