using System.Net;
using Orvik.DemoServer;
using Orvik.Engine;

namespace Orvik.Player;

/// <summary>
/// Decides where this run's servers are and tells the scripts through <see cref="LaunchSettings"/>: the demo servers
/// started on loopback with free ports, unless the command line turned them off or named servers of its own.
/// </summary>
internal static class LaunchServers
{
    /// <summary>Fills the launch settings; returns the embedded servers, which the caller stops at the end of the run.</summary>
    public static DemoServers? Start(PlayerOptions options, EngineLog log)
    {
        var settings = new Dictionary<string, string>(StringComparer.Ordinal);
        if (options.Content is { } content && LaunchContent.IsUrl(content))
            settings[LaunchSettings.ContentUrl] = content;
        DemoServers? servers = null;
        if (Embeds(options))
        {
            var serverOptions = new DemoServerOptions();
            var folder = LaunchContent.FolderToServe(options, log);
            if (folder is not null)
                LaunchContent.Serve(serverOptions, folder);
            // Ports are free ones, so several players (and tests) run side by side.
            servers = DemoServers.StartAsync(serverOptions).GetAwaiter().GetResult();
            if (folder is not null)
            {
                settings[LaunchSettings.ContentUrl] = servers.HttpBaseUri.ToString();
                log.Info($"Content '{folder}' served at {servers.HttpBaseUri}content/");
            }
            settings[LaunchSettings.ServerTcp] = HostPort(servers.TcpEndPoint);
            settings[LaunchSettings.ServerUdp] = HostPort(servers.UdpEndPoint);
            settings[LaunchSettings.ServerHttp] = servers.HttpBaseUri.ToString();
            log.Info($"Demo servers on loopback: TCP {settings[LaunchSettings.ServerTcp]}, UDP {settings[LaunchSettings.ServerUdp]}, HTTP {settings[LaunchSettings.ServerHttp]}");
        }
        else
        {
            Put(settings, LaunchSettings.ServerTcp, options.Server);
            Put(settings, LaunchSettings.ServerUdp, options.UdpServer);
            Put(settings, LaunchSettings.ServerHttp, options.HttpServer);
            LaunchContent.ReportUnserved(options, log);
        }
        LaunchSettings.Replace(settings);
        return servers;
    }

    /// <summary>Embedded unless switched off or any server was named on the command line.</summary>
    public static bool Embeds(PlayerOptions options) =>
        !options.NoServers && options.Server is null && options.UdpServer is null && options.HttpServer is null;

    /// <summary>Stops the servers; sessions still open are closed.</summary>
    public static void Stop(DemoServers servers) => servers.DisposeAsync().AsTask().GetAwaiter().GetResult();

    private static string HostPort(IPEndPoint endPoint) => endPoint.Address + ":" + endPoint.Port;

    private static void Put(Dictionary<string, string> settings, string key, string? value)
    {
        if (value is not null)
            settings[key] = value;
    }
}
