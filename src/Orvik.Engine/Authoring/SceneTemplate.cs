namespace Orvik.Engine;

/// <summary>A scene read from JSON: root objects to create into a scene when it is loaded.</summary>
public sealed class SceneTemplate
{
    internal SceneTemplate(string name, string sourceName, TemplateDocument document)
    {
        Name = name;
        SourceName = sourceName;
        Document = document;
    }

    public string Name { get; }

    /// <summary>The file (or name) the scene was read from; errors name it.</summary>
    public string SourceName { get; }

    internal TemplateDocument Document { get; }

    public static SceneTemplate Load(string path) => Parse(File.ReadAllText(path), path);

    /// <summary>Reads and checks a scene; a bad file throws <see cref="TemplateException"/> naming file and path.</summary>
    public static SceneTemplate Parse(string json, string sourceName, IAssetResolver? resolver = null)
    {
        TemplateDocument doc = TemplateReader.Read(json, sourceName, resolver ?? GameEngine.Current?.AssetResolver, isScene: true);
        return new SceneTemplate(doc.Name ?? Path.GetFileNameWithoutExtension(sourceName), sourceName, doc);
    }

    internal void BuildInto(Scene scene) => TemplateBuilder.Build(Document, GameEngine.RequireCurrent(), null, false, cloneSuffix: false);
}
