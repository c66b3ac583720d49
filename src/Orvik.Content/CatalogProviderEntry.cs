namespace Orvik.Content;

/// <summary>A provider a catalog needs: its id and the type that implements it (assembly-qualified).</summary>
public sealed class CatalogProviderEntry
{
    public string Id { get; set; } = "";

    public string Type { get; set; } = "";
}
