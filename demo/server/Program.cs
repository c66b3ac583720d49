using System.Net;
using System.Runtime.InteropServices;

namespace Orvik.DemoServer;

public static class Program
{
    /// <summary>Runs the servers on fixed ports until Ctrl+C, SIGINT or SIGTERM, then stops them and frees the ports.
    /// Options: --any (listen on every interface), --free-ports (let the system pick the ports, printed at start),
    /// --quiet, --content DIR (serve a content build's remote folder under /content). Logged-in sessions get a
    /// server push every 15 seconds.</summary>
    public static async Task<int> Main(string[] args)
    {
        var fixedPorts = !args.Contains("--free-ports");
        var options = new DemoServerOptions
        {
            TcpPort = fixedPorts ? DemoServerOptions.DefaultTcpPort : 0,
            UdpPort = fixedPorts ? DemoServerOptions.DefaultUdpPort : 0,
            HttpPort = fixedPorts ? DemoServerOptions.DefaultHttpPort : 0,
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
        // Registered before the servers start, so a signal that comes while they start still stops them.
        using var stop = new CancellationTokenSource();
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        void OnSignal(PosixSignalContext context)
        {
            context.Cancel = true;
            stop.Cancel();
        }

        await using var servers = await DemoServers.StartAsync(options).ConfigureAwait(false);
        Console.WriteLine($"tcp  {servers.TcpEndPoint}");
        Console.WriteLine($"udp  {servers.UdpEndPoint}");
        Console.WriteLine($"http {servers.HttpBaseUri}");
        if (content >= 0)
            Console.WriteLine($"content {Path.GetFullPath(args[content + 1])} at {servers.HttpBaseUri}content/, version {options.ContentVersionSource!()}");
        Console.WriteLine("Press Ctrl+C to stop.");
        try
        {
            await Task.Delay(Timeout.Infinite, stop.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
        Console.WriteLine("Stopping.");
        return 0;
    }
}
