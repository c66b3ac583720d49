namespace Orvik.Content;

/// <summary>The result of a bundle location: gives the loaded bundle to the assets that depend on it.</summary>
public interface IAssetBundleResource
{
    AssetBundle? GetAssetBundle();
}
