namespace Orvik.Content;

/// <summary>The data of a bundle location: its name, size and SHA-256 as the build recorded them.</summary>
public sealed class AssetBundleRequestOptions
{
    public string BundleName { get; init; } = "";

    public long BundleSize { get; init; }

    /// <summary>Lowercase hex SHA-256 of the bundle file.</summary>
    public string Hash { get; init; } = "";

    /// <summary>
    /// Bytes still to download for <paramref name="location"/>: 0 when it is local or already cached with the recorded
    /// size. With <paramref name="verify"/> the cached copy is also checked against its SHA-256 (once per run), and a
    /// copy that fails is removed and counted as missing.
    /// </summary>
    public long ComputeSize(IResourceLocation location, ResourceManager resourceManager, bool verify = false)
    {
        var id = resourceManager.TransformInternalId(location);
        if (!ContentPaths.IsWebAddress(id))
        {
            return 0;
        }
        if (resourceManager.BundleCache is not { } cache || !cache.Contains(BundleName, Hash, BundleSize))
        {
            return BundleSize;
        }
        if (verify && !cache.Verify(BundleName, Hash, BundleSize, out var problem))
        {
            ContentLog.Warning(problem + " It was removed and is downloaded again.");
            return BundleSize;
        }
        return 0;
    }
}
