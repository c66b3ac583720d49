/*
 * Serves an asset request from a bundle that the request's dependencies have already opened.
 * Provide gives each request a fresh InternalOp, whose Start picks the bundle from the dependency
 * results, reads the asset and reports through Complete before returning. Nothing here waits, so
 * the dependency results must be in place before Provide runs.
 */
using Orvik.Content;

namespace Orvik;

/// <summary>Reads an asset out of its already-loaded bundle within the request, so the request completes at once.</summary>
public class SyncBundledAssetProvider : BundledAssetProvider
{
    public override void Provide(ProvideHandle provideHandle) => new InternalOp().Start(provideHandle);

    /// <summary>Carries out one request.</summary>
    public class InternalOp
    {
        public void Start(ProvideHandle provideHandle)
        {
            var t = provideHandle.Type;
            var deps = new List<object?>();
            provideHandle.GetDependencies(deps);
            var bundle = LoadBundleFromDependecies(deps);
            if (bundle is null)
            {
                // Failure is reported through the handle, not thrown; returning here keeps the
                // request from being completed twice.
                provideHandle.Complete<object?>(null, false, new InvalidOperationException(
                    "Unable to load dependent bundle from location " + provideHandle.Location));
                return;
            }
            object? result;
            try
            {
                result = LoadFromBundle(bundle, provideHandle.Location.InternalId, t);
            }
            catch (Exception e)
            {
                provideHandle.Complete<object?>(null, false, e);
                return;
            }
            // A null asset without an exception still counts as failure, so the requester gets an
            // error instead of an empty success.
            provideHandle.Complete(result, result is not null, result is null
                ? new InvalidOperationException(
                    $"Failed to load '{provideHandle.Location.InternalId}' as {t.Name}: bundle '{bundle}' holds no such asset.")
                : null);
        }

        /// <summary>The bundle of the first bundle resource among the dependency results; null for none.</summary>
        public AssetBundle? LoadBundleFromDependecies(IList<object?> results)
        {
            if (results.Count == 0)
            {
                return null;
            }
            AssetBundle? first = null;
            // A flag, not a null test, marks the first resource: if it has a null bundle and a
            // second has an open one, the result is null and Start fails the request.
            var found = false;
            foreach (var r in results)
            {
                if (r is IAssetBundleResource resource)
                {
                    var bundle = resource.GetAssetBundle();
                    if (!found)
                    {
                        first = bundle;
                        found = true;
                    }
                }
            }
            return first;
        }
    }
}
