/*
 * Checks that tracked events survive in a data folder until the server has dealt with them. Each
 * test points one or more service instances at the same temporary folder, where waiting events are
 * kept as .json files, and compares the folder and BufferedCount with what the demo server
 * recorded. A restart is imitated by disposing one instance and creating another on that folder
 * with the same device id. Files that cannot be delivered stay there under another extension.
 */
namespace Orvik.Desktop.Tests.Sdk;

/// <summary>The attribution buffer against the real demo endpoint: nothing lost while it is down, nothing counted twice.</summary>
public sealed class DesktopAttributionServiceTests : IDisposable
{
    /// <summary>
    /// Keeps the wait between attempts far below the 20 second limit of WaitForAsync.
    /// </summary>
    private static readonly TimeSpan FastRetry = TimeSpan.FromMilliseconds(200);

    /// <summary>
    /// One folder per test instance; the services share it within a test, and Dispose removes it
    /// with everything left inside.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("orvik-attribution-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private static AttributionConfig Config(string appToken = "orvikdemoapp") =>
        new(appToken, AttributionConfig.EnvironmentProduction, false) { LogLevel = AttributionLogLevel.Suppress };

    private static AttributionEvent Event(string token, params (string Key, string Value)[] parameters)
    {
        var e = new AttributionEvent(token);
        foreach (var (k, v) in parameters)
            e.AddCallbackParameter(k, v);
        return e;
    }

    private string Folder => Path.Combine(_data, DesktopAttributionService.FolderName);

    [Fact]
    public async Task EventsBufferedWhileTheServerIsDownAreSentOnceAfterARestart()
    {
        using (var offline = new DesktopAttributionService(DemoServerScope.DeadBase(), _data, "device-1", FastRetry))
        {
            offline.Start(Config());
            offline.TrackEvent(Event("entgam"));
            offline.TrackEvent(Event("tutcom", ("stage", "3"), ("mode", "hard")));
            offline.TrackEvent(Event("crerol"));
            // Longer than the 200 ms retry time, so the count is checked after there has been time
            // for a failed attempt and a retry.
            await Task.Delay(300);
            Assert.Equal(3, offline.BufferedCount);
        }
        // The program stops; the events wait in the data folder.
        var kept = Directory.GetFiles(Folder, "*.json").Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(3, kept.Length);
        // The copy has to be taken now, because the online service removes the file once its event
        // is sent.
        var copyOfFirst = await File.ReadAllBytesAsync(kept[0]);

        await using var server = await DemoServerScope.StartAsync();
        using (var online = new DesktopAttributionService(server.HttpBase, _data, "device-1", FastRetry))
        {
            online.Start(Config());
            // An empty buffer alone does not prove delivery, as refused events leave it too; the
            // server's own list is checked next.
            await DemoServerScope.WaitForAsync(() => Task.FromResult(online.BufferedCount == 0), "the buffered events to be sent");
        }
        var events = await server.AttributionEventsAsync();
        // The events must arrive in the order they were tracked, not merely all be present.
        Assert.Equal(["entgam", "tutcom", "crerol"], events.Select(e => e.GetProperty("eventToken").GetString()));
        Assert.All(events, e => Assert.Equal("device-1", e.GetProperty("deviceId").GetString()));
        Assert.Equal("3", events[1].GetProperty("callbackParams").GetProperty("stage").GetString());

        // A run that stopped after the server took an event but before its file went sends it again: counted once.
        await File.WriteAllBytesAsync(kept[0], copyOfFirst);
        // The restored file has the same bytes as the one already delivered, so the server can
        // recognise the event as a repeat. The buffer must still empty, or the file would be sent
        // again on every run.
        using (var again = new DesktopAttributionService(server.HttpBase, _data, "device-1", FastRetry))
        {
            again.Start(Config());
            await DemoServerScope.WaitForAsync(() => Task.FromResult(again.BufferedCount == 0), "the resend");
        }
        // Still three, not four: the resend was accepted without being recorded again.
        Assert.Equal(3, (await server.AttributionEventsAsync()).Length);
    }

    [Fact]
    public async Task AnEventTheServerRefusesIsSetAsideAndTheRestGoOn()
    {
        await using var server = await DemoServerScope.StartAsync();
        using var service = new DesktopAttributionService(server.HttpBase, _data, "device-2", FastRetry);
        // The server does not know this app token, so it refuses the event for good instead of
        // being briefly unreachable.
        service.Start(Config("unknownappxx"));
        service.TrackEvent(Event("entgam"));
        // A refused event no longer counts as buffered, although its file is kept as .refused.
        await DemoServerScope.WaitForAsync(() => Task.FromResult(service.BufferedCount == 0), "the refused event to be set aside");
        Assert.Single(Directory.GetFiles(Folder, "*.refused"));
        // Starting the same instance again replaces the configuration, so the next event goes out
        // under the known token.
        service.Start(Config());
        service.TrackEvent(Event("crerol"));
        await DemoServerScope.WaitForAsync(async () => (await server.AttributionEventsAsync()).Length == 1, "the next event");
    }

    [Fact]
    public async Task ADamagedBufferFileIsSetAsideWithoutStoppingTheOthers()
    {
        // The bad file has to be in place before the service exists, as if left by an earlier run;
        // the service has not yet had a chance to create the folder.
        Directory.CreateDirectory(Folder);
        await File.WriteAllTextAsync(Path.Combine(Folder, "000000000001-broken.json"), "{ not json");
        await using var server = await DemoServerScope.StartAsync();
        using var service = new DesktopAttributionService(server.HttpBase, _data, "device-3", FastRetry);
        service.Start(Config());
        service.TrackEvent(Event("entgam"));
        // Waiting on the server's list rather than on BufferedCount shows that the good event was
        // really delivered past the damaged file.
        await DemoServerScope.WaitForAsync(async () => (await server.AttributionEventsAsync()).Length == 1, "the good event");
        Assert.Single(Directory.GetFiles(Folder, "*.damaged"));
    }
}
