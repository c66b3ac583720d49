namespace Orvik.Content;

/// <summary>
/// The standard provider of assets inside bundles: the asset is read out of the bundle its location depends on, in the
/// next drain of the completion queue.
/// </summary>
public class BundledAssetProvider : ResourceProviderBase
{
    public override void Provide(ProvideHandle handle)
    {
        handle.ResourceManager.Completions.Enqueue(() => ProvideNow(handle));
    }

    /// <summary>Completes the request from the first loaded bundle among its dependencies.</summary>
    protected static void ProvideNow(ProvideHandle handle)
    {
        var deps = new List<object?>();
        handle.GetDependencies(deps);
        var bundle = FirstBundle(deps);
        if (bundle is null)
        {
            handle.Complete<object?>(null, false, new InvalidOperationException(
                $"Unable to load dependent bundle from location {handle.Location}"));
            return;
        }
        object? result;
        try
        {
            result = LoadFromBundle(bundle, handle.Location.InternalId, handle.Type);
        }
        catch (Exception e)
        {
            handle.Complete<object?>(null, false, e);
            return;
        }
        handle.Complete(result, result is not null, null);
    }

    /// <summary>The bundle of the first dependency result that is a bundle resource, or null.</summary>
    public static AssetBundle? FirstBundle(IList<object?> dependencies)
    {
        foreach (var d in dependencies)
        {
            if (d is IAssetBundleResource r)
            {
                return r.GetAssetBundle();
            }
        }
        return null;
    }

    /// <summary>
    /// Reads an asset by name: an array request yields the asset and its sub-assets as that element type, a list
    /// request the same as a list, any other type the single asset.
    /// </summary>
    public static object? LoadFromBundle(AssetBundle bundle, string name, Type type)
    {
        // Byte arrays are an asset type of their own, not a request for sub-assets.
        if (type.IsArray && !AssetDecoders.CanDecode(type))
        {
            var element = type.GetElementType()!;
            var all = bundle.LoadAssetWithSubAssets(name, element);
            var array = Array.CreateInstance(element, all.Length);
            Array.Copy(all, array, all.Length);
            return array;
        }
        if (type.IsGenericType && !AssetDecoders.CanDecode(type) && type.GetGenericTypeDefinition() is var g && (g == typeof(List<>) || g == typeof(IList<>)))
        {
            var item = type.GetGenericArguments()[0];
            var list = (System.Collections.IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(item))!;
            foreach (var o in bundle.LoadAssetWithSubAssets(name, item))
            {
                list.Add(o);
            }
            return list;
        }
        return bundle.LoadAsset(name, type);
    }
}
