/*
 * Exercises LuaEnv from the host side: running chunks, exchanging globals, wrapping Lua functions
 * as delegates, feeding require, registering builtin modules and releasing references. xUnit
 * builds a new class instance for each test, so _env is a fresh environment every time and Dispose
 * closes it afterwards. Tests about held callbacks create their delegates in separate helper
 * methods, force a .NET collection where needed, and then let Tick or Dispose release the Lua
 * side. Several tests finish by checking that the Lua stack is back at its earlier height, since a
 * leftover value would shift later stack indexes.
 */
using System.Runtime.CompilerServices;
using KeraLua;

namespace Orvik.Lua.Tests;

[Collection(LuaCollection.Name)]
public sealed class LuaEnvTests : IDisposable
{
    private readonly LuaEnv _env = new();

    public void Dispose() => _env.Dispose();

    [Fact]
    public void DoStringReturnsAllResultsAndRestoresTheStack()
    {
        // Taken before the run and compared at the end, so all six results must have been popped
        // after conversion.
        int top = _env.Lua.GetTop();
        object?[] r = _env.DoString("return 1, 2.5, 'x', true, nil, {}", "t");
        Assert.Equal(6, r.Length);
        Assert.Equal(1L, r[0]);
        Assert.Equal(2.5, r[1]);
        Assert.Equal("x", r[2]);
        Assert.Equal(true, r[3]);
        Assert.Null(r[4]);
        Assert.IsType<LuaTable>(r[5]);
        Assert.Equal(top, _env.Lua.GetTop());
    }

    [Fact]
    public void ErrorsCarryChunkNameMessageAndTraceback()
    {
        var syntax = Assert.Throws<LuaException>(() => _env.DoString("x = = 1", "broken.lua"));
        Assert.Contains("broken.lua", syntax.Message);

        var run = Assert.Throws<LuaException>(() => _env.DoString("local function inner() error('boom') end\ninner()", "run"));
        Assert.Contains("boom", run.Message);
        Assert.Contains("stack traceback:", run.LuaTraceback);
        Assert.Contains("inner", run.LuaTraceback);

        // The error value is a table here, so the message has to come from its __tostring
        // metamethod.
        var table = Assert.Throws<LuaException>(() => _env.DoString("error(setmetatable({}, {__tostring = function() return 'custom' end}))"));
        Assert.Equal("custom", table.Message);
        Assert.Equal(0, _env.Lua.GetTop());
    }

    [Fact]
    public void GlobalReadsAndWritesTypedValues()
    {
        _env.Global.Set("n", 42);
        // The non-ASCII letter checks that text survives encoding in both directions.
        _env.Global.Set("s", "héllo");
        // A byte array arrives as a Lua string of the same length: #b is 3, and byte 2 is still
        // 255, which is not valid UTF-8 on its own.
        _env.Global["b"] = new byte[] { 0, 255, 10 };
        _env.DoString("t = { a = 1, 'x' } f = function(a, b) return a * b end");

        Assert.Equal(42, _env.Global.Get<int>("n"));
        Assert.Equal("héllo", _env.Global.Get<string>("s"));
        Assert.Equal(3L, _env.DoString("return #b")[0]);
        Assert.Equal(255L, _env.DoString("return b:byte(2)")[0]);
        using LuaTable t = _env.Global.Get<LuaTable>("t");
        Assert.Equal(1L, t["a"]);
        Assert.Equal("x", t[1]);
        // Length counts the sequence part only: 'x' sits at index 1, while the entry under "a"
        // does not count.
        Assert.Equal(1, t.Length);
        using (LuaTable fresh = _env.NewTable())
        {
            fresh["k"] = "v";
            fresh[1] = 2.5;
            _env.Global["fresh"] = fresh;
            Assert.Equal(true, _env.DoString("return fresh.k == 'v' and fresh[1] == 2.5")[0]);
            Assert.Equal(2, fresh.Pairs().Count);
        }

        Func<double, double, double> f = _env.Global.Get<Func<double, double, double>>("f");
        Assert.Equal(6.0, f(2, 3));
        // A global that does not exist yields a null delegate rather than an exception.
        Assert.Null(_env.Global.Get<Action>("missing"));
        // Releasing the callback explicitly makes the delegate unusable, even though the variable
        // f still refers to it.
        Assert.True(_env.ReleaseCallback(f));
        Assert.Throws<ObjectDisposedException>(() => f(1, 2));
    }

