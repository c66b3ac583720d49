using System.Globalization;
using Orvik.Content;
using Orvik.Engine;

namespace Orvik;

/// <summary>
/// Steers the content system for the update flow: the target resource version and download server, rewriting of
/// remote locations, redirection of bundles shipped inside the program, and the cached resource version file.
/// </summary>
public static class CatalogUrlEval
{
    public const string ResVersionFileName = "my_cached_res_version.txt";

    private static Dictionary<string, ShippedBundleList.Entry>? _localBundles;

    /// <summary>Target resource version; values of 1 or more rename requested catalog hash files, negative ones keep the version file.</summary>
    public static long DstResVersion { get; set; }

    /// <summary>Replaces scheme, host and port of remote locations; null or empty leaves them.</summary>
    public static string? ResDownloadPath { get; set; }

    /// <summary>Built-in resource listing the shipped bundles; loaded by its name without the extension.</summary>
    public static string LocalAbConfigName { get; set; } = "local_asset_bundles.txt";

    /// <summary>The resource version file inside the content system's cache folder.</summary>
    public static string ResVersionCachePath => Path.Combine(
        ContentSystem.Current.CacheFolder ?? Path.Combine(Application.PersistentDataPath, "content_cache"), ResVersionFileName);

    /// <summary>Reads the cached and built-in versions, loads the shipped-bundle list, installs the identifier transform.</summary>
    public static void Init(out long builtinVersion, out long cacheVersion)
    {
        ReadCacheResVersion(out cacheVersion);
        builtinVersion = LoadShippedBundles();
        Install(ContentSystem.Current);
    }

    /// <summary>
    /// Loads the shipped-bundle list and installs the identifier transform when the content system starts, so the
    /// scripts required before the update flow runs already load from the copies shipped inside the program. Faults of
    /// the list are logged here; <see cref="Init"/> raises them.
    /// </summary>
    internal static void InstallAtStart(ContentSystem system)
    {
        try
        {
            LoadShippedBundles();
        }
        catch (InvalidDataException e)
        {
            Log.Error(e.Message);
        }
        Install(system);
    }

    private static void Install(ContentSystem system)
    {
        system.InternalIdTransformFunc = InternalIdTransFunc;
        FollowCachedCatalogs(system);
    }

    /// <summary>Replaces the shipped bundles by the built-in list's; returns the built-in version (0 without a list).</summary>
    private static long LoadShippedBundles()
    {
        var list = BuiltinResources.LoadText(Path.GetFileNameWithoutExtension(LocalAbConfigName));
        var bundles = new Dictionary<string, ShippedBundleList.Entry>(StringComparer.Ordinal);
        _localBundles = bundles;
        if (list is null)
        {
            return 0;
        }
        var (version, problem) = ShippedBundleList.ParseInto(list.Text, LocalAbConfigName, bundles);
        if (problem is not null)
        {
            Log.Error(problem);
        }
        return version;
    }

    /// <summary>
    /// Writes the version file whenever <paramref name="system"/> has cached a downloaded catalog, whether or not
    /// <see cref="Init"/> ran; subscribing again does nothing.
    /// </summary>
    internal static void FollowCachedCatalogs(ContentSystem system)
    {
        system.CatalogCached -= OnCatalogCached;
        system.CatalogCached += OnCatalogCached;
    }

    /// <summary>Reads the resource version file; false (and 0) when it is missing or unreadable.</summary>
    public static bool ReadCacheResVersion(out long cacheResVersion)
    {
        cacheResVersion = 0;
        var path = ResVersionCachePath;
        if (!File.Exists(path))
        {
            return false;
        }
        try
        {
            // The file holds one number; reading a bounded prefix keeps a damaged one from filling memory.
            string text;
            using (var reader = new StreamReader(path))
            {
                var buffer = new char[65];
                var n = reader.ReadBlock(buffer);
                text = n < buffer.Length ? new string(buffer, 0, n).Trim() : new string(buffer, 0, 20) + "…";
            }
            if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
            {
                cacheResVersion = v;
                return true;
            }
            Log.Info($"Failed to read the cached resource version '{path}': '{text}' is no integer.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"Failed to read the cached resource version '{path}': {e.Message}");
        }
        return false;
    }

    /// <summary>Writes <see cref="DstResVersion"/> to the resource version file, unless it is negative.</summary>
    public static void SaveCurResVersion()
    {
        if (DstResVersion < 0)
        {
            return;
        }
        var path = ResVersionCachePath;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, DstResVersion.ToString(CultureInfo.InvariantCulture));
    }

