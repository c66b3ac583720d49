namespace Orvik.ContentBuild;

/// <summary>What a build wrote.</summary>
internal sealed record BuildResult(string CatalogPath, string SettingsPath, IReadOnlyList<string> Bundles, int Scripts);
