namespace Orvik.Content;

/// <summary>Fetches a remote bundle into the bundle cache and completes the request with the loaded bundle.</summary>
public interface IBundleDownloader
{
    void Fetch(ProvideHandle handle, AssetBundleRequestOptions? options);
}
