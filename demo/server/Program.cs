using System.Net;

namespace Orvik.DemoServer;

public static class Program
{
    /// <summary>Runs the servers on fixed ports until Ctrl+C. Options: --any (listen on every interface), --quiet,
    /// --content DIR (serve a content build's remote folder under /content). Logged-in sessions get a server push
    /// every 15 seconds.</summary>
    public static async Task<int> Main(string[] args)
    {
        var options = new DemoServerOptions
        {
            TcpPort = DemoServerOptions.DefaultTcpPort,
            UdpPort = DemoServerOptions.DefaultUdpPort,
            HttpPort = DemoServerOptions.DefaultHttpPort,
            Address = args.Contains("--any") ? IPAddress.Any : IPAddress.Loopback,
            Verbose = !args.Contains("--quiet"),
            PushInterval = TimeSpan.FromSeconds(15),
        };
        var content = Array.IndexOf(args, "--content");
        if (content >= 0)
        {
            if (content + 1 >= args.Length || !Directory.Exists(args[content + 1]))
            {
                Console.Error.WriteLine("Failed to serve content: --content needs an existing folder.");
                return 2;
            }
            ContentServer.Attach(options, args[content + 1]);
        }
        await using var servers = await DemoServers.StartAsync(options).ConfigureAwait(false);
        Console.WriteLine($"tcp  {servers.TcpEndPoint}");
        Console.WriteLine($"udp  {servers.UdpEndPoint}");
        Console.WriteLine($"http {servers.HttpBaseUri}");
        if (content >= 0)
            Console.WriteLine($"content {Path.GetFullPath(args[content + 1])} at {servers.HttpBaseUri}content/, version {options.ContentVersionSource!()}");
        Console.WriteLine("Press Ctrl+C to stop.");

        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };
        try
        {
            await Task.Delay(Timeout.Infinite, stop.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
        return 0;
    }
}
