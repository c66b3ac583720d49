using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Orvik.DemoServer;

/// <summary>The HTTP app: the game's small API, plus whatever the embedding program maps beside it.</summary>
internal static class HttpApi
{
    public static async Task<(WebApplication App, Uri BaseUri)> StartAsync(DemoServerOptions options, CancellationToken ct)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.ConfigureKestrel(k => k.Listen(options.Address, options.HttpPort));
        builder.Logging.ClearProviders();
        if (options.Verbose)
            builder.Logging.AddSimpleConsole().SetMinimumLevel(LogLevel.Information);
        options.ConfigureHttpBuilder?.Invoke(builder);

        var app = builder.Build();
        Map(app, options);
        options.ConfigureHttp?.Invoke(app);
        await app.StartAsync(ct).ConfigureAwait(false);

        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var port = new Uri(address).Port;
        var host = options.Address.Equals(IPAddress.Any) ? "127.0.0.1" : options.Address.ToString();
        return (app, new Uri($"http://{(options.Address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? $"[{host}]" : host)}:{port}/"));
    }

    private static void Map(WebApplication app, DemoServerOptions options)
    {
        app.MapGet("/api/notice", () => Results.Text(options.Notice, "text/plain; charset=utf-8"));
        SdkEndpoints.Map(app, options.Sdk);
        app.MapGet("/api/version", () => Results.Text(options.ContentVersionSource?.Invoke() ?? options.ContentVersion, "text/plain; charset=utf-8"));
    }
}
