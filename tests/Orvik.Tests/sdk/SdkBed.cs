using Orvik.Engine;
using Orvik.Tests.Host;

namespace Orvik.Tests.Sdk;

/// <summary>
/// A booted Lua host with the dispatcher and scripted SDK services; Lua's SDK callback appends every result to the
/// global table <c>results</c>, so tests read what the scripts saw.
/// </summary>
internal sealed class SdkBed : IDisposable
{
    public const string Bootstrap = """
        results = {}
        function record(m) results[#results + 1] = m end
        """;

    private readonly HostBed _host = new();

    public SdkBed(string? settingsJson = null)
    {
        SDKManager.ResetForTests();
        SdkServices.ResetForTests();
        SdkSettings.ResetForTests();
        SDKModFirebaseMsg.ResetForTests();
        MainThreadDispatcher.ResetForTests();
        PlatformServices.ResetForTests();
        if (settingsJson is not null)
            File.WriteAllText(Path.Combine(_host.ResourcesPath, SdkSettings.FileName), settingsJson);
        _host.WithBuiltins(Bootstrap);
        _host.NewEngine();
        new SceneObject("MainThreadExecutor").AddComponent<MainThreadDispatcher>();
        _host.Boot();
        SdkServices.SignIn = SignIn;
        SdkServices.SocialLogin = Social;
        SdkServices.Attribution = Attribution;
        SdkServices.Push = Push;
    }

    public ScriptedSignIn SignIn { get; } = new();

    public ScriptedSocialLogin Social { get; } = new();

    public ScriptedAttribution Attribution { get; } = new();

    public ScriptedPush Push { get; } = new();

    public GameEngine Engine => _host.Engine!;

    public TestLogSink LogSink => _host.LogSink;

    public IEnumerable<string> Infos => LogSink.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Message);

    public IEnumerable<string> Errors => _host.Errors;

    public object? Lua(string chunk) => _host.Lua(chunk);

    /// <summary>Registers the recording callback.</summary>
    public void Listen() => Lua("Orvik.SDKManager.SetCallbackFunc(record)");

    public long ResultCount => (long)Lua("return #results")!;

    /// <summary>Result <paramref name="n"/> (1-based) as "k=v" pairs sorted by key, e.g. "event=login res=failed".</summary>
    public string Result(int n) => (string)Lua($$"""
        local m, keys = results[{{n}}], {}
        for k, v in pairs(m) do keys[#keys + 1] = k .. "=" .. v end
        table.sort(keys)
        return table.concat(keys, " ")
        """)!;

    public void Step(int frames = 1) => _host.Step(frames);

    /// <summary>Steps until the scripts have <paramref name="count"/> results; the deadline only stops a broken test.</summary>
    public void StepUntilResults(long count)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (ResultCount < count)
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException($"Gave up waiting for {count} SDK results; got {ResultCount}.");
            Step();
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        SDKManager.ResetForTests();
        SdkServices.ResetForTests();
        SdkSettings.ResetForTests();
        SDKModFirebaseMsg.ResetForTests();
        _host.Dispose();
        MainThreadDispatcher.ResetForTests();
    }
}
