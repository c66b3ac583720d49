namespace Orvik.Content;

/// <summary>Where the content system finds the program's built-in content and keeps its downloads.</summary>
public sealed class ContentOptions
{
    /// <summary>The built-in resources folder; the settings file lies in it.</summary>
    public required string BuiltinResourcesPath { get; init; }

    /// <summary>The folder of built-in bundles and catalogs, <c>{RuntimePath}</c> in catalogs; default "bundles" inside the resources.</summary>
    public string? RuntimePath { get; init; }

    /// <summary>The persistent data folder; downloads and cached catalogs go below it. Null: nothing is cached.</summary>
    public string? PersistentDataPath { get; init; }

    /// <summary>Further <c>{Name}</c> variables for catalog ids.</summary>
    public IReadOnlyDictionary<string, string>? Variables { get; init; }

    /// <summary>Name of the cache folder directly under the persistent data folder.</summary>
    public string CacheFolderName { get; init; } = "content_cache";

    /// <summary>Parallelism, time-outs and retries of bundle downloads.</summary>
    public DownloadPolicy? DownloadPolicy { get; init; }

    public string ResolvedRuntimePath => RuntimePath ?? Path.Combine(BuiltinResourcesPath, "bundles");

    public string SettingsPath => Path.Combine(BuiltinResourcesPath, ContentSettings.FileName);

    public string? CacheFolder => PersistentDataPath is null ? null : Path.Combine(PersistentDataPath, CacheFolderName);
}
