/*
 * Gives a test its own running demo servers plus an HTTP client bound to their base address.
 * StartAsync is the way in, since the constructor needs servers that are already running. Tests
 * then point a service at HttpBase, read back what the server recorded, and poll with WaitForAsync
 * for effects that arrive later. Disposing the scope stops the servers.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text.Json;
using Orvik.DemoServer;

namespace Orvik.Desktop.Tests.Sdk;

/// <summary>The demo servers on loopback for one test, with helpers for the admin calls.</summary>
internal sealed class DemoServerScope : IAsyncDisposable
{
    private readonly HttpClient _http;

    private DemoServerScope(DemoServers servers)
    {
        Servers = servers;
        _http = new HttpClient { BaseAddress = servers.HttpBaseUri };
    }

    public DemoServers Servers { get; }

    public Uri HttpBase => Servers.HttpBaseUri;

    public static async Task<DemoServerScope> StartAsync(DemoServerOptions? options = null) =>
        new(await DemoServers.StartAsync(options ?? new DemoServerOptions()));

    /// <summary>An HTTP base on loopback where nothing listens.</summary>
    public static Uri DeadBase()
    {
        // Port 0 lets the system choose a free port. It must be read while the listener is
        // running; after Stop, connections to it are refused unless something else takes the port.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return new Uri($"http://127.0.0.1:{port}/");
    }

    public async Task<JsonElement[]> AttributionEventsAsync() =>
        (await _http.GetFromJsonAsync<JsonElement[]>("attribution/events"))!;

    public async Task<JsonElement[]> RegistrationsAsync() =>
        (await _http.GetFromJsonAsync<JsonElement[]>("push/registrations"))!;

    public Task<HttpResponseMessage> PushAsync(string token, IReadOnlyDictionary<string, string> data) =>
        _http.PostAsJsonAsync("push/send", new { token, data, from = "test-admin" });

    /// <summary>
    /// Polls every 20 ms and tests the condition first, so one that already holds returns at once.
    /// The 20 second limit is checked between polls.
    /// </summary>
    public static async Task WaitForAsync(Func<Task<bool>> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!await condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(20))
                throw new TimeoutException("Gave up waiting for " + what + ".");
            await Task.Delay(20);
        }
    }

    public async ValueTask DisposeAsync()
    {
        _http.Dispose();
        await Servers.DisposeAsync();
    }
}
