using BenchmarkDotNet.Attributes;
using Orvik.Content;

namespace Orvik.Bench.Content;

/// <summary>
/// The prioritised download list over one catalog of N asset keys on N/10 remote bundles, plus ten numeric labels
/// each naming a tenth of the assets; N grows to show the cost grows linearly with the keys.
/// </summary>
[MemoryDiagnoser]
public class DownloadListBenchmarks
{
    private ContentSystem _system = null!;

    [Params(25_000, 50_000, 100_000)]
    public int Keys { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var root = Path.Combine(Path.GetTempPath(), "orvik-bench-list");
        _system = new ContentSystem(new ContentOptions { BuiltinResourcesPath = root });
        var bundles = Keys / 10;
        var map = new ResourceLocationMap("bench", Keys + bundles + 10);
        var bundleLocations = new ResourceLocation[bundles];
        for (var b = 0; b < bundles; b++)
        {
            bundleLocations[b] = new ResourceLocation($"http://cdn.invalid/content/b{b}.bundle", $"b{b}", "Orvik.SyncBundleProvider",
                typeof(IAssetBundleResource), null,
                new AssetBundleRequestOptions { BundleName = $"b{b}", BundleSize = 1000 + b, Hash = new string('a', 64) });
            map.Add($"b{b}", bundleLocations[b]);
        }
        var assets = new ResourceLocation[Keys];
        for (var i = 0; i < Keys; i++)
        {
            assets[i] = new ResourceLocation($"Assets/a{i}.txt", $"a{i}.txt", "Orvik.SyncBundledAssetProvider", typeof(Orvik.Engine.TextAsset),
                [bundleLocations[i % bundles]]);
            map.Add($"a{i}.txt", assets[i]);
        }
        for (var i = 0; i < Keys; i++)
        {
            map.Add((i % 10 + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), assets[i]);
        }
        _system.AddResourceLocator(map);
        ContentSystem.Current = _system;
    }

    [GlobalCleanup]
    public void Cleanup() => _system.Dispose();

    [Benchmark]
    public int GetDownloadList() => AddressableHelper.GetDownloadList(out var size).Count + size;
}
