namespace Orvik.Content;

/// <summary>
/// Loads the resources of the locations that name it. The extension point of the content system: catalogs list
/// provider types, and code may add its own to <see cref="ResourceManager.ResourceProviders"/>.
/// </summary>
public interface IResourceProvider
{
    /// <summary>The id catalog locations name; by convention the provider type's full name.</summary>
    string ProviderId { get; }

    Type GetDefaultType(IResourceLocation location);

    bool CanProvide(Type type, IResourceLocation location);

    /// <summary>Starts loading; must end, now or later on the main thread, in <see cref="ProvideHandle.Complete{T}"/>.</summary>
    void Provide(ProvideHandle handle);

    /// <summary>Frees what <see cref="Provide"/> produced once its last reference is gone.</summary>
    void Release(IResourceLocation location, object? asset);
}
