namespace Orvik.Content;

/// <summary>A loaded bundle as the result of a bundle location; releasing the location unloads it.</summary>
public sealed class AssetBundleResource : IAssetBundleResource, IDisposable
{
    private readonly AssetBundle _bundle;

    public AssetBundleResource(AssetBundle bundle) => _bundle = bundle;

    public AssetBundle? GetAssetBundle() => _bundle;

    public void Dispose() => _bundle.Unload();
}
