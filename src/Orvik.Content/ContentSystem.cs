namespace Orvik.Content;

/// <summary>
/// The keyed content system: loads the catalogs the settings name, locates keys through them and loads what they
/// locate. Main thread only, apart from the completion queue.
/// </summary>
public sealed partial class ContentSystem : IDisposable
{
    private static ContentSystem? s_current;

    private readonly List<IResourceLocator> _locators = new();
    private readonly Dictionary<string, string> _variables = new(StringComparer.Ordinal);
    private readonly Dictionary<object, List<AsyncOperationHandle>> _assetHandles = new(ReferenceEqualityComparer.Instance);
    private readonly BundleDownloader? _downloader;
    private AsyncOperationHandle? _initHandle;

    public ContentSystem(ContentOptions options)
    {
        Options = options;
        ResourceManager = new ResourceManager();
        ResourceManager.AddProvider(new AssetBundleProvider());
        ResourceManager.AddProvider(new BundledAssetProvider());
        ResourceManager.AddProvider(new TextDataProvider());
        ResourceManager.TextFetcher = FetchBytesAsync;
        RuntimePath = options.ResolvedRuntimePath;
        _variables["RuntimePath"] = ContentPaths.Slashes(RuntimePath);
        if (options.PersistentDataPath is { } data)
        {
            _variables["PersistentDataPath"] = ContentPaths.Slashes(data);
            var cache = new BundleCache(Path.Combine(options.CacheFolder!, "bundles"));
            ResourceManager.BundleCache = cache;
            _downloader = new BundleDownloader(cache, () => HttpClientSource(), options.DownloadPolicy);
            ResourceManager.Downloader = _downloader;
        }
        if (options.Variables is { } extra)
        {
            foreach (var (k, v) in extra)
            {
                _variables[k] = v;
            }
        }
        AttachPump();
    }

    /// <summary>The system the framework uses; created on first use by <see cref="DefaultOptions"/>.</summary>
    public static ContentSystem Current
    {
        get => s_current ??= new ContentSystem(DefaultOptions?.Invoke()
            ?? throw new InvalidOperationException("Failed to create the content system: no options are set."));
        set => s_current = value;
    }

    /// <summary>True once a system exists, without creating one.</summary>
    public static bool HasCurrent => s_current is not null;

    /// <summary>Forgets the current system without disposing it; tests only.</summary>
    internal static void ResetCurrent() => s_current = null;

    /// <summary>Builds the options of <see cref="Current"/> when it is first used.</summary>
    public static Func<ContentOptions>? DefaultOptions { get; set; } = OptionsFromEngine;

    public ContentOptions Options { get; }

    public ResourceManager ResourceManager { get; }

    /// <summary>The folder of built-in bundles, <c>{RuntimePath}</c> in catalogs.</summary>
    public string RuntimePath { get; }

    /// <summary>The cache folder under the persistent data folder (downloaded catalogs, bundles), or null.</summary>
    public string? CacheFolder => Options.CacheFolder;

    public IReadOnlyDictionary<string, string> Variables => _variables;

    /// <summary>The loaded catalogs, searched in this order.</summary>
    public IReadOnlyList<IResourceLocator> ResourceLocators => _locators;

    public bool IsInitialized => _initHandle is not null;

    /// <summary>Applied to every location before it is loaded.</summary>
    public Func<IResourceLocation, string>? InternalIdTransformFunc
    {
        get => ResourceManager.InternalIdTransformFunc;
        set => ResourceManager.InternalIdTransformFunc = value;
    }

    /// <summary>Raised after a downloaded catalog and its hash were written into the cache.</summary>
    public event Action<string>? CatalogCached;

    internal void RaiseCatalogCached(string catalogPath)
    {
        try
        {
            CatalogCached?.Invoke(catalogPath);
        }
        catch (Exception e)
        {
            ContentLog.Error($"Failed to run the catalog-cached notification for '{catalogPath}': {e}");
        }
    }

    public void AddResourceLocator(IResourceLocator locator) => _locators.Add(locator);

    public bool RemoveResourceLocator(IResourceLocator locator) => _locators.Remove(locator);

    public void ClearResourceLocators() => _locators.Clear();

