/*
 * Builds a throwaway content folder for tests and runs a content system on it. Bundle,
 * RemoteBundle, Text and Location add entries to the in-memory Catalog and return an index, which
 * later entries pass as their bundle dependency. Start then serialises the catalog and settings to
 * disk, makes a new system current and initialises it, so entries have to be added before it.
 * Construction and Dispose both reset the static content state, which keeps one test's system from
 * reaching the next.
 */
using System.IO.Compression;
using System.Text;
using Orvik.Content;
using Orvik.Engine;

namespace Orvik.Tests.Assets;

/// <summary>
/// Built-in content in a temporary folder (zip bundles, catalog, settings) and a content system on it, installed as
/// the current one for the framework's static loaders.
/// </summary>
internal sealed class AssetsBed : IDisposable
{
    /// <summary>
    /// Locations name their provider by these ids, so they have to match the provider entries in
    /// Catalog.
    /// </summary>
    public const string SyncBundle = "Orvik.SyncBundleProvider";
    public const string SyncAsset = "Orvik.SyncBundledAssetProvider";

    public AssetsBed()
    {
        Root = Path.Combine(Path.GetTempPath(), "orvik-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "bundles"));
        SyncAddressable.ResetForTests();
        ContentSystem.ResetCurrent();
    }

    public string Root { get; }

    /// <summary>
    /// Lies under Root, so deleting Root also removes whatever was cached there.
    /// </summary>
    public string DataPath => Path.Combine(Root, "data");

    /// <summary>A remote bundle location (not downloaded) of the given recorded size, keyed by its name and any labels.</summary>
    public int RemoteBundle(string name, long size, params string[] keys)
    {
        // The host is in the reserved .invalid domain, which never resolves, so a test cannot
        // really download the bundle.
        var index = Location("http://cdn.invalid/content/" + name + ".bundle", name, ResourceTypes.AssetBundleName, SyncBundle, null, [name, .. keys]);
        // The hash is taken from the name, not from any content, so a test can recompute it to
        // find the bundle's cache path.
        Catalog.Locations[index].Data = new AssetBundleRequestOptions
        {
            BundleName = name, BundleSize = size, Hash = ContentHash.Sha256Hex(name),
        };
        return index;
    }

    public ContentCatalogData Catalog { get; } = new()
    {
        LocatorId = "assets-test",
        Providers =
        {
            new CatalogProviderEntry { Id = SyncBundle, Type = "Orvik.SyncBundleProvider, Orvik" },
            new CatalogProviderEntry { Id = SyncAsset, Type = "Orvik.SyncBundledAssetProvider, Orvik" },
        },
    };

    public ContentSystem? System { get; private set; }

    public int Bundle(string name, params (string Name, string Text)[] entries)
    {
        using var ms = new MemoryStream();
        // The archive is disposed before the bytes are read, since a zip's central directory is
        // written only then.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (n, t) in entries)
            {
                // Disposed at the end of each pass, because an archive in Create mode allows only
                // one open entry at a time.
                using var s = zip.CreateEntry(n).Open();
                s.Write(Encoding.UTF8.GetBytes(t));
            }
        }
        File.WriteAllBytes(Path.Combine(Root, "bundles", name + ".bundle"), ms.ToArray());
        // {RuntimePath} stands for the bundles folder under Root, where the file was just written.
        return Location("{RuntimePath}/" + name + ".bundle", name, ResourceTypes.AssetBundleName, SyncBundle, null, name);
    }

    /// <summary>
    /// Returns the entry's position in Catalog.Locations. The primary key is not searchable by
    /// itself: callers repeat it in keys if it should be found.
    /// </summary>
    public int Location(string internalId, string primaryKey, string type, string provider, int? dependency, params string[] keys)
    {
        var index = Catalog.Locations.Count;
        Catalog.Locations.Add(new CatalogLocationEntry
        {
            InternalId = internalId,
            PrimaryKey = primaryKey,
            ResourceType = type,
            Provider = provider,
            Dependencies = dependency is { } d ? [d] : null,
        });
        // A key shared by several locations collects their indices in registration order, which is
        // how a label comes to cover many assets.
        foreach (var k in keys)
        {
            if (!Catalog.Keys.TryGetValue(k, out var list))
            {
                Catalog.Keys[k] = list = new List<int>();
            }
            list.Add(index);
        }
        return index;
    }

    public int Text(string internalId, string address, int bundle, string provider = SyncAsset) =>
        Location(internalId, address, ResourceTypes.TextAssetName, provider, bundle, address);

    /// <summary>Writes the files, makes a content system current and initialises it.</summary>
    public AsyncOperationHandle<IList<IResourceLocator>> Start(string? settingsText = null)
    {
        // Both files have to be on disk before InitializeAsync, as the settings point to the
        // catalog. Passing settingsText replaces the default single-catalog settings.
        var json = Catalog.ToJson();
        File.WriteAllBytes(Path.Combine(Root, "bundles", "catalog.json"), json);
        File.WriteAllText(Path.Combine(Root, ContentSettings.FileName),
            settingsText ?? """{ "catalogs": [ { "path": "{RuntimePath}/catalog.json" } ] }""");
        System = new ContentSystem(new ContentOptions { BuiltinResourcesPath = Root, PersistentDataPath = DataPath });
        ContentSystem.Current = System;
        return System.InitializeAsync();
    }

    public void Dispose()
    {
        // The system goes first, so that it is shut down before its files are deleted. System is
        // null when a test never called Start.
        System?.Dispose();
        ContentSystem.ResetCurrent();
        SyncAddressable.ResetForTests();
        try
        {
            // An IOException here is swallowed, so a folder that cannot be removed does not fail
            // the test.
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
