/*
 * Holds one catalog entry exactly as the constructor receives it, with no checks or copies; the
 * dependency list alone can be replaced later, and only from within the assembly.
 */
namespace Orvik.Content;

/// <summary>The plain location read from catalogs.</summary>
public sealed class ResourceLocation : IResourceLocation
{
    /// <summary>
    /// Shared by locations built without dependencies, so HasDependencies never meets null after
    /// construction. It is an empty array and throws on Add: assign a new list instead.
    /// </summary>
    private static readonly IList<IResourceLocation> s_noDependencies = Array.Empty<IResourceLocation>();

    public ResourceLocation(string internalId, string primaryKey, string providerId, Type resourceType,
        IList<IResourceLocation>? dependencies = null, object? data = null)
    {
        InternalId = internalId;
        PrimaryKey = primaryKey;
        ProviderId = providerId;
        ResourceType = resourceType;
        Dependencies = dependencies ?? s_noDependencies;
        Data = data;
    }

    public string InternalId { get; }

    public string PrimaryKey { get; }

    public string ProviderId { get; }

    public Type ResourceType { get; }

    public IList<IResourceLocation> Dependencies { get; internal set; }

    public bool HasDependencies => Dependencies.Count > 0;

    public object? Data { get; }

    public override string ToString() => InternalId;
}
