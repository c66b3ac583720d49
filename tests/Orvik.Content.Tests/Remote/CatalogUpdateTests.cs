/*
 * Tests how a catalog is checked against a server, downloaded, cached on disk and chosen at the
 * next start. The constructor builds a catalog with one local bundle and one asset, whose remote
 * address is catalog_1. The helpers serve or cache a changed copy that also knows the key new.txt,
 * so finding that key tells which catalog is in use. Setting ToVersion2 as the id transform points
 * a running system at catalog_2. The update tests then call UpdateCatalogs and drive it with Pump,
 * since the operation finishes while Update is being called.
 */
using System.Text;
using Orvik.Content;
using Orvik.Engine;

namespace Orvik.Content.Tests.Remote;

public sealed class CatalogUpdateTests : IDisposable
{
    private readonly ContentBed _bed = new();
    private readonly LoopbackServer _server = new();

    public CatalogUpdateTests()
    {
        // The order matters: the bundle becomes location 0 and the asset location 1, and the
        // helpers and tests below use these numbers directly.
        var b = _bed.AddBundle("local", ContentBed.SyncBundle, ("Assets/a.txt", "alpha"));
        _bed.AddAsset("Assets/a.txt", "a.txt", b, ContentBed.SyncAsset);
        _bed.Remote = _server.Url("content/catalog_1.json");
    }

    public void Dispose()
    {
        _server.Dispose();
        _bed.Dispose();
    }

    /// <summary>
    /// Start-up looks in this folder for a file named after the locator id with .json, and its hash
    /// beside it with .hash.
    /// </summary>
    private string CacheFolder => Path.Combine(_bed.DataPath, "content_cache", "catalogs");

