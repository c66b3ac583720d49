/*
 * Checks LuaAdapter, the component that boots a Lua environment, forwards engine events to Lua
 * globals and tears the environment down again. HostBed writes the start scripts to a temporary
 * folder, and Boot adds the component, which runs them. Tests then step frames or call the static
 * members, and read the outcome back through Lua globals, printed lines and logged errors. The
 * environment, the bindings and the registry of objects to clear are static, so the bed resets
 * them around each test. A second class covers the periodic release of dropped references.
 */
using Orvik.Engine;
using Orvik.Lua;

namespace Orvik.Tests.Host;

[Collection(Orvik.Tests.Net.ProcessWideState.Name)]
public sealed class LuaAdapterTests : IDisposable
{
    /// <summary>
    /// Defines a recording function for each bindable global and then binds them. The binding call
    /// has to come last, because it picks up the globals that exist at that moment.
    /// </summary>
    private const string BindAll = """
        log = {}
        function update(dt, udt) log[#log + 1] = "update" end
        function lateUpdate() log[#log + 1] = "late" end
        function fixedUpdate(fdt) log[#log + 1] = "fixed" end
        function onApplicationPause(p) log[#log + 1] = "pause:" .. tostring(p) end
        function cs2LuaEvent(id, go, params) log[#log + 1] = "event:" .. id .. ":" .. tostring(go) .. ":" .. tostring(params) end
        Orvik.LuaAdapter.InitLuaEventBridage()
        """;

    private readonly HostBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Needs the global log table to exist. Entries are joined by commas, so an expected text such
    /// as "event:2:nil:nil,update" also proves that the two entries are neighbours.
    /// </summary>
    private string Log() => (string)_bed.Lua("return table.concat(log, ',')")!;

    [Fact]
    public void BootRunsConstantsThenBootstrapAndGoesAlive()
    {
        // The constants file sets 41 and the bootstrap adds 1, so 42 proves the order. Lua
        // integers arrive as long, and print puts a tab between its arguments.
        _bed.WithBuiltins(bootstrap: "SEEN = CONST_A + 1; print('booted', SEEN)", builtinConst: "CONST_A = 41").Boot();

        Assert.True(LuaAdapter.IsAlive);
        Assert.Equal(42L, _bed.Lua("return SEEN"));
        Assert.Equal(["booted\t42"], _bed.PrintedLines);
        Assert.Empty(_bed.Errors);
        Assert.Equal(SleepTimeout.NeverSleep, Screen.SleepTimeout);
    }

    [Fact]
    public void LuaSeesTheFrameworkButNotTheDispatcher()
    {
        _bed.WithBuiltins(bootstrap: "").Boot();

        Assert.Equal(true, _bed.Lua("return Orvik.LuaAdapter ~= nil and Engine.SceneObject ~= nil"));
        Assert.Equal(true, _bed.Lua("return Orvik.MainThreadDispatcher == nil"));
    }

    /// <summary>
    /// One script fails while running and the other does not compile, in which case the error is
    /// recognised by its chunk name. The environment stays available in both cases; just IsAlive
    /// remains false.
    /// </summary>
    [Theory]
    [InlineData("error('boom in bootstrap')", "boom in bootstrap")]
    [InlineData("local x = = 1", "bootstrap.lua.txt")]
    public void FailingBuiltinLeavesHostDead(string bootstrap, string expected)
    {
        _bed.WithBuiltins(bootstrap).Boot();

        Assert.False(LuaAdapter.IsAlive);
        Assert.Contains(_bed.Errors, e => e.Contains(expected, StringComparison.Ordinal));
        Assert.NotNull(LuaAdapter.GetLuaEnv());
    }

    [Fact]
    public void MissingBuiltinLeavesHostDead()
    {
        // Written by hand because WithBuiltins would create both files, and here the bootstrap
        // must be missing.
        File.WriteAllText(Path.Combine(_bed.ResourcesPath, "builtin_const.lua"), "");
        _bed.Boot();

        Assert.False(LuaAdapter.IsAlive);
        Assert.Contains(_bed.Errors, e => e.Contains("'bootstrap.lua'", StringComparison.Ordinal));
    }

