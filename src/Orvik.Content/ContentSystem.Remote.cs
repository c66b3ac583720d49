using System.Collections;

namespace Orvik.Content;

/// <summary>Remote catalogs (check, update, cache) and bundle downloads.</summary>
public sealed partial class ContentSystem
{
    /// <summary>The HTTP client of every request the content system makes: the process's shared transport.</summary>
    public static Func<HttpClient> HttpClientSource { get; set; } = () => Orvik.Engine.Web.WebTransport.Client;

    /// <summary>Time-out of one catalog or hash request.</summary>
    public static TimeSpan TextRequestTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Where downloaded catalogs and their hashes are kept, or null without a persistent data folder.</summary>
    public string? CatalogCacheFolder => CacheFolder is null ? null : Path.Combine(CacheFolder, "catalogs");

    /// <summary>Ids of the loaded remote catalogs whose remote hash differs from the loaded one.</summary>
    public AsyncOperationHandle<List<string>> CheckForCatalogUpdates() => new(new AsyncOperationHandle(CheckOp()));

    /// <summary>
    /// Downloads the named catalogs (all that have updates when null), checks each against its hash, writes both into
    /// the cache and puts the new locator in place of the old. The result lists the new locators.
    /// </summary>
    public AsyncOperationHandle<List<IResourceLocator>> UpdateCatalogs(IEnumerable<string>? catalogIds = null)
    {
        AttachPump();
        var chain = new ChainOperation("update catalogs");
        if (catalogIds is null)
        {
            chain.Then(CheckOp(), c =>
            {
                if (c.Status != AsyncOperationStatus.Succeeded)
                {
                    chain.Complete(null, false, c.OperationException);
                    return;
                }
                StartUpdates(chain, (List<string>)c.Result!);
            });
        }
        else
        {
            StartUpdates(chain, catalogIds.ToList());
        }
        return new AsyncOperationHandle<List<IResourceLocator>>(new AsyncOperationHandle(chain));
    }

    /// <summary>Bytes still to download for everything <paramref name="key"/> (or a list of keys) needs.</summary>
    public AsyncOperationHandle<long> GetDownloadSizeAsync(object key)
    {
        long total = 0;
        foreach (var b in BundlesOf(LocateAll(key, MergeMode.Union)))
        {
            if (b.Data is AssetBundleRequestOptions o)
            {
                total += o.ComputeSize(b, ResourceManager);
            }
        }
        return new AsyncOperationHandle<long>(ResourceManager.CreateCompleted(total, null, "download size"));
    }

    /// <summary>Downloads every bundle <paramref name="key"/> needs (a key or a list of keys, combined by <paramref name="mode"/>).</summary>
    public AsyncOperationHandle DownloadDependenciesAsync(object key, MergeMode mode = MergeMode.UseFirst, bool autoReleaseHandle = false)
    {
        var locations = LocateAll(key, mode);
        if (locations.Count == 0)
        {
            return ResourceManager.CreateCompleted(null, new KeyNotFoundException(
                $"Failed to locate '{key}': no loaded catalog holds it."), "download " + key);
        }
        return DownloadDependenciesAsync(locations, autoReleaseHandle);
    }

    /// <summary>Downloads exactly the bundles among <paramref name="locations"/> and their dependencies.</summary>
    public AsyncOperationHandle DownloadDependenciesAsync(IList<IResourceLocation> locations, bool autoReleaseHandle = false)
    {
        AttachPump();
        var needed = new List<IResourceLocation>();
        foreach (var b in BundlesOf(locations))
        {
            if (b.Data is AssetBundleRequestOptions o && o.ComputeSize(b, ResourceManager) > 0)
            {
                needed.Add(b);
            }
        }
        var chain = new ChainOperation("download dependencies");
        var group = ResourceManager.ProvideGroup(needed, "download dependencies");
        // The downloaded bundles stay loaded while the handle is held, as loads would keep them.
        chain.Then(group, g => chain.Complete(null, g.Status == AsyncOperationStatus.Succeeded, g.OperationException),
            keep: true);
        var handle = new AsyncOperationHandle(chain);
        if (autoReleaseHandle)
        {
            handle.Completed += h => h.Release();
        }
        return handle;
    }

