using System.Globalization;
using Orvik.Content;
using Orvik.Engine;

namespace Orvik;

/// <summary>
/// What Lua and the script host use of the content system: questions about keys and locations, the ordered list of
/// bundles still to download, and forwarding of catalog updates, downloads, loads, instantiation and release. The
/// handles go to Lua unchanged; Lua releases them here.
/// </summary>
public static class AddressableHelper
{
    private const string ScriptBundlePrefix = "luascripts_";

    private static ContentSystem System => ContentSystem.Current;

    public static bool IsInBundleMode() => true;

    public static bool KeyExsit(string key) => GetResLocations(key) is { Count: > 0 };

    /// <summary>Asset path of a script reference's first location; logs and returns "" when no catalog knows it.</summary>
    public static string GetLuaLocation(AssetReferenceLua luaref)
    {
        var key = luaref.RuntimeKey;
        if (GetResLocations(key) is { Count: > 0 } locations)
        {
            return locations[0].InternalId;
        }
        Log.Error("can't find lua file, guid:" + key);
        return "";
    }

    public static string? GetAssetPathByAddress(string address) =>
        GetResLocations(address) is { Count: > 0 } locations ? locations[0].InternalId : null;

    public static bool IsADependOnB(string guidA, string guidB) => false;

    /// <summary>
    /// The bundles still to download, highest priority first (a bundle no numeric label names comes first; one that
    /// several name takes the smallest), without the script bundles; <paramref name="downloadSize"/> is their total,
    /// narrowed to 32 bits.
    /// </summary>
    public static List<IResourceLocation> GetDownloadList(out int downloadSize)
    {
        var system = System;
        var priority = new Dictionary<string, int>(StringComparer.Ordinal);
        var result = new List<IResourceLocation>();
        var work = new List<IResourceLocation>();
        var seen = new HashSet<IResourceLocation>(ReferenceEqualityComparer.Instance);
        long total = 0;
        foreach (var locator in system.ResourceLocators)
        {
            if (locator is not ResourceLocationMap map)
            {
                continue;
            }
            foreach (var (key, locations) in map.Locations)
            {
                work.AddRange(locations);
                if (key is string text && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var p))
                {
                    foreach (var location in locations)
                    {
                        if (!location.HasDependencies)
                        {
                            continue;
                        }
                        foreach (var dep in location.Dependencies)
                        {
                            if (dep.ResourceType != typeof(IAssetBundleResource))
                            {
                                continue;
                            }
                            priority[dep.PrimaryKey] = priority.TryGetValue(dep.PrimaryKey, out var had) ? Math.Min(had, p) : p;
                        }
                    }
                }
            }
            seen.Clear();
            seen.EnsureCapacity(work.Count);
            foreach (var location in work)
            {
                if (!seen.Add(location) || location.Data is not AssetBundleRequestOptions options
                    || location.PrimaryKey.StartsWith(ScriptBundlePrefix, StringComparison.Ordinal))
                {
                    continue;
                }
                var size = options.ComputeSize(location, system.ResourceManager);
                if (size < 1)
                {
                    continue;
                }
                total += size;
                result.Add(location);
            }
            work.Clear();
        }
        downloadSize = unchecked((int)total);
        var distinct = new HashSet<IResourceLocation>(ReferenceEqualityComparer.Instance);
        result.RemoveAll(l => !distinct.Add(l));
        result.Sort((a, b) => -(Priority(priority, a).CompareTo(Priority(priority, b))));
        return result;
    }

    /// <summary>
    /// The script bundles ("luascripts_") of the loaded catalogs that still have to be downloaded, which
    /// <see cref="GetDownloadList"/> leaves out. Their cached copies are checked against the catalog's hash here, so
    /// a damaged one is listed (and fetched) before any script is read from it.
    /// </summary>
    public static List<IResourceLocation> GetScriptDownloadList()
    {
        var system = System;
        var result = new List<IResourceLocation>();
        var seen = new HashSet<IResourceLocation>(ReferenceEqualityComparer.Instance);
        foreach (var locator in system.ResourceLocators)
        {
            if (locator is not ResourceLocationMap map)
            {
                continue;
            }
            foreach (var locations in map.Locations.Values)
            {
                foreach (var location in locations)
                {
                    if (seen.Add(location) && location.Data is AssetBundleRequestOptions options
                        && location.PrimaryKey.StartsWith(ScriptBundlePrefix, StringComparison.Ordinal)
                        && options.ComputeSize(location, system.ResourceManager, verify: true) > 0)
                    {
                        result.Add(location);
                    }
                }
            }
        }
        return result;
    }

    /// <summary>
    /// Bytes still to download for <paramref name="locations"/>, in 64 bits: the size to show, where the 32-bit out
    /// value of <see cref="GetDownloadList"/> can wrap.
    /// </summary>
    public static long GetDownloadBytes(IList<IResourceLocation> locations)
    {
        var system = System;
        long total = 0;
        foreach (var location in locations)
        {
            if (location.Data is AssetBundleRequestOptions options)
            {
                total += options.ComputeSize(location, system.ResourceManager);
            }
        }
        return total;
    }

    /// <summary>
    /// True when a script bundle already loaded in this run is no longer the one the loaded catalogs name (an update
    /// replaced it): the modules read from it are out of date, and restarting the Lua environment loads the new ones.
    /// Each replaced bundle is reported once, so the flow that restarts for it does not restart again.
    /// </summary>
    public static bool LoadedScriptBundlesChanged() =>
        System.LoadedBundlesReplaced(l => l.PrimaryKey.StartsWith(ScriptBundlePrefix, StringComparison.Ordinal));

    /// <summary>Deletes the downloaded bundles and partial downloads no loaded catalog names; returns how many files went.</summary>
    public static int PruneBundleCache() => System.PruneBundleCache();

    /// <summary>Updates the named catalogs (all that have updates when null); each one cached writes the resource version file.</summary>
    public static AsyncOperationHandle<List<IResourceLocator>> UpdateCatalogs(List<string>? catalogs = null, bool autoReleaseHandle = true)
    {
        var system = System;
        CatalogUrlEval.FollowCachedCatalogs(system);
        return AutoRelease(system.UpdateCatalogs(catalogs), autoReleaseHandle);
    }

    public static AsyncOperationHandle<List<string>> CheckForCatalogUpdates(bool autoReleaseHandle = true) =>
        AutoRelease(System.CheckForCatalogUpdates(), autoReleaseHandle);

    public static AsyncOperationHandle DownloadDependenciesAsync(string key, bool autoReleaseHandle = false) =>
        System.DownloadDependenciesAsync(key, MergeMode.UseFirst, autoReleaseHandle);

    public static AsyncOperationHandle DownloadDependenciesAsync(IList<object> keys, MergeMode mergeMode = MergeMode.UseFirst,
        bool autoReleaseHandle = false) =>
        System.DownloadDependenciesAsync(keys, mergeMode, autoReleaseHandle);

    public static AsyncOperationHandle DownloadDependenciesAsync(IList<IResourceLocation> locations, bool autoReleaseHandle = false) =>
        System.DownloadDependenciesAsync(locations, autoReleaseHandle);

    public static AsyncOperationHandle<long> GetDownloadSizeAsync(IList<object> keys) => System.GetDownloadSizeAsync(keys);

    public static AsyncOperationHandle<long> GetDownloadSizeAsync(string key) => System.GetDownloadSizeAsync(key);

    public static AsyncOperationHandle<object> LoadAssetAsync(string key) => System.LoadAssetAsync<object>(key);

    public static AsyncOperationHandle<IAssetBundleResource> LoadBundleAsync(IResourceLocation location) =>
        System.LoadAssetAsync<IAssetBundleResource>(location);

    public static AsyncOperationHandle<IList<object>> LoadAssetsAsync(IList<object> keys, Action<object>? callback = null,
        MergeMode mergeMode = MergeMode.UseFirst) =>
        System.LoadAssetsAsync(keys, callback, mergeMode);

    public static AsyncOperationHandle<Sprite> LoadSpriteAsync(string key) => System.LoadAssetAsync<Sprite>(key);

    public static AsyncOperationHandle<SceneObject> InstantiateAsync(string key, Transform? parent = null,
        bool instantiateInWorldSpace = false, bool trackHandle = true) =>
        System.InstantiateAsync(key, parent, instantiateInWorldSpace, trackHandle);

    public static AsyncOperationHandle<SceneObject> InstantiateAsync(string key, float posx, float posy, float posz,
        float rx = 0, float ry = 0, float rz = 0, Transform? parent = null, bool trackHandle = true) =>
        System.InstantiateAsync(key, new System.Numerics.Vector3(posx, posy, posz), Mathf.Euler(rx, ry, rz), parent, trackHandle);

    public static void ReleaseAsset(object asset) => System.Release(asset);

    public static void ReleaseAsset(AsyncOperationHandle handle) => System.Release(handle);

    public static void ReleaseAsset(AsyncOperationHandle<object> handle) => System.Release(handle);

    public static void ReleaseAsset(AsyncOperationHandle<Sprite> handle) => System.Release(handle);

    public static void ReleaseAsset(AsyncOperationHandle<IList<object>> handle) => System.Release(handle);

    public static void ReleaseAsset(AsyncOperationHandle<IAssetBundleResource> handle) => System.Release(handle);

    public static bool ReleaseInstance(SceneObject instance) => System.ReleaseInstance(instance);

    public static bool ReleaseInstance(AsyncOperationHandle handle) => System.ReleaseInstance(handle);

    public static bool ReleaseInstance(AsyncOperationHandle<SceneObject> handle) => System.ReleaseInstance(handle);

    private static IList<IResourceLocation>? GetResLocations(object key)
    {
        foreach (var locator in System.ResourceLocators)
        {
            if (locator.Locate(key, null, out var locations))
            {
                return locations;
            }
        }
        return null;
    }

    private static int Priority(Dictionary<string, int> priority, IResourceLocation bundle) =>
        priority.TryGetValue(bundle.PrimaryKey, out var p) ? p : int.MaxValue;

    private static AsyncOperationHandle<T> AutoRelease<T>(AsyncOperationHandle<T> handle, bool autoRelease)
    {
        if (autoRelease)
        {
            handle.Completed += h => h.Release();
        }
        return handle;
    }
}