    [Fact]
    public void DebugFileRunsFirst()
    {
        // The debug file sets both globals, then the constants file replaces CONST_A with 1.
        // DEBUG_HOOK survives, so the bootstrap sees "true:1".
        File.WriteAllText(Path.Combine(_bed.DataPath, "debugable.lua"), "CONST_A = 'overwritten later'; DEBUG_HOOK = true");
        _bed.WithBuiltins("ORDER = tostring(DEBUG_HOOK) .. ':' .. tostring(CONST_A)").Boot();

        Assert.Equal("true:1", _bed.Lua("return ORDER"));
    }

    [Fact]
    public void FrameEventsReachLuaOnlyAfterBinding()
    {
        // Taking the binding call out leaves the Lua functions defined but unbound. The C# event
        // is raised in each of the two frames all the same, while the log stays empty.
        _bed.WithBuiltins(BindAll.Replace("Orvik.LuaAdapter.InitLuaEventBridage()", "")).Boot();
        var raised = 0;
        LuaAdapter.UpdateEvent += () => raised++;

        _bed.Engine!.Input.SetKey(KeyCode.Escape, true);
        _bed.Step(2);
        Assert.Equal("", Log());
        Assert.Equal(2, raised);

        _bed.Lua("Orvik.LuaAdapter.InitLuaEventBridage()");
        _bed.Engine.Input.SetKey(KeyCode.Escape, false);
        _bed.Step();
        Assert.Contains("update", Log());
        Assert.Contains("late", Log());
        Assert.Equal(3, raised);
    }

    [Fact]
    public void ForwardsEveryBoundEvent()
    {
        _bed.WithBuiltins(BindAll).Boot();

        // Behaviours get physics steps once started, so the first frame has none.
        _bed.Step();
        _bed.Lua("log = {}");
        _bed.Engine!.Input.SetKey(KeyCode.Escape, true);
        _bed.Engine.Step(0.05f);
        // Escape is forwarded as event id 2 with neither object nor parameters, and it arrives
        // directly before the update of the same frame.
        Assert.Contains("event:2:nil:nil,update", Log());
        Assert.Contains("update", Log());
        Assert.Contains("late", Log());
        Assert.Contains("fixed", Log());

        _bed.Lua("log = {}");
        // Losing the focus is seen by Lua as a pause with the value true, once the next frame has
        // run.
        _bed.Engine.PostFocusChanged(false);
        _bed.Step();
        Assert.Contains("pause:true", Log());
    }

    [Fact]
    public void EscapeWithoutBoundEventDoesNothing()
    {
        // Binding with no globals defined is allowed. Both the key press and the direct event call
        // then find no function and return without an error.
        _bed.WithBuiltins("Orvik.LuaAdapter.InitLuaEventBridage()").Boot();
        _bed.Engine!.Input.SetKey(KeyCode.Escape, true);
        _bed.Step();
        LuaAdapter.CS2LuaEvent(7);
        Assert.Empty(_bed.Errors);
    }

    [Fact]
    public void CS2LuaEventPassesObjectAndMapUnchanged()
    {
        // The object keeps its members in Lua, and a dictionary entry reads like a field, so
        // params.k gives "v".
        _bed.WithBuiltins("""
            function cs2LuaEvent(id, go, params) GOT = id .. ":" .. go.Name .. ":" .. params.k end
            Orvik.LuaAdapter.InitLuaEventBridage()
            """).Boot();
        LuaAdapter.CS2LuaEvent(5, _bed.HostObject, new Dictionary<string, string> { ["k"] = "v" });
        Assert.Equal("5:host:v", _bed.Lua("return GOT"));
    }

    [Fact]
    public void LuaErrorInFrameCallbackReachesTheCaller()
    {
        _bed.WithBuiltins("function cs2LuaEvent() error('bad event') end Orvik.LuaAdapter.InitLuaEventBridage()").Boot();
        var e = Assert.Throws<LuaException>(() => LuaAdapter.CS2LuaEvent(1));
        Assert.Contains("bad event", e.Message);
    }

    [Fact]
    public void QuitClearsAliveAndCallsBothQuitGlobalsEvenWhenTheFirstIsMissing()
    {
        // Without onApplicationQuit, the late function must still be called.
        _bed.WithBuiltins("function onLateAppQuit() print('late quit') end").Boot();
        Assert.True(LuaAdapter.IsAlive);

        _bed.Engine!.RequestQuit();

        Assert.False(LuaAdapter.IsAlive);
        Assert.Equal(["late quit"], _bed.PrintedLines);
    }