    public static void DeleteCacheResVersionFile()
    {
        try
        {
            var path = ResVersionCachePath;
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"Failed to delete the cached resource version: {e.Message}");
        }
    }

    /// <summary>Clears every cached download: bundles, the version file, and the cache folder with its catalogs.</summary>
    public static void DeleteBundleCache()
    {
        try
        {
            var system = ContentSystem.Current;
            if (!system.ClearBundleCache())
            {
                Log.Info("Failed to clear the bundle cache.");
                return;
            }
            DeleteCacheResVersionFile();
            if (system.CacheFolder is { } folder && Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Info($"Failed to delete the bundle cache: {e.Message}");
        }
    }

    /// <summary>Resets target and server and forgets the shipped bundles; the transform stays installed.</summary>
    public static void Cleanup()
    {
        DstResVersion = 0;
        ResDownloadPath = "";
        _localBundles?.Clear();
    }

    private static void OnCatalogCached(string catalogPath) => SaveCurResVersion();

    private static bool IsWebAddress(string path) => path.StartsWith("http", StringComparison.Ordinal);

    private static string ReplaceResDownloadPath(string path)
    {
        if (string.IsNullOrEmpty(ResDownloadPath) || !IsWebAddress(path))
        {
            return path;
        }
        var uri = new Uri(path, UriKind.Absolute);
        return ResDownloadPath + uri.PathAndQuery;
    }

    private static string InternalIdTransFunc(IResourceLocation location)
    {
        var id = location.InternalId;
        if (location.ResourceType == typeof(IAssetBundleResource))
        {
            if (!IsWebAddress(id))
            {
                return id;
            }
            var fileName = id[(id.LastIndexOf('/') + 1)..];
            // A shipped copy stands in only while the catalog records the hash the list gives for it.
            if (_localBundles is not null && _localBundles.TryGetValue(fileName, out var local)
                && (local.Hash is null || location.Data is not AssetBundleRequestOptions options
                    || string.Equals(local.Hash, options.Hash, StringComparison.OrdinalIgnoreCase)))
            {
                // Index 9 lies inside the host of any usual URL; an address too short for that is fetched instead of failing.
                var s = id.Length > 9 ? id.IndexOf('/', 9) : -1;
                var t = id.LastIndexOf('/');
                if (s >= 0 && s <= t)
                {
                    return ContentSystem.Current.RuntimePath + id.Substring(s, t - s + 1) + local.LocalName;
                }
            }
            return ReplaceResDownloadPath(id);
        }
        if ((id.EndsWith(".json", StringComparison.Ordinal) || id.EndsWith(".hash", StringComparison.Ordinal))
            && id.Contains("/catalog_", StringComparison.Ordinal))
        {
            var result = id;
            if (location.ResourceType == typeof(string))
            {
                if (DstResVersion >= 1)
                {
                    var slash = id.LastIndexOf('/');
                    var dot = id.LastIndexOf('.');
                    result = id[..(slash + 1)] + "catalog_" + DstResVersion.ToString(CultureInfo.InvariantCulture) + id[dot..];
                }
                result = ReplaceResDownloadPath(result);
            }
            Log.Info("-------override: " + id + "->" + result);
            return result;
        }
        return id;
    }

    /// <summary>Back to the state after type initialisation; tests only.</summary>
    internal static void ResetForTests()
    {
        DstResVersion = 0;
        ResDownloadPath = null;
        LocalAbConfigName = "local_asset_bundles.txt";
        _localBundles = null;
    }

    internal static string TransformForTests(IResourceLocation location) => InternalIdTransFunc(location);
}
