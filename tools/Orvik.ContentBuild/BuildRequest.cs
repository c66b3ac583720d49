namespace Orvik.ContentBuild;

/// <summary>What one run of the content build turns into what.</summary>
internal sealed record BuildRequest(string GameFolder, string OutputFolder)
{
    /// <summary>Pack Lua sources as they are instead of scrambled.</summary>
    public bool Plain { get; init; }

    /// <summary>The build's content version, recorded in the catalog.</summary>
    public long Version { get; init; }
}
