/*
 * Tests the SDK manager itself: how it creates modules, passes requests on to them and delivers
 * results to Lua. Most tests install probe modules with Use, run ReqInit, and then compare the
 * shared call list or the results the Lua callback recorded. Factories have to be in place before
 * ReqInit, because that is when modules are made. Results reported while no callback is set wait
 * in a queue, so a test may call Listen before or after the notifications. Manager and registry
 * are static, which is why the class joins the shared xUnit collection.
 */
using Orvik.Engine;

namespace Orvik.Tests.Sdk;

/// <summary>The manager with stand-in modules, seen from Lua through a real environment.</summary>
[Collection(Orvik.Tests.Net.ProcessWideState.Name)]
public sealed class SDKManagerTests : IDisposable
{
    private readonly SdkBed _bed = new();
    /// <summary>
    /// Shared by the probes of a test, so it shows the order of calls across modules and not just
    /// within one.
    /// </summary>
    private readonly List<string> _calls = [];

    public void Dispose() => _bed.Dispose();

    /// <summary>A module that records every call; the flags choose its answers.</summary>
    private class Probe(List<string> calls, string name) : ISDKImp
    {
        /// <summary>
        /// Derived probes go through this property and Name instead of their own constructor
        /// parameters, which avoids storing the same values a second time.
        /// </summary>
        protected List<string> Calls { get; } = calls;

        protected string Name { get; } = name;

        public bool ReportInit { get; init; }

        /// <summary>
        /// With ReportInit set, the manager is notified while its own ReqInit is still running
        /// through the modules.
        /// </summary>
        public void ReqInit()
        {
            Calls.Add(Name + ".init");
            if (ReportInit)
                SDKManager.NotifyInitSuccess();
        }
    }

    private sealed class LoginProbe(List<string> calls, string name) : Probe(calls, name), ISDKLogin
    {
        public bool ShowsExit { get; init; }

        public bool ClosesApp { get; init; }

        public bool BeforePlay { get; init; }

        public bool LoginSdkBeforePlay() => BeforePlay;

        /// <summary>
        /// The lookup runs before the call is recorded, so a request without "bindType" throws and
        /// leaves no trace in the list. The module-error test depends on that order.
        /// </summary>
        public void ReqLogin(IDictionary<string, string> param) => Calls.Add(Name + ".login " + param["bindType"]);

        public void ReqLogout(IDictionary<string, string> param) => Calls.Add(Name + ".logout");

        public bool ReqShowExitConfirm()
        {
            Calls.Add(Name + ".showExit");
            return ShowsExit;
        }

        public void ReqExit() => Calls.Add(Name + ".exit");

        public bool WillExitAutoCloseApp()
        {
            Calls.Add(Name + ".autoClose");
            return ClosesApp;
        }
    }

    private sealed class UploadProbe(List<string> calls, string name) : Probe(calls, name), ISDKUpload
    {
        public void EvCreateRole(IDictionary<string, string> param) => Calls.Add(Name + ".create");

        /// <summary>
        /// The role value goes into the record to show that parameters arrive; a missing "role"
        /// throws.
        /// </summary>
        public void EvRoleEnterGame(IDictionary<string, string> param) => Calls.Add(Name + ".enter " + param["role"]);

        public void EvRoleUpdate(IDictionary<string, string> param) => Calls.Add(Name + ".update");

        public void EvCustom(string evName, IDictionary<string, string> param) => Calls.Add(Name + ".custom " + evName);
    }

    /// <summary>
    /// Replaces the factory list for the whole process. Call it before ReqInit; modules that
    /// already exist are not affected. Factories may return any object or null, so tests can also
    /// supply things that are not modules.
    /// </summary>
    private void Use(params Func<object?>[] factories) => SDKModuleRegistry.Factories = factories;

    [Fact]
    public void ResultsReportedBeforeTheCallbackArriveInReportOrderWithTheirEvent()
    {
        SDKManager.NotifyLoginFailed();
        // The caller's own "event" entry must lose to the event name given as the first argument,
        // while other keys pass through.
        SDKManager.NotifyLua("custom", new Dictionary<string, string> { ["event"] = "theirs", ["k"] = "v" });
        Assert.Equal(0L, _bed.ResultCount);

        _bed.Listen();

        Assert.Equal(2L, _bed.ResultCount);
        Assert.Equal("event=login res=failed", _bed.Result(1));
        Assert.Equal("event=custom k=v", _bed.Result(2));
        // With the callback set, a result reaches Lua before the notifying call returns.
        SDKManager.NotifyLogoutSuccess();
        Assert.Equal("event=logout res=success", _bed.Result(3));
    }

    [Fact]
    public void AnErrorInTheCallbackConsumesOneQueuedResultAndKeepsTheRest()
    {
        SDKManager.NotifyLoginFailed();
        SDKManager.NotifyLogoutSuccess();
        // Registering the callback delivers the queue at once, so the callback's error comes out
        // of SetCallbackFunc itself. The login result was taken off the queue before the call and
        // is gone; the logout result stays.
        var error = Assert.Throws<Orvik.Lua.LuaException>(() =>
            _bed.Lua("Orvik.SDKManager.SetCallbackFunc(function(m) error('boom') end)"));
        Assert.Contains("boom", error.Message);
        Assert.Equal(1, SDKManager.QueuedCount);
        // A new callback receives what is left, so one failing script does not block later
        // results.
        _bed.Listen();
        Assert.Equal("event=logout res=success", _bed.Result(1));
    }

