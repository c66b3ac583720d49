namespace Orvik.Content;

/// <summary>One catalog the program loads at start: its local file and, for updatable content, its remote file.</summary>
public sealed class ContentSettingsCatalog
{
    /// <summary>The catalog file; may use <c>{RuntimePath}</c> and the other runtime variables.</summary>
    public string Path { get; set; } = "";

    /// <summary>The remote catalog's URL (a <c>.json</c>); its <c>.hash</c> is checked for updates. Optional.</summary>
    public string? Remote { get; set; }
}