    /// <summary>
    /// Loads the settings and the catalogs they name. Local catalogs load within the call, so the handle is usually
    /// complete on return. A second call returns the first result. Failures are logged once and reported through the
    /// handle; catalogs that did load stay usable.
    /// </summary>
    public AsyncOperationHandle<IList<IResourceLocator>> InitializeAsync()
    {
        AttachPump();
        if (_initHandle is { } done)
        {
            return new AsyncOperationHandle<IList<IResourceLocator>>(Share(done));
        }
        Exception? failure = null;
        try
        {
            var settingsPath = Options.SettingsPath;
            var settings = ContentSettings.Parse(ReadFile(settingsPath, "content settings"), settingsPath);
            foreach (var c in settings.Catalogs)
            {
                try
                {
                    var builtin = LoadCatalog(c);
                    AddResourceLocator(LoadCachedCatalog(builtin) ?? builtin);
                }
                catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
                {
                    ContentLog.Error(e.Message);
                    failure ??= e;
                }
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            ContentLog.Error(e.Message);
            failure = e;
        }
        if (GameEngine.Current is { AssetResolver: null } engine)
        {
            engine.AssetResolver = this;
        }
        IList<IResourceLocator> result = _locators.ToArray();
        var handle = ResourceManager.CreateCompleted(result, failure, "initialize");
        _initHandle = handle;
        return new AsyncOperationHandle<IList<IResourceLocator>>(Share(handle));
    }

    /// <summary>Reads one catalog file (with the <c>.hash</c> beside it, when present) into a locator.</summary>
    public ResourceLocationMap LoadCatalog(ContentSettingsCatalog entry)
    {
        var path = ContentPaths.Expand(entry.Path, _variables);
        var bytes = ReadFile(path, "catalog");
        var data = ContentCatalogData.Parse(bytes, path);
        RegisterProviders(data, path);
        var hashPath = Path.ChangeExtension(path, ".hash");
        var hash = File.Exists(hashPath)
            ? System.Text.Encoding.ASCII.GetString(ReadFile(hashPath, "catalog hash")).Trim()
            : ContentHash.Sha256Hex(bytes);
        var map = data.CreateLocator(_variables, path, hash);
        if (entry.Remote is { Length: > 0 } remote)
        {
            map.RemoteCatalog = ContentPaths.Expand(remote, _variables);
        }
        return map;
    }

    /// <summary>The locations of <paramref name="key"/> from the first catalog that knows it.</summary>
    public bool Locate(object key, Type? type, out IList<IResourceLocation>? locations)
    {
        key = RuntimeKey(key);
        foreach (var l in _locators)
        {
            if (l.Locate(key, type, out locations) && locations is { Count: > 0 })
            {
                return true;
            }
        }
        locations = null;
        return false;
    }

    public AsyncOperationHandle<IList<IResourceLocation>> LoadResourceLocationsAsync(object key, Type? type = null)
    {
        IList<IResourceLocation> result = Locate(key, type, out var locs) ? locs! : Array.Empty<IResourceLocation>();
        return new AsyncOperationHandle<IList<IResourceLocation>>(ResourceManager.CreateCompleted(result, null, "locations"));
    }

    /// <summary>Loads the asset of type <typeparamref name="T"/> at <paramref name="key"/> (an address, GUID, label or reference).</summary>
    public AsyncOperationHandle<T> LoadAssetAsync<T>(object key)
    {
        var k = RuntimeKey(key);
        if (!Locate(k, typeof(T), out var locations))
        {
            return new AsyncOperationHandle<T>(ResourceManager.CreateCompleted(null, new KeyNotFoundException(
                $"Failed to locate '{k}': no loaded catalog holds it for type {typeof(T).Name}."), k.ToString() ?? ""));
        }
        return LoadAssetAsync<T>(locations![0]);
    }

    public AsyncOperationHandle<T> LoadAssetAsync<T>(IResourceLocation location)
    {
        AttachPump();
        var handle = new AsyncOperationHandle(ResourceManager.Provide(location, typeof(T)));
        handle.Completed += Track;
        return new AsyncOperationHandle<T>(handle);
    }

    /// <summary>Drops one reference to what <paramref name="handle"/> loaded.</summary>
    public void Release(AsyncOperationHandle handle)
    {
        if (handle.Result is { } asset && _assetHandles.TryGetValue(asset, out var list))
        {
            list.Remove(handle);
            if (list.Count == 0)
            {
                _assetHandles.Remove(asset);
            }
        }
        handle.Release();
    }

    public void Release<T>(AsyncOperationHandle<T> handle) => Release(handle.Untyped);

    /// <summary>Drops one reference to an asset loaded through this system; false when it knows no such asset.</summary>
    public bool Release(object asset)
    {
        switch (asset)
        {
            case AsyncOperationHandle h:
                Release(h);
                return true;
            case null:
                return false;
        }
        if (!_assetHandles.TryGetValue(asset, out var list) || list.Count == 0)
        {
            return false;
        }
        var handle = list[^1];
        list.RemoveAt(list.Count - 1);
        if (list.Count == 0)
        {
            _assetHandles.Remove(asset);
        }
        handle.Release();
        return true;
    }

    /// <summary>Runs the completions worker threads posted. Main thread, once per frame.</summary>
    public int Update() => ResourceManager.Completions.Drain();

    public void Dispose()
    {
        foreach (var list in _assetHandles.Values)
        {
            foreach (var h in list)
            {
                h.Release();
            }
        }
        _assetHandles.Clear();
        _instances.Clear();
        _locators.Clear();
        DetachPump();
        if (GameEngine.Current is { } engine && ReferenceEquals(engine.AssetResolver, this))
        {
            engine.AssetResolver = null;
        }
        _downloader?.Dispose();
        if (ReferenceEquals(s_current, this))
        {
            s_current = null;
        }
    }

    private void Track(AsyncOperationHandle handle)
    {
        if (handle.Status != AsyncOperationStatus.Succeeded || handle.Result is not { } asset || !handle.IsValid())
        {
            return;
        }
        if (!_assetHandles.TryGetValue(asset, out var list))
        {
            _assetHandles[asset] = list = new List<AsyncOperationHandle>(1);
        }
        list.Add(handle);
    }

    private static object RuntimeKey(object key) => key is AssetReference r ? r.RuntimeKey : key;

    private static AsyncOperationHandle Share(AsyncOperationHandle h)
    {
        h.Operation.Acquire();
        return new AsyncOperationHandle(h.Operation);
    }

    /// <summary>
    /// Creates the providers a catalog names that are not registered yet. A type that does not exist or is no provider
    /// is skipped with a warning; one whose name fails to load or whose constructor fails makes the catalog bad.
    /// </summary>
    private void RegisterProviders(ContentCatalogData data, string source)
    {
        foreach (var p in data.Providers)
        {
            if (ResourceManager.GetProvider(p.Id) is not null)
            {
                continue;
            }
            IResourceProvider provider;
            try
            {
                var type = string.IsNullOrEmpty(p.Type) ? null : Type.GetType(p.Type, throwOnError: false);
                // Only provider types are ever created from catalog text, and only through a public parameterless constructor.
                if (type is null || !typeof(IResourceProvider).IsAssignableFrom(type) || type.IsAbstract
                    || type.ContainsGenericParameters || type.GetConstructor(Type.EmptyTypes) is null)
                {
                    ContentLog.Warning($"Failed to create provider '{p.Id}' of catalog '{source}': '{p.Type}' is no provider type.");
                    continue;
                }
                provider = (IResourceProvider)Activator.CreateInstance(type)!;
            }
            catch (Exception e) when (e is TypeLoadException or FileLoadException or FileNotFoundException
                or BadImageFormatException or InvalidOperationException or ArgumentException or NotSupportedException
                or MemberAccessException or System.Reflection.TargetInvocationException)
            {
                throw new InvalidDataException(
                    $"Failed to read catalog '{source}': provider '{p.Id}' has type '{p.Type}', which does not load ({e.Message}).", e);
            }
            if (provider.ProviderId != p.Id)
            {
                ContentLog.Warning($"Failed to create provider '{p.Id}' of catalog '{source}': the type's id is '{provider.ProviderId}'.");
                continue;
            }
            ResourceManager.AddProvider(provider);
        }
    }

    /// <summary>Reads a catalog (or settings) file, refusing one larger than a catalog may be.</summary>
    private static byte[] ReadFile(string path, string what)
    {
        try
        {
            using var fs = File.OpenRead(path);
            if (fs.Length > ContentCatalogData.MaxBytes)
            {
                throw new InvalidDataException(
                    $"Failed to read {what} '{path}': it has {fs.Length} bytes, more than {ContentCatalogData.MaxBytes}.");
            }
            var bytes = new byte[fs.Length];
            fs.ReadExactly(bytes);
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FileNotFoundException($"Failed to read {what} '{path}': {e.Message}", path, e);
        }
    }
}