    [Fact]
    public void InitSuccessGoesOutOnceOnTheLastOfFourModules()
    {
        Use(() => new Probe(_calls, "a"), () => new Probe(_calls, "b"), () => new Probe(_calls, "c"), () => new Probe(_calls, "d"));
        _bed.Listen();
        _bed.Lua("Orvik.SDKManager.ReqInit()");
        Assert.Equal(["a.init", "b.init", "c.init", "d.init"], _calls);
        Assert.True(SDKManager.Enabled);
        // Three of the four modules have reported, so nothing may reach Lua yet. The fourth report
        // sends the result, and a fifth must not send another.
        for (var i = 0; i < 3; i++)
            SDKManager.NotifyInitSuccess();
        Assert.Equal(0L, _bed.ResultCount);
        SDKManager.NotifyInitSuccess();
        Assert.Equal("event=init res=success", _bed.Result(1));
        SDKManager.NotifyInitSuccess();
        Assert.Equal(1L, _bed.ResultCount);
    }

    [Fact]
    public void ModulesThatReportInsideTheirInitGiveOneInitResult()
    {
        // Module a reports before b has had its init. If the manager compared reports only with
        // the modules initialised so far, a alone would already look like the last one and b would
        // cause a second result.
        Use(() => new Probe(_calls, "a") { ReportInit = true }, () => new Probe(_calls, "b") { ReportInit = true });
        _bed.Lua("Orvik.SDKManager.ReqInit()");
        _bed.Listen();
        Assert.Equal(1L, _bed.ResultCount);
        Assert.Equal("event=init res=success", _bed.Result(1));
    }

    [Fact]
    public void FactoriesThatGiveNoModuleContributeNothing()
    {
        // Neither null nor an object of another type may be kept or counted, and with no module
        // left the manager stays disabled.
        Use(() => null, () => "not a module");
        SDKManager.ReqInit();
        Assert.False(SDKManager.Enabled);
        Assert.Empty(SDKManager.Modules());
    }

