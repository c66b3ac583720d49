namespace Orvik.Content;

/// <summary>How downloads behave: parallelism, per-attempt time-out, retries and their back-off.</summary>
public sealed class DownloadPolicy
{
    public int MaxParallelDownloads { get; init; } = 4;

    /// <summary>Longest time one attempt may take, headers to last byte.</summary>
    public TimeSpan AttemptTimeout { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>Further attempts after the first fails.</summary>
    public int MaxRetries { get; init; } = 3;

    /// <summary>Delay before the first retry; doubled for each further one, with jitter.</summary>
    public TimeSpan RetryDelay { get; init; } = TimeSpan.FromMilliseconds(250);
}
