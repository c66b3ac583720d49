using System.Net;
using Microsoft.AspNetCore.Builder;

namespace Orvik.DemoServer;

/// <summary>Where and how the demo servers listen. Port 0 picks a free port.</summary>
public sealed class DemoServerOptions
{
    /// <summary>Fixed ports of the standalone program.</summary>
    public const int DefaultTcpPort = 7301;
    public const int DefaultUdpPort = 7302;
    public const int DefaultHttpPort = 7303;

    public IPAddress Address { get; set; } = IPAddress.Loopback;

    public int TcpPort { get; set; }

    public int UdpPort { get; set; }

    public int HttpPort { get; set; }

    /// <summary>Text of <c>GET /api/notice</c> and of the login reply.</summary>
    public string Notice { get; set; } = "Welcome to the sample game server.";

    /// <summary>Text of <c>GET /api/version</c>: the content version clients should be on.</summary>
    public string ContentVersion { get; set; } = "1.0.0";

    /// <summary>When set, read at each <c>GET /api/version</c> instead of <see cref="ContentVersion"/> (served content sets it).</summary>
    public Func<string>? ContentVersionSource { get; set; }

    /// <summary>Lines of the compressed reply when the request asks for the default.</summary>
    public int BigMessageLines { get; set; } = 2000;

    /// <summary>When set, every logged-in session gets an indexed "tick" push at this interval.</summary>
    public TimeSpan? PushInterval { get; set; }

    /// <summary>Largest request body a session accepts; the client's frames never exceed 65528.</summary>
    public int MaxRequestBody { get; set; } = 65528;

    /// <summary>Write request and session lines to standard output.</summary>
    public bool Verbose { get; set; }

    /// <summary>The identity, attribution and push endpoints and the account check at login.</summary>
    public SdkServerOptions Sdk { get; } = new();

    /// <summary>Adds services to the HTTP app before it is built.</summary>
    public Action<WebApplicationBuilder>? ConfigureHttpBuilder { get; set; }

    /// <summary>Adds middleware and endpoints (for example static content) to the HTTP app beside the API.</summary>
    public Action<WebApplication>? ConfigureHttp { get; set; }
}