    [Fact]
    public void QuitCallsApplicationQuitFirst()
    {
        _bed.WithBuiltins("function onApplicationQuit() print('quit') end function onLateAppQuit() print('late') end").Boot();
        _bed.Engine!.RequestQuit();
        Assert.Equal(["quit", "late"], _bed.PrintedLines);
    }

    [Fact]
    public void RegistryKeepsOrderRefusesDuplicatesAndIsClearedByRestart()
    {
        _bed.WithBuiltins("").Boot();
        var cleared = new List<string>();
        var a = new Holder("a", cleared);
        var b = new Holder("b", cleared);
        LuaAdapter.RegisterClearLuaRef(a);
        LuaAdapter.RegisterClearLuaRef(b);
        // The repeated registration is ignored; otherwise the list below would read a, b, a.
        LuaAdapter.RegisterClearLuaRef(a);

        LuaAdapter.Restart();
        Assert.Equal(["a", "b"], cleared);
        Assert.True(LuaAdapter.IsAlive);

        // Nobody registered again, so a second teardown clears nobody.
        LuaAdapter.Restart();
        Assert.Equal(["a", "b"], cleared);

        LuaAdapter.RegisterClearLuaRef(b);
        LuaAdapter.UnregisterClearLuaRef(b);
        // Holder a is not registered at this point, so removing it must do nothing. With b removed
        // as well, the restart has nobody to clear.
        LuaAdapter.UnregisterClearLuaRef(a);
        LuaAdapter.Restart();
        Assert.Equal(["a", "b"], cleared);
    }

    [Fact]
    public void RegisterWithoutRegistryDoesNothing()
    {
        var cleared = new List<string>();
        // Before boot there is no registry, so the holder is not remembered for later. Destroying
        // the host afterwards clears nobody.
        LuaAdapter.RegisterClearLuaRef(new Holder("early", cleared));
        LuaAdapter.UnregisterClearLuaRef(new Holder("early", cleared));
        _bed.WithBuiltins("").Boot();
        _bed.HostObject!.Engine.Step(0);
        SceneObject.DestroyImmediate(_bed.HostObject);
        Assert.Empty(cleared);
        Assert.Null(LuaAdapter.GetLuaEnv());
    }

    [Fact]
    public void ErrorInClearLuaRef_IsLogged_AndTheRestOfTheTeardownRuns()
    {
        _bed.WithBuiltins("function update() end Orvik.LuaAdapter.InitLuaEventBridage()").Boot();
        var env = LuaAdapter.GetLuaEnv()!;
        var cleared = new List<string>();
        LuaAdapter.RegisterClearLuaRef(new Holder("a", cleared));
        // The failing holder stands between two others, so "b" in the list shows that the loop
        // went on after the exception. The environment must be disposed and replaced as well.
        LuaAdapter.RegisterClearLuaRef(new Throwing());
        LuaAdapter.RegisterClearLuaRef(new Holder("b", cleared));

        LuaAdapter.Restart();

        Assert.Equal(["a", "b"], cleared);
        Assert.True(env.IsDisposed, string.Join("\n", _bed.Errors));
        Assert.Contains(_bed.Errors, e => e.Contains("cannot clear", StringComparison.Ordinal));
        Assert.NotSame(env, LuaAdapter.GetLuaEnv());
    }

    [Fact]
    public void DisposeBeforeInitOnlyClearsFields()
    {
        // The fields are filled without a boot, so the reset has to cope with a missing
        // environment and still clear them.
        LuaAdapter.InitPipeLineNotify = _ => { };
        LuaAdapter.UpdateEvent += () => { };
        LuaAdapter.ResetForTests();
        Assert.Null(LuaAdapter.GetLuaEnv());
        Assert.Null(LuaAdapter.InitPipeLineNotify);
    }

