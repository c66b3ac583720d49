/*
 * Runs the SDK's attribution and push modules in a booted Lua host against scripted services. The
 * constructor makes the first SDK init and then registers the recording callback, so a ReqInit
 * inside a test is a second init. Tests act from Lua or raise push events on worker threads, then
 * read the scripted services, the log or Lua's results table. Push results pass through the
 * main-thread dispatcher, so a frame must be stepped before Lua has them.
 */
using Orvik.Engine;

namespace Orvik.Tests.Sdk;

/// <summary>The attribution and push modules with scripted services.</summary>
[Collection(Orvik.Tests.Net.ProcessWideState.Name)]
public sealed class AttributionAndPushModuleTests : IDisposable
{
    private readonly SdkBed _bed = new();

    public AttributionAndPushModuleTests()
    {
        _bed.Lua("Orvik.SDKManager.ReqInit()");
        _bed.Listen();
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Flattens an event to its token followed by its callback parameters, so one without
    /// parameters is the bare token: "entgam" against "tutcom stage=3".
    /// </summary>
    private string[] Tracked() => _bed.Attribution.Events
        .Select(e => e.EventToken + string.Concat(e.CallbackParameters.Select(p => " " + p.Key + "=" + p.Value))).ToArray();

    [Fact]
    public void TheServiceStartsFromTheSettingsOnAnAdjustObjectKeptAcrossLoads()
    {
        var config = Assert.Single(_bed.Attribution.Starts);
        Assert.Equal(("orvikdemoapp", "production", false, AttributionLogLevel.Verbose, false, false, true),
            (config.AppToken, config.Environment, config.AllowSuppressLogLevel, config.LogLevel, config.EventBuffering,
             config.SendInBackground, config.LaunchDeferredDeeplink));
        var adjust = SceneManager.Find("Adjust");
        Assert.NotNull(adjust?.GetComponent<AttributionAgent>());
    }

    [Fact]
    public void RoleEventsSendTheirTokensAndNoParameters()
    {
        _bed.Lua("""
            local M = Orvik.SDKManager
            M.EvRoleEnterGame({ role = "1" })
            M.EvRoleEnterGame({ role = "1" })
            M.EvCreateRole({ name = "ann", level = "1" })
            M.EvRoleUpdate({ level = "2" })
            M.EvCustom("EvTutorialComplete", { stage = 3 })
            M.EvCustom("NotInTheTable", { stage = 3 })
            """);
        // Six calls leave three events: the repeated enter-game report is dropped, the role update
        // sends nothing, and the unknown custom name is ignored.
        Assert.Equal(["entgam", "crerol", "tutcom stage=3"], Tracked());
        // New modules allow one more enter-game report.
        _bed.Lua("Orvik.SDKManager.ReqInit() Orvik.SDKManager.EvRoleEnterGame({})");
        Assert.Equal("entgam", Tracked()[^1]);
        Assert.Equal(2, SceneManager.FindObjectsOfType<AttributionAgent>().Length);
    }

    [Fact]
    public void PushTokensAndMessagesFromWorkerThreadsReachLuaInTheNextFrame()
    {
        _bed.StepUntilResults(0);
        // The dependency check runs on a thread-pool task, so the subscription may come after the
        // constructor returns; a message raised before it would find no handler and be lost.
        NetHarnessWait(() => _bed.Push.MessageSubscribers == 1, "the push module to subscribe");
        var before = _bed.ResultCount;
        _bed.Push.Token.SetResult("tok-1");
        _bed.Push.RaiseTokenOnWorker("tok-2");
        NetHarnessWait(() => MainThreadDispatcher.PendingCount >= 2, "both tokens to be queued");
        // Both tokens are only queued so far: Lua's count must not move until the main thread runs
        // a frame.
        Assert.Equal(before, _bed.ResultCount);
        _bed.Step();
        // The token task's continuation and the worker thread race to the queue, so the two
        // results are sorted before comparing.
        Assert.Equal(["event=firebaseMsgToken token=tok-1", "event=firebaseMsgToken token=tok-2"],
            new[] { _bed.Result((int)before + 1), _bed.Result((int)before + 2) }.Order());
        Assert.Contains("GET TOKEN ASYNC tok-1", _bed.Infos);
        Assert.Contains("Received Registration Token: tok-2", _bed.Infos);

        // The message brings an "event" entry of its own, which the module's event name must
        // replace in the table Lua gets.
        _bed.Push.RaiseMessageOnWorker(new PushMessage("sender-9", new Dictionary<string, string> { ["a"] = "1", ["b"] = "2", ["event"] = "mine" }));
        Assert.Equal(before + 2, _bed.ResultCount);
        _bed.Step();
        Assert.Equal("a=1 b=2 event=firebaseMsgRecv", _bed.Result((int)before + 3));
        Assert.Contains("Received a new message from: sender-9", _bed.Infos);
    }

    [Fact]
    public void ALargePushMessageReachesLuaIntact()
    {
        NetHarnessWait(() => _bed.Push.MessageSubscribers == 1, "the push module to subscribe");
        var data = Enumerable.Range(0, 5000).ToDictionary(i => "k" + i, i => new string('v', i % 7) + i);
        data["huge"] = new string('x', 100_000);
        var before = _bed.ResultCount;
        _bed.Push.RaiseMessageOnWorker(new PushMessage("s", data));
        // The token's own report may still arrive in between: the message is the result that says so.
        const string Message = "local m for i = #results, 1, -1 do if results[i].event == 'firebaseMsgRecv' then m = results[i] break end end";
        // Each round asks for one result more than the last, so another result arriving first
        // costs a round instead of ending the search.
        for (var results = before + 1; _bed.Lua(Message + " return m ~= nil") is not true; results++)
            _bed.StepUntilResults(results);
        // The 5000 generated entries, "huge" and the added "event" make 5002 keys.
        Assert.Equal(5002L, _bed.Lua(Message + " local n = 0 for _ in pairs(m) do n = n + 1 end return n"));
        Assert.Equal(100_000L, _bed.Lua(Message + " return #m.huge"));
        // 4999 % 7 is 1, so this value is one "v" followed by the number.
        Assert.Equal("v4999", _bed.Lua(Message + " return m.k4999"));
    }

    [Fact]
    public void ASecondInitMovesTheSubscriptionsSoNoMessageArrivesTwice()
    {
        NetHarnessWait(() => _bed.Push.MessageSubscribers == 1, "the push module to subscribe");
        _bed.Lua("Orvik.SDKManager.ReqInit()");
        // The token stays uncompleted here, so the wait ends on the second begin line; had the
        // first module kept its handler, the count below would be 2.
        NetHarnessWait(() => _bed.Push.Token.Task.IsCompleted || _bed.Infos.Count(l => l == "GET TOKEN ASYNC begin") == 2, "the second module to subscribe");
        Assert.Equal(1, _bed.Push.MessageSubscribers);
    }

    [Theory]
    [InlineData(PushDependencyStatus.UnavailableMissing, "Could not resolve all Firebase dependencies: UnavailableMissing")]
    public void AnUnavailableServiceIsLoggedAndStaysSilent(PushDependencyStatus status, string line)
    {
        // The module the bed started reports its token first, so that nothing of it is still on its way below.
        NetHarnessWait(() => _bed.Infos.Contains("GET TOKEN ASYNC begin"), "the first module to ask for its token");
        var first = _bed.ResultCount;
        _bed.Push.Token.SetResult("first");
        _bed.StepUntilResults(first + 1);
        SDKModFirebaseMsg.ResetForTests();
        // The scripted check reads the status when it runs, so the status has to change before the
        // init that starts the check.
        _bed.Push.Status = status;
        var before = _bed.ResultCount;
        _bed.Lua("Orvik.SDKManager.ReqInit()");
        NetHarnessWait(() => _bed.Errors.Contains(line), "the dependency error");
        // A token is there for the asking: the unavailable module does not ask.
        _bed.Step(2);
        Assert.Equal(before, _bed.ResultCount);
    }

    private static void NetHarnessWait(Func<bool> condition, string what) => Orvik.Tests.Net.NetHarness.WaitFor(condition, what);
}