    [Fact]
    public void TypedCallbackErrorsBecomeLuaExceptionsAndConversionsAreChecked()
    {
        _env.DoString("function bad() error('inside') end function big() return 2^40 end function frac() return 1.5 end");
        Action bad = _env.Global.Get<Action>("bad");
        var e = Assert.Throws<LuaException>(() => bad());
        Assert.Contains("inside", e.Message);
        Assert.Contains("stack traceback:", e.LuaTraceback);
        // 2^40 is 1099511627776, beyond the range of int, so the typed call throws instead of
        // truncating; the same function read as Func<long> succeeds below. The 1.5 from frac fails
        // because it has a fraction.
        Assert.Throws<LuaConversionException>(() => _env.Global.Get<Func<int>>("big")());
        Assert.Throws<LuaConversionException>(() => _env.Global.Get<Func<int>>("frac")());
        Assert.Equal(1099511627776L, _env.Global.Get<Func<long>>("big")());
        Assert.Equal(0, _env.Lua.GetTop());
    }

    [Fact]
    public void CustomLoadersFeedRequireAndNullMeansNotFound()
    {
        // Records the names that reach the first loader. It always answers null, which passes the
        // request on to the second loader.
        var asked = new List<string>();
        _env.AddLoader((ref string path) =>
        {
            asked.Add(path);
            return null;
        });
        _env.AddLoader((ref string path) =>
        {
            if (path != "game.mod")
            {
                return null;
            }

            path = "game/mod.lua";
            return "return { value = 7, where = debug.getinfo(1, 'S').source }"u8.ToArray();
        });

        object?[] r = _env.DoString("local m = require('game.mod') return m.value, m.where, require('game.mod') == m");
        Assert.Equal(7L, r[0]);
        Assert.Equal("@game/mod.lua", r[1]);
        Assert.Equal(true, r[2]);

        var missing = Assert.Throws<LuaException>(() => _env.DoString("require('nope')"));
        Assert.Contains("module 'nope' not found", missing.Message);
        // "game.mod" appears once although it was required twice, because the second require
        // returns the already loaded module without asking the loaders.
        Assert.Equal(["game.mod", "nope"], asked);
    }

    [Fact]
    public void LoaderSyntaxErrorsAndThrowingLoadersAreLuaErrors()
    {
        // Only "throws" raises an exception; any other name gets the incomplete chunk "return +",
        // which fails to compile.
        _env.AddLoader((ref string path) => path == "throws" ? throw new IOException("disk gone") : "return +"u8.ToArray());
        Assert.Contains("disk gone", Assert.Throws<LuaException>(() => _env.DoString("require('throws')")).Message);
        Assert.Contains("error loading module 'bad'", Assert.Throws<LuaException>(() => _env.DoString("require('bad')")).Message);
        // The extra parentheses cut pcall's results down to the first one, the success flag.
        Assert.Equal(false, _env.DoString("return (pcall(require, 'throws'))")[0]);
    }

