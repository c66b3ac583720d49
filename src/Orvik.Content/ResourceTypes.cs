using System.Collections.Concurrent;
using Orvik.Engine.Animation;
using Orvik.Engine.Skeletal;
using Orvik.Engine.UI;

namespace Orvik.Content;

/// <summary>The resource-type names catalogs use, and the type matching of requests against locations.</summary>
public static class ResourceTypes
{
    public const string AssetBundleName = "AssetBundle";
    public const string TextAssetName = "TextAsset";
    public const string TextName = "Text";
    public const string BytesName = "Bytes";

    private static readonly ConcurrentDictionary<string, Type> s_byName = new(StringComparer.Ordinal)
    {
        [AssetBundleName] = typeof(IAssetBundleResource),
        [TextAssetName] = typeof(TextAsset),
        [TextName] = typeof(string),
        [BytesName] = typeof(byte[]),
        ["Object"] = typeof(object),
        ["ObjectTemplate"] = typeof(ObjectTemplate),
        ["Texture"] = typeof(Texture),
        ["Sprite"] = typeof(Sprite),
        ["AnimationClip"] = typeof(AnimationClip),
        ["SkeletonData"] = typeof(SkeletonData),
        ["SkeletonAtlas"] = typeof(SkeletonAtlas),
        ["Font"] = typeof(Font),
    };

    private static readonly ConcurrentDictionary<Type, string> s_byType = new()
    {
        [typeof(IAssetBundleResource)] = AssetBundleName,
        [typeof(TextAsset)] = TextAssetName,
        [typeof(string)] = TextName,
        [typeof(byte[])] = BytesName,
        [typeof(object)] = "Object",
        [typeof(ObjectTemplate)] = "ObjectTemplate",
        [typeof(Texture)] = "Texture",
        [typeof(Sprite)] = "Sprite",
        [typeof(AnimationClip)] = "AnimationClip",
        [typeof(SkeletonData)] = "SkeletonData",
        [typeof(SkeletonAtlas)] = "SkeletonAtlas",
        [typeof(Font)] = "Font",
    };

    /// <summary>Lets catalogs name a further type (object templates, sprites) by a short name.</summary>
    public static void Register(string name, Type type)
    {
        s_byName[name] = type;
        s_byType[type] = name;
    }

    public static string NameOf(Type type) => s_byType.TryGetValue(type, out var n) ? n : type.FullName ?? type.Name;

    /// <summary>The type a catalog names; a name nobody registered stays <see cref="object"/>, one that cannot be a resource too.</summary>
    public static Type Resolve(string name) => TryResolve(name, out var t, out _) ? t : typeof(object);

    /// <summary>
    /// The type a catalog names; a name nobody registered and no loaded type has stays <see cref="object"/>. False, with
    /// the reason, for a name that fails to load or names a type no value can have (void, pointers, open generics).
    /// </summary>
    public static bool TryResolve(string name, out Type type, out string? reason)
    {
        reason = null;
        if (s_byName.TryGetValue(name, out var known))
        {
            type = known;
            return true;
        }
        type = typeof(object);
        if (string.IsNullOrWhiteSpace(name))
        {
            return true;
        }
        Type? found;
        try
        {
            // Only looked up, never instantiated: a type name in a catalog cannot run code.
            found = Type.GetType(name, throwOnError: false);
        }
        catch (Exception e) when (e is TypeLoadException or FileLoadException or FileNotFoundException or BadImageFormatException
            or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            reason = "does not load (" + e.Message + ")";
            return false;
        }
        if (found is null)
        {
            return true;
        }
        if (found == typeof(void) || found.IsPointer || found.IsByRef || found.IsByRefLike || found.ContainsGenericParameters
            || found.IsArray && !CanHoldValues(found.GetElementType()))
        {
            reason = "no resource can have";
            return false;
        }
        type = found;
        return true;
    }

    private static bool CanHoldValues(Type? element) =>
        element is not null && element != typeof(void) && !element.IsPointer && !element.IsByRef && !element.IsByRefLike
        && !element.ContainsGenericParameters && (!element.IsArray || CanHoldValues(element.GetElementType()));

    /// <summary>Whether a location of <paramref name="locationType"/> can answer a request for <paramref name="requested"/>.</summary>
    public static bool Fits(Type locationType, Type requested)
    {
        if (requested == typeof(object) || requested.IsAssignableFrom(locationType))
        {
            return true;
        }
        var element = ElementType(requested);
        return element is not null && element.IsAssignableFrom(locationType);
    }

    /// <summary>Item type of an array or generic list request, else null.</summary>
    public static Type? ElementType(Type t)
    {
        if (t.IsArray)
        {
            return t.GetElementType();
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) || t.IsGenericType && t.GetGenericTypeDefinition() == typeof(IList<>))
        {
            return t.GetGenericArguments()[0];
        }
        return null;
    }
}