    /// <summary>
    /// Loads every asset of type <typeparamref name="T"/> that <paramref name="keys"/> (a key or a list of keys,
    /// combined by <paramref name="mode"/>) locate; <paramref name="callback"/> runs for each asset as it loads.
    /// </summary>
    public AsyncOperationHandle<IList<T>> LoadAssetsAsync<T>(object keys, Action<T>? callback = null, MergeMode mode = MergeMode.UseFirst)
    {
        AttachPump();
        var locations = LocateAll(keys, mode).Where(l => ResourceTypes.Fits(l.ResourceType, typeof(T))).ToList();
        if (locations.Count == 0)
        {
            return new AsyncOperationHandle<IList<T>>(ResourceManager.CreateCompleted(null, new KeyNotFoundException(
                $"Failed to locate '{keys}': no loaded catalog holds assets of type {typeof(T).Name} for it."), "load " + keys));
        }
        var ops = new List<AsyncOperationBase>(locations.Count);
        foreach (var l in locations)
        {
            var op = ResourceManager.Provide(l, typeof(T));
            if (callback is not null)
            {
                op.OnCompleted(o =>
                {
                    if (o.Status == AsyncOperationStatus.Succeeded && o.Result is T t)
                    {
                        callback(t);
                    }
                });
            }
            ops.Add(op);
        }
        var group = new GroupOperation(ops, "load " + keys);
        var chain = new ChainOperation("load " + keys);
        group.Start();
        chain.Then(group, g =>
        {
            IList<T> assets = ((List<object?>)g.Result!).OfType<T>().ToList();
            chain.Complete(assets, g.Status == AsyncOperationStatus.Succeeded, g.OperationException);
        }, keep: true);
        return new AsyncOperationHandle<IList<T>>(new AsyncOperationHandle(chain));
    }

    /// <summary>
    /// True when a loaded bundle that <paramref name="filter"/> accepts is no longer what the loaded catalogs name
    /// under its key: another hash (another location, for bundles without one), or gone. Code read from such a bundle is
    /// out of date. Each replaced bundle is reported by one call only.
    /// </summary>
    public bool LoadedBundlesReplaced(Func<IResourceLocation, bool>? filter = null)
    {
        var replaced = false;
        foreach (var (loaded, internalId) in ResourceManager.LoadedBundles().ToList())
        {
            // Each replaced bundle is told once: after the caller acted on it (a restart) it may stay loaded, held by
            // what was read from it, without meaning anything is out of date again.
            if (filter is not null && !filter(loaded) || _reportedReplaced.Contains(internalId))
            {
                continue;
            }
            if (!Locate(loaded.PrimaryKey, typeof(IAssetBundleResource), out var now) || now is not { Count: > 0 })
            {
                _reportedReplaced.Add(internalId);
                replaced = true;
                continue;
            }
            var current = now[0];
            // The same hash is the same bytes, wherever they are fetched from; without hashes the ids must agree.
            var was = (loaded.Data as AssetBundleRequestOptions)?.Hash;
            var @is = (current.Data as AssetBundleRequestOptions)?.Hash;
            if (!string.IsNullOrEmpty(was) && !string.IsNullOrEmpty(@is)
                    ? !string.Equals(was, @is, StringComparison.OrdinalIgnoreCase)
                    : ResourceManager.TransformInternalId(current) != internalId)
            {
                _reportedReplaced.Add(internalId);
                replaced = true;
            }
        }
        return replaced;
    }

    private readonly HashSet<string> _reportedReplaced = new(StringComparer.Ordinal);

    /// <summary>
    /// Deletes the downloaded bundles and partial downloads that no loaded catalog names (older versions, abandoned
    /// downloads); returns how many files went. Meant for after a successful update.
    /// </summary>
    public int PruneBundleCache()
    {
        if (ResourceManager.BundleCache is not { } cache)
        {
            return 0;
        }
        var keep = new List<(string, string)>();
        foreach (var map in _locators.OfType<ResourceLocationMap>())
        {
            foreach (var locations in map.Locations.Values)
            {
                foreach (var l in locations)
                {
                    if (l.Data is AssetBundleRequestOptions o)
                    {
                        keep.Add((o.BundleName, o.Hash));
                    }
                }
            }
        }
        return cache.Prune(keep);
    }

    /// <summary>Deletes every downloaded bundle; false when something could not be deleted.</summary>
    public bool ClearBundleCache() => ResourceManager.BundleCache?.Clear() ?? true;

    private AsyncOperationBase CheckOp()
    {
        AttachPump();
        var maps = RemoteMaps();
        var chain = new ChainOperation("check catalogs");
        var group = ResourceManager.ProvideGroup(maps.Select(m => (IResourceLocation)HashLocation(m)).ToList(), "catalog hashes");
        chain.Then(group, g =>
        {
            if (g.Status != AsyncOperationStatus.Succeeded)
            {
                chain.Complete(null, false, g.OperationException);
                return;
            }
            var results = (List<object?>)g.Result!;
            var ids = new List<string>();
            for (var i = 0; i < maps.Count; i++)
            {
                if (results[i] is string h && !string.Equals(h.Trim(), maps[i].CatalogHash, StringComparison.OrdinalIgnoreCase))
                {
                    ids.Add(maps[i].LocatorId);
                }
            }
            chain.Complete(ids, true, null);
        });
        return chain;
    }

