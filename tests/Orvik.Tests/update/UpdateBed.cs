using System.Diagnostics;
using Orvik.ContentBuild;
using Orvik.DemoServer;
using Orvik.Tests.Host;
using Orvik.Tests.Scene;

namespace Orvik.Tests.Update;

/// <summary>
/// The sample game built twice by the content tool: version 1 into the host's built-in resources, then with a changed
/// downloadable text version 2 into the same remote folder, which a content server on loopback serves. The host boots
/// the game's own start files, so the update flow runs as it does in the player.
/// </summary>
internal sealed class UpdateBed : IDisposable
{
    public const string NewsV1 = "Content version 0: the first downloadable content of the sample game.";
    public const string NewsV2 = "Content version 2: fresh news from the content server.";

    private DemoServers? _servers;

    /// <summary>With another <paramref name="builtinVersion"/>, its remote output goes elsewhere: the server still has 1 and 2.</summary>
    public UpdateBed(long builtinVersion = 1)
    {
        // The sample game's menu flow without its SDK login: the development editor starts no SDK module.
        PlatformServices.Device = new Orvik.Tests.Platform.EditorDeviceDouble();
        Game = Path.Combine(Host.Root, "game");
        Remote = Path.Combine(Host.Root, "remote");
        Orvik.TestSupport.Checkout.CopyTree(Orvik.TestSupport.Checkout.SampleGameFolder(), Game);
        new ContentBuilder().Build(new BuildRequest(Game, Host.ResourcesPath) { Version = 1, RemoteFolder = Remote, Plain = true });
        if (builtinVersion != 1)
        {
            new ContentBuilder().Build(new BuildRequest(Game, Host.ResourcesPath)
            {
                Version = builtinVersion, RemoteFolder = Path.Combine(Host.Root, "remote-builtin"), Plain = true,
            });
        }
        File.WriteAllText(Path.Combine(Game, "Assets", "Downloads", "news.txt"), NewsV2 + "\n");
        new ContentBuilder().Build(new BuildRequest(Game, Path.Combine(Host.Root, "v2")) { Version = 2, RemoteFolder = Remote, Plain = true });
        CatalogUrlEval.ResetForTests();
    }

    public HostBed Host { get; } = new();

    public string Game { get; }

    public string Remote { get; }

    /// <summary>The remote bundle of the group <paramref name="group"/> that version 2 names.</summary>
    public string RemoteBundle(string group)
    {
        var catalog = File.ReadAllText(Path.Combine(Remote, "catalog_2.json"));
        return Directory.EnumerateFiles(Remote, group + "_*.bundle").Single(f => catalog.Contains(Path.GetFileName(f), StringComparison.Ordinal));
    }

    /// <summary>Starts the content server on <paramref name="port"/> (0: a free one) and returns its base URL.</summary>
    public string Serve(int port = 0)
    {
        var options = new DemoServerOptions { HttpPort = port };
        ContentServer.Attach(options, Remote);
        _servers = DemoServers.StartAsync(options).GetAwaiter().GetResult();
        return _servers.HttpBaseUri.ToString();
    }

    public void StopServing()
    {
        _servers?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _servers = null;
    }

    public UpdateBed Boot(string contentUrl, string? debugable = null)
    {
        LaunchSettings.Replace(new Dictionary<string, string> { [LaunchSettings.ContentUrl] = contentUrl });
        if (debugable is not null)
            File.WriteAllText(Path.Combine(Host.DataPath, "debugable.lua"), debugable);
        Host.Boot();
        Assert.True(LuaAdapter.IsAlive, string.Join("\n", Host.Errors));
        return this;
    }

    public string State() => (string)Host.Lua("return require('update.main').state()")!;

    /// <summary>Steps frames until the update is done or failed; the limit only keeps a hung run from hanging the tests.</summary>
    public string StepUntilSettled()
    {
        var clock = Stopwatch.StartNew();
        string state;
        while ((state = State()) is not ("done" or "failed"))
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(60))
                throw new TimeoutException($"The update stayed in '{state}'. Printed:\n{string.Join("\n", Host.PrintedLines)}");
            Host.Step();
            Thread.Sleep(2);
        }
        Host.Step();
        return state;
    }

    public void Dispose()
    {
        StopServing();
        LaunchSettings.Replace([]);
        CatalogUrlEval.ResetForTests();
        PlatformServices.ResetForTests();
        Host.Dispose();
    }
}