    [Fact]
    public void BuiltinsRegisterThroughRequireAndRaiseLuaErrors()
    {
        // The opener leaves the module table on the stack and returns 1, the number of results, so
        // that require hands this table to the script. Each Register call addresses the table as
        // index -1, which works only while it is on top.
        _env.AddBuiltin("demo", l =>
        {
            var lua = KeraLua.Lua.FromIntPtr(l);
            lua.NewTable();
            LuaHost.Register(l, -1, "add", s =>
            {
                var x = KeraLua.Lua.FromIntPtr(s);
                x.PushNumber(x.ToNumber(1) + x.ToNumber(2));
                return 1;
            });
            // The value from RaiseError has to be returned from the callback, as that is how the
            // failure reaches the caller.
            LuaHost.Register(l, -1, "fail", s => LuaHost.RaiseError(s, "Failed to demo 'x': no."));
            LuaHost.Register(l, -1, "throw", _ => throw new InvalidOperationException("managed boom"));
            LuaHost.Register(l, -1, "none", _ => 0);
            // Claims five results without pushing any; the call must turn into a Lua error that
            // names the count.
            LuaHost.Register(l, -1, "liar", _ => 5);
            // Signals an error without supplying a message first, which must still produce a
            // readable Lua error.
            LuaHost.Register(l, -1, "mute", _ => LuaHost.ErrorSentinel);
            return 1;
        });

        object?[] r = _env.DoString("""
            local d = require('demo')
            local ok1, e1 = pcall(d.fail)
            local ok2, e2 = pcall(d.throw)
            return d.add(2, 3), ok1, e1, ok2, e2, select('#', d.none()), select('#', d.add(1, 1))
            """, "b");
        Assert.Equal(5.0, r[0]);
        Assert.Equal(false, r[1]);
        Assert.Equal("Failed to demo 'x': no.", r[2]);
        Assert.Equal(false, r[3]);
        Assert.Equal("managed boom", r[4]);
        // Returning 0 gives no values at all, so select counts 0 and not a single nil.
        Assert.Equal(0L, r[5]);
        Assert.Equal(1L, r[6]);

        Assert.Contains("it reported 5 results", Assert.Throws<LuaException>(() => _env.DoString("require('demo').liar()")).Message);
        Assert.Contains("without a message", Assert.Throws<LuaException>(() => _env.DoString("require('demo').mute()")).Message);
        var e = Assert.Throws<LuaException>(() => _env.DoString("local d = require('demo')\nd.fail()", "pos"));
        Assert.Equal("[string \"pos\"]:2: Failed to demo 'x': no.", e.Message);
    }

    [Fact]
    public void OneFunctionHeldTwiceUsesOneSlotAndTickFreesItAfterCollection()
    {
        _env.DoString("function shared() return 1 end");
        HoldTwice(_env);
        // Both delegates wrap the same Lua function, so they share one registry slot while being
        // counted as two held callbacks.
        Assert.Equal(1, _env.FunctionRefCount);
        Assert.Equal(2, _env.HeldCallbackCount);
        // The script counts integer registry keys that hold the function and are also mapped back
        // from it. It returns that count plus one, so 2 means exactly one slot.
        Assert.Equal(2L, _env.DoString("""
            local reg, n = debug.getregistry(), 0
            for k, v in pairs(reg) do
                if type(k) == 'number' and v == shared and reg[v] == k then n = n + 1 end
            end
            return n + 1
            """)[0]);

        CollectAll();
        // Collecting the delegates is followed by a Tick, after which both counts are zero and the
        // reverse entry in the registry is gone.
        _env.Tick();
        Assert.Equal(0, _env.FunctionRefCount);
        Assert.Equal(0, _env.HeldCallbackCount);
        Assert.Equal(true, _env.DoString("local reg = debug.getregistry() return reg[shared] == nil")[0]);
    }

    [Fact]
    public void DisposeRefusesWhileCallbacksAreHeldAndSucceedsAfterRelease()
    {
        var env = new LuaEnv();
        env.DoString("function cb() end");
        // The delegate is stored in a heap object so that the test can drop it at a chosen moment;
        // a local variable might be kept alive until the method ends.
        Holder holder = Hold(env, "cb");
        var e = Assert.Throws<InvalidOperationException>(env.Dispose);
        Assert.Contains("1 delegates", e.Message);
        Assert.Single(env.DescribeHeldCallbacks());
        Assert.Contains("Action", env.DescribeHeldCallbacks()[0]);

        // Clears the only strong reference the test holds. The Dispose call that follows has to
        // succeed without an explicit collection or Tick here.
        holder.Callback = null;
        env.Dispose();
        Assert.True(env.IsDisposed);
        Assert.Throws<ObjectDisposedException>(() => env.DoString("return 1"));
    }