    private void StartUpdates(ChainOperation chain, List<string> ids)
    {
        var ops = new List<AsyncOperationBase>();
        foreach (var id in ids)
        {
            var map = RemoteMaps().Find(m => m.LocatorId == id);
            ops.Add(map is null
                ? new CompletedOperation(id, null, false, new KeyNotFoundException(
                    $"Failed to update catalog '{id}': no loaded catalog with a remote location has this id."))
                : UpdateOne(map));
        }
        var group = new GroupOperation(ops, "catalog updates");
        group.Start();
        chain.Then(group, g =>
        {
            var updated = ((List<object?>)g.Result!).OfType<IResourceLocator>().ToList();
            chain.Complete(updated, g.Status == AsyncOperationStatus.Succeeded, g.OperationException);
        });
    }

    private AsyncOperationBase UpdateOne(ResourceLocationMap map)
    {
        var chain = new ChainOperation("update " + map.LocatorId);
        var hashOp = ResourceManager.Provide(HashLocation(map), typeof(string));
        chain.Then(hashOp, h =>
        {
            if (h.Status != AsyncOperationStatus.Succeeded || h.Result is not string hashText)
            {
                chain.Complete(null, false, h.OperationException);
                return;
            }
            var hash = hashText.Trim().ToLowerInvariant();
            var hashUrl = h is ProviderOperation p ? p.InternalId : HashUrl(map.RemoteCatalog!);
            // The catalog follows its hash file, so a renamed hash (another version) brings its own catalog.
            var jsonUrl = ReplaceExtension(hashUrl, ".json");
            var jsonLoc = new ResourceLocation(jsonUrl, "catalog " + map.LocatorId, typeof(TextDataProvider).FullName!, typeof(byte[]));
            chain.Then(ResourceManager.Provide(jsonLoc, typeof(byte[])), j =>
            {
                if (j.Status != AsyncOperationStatus.Succeeded || j.Result is not byte[] json)
                {
                    chain.Complete(null, false, j.OperationException);
                    return;
                }
                var actual = ContentHash.Sha256Hex(json);
                if (!BundleCache.IsHash(hash) || actual != hash)
                {
                    throw new InvalidDataException(
                        $"Failed to update catalog '{jsonUrl}': its SHA-256 is {actual}, the hash file holds '{hash}'.");
                }
                // Built into its locator first: a catalog that does not load never replaces the cached one or the version file.
                var data = ContentCatalogData.Parse(json, jsonUrl);
                RegisterProviders(data, jsonUrl);
                var updated = data.CreateLocator(_variables, CachedCatalogPath(map.CacheId), hash);
                updated.RemoteCatalog = map.RemoteCatalog;
                updated.CacheId = map.CacheId;
                var path = WriteCachedCatalog(map.CacheId, json, hash);
                RaiseCatalogCached(path);
                var at = _locators.IndexOf(map);
                if (at >= 0)
                {
                    _locators[at] = updated;
                }
                else
                {
                    _locators.Add(updated);
                }
                chain.Complete(updated, true, null);
            });
        });
        return chain;
    }

    private string? CachedCatalogPath(string cacheId) =>
        CatalogCacheFolder is { } folder ? Path.Combine(folder, BundleCache.SafeName(cacheId) + ".json") : null;

    private string WriteCachedCatalog(string cacheId, byte[] json, string hash)
    {
        var path = CachedCatalogPath(cacheId) ?? throw new InvalidOperationException(
            $"Failed to cache catalog '{cacheId}': there is no persistent data folder.");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The hash goes last: a catalog counts as cached only once both are there and agree.
        WriteAtomically(path, json);
        WriteAtomically(Path.ChangeExtension(path, ".hash"), System.Text.Encoding.ASCII.GetBytes(hash));
        return path;
    }

    /// <summary>
    /// The cached copy of a catalog when one exists, matches its hash, loads, and is not older than the built-in one;
    /// else null, and the built-in catalog is used (a later check fetches the remote one again).
    /// </summary>
    private ResourceLocationMap? LoadCachedCatalog(ResourceLocationMap builtin)
    {
        if (builtin.RemoteCatalog is null || CachedCatalogPath(builtin.CacheId) is not { } path)
        {
            return null;
        }
        var hashPath = Path.ChangeExtension(path, ".hash");
        if (!File.Exists(path) || !File.Exists(hashPath))
        {
            return null;
        }
        try
        {
            var json = ReadFile(path, "cached catalog");
            var hash = ReadFile(hashPath, "cached catalog hash");
            var hashText = System.Text.Encoding.ASCII.GetString(hash).Trim();
            if (ContentHash.Sha256Hex(json) != hashText)
            {
                throw new InvalidDataException($"Failed to read catalog '{path}': it does not match its hash.");
            }
            var data = ContentCatalogData.Parse(json, path);
            if (IsOlder(data.BuildVersion, builtin.BuildVersion))
            {
                ContentLog.Info($"The built-in catalog '{builtin.CatalogPath}' (version {builtin.BuildVersion}) is newer than the " +
                    $"cached one (version {data.BuildVersion}); the built-in one is used.");
                return null;
            }
            RegisterProviders(data, path);
            var map = data.CreateLocator(_variables, path, hashText);
            map.RemoteCatalog = builtin.RemoteCatalog;
            map.CacheId = builtin.CacheId;
            return map;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            ContentLog.Warning($"{e.Message} The built-in catalog is used and the cached one removed.");
            TryDelete(hashPath);
            TryDelete(path);
            return null;
        }
    }