    [Fact]
    public void RestartRebootsAndDropsBindings()
    {
        _bed.WithBuiltins(BindAll).Boot();
        var before = LuaAdapter.GetLuaEnv();
        var listened = 0;
        LuaAdapter.UpdateEvent += () => listened++;

        // Called from Lua, the restart waits for the Lua call to return: it runs at the start of the next frame.
        _bed.Lua("Orvik.LuaAdapter.Restart()");
        Assert.Same(before, LuaAdapter.GetLuaEnv());
        _bed.Step();

        var after = LuaAdapter.GetLuaEnv();
        Assert.NotSame(before, after);
        Assert.True(before!.IsDisposed);
        // The bootstrap ran again in the new environment and bound its update function anew. The
        // listener added from C# was dropped, and it was not raised in the frame that restarted
        // either.
        Assert.NotNull(LuaAdapter.LuaUpdate);
        Assert.Equal(0, listened);
        _bed.Step();
        Assert.Equal(0, listened);
    }

    [Fact]
    public void TeardownReleasesWhatLuaSubscribedSoTheEnvironmentCloses()
    {
        // The subscription makes a C# event hold a Lua function. An environment refuses to close
        // while such a function is held, so the teardown has to empty the event first.
        _bed.WithBuiltins("Orvik.LuaAdapter.UpdateEvent:Add(function() TICKS = (TICKS or 0) + 1 end)").Boot();
        var env = LuaAdapter.GetLuaEnv()!;
        _bed.Step();

        LuaAdapter.Restart();
        Assert.True(env.IsDisposed, string.Join("\n", _bed.Errors));
        Assert.Empty(_bed.Errors);
    }

    [Fact]
    public void DisposeRefusedByHeldCallbackDumpsReferencesAndKeepsEnvironment()
    {
        _bed.WithBuiltins("""
            function leaked()
            end
            """).Boot();
        var env = LuaAdapter.GetLuaEnv()!;
        // As long as this delegate lives, the host holds the Lua function and the environment
        // cannot be disposed. The teardown then logs the failure, prints where the held function
        // is defined and keeps the environment.
        var held = env.Global.Get<Action>("leaked");

        SceneObject.DestroyImmediate(_bed.HostObject);

        Assert.Same(env, LuaAdapter.GetLuaEnv());
        Assert.False(env.IsDisposed);
        Assert.Contains(_bed.Errors, e => e.Contains("Failed to dispose", StringComparison.Ordinal));
        Assert.Contains(_bed.PrintedLines, l => l.StartsWith("---------key:", StringComparison.Ordinal)
            && l.EndsWith("bootstrap.lua.txt\"]: line 1", StringComparison.Ordinal));
        // Keeps the delegate from being collected before the checks above are done. Releasing it
        // afterwards frees the function, so it no longer stands in the way of the bed's own
        // teardown.
        GC.KeepAlive(held);
        env.ReleaseCallback(held);
    }

    [Fact]
    public void SecondHostIsRefusedAndStaysInert()
    {
        _bed.WithBuiltins(BindAll).Boot();
        var env = LuaAdapter.GetLuaEnv();
        var second = new SceneObject("second");
        second.AddComponent<LuaAdapter>();

        Assert.Contains("just one instance pls: second", _bed.Errors);
        Assert.Same(env, LuaAdapter.GetLuaEnv());
        // Destroying the refused host must not tear down the environment of the first one. The
        // single "update" below also shows that it forwards no frames.
        SceneObject.DestroyImmediate(second);
        Assert.Same(env, LuaAdapter.GetLuaEnv());
        _bed.Step();
        Assert.Equal(1, Log().Split(',').Count(e => e == "update"));
    }

    [Fact]
    public void LoadScriptAppendsTheCallVerbatim()
    {
        _bed.WithBuiltins("")
            .WithDevScript("ui/thing.lua", "local M = {} function M.new() return { made = true } end return M")
            .Boot();
        // The dotted name leads to ui/thing.lua, and ".new()" is appended to the loading
        // expression, so the result is the created table. Without a suffix the module table itself
        // comes back.
        var results = LuaAdapter.LoadScript("ui.thing", ".new()");
        var table = Assert.IsType<LuaTable>(Assert.Single(results));
        Assert.True(table.Get<bool>("made"));
        Assert.IsType<LuaTable>(Assert.Single(LuaAdapter.LoadScript("ui.thing")));
    }