    [Fact]
    public void DumpFunctionRefsPrintsTheRegistrySlots()
    {
        var lines = new List<string>();
        // DumpFunctionRefs writes through the global print, so replacing it captures the output.
        // The expected line holds the slot number, the chunk name without its "@" and the line
        // where the function was defined.
        _env.Global["print"] = (KeraLua.LuaFunction)(l =>
        {
            lines.Add(KeraLua.Lua.FromIntPtr(l).ToString(1));
            return 0;
        });
        _env.DoString("function held()\nend", "@cb.lua");
        using LuaFunctionRef f = _env.Global.Get<LuaFunctionRef>("held");
        _env.DumpFunctionRefs();
        Assert.Equal($"---------key:{f.Ref}--cb.lua: line 1", Assert.Single(lines));
    }

    [Fact]
    public void FastPathsPassBytesAndFillBuffers()
    {
        _env.DoString("""
            function recv(id, len, body, index) got = { id, len, body, index } end
            function pull() return reply end
            """);
        using LuaFunctionRef recv = _env.Global.Get<LuaFunctionRef>("recv");
        using LuaFunctionRef pull = _env.Global.Get<LuaFunctionRef>("pull");
        // The buffer is longer than the length passed with it: only 1, 2, 0, 4 may reach Lua. The
        // zero byte must not end the string, and the two 99s must not appear.
        byte[] buffer = [1, 2, 0, 4, 99, 99];
        recv.CallCustomTcpCallback(7, 4, buffer, 65535);
        Assert.Equal(true, _env.DoString("return got[1] == 7 and got[2] == 4 and got[3] == '\\1\\2\\0\\4' and got[4] == 65535")[0]);

        _env.Global["reply"] = new byte[] { 9, 8, 7 };
        byte[] target = new byte[14];
        // Three bytes written from offset 11 end exactly at the array's length of 14. Starting at
        // 12 would need 15 bytes, so that call must throw.
        Assert.Equal(3, pull.FillSendMsgHack(target, 11, 3));
        Assert.Equal([9, 8, 7], target[11..]);
        Assert.Throws<ArgumentOutOfRangeException>(() => pull.FillSendMsgHack(target, 12, 3));
        _env.Global["reply"] = null;
        // A nil reply is reported as -1, which keeps it distinct from a byte count.
        Assert.Equal(-1, pull.FillSendMsgHack(target, 0, 0));
        // Redefining the global leaves the existing pull reference on the old function, so a new
        // reference has to be fetched to reach the failing one.
        _env.DoString("function pull() error('no body') end");
        using LuaFunctionRef failing = _env.Global.Get<LuaFunctionRef>("pull");
        Assert.Contains("no body", Assert.Throws<LuaException>(() => failing.FillSendMsgHack(target, 0, 0)).Message);
        Assert.Equal(0, _env.Lua.GetTop());
    }

    /// <summary>
    /// NoInlining keeps the two delegates out of the calling test's stack frame, where they could
    /// stay reachable and make the later collection miss them.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void HoldTwice(LuaEnv env)
    {
        _ = env.Global.Get<Func<int>>("shared");
        _ = env.Global.Get<Action>("shared");
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Holder Hold(LuaEnv env, string name) => new() { Callback = env.Global.Get<Action>(name) };

    /// <summary>
    /// The first pass finds unreachable objects and queues their finalizers, the wait lets those
    /// run, and the second pass reclaims what they had kept alive.
    /// </summary>
    private static void CollectAll()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    private sealed class Holder
    {
        public Action? Callback { get; set; }
    }
}
