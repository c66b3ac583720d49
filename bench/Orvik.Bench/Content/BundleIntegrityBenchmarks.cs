using System.Globalization;
using System.IO.Compression;
using BenchmarkDotNet.Attributes;
using Orvik.Content;

namespace Orvik.Bench.Content;

/// <summary>
/// The cost of checking a cached bundle before its first use in a run. Floor: opening the bundle unchecked. Ours:
/// SHA-256 of the file against the catalog, then open (once per run; later uses find the check remembered). Peer: a
/// proof kept beside the file when it was written (its length, write time and hash), read and compared, then open.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class BundleIntegrityBenchmarks
{
    private string _root = "";
    private string _path = "";
    private string _proof = "";
    private string _hash = "";
    private long _size;
    private BundleCache _remembered = null!;

    [Params(64 * 1024, 1024 * 1024, 16 * 1024 * 1024)]
    public int Bytes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "orvik-bench-integrity-" + Guid.NewGuid().ToString("N"));
        var data = new byte[Bytes];
        new Random(7).NextBytes(data); // incompressible: the bundle is as large as its entry
        var temp = Path.Combine(_root, "building.bundle");
        Directory.CreateDirectory(_root);
        using (var zip = ZipFile.Open(temp, ZipArchiveMode.Create))
        using (var s = zip.CreateEntry("Assets/Backdrops/big.bytes", CompressionLevel.NoCompression).Open())
        {
            s.Write(data);
        }
        _hash = ContentHash.Sha256HexOfFile(temp);
        _size = new FileInfo(temp).Length;
        var cache = new BundleCache(Path.Combine(_root, "bundles"));
        _path = cache.Store("backdrops", _hash, temp);
        var info = new FileInfo(_path);
        _proof = _path + ".ok";
        File.WriteAllText(_proof, string.Join('|', info.Length, info.LastWriteTimeUtc.Ticks, _hash));
        _remembered = new BundleCache(cache.Root);
        _remembered.Verify("backdrops", _hash, _size, out _);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, recursive: true);

    [Benchmark(Baseline = true)]
    public int OpenUnchecked()
    {
        using var bundle = AssetBundle.LoadFromFile(_path, _size);
        return bundle.Count;
    }

    [Benchmark]
    public int HashCheckedBeforeFirstUse()
    {
        // A fresh cache remembers nothing, as at the start of a run.
        if (!new BundleCache(_remembered.Root).Verify("backdrops", _hash, _size, out var problem))
            throw new InvalidOperationException(problem);
        using var bundle = AssetBundle.LoadFromFile(_path, _size);
        return bundle.Count;
    }

    [Benchmark]
    public int HashCheckRemembered()
    {
        if (!_remembered.Verify("backdrops", _hash, _size, out var problem))
            throw new InvalidOperationException(problem);
        using var bundle = AssetBundle.LoadFromFile(_path, _size);
        return bundle.Count;
    }

    [Benchmark]
    public int ProofBesideTheFile()
    {
        var info = new FileInfo(_path);
        var fields = File.ReadAllText(_proof).Split('|');
        if (fields.Length != 3 || fields[0] != info.Length.ToString(CultureInfo.InvariantCulture)
            || fields[1] != info.LastWriteTimeUtc.Ticks.ToString(CultureInfo.InvariantCulture) || fields[2] != _hash)
            throw new InvalidOperationException("stale proof");
        using var bundle = AssetBundle.LoadFromFile(_path, _size);
        return bundle.Count;
    }
}
