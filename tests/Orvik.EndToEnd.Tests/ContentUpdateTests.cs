using Orvik.ContentBuild;
using Orvik.EndToEnd.Tests.Support;

namespace Orvik.EndToEnd.Tests;

/// <summary>
/// The player updating the sample game's content from version 1 (its built-in resources) to version 2 (the server's
/// remote folder), served by the embedded content server or by nginx, then going on into the game.
/// </summary>
public sealed class ContentUpdateTests : IDisposable
{
    private const string GameStarted = "game started: 5 tiles";
    private const string NewsV2 = "Content version 2: news from the content server.";

    /// <summary>Ends the run through the normal quit once the game has started (the start files print that line).</summary>
    private const string QuitWhenTheGameStarts = $$"""
        local plainPrint = print
        print = function(line, ...)
            plainPrint(line, ...)
            if line == "{{GameStarted}}" then Engine.Application.Quit() end
        end
        """;

    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("orvik-update-");

    public ContentUpdateTests()
    {
        var game = Path.Combine(_root.FullName, "game");
        CopyTree(SampleGameFolder(), game);
        new ContentBuilder().Build(new BuildRequest(game, Resources) { Version = 1, RemoteFolder = Remote });
        File.WriteAllText(Path.Combine(game, "Assets", "Downloads", "news.txt"), NewsV2 + "\n");
        new ContentBuilder().Build(new BuildRequest(game, Path.Combine(_root.FullName, "v2")) { Version = 2, RemoteFolder = Remote });
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(Data, "debugable.lua"), QuitWhenTheGameStarts);
    }

    private string Resources => Path.Combine(_root.FullName, "resources");

    private string Remote => Path.Combine(_root.FullName, "remote");

    private string Data => Path.Combine(_root.FullName, "data");

    public void Dispose() => _root.Delete(recursive: true);

    private string[] Run(string content)
    {
        var run = PlayerProcess.Run(["--headless", "--frames", "3600", "--resources", Resources, "--data", Data, "--content", content]);
        Assert.True(run.ExitCode == 0, run.Error);
        var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();
        Assert.True(lines.Contains(GameStarted), run.Output + run.Error);
        return lines;
    }

    /// <summary>The first run updates to version 2 and starts the game; the second finds everything there.</summary>
    private void UpdatesOnceThenFindsNothingToDownload(string content)
    {
        var first = Run(content);
        Assert.Equal("content versions: built-in 1, cached 0, server 2", first[0]);
        Assert.Contains("updating 1 catalog(s)", first);
        Assert.Contains(first, l => l.StartsWith("downloading 2 bundles, ", StringComparison.Ordinal));
        Assert.Contains("news: " + NewsV2, first);
        Assert.Contains("content ready: version 2", first);

        var second = Run(content);
        Assert.Equal(
            ["content versions: built-in 1, cached 2, server 2", "catalogs up to date", "nothing to download", "news: " + NewsV2,
             "content ready: version 2", GameStarted],
            second.TakeWhile(l => l != GameStarted).Append(GameStarted));
    }

    [Fact]
    public void PlayerServesTheContentFolderItIsGivenAndUpdatesFromIt() => UpdatesOnceThenFindsNothingToDownload(Remote);

    [NginxFact]
    public void ContentServedByAPlainStaticServerUpdatesTheSameWay()
    {
        // The layout a static server needs: the remote folder under /content/, the version as the file api/version.
        var www = Path.Combine(_root.FullName, "www");
        CopyTree(Remote, Path.Combine(www, "content"));
        Directory.CreateDirectory(Path.Combine(www, "api"));
        File.WriteAllText(Path.Combine(www, "api", "version"), "2");
        using var nginx = NginxServer.Start(www, Path.Combine(_root.FullName, "nginx"));

        UpdatesOnceThenFindsNothingToDownload(nginx.BaseUri.ToString());
    }

    [Fact]
    public void AFolderWithoutTheEmbeddedServersIsNotServedAndTheBuiltInContentIsUsed()
    {
        var run = PlayerProcess.Run(["--headless", "--frames", "3600", "--no-servers", "--resources", Resources, "--data", Data, "--content", Remote]);

        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Contains("a content folder is served by the embedded demo servers, which this run does not start", run.Error);
        var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();
        Assert.Equal(["content update skipped: no content server", GameStarted], lines[..2]);
    }

    private static string SampleGameFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Orvik.sln")))
                return Path.Combine(dir.FullName, "demo", "game");
        }
        throw new DirectoryNotFoundException("Failed to find the sample game: no Orvik.sln above the test folder.");
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
