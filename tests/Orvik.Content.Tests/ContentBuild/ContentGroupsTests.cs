/*
 * Runs ContentBuilder on a small game folder written to disk and checks its output by loading it
 * through a real ContentSystem, or checks the error when the input is bad. The constructor lays
 * out valid sources and a manifest with a built-in, a shipped remote and a plain remote group; a
 * test then overwrites or adds files with Write and calls Build. Builds go to separate output
 * folders under one root but share one remote folder, which is how the update test gets two
 * versions side by side. Only that test serves files from the loopback server and has to pump the
 * system until its downloads finish.
 */
using System.Text;
using Orvik.Content;
using Orvik.Content.Tests.Remote;
using Orvik.ContentBuild;
using Orvik.Engine;

namespace Orvik.Content.Tests.ContentBuild;

/// <summary>
/// xUnit creates a new instance for each test case, theory rows included, so a test may overwrite
/// the manifest or sources without affecting another.
/// </summary>
public sealed class ContentGroupsTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "orvik-groups-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Started by the field initialiser, before the constructor body runs, because the manifest
    /// written there needs the URL with the port already chosen.
    /// </summary>
    private readonly LoopbackServer _server = new();

    public ContentGroupsTests()
    {
        Write("Assets/LuaSrc/game/main.lua", "return 1");
        Write("Assets/UI/box.json", """{ "name": "Box" }""");
        Write("Assets/UI/notes.txt", "hello");
        // File.WriteAllBytes creates no folders; this relies on the Write calls above having made
        // Assets/UI.
        File.WriteAllBytes(Path.Combine(Game, "Assets/UI/data.bytes"), [1, 2, 3]);
        // The 2 × 2 size matters elsewhere: the sprite test reads a width of 2, and the atlas case
        // fails because its 4 × 4 region does not fit this image.
        File.WriteAllBytes(Path.Combine(Game, "Assets/UI/icon.png"),
            PngEncoder.Encode(2, 2, Enumerable.Repeat(new Color32(0, 255, 0, 255), 4).ToArray()));
        File.Copy(Orvik.Engine.UI.FontLibrary.ShippedFontFile, Path.Combine(Game, "Assets/UI/title.ttf"));
        // The build still succeeds with this file in the group; the failure shows only when the
        // font is loaded.
        Write("Assets/UI/broken.ttf", "not a font");
        Write("Assets/Battle/arena.txt", "arena v1");
        Write("Assets/Extra/story.txt", "story v1");
        // The $$ raw string keeps single braces as JSON and fills in only the double-braced URL.
        // LuaSrc is in no group, yet its script still ends up in a bundle of its own.
        Write(ContentManifest.FileName, $$"""
            {
              "remoteLoadPath": "{{_server.Url("content")}}",
              "groups": [
                { "name": "ui", "paths": [ "Assets/UI" ], "labels": [ "screens" ] },
                { "name": "battle", "paths": [ "Assets/Battle" ], "labels": [ "1" ], "remote": true, "shipped": true },
                { "name": "extra", "paths": [ "Assets/Extra" ], "labels": [ "5" ], "remote": true }
              ]
            }
            """);
    }

    public void Dispose()
    {
        _server.Dispose();
        Directory.Delete(_root, recursive: true);
    }

    private string Game => Path.Combine(_root, "game");

    private string Remote => Path.Combine(_root, "remote");

    private void Write(string relative, string text)
    {
        var path = Path.Combine(Game, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Remote stays the same whatever the output name, so a second build adds to the files of the
    /// first.
    /// </summary>
    private BuildResult Build(string output, long version) =>
        new ContentBuilder().Build(new BuildRequest(Game, Path.Combine(_root, output)) { Version = version, RemoteFolder = Remote });

    /// <summary>
    /// Drives the system from the test thread, sleeping 1 ms whenever Update returns 0 so that
    /// background work can go on. After 60 seconds the assertion fails instead of the test hanging.
    /// </summary>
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
        Assert.True(handle.IsDone);
    }

    [Fact]
    public void GroupsBecomeBuiltInRemoteAndShippedBundles()
    {
        var result = Build("res", 3);
        // Six files in ui plus one each in battle and extra; main.lua is not counted.
        Assert.Equal(8, result.Assets);
        using var system = new ContentSystem(new ContentOptions
        {
            BuiltinResourcesPath = Path.Combine(_root, "res"), PersistentDataPath = Path.Combine(_root, "data"),
        });
        Assert.Equal(AsyncOperationStatus.Succeeded, system.InitializeAsync().Status);

        Assert.Equal("hello", system.LoadAssetAsync<TextAsset>("UI/notes.txt").Result!.Text);
        Assert.Equal([1, 2, 3], system.LoadAssetAsync<byte[]>("UI/data.bytes").Result!);
        Assert.Equal(2, system.LoadAssetAsync<Sprite>("UI/icon.png").Result!.Texture.Width);
        Assert.True(system.Locate("UI/box.json", typeof(ObjectTemplate), out _));
        // Everything under the label loads but the broken font (below).
        Assert.Equal(5, system.LoadAssetsAsync<object>("screens").Result!.Count);
        // Fonts are content too: a game ships its display font in a bundle; one that does not parse fails its load.
        Assert.True(system.LoadAssetAsync<Orvik.Engine.UI.Font>("UI/title.ttf").Result!.Metrics.UnitsPerEm > 0);
        var broken = system.LoadAssetAsync<Orvik.Engine.UI.Font>("UI/broken.ttf");
        Assert.Equal(AsyncOperationStatus.Failed, broken.Status);
        Assert.Contains("broken.ttf", broken.OperationException!.Message, StringComparison.Ordinal);
        // An asset is also found by a GUID derived from its full path, with the Assets/ prefix
        // that its address drops.
        Assert.True(system.Locate(AssetGuids.Derive("Assets/UI/notes.txt"), null, out _));

        var battle = Directory.GetFiles(Remote, "battle_*.bundle").Single();
        var extra = Directory.GetFiles(Remote, "extra_*.bundle").Single();
        var scripts = Directory.GetFiles(Remote, "luascripts_game_*.bundle").Single();
        // With a remote catalog the scripts are remote bundles as well, shipped like the battle group.
        string Line(string f) => $"{Path.GetFileName(f)}|{Path.GetFileName(f)}|{ContentHash.Sha256HexOfFile(f)}\n";
        // The list is the version, then one line per shipped bundle, scripts first; extra is
        // remote but not shipped, so it is absent.
        Assert.Equal("3\n" + Line(scripts) + Line(battle),
            File.ReadAllText(Path.Combine(_root, "res", ContentBuilder.ShippedListFileName)));
        Assert.Equal([scripts, Path.Combine(_root, "res", "bundles", "ui.bundle"), battle, extra], result.Bundles);
        Assert.Equal(File.ReadAllBytes(battle),
            File.ReadAllBytes(Path.Combine(_root, "res", "bundles", "content", Path.GetFileName(battle))));
        // Nothing of extra is on the device yet, so the size to download is the whole bundle.
        Assert.Equal(new FileInfo(extra).Length, system.GetDownloadSizeAsync("5").Result);
        Assert.Equal(Path.Combine(Remote, "catalog_3.json"), result.RemoteCatalogPath);
        Assert.Equal(File.ReadAllBytes(result.CatalogPath), File.ReadAllBytes(result.RemoteCatalogPath!));
        Assert.Contains(_server.Url("content/catalog_3.json"), File.ReadAllText(result.SettingsPath));
    }

    [Fact]
    public void VersionTwoUpdatesFromTheServerEndToEnd()
    {
        Build("res", 1);
        Write("Assets/Extra/story.txt", "story v2");
        Write("Assets/Extra/new.txt", "brand new");
        Build("next", 2);
        Assert.True(File.Exists(Path.Combine(Remote, "catalog_1.json")));
        Assert.Equal(2, Directory.GetFiles(Remote, "extra_*.bundle").Length);
        // ServeFolder reads the files as they are at this moment, so it has to come after both
        // builds.
        _server.ServeFolder(Remote, "content");

        using var system = new ContentSystem(new ContentOptions
        {
            BuiltinResourcesPath = Path.Combine(_root, "res"), PersistentDataPath = Path.Combine(_root, "data"),
        });
        system.InitializeAsync();
        Assert.False(system.Locate("Extra/new.txt", null, out _));
        // The version 1 settings point at catalog_1, so the hash request is redirected to
        // catalog_2 to make the system see a change. Every other location keeps its id.
        system.InternalIdTransformFunc = l =>
            l.ResourceType == typeof(string) && l.InternalId.EndsWith("catalog_1.hash") ? l.InternalId.Replace("catalog_1", "catalog_2") : l.InternalId;

        var update = system.UpdateCatalogs();
        Pump(system, update);
        Assert.Equal(AsyncOperationStatus.Succeeded, update.Status);
        var download = system.DownloadDependenciesAsync(new[] { "5", "1" }, MergeMode.Union);
        Pump(system, download);
        Assert.Equal(AsyncOperationStatus.Succeeded, download.Status);
        // Zero left for both labels shows that the download above fetched or found every bundle
        // they need.
        Assert.Equal(0, system.GetDownloadSizeAsync(new[] { "5", "1" }).Result);

        Assert.Equal("story v2", system.LoadAssetAsync<TextAsset>("Extra/story.txt").Result!.Text);
        Assert.Equal("brand new", system.LoadAssetAsync<TextAsset>("Extra/new.txt").Result!.Text);
        Assert.Equal("arena v1", system.LoadAssetAsync<TextAsset>("Battle/arena.txt").Result!.Text);
    }

    /// <summary>
    /// In the first case a and b are each other's parent. Both files land in Assets/UI, which the
    /// ui group covers, so the build reads them.
    /// </summary>
    [Theory]
    [InlineData("Assets/UI/hero.skel", """{ "bones": [ { "name": "a", "parent": "b" }, { "name": "b", "parent": "a" } ] }""",
        "Failed to read the skeleton 'Assets/UI/hero.skel' at $.bones[0].parent: the parents of 'a' form a cycle.")]
    [InlineData("Assets/UI/hero.atlas", """{ "image": "UI/icon.png", "regions": { "head": [0, 0, 4, 4] } }""",
        "Failed to read the atlas 'Assets/UI/hero.atlas' at $.regions.head: region 'head' (0, 0, 4 × 4) is not inside the 2 × 2 image.")]
    public void BadSkeletonsAndAtlasesFailTheBuildNamingTheFileAndPlace(string path, string json, string message)
    {
        Write(path, json);
        var e = Assert.Throws<InvalidDataException>(() => Build("res", 1));
        Assert.Equal(message, e.Message);
    }

    /// <summary>
    /// Each row replaces the valid manifest while the sources stay in place, so the manifest alone
    /// causes the refusal. ThrowsAny also accepts types derived from InvalidDataException, which
    /// Assert.Throws would not.
    /// </summary>
    [Theory]
    [InlineData("""{ "groups": [ { "name": "a b" } ] }""", "every group needs a name")]
    [InlineData("""{ "groups": [ { "name": "x" }, { "name": "x" } ] }""", "'x' is taken")]
    [InlineData("""{ "groups": [ { "name": "r", "remote": true } ] }""", "remoteLoadPath must be an absolute URL")]
    [InlineData("""{ "groups": [ { "name": "o", "paths": [ "../outside" ] } ] }""", "lies outside the game folder")]
    [InlineData("""{ "groups": [ """, "not valid JSON")]
    [InlineData("""{ "groups": [ { "name": "n", "paths": [ null ] } ] }""", "group 'n' lists a path that is null")]
    [InlineData("""{ "groups": [ { "name": "n", "paths": [ "Assets/UI" ], "labels": [ null ] } ] }""", "group 'n' lists a label that is null")]
    public void BadManifestsAreRefusedWithTheReason(string manifest, string reason)
    {
        Write(ContentManifest.FileName, manifest);
        var e = Assert.ThrowsAny<InvalidDataException>(() => Build("res", 1));
        Assert.Contains(reason, e.Message);
    }

    /// <summary>
    /// The second row shows that GUIDs are compared without regard to case: "ab" and "AB" collide.
    /// The message names main.lua first although the record lists it second.
    /// </summary>
    [Theory]
    [InlineData("""{ "Assets/UI/notes.txt": null }""", "the GUID of 'Assets/UI/notes.txt' is empty or null")]
    [InlineData("""{ "Assets/UI/notes.txt": "ab", "Assets/LuaSrc/game/main.lua": "AB" }""",
        "'Assets/LuaSrc/game/main.lua' and 'Assets/UI/notes.txt' have the same GUID")]
    [InlineData("""[ 1 ]""", "not a JSON object of asset path")]
    public void BadGuidRecordsAreRefusedWithTheReason(string guids, string reason)
    {
        Write(AssetGuids.FileName, guids);
        var e = Assert.ThrowsAny<InvalidDataException>(() => Build("res", 1));
        Assert.Contains(reason, e.Message);
    }
}
