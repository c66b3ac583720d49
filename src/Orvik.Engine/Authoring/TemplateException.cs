namespace Orvik.Engine;

/// <summary>An object template or scene that cannot be loaded; names the file and the place inside it.</summary>
public sealed class TemplateException : Exception
{
    public TemplateException(string sourceName, string location, string reason, Exception? inner = null)
        : base($"Failed to load '{sourceName}' at {location}: {reason}.", inner)
    {
        SourceName = sourceName;
        Location = location;
        Reason = reason;
    }

    public string SourceName { get; }

    /// <summary>Where in the file, as a JSON path such as <c>$.children[0].components[1].fields.color</c>.</summary>
    public string Location { get; }

    public string Reason { get; }
}
