/*
 * Times three ways of getting the same text bytes, with the one-off work kept in Setup. Setup
 * generates the text, writes it as a plain file and as a zip entry, then writes a two-location
 * catalog and a settings file that lead a ContentSystem to the bundle. The bundle is opened twice:
 * directly as _bundle for FromLoadedBundle, and through _bundleHandle, which stays held so that
 * ByAddress pays for the asset request but not for opening the bundle. The benchmarks return a
 * byte count so that the reads have a used result.
 */
using System.IO.Compression;
using System.Text;
using BenchmarkDotNet.Attributes;
using Orvik.Content;
using Orvik.Engine;

namespace Orvik.Bench.Content;

/// <summary>
/// A 50 KB text: read from a plain file (the floor), read out of an already-loaded bundle, and requested through
/// the content system by address (locate, provide from the loaded bundle, release).
/// </summary>
[MemoryDiagnoser]
public class ContentLoadBenchmarks
{
    private const string Entry = "Assets/LuaSrc/game/big.lua";
    private string _root = "";
    private string _plainFile = "";
    private AssetBundle _bundle = null!;
    private ContentSystem _system = null!;
    private AsyncOperationHandle<IAssetBundleResource> _bundleHandle = null!;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "orvik-bench-content-" + Guid.NewGuid().ToString("N"));
        var bundles = Path.Combine(_root, "bundles");
        Directory.CreateDirectory(bundles);
        var sb = new StringBuilder();
        var i = 0;
        // StringBuilder.Length counts characters, which equal UTF-8 bytes here because the text is
        // plain ASCII. The loop stops after the first line that reaches 51,200, so the text
        // overshoots by less than one line.
        while (sb.Length < 50 * 1024)
        {
            sb.Append("local value").Append(i).Append(" = { name = \"item ").Append(i).Append("\", count = ").Append(i * 7).Append(" }\n");
            i++;
        }
        var text = Encoding.UTF8.GetBytes(sb.ToString());
        _plainFile = Path.Combine(_root, "big.lua");
        File.WriteAllBytes(_plainFile, text);

        var bundlePath = Path.Combine(bundles, "luascripts_game.bundle");
        using (var zip = ZipFile.Open(bundlePath, ZipArchiveMode.Create))
        using (var s = zip.CreateEntry(Entry).Open())
        {
            s.Write(text);
        }
        var catalog = new ContentCatalogData
        {
            LocatorId = "bench",
            Providers =
            {
                new CatalogProviderEntry { Id = "Orvik.SyncBundleProvider", Type = "Orvik.SyncBundleProvider, Orvik" },
                new CatalogProviderEntry { Id = "Orvik.SyncBundledAssetProvider", Type = "Orvik.SyncBundledAssetProvider, Orvik" },
            },
        };
        catalog.Locations.Add(new CatalogLocationEntry
        {
            InternalId = "{RuntimePath}/luascripts_game.bundle", PrimaryKey = "luascripts_game",
            ResourceType = ResourceTypes.AssetBundleName, Provider = "Orvik.SyncBundleProvider",
        });
        // Dependencies and the lists in Keys hold indexes into Locations, so the order of the two
        // Add calls matters: the bundle is 0, and the asset that depends on it is 1.
        catalog.Locations.Add(new CatalogLocationEntry
        {
            InternalId = Entry, PrimaryKey = "game/big.lua", ResourceType = ResourceTypes.TextAssetName,
            Provider = "Orvik.SyncBundledAssetProvider", Dependencies = [0],
        });
        catalog.Keys["luascripts_game"] = [0];
        catalog.Keys["game/big.lua"] = [1];
        File.WriteAllBytes(Path.Combine(bundles, "catalog.json"), catalog.ToJson());
        File.WriteAllText(Path.Combine(_root, ContentSettings.FileName), """{ "catalogs": [ { "path": "{RuntimePath}/catalog.json" } ] }""");

        _bundle = AssetBundle.LoadFromFile(bundlePath);
        _system = new ContentSystem(new ContentOptions { BuiltinResourcesPath = _root });
        _system.InitializeAsync();
        _bundleHandle = _system.LoadAssetAsync<IAssetBundleResource>("luascripts_game"); // the bundle stays loaded
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The handle is given back while its system still exists, and the folder goes last, once
        // the bundle opened from it has been unloaded.
        _bundleHandle.Release();
        _system.Dispose();
        _bundle.Unload();
        Directory.Delete(_root, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public int PlainFile() => File.ReadAllBytes(_plainFile).Length;

    [Benchmark]
    public int FromLoadedBundle() => _bundle.LoadAsset<TextAsset>(Entry)!.Bytes.Length;

    [Benchmark]
    public int ByAddress()
    {
        var h = _system.LoadAssetAsync<TextAsset>("game/big.lua");
        // Result is read straight after the request with no Update in between, so this path relies
        // on the load having completed inside LoadAssetAsync.
        var n = h.Result!.Bytes.Length;
        _system.Release(h);
        return n;
    }
}
