using System.Net;
using Microsoft.AspNetCore.Builder;

namespace Orvik.DemoServer;

/// <summary>The sample game's TCP, UDP and HTTP servers, started together and stopped together.</summary>
public sealed class DemoServers : IAsyncDisposable
{
    private readonly GameTcpServer _tcp;
    private readonly UdpEchoServer _udp;
    private readonly WebApplication _http;

    private DemoServers(GameTcpServer tcp, UdpEchoServer udp, WebApplication http, Uri httpBase)
    {
        _tcp = tcp;
        _udp = udp;
        _http = http;
        HttpBaseUri = httpBase;
    }

    public IPEndPoint TcpEndPoint => _tcp.EndPoint;

    public IPEndPoint UdpEndPoint => _udp.EndPoint;

    /// <summary>Base address of the HTTP app, ending in a slash.</summary>
    public Uri HttpBaseUri { get; }

    /// <summary>Open TCP sessions.</summary>
    public int SessionCount => _tcp.SessionCount;

    /// <summary>Starts all three servers; with default options on loopback with free ports.</summary>
    public static async Task<DemoServers> StartAsync(DemoServerOptions? options = null, CancellationToken ct = default)
    {
        options ??= new DemoServerOptions();
        var tcp = new GameTcpServer(options);
        UdpEchoServer? udp = null;
        try
        {
            tcp.Start();
            udp = new UdpEchoServer(options);
            udp.Start();
            var (app, baseUri) = await HttpApi.StartAsync(options, ct).ConfigureAwait(false);
            return new DemoServers(tcp, udp, app, baseUri);
        }
        catch
        {
            await tcp.DisposeAsync().ConfigureAwait(false);
            if (udp != null)
                await udp.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _http.StopAsync().ConfigureAwait(false);
        await _http.DisposeAsync().ConfigureAwait(false);
        await _tcp.DisposeAsync().ConfigureAwait(false);
        await _udp.DisposeAsync().ConfigureAwait(false);
    }
}
