using Orvik.Content;
using Orvik.ContentBuild;
using Orvik.EndToEnd.Tests.Support;
using Orvik.TestSupport;

namespace Orvik.EndToEnd.Tests;

/// <summary>
/// The player keeping the sample game's content up to date through a game's life, served by the embedded content
/// server or by nginx: a script change, an asset change, a program upgrade, a damaged cache, a broken catalog and a
/// start without the server. After each step a second run finds nothing more to download.
/// </summary>
public sealed class ContentUpdateTests : IDisposable
{
    private const string GameStarted = "game started";
    private const string ScriptsV2 = "update flow of content version 2";
    private const string ScriptsProgram2 = "update flow of program 2";

    /// <summary>Ends the run through the normal quit once the game has started (the start files print that line).</summary>
    private const string QuitWhenTheGameStarts = $$"""
        local plainPrint = print
        print = function(line, ...)
            plainPrint(line, ...)
            if line == "{{GameStarted}}" then Engine.Application.Quit() end
        end
        """;

    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("orvik-update-");
    private NginxServer? _nginx;

    public ContentUpdateTests()
    {
        Checkout.CopyTree(Checkout.SampleGameFolder(), Game);
        new ContentBuilder().Build(new BuildRequest(Game, Program1) { Version = 1, RemoteFolder = Remote });
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(Data, "debugable.lua"), QuitWhenTheGameStarts);
    }

    private string Game => Path.Combine(_root.FullName, "game");

    private string Program1 => Path.Combine(_root.FullName, "program1");

    private string Program2 => Path.Combine(_root.FullName, "program2");

    private string Remote => Path.Combine(_root.FullName, "remote");

    private string Data => Path.Combine(_root.FullName, "data");

    private string Www => Path.Combine(_root.FullName, "www");

    private string BundleCache => Path.Combine(Data, "content_cache", "bundles");

    public void Dispose()
    {
        _nginx?.Dispose();
        _root.Delete(recursive: true);
    }

    /// <summary>Changes the game folder and builds it as content version <paramref name="version"/> into the remote folder.</summary>
    private void Publish(long version, Action change)
    {
        change();
        new ContentBuilder().Build(new BuildRequest(Game, Path.Combine(_root.FullName, "v" + version)) { Version = version, RemoteFolder = Remote });
        Mirror();
    }

    /// <summary>The layout a static server needs: the remote folder under /content/, the version as the file api/version.</summary>
    private void Mirror()
    {
        if (_nginx is null)
            return;
        Checkout.CopyTree(Remote, Path.Combine(Www, "content"));
        var newest = Directory.EnumerateFiles(Remote, "catalog_*.hash")
            .Select(f => long.Parse(Path.GetFileNameWithoutExtension(f)["catalog_".Length..], System.Globalization.CultureInfo.InvariantCulture))
            .Max();
        Directory.CreateDirectory(Path.Combine(Www, "api"));
        File.WriteAllText(Path.Combine(Www, "api", "version"), newest.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private void PrependLine(string script, string line)
    {
        var path = Path.Combine(Game, "Assets", "LuaSrc", script);
        File.WriteAllText(path, $"print(\"{line}\")\n" + File.ReadAllText(path));
    }

    private void WriteNews(string text) => File.WriteAllText(Path.Combine(Game, "Assets", "Downloads", "news.txt"), text + "\n");

    private sealed record Run(string[] Lines, string Error)
    {
        public bool Downloaded => Lines.Any(l => l.StartsWith("downloading ", StringComparison.Ordinal));
    }

    private Run Play(string resources, string content, params string[] extra)
    {
        var run = PlayerProcess.Run(["--headless", "--frames", "3600", "--resources", resources, "--data", Data, "--content", content, .. extra]);
        Assert.True(run.ExitCode == 0, run.Output + run.Error);
        var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();
        Assert.True(lines.Contains(GameStarted), run.Output + run.Error);
        return new Run(lines, run.Error);
    }

    /// <summary>The run after a step: the game starts from what is on the device, fetching no bundle.</summary>
    private Run PlayAgain(string resources, string content, string news)
    {
        var again = Play(resources, content);
        Assert.False(again.Downloaded, string.Join("\n", again.Lines));
        Assert.Contains("news: " + news, again.Lines);
        Assert.DoesNotContain("SHA-256", again.Error);
        return again;
    }

    private string CachedVersion() => File.ReadAllText(Path.Combine(Data, "content_cache", "my_cached_res_version.txt"));

    private void TheGameLivesThroughItsContentUpdates(string server, string unreachable)
    {
        // Version 2 changes the update flow's own script: it runs within the same run, after the environment restarts.
        Publish(2, () => PrependLine("update/main.lua", ScriptsV2));
        var run = Play(Program1, server);
        Assert.Equal("content versions: built-in 1, cached 0, server 2", run.Lines[0]);
        Assert.Contains("updating 1 catalog(s)", run.Lines);
        var restart = Array.IndexOf(run.Lines, "scripts changed: restarting the Lua environment");
        Assert.True(restart > 0, string.Join("\n", run.Lines));
        Assert.Equal(ScriptsV2, run.Lines[restart + 1]);
        Assert.Equal("content versions: built-in 1, cached 2, server 2", run.Lines[restart + 2]);
        Assert.Equal("2", CachedVersion());
        var news1 = File.ReadAllLines(Path.Combine(Game, "Assets", "Downloads", "news.txt"))[0];
        Assert.Equal(ScriptsV2, PlayAgain(Program1, server, news1).Lines[0]);

        // Version 3 changes one downloadable text: only its bundle downloads, and the old copy leaves the cache.
        Publish(3, () => WriteNews("Content version 3: the news changed."));
        var news = Directory.EnumerateFiles(Remote, "news_*.bundle").Single(f => File.ReadAllText(Path.Combine(Remote, "catalog_3.json")).Contains(Path.GetFileName(f)));
        run = Play(Program1, server);
        Assert.Contains($"downloading 1 bundles, {new FileInfo(news).Length} bytes", run.Lines);
        Assert.DoesNotContain("scripts changed: restarting the Lua environment", run.Lines);
        Assert.Single(Directory.GetFiles(Path.Combine(BundleCache, "news")));
        PlayAgain(Program1, server, "Content version 3: the news changed.");

        // A program upgrade carries content 4 over the cached 3: its own scripts run, then it updates to the server's 5.
        var updateScript = Path.Combine(Game, "Assets", "LuaSrc", "update", "main.lua");
        File.WriteAllText(updateScript, File.ReadAllText(updateScript).Replace(ScriptsV2, ScriptsProgram2));
        new ContentBuilder().Build(new BuildRequest(Game, Program2) { Version = 4, RemoteFolder = Remote });
        Publish(5, () => WriteNews("Content version 5: after the upgrade."));
        run = Play(Program2, server);
        Assert.Equal(ScriptsProgram2, run.Lines[0]);
        Assert.Equal("content versions: built-in 4, cached 3, server 5", run.Lines[1]);
        Assert.DoesNotContain(ScriptsV2, run.Lines);
        Assert.Contains("news: Content version 5: after the upgrade.", run.Lines);
        PlayAgain(Program2, server, "Content version 5: after the upgrade.");

        // A cached bundle damaged in place, its size unchanged, is found by its hash, removed and fetched again.
        var cached = Directory.GetFiles(Path.Combine(BundleCache, "news")).Single();
        var bytes = File.ReadAllBytes(cached);
        for (var i = bytes.Length / 3; i < bytes.Length / 3 + 16; i++)
            bytes[i] ^= 0x5A;
        File.WriteAllBytes(cached, bytes);
        run = Play(Program2, server);
        Assert.Contains("its SHA-256 is", run.Error);
        Assert.Contains("news: Content version 5: after the upgrade.", run.Lines);
        Assert.Equal(Path.GetFileNameWithoutExtension(cached), ContentHash.Sha256HexOfFile(cached));
        PlayAgain(Program2, server, "Content version 5: after the upgrade.");

        // A published catalog that does not load (a resource type no value can have) leaves the cached one in use.
        var broken = File.ReadAllText(Path.Combine(Remote, "catalog_5.json")).Replace("\"TextAsset\"", "\"System.Void[]\"");
        File.WriteAllText(Path.Combine(Remote, "catalog_6.json"), broken);
        File.WriteAllText(Path.Combine(Remote, "catalog_6.hash"), ContentHash.Sha256Hex(broken));
        Mirror();
        run = Play(Program2, server);
        Assert.Contains(run.Lines, l => l.StartsWith("content update failed: ", StringComparison.Ordinal) && l.Contains("System.Void[]"));
        Assert.Contains("playing with content version 5 on this device", run.Lines);
        Assert.Equal("5", CachedVersion());
        PlayAgain(Program2, server, "Content version 5: after the upgrade.");
        Play(Program2, server, "--no-servers");

        // Without the server the complete cache plays, and says it is offline.
        run = Play(Program2, unreachable);
        Assert.Contains("offline: playing with content version 5 on this device", run.Lines);
        PlayAgain(Program2, unreachable, "Content version 5: after the upgrade.");
    }

    [Fact]
    public void TheGameLivesThroughItsContentUpdatesFromTheEmbeddedServer() =>
        TheGameLivesThroughItsContentUpdates(Remote, $"http://127.0.0.1:{NginxServer.FreePort()}/");

    [NginxFact]
    public void TheGameLivesThroughItsContentUpdatesFromAPlainStaticServer()
    {
        Directory.CreateDirectory(Www);
        _nginx = NginxServer.Start(Www, Path.Combine(_root.FullName, "nginx"));
        Mirror();
        TheGameLivesThroughItsContentUpdates(_nginx.BaseUri.ToString(), $"http://127.0.0.1:{NginxServer.FreePort()}/");
    }

    [Fact]
    public void AFolderWithoutTheEmbeddedServersIsNotServedAndTheBuiltInContentIsUsed()
    {
        var run = PlayerProcess.Run(["--headless", "--frames", "3600", "--no-servers", "--resources", Program1, "--data", Data, "--content", Remote]);

        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Contains("a content folder is served by the embedded demo servers, which this run does not start", run.Error);
        var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();
        Assert.Equal(["content update skipped: no content server", GameStarted], lines[..2]);
    }
}
