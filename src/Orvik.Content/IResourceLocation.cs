namespace Orvik.Content;

/// <summary>Where and how one resource is loaded: the unit a catalog lists.</summary>
public interface IResourceLocation
{
    /// <summary>Identifier the provider loads from: a bundle's path or URL, or an asset's project path.</summary>
    string InternalId { get; }

    /// <summary>The key the location is known by (an address, or a bundle's name).</summary>
    string PrimaryKey { get; }

    string ProviderId { get; }

    Type ResourceType { get; }

    IList<IResourceLocation> Dependencies { get; }

    bool HasDependencies { get; }

    /// <summary>Provider-specific data; bundles carry <see cref="AssetBundleRequestOptions"/>.</summary>
    object? Data { get; }
}
