/*
 * Drives the bridge into failures and lifetime edge cases, then checks that the environment
 * remains usable. Scripts reach the fixtures through the global T, and errors are observed either
 * as LuaException in the host or through pcall inside Lua. The reference tests follow a wrapper
 * from creation through .NET collection to release by Tick. The leak tests take a baseline
 * snapshot, change tables and compare. Helpers marked NoInlining create short-lived objects so
 * that the test method itself does not keep them reachable.
 */
using System.Runtime.CompilerServices;
using Orvik.Lua.Tests.Fixtures;

namespace Orvik.Lua.Tests;

/// <summary>Error paths that must end as Lua errors or exceptions, never as a crash or a corrupted stack.</summary>
[Collection(LuaCollection.Name)]
public sealed class RobustnessTests : IDisposable
{
    private readonly LuaEnv _env = new();

    public RobustnessTests()
    {
        _env.Exposure.AddNamespace("T", "Orvik.Lua.Tests.Fixtures");
    }

    public void Dispose() => _env.Dispose();

    [Fact]
    public void HostErrorsPointAtTheLuaCaller()
    {
        // The "@" makes Lua print the chunk name as plain where.lua, so the prefixes below show
        // the exact line of the failing call.
        string Message(string chunk) => Assert.Throws<LuaException>(() => _env.DoString(chunk, "@where.lua")).Message;

        Assert.StartsWith("where.lua:2: ", Message("local w = T.Widget()\nlocal x = T.Widget.Echo('no')"));
        Assert.StartsWith("where.lua:2: ", Message("local e = T.Entity()\ne.Nope = 1"));
        Assert.StartsWith("where.lua:3: ", Message("local w = T.Widget()\n\nw.Small = -1"));
    }

    [Fact]
    public void HostFunctionsWorkInsideCoroutines()
    {
        // The first resume passes 1 and receives 1 + 1 = 2.0. The second catches a host error
        // inside the coroutine and yields it as values. The third lets an error escape, which ends
        // the coroutine, and the wrapped function raises it again in the outer pcall.
        object?[] r = _env.DoString("""
            local co = coroutine.wrap(function(a)
                local b = coroutine.yield(T.Widget.Add(a, 1))
                local ok, e = pcall(T.Widget.Fail, 'in coroutine')
                coroutine.yield(ok, e)
                T.Widget.Fail('escapes')
            end)
            local first = co(1)
            local ok, e = co()
            local ok2, e2 = pcall(co)
            return first, ok, e, ok2, e2
            """);
        Assert.Equal(2.0, r[0]);
        Assert.Equal(false, r[1]);
        Assert.Contains("in coroutine", (string)r[2]!);
        Assert.Equal(false, r[3]);
        Assert.Contains("escapes", (string)r[4]!);
    }

    [Fact]
    public void ErrorsInsideLuaCallbacksCalledByTheHostCrossBackAsLuaErrors()
    {
        // Two routes back through the host are tried: a callback whose string result cannot become
        // the int that Apply expects, and an event handler that raises while Raise is running.
        // Both errors must pass through the managed frames and end in pcall.
        object?[] r = _env.DoString("""
            local ok, e = pcall(T.Widget.Apply, function() return 'not a number' end, 1)
            local w, seen = T.Widget(), nil
            w.Changed:Add(function(v) error('handler ' .. v) end)
            local ok2, e2 = pcall(w.Raise, w, 3)
            return ok, e, ok2, e2
            """);
        Assert.Equal(false, r[0]);
        Assert.Contains("number expected, got string", (string)r[1]!);
        Assert.Equal(false, r[2]);
        Assert.Contains("handler 3", (string)r[3]!);
    }

