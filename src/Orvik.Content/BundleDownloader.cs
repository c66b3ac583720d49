/*
 * Turns a bundle request into a checked file in the cache and a loaded bundle. Fetch starts a
 * worker, which takes a download slot, runs attempts through the retry pipeline, stores the file,
 * loads it and queues the outcome for the main thread. Each attempt looks at the partial file
 * first, fetches what is missing and then verifies the whole. The partial file is the only state
 * carried between attempts: errors that leave a usable beginning keep it, while those that prove
 * it wrong delete it.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using Polly;
using Polly.Retry;
using Polly.Timeout;

namespace Orvik.Content;

/// <summary>
/// Downloads remote bundles into the bundle cache off the main thread: bounded parallelism, a time-out per attempt,
/// retries with exponential back-off. Bytes go to a partial file that a retry resumes with an HTTP range (or restarts
/// when the server will not resume); only a file whose size and SHA-256 match the catalog is renamed into the cache.
/// The request completes on the main thread.
/// </summary>
public sealed class BundleDownloader : IBundleDownloader, IDisposable
{
    private readonly BundleCache _cache;
    /// <summary>
    /// Called for every request, so the supplier decides which client is used and how long it
    /// lives; it is not disposed here.
    /// </summary>
    private readonly Func<HttpClient> _client;
    private readonly SemaphoreSlim _slots;
    private readonly ResiliencePipeline _pipeline;
    private readonly CancellationTokenSource _stop = new();

    public BundleDownloader(BundleCache cache, Func<HttpClient> client, DownloadPolicy? policy = null)
    {
        _cache = cache;
        _client = client;
        Policy = policy ?? new DownloadPolicy();
        // At least one slot, because with zero every download would wait forever.
        _slots = new SemaphoreSlim(Math.Max(1, Policy.MaxParallelDownloads));
        var builder = new ResiliencePipelineBuilder();
        // The retry options reject a count of 0, so no retry is added then. The count excludes the
        // first try: 3 retries allow 4 attempts.
        if (Policy.MaxRetries > 0)
        {
            builder.AddRetry(new RetryStrategyOptions
            {
                ShouldHandle = new PredicateBuilder().Handle<Exception>(IsTransient),
                MaxRetryAttempts = Policy.MaxRetries,
                Delay = Policy.RetryDelay,
                BackoffType = DelayBackoffType.Exponential,
                UseJitter = true,
            });
        }
        // Added after the retry and therefore inside it, so the limit starts afresh with each
        // attempt and does not cover back-off delays.
        _pipeline = builder.AddTimeout(Policy.AttemptTimeout).Build();
    }

    public DownloadPolicy Policy { get; }

    public void Fetch(ProvideHandle handle, AssetBundleRequestOptions? options)
    {
        var url = handle.InternalId;
        // The hash is needed both to check the bytes and to name the cached file, so the request
        // fails at once, before any network use.
        if (options is null || !BundleCache.IsHash(options.Hash))
        {
            handle.Complete<IAssetBundleResource?>(null, false, new InvalidDataException(
                $"Failed to download bundle '{url}': the catalog records no SHA-256 for it, so it cannot be checked."));
            return;
        }
        var progress = new Progress(options.BundleSize);
        handle.SetDownloadProgressCallbacks(progress.Status);
        handle.SetProgressCallback(() => progress.Status().Percent);
        var completions = handle.ResourceManager.Completions;
        // Nobody awaits this task, so every exception must be caught and turned into a failed
        // completion; otherwise the request would stay pending.
        _ = Task.Run(async () =>
        {
            try
            {
                var path = await DownloadAsync(url, options, progress, _stop.Token).ConfigureAwait(false);
                var bundle = AssetBundle.LoadFromFile(path, options.BundleSize);
                completions.Enqueue(() => handle.Complete<IAssetBundleResource>(new AssetBundleResource(bundle), true, null));
            }
            catch (Exception e)
            {
                // Messages that already name the failure and the URL pass unchanged; others, such
                // as a time-out or a load error, are wrapped with the cause kept as inner
                // exception.
                var error = e.Message.StartsWith("Failed to", StringComparison.Ordinal) && e.Message.Contains(url)
                    ? e
                    : new IOException($"Failed to download bundle '{url}': {e.Message}", e);
                completions.Enqueue(() => handle.Complete<IAssetBundleResource?>(null, false, error));
            }
        });
    }

    /// <summary>Fetches and verifies one bundle; returns its path in the cache.</summary>
    internal async Task<string> DownloadAsync(string url, AssetBundleRequestOptions options, Progress progress,
        CancellationToken ct)
    {
        // Stays outside the try, so a cancelled wait does not release a slot it never took. The
        // slot is held through all retries and their delays.
        await _slots.WaitAsync(ct).ConfigureAwait(false);
        try
        {
            Directory.CreateDirectory(_cache.PartialFolder);
            // Depends only on name and hash, so a partial file left by an earlier run is resumed
            // too.
            var part = _cache.PartialPathFor(options.BundleName, options.Hash);
            await _pipeline.ExecuteAsync(async token => await AttemptAsync(url, part, options, progress, token)
                .ConfigureAwait(false), ct).ConfigureAwait(false);
            // Reached only when an attempt passed Verify, since a failed check throws.
            return _cache.Store(options.BundleName, options.Hash, part);
        }
        finally
        {
            _slots.Release();
        }
    }

    private async ValueTask AttemptAsync(string url, string part, AssetBundleRequestOptions options, Progress progress,
        CancellationToken ct)
    {
        var have = File.Exists(part) ? new FileInfo(part).Length : 0;
        // With a size of 1000, a partial file of 1200 bytes is dropped and restarted, one of 400
        // is resumed, and one of exactly 1000 skips the network and goes straight to Verify. A
        // size of 0 means unknown, so a request is always sent.
        if (options.BundleSize > 0 && have > options.BundleSize)
        {
            File.Delete(part);
            have = 0;
        }
        if (!(options.BundleSize > 0 && have == options.BundleSize))
        {
            await FetchAsync(url, part, have, options.BundleSize, progress, ct).ConfigureAwait(false);
        }
        Verify(url, part, options);
    }

    /// <summary>Fetches the body into <paramref name="part"/>, resuming from <paramref name="have"/> bytes when the server allows.</summary>
    private async ValueTask FetchAsync(string url, string part, long have, long size, Progress progress, CancellationToken ct)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        if (have > 0)
        {
            // An open-ended range: 400 bytes on disk ask for everything from offset 400, the first
            // missing byte.
            request.Headers.Range = new RangeHeaderValue(have, null);
        }
        // Returns once the headers are in, so the body is streamed to disk instead of being
        // buffered in memory.
        using var response = await _client().SendAsync(request, HttpCompletionOption.ResponseHeadersRead, ct)
            .ConfigureAwait(false);
        // The nested call passes 0 bytes, so it sends no range and cannot enter this branch again.
        if (have > 0 && response.StatusCode == HttpStatusCode.RequestedRangeNotSatisfiable)
        {
            // The partial file does not fit what the server has: drop it and fetch the whole body in this attempt.
            File.Delete(part);
            await FetchAsync(url, part, 0, size, progress, ct).ConfigureAwait(false);
            return;
        }
        if (!response.IsSuccessStatusCode)
        {
            throw new HttpRequestException(
                $"Failed to download bundle '{url}': the server answered {(int)response.StatusCode} {response.ReasonPhrase}.",
                null, response.StatusCode);
        }
        // Appending is right only if the server confirms the exact offset. A plain 200 carries the
        // whole body, so the file is then truncated and written from zero.
        var resumed = have > 0 && response.StatusCode == HttpStatusCode.PartialContent
            && response.Content.Headers.ContentRange?.From == have;
        if (!resumed)
        {
            have = 0;
        }
        // Sets rather than adds, because a restart must also take back bytes counted by an earlier
        // attempt.
        progress.Set(have);
        var written = have;
        await using (var file = new FileStream(part, resumed ? FileMode.Append : FileMode.Create, FileAccess.Write,
            FileShare.None, 81920, useAsync: true))
        await using (var body = await response.Content.ReadAsStreamAsync(ct).ConfigureAwait(false))
        {
            var buffer = new byte[81920];
            int n;
            // Bounded by the catalog's size: a body that goes on past it is not this bundle, and must not fill the disk.
            while ((n = await body.ReadAsync(buffer, ct).ConfigureAwait(false)) > 0 && (size <= 0 || written <= size))
            {
                await file.WriteAsync(buffer.AsMemory(0, n), ct).ConfigureAwait(false);
                written += n;
                progress.Add(n);
            }
        }
        // The loop lets one more chunk through at exactly the recorded size, so an overrun shows
        // here and is at most one buffer long. Both streams are closed by now, so the file can be
        // deleted.
        if (size > 0 && written > size)
        {
            File.Delete(part);
            throw new InvalidDataException(
                $"Failed to download bundle '{url}': the server sends more than the {size} bytes the catalog records.");
        }
    }

    /// <summary>
    /// Checks length before hash, since a short file can still be completed while a wrong one
    /// cannot. Deleting the file on a mismatch makes the next attempt start from zero rather than
    /// check the same bytes again.
    /// </summary>
    private static void Verify(string url, string part, AssetBundleRequestOptions options)
    {
        var length = new FileInfo(part).Length;
        if (options.BundleSize > 0 && length < options.BundleSize)
        {
            // Kept: the next attempt resumes from here.
            throw new IOException($"Failed to download bundle '{url}': the body ended after {length} of {options.BundleSize} bytes.");
        }
        if (options.BundleSize > 0 && length != options.BundleSize)
        {
            File.Delete(part);
            throw new InvalidDataException(
                $"Failed to download bundle '{url}': it has {length} bytes, the catalog records {options.BundleSize}.");
        }
        string hash;
        // The stream is closed before the comparison, so that a mismatch can delete the file.
        using (var fs = File.OpenRead(part))
        {
            hash = Convert.ToHexStringLower(SHA256.HashData(fs));
        }
        if (!string.Equals(hash, options.Hash, StringComparison.OrdinalIgnoreCase))
        {
            File.Delete(part);
            throw new InvalidDataException(
                $"Failed to download bundle '{url}': its SHA-256 is {hash}, the catalog records {options.Hash}.");
        }
    }

    /// <summary>
    /// Decides what is retried: 503, 408 and 429 are, 404 is not. An HttpRequestException without a
    /// status, such as a failed connection, falls to the second case. Bad content is retried as
    /// well, but cancellation is not.
    /// </summary>
    private static bool IsTransient(Exception e) => e switch
    {
        HttpRequestException { StatusCode: { } code } => (int)code >= 500 || code is HttpStatusCode.RequestTimeout
            or HttpStatusCode.TooManyRequests,
        HttpRequestException or IOException or InvalidDataException or TimeoutRejectedException => true,
        _ => false,
    };

    /// <summary>
    /// Cancels waits, delays and transfers in progress, whose requests then complete as failed. A
    /// later Fetch fails too, because reading the token of the disposed source throws inside the
    /// worker's try.
    /// </summary>
    public void Dispose()
    {
        _stop.Cancel();
        _stop.Dispose();
    }

    /// <summary>Bytes of one download, written by the worker and read by the main thread.</summary>
    internal sealed class Progress(long total)
    {
        /// <summary>
        /// Shared between threads, so it is accessed through Interlocked, which also keeps 64-bit
        /// reads whole on 32-bit platforms.
        /// </summary>
        private long _done;

        public void Set(long value) => Interlocked.Exchange(ref _done, value);

        public void Add(long n) => Interlocked.Add(ref _done, n);

        public DownloadStatus Status()
        {
            var done = Interlocked.Read(ref _done);
            // The total never falls below the bytes received: with an unknown size of 0 and 250
            // bytes read it reports 250 of 250, yet not done, since only a known size can show the
            // end.
            return new DownloadStatus(Math.Max(total, done), done, total > 0 && done >= total);
        }
    }
}
