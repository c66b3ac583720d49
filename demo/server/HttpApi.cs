using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Orvik.DemoServer;

/// <summary>The HTTP app: the game's small API, plus whatever the embedding program maps beside it.</summary>
internal static class HttpApi
{
    public static async Task<(WebApplication App, Uri BaseUri)> StartAsync(DemoServerOptions options, CancellationToken ct)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.ConfigureKestrel(k => k.Listen(options.Address, options.HttpPort));
        // The servers are a part of whatever program hosts them: the program, not the web host, owns Ctrl+C and
        // SIGTERM, and a stop does not wait long for requests still running.
        builder.Services.AddSingleton<IHostLifetime, HostedByTheProgram>();
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(2));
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

/// <summary>A host lifetime that leaves the process's signals to the program that started the servers.</summary>
internal sealed class HostedByTheProgram : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
