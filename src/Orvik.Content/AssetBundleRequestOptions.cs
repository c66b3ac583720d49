namespace Orvik.Content;

/// <summary>The data of a bundle location: its name, size and SHA-256 as the build recorded them.</summary>
public sealed class AssetBundleRequestOptions
{
    public string BundleName { get; init; } = "";

    public long BundleSize { get; init; }

    /// <summary>Lowercase hex SHA-256 of the bundle file.</summary>
    public string Hash { get; init; } = "";

    /// <summary>Bytes still to download for <paramref name="location"/>: 0 when it is local or already cached.</summary>
    public long ComputeSize(IResourceLocation location, ResourceManager resourceManager)
    {
        var id = resourceManager.TransformInternalId(location);
        if (!ContentPaths.IsWebAddress(id))
        {
            return 0;
        }
        return resourceManager.BundleCache is { } cache && cache.Contains(BundleName, Hash) ? 0 : BundleSize;
    }
}
