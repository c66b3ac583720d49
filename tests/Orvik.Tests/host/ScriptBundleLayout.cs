/*
 * Builds a bundle in memory, then writes it with a catalog that describes it and settings that
 * point to the catalog. The steps depend on each other: the bundle's size and hash go into the
 * catalog, and the catalog's hash is taken from its final bytes. Catalog keys refer to locations
 * by index, so the order in which locations are added matters.
 */
using System.IO.Compression;
using System.Text;
using Orvik.Content;

namespace Orvik.Tests.Host;

/// <summary>
/// Writes one local script bundle ("luascripts_all") with its catalog, hash and settings into a resources folder;
/// each script is addressed by its path and by "guid-" + path. The host benchmarks compile this file too.
/// </summary>
internal static class ScriptBundleLayout
{
    /// <summary>
    /// The scripts are enumerated twice, once for the zip and once for the catalog, so the sequence
    /// must yield the same items both times.
    /// </summary>
    public static void Write(string resources, IEnumerable<(string Address, string StoredText)> scripts)
    {
        var bundles = Path.Combine(resources, "bundles");
        Directory.CreateDirectory(bundles);
        using var ms = new MemoryStream();
        // The zip's directory is written when the archive is disposed, so the bytes may be taken
        // only after this block.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (address, text) in scripts)
            {
                // A zip in create mode allows one open entry at a time; the stream closes at the
                // end of each pass.
                using var s = zip.CreateEntry(LuaAdapter.LuaDevPathRelative + address).Open();
                s.Write(Encoding.UTF8.GetBytes(text));
            }
        }
        var bytes = ms.ToArray();
        const string bundleName = "luascripts_all";
        File.WriteAllBytes(Path.Combine(bundles, bundleName + ".bundle"), bytes);
        var catalog = new ContentCatalogData
        {
            LocatorId = "test",
            Providers =
            {
                new CatalogProviderEntry { Id = typeof(SyncBundleProvider).FullName!, Type = typeof(SyncBundleProvider).AssemblyQualifiedName! },
                new CatalogProviderEntry { Id = typeof(SyncBundledAssetProvider).FullName!, Type = typeof(SyncBundledAssetProvider).AssemblyQualifiedName! },
            },
        };
        // Must be the first location added: the key below and each script's dependency refer to
        // the bundle as index 0.
        catalog.Locations.Add(new CatalogLocationEntry
        {
            InternalId = "{RuntimePath}/" + bundleName + ".bundle",
            PrimaryKey = bundleName,
            ResourceType = ResourceTypes.AssetBundleName,
            Provider = typeof(SyncBundleProvider).FullName!,
            Data = new AssetBundleRequestOptions { BundleName = bundleName, BundleSize = bytes.Length, Hash = ContentHash.Sha256Hex(bytes) },
        });
        catalog.Keys[bundleName] = [0];
        foreach (var (address, _) in scripts)
        {
            // Count is read before the Add below, so it is the index the new location will get: 1
            // for the first script, 2 for the second.
            catalog.Keys[address] = [catalog.Locations.Count];
            catalog.Keys["guid-" + address] = [catalog.Locations.Count];
            catalog.Locations.Add(new CatalogLocationEntry
            {
                InternalId = LuaAdapter.LuaDevPathRelative + address,
                PrimaryKey = address,
                ResourceType = ResourceTypes.TextAssetName,
                Provider = typeof(SyncBundledAssetProvider).FullName!,
                Dependencies = [0],
            });
        }
        var json = catalog.ToJson();
        File.WriteAllBytes(Path.Combine(bundles, "catalog.json"), json);
        // Hashed from the same array that was written; serializing again could give different
        // bytes.
        File.WriteAllText(Path.Combine(bundles, "catalog.hash"), ContentHash.Sha256Hex(json));
        var settings = new ContentSettings { Catalogs = { new ContentSettingsCatalog { Path = "{RuntimePath}/catalog.json" } } };
        File.WriteAllBytes(Path.Combine(resources, ContentSettings.FileName), settings.ToJson());
    }
}
