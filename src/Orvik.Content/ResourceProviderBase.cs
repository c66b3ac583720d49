/*
 * Gives providers default answers, leaving Provide as the one member a subclass must write.
 */
namespace Orvik.Content;

public abstract class ResourceProviderBase : IResourceProvider
{
    /// <summary>
    /// Taken from the runtime type, so renaming or moving a subclass breaks locations that name it,
    /// unless it overrides this.
    /// </summary>
    public virtual string ProviderId => GetType().FullName ?? GetType().Name;

    public virtual Type GetDefaultType(IResourceLocation location) => typeof(object);

    public virtual bool CanProvide(Type type, IResourceLocation location) =>
        ResourceTypes.Fits(GetDefaultType(location), type) || ResourceTypes.Fits(location.ResourceType, type);

    public abstract void Provide(ProvideHandle handle);

    public virtual void Release(IResourceLocation location, object? asset)
    {
    }

    public override string ToString() => ProviderId;
}
