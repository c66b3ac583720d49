namespace Orvik.Content;

/// <summary>A locator built from a catalog: its whole key → locations table, in catalog order.</summary>
public sealed class ResourceLocationMap : IResourceLocator
{
    private readonly Dictionary<object, IList<IResourceLocation>> _locations;

    public ResourceLocationMap(string locatorId, int capacity = 0)
    {
        LocatorId = locatorId;
        _locations = new Dictionary<object, IList<IResourceLocation>>(capacity);
    }

    public string LocatorId { get; }

    /// <summary>Key → locations; enumeration follows insertion order (no entry is ever removed).</summary>
    public IReadOnlyDictionary<object, IList<IResourceLocation>> Locations => _locations;

    public IEnumerable<object> Keys => _locations.Keys;

    /// <summary>Local path of the catalog file this map was read from, when there is one.</summary>
    public string? CatalogPath { get; init; }

    /// <summary>The catalog's hash text (the contents of the <c>.hash</c> file beside it).</summary>
    public string? CatalogHash { get; init; }

    /// <summary>The remote catalog (a <c>.json</c> URL) this map is updated from, when it is updatable.</summary>
    public string? RemoteCatalog { get; internal set; }

    /// <summary>The catalog's build version, as it wrote it; a whole number for catalogs the content tool writes.</summary>
    public string BuildVersion { get; init; } = "";

    /// <summary>
    /// The name its downloads are cached under: the id of the catalog the settings name, which start-up looks for,
    /// whatever id a downloaded catalog gives itself.
    /// </summary>
    public string CacheId
    {
        get => _cacheId ?? LocatorId;
        internal set => _cacheId = value;
    }

    private string? _cacheId;

    public void Add(object key, IResourceLocation location)
    {
        if (!_locations.TryGetValue(key, out var list))
        {
            list = new List<IResourceLocation>(1);
            _locations.Add(key, list);
        }
        list.Add(location);
    }

    public bool Locate(object key, Type? type, out IList<IResourceLocation>? locations)
    {
        locations = null;
        if (!_locations.TryGetValue(key, out var all))
        {
            return false;
        }
        if (type is null || type == typeof(object))
        {
            locations = all;
            return true;
        }
        List<IResourceLocation>? fit = null;
        foreach (var loc in all)
        {
            if (ResourceTypes.Fits(loc.ResourceType, type))
            {
                (fit ??= new List<IResourceLocation>(all.Count)).Add(loc);
            }
        }
        locations = fit;
        return fit is not null;
    }
}