    [Fact]
    public void FanOutVisitsTheModulesThatSupportEachRequestInOrder()
    {
        // One module of each kind: "up" must get only the role and custom events, the two login
        // modules only login and logout, and "plain" nothing beyond its init. One login module
        // with BeforePlay set is enough to turn the manager's flag on.
        Use(() => new UploadProbe(_calls, "up"), () => new LoginProbe(_calls, "l1"), () => new Probe(_calls, "plain"),
            () => new LoginProbe(_calls, "l2") { BeforePlay = true });
        _bed.Lua("""
            local M = Orvik.SDKManager
            M.ReqInit()
            M.ReqLogin({ type = "x", bindType = "b" })
            M.ReqLogout({ type = "x" })
            M.EvCreateRole({})
            M.EvRoleEnterGame({ role = "7" })
            M.EvRoleUpdate({})
            M.EvCustom("E", { stage = 3 })
            """);
        // The list groups by request and then by module order, so l1 and l2 both finish the login
        // before either sees the logout.
        Assert.Equal(
            ["up.init", "l1.init", "plain.init", "l2.init", "l1.login b", "l2.login b", "l1.logout", "l2.logout",
             "up.create", "up.enter 7", "up.update", "up.custom E"],
            _calls);
        Assert.True(SDKManager.LoginSdkBeforePlay);
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void ExitConfirmationStopsAtTheFirstModuleThatShowsOne(bool first, bool second, bool expected)
    {
        // If the first module shows a dialog the second must not be asked, or the player could get
        // two, so the count is 1. When the first declines, both are asked and the second's answer
        // decides.
        Use(() => new LoginProbe(_calls, "a") { ShowsExit = first }, () => new LoginProbe(_calls, "b") { ShowsExit = second });
        SDKManager.ReqInit();
        Assert.Equal(expected, SDKManager.ReqShowExitConfirm());
        Assert.Equal(first ? 1 : 2, _calls.Count(c => c.EndsWith(".showExit", StringComparison.Ordinal)));
    }

    [Fact]
    public void ExitConfirmationWithoutLoginModulesIsFalse()
    {
        // An upload module does not support exit requests, so there is nobody to ask and Lua must
        // get a plain false instead of nil.
        Use(() => new UploadProbe(_calls, "up"));
        SDKManager.ReqInit();
        Assert.False((bool)_bed.Lua("return Orvik.SDKManager.ReqShowExitConfirm()")!);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ExitQuitsAfterEveryModuleUnlessOneClosesTheApp(bool secondCloses, bool quits)
    {
        Use(() => new LoginProbe(_calls, "a"), () => new LoginProbe(_calls, "b") { ClosesApp = secondCloses });
        SDKManager.ReqInit();
        // Drops the init records so that the comparison below sees only the exit calls.
        _calls.Clear();
        SDKManager.ReqExit();
        // Each module is asked whether it closes the app before it is told to exit, and the round
        // goes on to the end even when one says yes. The engine's own quit is requested only if
        // none of them did.
        Assert.Equal(["a.autoClose", "a.exit", "b.autoClose", "b.exit"], _calls);
        Assert.Equal(quits, _bed.Engine.QuitRequested);
    }

    [Fact]
    public void InTheEditorInitCreatesNothing()
    {
        // The device has to be replaced before ReqInit, which decides there whether to create
        // modules at all.
        PlatformServices.Device = new Orvik.Tests.Platform.EditorDeviceDouble();
        Use(() => new Probe(_calls, "a"));
        SDKManager.ReqInit();
        Assert.False(SDKManager.Enabled);
        Assert.Empty(_calls);
        Assert.Empty(SDKManager.Modules());
    }

    [Fact]
    public void AfterCleanupNoModuleIsReachedUntilTheNextInit()
    {
        Use(() => new LoginProbe(_calls, "a"));
        SDKManager.ReqInit();
        _bed.Listen();
        _bed.Lua("Orvik.SDKManager.Cleanup()");
        Assert.False(SDKManager.Enabled);
        // Called directly and not through Lua: a request after the cleanup must be ignored
        // quietly, without an exception.
        SDKManager.ReqLogin(new Dictionary<string, string> { ["bindType"] = "b" });
        Assert.DoesNotContain("a.login b", _calls);
        // The callback went with the cleanup: results queue for the next registration.
        SDKManager.NotifyLoginFailed();
        Assert.Equal(0L, _bed.ResultCount);
        // The cleanup leaves the registered factories alone, so a plain ReqInit builds the module
        // again and requests reach it.
        SDKManager.ReqInit();
        SDKManager.ReqLogin(new Dictionary<string, string> { ["bindType"] = "b" });
        Assert.Contains("a.login b", _calls);
    }

    [Fact]
    public void AModuleErrorEndsTheFanOutAndReachesLua()
    {
        Use(() => new LoginProbe(_calls, "a"), () => new LoginProbe(_calls, "b"));
        SDKManager.ReqInit();
        // "bindType" missing: the first module's lookup throws, the second is never called.
        var error = Assert.Throws<Orvik.Lua.LuaException>(() => _bed.Lua("Orvik.SDKManager.ReqLogin({ type = 'x' })"));
        // The exception from the module's dictionary lookup crosses into Lua as a LuaException,
        // and its message must still name the missing key.
        Assert.Contains("bindType", error.Message);
        Assert.DoesNotContain(_calls, c => c.Contains("login", StringComparison.Ordinal));
    }

    [Fact]
    public void LuaSeesTheListedOperationsAndReadsThePropertiesOnly()
    {
        // Zero and null are not what scripts read back: the properties give 100002 and an empty
        // string.
        SDKManager.SetupSdkType(0, null);
        Assert.Equal(100002L, _bed.Lua("return Orvik.SDKManager.SdkType"));
        Assert.Equal("", _bed.Lua("return Orvik.SDKManager.AdvType"));
        Assert.Equal(false, _bed.Lua("return Orvik.SDKManager.Enabled"));
        Assert.Equal(false, _bed.Lua("return Orvik.SDKManager.LoginSdkBeforePlay"));
        // The properties are read-only from Lua, so each assignment must raise an error instead of
        // being silently dropped.
        foreach (var prop in new[] { "SdkType = 1", "Enabled = true", "AdvType = 'x'", "LoginSdkBeforePlay = true" })
            Assert.Throws<Orvik.Lua.LuaException>(() => _bed.Lua("Orvik.SDKManager." + prop));
        // Members that are not exposed read as nil rather than raising an error, both on the
        // manager and, below, for types in the namespace.
        foreach (var hidden in new[] { "NotifyLua", "NotifyInitSuccess", "SetupSdkType", "MANUAL_SDK_TYPE", "Modules" })
            Assert.Null(_bed.Lua("return Orvik.SDKManager." + hidden));
        foreach (var hidden in new[] { "SDKModAdjust", "SDKModFacebook", "SDKModFirebaseMsg", "SDKModGoogleSignIn", "SdkServices", "GoogleLoginParam" })
            Assert.Null(_bed.Lua("return Orvik." + hidden));
        _bed.Lua("Orvik.SDKManager.Log('hello')");
        Assert.Contains("SDK:hello", _bed.Infos);
    }

    [Fact]
    public void TheDefaultRegistryIsTheDeclarationOrder()
    {
        // No factories are installed here, so this init runs the default registry. The order
        // matters because requests visit modules in the order they were created.
        SDKManager.ReqInit();
        Assert.Equal(["SDKModAdjust", "SDKModFacebook", "SDKModFirebaseMsg", "SDKModGoogleSignIn"],
            SDKManager.Modules().Select(m => m.GetType().Name));
        Assert.Equal(100002, SDKManager.SdkType);
        Assert.Equal("", SDKManager.AdvType);
        Assert.False(SDKManager.LoginSdkBeforePlay);
    }
}
