/*
 * Checks how Lua's require finds scripts in bundles and in the development folder, and what is
 * logged when it can't. A test describes its content through the HostBed chain, writes it with
 * WriteContent, may damage the written files, and only then calls Boot, which runs the start
 * script. That script starts the asset pipeline and keeps its outcome in the Lua global PIPELINE.
 * Require then goes through Lua itself, so module caching and Lua's own error text are part of
 * what is tested.
 */
using System.Text;
using Orvik.Lua;

namespace Orvik.Tests.Host;

/// <summary>
/// SyncAddressable.Ready and LuaAdapter.IsAlive are static, so these tests must not run beside
/// others that boot a host; xUnit runs the tests of one collection one after another.
/// </summary>
[Collection(Orvik.Tests.Net.ProcessWideState.Name)]
public sealed class LuaScriptLoaderTests : IDisposable
{
    /// <summary>
    /// The callback is assigned before the pipeline starts, so its result is caught even when it
    /// arrives during the call.
    /// </summary>
    private const string StartContent = """
        Orvik.LuaAdapter.InitPipeLineNotify = function(ok) PIPELINE = ok end
        Orvik.LuaAdapter.InitAssetPipeline()
        """;

    private readonly HostBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private object? Require(string module) => _bed.Lua($"return require('{module}')");

    [Fact]
    public void ScrambledAndPlainBundledScriptsLoad()
    {
        _bed.WithBuiltins(StartContent)
            .WithBundledScript("game/main.lua", LuaCrypto.Encode("return 'scrambled \u00e9'"))
            .WithBundledScript("game/plain.lua", "return 'plain'")
            .WriteContent();
        _bed.Boot();

        Assert.Equal(true, _bed.Lua("return PIPELINE"));
        Assert.True(SyncAddressable.Ready);
        Assert.Equal("scrambled \u00e9", Require("game.main"));
        Assert.Equal("plain", Require("game.plain"));
        Assert.Equal("return 'plain'", _bed.Lua("return Orvik.SyncAddressable.LoadAsset(Engine.TextAsset, 'game/plain.lua').Text"));
        Assert.Empty(_bed.Errors);
    }

    [Fact]
    public void DevelopmentFolderOverridesBundlesUnlessSwitchedOff()
    {
        _bed.WithBuiltins(StartContent)
            .WithBundledScript("a/b.lua", LuaCrypto.Encode("return 'bundle'"))
            .WithDevScript("a/b.lua", "return 'dev'")
            .WriteContent();
        _bed.Boot();

        Assert.Equal("dev", Require("a.b"));
        // Lua keeps a loaded module in package.loaded; without clearing the entry the second
        // require would return 'dev' again and never reach the loader.
        _bed.Lua("package.loaded['a.b'] = nil; Orvik.LuaAdapter.LuaLoaderCheckOverride(false)");
        Assert.Equal("bundle", Require("a.b"));
    }

    [Fact]
    public void OverrideFileIsReturnedUnchangedEvenWithTheMarker()
    {
        // The loader gets the folder as a plain prefix ending in a slash: 'x.y' becomes dev +
        // "x/y" + ".lua".
        var dev = Path.Combine(_bed.Root, "dev") + "/";
        Directory.CreateDirectory(dev + "x");
        var stored = LuaCrypto.Encode("return 1");
        File.WriteAllText(dev + "x/y.lua", stored);
        var loader = new LuaScriptLoader(dev, ".lua") { CheckOverride = true };
        var name = "x.y";

        // The stored text is expected back still encoded, byte for byte: the marker triggers no
        // decoding for an override file.
        Assert.Equal(Encoding.UTF8.GetBytes(stored), loader.Loader(ref name));
        Assert.Equal("x.y", name);
    }

    [Fact]
    public void BeforeThePipelineIsReadyRequireFailsAndLogsTheReason()
    {
        // The empty start script never calls InitAssetPipeline, which leaves the loader without a
        // catalog to look in.
        _bed.WithBuiltins("").Boot();

        var e = Assert.Throws<LuaException>(() => Require("game.main"));
        Assert.Contains("module 'game.main' not found", e.Message);
        Assert.Single(_bed.Errors, "Whoa there friend!  We haven't init'd yet!");
    }

    [Fact]
    public void MissingModuleIsLoggedOnceAndRequireFailsWithTheBridgeError()
    {
        _bed.WithBuiltins(StartContent).WithBundledScript("game/main.lua", "return 1").WriteContent();
        _bed.Boot();

        var e = Assert.Throws<LuaException>(() => Require("game.nothing"));
        Assert.Contains("module 'game.nothing' not found", e.Message);
        var error = Assert.Single(_bed.Errors);
        // The log names the address, not the module: dots become slashes and the extension is
        // added, so 'game.nothing' gives game/nothing.lua.
        Assert.StartsWith("Sync LoadAsset has null result game/nothing.lua", error);
        Assert.True(LuaAdapter.IsAlive);
    }

    [Fact]
    public void ScrambledTextThatIsNotLuaAfterDecodingFailsTheRequire()
    {
        // The marker sends the text through decoding, and the result is still no Lua, so the
        // failure comes from compiling the chunk.
        _bed.WithBuiltins(StartContent)
            .WithBundledScript("bad.lua", LuaCrypto.Marker + "\u0001\u0002 not lua at all ((")
            .WriteContent();
        _bed.Boot();

        var e = Assert.Throws<LuaException>(() => Require("bad"));
        Assert.Contains("bad", e.Message);
        // A failed compile must leave the Lua state usable; the integer comes back as a long.
        Assert.Equal(1L, _bed.Lua("return 1"));
    }