    private static void Pump(ContentSystem system, AsyncOperationHandle handle)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!handle.IsDone && DateTime.UtcNow < until)
        {
            if (system.Update() == 0)
            {
                Thread.Sleep(1);
            }
        }
        // Turns a timeout into a failure; whether the operation itself succeeded is left to the
        // caller to check.
        Assert.True(handle.IsDone);
    }

    /// <summary>Version 2 of the catalog: the same locator id with one more key; served with its hash.</summary>
    private byte[] ServeVersion2(string? hashOverride = null, byte[]? jsonOverride = null)
    {
        // Parsing the serialised form gives an independent copy, so the bed's catalog, which
        // serves as the built-in one, keeps its content.
        var v2 = ContentCatalogData.Parse(_bed.Catalog.ToJson(), "copy");
        v2.Locations.Add(new CatalogLocationEntry
        {
            InternalId = "Assets/a.txt", PrimaryKey = "new.txt", ResourceType = ResourceTypes.TextAssetName,
            Provider = ContentBed.SyncAsset, Dependencies = [0],
        });
        // The index of the location just added: after locations 0 and 1 from the constructor it is
        // 2.
        v2.Keys["new.txt"] = [v2.Locations.Count - 1];
        var json = jsonOverride ?? v2.ToJson();
        _server.Serve("content/catalog_2.json", json);
        // Unless overridden, the hash is taken from the bytes really served, so a broken catalog
        // passes the hash check and fails only when it is read.
        _server.Serve("content/catalog_2.hash", Encoding.ASCII.GetBytes(hashOverride ?? ContentHash.Sha256Hex(json)));
        return json;
    }

    /// <summary>
    /// Serves the hash without the catalog itself: while the hashes match, a check has no need of
    /// the body.
    /// </summary>
    private void ServeVersion1() =>
        _server.Serve("content/catalog_1.hash", Encoding.ASCII.GetBytes(ContentHash.Sha256Hex(_bed.Catalog.ToJson())));

    /// <summary>
    /// The trailing dot covers both catalog_1.json and catalog_1.hash. Ids without that text pass
    /// unchanged, so bundles and assets still load from where they are.
    /// </summary>
    private static string ToVersion2(IResourceLocation l) => l.InternalId.Replace("catalog_1.", "catalog_2.");

    [Fact]
    public void AnUpdatedCatalogIsCheckedDownloadedCachedAndUsedFromThenOn()
    {
        ServeVersion1();
        ServeVersion2();
        // Disposed by hand further down, so that the second system starts only after the first is
        // gone.
        var system = _bed.Start();
        var unchanged = system.CheckForCatalogUpdates();
        Pump(system, unchanged);
        Assert.Equal(AsyncOperationStatus.Succeeded, unchanged.Status);
        Assert.Empty(unchanged.Result!);

        system.InternalIdTransformFunc = ToVersion2; // the steering layer picks version 2
        var cached = new List<string>();
        system.CatalogCached += cached.Add;
        var check = system.CheckForCatalogUpdates();
        Pump(system, check);
        Assert.Equal(["test"], check.Result!);

        var update = system.UpdateCatalogs(check.Result);
        Pump(system, update);
        Assert.Equal(AsyncOperationStatus.Succeeded, update.Status);
        // The new locator takes the place of the old one rather than joining it.
        Assert.Same(Assert.Single(update.Result!), Assert.Single(system.ResourceLocators));
        Assert.True(system.Locate("new.txt", null, out _));
        Assert.Equal("alpha", system.LoadAssetAsync<TextAsset>("new.txt").Result!.Text);
        Assert.Equal([Path.Combine(CacheFolder, "test.json")], cached);
        Assert.True(File.Exists(Path.Combine(CacheFolder, "test.hash")));
        system.Dispose();

        // The next start uses the cached catalog.
        using var next = new ContentSystem(_bed.Options);
        Assert.Equal(AsyncOperationStatus.Succeeded, next.InitializeAsync().Status);
        Assert.True(next.Locate("new.txt", null, out _));
    }

    [Fact]
    public void UpdatingWithoutIdsChecksFirst()
    {
        ServeVersion2();
        using var system = _bed.Start();
        system.InternalIdTransformFunc = ToVersion2;
        var update = system.UpdateCatalogs();
        Pump(system, update);
        Assert.Equal(AsyncOperationStatus.Succeeded, update.Status);
        Assert.Single(update.Result!);
        Assert.True(system.Locate("new.txt", null, out _));
    }

    [Fact]
    public void ACachedCatalogThatDoesNotMatchItsHashIsIgnored()
    {
        Directory.CreateDirectory(CacheFolder);
        File.WriteAllText(Path.Combine(CacheFolder, "test.json"), "{}");
        // As long as a SHA-256 in hex, so it is the comparison with the file that fails and not
        // the form of the hash.
        File.WriteAllText(Path.Combine(CacheFolder, "test.hash"), new string('0', 64));
        using var system = _bed.Start(out var init);
        Assert.Equal(AsyncOperationStatus.Succeeded, init.Status);
        Assert.True(system.Locate("a.txt", null, out _));
    }

    /// <summary>Writes a catalog and its hash into the cache as an earlier update would have.</summary>
    private void Cache(ContentCatalogData catalog)
    {
        Directory.CreateDirectory(CacheFolder);
        var json = catalog.ToJson();
        File.WriteAllBytes(Path.Combine(CacheFolder, "test.json"), json);
        File.WriteAllText(Path.Combine(CacheFolder, "test.hash"), ContentHash.Sha256Hex(json));
    }

    private ContentCatalogData WithNewKey(string buildVersion, string locatorId = "test")
    {
        var c = ContentCatalogData.Parse(_bed.Catalog.ToJson(), "copy");
        c.LocatorId = locatorId;
        c.BuildVersion = buildVersion;
        // Points at the asset location that already exists, so the copy differs by a key and needs
        // no further location.
        c.Keys["new.txt"] = [1];
        return c;
    }

    /// <summary>
    /// Version 3 beats 2, a tie goes to the cached copy, and 1 loses to 2. A version that is not a
    /// number (x) leaves the cached copy in use.
    /// </summary>
    [Theory]
    [InlineData("3", "2", true)]
    [InlineData("2", "2", true)]
    [InlineData("1", "2", false)]
    [InlineData("x", "2", true)]
    public void TheNewerOfTheBuiltInAndTheCachedCatalogIsUsed(string cached, string builtin, bool cachedWins)
    {
        _bed.Catalog.BuildVersion = builtin;
        Cache(WithNewKey(cached));
        using var system = _bed.Start(out var init);
        Assert.Equal(AsyncOperationStatus.Succeeded, init.Status);
        Assert.Equal(cachedWins, system.Locate("new.txt", null, out _));
    }

    [Fact]
    public void ACachedCatalogThatDoesNotLoadFallsBackToTheBuiltInOneAndIsRemoved()
    {
        var broken = WithNewKey("9");
        // Cache computes the hash from this broken content, so the hash matches. The catalog is
        // refused only while it is being loaded, since .NET cannot make an array of void.
        broken.Locations[1].ResourceType = "System.Void[]";
        Cache(broken);
        using var system = _bed.Start(out var init);
        Assert.Equal(AsyncOperationStatus.Succeeded, init.Status);
        Assert.False(system.Locate("new.txt", null, out _));
        Assert.Equal("alpha", system.LoadAssetAsync<TextAsset>("a.txt").Result!.Text);
        // With the file gone, the next start does not meet the same broken catalog again.
        Assert.False(File.Exists(Path.Combine(CacheFolder, "test.json")));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALoadedBundleThatAnUpdateReplacedIsReportedOnce(bool replaced)
    {
        var v2 = WithNewKey("2");
        if (replaced)
        {
            // Only the catalog entry changes, not the file on disk. Size and hash now differ from
            // those of the bundle in memory. Nothing opens the bundle again in this test, so the
            // values need not describe a real file.
            v2.Locations[0].Data = new AssetBundleRequestOptions { BundleName = "local", BundleSize = 1, Hash = new string('c', 64) };
        }
        var json = v2.ToJson();
        _server.Serve("content/catalog_2.json", json);
        _server.Serve("content/catalog_2.hash", Encoding.ASCII.GetBytes(ContentHash.Sha256Hex(json)));
        using var system = _bed.Start();
        // The handle is dropped without a release, which keeps the bundle loaded through the
        // update.
        Assert.Equal("alpha", system.LoadAssetAsync<TextAsset>("a.txt").Result!.Text); // the bundle is loaded now
        Assert.False(system.LoadedBundlesReplaced());

        system.InternalIdTransformFunc = ToVersion2;
        var update = system.UpdateCatalogs(["test"]);
        Pump(system, update);
        Assert.Equal(AsyncOperationStatus.Succeeded, update.Status);

        Assert.Equal(replaced, system.LoadedBundlesReplaced());
        // Asking clears the answer: for a replaced bundle the call before this one returns true
        // and this one false.
        Assert.False(system.LoadedBundlesReplaced());
    }

    [Fact]
    public void ADownloadedCatalogIsCachedUnderTheIdStartUpReads()
    {
        // The downloaded catalog calls itself "renamed", while the built-in one is still "test".
        // Start-up looks for the built-in id, so the file has to be test.json; a renamed.json
        // would not be found by the next system.
        var renamed = WithNewKey("2", locatorId: "renamed").ToJson();
        _server.Serve("content/catalog_2.json", renamed);
        _server.Serve("content/catalog_2.hash", Encoding.ASCII.GetBytes(ContentHash.Sha256Hex(renamed)));
        using (var system = _bed.Start())
        {
            system.InternalIdTransformFunc = ToVersion2;
            var update = system.UpdateCatalogs(["test"]);
            Pump(system, update);
            Assert.Equal(AsyncOperationStatus.Succeeded, update.Status);
        }
        Assert.True(File.Exists(Path.Combine(CacheFolder, "test.json")));
        using var next = new ContentSystem(_bed.Options);
        next.InitializeAsync();
        Assert.True(next.Locate("new.txt", null, out _));
    }

    [Theory]
    [InlineData("bad json")]
    [InlineData("hash mismatch")]
    [InlineData("missing")]
    [InlineData("null provider")]
    [InlineData("void type")]
    public void AFailedUpdateNamesTheCatalogAndKeepsThePreviousOne(string fault)
    {
        // "missing" has no case here: nothing is served under catalog_2, so the request itself
        // fails.
        switch (fault)
        {
            case "bad json":
                var bad = Encoding.UTF8.GetBytes("{ \"locations\": [ oops");
                ServeVersion2(jsonOverride: bad);
                break;
            case "hash mismatch":
                ServeVersion2(hashOverride: new string('a', 64));
                break;
            case "null provider":
                // Relies on the exact text ToJson writes, including the space after the colon. If
                // that changed, Replace would find nothing, a valid catalog would be served, and
                // the test would fail because the update succeeds.
                ServeVersion2(jsonOverride: Encoding.UTF8.GetBytes(
                    Encoding.UTF8.GetString(_bed.Catalog.ToJson()).Replace("\"providers\": [", "\"providers\": [ null,")));
                break;
            case "void type":
                ServeVersion2(jsonOverride: Encoding.UTF8.GetBytes(
                    Encoding.UTF8.GetString(_bed.Catalog.ToJson()).Replace("\"TextAsset\"", "\"System.Void[]\"")));
                break;
        }
        using var system = _bed.Start();
        var before = Assert.Single(system.ResourceLocators);
        system.InternalIdTransformFunc = ToVersion2;
        var cached = 0;
        system.CatalogCached += _ => cached++;

        var update = system.UpdateCatalogs(["test"]);
        Pump(system, update);

        Assert.Equal(AsyncOperationStatus.Failed, update.Status);
        // The expected address stops at the dot because the file at fault may be the hash or the
        // catalog, depending on the case.
        Assert.Contains(_server.Url("content/catalog_2."), update.OperationException!.Message);
        Assert.Same(before, Assert.Single(system.ResourceLocators));
        Assert.Equal(0, cached);
        Assert.False(File.Exists(Path.Combine(CacheFolder, "test.json")));
        Assert.Equal("alpha", system.LoadAssetAsync<TextAsset>("a.txt").Result!.Text);
    }
}
