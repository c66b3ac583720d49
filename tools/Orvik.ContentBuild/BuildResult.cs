namespace Orvik.ContentBuild;

/// <summary>What a build wrote.</summary>
internal sealed record BuildResult(string CatalogPath, string SettingsPath, IReadOnlyList<string> Bundles, int Scripts)
{
    /// <summary>Assets of the content groups packed.</summary>
    public int Assets { get; init; }

    /// <summary>The remote catalog written, when the game has remote groups.</summary>
    public string? RemoteCatalogPath { get; init; }
}
