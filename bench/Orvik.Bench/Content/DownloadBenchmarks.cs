/*
 * Compares two downloaders against one in-process HTTP server, so that both fetch identical bytes
 * over the same route. Setup picks a port, starts Serve in the background, builds the bundles in
 * memory and describes them in a catalog whose URLs point back at that server. ContentDownload
 * asks the content system for the keys and pumps it until the handle is done, while BareHttpClient
 * fetches the same names straight into _peerFolder. _files is filled during Setup, before a
 * benchmark sends its first request, and is only read after that.
 */
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Orvik.Content;

namespace Orvik.Bench.Content;

/// <summary>
/// Eight 1 MB bundles over loopback HTTP: the content system's download (four at once, partial file, SHA-256 check,
/// rename into the cache, bundle opened) beside a bare <see cref="HttpClient"/> writing the same files, four at once.
/// </summary>
[MemoryDiagnoser]
public class DownloadBenchmarks
{
    private const int Bundles = 8;
    /// <summary>
    /// 1,048,576 bytes of payload. The served bundle is slightly larger, because the zip headers
    /// come on top of the stored entry.
    /// </summary>
    private const int Size = 1 << 20;
    private readonly HttpListener _listener = new();
    private readonly Dictionary<string, byte[]> _files = new();
    private string _root = "";
    private string _peerFolder = "";
    private HttpClient _bare = null!;
    private ContentSystem _system = null!;
    private List<string> _keys = null!;
    private int _port;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "orvik-bench-dl-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_root, "res", "bundles"));
        _peerFolder = Path.Combine(_root, "peer");
        Directory.CreateDirectory(_peerFolder);
        // Binding to port 0 lets the system choose a free port. HttpListener needs the number in
        // its prefix, so the probe reads it and must stop before the listener can take the same
        // port.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        _port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        _listener.Prefixes.Add($"http://127.0.0.1:{_port}/");
        _listener.Start();
        // Started only after _listener.Start(), since Serve leaves its loop at once when the
        // listener is not listening.
        _ = Task.Run(Serve);

        var catalog = new ContentCatalogData
        {
            LocatorId = "bench",
            Providers = { new CatalogProviderEntry { Id = "Orvik.SyncBundleProvider", Type = "Orvik.SyncBundleProvider, Orvik" } },
        };
        _keys = new List<string>();
        var random = new Random(7);
        for (var i = 0; i < Bundles; i++)
        {
            var payload = new byte[Size];
            random.NextBytes(payload);
            using var ms = new MemoryStream();
            // The archive writes its central directory when disposed, so the bytes can be taken
            // only after this block. leaveOpen keeps the memory stream usable until then.
            using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
            using (var s = zip.CreateEntry("Assets/blob.bin", CompressionLevel.NoCompression).Open())
            {
                s.Write(payload);
            }
            var bytes = ms.ToArray();
            var name = $"b{i}";
            _files[name + ".bundle"] = bytes;
            // Size and hash describe the whole zip file as served, not the random payload inside
            // it.
            catalog.Locations.Add(new CatalogLocationEntry
            {
                InternalId = $"http://127.0.0.1:{_port}/{name}.bundle", PrimaryKey = name,
                ResourceType = ResourceTypes.AssetBundleName, Provider = "Orvik.SyncBundleProvider",
                Data = new AssetBundleRequestOptions { BundleName = name, BundleSize = bytes.Length, Hash = ContentHash.Sha256Hex(bytes) },
            });
            // One location is added per pass, so the loop counter is also that location's index in
            // the catalog.
            catalog.Keys[name] = [i];
            _keys.Add(name);
        }
        File.WriteAllBytes(Path.Combine(_root, "res", "bundles", "catalog.json"), catalog.ToJson());
        File.WriteAllText(Path.Combine(_root, "res", ContentSettings.FileName), """{ "catalogs": [ { "path": "{RuntimePath}/catalog.json" } ] }""");
        // MaxParallelDownloads matches the four semaphore slots in BareHttpClient; change both
        // together or the comparison no longer holds.
        _system = new ContentSystem(new ContentOptions
        {
            BuiltinResourcesPath = Path.Combine(_root, "res"),
            PersistentDataPath = Path.Combine(_root, "data"),
            DownloadPolicy = new DownloadPolicy { MaxParallelDownloads = 4 },
        });
        _system.InitializeAsync();
        _bare = new HttpClient(new SocketsHttpHandler());
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _system.Dispose();
        _bare.Dispose();
        _listener.Stop();
        Directory.Delete(_root, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public async Task BareHttpClient()
    {
        using var slots = new SemaphoreSlim(4);
        await Task.WhenAll(_keys.Select(async k =>
        {
            await slots.WaitAsync();
            try
            {
                var path = Path.Combine(_peerFolder, k + ".bundle");
                // ResponseHeadersRead returns once the headers are in, so the body is streamed to
                // the file instead of being buffered in memory first.
                using var response = await _bare.GetAsync($"http://127.0.0.1:{_port}/{k}.bundle", HttpCompletionOption.ResponseHeadersRead);
                await using var file = File.Create(path);
                await response.Content.CopyToAsync(file);
            }
            finally
            {
                slots.Release();
            }
        }));
    }

    [Benchmark]
    public void ContentDownload()
    {
        // Without this, bundles cached by an earlier invocation could be reused and the download
        // would not be measured.
        _system.ClearBundleCache();
        var h = _system.DownloadDependenciesAsync(_keys, MergeMode.Union);
        while (!h.IsDone)
        {
            // The download advances through Update on this thread, so waiting without calling it
            // would not finish. When Update reports 0, Sleep(0) gives up the time slice without
            // adding a fixed delay.
            if (_system.Update() == 0)
            {
                Thread.Sleep(0);
            }
        }
        if (h.Status != AsyncOperationStatus.Succeeded)
        {
            throw new InvalidOperationException(h.OperationException?.Message);
        }
        h.Release();
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            try
            {
                // Cleanup stops the listener, which makes a pending GetContextAsync throw; the
                // catch turns that into the normal end of the loop.
                ctx = await _listener.GetContextAsync();
            }
            catch (Exception)
            {
                return;
            }
            // Answering in a separate task lets the loop accept the next request at once, so four
            // downloads can overlap.
            _ = Task.Run(async () =>
            {
                // The path is the key with a leading slash: "/b3.bundle" looks up "b3.bundle".
                var data = _files[ctx.Request.Url!.AbsolutePath.TrimStart('/')];
                ctx.Response.ContentLength64 = data.Length;
                await ctx.Response.OutputStream.WriteAsync(data);
                ctx.Response.Close();
            });
        }
    }
}
