using System.Numerics;

namespace Orvik.Engine;

/// <summary>
/// An authored scene-object tree read from JSON, from which copies are made. The file is checked completely
/// when read: an unknown component type, a value of the wrong type or a dangling reference throws a
/// <see cref="TemplateException"/> naming the file and the place inside it.
/// </summary>
public sealed class ObjectTemplate : EngineObject
{
    private ObjectTemplate(string sourceName, TemplateDocument document)
    {
        SourceName = sourceName;
        Document = document;
        Name = document.Roots[0].Name;
    }

    public string SourceName { get; }

    internal TemplateDocument Document { get; }

    /// <summary>
    /// Reads a template. Asset references go to <paramref name="resolver"/>, else to the current engine's
    /// <see cref="GameEngine.AssetResolver"/>.
    /// </summary>
    public static ObjectTemplate Parse(string json, string sourceName, IAssetResolver? resolver = null) =>
        new(sourceName, TemplateReader.Read(json, sourceName, resolver ?? GameEngine.Current?.AssetResolver, isScene: false));

    public static ObjectTemplate Load(string path, IAssetResolver? resolver = null) => Parse(File.ReadAllText(path), path, resolver);

    /// <summary>A copy named with "(Clone)"; its Awake and OnEnable run before this returns (when active).</summary>
    public SceneObject Instantiate(Transform? parent = null, bool worldPositionStays = false)
    {
        ObjectDestroyedException.ThrowIfDestroyed(this);
        return TemplateBuilder.BuildRoot(Document.Roots[0], GameEngine.RequireCurrent(), parent, worldPositionStays, cloneSuffix: true, null);
    }

    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ObjectDestroyedException.ThrowIfDestroyed(this);
        return TemplateBuilder.BuildRoot(Document.Roots[0], GameEngine.RequireCurrent(), parent, false, cloneSuffix: true, (position, rotation));
    }
}