    /// <summary>True when both versions are whole numbers and <paramref name="version"/> is the smaller.</summary>
    private static bool IsOlder(string version, string than) =>
        long.TryParse(version, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v)
        && long.TryParse(than, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var t)
        && v < t;

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ContentLog.Warning($"Failed to delete '{path}': {e.Message}");
        }
    }

    private List<ResourceLocationMap> RemoteMaps() =>
        _locators.OfType<ResourceLocationMap>().Where(m => m.RemoteCatalog is not null).ToList();

    private static ResourceLocation HashLocation(ResourceLocationMap map) =>
        new(HashUrl(map.RemoteCatalog!), "catalog hash " + map.LocatorId, typeof(TextDataProvider).FullName!, typeof(string));

    private static string HashUrl(string catalogUrl) => ReplaceExtension(catalogUrl, ".hash");

    private static string ReplaceExtension(string url, string ext)
    {
        var dot = url.LastIndexOf('.');
        return dot > url.LastIndexOf('/') ? url[..dot] + ext : url + ext;
    }

    private List<IResourceLocation> LocateAll(object key, MergeMode mode)
    {
        if (key is string or AssetReference || key is not IEnumerable keys)
        {
            return Locate(key, null, out var one) ? one!.ToList() : new List<IResourceLocation>();
        }
        List<IResourceLocation>? result = null;
        foreach (var k in keys)
        {
            if (k is null || !Locate(k, null, out var locs))
            {
                if (mode == MergeMode.Intersection)
                {
                    return new List<IResourceLocation>();
                }
                continue;
            }
            if (result is null)
            {
                result = locs!.Distinct().ToList();
                if (mode == MergeMode.UseFirst)
                {
                    break;
                }
                continue;
            }
            if (mode == MergeMode.Union)
            {
                result.AddRange(locs!.Where(l => !result.Contains(l)));
            }
            else
            {
                result.RemoveAll(l => !locs!.Contains(l));
            }
        }
        return result ?? new List<IResourceLocation>();
    }

    /// <summary>The bundle locations among <paramref name="locations"/> and their dependencies, each once.</summary>
    private static List<IResourceLocation> BundlesOf(IEnumerable<IResourceLocation> locations)
    {
        var seen = new HashSet<IResourceLocation>(ReferenceEqualityComparer.Instance);
        var result = new List<IResourceLocation>();
        var stack = new Stack<IResourceLocation>(locations);
        while (stack.Count > 0)
        {
            var l = stack.Pop();
            if (!seen.Add(l))
            {
                continue;
            }
            if (typeof(IAssetBundleResource).IsAssignableFrom(l.ResourceType))
            {
                result.Add(l);
            }
            foreach (var d in l.Dependencies)
            {
                stack.Push(d);
            }
        }
        return result;
    }

    private static async Task<byte[]> FetchBytesAsync(string url)
    {
        using var cts = new CancellationTokenSource(TextRequestTimeout);
        using var response = await HttpClientSource().GetAsync(url, cts.Token).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
        {
            throw new HttpRequestException($"the server answered {(int)response.StatusCode} {response.ReasonPhrase}", null,
                response.StatusCode);
        }
        if (response.Content.Headers.ContentLength > ContentCatalogData.MaxBytes)
        {
            throw new InvalidDataException($"the server sends {response.Content.Headers.ContentLength} bytes, more than {ContentCatalogData.MaxBytes}");
        }
        await using var body = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
        using var copy = new MemoryStream();
        var buffer = new byte[81920];
        int n;
        while ((n = await body.ReadAsync(buffer, cts.Token).ConfigureAwait(false)) > 0)
        {
            if (copy.Length + n > ContentCatalogData.MaxBytes)
            {
                throw new InvalidDataException($"the server sends more than {ContentCatalogData.MaxBytes} bytes");
            }
            copy.Write(buffer, 0, n);
        }
        return copy.ToArray();
    }

    private static void WriteAtomically(string path, byte[] data)
    {
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, data);
        File.Move(temp, path, overwrite: true);
    }
}