    [Fact]
    public void PrecompiledScriptsFromBundlesAndTheDevelopmentFolderAreRefused()
    {
        // A chunk that starts with the bytecode signature; a tampered dump of this kind used to abort the process.
        const string bytecode = "\u001bLuaT\u0000\u0019\u0093\r\n\u001a\n\u0004\b\b";
        _bed.WithBuiltins(StartContent).WithBundledScript("game/dumped.lua", bytecode).WriteContent();
        Directory.CreateDirectory(Path.Combine(_bed.DevPath, "dev"));
        File.WriteAllBytes(Path.Combine(_bed.DevPath, "dev", "dumped.lua"), Encoding.Latin1.GetBytes(bytecode));
        _bed.Boot();

        // The first module comes from the bundle, the second from the development folder, so both
        // sources are covered.
        foreach (var module in new[] { "game.dumped", "dev.dumped" })
        {
            var e = Assert.Throws<LuaException>(() => Require(module));
            Assert.Contains("attempt to load a binary chunk", e.Message);
        }
        Assert.True(LuaAdapter.IsAlive);
    }

    [Fact]
    public void AMissingModuleNamesWhatWasTriedAndNothingOutsideTheGame()
    {
        _bed.WithBuiltins(StartContent).WithBundledScript("game/main.lua", "return 1").WriteContent();
        _bed.Boot();

        var e = Assert.Throws<LuaException>(() => Require("game.core.ui_build"));
        Assert.Contains("no field package.preload['game.core.ui_build']", e.Message);
        Assert.Contains($"no file '{LuaAdapter.LuaDevPath}game/core/ui_build.lua'", e.Message);
        Assert.Contains("no script 'game/core/ui_build.lua' in the loaded bundles", e.Message);
        // Lua's standard search paths would add entries such as ./game/core/ui_build.lua and .so
        // libraries; their absence shows that those searchers take no part.
        Assert.DoesNotContain("./game", e.Message);
        Assert.DoesNotContain(".so", e.Message);
    }

    [Fact]
    public void FailedPipelineStillMarksSyncLoadingReady()
    {
        // WriteContent is not called, so there are no settings to read. Ready therefore means that
        // the pipeline has finished, not that it succeeded.
        _bed.WithBuiltins(StartContent).Boot();

        Assert.Equal(false, _bed.Lua("return PIPELINE"));
        Assert.True(SyncAddressable.Ready);
    }

    [Fact]
    public void CatalogThatIsNotJsonFailsThePipeline()
    {
        _bed.WithBuiltins(StartContent).WithBundledScript("a.lua", "return 1").WriteContent();
        File.WriteAllText(Path.Combine(_bed.ResourcesPath, "bundles", "catalog.json"), "{ not json");
        // The hash was computed from the replaced catalog. With it gone, the unreadable JSON is
        // what has to fail.
        File.Delete(Path.Combine(_bed.ResourcesPath, "bundles", "catalog.hash"));
        _bed.Boot();

        Assert.Equal(false, _bed.Lua("return PIPELINE"));
        Assert.Single(_bed.Errors, e => e.Contains("catalog.json", StringComparison.Ordinal));
        Assert.Throws<LuaException>(() => Require("a"));
    }

    [Fact]
    public void BundleThatIsNotAZipFailsTheRequireAndIsLoggedOnce()
    {
        _bed.WithBuiltins(StartContent).WithBundledScript("a.lua", "return 1").WriteContent();
        // The catalog stays valid and still lists 'a', so the failure appears only when the bundle
        // itself is opened.
        File.WriteAllText(Path.Combine(_bed.ResourcesPath, "bundles", "luascripts_all.bundle"), "this is not a zip archive");
        _bed.Boot();

        var e = Assert.Throws<LuaException>(() => Require("a"));
        Assert.Contains("module 'a' not found", e.Message);
        var error = Assert.Single(_bed.Errors);
        Assert.Contains("luascripts_all.bundle", error);
        Assert.True(LuaAdapter.IsAlive);
    }

    /// <summary>
    /// The leading Assets/LuaSrc/ and a final .lua are dropped and slashes become dots. "x.lu"
    /// lacks the full extension and stays whole, and empty stays empty.
    /// </summary>
    [Theory]
    [InlineData("Assets/LuaSrc/ui/main.lua", "ui.main")]
    [InlineData("ui/main.lua", "ui.main")]
    [InlineData("a.lua", "a")]
    [InlineData("x.lu", "x.lu")]
    [InlineData("", "")]
    public void ModuleNamesOfLocations(string location, string expected)
    {
        Assert.Equal(expected, LuaScriptLoader.ModuleNameOf(location));
    }

    [Fact]
    public void ScriptReferencesResolveThroughTheCatalogsAndMissesAreReportedOnce()
    {
        _bed.WithBuiltins(StartContent).WithBundledScript("ui/main/panel.lua", "return 1").WriteContent();
        _bed.Boot();

        // The bundle writer adds a "guid-" key beside each address, which is how this reference
        // finds the script.
        Assert.Equal("ui.main.panel", LuaScriptLoader.GetLuaFilePath(new AssetReferenceLua("guid-ui/main/panel.lua")));
        Assert.Equal("", LuaScriptLoader.GetLuaFilePath(new AssetReferenceLua("")));
        Assert.Equal("", LuaScriptLoader.GetLuaFilePath(new AssetReferenceLua("unknown")));
        Assert.Equal("", LuaScriptLoader.GetLuaFilePath(new AssetReferenceLua("unknown")));
        // The unknown guid was looked up twice above, yet exactly one entry may carry this text.
        Assert.Single(_bed.Errors, "can't find lua file, guid:unknown");
    }
}
