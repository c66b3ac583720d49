/*
 * Builds a small tree of Lua sources into bundles with ContentBuilder, then reads the output back
 * through a real ContentSystem or straight from disk. xUnit creates a new instance for each test,
 * so the constructor writes a fresh tree under a GUID-named temporary folder and Dispose deletes
 * it. Tests that need a running system go through the Build helper, which returns an initialised
 * system that the test must dispose; the others call ContentBuilder directly and look at the files
 * or the error.
 */
using System.Text;
using Orvik.Content;
using Orvik.Engine;
using Orvik.ContentBuild;

namespace Orvik.Content.Tests.ContentBuild;

public sealed class ContentBuilderTests : IDisposable
{
    /// <summary>
    /// The non-ASCII text here and the CRLF in Main make a wrong encoding or a changed line ending
    /// fail the comparison.
    /// </summary>
    private const string Panel = "-- panel\nlocal t = { name = \"Grüße, 世界\" }\nreturn t\n";
    private const string Main = "print('main')\r\nreturn 1\n";

    private readonly string _root = Path.Combine(Path.GetTempPath(), "orvik-build-" + Guid.NewGuid().ToString("N"));

    public ContentBuilderTests()
    {
        // Three scripts sit under LuaSrc: one at its root, one nested, one in a folder with a
        // space and capitals. The script count and bundle names asserted below depend on them.
        Write("game/Assets/LuaSrc/main.lua", Main);
        Write("game/Assets/LuaSrc/ui/main/panel.lua", Panel);
        Write("game/Assets/LuaSrc/Net Code/conn.lua", "return {}");
        Write("game/Assets/LuaSrc/ui/readme.txt", "not a script");
        Write("game/BuiltinResources/bootstrap.lua", "-- boot");
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string Game => Path.Combine(_root, "game");

    private void Write(string relative, string text)
    {
        var path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private (ContentSystem System, BuildResult Result) Build(string outName, bool plain)
    {
        var output = Path.Combine(_root, outName);
        var result = new ContentBuilder().Build(new BuildRequest(Game, output) { Plain = plain });
        var system = new ContentSystem(new ContentOptions { BuiltinResourcesPath = output });
        // The status is read with no Update call in between, so initialising on built-in content
        // has to finish within the call.
        Assert.Equal(AsyncOperationStatus.Succeeded, system.InitializeAsync().Status);
        return (system, result);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BuiltScriptsLoadWithinTheCallByAddressAndGuid(bool plain)
    {
        var (system, result) = Build(plain ? "plain" : "scrambled", plain);
        // A using declaration cannot deconstruct a tuple, so this second variable takes on the
        // disposal.
        using var owned = system;
        Assert.Equal(3, result.Scripts);
        // Scripts are bundled by their top folder: ui/main/panel.lua goes to luascripts_ui, and
        // "Net Code" becomes net_code.
        Assert.Equal(["luascripts_main", "luascripts_net_code", "luascripts_ui"],
            result.Bundles.Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal));

        foreach (var (address, source) in new[] { ("ui/main/panel.lua", Panel), ("main.lua", Main) })
        {
            var handle = system.LoadAssetAsync<TextAsset>(address);
            Assert.True(handle.IsDone);
            var text = handle.Result!.Text;
            if (plain)
            {
                Assert.Equal(source, text);
                Assert.Null(LuaCrypto.Decode(text));
            }
            else
            {
                Assert.StartsWith(LuaCrypto.Marker, text);
                Assert.NotEqual(source, text[LuaCrypto.Marker.Length..]);
                Assert.Equal(Encoding.UTF8.GetBytes(source), LuaCrypto.Decode(text));
            }
            // The GUID is derived from the full asset path, while the address leaves out
            // Assets/LuaSrc/. Both keys must reach the same loaded object.
            var guid = AssetGuids.Derive("Assets/LuaSrc/" + address);
            Assert.Same(handle.Result, system.LoadAssetAsync<TextAsset>(guid).Result);
            Assert.True(system.Locate(guid, null, out var locs));
            Assert.Equal("Assets/LuaSrc/" + address, locs![0].InternalId);
            Assert.StartsWith("luascripts_", locs[0].Dependencies[0].PrimaryKey);
        }
        Assert.False(system.Locate("ui/readme.txt", null, out _));
        Assert.True(File.Exists(Path.Combine(_root, plain ? "plain" : "scrambled", "bootstrap.lua")));
    }

    [Fact]
    public void RebuildingTheSameSourcesGivesTheSameBytes()
    {
        var output = Path.Combine(_root, "out");
        new ContentBuilder().Build(new BuildRequest(Game, output));
        var first = File.ReadAllBytes(Path.Combine(output, "bundles", "catalog.json"));
        // Planted between the two builds: the second must delete a bundle it did not produce
        // itself.
        File.WriteAllText(Path.Combine(output, "bundles", "luascripts_gone.bundle"), "stale");
        new ContentBuilder().Build(new BuildRequest(Game, output));

        Assert.Equal(first, File.ReadAllBytes(Path.Combine(output, "bundles", "catalog.json")));
        Assert.Equal(ContentHash.Sha256Hex(first), File.ReadAllText(Path.Combine(output, "bundles", "catalog.hash")));
        Assert.False(File.Exists(Path.Combine(output, "bundles", "luascripts_gone.bundle")));
        // Entry times are fixed, so the build clock never reaches the bundle bytes.
        using var zip = System.IO.Compression.ZipFile.OpenRead(Path.Combine(output, "bundles", "luascripts_ui.bundle"));
        Assert.All(zip.Entries, e => Assert.Equal(2000, e.LastWriteTime.Year));
    }

    [Fact]
    public void ARecordedGuidOutlivesAMove()
    {
        File.WriteAllText(Path.Combine(Game, AssetGuids.FileName), """{ "Assets/LuaSrc/main.lua": "feedface00000000feedface00000000" }""");
        var (system, _) = Build("out", plain: true);
        using var owned = system;
        Assert.Equal(Main, system.LoadAssetAsync<TextAsset>("feedface00000000feedface00000000").Result!.Text);
        // The recorded GUID replaces the derived one rather than joining it, so the derived key
        // finds nothing.
        Assert.False(system.Locate(AssetGuids.Derive("Assets/LuaSrc/main.lua"), null, out _));
    }

    [Fact]
    public void NonUtf8SourcesAreRefusedWithTheFileName()
    {
        // The byte 0xFF cannot occur in UTF-8, so decoding this file strictly must fail.
        File.WriteAllBytes(Path.Combine(Game, "Assets/LuaSrc/bad.lua"), [0x72, 0xFF, 0xFE, 0x00]);
        var e = Assert.Throws<InvalidDataException>(() => new ContentBuilder().Build(new BuildRequest(Game, Path.Combine(_root, "o"))));
        Assert.Contains("bad.lua", e.Message);
        // The same tree, bad.lua included, builds with --plain and returns 0, so the refusal does
        // not apply to plain output.
        Assert.Equal(0, Program.Main(["--game", Game, "--out", Path.Combine(_root, "o"), "--plain"]));
    }
}
