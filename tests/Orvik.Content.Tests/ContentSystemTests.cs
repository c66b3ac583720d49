/*
 * Tests ContentSystem on local content: initialisation, key lookup, loading, sharing, release and
 * failure. A test fills the ContentBed with bundles and catalog entries, creates a system from it
 * and asserts on the handles it returns. AddBundle returns the index that AddAsset takes as the
 * asset's dependency, so the bundle has to be added first. With the sync providers a handle is
 * finished when the call returns; with the standard ones it finishes only while Pump calls Update
 * on the test's own thread. Catalog entries are added before the system starts.
 */
using System.Text;
using Orvik.Content;
using Orvik.Engine;

namespace Orvik.Content.Tests;

public sealed class ContentSystemTests : IDisposable
{
    private readonly ContentBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private static void Pump(ContentSystem system, Func<bool> done)
    {
        // Waits for worker threads, not for time: the cap only keeps a broken build from hanging.
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!done() && DateTime.UtcNow < until)
        {
            // Update returns 0 when it had nothing to deliver, and only then does the loop sleep,
            // so a burst of completions is drained without pauses.
            if (system.Update() == 0)
            {
                Thread.Sleep(1);
            }
        }
        // Running into the cap ends here as a test failure, not as a silent return.
        Assert.True(done());
    }

    [Fact]
    public void StandardProvidersCompleteThroughTheQueueOnTheMainThread()
    {
        var b = _bed.AddBundle("b", ContentBed.BundleProvider, ("Assets/a.txt", "alpha"));
        _bed.AddAsset("Assets/a.txt", "a.txt", b);
        using var system = _bed.Start(out var init);
        Assert.Equal(AsyncOperationStatus.Succeeded, init.Status);

        var handle = system.LoadAssetAsync<TextAsset>("a.txt");
        // No managed thread has the id -1, so the comparison at the end also fails if Completed
        // never fires.
        var completedOn = -1;
        handle.Completed += h => completedOn = Environment.CurrentManagedThreadId;
        // Holds even if a worker has already finished: the completion waits in the queue until
        // Update runs on this thread.
        Assert.False(handle.IsDone);

        Pump(system, () => handle.IsDone);
        Assert.Equal(AsyncOperationStatus.Succeeded, handle.Status);
        Assert.Equal("alpha", handle.Result!.Text);
        Assert.Equal(Environment.CurrentManagedThreadId, completedOn);
        Assert.Equal(1f, handle.PercentComplete);
    }

    [Fact]
    public void SynchronousProvidersAreDoneWhenTheCallReturns()
    {
        var b = _bed.AddBundle("b", ContentBed.SyncBundle, ("Assets/a.txt", "alpha"));
        _bed.AddAsset("Assets/a.txt", "a.txt", b, ContentBed.SyncAsset, keys: ["guid-a", "label"]);
        using var system = _bed.Start();

        var byAddress = system.LoadAssetAsync<TextAsset>("a.txt");
        Assert.True(byAddress.IsDone);
        Assert.Equal("alpha", byAddress.Result!.Text);
        var fired = false;
        // Subscribing to a finished handle runs the callback at once, so a late subscriber misses
        // nothing.
        byAddress.Completed += _ => fired = true;
        Assert.True(fired);

        // Address, GUID and label find the same location, so they share one load.
        Assert.Same(byAddress.Result, system.LoadAssetAsync<TextAsset>("guid-a").Result);
        Assert.Same(byAddress.Result, system.LoadAssetAsync<TextAsset>("label").Result);
        Assert.Same(byAddress.Result, system.LoadAssetAsync<TextAsset>(new AssetReference("guid-a")).Result);
        // Nobody calls Update in this test, so a synchronous load that went through the queue
        // would leave its completion here.
        Assert.Equal(0, system.ResourceManager.Completions.Count);
    }

    [Fact]
    public void LastReleaseUnloadsTheBundle()
    {
        var b = _bed.AddBundle("b", ContentBed.SyncBundle, ("Assets/a.txt", "alpha"), ("Assets/c.txt", "gamma"));
        _bed.AddAsset("Assets/a.txt", "a.txt", b, ContentBed.SyncAsset);
        _bed.AddAsset("Assets/c.txt", "c.txt", b, ContentBed.SyncAsset);
        using var system = _bed.Start();
        var bundleHandle = system.LoadAssetAsync<IAssetBundleResource>("b");
        var bundle = bundleHandle.Result!.GetAssetBundle()!;

        var a1 = system.LoadAssetAsync<TextAsset>("a.txt");
        var a2 = system.LoadAssetAsync<TextAsset>("a.txt");
        var c = system.LoadAssetAsync<TextAsset>("c.txt");
        // Three operations for four handles: the bundle, a.txt (shared by a1 and a2) and c.txt.
        Assert.Equal(3, system.ResourceManager.OperationCacheCount);

        system.Release(a1);
        // If this call counted, it would take a2's reference as well, and the release by asset on
        // the next line would return false.
        a1.Release();                            // a second release of the same handle does nothing
        Assert.True(system.Release(a2.Result!)); // released by the asset itself
        // a2 held the last reference to a.txt, so the system no longer knows the asset and reports
        // false.
        Assert.False(system.Release(a2.Result!));
        system.Release(c);
        Assert.False(bundle.IsUnloaded);         // the bundle handle still holds it
        // Of the three operations the bundle's is left; those of a.txt and c.txt went with their
        // last handles.
        Assert.Equal(1, system.ResourceManager.OperationCacheCount);

        system.Release(bundleHandle);
        Assert.True(bundle.IsUnloaded);
        Assert.Equal(0, system.ResourceManager.OperationCacheCount);
        // Unloading is not final: a new request opens the bundle again.
        Assert.Equal("alpha", system.LoadAssetAsync<TextAsset>("a.txt").Result!.Text);
    }

    [Fact]
    public void ABundleThatIsNotAZipFailsThroughItsHandleAndALaterLoadRetries()
    {
        var bad = _bed.AddBundleBytes("bad", ContentBed.SyncBundle, Encoding.UTF8.GetBytes("this is not a zip archive at all"));
        // The request data gives a name but neither size nor hash. The repaired file written
        // further down has other bytes and would otherwise be refused for differing from the
        // catalog.
        _bed.Catalog.Locations[bad].Data = new AssetBundleRequestOptions { BundleName = "bad" };
        _bed.AddAsset("Assets/x.txt", "x.txt", bad, ContentBed.SyncAsset);
        var good = _bed.AddBundle("good", ContentBed.SyncBundle, ("Assets/y.txt", "fine"));
        _bed.AddAsset("Assets/y.txt", "y.txt", good, ContentBed.SyncAsset);
        using var system = _bed.Start();

        var h = system.LoadAssetAsync<TextAsset>("x.txt");
        Assert.Equal(AsyncOperationStatus.Failed, h.Status);
        Assert.Null(h.Result);
        // The message writes the path with forward slashes, so the expected path is normalised for
        // platforms where Path.Combine uses a backslash.
        Assert.Contains(Path.Combine(_bed.BundlesPath, "bad.bundle").Replace('\\', '/'), h.OperationException!.Message);
        Assert.Contains("not a zip archive", h.OperationException.Message);
        Assert.Equal("fine", system.LoadAssetAsync<TextAsset>("y.txt").Result!.Text);

        // Failures are not kept: once the file is right, the same request succeeds.
        File.WriteAllBytes(Path.Combine(_bed.BundlesPath, "bad.bundle"), ContentBed.Zip(("Assets/x.txt", "now")));
        Assert.Equal("now", system.LoadAssetAsync<TextAsset>("x.txt").Result!.Text);
    }

    [Fact]
    public void ABadCatalogFailsInitialisationButTheOthersLoad()
    {
        var b = _bed.AddBundle("b", ContentBed.SyncBundle, ("Assets/a.txt", "alpha"));
        _bed.AddAsset("Assets/a.txt", "a.txt", b, ContentBed.SyncAsset);
        var broken = Path.Combine(_bed.ResourcesPath, "broken.json");
        File.WriteAllText(broken, "{ \"locations\": [ ");
        // Passing the path lists the broken catalog beside the bed's own, so the system meets one
        // good and one bad catalog.
        _bed.Write(broken);
        using var system = new ContentSystem(_bed.Options);

        var init = system.InitializeAsync();
        Assert.True(init.IsDone);
        Assert.Equal(AsyncOperationStatus.Failed, init.Status);
        Assert.Contains($"'{broken}'", init.OperationException!.Message);
        Assert.Contains("not valid catalog JSON", init.OperationException.Message);
        Assert.Single(system.ResourceLocators);
        Assert.Equal("alpha", system.LoadAssetAsync<TextAsset>("a.txt").Result!.Text);
        // A later call hands back the same operation, even a failed one, rather than starting a
        // second attempt.
        Assert.Same(init.Untyped.Operation, system.InitializeAsync().Untyped.Operation);
    }

    [Fact]
    public void MissingSettingsFailInitialisation()
    {
        // Neither Start nor Write is called on the bed, so there is no settings file for the
        // system to find.
        using var system = new ContentSystem(_bed.Options);
        var init = system.InitializeAsync();
        Assert.Equal(AsyncOperationStatus.Failed, init.Status);
        Assert.Contains(ContentSettings.FileName, init.OperationException!.Message);
        Assert.Empty(system.ResourceLocators);
    }

    [Fact]
    public void UnknownKeyFailsAtOnceWithAnException()
    {
        using var system = _bed.Start();
        // The lookup fails before a provider is involved, so the handle is finished without
        // Update, and the exception is stored in it instead of being thrown at the caller.
        var h = system.LoadAssetAsync<TextAsset>("nowhere.lua");
        Assert.True(h.IsDone);
        Assert.Null(h.Result);
        Assert.IsType<KeyNotFoundException>(h.OperationException);
        Assert.Contains("'nowhere.lua'", h.OperationException!.Message);
    }

    [Fact]
    public void TheIdentifierTransformRedirectsEveryLocationBeforeLoading()
    {
        var b = _bed.AddBundle("b", ContentBed.SyncBundle, ("Assets/a.txt", "original"));
        _bed.AddAsset("Assets/a.txt", "a.txt", b, ContentBed.SyncAsset);
        using var system = _bed.Start();
        var other = Path.Combine(_bed.Root, "other.bundle");
        File.WriteAllBytes(other, ContentBed.Zip(("Assets/a.txt", "redirected")));
        var seen = new List<string>();
        // Runs for the bundle and for the asset alike. Matching on the primary key changes the
        // bundle's path alone; the asset keeps its id, which names the entry inside the archive.
        system.InternalIdTransformFunc = loc =>
        {
            seen.Add(loc.InternalId);
            return loc.PrimaryKey == "b" ? other : loc.InternalId;
        };
        // Sizes differ from the catalog's, so lift the check by loading through a location without size data.
        var loc = system.LoadResourceLocationsAsync("a.txt").Result![0];
        // The copy keeps the original bundle's path as its id, so reading "redirected" proves that
        // the transform was applied. The asset location built next has this copy as its one
        // dependency.
        var bundleLoc = new ResourceLocation(loc.Dependencies[0].InternalId, "b", ContentBed.SyncBundle, typeof(IAssetBundleResource));
        var asset = new ResourceLocation(loc.InternalId, loc.PrimaryKey, loc.ProviderId, loc.ResourceType, [bundleLoc]);

        Assert.Equal("redirected", system.LoadAssetAsync<TextAsset>(asset).Result!.Text);
        // Exactly one call per location: looking the locations up beforehand did not run the
        // transform.
        Assert.Equal([Path.Combine(_bed.BundlesPath, "b.bundle").Replace('\\', '/'), "Assets/a.txt"], seen.Order());
    }

    [Fact]
    public void CatalogsBringTheirProvidersAndOnlyProviderTypesAreCreated()
    {
        // The assembly-qualified name is what lets a type from this test assembly be found by
        // name.
        _bed.Catalog.Providers.Add(new CatalogProviderEntry
        {
            Id = typeof(ReverseTextProvider).FullName!, Type = typeof(ReverseTextProvider).AssemblyQualifiedName!,
        });
        // A type that exists but is no provider. It is passed over without spoiling the entry
        // before it, and the failure shows only at the location that asks for it.
        _bed.Catalog.Providers.Add(new CatalogProviderEntry { Id = "System.Text.StringBuilder", Type = "System.Text.StringBuilder" });
        _bed.Add(new CatalogLocationEntry
        {
            InternalId = "abc", PrimaryKey = "r", ResourceType = ResourceTypes.TextName, Provider = typeof(ReverseTextProvider).FullName!,
        }, "r");
        _bed.Add(new CatalogLocationEntry
        {
            InternalId = "abc", PrimaryKey = "s", ResourceType = ResourceTypes.TextName, Provider = "System.Text.StringBuilder",
        }, "s");
        using var system = _bed.Start();

        Assert.Equal("cba", system.LoadAssetAsync<string>("r").Result);
        var s = system.LoadAssetAsync<string>("s");
        Assert.Equal(AsyncOperationStatus.Failed, s.Status);
        Assert.Contains("no provider 'System.Text.StringBuilder'", s.OperationException!.Message);
    }

    [Fact]
    public void ArrayAndListRequestsReturnTheAssetWithItsSubAssets()
    {
        var b = _bed.AddBundle("b", ContentBed.SyncBundle,
            ("Assets/t.txt", "main"), ("Assets/t.txt[one]", "1"), ("Assets/t.txt[two]", "2"), ("Assets/u.txt", "other"));
        // Only the main entry is in the catalog. The entries with a bracketed suffix are found
        // through it and follow it in the result: main, then [one], then [two]. Assets/u.txt is in
        // the same bundle under another name, so it stays out.
        _bed.AddAsset("Assets/t.txt", "t", b, ContentBed.SyncAsset);
        using var system = _bed.Start();

        Assert.Equal(["main", "1", "2"], system.LoadAssetAsync<TextAsset[]>("t").Result!.Select(t => t.Text));
        Assert.Equal(["main", "1", "2"], system.LoadAssetAsync<List<TextAsset>>("t").Result!.Select(t => t.Text));
    }

    /// <summary>
    /// The key red finds A and B, and blue finds B and C. Union therefore gives A, B, C with B
    /// once, and Intersection gives B. UseFirst is asked for a and red instead and stops at a,
    /// which gives A; going on to red would add B.
    /// </summary>
    [Theory]
    [InlineData(MergeMode.UseFirst, new[] { "A" })]
    [InlineData(MergeMode.Union, new[] { "A", "B", "C" })]
    [InlineData(MergeMode.Intersection, new[] { "B" })]
    public void LoadManyCombinesKeysAndReportsEachAsset(MergeMode mode, string[] expected)
    {
        var b = _bed.AddBundle("b", ContentBed.SyncBundle, ("Assets/a", "A"), ("Assets/b", "B"), ("Assets/c", "C"));
        _bed.AddAsset("Assets/a", "a", b, ContentBed.SyncAsset, keys: ["red"]);
        _bed.AddAsset("Assets/b", "b", b, ContentBed.SyncAsset, keys: ["red", "blue"]);
        _bed.AddAsset("Assets/c", "c", b, ContentBed.SyncAsset, keys: ["blue"]);
        using var system = _bed.Start();
        var seen = new List<string>();

        var h = system.LoadAssetsAsync<TextAsset>(mode == MergeMode.UseFirst ? new[] { "a", "red" } : new[] { "red", "blue" },
            t => seen.Add(t.Text), mode);
        Assert.True(h.IsDone);
        Assert.Equal(expected, h.Result!.Select(t => t.Text).Order());
        Assert.Equal(expected, seen.Order());
        h.Release();
        // One Release of the combined handle lets go of the single assets and of their bundle too.
        Assert.Equal(0, system.ResourceManager.OperationCacheCount);
    }

    [Fact]
    public void SpritesDecodeFromPngEntries()
    {
        // The encoder gets one colour per pixel: 3 * 2 = 6.
        var png = PngEncoder.Encode(3, 2, Enumerable.Repeat(new Color32(255, 0, 0, 255), 6).ToArray());
        using var ms = new MemoryStream();
        // The archive must be closed before ms is read, because ZipArchive writes its central
        // directory on Dispose. leaveOpen keeps the stream usable after that.
        using (var zip = new System.IO.Compression.ZipArchive(ms, System.IO.Compression.ZipArchiveMode.Create, leaveOpen: true))
        using (var s = zip.CreateEntry("Assets/Sprites/red.png").Open())
        {
            s.Write(png);
        }
        var b = _bed.AddBundleBytes("sprites", ContentBed.SyncBundle, ms.ToArray());
        _bed.AddAsset("Assets/Sprites/red.png", "red", b, ContentBed.SyncAsset, "Sprite");
        using var system = _bed.Start();

        var sprite = system.LoadAssetAsync<Sprite>("red").Result!;
        // The request for object shares the operation of the typed one, so both return the same
        // instance.
        Assert.Same(sprite, system.LoadAssetAsync<object>("red").Result); // any type: the catalog's type
        Assert.Equal(3, sprite.Texture.Width);
        Assert.Equal(2, sprite.Texture.Height);
    }

    [Fact]
    public void ABundleOfTheWrongSizeIsRefused()
    {
        var b = _bed.AddBundle("b", ContentBed.SyncBundle, ("Assets/a.txt", "alpha"));
        _bed.AddAsset("Assets/a.txt", "a.txt", b, ContentBed.SyncAsset);
        using var system = _bed.Start();
        // Written after Start, so the catalog still records the size of the first archive, and the
        // longer text gives the new file another length.
        File.WriteAllBytes(Path.Combine(_bed.BundlesPath, "b.bundle"), ContentBed.Zip(("Assets/a.txt", "a longer text")));

        var h = system.LoadAssetAsync<TextAsset>("a.txt");
        Assert.Equal(AsyncOperationStatus.Failed, h.Status);
        Assert.Contains("the catalog records", h.OperationException!.Message);
    }
}

/// <summary>A provider from outside the content system, named by a catalog.</summary>
public sealed class ReverseTextProvider : ResourceProviderBase
{
    public override Type GetDefaultType(IResourceLocation location) => typeof(string);

    /// <summary>
    /// Completes inside the call, so a load through this provider needs no Update: "abc" comes back
    /// as "cba".
    /// </summary>
    public override void Provide(ProvideHandle handle) =>
        handle.Complete(new string(handle.InternalId.Reverse().ToArray()), true, null);
}