    [Fact]
    public void NonStringErrorsStackOverflowAndErrorsInFinalizersAreContained()
    {
        Assert.Contains("table:", Assert.Throws<LuaException>(() => _env.DoString("error({})")).Message);
        Assert.Contains("stack overflow", Assert.Throws<LuaException>(() => _env.DoString("local function f() return 1 + f() end f()")).Message);
        // Every level of this recursion goes through Apply, so Lua and host frames pile up
        // alternately, unlike the pure Lua recursion above.
        Assert.Contains("stack overflow", Assert.Throws<LuaException>(() =>
            _env.DoString("local function f(n) return T.Widget.Apply(function(x) return f(x) end, n) end f(1)")).Message);
        // An error inside a finalizer must not surface from the collectgarbage calls; the next
        // chunk shows that the state still runs code.
        _env.DoString("setmetatable({}, { __gc = function() error('in gc') end }) collectgarbage() collectgarbage()");
        Assert.Equal(3L, _env.DoString("return 1 + 2")[0]);
        Assert.Equal(0, _env.Lua.GetTop());
    }

    [Fact]
    public void ManyArgumentsAndResultsDoNotOverflowTheStack()
    {
        // Lua guarantees a C function only 20 free stack slots, so 300 values pass only if the
        // stack is grown first. Results are checked through echo, and arguments to a params array
        // by summing 300 ones.
        object?[] args = Enumerable.Range(1, 300).Select(i => (object?)i).ToArray();
        _env.DoString("function echo(...) return ... end function count(...) return select('#', ...) end");
        using LuaFunctionRef echo = _env.Global.Get<LuaFunctionRef>("echo");
        Assert.Equal(300, echo.Call(args).Length);
        Assert.Equal(300L, _env.DoString("return T.Widget.Sum(table.unpack((function() local t = {} for i = 1, 300 do t[i] = 1 end return t end)()))")[0]);
    }

    [Fact]
    public void ReleasedAndDisposedReferencesFailCleanly()
    {
        _env.DoString("t = { 1 } function f() return 1 end");
        var t = _env.Global.Get<LuaTable>("t");
        var f = _env.Global.Get<LuaFunctionRef>("f");
        t.Dispose();
        f.Dispose();
        // Both wrappers must notice their own release and throw before anything is read or called
        // through them.
        Assert.Throws<ObjectDisposedException>(() => t[1]);
        Assert.Throws<ObjectDisposedException>(() => f.Call());
        using var other = new LuaEnv();
        other.DoString("t = {}");
        using LuaTable foreign = other.Global.Get<LuaTable>("t");
        // A table reference belongs to the environment that created it, so storing it in another
        // one must be refused.
        Assert.Throws<InvalidOperationException>(() => _env.Global["x"] = foreign);
    }

    [Fact]
    public void TickReleasesCollectedWrappersOnTheMainThread()
    {
        _env.DoString("function f() end");
        int before = _env.FunctionRefCount;
        DropWrappers(_env);
        Assert.Equal(before + 1, _env.FunctionRefCount);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Running the finalizers leaves the count unchanged; the slot is given back only when Tick
        // runs on the calling thread.
        Assert.Equal(before + 1, _env.FunctionRefCount);
        _env.Tick();
        Assert.Equal(before, _env.FunctionRefCount);
    }

    [Fact]
    public void LeakCheckerFindsTablesThatGrew()
    {
        _env.DoString("cache = { a = 1 } stable = { 1, 2 } holder = { inner = { deep = {} } }");
        _env.FullGc();
        LuaLeakSnapshot baseline = _env.TakeLeakSnapshot();
        Assert.True(baseline.PotentialLeakCount > 3);
        // Comparing with no change in between must report nothing, so taking a snapshot may not
        // count as growth itself.
        Assert.Equal(0, _env.CompareLeakSnapshot(baseline).PotentialLeakCount);

        _env.DoString("for i = 1, 5 do cache[i] = {} end holder.inner.deep.x = 1");
        LuaLeakSnapshot diff = _env.CompareLeakSnapshot(baseline);
        // Only tables that existed in the baseline and grew are counted: cache went from 1 entry
        // to 1 + 5 = 6, and deep from 0 to 1. The five new empty tables inside cache are not
        // reported.
        Assert.Equal(2, diff.PotentialLeakCount);
        string report = diff.Report();
        Assert.Contains("registry[2].cache: 1 -> 6", report);
        Assert.Contains("registry[2].holder.inner.deep: 0 -> 1", report);
        // With a maximum depth of 3 the longer path is cut after holder and ends in dots. Index 2
        // of the registry is the globals table, so paths to globals start there.
        Assert.Contains("registry[2].holder...", diff.Report(maxDepth: 3));
        Assert.StartsWith("potential leak tables: 2", report);
    }

