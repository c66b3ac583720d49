using System.IO.Compression;
using System.Text;
using Orvik.Content;
using Orvik.Engine;

namespace Orvik.Content.Tests;

/// <summary>
/// A real content layout in a temporary folder: zip bundles, a catalog with its hash, the settings file and a
/// persistent data folder, ready to start a <see cref="ContentSystem"/> on.
/// </summary>
internal sealed class ContentBed : IDisposable
{
    public const string BundleProvider = "Orvik.Content.AssetBundleProvider";
    public const string AssetProvider = "Orvik.Content.BundledAssetProvider";
    public const string SyncBundle = "Orvik.SyncBundleProvider";
    public const string SyncAsset = "Orvik.SyncBundledAssetProvider";

    public ContentBed()
    {
        Root = Path.Combine(Path.GetTempPath(), "orvik-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(BundlesPath);
        Directory.CreateDirectory(DataPath);
    }

    public string Root { get; }

    public string ResourcesPath => Path.Combine(Root, "resources");

    public string BundlesPath => Path.Combine(ResourcesPath, "bundles");

    public string DataPath => Path.Combine(Root, "data");

    public string CatalogPath => Path.Combine(BundlesPath, "catalog.json");

    public ContentCatalogData Catalog { get; } = new()
    {
        LocatorId = "test",
        Providers =
        {
            new CatalogProviderEntry { Id = SyncBundle, Type = "Orvik.SyncBundleProvider, Orvik" },
            new CatalogProviderEntry { Id = SyncAsset, Type = "Orvik.SyncBundledAssetProvider, Orvik" },
        },
    };

    public DownloadPolicy Policy { get; set; } = new()
    {
        MaxRetries = 2, RetryDelay = TimeSpan.FromMilliseconds(5), AttemptTimeout = TimeSpan.FromSeconds(20),
    };

    public ContentOptions Options => new() { BuiltinResourcesPath = ResourcesPath, PersistentDataPath = DataPath, DownloadPolicy = Policy };

    /// <summary>A bundle location at <paramref name="url"/> with the size and SHA-256 of <paramref name="bytes"/>.</summary>
    public int AddRemoteBundle(string name, string url, byte[] bytes, string provider = SyncBundle) =>
        Add(new CatalogLocationEntry
        {
            InternalId = url,
            PrimaryKey = name,
            ResourceType = ResourceTypes.AssetBundleName,
            Provider = provider,
            Data = new AssetBundleRequestOptions { BundleName = name, BundleSize = bytes.Length, Hash = ContentHash.Sha256Hex(bytes) },
        }, name);

    public static byte[] Zip(params (string Name, string Text)[] entries)
    {
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, text) in entries)
            {
                using var s = zip.CreateEntry(name).Open();
                s.Write(Encoding.UTF8.GetBytes(text));
            }
        }
        return ms.ToArray();
    }

    /// <summary>Writes a bundle file and its location (keyed by its name); returns the location index.</summary>
    public int AddBundle(string name, string provider, params (string Name, string Text)[] entries) =>
        AddBundleBytes(name, provider, Zip(entries));

    public int AddBundleBytes(string name, string provider, byte[] bytes, string? internalId = null)
    {
        File.WriteAllBytes(Path.Combine(BundlesPath, name + ".bundle"), bytes);
        return Add(new CatalogLocationEntry
        {
            InternalId = internalId ?? "{RuntimePath}/" + name + ".bundle",
            PrimaryKey = name,
            ResourceType = ResourceTypes.AssetBundleName,
            Provider = provider,
            Data = new AssetBundleRequestOptions
            {
                BundleName = name,
                BundleSize = bytes.Length,
                Hash = ContentHash.Sha256Hex(bytes),
            },
        }, name);
    }

    /// <summary>An asset inside <paramref name="bundle"/>, keyed by its address and any further keys.</summary>
    public int AddAsset(string internalId, string address, int bundle, string provider = AssetProvider,
        string type = ResourceTypes.TextAssetName, params string[] keys) =>
        Add(new CatalogLocationEntry
        {
            InternalId = internalId,
            PrimaryKey = address,
            ResourceType = type,
            Provider = provider,
            Dependencies = [bundle],
        }, [address, .. keys]);

    public int Add(CatalogLocationEntry entry, params string[] keys)
    {
        var index = Catalog.Locations.Count;
        Catalog.Locations.Add(entry);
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

    /// <summary>Writes catalog, hash and a settings file naming the catalog (and any further catalog files).</summary>
    /// <summary>The remote catalog URL the settings give the main catalog, if any.</summary>
    public string? Remote { get; set; }

    public void Write(params string[] moreCatalogs)
    {
        var json = Catalog.ToJson();
        File.WriteAllBytes(CatalogPath, json);
        File.WriteAllText(Path.ChangeExtension(CatalogPath, ".hash"), ContentHash.Sha256Hex(json));
        var settings = new ContentSettings { Catalogs = { new ContentSettingsCatalog { Path = "{RuntimePath}/catalog.json", Remote = Remote } } };
        foreach (var c in moreCatalogs)
        {
            settings.Catalogs.Add(new ContentSettingsCatalog { Path = c });
        }
        File.WriteAllBytes(Path.Combine(ResourcesPath, ContentSettings.FileName), settings.ToJson());
    }

    /// <summary>Writes everything and starts a system on it; the initialisation handle is returned too.</summary>
    public ContentSystem Start(out AsyncOperationHandle<IList<IResourceLocator>> init)
    {
        Write();
        var system = new ContentSystem(Options);
        init = system.InitializeAsync();
        return system;
    }

    public ContentSystem Start() => Start(out _);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
