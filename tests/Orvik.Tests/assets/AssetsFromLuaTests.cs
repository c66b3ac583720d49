/*
 * Boots an engine and a Lua environment over a temporary asset layout, then drives the catalog and
 * download calls from one Lua chunk. CatalogUrlEval keeps its state in statics, so the constructor
 * and Dispose both reset it. The list file is written before the chunk runs because Init reads it.
 */
using Orvik.Engine;
using Orvik.Lua;

namespace Orvik.Tests.Assets;

/// <summary>The asset pipeline as the scripts see it: out values come back as extra results.</summary>
[Collection("Process-wide state")]
public sealed class AssetsFromLuaTests : IDisposable
{
    private readonly AssetsBed _bed = new();
    private readonly GameEngine _engine;
    private readonly LuaEnv _lua = new();

    public AssetsFromLuaTests()
    {
        CatalogUrlEval.ResetForTests();
        _engine = new GameEngine(new EngineOptions { BuiltinResourcesPath = _bed.Root, PersistentDataPath = _bed.DataPath });
        LuaExposure.Apply(_lua);
    }

    public void Dispose()
    {
        _lua.Dispose();
        CatalogUrlEval.ResetForTests();
        _bed.Dispose();
        _engine.Dispose();
    }

    [Fact]
    public void InitAndTheDownloadListGiveTheirOutValuesAsExtraResults()
    {
        var b = _bed.RemoteBundle("far", 77);
        _bed.Location("Assets/x.txt", "x.txt", "TextAsset", AssetsBed.SyncAsset, b, "x.txt", "2");
        _bed.Start();
        File.WriteAllText(Path.Combine(_bed.Root, "local_asset_bundles.txt"), "8\n");

        var r = _lua.DoString("""
            local builtin, cached = Orvik.CatalogUrlEval.Init()
            Orvik.CatalogUrlEval.DstResVersion = 9
            local list, size = Orvik.AddressableHelper.GetDownloadList()
            return builtin, cached, list.Count, size, Orvik.AddressableHelper.KeyExsit("x.txt"), Orvik.CatalogUrlEval.DstResVersion
            """);
        // Lua numbers may arrive boxed as double or int, and a boxed 8.0 does not equal 8L, so
        // both become long; the boolean passes through unchanged.
        Assert.Equal([8L, 0L, 1L, 77L, true, 9L], r.Select(v => v is double d ? (object)(long)d : v is int i ? (long)i : v));
    }
}