    [Fact]
    public void AnOlderBaselineStillHeld_IsNotThePathOfGrownTables()
    {
        // An older baseline's weak-keyed sizes table holds every table as a key, two steps from the registry:
        // until the host's GC releases it, a walk through weak keys would name everything by that shortcut.
        _env.DoString("holder = { inner = { deep = {} } }");
        LuaLeakSnapshot older = _env.TakeLeakSnapshot();
        LuaLeakSnapshot baseline = _env.TakeLeakSnapshot();
        _env.DoString("holder.inner.deep.x = 1");

        Assert.Contains("registry[2].holder.inner.deep: 0 -> 1", _env.CompareLeakSnapshot(baseline).Report());
        // Keeps the older snapshot reachable until the comparison is done; if it were collected
        // sooner, the test would no longer cover its case.
        GC.KeepAlive(older);
    }

    [Fact]
    public void DumpWithNoHeldFunctionsPrintsNothing()
    {
        var lines = new List<string>();
        // Captures whatever would be printed, so an empty list means that print was never called.
        _env.Global["print"] = (KeraLua.LuaFunction)(l =>
        {
            lines.Add(KeraLua.Lua.FromIntPtr(l)!.ToString(1));
            return 0;
        });
        _env.DumpFunctionRefs();
        Assert.Empty(lines);
    }

    [Fact]
    public void ForeignValuesAsSelfAreLuaErrors()
    {
        // The dot call passes self explicitly, trying foreign userdata, a table, a number and a
        // string. Where newproxy does not exist, the last expression falls back to io.stderr.
        foreach (string self in new[] { "io.stdout", "{}", "1", "'s'", "newproxy and newproxy() or io.stderr" })
        {
            var e = Assert.Throws<LuaException>(() => _env.DoString($"local w = T.Widget() return w.Own({self})"));
            Assert.Contains("self is not a live Widget", e.Message);
        }

        var mt = Assert.Throws<LuaException>(() => _env.DoString("local w = T.Widget() return getmetatable(w).__index(io.stdout, 'Name')"));
        Assert.Contains("not a live object", mt.Message);
    }

    [Fact]
    public void DisposeFromInsideLuaIsRefused()
    {
        // Gives the script its own environment, so that env:Dispose() is attempted while the chunk
        // is still running. IsRunning is false outside the call and true within it.
        _env.Global["env"] = _env;
        Assert.False(_env.IsRunning);
        Assert.Equal(true, _env.DoString("return env.IsRunning")[0]);
        var e = Assert.Throws<LuaException>(() => _env.DoString("env:Dispose()"));
        Assert.Contains("Lua code is running", e.Message);
        Assert.False(_env.IsDisposed);
        // Removes the global again, so Lua no longer refers to the environment when the test class
        // disposes it.
        _env.Global["env"] = null;
    }

    [Fact]
    public void HostFunctionsLiveExactlyAsLongAsLuaReachesThem()
    {
        WeakReference weak = PushTemporaryFunction(_env);
        // Clearing tmp leaves the local f as the last Lua reference, and it must still be
        // callable. It disappears when the chunk ends.
        Assert.Equal(42L, _env.DoString("local f = tmp tmp = nil return f()")[0]);
        // The Lua collection has to come first: it releases the bridge's hold on the delegate, and
        // only then can the .NET collection clear the weak reference.
        _env.FullGc();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.False(weak.IsAlive);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference PushTemporaryFunction(LuaEnv env)
    {
        // Capturing this object gives the lambda its own closure. C# caches a lambda that captures
        // nothing in a static field, which would keep the delegate alive and make the test fail.
        var target = new object();
        KeraLua.LuaFunction fn = l =>
        {
            GC.KeepAlive(target);
            KeraLua.Lua.FromIntPtr(l)!.PushInteger(42);
            return 1;
        };
        env.Global["tmp"] = fn;
        return new WeakReference(fn);
    }

    /// <summary>
    /// Creates a wrapper and discards it at once; as with the helper above, NoInlining keeps the
    /// reference out of the test's own frame.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void DropWrappers(LuaEnv env) => _ = env.Global.Get<LuaFunctionRef>("f");
}
