/*
 * Exercises the push client over a live connection to the demo server. In each test
 * CheckAndFixDependenciesAsync comes first, then the token is awaited, and that token addresses
 * messages sent through the admin call. Events are raised on other threads, so handlers put them
 * into blocking collections which the test reads with a time limit. The status of each admin call
 * tells what became of a message: OK for a connected device, Accepted for one that is away,
 * NotFound for a replaced token.
 */
using System.Collections.Concurrent;
using System.Net;

namespace Orvik.Desktop.Tests.Sdk;

/// <summary>The push connection against the real demo endpoint and its admin call.</summary>
public sealed class DesktopPushServiceTests
{
    [Fact]
    public async Task MessagesSentToTheTokenArriveOnAWorkerThreadIntact()
    {
        await using var server = await DemoServerScope.StartAsync();
        using var push = new DesktopPushService(server.HttpBase, "device-a");
        var received = new BlockingCollection<(PushMessage Message, bool PoolThread)>();
        // The thread is recorded inside the handler, since it can only be observed there.
        // Subscribing before the connection is made means no early message is missed.
        push.MessageReceived += (_, e) => received.Add((e.Message, Thread.CurrentThread.IsThreadPoolThread));
        Assert.Equal(PushDependencyStatus.Available, await push.CheckAndFixDependenciesAsync());
        var token = await push.GetTokenAsync().WaitAsync(TimeSpan.FromSeconds(20));
        // The admin finds the device's token where the game does not show it.
        var registrations = await server.RegistrationsAsync();
        Assert.Contains(registrations, r => r.GetProperty("device").GetString() == "device-a" && r.GetProperty("token").GetString() == token);

        // Many keys and one very long value make the message large, so a client that handled only
        // part of it would fail the comparison below.
        var data = Enumerable.Range(0, 3000).ToDictionary(i => "k" + i, i => "v" + i);
        data["event"] = "theirs";
        // 150,000 characters must pass, while the 300,000 used in another test must be refused;
        // the server's limit lies between the two.
        data["huge"] = new string('x', 150_000);
        using (var response = await server.PushAsync(token, data))
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);

        Assert.True(received.TryTake(out var got, TimeSpan.FromSeconds(20)), "no message arrived");
        Assert.Equal("test-admin", got.Message.From);
        Assert.Equal(data, got.Message.Data);
        Assert.True(got.PoolThread);
    }

    [Fact]
    public async Task ARefreshedTokenReplacesTheOldOne()
    {
        await using var server = await DemoServerScope.StartAsync();
        using var push = new DesktopPushService(server.HttpBase, "device-b");
        var tokens = new BlockingCollection<string>();
        // The handler is attached before connecting because the first token is announced through
        // this event as well as returned by GetTokenAsync.
        push.TokenReceived += (_, e) => tokens.Add(e.Token);
        await push.CheckAndFixDependenciesAsync();
        var first = await push.GetTokenAsync().WaitAsync(TimeSpan.FromSeconds(20));
        // Takes the first announcement out of the collection, so the next TryTake can only see the
        // refreshed token.
        Assert.True(tokens.TryTake(out var announced, TimeSpan.FromSeconds(20)));
        Assert.Equal(first, announced);

        await push.RefreshTokenAsync();
        Assert.True(tokens.TryTake(out var second, TimeSpan.FromSeconds(20)), "no refreshed token");
        Assert.NotEqual(first, second);
        using var stale = await server.PushAsync(first, new Dictionary<string, string> { ["a"] = "1" });
        Assert.Equal(HttpStatusCode.NotFound, stale.StatusCode);
    }

    [Fact]
    public async Task OversizedDataIsRefusedAndAMissingEndpointIsReported()
    {
        await using var server = await DemoServerScope.StartAsync();
        using var push = new DesktopPushService(server.HttpBase, "device-c");
        await push.CheckAndFixDependenciesAsync();
        var token = await push.GetTokenAsync().WaitAsync(TimeSpan.FromSeconds(20));
        using var response = await server.PushAsync(token, new Dictionary<string, string> { ["huge"] = new string('x', 300_000) });
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);

        // With no server address the client reports the dependency as missing instead of throwing.
        using var none = new DesktopPushService(null, "device-d");
        Assert.Equal(PushDependencyStatus.UnavailableMissing, await none.CheckAndFixDependenciesAsync());
    }

    [Fact]
    public async Task MessagesForADeviceThatIsAwayArriveWhenItReconnects()
    {
        await using var server = await DemoServerScope.StartAsync();
        string token;
        using (var first = new DesktopPushService(server.HttpBase, "device-e"))
        {
            await first.CheckAndFixDependenciesAsync();
            // The token outlives this client: disposing it only closes the connection, and the
            // registration stays with the device id.
            token = await first.GetTokenAsync().WaitAsync(TimeSpan.FromSeconds(20));
        }
        // The server may notice the closed connection a little late. Each round sends a real
        // message, and only Accepted shows that it was held for an absent device, so the loop both
        // detects the absence and leaves a message waiting.
        await DemoServerScope.WaitForAsync(async () =>
        {
            using var r = await server.PushAsync(token, new Dictionary<string, string> { ["probe"] = "1" });
            return r.StatusCode == HttpStatusCode.Accepted;
        }, "the server to see the device go");
        using var again = new DesktopPushService(server.HttpBase, "device-e");
        var received = new BlockingCollection<PushMessage>();
        // The held message can arrive as soon as the connection opens, so the handler must be
        // attached before the next call.
        again.MessageReceived += (_, e) => received.Add(e.Message);
        await again.CheckAndFixDependenciesAsync();
        // The same device id gets the same token back, which is what ties the held message to this
        // new client.
        Assert.Equal(token, await again.GetTokenAsync().WaitAsync(TimeSpan.FromSeconds(20)));
        Assert.True(received.TryTake(out var message, TimeSpan.FromSeconds(20)));
        Assert.Equal("1", message.Data["probe"]);
    }

    [Fact]
    public async Task StoppingTheServerEndsAConnectedDevicesConnection()
    {
        // Held without await using, because disposal is the step being timed. The push client is
        // still connected at that point, as its own disposal comes when the method ends.
        var server = await DemoServerScope.StartAsync();
        using var push = new DesktopPushService(server.HttpBase, "device-f");
        await push.CheckAndFixDependenciesAsync();
        await push.GetTokenAsync().WaitAsync(TimeSpan.FromSeconds(20));
        // The host would otherwise wait out its whole shutdown time for the open connection.
        await server.DisposeAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(15));
    }
}
