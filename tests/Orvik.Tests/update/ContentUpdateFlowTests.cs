/*
 * Runs the sample game's update flow from boot to game start and checks what a player would see. A
 * test typically prepares the remote folder or the cache, starts a content server or picks a dead
 * port, boots the bed with that URL, and steps frames until the Lua side reports "done" or
 * "failed". The verdict then comes from the printed lines, the update screen in the scene and the
 * files under the cache folder. Settings, scenes and the Lua environment are static, which is why
 * the class joins a collection and disposes its bed after a test.
 */
using System.Net;
using System.Net.Sockets;
using Orvik.Content;
using Orvik.Engine;
using Orvik.Engine.UI;

namespace Orvik.Tests.Update;

/// <summary>The sample game's content update in the host, against a content server on loopback.</summary>
[Collection(Orvik.Tests.Net.ProcessWideState.Name)]
public sealed class ContentUpdateFlowTests : IDisposable
{
    /// <summary>Notes every progress the update screen shows, with the texts it shows beside the bar.</summary>
    private const string NoteProgress = """
        progress = {}
        local plainRequire = require
        require = function(name)
            local m = plainRequire(name)
            if name == "update.screen" and not m.__noted then
                m.__noted = true
                local show = m.progress
                m.progress = function(done, total)
                    show(done, total)
                    if total > 0 then
                        progress[#progress + 1] = m.formatBytes(done, total) .. " | " .. m.formatPercent(done, total)
                    end
                end
            end
            return m
        end
        """;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees the folders,
    /// server or host of another.
    /// </summary>
    private readonly UpdateBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private string[] Printed => _bed.Host.PrintedLines;

    private static Transform? Screen() => SceneManager.Find("Update Screen")?.Transform;

    /// <summary>
    /// The version text stored in the cache, or "none" while no version file exists, so a test can
    /// tell an untouched cache from an updated one.
    /// </summary>
    private string CachedVersion()
    {
        var path = Path.Combine(_bed.Host.DataPath, "content_cache", CatalogUrlEval.ResVersionFileName);
        return File.Exists(path) ? File.ReadAllText(path) : "none";
    }

    /// <summary>Every cached bundle matches the hash in its file name: nothing corrupt entered the cache.</summary>
    private void AssertCacheSound()
    {
        var bundles = Path.Combine(_bed.Host.DataPath, "content_cache", "bundles");
        if (!Directory.Exists(bundles))
            return;
        // A cached bundle is named by the SHA-256 of its bytes, so hashing the file again must
        // give its own name. Paths containing ".partial" are skipped, as their content need not
        // match yet.
        foreach (var f in Directory.EnumerateFiles(bundles, "*.bundle", SearchOption.AllDirectories).Where(f => !f.Contains(".partial", StringComparison.Ordinal)))
            Assert.Equal(Path.GetFileNameWithoutExtension(f), ContentHash.Sha256HexOfFile(f));
    }

    [Fact]
    public void SizesOfTwoGibibytesAndMoreShowAsTheyAre()
    {
        _bed.Boot(_bed.Serve());
        // 3 * 1024 * 1024 * 1024 is 3221225472, above the largest signed 32-bit value 2147483647,
        // so a size squeezed into 32 bits would show wrongly here.
        Assert.Equal("0.0 KB of 3.00 GB", _bed.Host.Lua("return require('update.screen').formatBytes(0, 3 * 1024 * 1024 * 1024)"));
    }

    [Fact]
    public void UpdatesToTheServersVersionWithProgressThenStartsTheGame()
    {
        _bed.Boot(_bed.Serve(), NoteProgress);
        // Checked before any frame is stepped: the screen must already stand when booting returns.
        Assert.NotNull(Screen());

        Assert.Equal("done", _bed.StepUntilSettled());

        Assert.Equal("content versions: built-in 1, cached 0, server 2", Printed[0]);
        Assert.Contains("updating 1 catalog(s)", Printed);
        var downloading = Assert.Single(Printed, l => l.StartsWith("downloading ", StringComparison.Ordinal));
        Assert.Contains("news: " + UpdateBed.NewsV2, Printed);
        Assert.Contains("content ready: version 2", Printed);
        Assert.Contains("game started", Printed);
        Assert.Null(Screen());
        Assert.Equal("2", CachedVersion());
        // The bar ends full, its texts saying so.
        var last = (string)_bed.Host.Lua("return progress[#progress]")!;
        Assert.EndsWith(" | 100%", last, StringComparison.Ordinal);
        // The fourth space-separated word of the "downloading" line is the total in bytes. A total
        // of 2048 would make the expected last text "2.0 KB of 2.0 KB | 100%", so the comparison
        // holds only for sizes that formatBytes shows in KB.
        var size = long.Parse(downloading.Split(' ')[3], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:0.0} KB of {0:0.0} KB | 100%", size / 1024.0), last);
        AssertCacheSound();
        Assert.Empty(_bed.Host.Errors);
    }

