/*
 * Tests the download of remote bundles into the disk cache: size queries, verification, resuming,
 * retries, the parallel limit and pruning. StartWithRemoteBundle serves one bundle, enters it in
 * the catalog beside an unrelated local one and starts the system. A test that needs its own
 * download policy sets it before that start. Faults come from LoopbackServer or from files changed
 * on disk. Pump then drives the request to its end, and the test compares the cached file or the
 * number of requests with what it expects.
 */
using Orvik.Content;
using Orvik.Engine;

namespace Orvik.Content.Tests.Remote;

public sealed class DownloadTests : IDisposable
{
    private readonly ContentBed _bed = new();
    private readonly LoopbackServer _server = new();
    /// <summary>
    /// Also the reference that cached files are compared with, so tests that serve or store damaged
    /// data work on a copy or a slice.
    /// </summary>
    private readonly byte[] _bundle = ContentBed.Zip(("Assets/r.txt", new string('r', 200_000)), ("Assets/s.txt", "small"));

    public void Dispose()
    {
        _server.Dispose();
        _bed.Dispose();
    }

    private static void Pump(ContentSystem system, AsyncOperationHandle handle)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!handle.IsDone && DateTime.UtcNow < until)
        {
            if (system.Update() == 0)
            {
                Thread.Sleep(1);
            }
        }
        // Fails on a timeout only; a failed operation also counts as done, so the caller checks
        // the status.
        Assert.True(handle.IsDone);
    }

    private ContentSystem StartWithRemoteBundle(string name = "remote")
    {
        _server.Serve(name + ".bundle", _bundle);
        // The catalog entry is made from the same bytes the server hands out, so an undisturbed
        // download passes verification.
        var b = _bed.AddRemoteBundle(name, _server.Url(name + ".bundle"), _bundle);
        _bed.AddAsset("Assets/r.txt", "r.txt", b, ContentBed.SyncAsset);
        var local = _bed.AddBundle("local", ContentBed.SyncBundle, ("Assets/l.txt", "local"));
        _bed.AddAsset("Assets/l.txt", "l.txt", local, ContentBed.SyncAsset);
        return _bed.Start();
    }

    /// <summary>
    /// The folder is tested first because GetFiles throws when it does not exist, as before the
    /// first download. The pattern leaves out .part files, and subfolders are searched because a
    /// bundle is stored in a folder of its own name.
    /// </summary>
    private string[] CachedFiles() =>
        Directory.Exists(Path.Combine(_bed.DataPath, "content_cache", "bundles"))
            ? Directory.GetFiles(Path.Combine(_bed.DataPath, "content_cache", "bundles"), "*.bundle", SearchOption.AllDirectories)
            : [];

    [Fact]
    public void DownloadVerifiesCachesAndThenLoadsWithinTheCall()
    {
        using var system = StartWithRemoteBundle();
        Assert.Equal(_bundle.Length, system.GetDownloadSizeAsync("r.txt").Result);
        Assert.False(system.LoadAssetAsync<TextAsset>("r.txt").IsDone); // not cached: it waits for the download

        var download = system.DownloadDependenciesAsync("r.txt");
        Pump(system, download);
        Assert.Equal(AsyncOperationStatus.Succeeded, download.Status);
        var status = download.GetDownloadStatus();
        Assert.Equal(_bundle.Length, status.TotalBytes);
        Assert.Equal(_bundle.Length, status.DownloadedBytes);
        Assert.Single(CachedFiles());
        download.Release();

        // A cached bundle adds nothing to the size, so the same query that gave the full length
        // now gives 0.
        Assert.Equal(0, system.GetDownloadSizeAsync("r.txt").Result);
        var h = system.LoadAssetAsync<TextAsset>("r.txt");
        Assert.True(h.IsDone);
        Assert.Equal(200_000, h.Result!.Text.Length);
    }

    [Fact]
    public void ACachedBundleDamagedLaterIsFetchedAgain()
    {
        using var system = StartWithRemoteBundle();
        var first = system.DownloadDependenciesAsync("r.txt", autoReleaseHandle: true);
        Pump(system, first);
        var cached = Assert.Single(CachedFiles());
        // Cuts the file to 100 bytes, so its length no longer fits the catalog. The load then
        // downloads the bundle again instead of failing.
        File.WriteAllBytes(cached, _bundle[..100]);

        var h = system.LoadAssetAsync<TextAsset>("r.txt");
        Pump(system, h.Untyped);
        Assert.Equal(AsyncOperationStatus.Succeeded, h.Status);
        Assert.Equal(_bundle, File.ReadAllBytes(cached));
        // One request for the first download and one for the replacement.
        Assert.Equal(2, _server.Requests);
    }

    [Fact]
    public void ACachedBundleDamagedInPlaceIsFoundByItsHashInTheNextRunAndFetchedAgain()
    {
        // The first run ends before the file is changed, so the damage is met by a system that has
        // not used the file before.
        using (var system = StartWithRemoteBundle())
        {
            var first = system.DownloadDependenciesAsync("r.txt", autoReleaseHandle: true);
            Pump(system, first);
        }
        var cached = Assert.Single(CachedFiles());
        var damaged = File.ReadAllBytes(cached);
        // Flips a single bit in the middle of the file and leaves the length as it was.
        damaged[damaged.Length / 2] ^= 0x20;
        File.WriteAllBytes(cached, damaged);

        using var next = new ContentSystem(_bed.Options);
        next.InitializeAsync();
        Assert.Equal(0, next.GetDownloadSizeAsync("r.txt").Result); // same size: only the hash tells
        var h = next.LoadAssetAsync<TextAsset>("r.txt");
        Pump(next, h.Untyped);
        Assert.Equal(AsyncOperationStatus.Succeeded, h.Status);
        Assert.Equal(new string('r', 200_000), h.Result!.Text);
        Assert.Equal(_bundle, File.ReadAllBytes(cached));
        Assert.Equal(2, _server.Requests);
    }

    [Fact]
    public void PruningDropsBundlesAndPartialDownloadsNoCatalogNames()
    {
        using var system = StartWithRemoteBundle();
        var download = system.DownloadDependenciesAsync("r.txt", autoReleaseHandle: true);
        Pump(system, download);
        var root = Path.Combine(_bed.DataPath, "content_cache", "bundles");
        // The folder "remote" already exists because the download above filled it; only the folder
        // for partial files may have to be created.
        var old = Path.Combine(root, "remote", new string('0', 64) + ".bundle");
        var stale = Path.Combine(root, BundleCache.PartialFolderName, "gone_" + new string('1', 64) + ".part");
        Directory.CreateDirectory(Path.GetDirectoryName(stale)!);
        File.WriteAllText(old, "old version");
        File.WriteAllText(stale, "abandoned");

        // Counts the two planted files: a bundle under a hash the catalog does not name, and the
        // abandoned .part file.
        Assert.Equal(2, system.PruneBundleCache());

        Assert.False(File.Exists(old));
        Assert.False(File.Exists(stale));
        Assert.Equal(_bundle, File.ReadAllBytes(Assert.Single(CachedFiles())));
    }

    [Fact]
    public void AConnectionCutInTheMiddleResumesWithARange()
    {
        // A queue with one entry: the first answer is cut, and the request that follows gets
        // through.
        _server.CutAfter.Enqueue(_bundle.Length / 2);
        using var system = StartWithRemoteBundle();
        var download = system.DownloadDependenciesAsync("r.txt");
        Pump(system, download);

        Assert.Equal(AsyncOperationStatus.Succeeded, download.Status);
        // A range that does not start at 0 shows that the second request kept what had already
        // arrived.
        Assert.Contains(_server.RangeHeaders, r => r.StartsWith("bytes=") && r != "bytes=0-");
        Assert.Equal(_bundle, File.ReadAllBytes(Assert.Single(CachedFiles())));
    }

    [Fact]
    public void AServerThatIgnoresRangesRestartsCleanly()
    {
        // After the cut the server answers the range request with the whole body. Appending that
        // to the bytes already stored would repeat the beginning, so the comparison with the full
        // bundle holds only if writing starts again at 0.
        _server.CutAfter.Enqueue(1000);
        _server.IgnoreRanges = true;
        using var system = StartWithRemoteBundle();
        var download = system.DownloadDependenciesAsync("r.txt");
        Pump(system, download);

        Assert.Equal(AsyncOperationStatus.Succeeded, download.Status);
        Assert.Equal(_bundle, File.ReadAllBytes(Assert.Single(CachedFiles())));
    }

    [Fact]
    public void AServerThatRefusesToResumeHasTheWholeBodyFetchedInTheSameAttempt()
    {
        _server.RefuseRanges = true;
        // No retries are allowed, so both requests counted at the end belong to a single attempt.
        _bed.Policy = new DownloadPolicy { MaxRetries = 0, AttemptTimeout = TimeSpan.FromSeconds(20) };
        using var system = StartWithRemoteBundle();
        var cache = system.ResourceManager.BundleCache!;
        var hash = ContentHash.Sha256Hex(_bundle);
        Directory.CreateDirectory(cache.PartialFolder);
        // Leaves half a bundle where the cache looks for a partial download, so the first request
        // asks for the rest. The path is built from name and hash, and both must match the
        // catalog's for the file to be picked up.
        File.WriteAllBytes(cache.PartialPathFor("remote", hash), _bundle[..(_bundle.Length / 2)]);

        var download = system.DownloadDependenciesAsync("r.txt");
        Pump(system, download);

        Assert.Equal(AsyncOperationStatus.Succeeded, download.Status);
        Assert.Equal(_bundle, File.ReadAllBytes(Assert.Single(CachedFiles())));
        // The refused range request and the full request after it.
        Assert.Equal(2, _server.Requests);
    }

    [Fact]
    public void AServerErrorIsRetried()
    {
        // Two errors and then an answer make 2 + 1 = 3 requests, so the bed's default policy must
        // allow at least two retries.
        _server.FailNext = 2;
        using var system = StartWithRemoteBundle();
        var download = system.DownloadDependenciesAsync("r.txt");
        Pump(system, download);
        Assert.Equal(AsyncOperationStatus.Succeeded, download.Status);
        Assert.Equal(3, _server.Requests);
    }

    [Fact]
    public void AStalledAnswerTimesOutAndIsRetried()
    {
        // The limit of 300 ms per attempt runs out long before the stall of 10,000 ms. Only one
        // stall is queued, so the second request is answered.
        _bed.Policy = new DownloadPolicy { AttemptTimeout = TimeSpan.FromMilliseconds(300), MaxRetries = 2, RetryDelay = TimeSpan.FromMilliseconds(5) };
        _server.StallMs.Enqueue(10_000);
        using var system = StartWithRemoteBundle();
        var download = system.DownloadDependenciesAsync("r.txt");
        Pump(system, download);
        Assert.Equal(AsyncOperationStatus.Succeeded, download.Status);
        Assert.Equal(2, _server.Requests);
    }

    [Theory]
    [InlineData("wrong hash")]
    [InlineData("truncated")]
    [InlineData("longer")]
    [InlineData("server down")]
    public void FaultsFailThroughTheHandleNamingTheLocationAndCacheNothing(string fault)
    {
        using var system = StartWithRemoteBundle();
        var url = _server.Url("remote.bundle");
        switch (fault)
        {
            case "wrong hash":
                // A copy, because _bundle is served again at the end of the test and must stay
                // intact.
                var bad = (byte[])_bundle.Clone();
                // Changes the tenth byte from the end and keeps the length, so only the hash can
                // tell.
                bad[^10] ^= 0xFF;
                _server.Serve("remote.bundle", bad);
                break;
            case "truncated":
                _server.Serve("remote.bundle", _bundle[..(_bundle.Length - 100)]);
                break;
            case "longer":
                _server.Serve("remote.bundle", [.. _bundle, 0, 0, 0]);
                break;
            default:
                // The teardown disposes the server once more, so LoopbackServer has to accept a
                // second call.
                _server.Dispose();
                break;
        }
        var download = system.DownloadDependenciesAsync("r.txt");
        Pump(system, download);

        Assert.Equal(AsyncOperationStatus.Failed, download.Status);
        Assert.Contains($"'{url}'", download.OperationException!.Message);
        var expected = fault switch
        {
            "wrong hash" => "its SHA-256 is",
            "truncated" => $"the body ended after {_bundle.Length - 100} of {_bundle.Length} bytes",
            "longer" => $"the server sends more than the {_bundle.Length} bytes the catalog records",
            _ => "",
        };
        Assert.Contains(expected, download.OperationException.Message);
        // Even a body of the right length stays out of the cache when its hash is wrong.
        Assert.Empty(CachedFiles());
        Assert.Equal("local", system.LoadAssetAsync<TextAsset>("l.txt").Result!.Text); // what was there keeps working

        // Once the server is right again, a later request succeeds.
        if (fault != "server down")
        {
            _server.Serve("remote.bundle", _bundle);
            var again = system.DownloadDependenciesAsync("r.txt");
            Pump(system, again);
            Assert.Equal(AsyncOperationStatus.Succeeded, again.Status);
        }
    }

    [Fact]
    public void ParallelDownloadsStayWithinTheBound()
    {
        _bed.Policy = new DownloadPolicy { MaxParallelDownloads = 2, MaxRetries = 0 };
        // The delay keeps answers open long enough for requests to overlap; without it,
        // MaxInFlight could stay at 1 whatever the limit.
        _server.DelayMs = 30;
        var keys = new List<string>();
        long total = 0;
        for (var i = 0; i < 6; i++)
        {
            var bytes = ContentBed.Zip(($"Assets/p{i}.txt", "p" + i));
            _server.Serve($"p{i}.bundle", bytes);
            total += bytes.Length;
            var b = _bed.AddRemoteBundle($"p{i}", _server.Url($"p{i}.bundle"), bytes);
            _bed.AddAsset($"Assets/p{i}.txt", $"p{i}.txt", b, ContentBed.SyncAsset);
            keys.Add($"p{i}.txt");
        }
        using var system = _bed.Start();
        Assert.Equal(total, system.GetDownloadSizeAsync(keys).Result);

        // Each key finds a different asset, so the keys have to be joined with Union; their
        // intersection would be empty.
        var download = system.DownloadDependenciesAsync(keys, MergeMode.Union);
        Pump(system, download);
        Assert.Equal(AsyncOperationStatus.Succeeded, download.Status);
        Assert.Equal(6, CachedFiles().Length);
        // The lower bound shows that the server counted requests at all, the upper one that the
        // limit of 2 held.
        Assert.InRange(_server.MaxInFlight, 1, 2);
        Assert.Equal(0, system.GetDownloadSizeAsync(keys).Result);
    }
}