    [Fact]
    public void PathsFollowTheDataFolder()
    {
        _bed.WithBuiltins("").Boot();
        Assert.Equal(_bed.DataPath + "/LuaSrc/", LuaAdapter.LuaDevPath);
        Assert.Equal("Assets/LuaSrc/", LuaAdapter.LuaDevPathRelative);
        // An object without a script component has no path, which gives an empty string. For
        // "ui.main.panel" the dots become slashes between the relative folder and ".lua".
        Assert.Equal("", LuaAdapter.GetLuaFilePathInEditor(_bed.HostObject!));
        var scripted = new SceneObject("scripted");
        scripted.AddComponent<ScriptedStub>().LuaModuleName = "ui.main.panel";
        Assert.Equal("Assets/LuaSrc/ui/main/panel.lua", LuaAdapter.GetLuaFilePathInEditor(scripted));
    }

    [Fact]
    public void LuaSeesTheHostsMembers()
    {
        _bed.WithBuiltins("""
            local A = Orvik.LuaAdapter
            SEEN = tostring(A.IsAlive) .. "|" .. A.LuaDevPathRelative .. "|" .. A.KLuaExt .. "|" .. tostring(A.GetLuaEnv() ~= nil)
            TICKS = 0
            A.UpdateEvent:Add(function() TICKS = TICKS + 1 end)
            A.LuaUpdate = function(dt, udt) DT = dt end
            """).Boot();

        // IsAlive is still false here, because SEEN was built while the bootstrap was running.
        Assert.Equal("false|Assets/LuaSrc/|.lua|true", _bed.Lua("return SEEN"));
        Assert.Equal(_bed.DataPath + "/LuaSrc/", _bed.Lua("return Orvik.LuaAdapter.LuaDevPath"));
        _bed.Step(2);
        Assert.Equal(2L, _bed.Lua("return TICKS"));
        // The frame time is a float that Lua hands back as a double, so it is compared to five
        // places.
        Assert.Equal((double)(1f / 60), (double)_bed.Lua("return DT")!, 5);
        _bed.Lua("Orvik.LuaAdapter.IsAlive = false");
        Assert.False(LuaAdapter.IsAlive);
    }

    [Theory]
    [InlineData(System.Net.Security.SslPolicyErrors.None, true)]
    [InlineData(System.Net.Security.SslPolicyErrors.RemoteCertificateNameMismatch, false)]
    [InlineData(System.Net.Security.SslPolicyErrors.RemoteCertificateChainErrors, false)]
    [InlineData(System.Net.Security.SslPolicyErrors.RemoteCertificateNotAvailable, false)]
    public void CertificatesAreAcceptedExactlyWithoutErrors(System.Net.Security.SslPolicyErrors errors, bool accepted)
    {
        _bed.WithBuiltins("").Boot();
        // The verdict follows the policy errors handed in and not the certificate itself, so a
        // self-signed one made on the spot serves all four cases.
        using var key = System.Security.Cryptography.RSA.Create(2048);
        var request = new System.Security.Cryptography.X509Certificates.CertificateRequest(
            "CN=localhost", key, System.Security.Cryptography.HashAlgorithmName.SHA256, System.Security.Cryptography.RSASignaturePadding.Pkcs1);
        using var cert = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        var validator = Engine.Web.WebTransport.ServerCertificateValidator;
        Assert.Equal(accepted, validator!(cert, null, errors));
    }

    [Fact]
    public void CertificateCheck_IsAddedToAValidatorInstalledBefore()
    {
        var seen = new List<System.Net.Security.SslPolicyErrors>();
        // The validator is static and outlives the test, so the earlier value is kept and put back
        // in the finally block.
        var earlier = Engine.Web.WebTransport.ServerCertificateValidator;
        try
        {
            // A pinning check installed before the host: it refuses everything, and keeps refusing after boot.
            Engine.Web.WebTransport.ServerCertificateValidator = (_, _, errors) =>
            {
                seen.Add(errors);
                return false;
            };
            _bed.WithBuiltins("").Boot();
            using var key = System.Security.Cryptography.RSA.Create(2048);
            var request = new System.Security.Cryptography.X509Certificates.CertificateRequest(
                "CN=localhost", key, System.Security.Cryptography.HashAlgorithmName.SHA256, System.Security.Cryptography.RSASignaturePadding.Pkcs1);
            using var cert = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
            var validator = Engine.Web.WebTransport.ServerCertificateValidator!;

            // The host's own check accepts None, so this refusal comes from the validator
            // installed first. It was asked exactly once.
            Assert.False(validator(cert, null, System.Net.Security.SslPolicyErrors.None));
            Assert.Equal([System.Net.Security.SslPolicyErrors.None], seen);
            // A second host adds nothing more.
            new SceneObject("second").AddComponent<LuaAdapter>();
            Assert.Same(validator, Engine.Web.WebTransport.ServerCertificateValidator);
        }
        finally
        {
            Engine.Web.WebTransport.ServerCertificateValidator = earlier;
        }
    }

