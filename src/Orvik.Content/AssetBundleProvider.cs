/*
 * Turns a bundle location into a completed request holding an AssetBundleResource, or a failure.
 * Provide splits on the internal id: a local path is opened on a worker task whose outcome is
 * queued on the resource manager's Completions, while a web address goes to ProvideRemote on the
 * calling thread. That method tries the cache first and falls through to the downloader when the
 * cached copy is missing, fails its check or does not open. Release disposes the resource, which
 * unloads the bundle.
 */
namespace Orvik.Content;

/// <summary>
/// The standard bundle provider. Local bundle files are opened off the main thread; remote bundles come from the
/// bundle cache, or are downloaded into it first. Either way the request completes on the main thread.
/// </summary>
public class AssetBundleProvider : ResourceProviderBase
{
    public override Type GetDefaultType(IResourceLocation location) => typeof(IAssetBundleResource);

    public override void Provide(ProvideHandle handle)
    {
        var id = handle.InternalId;
        var location = handle.Location;
        var completions = handle.ResourceManager.Completions;
        if (ContentPaths.IsWebAddress(id))
        {
            ProvideRemote(handle);
            return;
        }
        Task.Run(() =>
        {
            try
            {
                var bundle = LoadLocalBundle(id, location);
                // Only the opening runs on the worker; completing the handle is queued, so its
                // callbacks do not run on this thread.
                completions.Enqueue(() => handle.Complete<IAssetBundleResource>(new AssetBundleResource(bundle), true, null));
            }
            catch (Exception e)
            {
                // An exception of whatever type becomes a failed completion. Left in the task,
                // nobody would observe it and the request would stay pending.
                completions.Enqueue(() => handle.Complete<IAssetBundleResource?>(null, false, e));
            }
        });
    }

    /// <summary>
    /// A failed request has a null asset, and the cast then makes this a no-op.
    /// </summary>
    public override void Release(IResourceLocation location, object? asset) => (asset as IDisposable)?.Dispose();

    /// <summary>Opens a local bundle file at once, checking its size against the catalog.</summary>
    public static AssetBundle LoadLocalBundle(string path, IResourceLocation location)
    {
        // A location without options, or with a size of 0, skips the check; LoadFromFile then
        // bounds entries by the file's own length.
        if (location.Data is AssetBundleRequestOptions { BundleSize: > 0 } o)
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                throw new FileNotFoundException($"Failed to open bundle '{path}': the file does not exist.", path);
            }
            // Catches a truncated or outdated file before it is opened: 900 bytes on disk against
            // 1000 in the catalog is refused.
            if (info.Length != o.BundleSize)
            {
                throw new InvalidDataException(
                    $"Failed to open bundle '{path}': it has {info.Length} bytes, the catalog records {o.BundleSize}.");
            }
        }
        return AssetBundle.LoadFromFile(path, (location.Data as AssetBundleRequestOptions)?.BundleSize ?? 0);
    }

    private static void TryDelete(string path)
    {
        try
        {
            // A missing file raises nothing here, and a failed delete is only logged so that the
            // download can still go ahead.
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ContentLog.Warning($"Failed to delete '{path}': {e.Message}");
        }
    }

    /// <summary>
    /// A remote bundle: from the cache when it holds this bundle's hash and the copy passes its check, otherwise
    /// downloaded into it.
    /// </summary>
    protected virtual void ProvideRemote(ProvideHandle handle)
    {
        var rm = handle.ResourceManager;
        var options = handle.Location.Data as AssetBundleRequestOptions;
        if (options is not null && rm.BundleCache is { } cache && cache.Contains(options.BundleName, options.Hash))
        {
            var path = cache.PathFor(options.BundleName, options.Hash);
            if (!cache.Verify(options.BundleName, options.Hash, options.BundleSize, out var problem))
            {
                ContentLog.Warning(problem + " It was removed and is downloaded again.");
            }
            else
            {
                try
                {
                    var bundle = LoadLocalBundle(path, handle.Location);
                    handle.Complete<IAssetBundleResource>(new AssetBundleResource(bundle), true, null);
                    // Leaving here keeps the request from being fetched and completed a second
                    // time.
                    return;
                }
                catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
                {
                    ContentLog.Warning($"Failed to open cached bundle '{path}': {e.Message} It is downloaded again.");
                    // The copy passed Verify yet did not open, so it is removed before the fetch.
                    TryDelete(path);
                }
            }
        }
        if (rm.Downloader is not { } downloader)
        {
            handle.Complete<IAssetBundleResource?>(null, false, new InvalidOperationException(
                $"Failed to load bundle '{handle.InternalId}': it is not cached and no downloader is set."));
            return;
        }
        // The handle is still open at this point and completing it is left to the downloader;
        // options is null when the location carries no bundle data.
        downloader.Fetch(handle, options);
    }
}
