namespace Orvik.Content;

/// <summary>
/// Runs requests for locations: picks each location's provider, loads dependencies first, and shares one operation
/// among all requests for the same location and type until the last reference is released.
/// </summary>
public sealed class ResourceManager
{
    private readonly Dictionary<CacheKey, ProviderOperation> _cache = new();

    public ResourceManager(CompletionQueue? completions = null) => Completions = completions ?? new CompletionQueue();

    /// <summary>The providers, searched by id; add to extend the system.</summary>
    public List<IResourceProvider> ResourceProviders { get; } = new();

    /// <summary>Applied to every location's internal id before it is loaded.</summary>
    public Func<IResourceLocation, string>? InternalIdTransformFunc { get; set; }

    /// <summary>Where providers that work off the main thread post their completions.</summary>
    public CompletionQueue Completions { get; }

    /// <summary>Downloaded bundles; null when nothing is cached (no persistent data folder).</summary>
    public BundleCache? BundleCache { get; set; }

    /// <summary>Fetches remote bundles that the cache lacks.</summary>
    public IBundleDownloader? Downloader { get; set; }

    /// <summary>Fetches the bytes of a remote text location (catalogs, hashes) off the main thread.</summary>
    public Func<string, Task<byte[]>>? TextFetcher { get; set; }

    /// <summary>Operations currently shared (loaded or loading).</summary>
    public int OperationCacheCount => _cache.Count;

    public string TransformInternalId(IResourceLocation location) =>
        InternalIdTransformFunc is { } f ? f(location) ?? location.InternalId : location.InternalId;

    public IResourceProvider? GetProvider(string providerId)
    {
        foreach (var p in ResourceProviders)
        {
            if (p.ProviderId == providerId)
            {
                return p;
            }
        }
        return null;
    }

    /// <summary>Adds a provider unless one with the same id is present; returns the one in use.</summary>
    public IResourceProvider AddProvider(IResourceProvider provider) => GetProvider(provider.ProviderId) ?? Add(provider);

    private IResourceProvider Add(IResourceProvider provider)
    {
        ResourceProviders.Add(provider);
        return provider;
    }

    public AsyncOperationHandle<T> ProvideResource<T>(IResourceLocation location) =>
        new(new AsyncOperationHandle(Provide(location, typeof(T))));

    public AsyncOperationHandle ProvideResource(IResourceLocation location, Type type) =>
        new(Provide(location, type));

    public AsyncOperationHandle<T> CreateCompletedOperation<T>(T result, Exception? exception, string name = "completed") =>
        new(new AsyncOperationHandle(new CompletedOperation(name, result, exception is null, exception)));

    internal AsyncOperationHandle CreateCompleted(object? result, Exception? exception, string name) =>
        new(new CompletedOperation(name, result, exception is null, exception));

    /// <summary>An operation for the location, with one reference for the caller.</summary>
    internal AsyncOperationBase Provide(IResourceLocation location, Type type)
    {
        // "Any type" means the type the catalog gives the location.
        if (type == typeof(object) && location.ResourceType != typeof(object))
        {
            type = location.ResourceType;
        }
        string internalId;
        try
        {
            internalId = TransformInternalId(location);
        }
        catch (Exception e)
        {
            return new CompletedOperation(location.InternalId, null, false, new InvalidOperationException(
                $"Failed to transform the id of '{location.InternalId}': {e.Message}", e));
        }
        // An asset keeps its internal id across content versions; what it is read from tells the versions apart.
        var key = new CacheKey(internalId, location.ProviderId, type,
            location.HasDependencies ? DependencyKey(location.Dependencies) : "");
        if (_cache.TryGetValue(key, out var cached))
        {
            cached.Acquire();
            return cached;
        }
        var provider = GetProvider(location.ProviderId);
        if (provider is null)
        {
            return new CompletedOperation(internalId, null, false, new InvalidOperationException(
                $"Failed to load '{internalId}': no provider '{location.ProviderId}' is registered."));
        }
        var deps = location.HasDependencies ? ProvideGroup(location.Dependencies, internalId) : null;
        var op = new ProviderOperation(this, provider, location, internalId, type, deps, key);
        _cache[key] = op;
        op.Start();
        return op;
    }

    /// <summary>The bundle locations loaded now (their shared load succeeded and is held), with the id each was loaded from.</summary>
    public IEnumerable<(IResourceLocation Location, string InternalId)> LoadedBundles()
    {
        foreach (var (key, op) in _cache)
        {
            if (key.Type == typeof(IAssetBundleResource) && op.Status == AsyncOperationStatus.Succeeded)
            {
                yield return (op.Location, op.InternalId);
            }
        }
    }

    internal GroupOperation ProvideGroup(IList<IResourceLocation> locations, string name)
    {
        var ops = new List<AsyncOperationBase>(locations.Count);
        foreach (var d in locations)
        {
            var p = GetProvider(d.ProviderId);
            ops.Add(Provide(d, p?.GetDefaultType(d) ?? d.ResourceType));
        }
        var group = new GroupOperation(ops, name);
        group.Start();
        return group;
    }

    internal void RemoveFromCache(CacheKey key, ProviderOperation op)
    {
        if (_cache.TryGetValue(key, out var current) && ReferenceEquals(current, op))
        {
            _cache.Remove(key);
        }
    }

    private static string DependencyKey(IList<IResourceLocation> dependencies)
    {
        if (dependencies.Count == 1)
        {
            return OneDependency(dependencies[0]);
        }
        var sb = new System.Text.StringBuilder();
        foreach (var d in dependencies)
        {
            sb.Append(OneDependency(d)).Append('|');
        }
        return sb.ToString();
    }

    // The catalog's own id and hash: two versions of a bundle differ in one of them, whatever the transform makes of them.
    private static string OneDependency(IResourceLocation d) =>
        d.Data is AssetBundleRequestOptions o ? d.InternalId + "#" + o.Hash : d.InternalId;

    internal readonly record struct CacheKey(string InternalId, string ProviderId, Type Type, string Dependencies);
}
