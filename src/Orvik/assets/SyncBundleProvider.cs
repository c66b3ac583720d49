using Orvik.Content;

namespace Orvik;

/// <summary>
/// A bundle provider that opens local bundle files within the request; remote bundles go to the standard provider,
/// which completes them later.
/// </summary>
public class SyncBundleProvider : AssetBundleProvider
{
    public override void Provide(ProvideHandle providerInterface)
    {
        if (ContentPaths.IsWebAddress(providerInterface.InternalId))
        {
            base.Provide(providerInterface);
            return;
        }
        new SyncAssetBundleResource().Start(providerInterface);
    }

    /// <summary>A local bundle opened at once; releasing its location unloads it.</summary>
    public class SyncAssetBundleResource : IAssetBundleResource, IDisposable
    {
        private AssetBundle? m_AssetBundle;

        public void Start(ProvideHandle provideHandle)
        {
            try
            {
                m_AssetBundle = LoadLocalBundle(provideHandle.InternalId, provideHandle.Location);
            }
            catch (Exception e)
            {
                provideHandle.Complete<IAssetBundleResource?>(null, false, e);
                return;
            }
            provideHandle.Complete<IAssetBundleResource>(this, true, null);
        }

        public AssetBundle? GetAssetBundle() => m_AssetBundle;

        public void Dispose() => m_AssetBundle?.Unload();
    }
}
