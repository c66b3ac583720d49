namespace Orvik.Engine;

/// <summary>
/// Turns asset references of object templates and scenes into assets (the content system resolves addresses
/// and GUIDs). Set one on <see cref="GameEngine.AssetResolver"/> or pass one when parsing.
/// </summary>
public interface IAssetResolver
{
    /// <summary>The asset, or null when there is none of that key and type.</summary>
    EngineObject? Resolve(AssetKey key, Type type);
}
