namespace Orvik.ContentBuild;

/// <summary>What one run of the content build turns into what.</summary>
internal sealed record BuildRequest(string GameFolder, string OutputFolder)
{
    /// <summary>Pack Lua sources as they are instead of scrambled.</summary>
    public bool Plain { get; init; }

    /// <summary>The build's content version: recorded in the catalog, the shipped-bundle list and remote catalog names.</summary>
    public long Version { get; init; }

    /// <summary>Where remote bundles and "catalog_" + version go; needed when the game has remote groups.</summary>
    public string? RemoteFolder { get; init; }
}
