using System.Collections.Concurrent;
using System.Text;
using Orvik.Engine.Animation;
using Orvik.Engine.Skeletal;
using Orvik.Engine.UI;

namespace Orvik.Content;

/// <summary>Turns an entry's bytes into an asset of the requested type; other assemblies add their types.</summary>
public static class AssetDecoders
{
    private static readonly ConcurrentDictionary<Type, Func<string, byte[], object?>> s_decoders = new()
    {
        [typeof(TextAsset)] = (name, bytes) => new TextAsset(name, bytes),
        [typeof(byte[])] = (_, bytes) => bytes,
        [typeof(string)] = (name, bytes) => new TextAsset(name, bytes).Text,
        [typeof(ObjectTemplate)] = (name, bytes) =>
            ObjectTemplate.Parse(Encoding.UTF8.GetString(bytes), name, ContentSystem.HasCurrent ? ContentSystem.Current : null),
        [typeof(Texture)] = (name, bytes) => Texture.FromImageBytes(bytes, name),
        [typeof(Sprite)] = (name, bytes) => Sprite.FromImageBytes(bytes, name),
        [typeof(AnimationClip)] = (name, bytes) => AnimationClip.Parse(bytes, name),
        [typeof(SkeletonData)] = (name, bytes) => SkeletonData.Parse(bytes, name),
        [typeof(SkeletonAtlas)] = (name, bytes) => SkeletonAtlas.Parse(bytes, name, AtlasImage),
        [typeof(Font)] = (name, bytes) => Font.FromBytes(name, bytes),
    };

    /// <summary>An atlas names its image by address; it is packed as a sprite.</summary>
    private static Texture? AtlasImage(string address)
    {
        if (!ContentSystem.HasCurrent)
        {
            return null;
        }
        var key = new AssetKey(address, null);
        return (ContentSystem.Current.Resolve(key, typeof(Sprite)) as Sprite)?.Texture
            ?? ContentSystem.Current.Resolve(key, typeof(Texture)) as Texture;
    }

    /// <summary>Registers the decoder of one asset type (object templates, sprites); replaces an earlier one.</summary>
    public static void Register(Type type, Func<string, byte[], object?> decoder) => s_decoders[type] = decoder;

    public static bool CanDecode(Type type) => type == typeof(object) || s_decoders.ContainsKey(type);

    /// <summary>Decodes, or null when no decoder serves the type. A request for <c>object</c> yields a <see cref="TextAsset"/>.</summary>
    public static object? Decode(string name, byte[] bytes, Type type)
    {
        if (type == typeof(object))
        {
            type = typeof(TextAsset);
        }
        return s_decoders.TryGetValue(type, out var d) ? d(name, bytes) : null;
    }
}
