using System.Runtime.CompilerServices;
using Orvik.Engine;
using Orvik.Engine.UI;
using Orvik.Tests.Host;

namespace Orvik.Tests.Diagnostics;

[Collection(Orvik.Tests.Net.ProcessWideState.Name)]
public sealed class LuaVMInspectTests : IDisposable
{
    // A screen that keeps every opening in a module-level table and never removes its click listener.
    private const string LeakyScreen = """
        local M = {}
        local opened = {}
        function M.open(button)
            opened[#opened + 1] = { at = #opened }
            button.OnClick:AddListener(function()
                M.clicks = (M.clicks or 0) + 1
            end)
        end
        return M
        """;

    private readonly HostBed _bed = new();

    public LuaVMInspectTests()
    {
        LuaVMInspect.ResetForTests();
        _bed.WithBuiltins(bootstrap: "").WithDevScript("ui/leaky_screen.lua", LeakyScreen).Boot();
    }

    public void Dispose()
    {
        LuaVMInspect.ResetForTests();
        _bed.Dispose();
    }

    private static Lua.LuaEnv Env => LuaAdapter.GetLuaEnv()!;

    private IEnumerable<string> Infos => _bed.LogSink.Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Message);

    [Fact]
    public void LeakingScreen_IsFoundByTheLeakCheck_AndItsHeldCallbackNamedByTheDump()
    {
        var button = new SceneObject("ok", typeof(UIRect)).AddComponent<Button>();
        Env.Global.Set("button", button);
        _bed.Lua("screen = require('ui.leaky_screen') screen.open(button)");

        WarmUp();
        _bed.Lua("Orvik.LuaVMInspect.StartMemoryLeakCheck()");
        _bed.Lua("screen.open(button) screen.open(button)");
        _bed.Lua("Orvik.LuaVMInspect.MemoryLeakCheck()");
        var report = (string)_bed.Lua("return Orvik.LuaVMInspect.MemoryLeakReport()")!;

        Assert.Contains(Infos, m => m.StartsWith("Start, table count:", StringComparison.Ordinal));
        // The screen's own table grew, named by its path through the module's upvalue; where the bridge keeps
        // the two new callbacks' slots (and so which further tables grow) is the bridge's own business.
        Assert.Matches(@"^may leak table count:[1-9]\d*$", Infos.Last());
        // Reached through the loaded module or through a held callback's upvalues, whichever the walk meets first.
        Assert.Matches(@"\(upvalue opened\): 1 -> 3\n", report);

        _bed.Lua("Orvik.LuaVMInspect.DumpLuaFunRefByCsharp(Orvik.LuaAdapter.GetLuaEnv())");
        var dumped = _bed.PrintedLines.Where(l => l.StartsWith("---------key:", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, dumped.Count);
        Assert.All(dumped, l => Assert.EndsWith("--ui.leaky_screen: line 5", l, StringComparison.Ordinal));
    }

    [Fact]
    public void CheckWithNoGrowth_ReportsZero_AndAnIdleHostDumpsNothing()
    {
        WarmUp();
        _bed.Lua("Orvik.LuaVMInspect.StartMemoryLeakCheck() local t = {} for i = 1, 10 do t[i] = i end");
        _bed.Lua("Orvik.LuaVMInspect.MemoryLeakCheck()");
        var report = LuaVMInspect.MemoryLeakReport();

        Assert.Equal("may leak table count:0", Infos.Last());
        Assert.DoesNotContain("->", report, StringComparison.Ordinal);

        LuaVMInspect.DumpLuaFunRefByCsharp(Env);
        Assert.Empty(_bed.PrintedLines);
    }

    [Fact]
    public void DumpRaisingInLua_ReachesTheCaller()
    {
        // The host holds the original print, so the dump has a line to print.
        var callback = Env.Global.Get<Action?>("print");
        _bed.Lua("print = function() error('print refused') end");

        var e = Assert.Throws<Lua.LuaException>(() => LuaVMInspect.DumpLuaFunRefByCsharp(Env));
        Assert.Contains("print refused", e.Message, StringComparison.Ordinal);
        Env.ReleaseCallback(callback);
    }

    [Fact]
    public void BaselineOfAReplacedEnvironment_CountsAsNoBaseline()
    {
        LuaVMInspect.StartMemoryLeakCheck();
        LuaAdapter.Restart();
        LuaVMInspect.MemoryLeakCheck();

        // Without a baseline every reachable table counts as grown.
        LuaVMInspect.MemoryLeakReport();
        var line = Assert.Single(Infos, m => m.StartsWith("may leak table count:", StringComparison.Ordinal));
        Assert.True(int.Parse(line["may leak table count:".Length..], System.Globalization.CultureInfo.InvariantCulture) > 1);
    }

    [Fact]
    public void LuaGC_ReleasesWhatTheHostDropped()
    {
        var env = Env;
        DropCallback(env);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.Equal(1, env.FunctionRefCount);

        _bed.Lua("Orvik.LuaVMInspect.LuaGC()");

        Assert.Equal(0, env.FunctionRefCount);
    }

    [Fact]
    public void FullGCWaitingForFinalizers_ReturnsAfterTheyRan()
    {
        var finalized = new StrongBox<bool>();
        MakeGarbage(finalized);

        _bed.Lua("Orvik.LuaVMInspect.FullGC(true)");

        Assert.True(finalized.Value);
    }

    [Fact]
    public void WithoutAnEnvironment_EveryEnvironmentOperationRaises()
    {
        LuaAdapter.ResetForTests();

        Assert.Throws<InvalidOperationException>(() => LuaVMInspect.LuaGC());
        Assert.Throws<InvalidOperationException>(() => LuaVMInspect.FullGC());
        Assert.Throws<InvalidOperationException>(LuaVMInspect.StartMemoryLeakCheck);
        Assert.Throws<InvalidOperationException>(LuaVMInspect.MemoryLeakCheck);
        Assert.Throws<InvalidOperationException>(() => LuaVMInspect.MemoryLeakReport());
        Assert.Throws<ArgumentNullException>(() => LuaVMInspect.DumpLuaFunRefByCsharp(null!));
    }

    /// <summary>
    /// One round of the check from Lua: the first round also counts the first-use footprint of the checker and
    /// of the bridge's member lookups, which later rounds reuse.
    /// </summary>
    private void WarmUp()
    {
        _bed.Lua("Orvik.LuaVMInspect.StartMemoryLeakCheck() Orvik.LuaVMInspect.MemoryLeakCheck() Orvik.LuaVMInspect.MemoryLeakReport()");
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void DropCallback(Lua.LuaEnv env)
    {
        env.DoString("function held() end");
        Assert.NotNull(env.Global.Get<Action?>("held"));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void MakeGarbage(StrongBox<bool> flag) => _ = new Finalizable(flag);

    private sealed class Finalizable(StrongBox<bool> flag)
    {
        ~Finalizable()
        {
            // Slow enough that a collection that does not wait would return first.
            Thread.Sleep(100);
            flag.Value = true;
        }
    }
}