    /// <summary>
    /// Pairs a fault with a fragment of the error it must produce. The test method switches on the
    /// first text, and its default branch serves "catalog not JSON".
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "server down", "Connection refused" },
        { "wrong hash", "SHA-256" },
        { "catalog not JSON", "not valid catalog JSON" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFaultShowsItsErrorAndRetryKeepsThePreviousContentAndSucceedsOnceMended(string fault, string expected)
    {
        Action mend;
        string url;
        switch (fault)
        {
            case "server down":
                var port = FreePort();
                url = $"http://127.0.0.1:{port}/";
                // The URL is handed over at boot, so the mend has to start the server on the very
                // port that refused the first try.
                mend = () => _bed.Serve(port);
                break;
            case "wrong hash":
                var bundle = _bed.RemoteBundle("news");
                var good = File.ReadAllBytes(bundle);
                var bad = (byte[])good.Clone();
                // XOR with a nonzero value is sure to change the byte while the length stays the
                // same, so only the hash can give the damage away.
                bad[bad.Length / 2] ^= 0x5A;
                File.WriteAllBytes(bundle, bad);
                url = _bed.Serve();
                mend = () => File.WriteAllBytes(bundle, good);
                break;
            default:
                var json = Path.Combine(_bed.Remote, "catalog_2.json");
                var hash = Path.ChangeExtension(json, ".hash");
                var (goodJson, goodHash) = (File.ReadAllBytes(json), File.ReadAllText(hash));
                var broken = "{ \"locatorId\": \"builtin\", "u8.ToArray();
                File.WriteAllBytes(json, broken);
                // The hash file is made to match the broken JSON. Otherwise the hash comparison
                // could fail first and the parse error would not be reached.
                File.WriteAllText(hash, ContentHash.Sha256Hex(broken));
                url = _bed.Serve();
                mend = () =>
                {
                    File.WriteAllBytes(json, goodJson);
                    File.WriteAllText(hash, goodHash);
                };
                break;
        }
        _bed.Boot(url);

        Assert.Equal("failed", _bed.StepUntilSettled());

        var error = Screen()!.Find("Background/Error")!.SceneObject;
        var retry = Screen()!.Find("Background/Retry")!.SceneObject;
        Assert.True(error.ActiveSelf && retry.ActiveSelf);
        // The second argument makes a failing assertion print the text that was really shown.
        Assert.True(error.GetComponent<Text>()!.Value.Contains(expected, StringComparison.Ordinal), error.GetComponent<Text>()!.Value);
        Assert.Contains(Printed, l => l.StartsWith("content update failed: ", StringComparison.Ordinal) && l.Contains(expected, StringComparison.Ordinal));
        Assert.DoesNotContain("game started", Printed);
        // The content loaded before keeps working, and nothing broken was cached.
        Assert.Equal("Main Menu(Clone)", _bed.Host.Lua("return Orvik.SyncAddressable.Instantiate('UI/Screens/main_menu.json').Name"));
        // With a wrong bundle hash the catalog itself is good, so version 2 is already noted in
        // the cache when the bundle fails. The other two faults strike before that, and no version
        // file appears.
        Assert.Equal(fault == "wrong hash" ? "2" : "none", CachedVersion());
        AssertCacheSound();

        mend();
        Assert.Equal(true, _bed.Host.Lua("return require('update.screen').pressRetry()"));
        Assert.Equal("done", _bed.StepUntilSettled());

        Assert.Contains("retrying the content update", Printed);
        Assert.Contains("news: " + UpdateBed.NewsV2, Printed);
        Assert.Contains("game started", Printed);
        Assert.Equal("2", CachedVersion());
        AssertCacheSound();
    }

    [Fact]
    public void ACacheOlderThanTheBuiltInContentIsClearedAndAnOlderServerLeavesTheBuiltInContent()
    {
        // Uses its own bed, because the built-in version is fixed at construction. The remote
        // folder still offers 2, so the order is cached 1, server 2, built-in 3.
        using var bed = new UpdateBed(builtinVersion: 3);
        var cache = Path.Combine(bed.Host.DataPath, "content_cache");
        Directory.CreateDirectory(Path.Combine(cache, "bundles", "news"));
        File.WriteAllText(Path.Combine(cache, CatalogUrlEval.ResVersionFileName), "1");
        // The name has the 64 characters of a SHA-256 in hex, so the file looks like a real cached
        // bundle.
        File.WriteAllText(Path.Combine(cache, "bundles", "news", new string('a', 64) + ".bundle"), "left by an older program");

        bed.Boot(bed.Serve());
        Assert.Equal("done", bed.StepUntilSettled());

        Assert.Equal(
            ["content versions: built-in 3, cached 1, server 2", "clearing cached content 1, older than the built-in 3",
             "content ready: the built-in version 3 is newer than the server's 2", "game started"],
            bed.Host.PrintedLines.Take(4));
        Assert.False(Directory.Exists(cache));
        Assert.Equal(0L, CatalogUrlEval.DstResVersion);
    }

    [Fact]
    public void ARestartOnTheErrorScreenLeavesNoHeldCallbackAndRunsTheUpdateAgain()
    {
        // The player closes a running update before the environment goes away, with this chunk.
        const string shutdown = "local u = package.loaded['update.main'] if type(u) == 'table' and u.onQuit then u.onQuit() end";
        // The environment is looked up when the hook runs, so the chunk reaches the one being
        // disposed of at that moment.
        Action hook = () => LuaAdapter.GetLuaEnv()!.DoString(shutdown, "content-update-shutdown");
        LuaAdapter.DisposeHooks.Add(hook);
        try
        {
            _bed.Boot($"http://127.0.0.1:{FreePort()}/");
            Assert.Equal("failed", _bed.StepUntilSettled());

            LuaAdapter.Restart();
            Assert.Equal("failed", _bed.StepUntilSettled());
        }
        finally
        {
            // The hook list is static; a hook left in it would also run in later tests.
            LuaAdapter.DisposeHooks.Remove(hook);
        }

        Assert.Empty(_bed.Host.Errors);
        // One failure line from each run proves that the restart really ran the update again, and
        // the single canvas below that the first screen is gone.
        Assert.Equal(2, Printed.Count(l => l.StartsWith("content update failed: ", StringComparison.Ordinal)));
        Assert.Single(SceneManager.FindObjectsOfType<Canvas>(), c => c.SceneObject.Name == "Update Screen");
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose an unused port. Stopping the listener gives it back, so
        // connections are refused until a server binds to it.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
