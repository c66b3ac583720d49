namespace Orvik.Content;

/// <summary>One location as a catalog file writes it; dependencies are indices into the catalog's locations.</summary>
public sealed class CatalogLocationEntry
{
    public string InternalId { get; set; } = "";

    public string PrimaryKey { get; set; } = "";

    public string ResourceType { get; set; } = "";

    public string Provider { get; set; } = "";

    public List<int>? Dependencies { get; set; }

    /// <summary>Bundle data: name, size and SHA-256.</summary>
    public AssetBundleRequestOptions? Data { get; set; }
}