    [Fact]
    public void LuaErrorIsLoggedOnceWithItsTraceback_AndTheHostStackOnlyForAHostFault()
    {
        _bed.WithBuiltins("""
            local function deep(which) if which == "lua" then error("boom in the script") else faulty:Fault() end end
            function update() deep(WHICH) end
            Orvik.LuaAdapter.InitLuaEventBridage()
            """).Boot();
        // The environment exists only after the boot. Setting the global late is enough, because
        // deep looks up faulty and WHICH when it runs.
        LuaAdapter.GetLuaEnv()!.Global.Set("faulty", new Faulty());

        _bed.Lua("WHICH = 'lua'");
        _bed.Step();
        var script = Assert.Single(_bed.LogSink.Lines, l => l.StartsWith("[Error]", StringComparison.Ordinal));
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(script, "boom in the script"));
        Assert.Contains("stack traceback:", script, StringComparison.Ordinal);
        Assert.True(script.Contains("deep", StringComparison.Ordinal), script);
        // Lines of a .NET stack trace begin with this text. A fault raised by the script itself
        // must be logged without them.
        Assert.DoesNotContain("   at ", script, StringComparison.Ordinal);

        // Emptied so that Assert.Single below sees the host fault alone.
        _bed.LogSink.Clear();
        _bed.Lua("WHICH = 'host'");
        _bed.Step();
        var host = Assert.Single(_bed.LogSink.Lines, l => l.StartsWith("[Error]", StringComparison.Ordinal));
        Assert.Contains("NullReferenceException", host, StringComparison.Ordinal);
        Assert.Contains("stack traceback:", host, StringComparison.Ordinal);
        // FullName joins a nested type to its outer type with a plus sign, while a stack trace
        // prints a dot there.
        Assert.True(host.Contains("   at " + typeof(Faulty).FullName!.Replace('+', '.') + ".Fault", StringComparison.Ordinal), host);
    }

    public sealed class Faulty
    {
        public void Fault() => throw new NullReferenceException("nothing there");
    }

    private sealed class Holder(string name, List<string> cleared) : IClearLuaRef
    {
        /// <summary>
        /// Holders share one list, so it shows both who was cleared and in which order.
        /// </summary>
        public void ClearLuaRef() => cleared.Add(name);
    }

    private sealed class Throwing : IClearLuaRef
    {
        public void ClearLuaRef() => throw new InvalidOperationException("cannot clear");
    }
}

/// <summary>Stands in for the script behaviour: a component that names its Lua module.</summary>
internal sealed class ScriptedStub : Behaviour, ILuaScriptComponent
{
    public string? LuaModuleName { get; set; }
}

[Collection(Orvik.Tests.Net.ProcessWideState.Name)]
public sealed class LuaAdapterMaintenanceTests : IDisposable
{
    private readonly HostBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Collecting the delegate does not free its Lua function by itself, so the count is still 1
    /// after the finalizers. It stays 1 for 99 frames and drops to 0 in the 100th.
    /// </summary>
    [Fact]
    public void EveryHundredthFrameFreesReferencesTheHostDropped()
    {
        _bed.WithBuiltins("function f() end").Boot();
        var env = LuaAdapter.GetLuaEnv()!;
        DropCallback(env);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.Equal(1, env.FunctionRefCount);

        _bed.Step(99);
        Assert.Equal(1, env.FunctionRefCount);
        _bed.Step();
        Assert.Equal(0, env.FunctionRefCount);
    }

    /// <summary>
    /// Must not be inlined: the delegate could otherwise stay reachable from the test's own stack
    /// frame and survive the collection.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void DropCallback(LuaEnv env) => Assert.NotNull(env.Global.Get<Action>("f"));
}
