using System.Collections.Concurrent;
using System.Text;
using Orvik.Engine.Animation;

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
    };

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
