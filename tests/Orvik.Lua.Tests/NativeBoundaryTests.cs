/*
 * Checks the places where managed code, the Lua C API and scripts meet. The fixture namespace is
 * exposed as the global T, so scripts can reach Widget and its metatables. Some tests call the
 * LuaSafe wrappers directly on the raw state, where null means success and a string carries the
 * error. Others run hostile or odd scripts through DoString and look at the returned values. Tests
 * working on the raw stack address their table by absolute index and reset the top between steps.
 */
using Orvik.Lua.Native;
using Orvik.Lua.Tests.Fixtures;

namespace Orvik.Lua.Tests;

/// <summary>
/// Inputs that used to end the process natively or reach code outside the game: raw API errors from managed frames,
/// precompiled chunks, Lua's own file searchers, callbacks made on behalf of a coroutine.
/// </summary>
[Collection(LuaCollection.Name)]
public sealed unsafe class NativeBoundaryTests : IDisposable
{
    private readonly LuaEnv _env = new();

    public NativeBoundaryTests() => _env.Exposure.AddNamespace("T", "Orvik.Lua.Tests.Fixtures");

    public void Dispose() => _env.Dispose();

    [Theory]
    [InlineData("0/0", "table index is NaN")]
    [InlineData("nil", "table index is nil")]
    public void SafeRawSetReportsBadKeysInsteadOfRaising(string key, string expected)
    {
        // A host function sets t[key] = 1 from a managed frame, as a decoder filling a map does.
        _env.Global["put"] = new KeraLua.LuaFunction(l =>
        {
            // The table is argument 1, with the key and value above it on the stack. RawSet
            // returns null on success, and then the function reports no results.
            string? error = LuaSafe.RawSet(l, 1);
            return error is null ? 0 : LuaHost.RaiseError(l, "Failed to store a map entry: " + error + ".");
        });
        // Besides the failure flag and message, next(t) is returned: nil proves that the table is
        // still empty after the refused write.
        object?[] r = _env.DoString($"local t = {{}} local ok, e = pcall(put, t, {key}, 1) return ok, e, next(t)");
        Assert.Equal(false, r[0]);
        Assert.Contains(expected, (string)r[1]!);
        Assert.Null(r[2]);
        // A valid key goes through the same function, showing that ordinary writes still work.
        Assert.Equal(2L, _env.DoString("local t = {} put(t, 'k', 2) return t.k")[0]);
    }

    [Fact]
    public void SafeOperatorsRunMetamethodsAndReturnTheirErrors()
    {
        IntPtr l = _env.State;
        _env.DoString("""
            probe = setmetatable({}, {
                __index = function(_, k) if k == 'boom' then error('index ' .. k) end return k .. '!' end,
                __newindex = function() error('no writes') end,
                __len = function() return 42 end,
                __concat = function(a, b) return 'joined' end,
                __lt = function() error('no order') end,
            })
            """);
        int top = LuaNative.lua_gettop(l);
        // Fetches the globals table from the registry and then the probe from it without running
        // metamethods. The probe's absolute index is kept in t, since relative indexes would shift
        // with every push.
        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, LuaNative.RidxGlobals);
        LuaNative.PushString(l, "probe");
        LuaNative.lua_rawget(l, -2);
        int t = LuaNative.lua_gettop(l);

        LuaNative.PushString(l, "a");
        Assert.Null(LuaSafe.GetTable(l, t));
        Assert.Equal("a!", LuaNative.ToStringValue(l, -1));
        // Resetting the top to t drops the result and keeps the probe for the next operation.
        LuaNative.lua_settop(l, t);
        LuaNative.PushString(l, "boom");
        Assert.Contains("index boom", LuaSafe.GetTable(l, t));
        // Key and value are pushed in that order, and the probe's __newindex turns the assignment
        // into an error string.
        LuaNative.PushString(l, "k");
        LuaNative.lua_pushinteger(l, 1);
        Assert.Contains("no writes", LuaSafe.SetTable(l, t));
        Assert.Null(LuaSafe.Len(l, t));
        Assert.Equal(42, LuaNative.lua_tointegerx(l, -1, null));
        LuaNative.lua_settop(l, t);
        LuaNative.PushString(l, "x");
        LuaNative.lua_pushvalue(l, t);
        // Joins the top two values, "x" and the probe. A table cannot be concatenated by itself,
        // so the __concat metamethod supplies "joined".
        Assert.Null(LuaSafe.Concat(l, 2));
        Assert.Equal("joined", LuaNative.ToStringValue(l, -1));
        LuaNative.lua_settop(l, t);
        // Both operands are the probe itself; less-than has no shortcut for identical tables, so
        // __lt still runs and fails.
        Assert.Contains("no order", LuaSafe.Compare(l, t, t + 0, LuaCompareOp.LessThan, out _));
        LuaNative.lua_pushinteger(l, 1);
        LuaNative.lua_pushinteger(l, 2);
        // Plain integers take the same route without a metamethod: 1 <= 2 gives no error and sets
        // the out value to true.
        Assert.Null(LuaSafe.Compare(l, -2, -1, LuaCompareOp.LessOrEqual, out bool le));
        Assert.True(le);
        LuaNative.lua_settop(l, t);
        Assert.Equal(t, LuaNative.lua_gettop(l));
        LuaNative.lua_settop(l, top);
    }

    [Fact]
    public void ExposureMetamethodsCalledWithForeignFirstArgumentsDoNotTouchThem()
    {
        // getmetatable hands these functions to any script; they used to rawset into whatever came first.
        object?[] r = _env.DoString("""
            local ns = getmetatable(T).__index(nil, 'Widget')
            local cls = getmetatable(T.Widget).__index(42, 'Add')
            return ns == T.Widget, type(cls)
            """);
        Assert.Equal<object?>([true, "function"], r);
    }

    [Fact]
    public void EveryExposureMetamethodSurvivesAnyArguments()
    {
        // Each metamethod the bridge installs, called through getmetatable with every pairing of odd values: all
        // must end as results or Lua errors.
        _env.Exposure.AddNamespace("Numerics", "System.Numerics");
        // The list starts with nil, so its size is tracked in n: 21 values, then 22 once a plain
        // table with the class table's keys and number values is added. The third argument comes
        // from index (i + j) % n + 1. The loops skip __gc and __close; __gc is called by hand
        // later, and member reads after it sit inside pcall because they may fail.
        object?[] r = _env.DoString("""
            local values = { nil, 0, 1.5, 0/0, -1, 2^63, 'x', '', {}, function() end, true, false, io.stdout, coroutine.create(function() end),
                             T.Widget(), T.Widget, T, Numerics.Vector3(1,2,3), Numerics.Vector3, T.Mode, T.Widget.Add }
            local n = 21
            local sources = { T.Widget(), T.Widget, T, Numerics.Vector3(1, 2, 3), Numerics.Vector3, T.Widget().Changed }
            local copy = {}
            for k, v in pairs(T.Widget) do copy[k] = 123456 end
            values[#values + 1] = copy
            n = n + 1
            local count = 0
            for _, src in ipairs(sources) do
                local mt = getmetatable(src)
                if type(mt) == 'table' then
                    for name, f in pairs(mt) do
                        if type(f) == 'function' and name ~= '__gc' and name ~= '__close' then
                            for i = 1, n do for j = 1, n do
                                pcall(f, values[i], values[j], values[(i + j) % n + 1])
                                count = count + 1
                            end end
                        end
                    end
                end
            end
            for k, v in pairs(T.Widget) do end
            for _, f in ipairs({ T.Widget.Add, T.Widget.Apply, T.Widget.Pick, T.Widget.NameOf }) do
                for i = 1, n do for j = 1, n do pcall(f, values[i], values[j]) end end
            end
            local w = T.Widget()
            getmetatable(w).__gc(w)
            pcall(function() return w.Name end)
            local v = Numerics.Vector3(1, 2, 3)
            getmetatable(v).__gc(v)
            pcall(function() return v.X end)
            for i = 1, n do pcall(getmetatable(w).__gc, values[i]) end
            local ok = pcall(function() local x <close> = setmetatable({}, { __close = function() error('c') end }) end)
            return count
            """);
        // Each metamethod gets 22 * 22 = 484 calls, so passing 1000 takes at least three of them
        // and rules out a loop that silently skipped everything.
        Assert.True((long)r[0]! > 1000);
        // Collects objects whose __gc may already have been called by hand; the small sum
        // afterwards shows that the state still works.
        _env.FullGc();
        Assert.Equal(3L, _env.DoString("return 1 + 2")[0]);
    }

    [Fact]
    public void PrecompiledChunksAreRefusedUnlessAskedForExplicitly()
    {
        // The same dumped function is loaded twice: without a mode it is refused, and with an
        // explicit 'b' it loads and runs. The missing file passed to loadfile must give nil and a
        // message rather than raise.
        object?[] r = _env.DoString("""
            local dumped = string.dump(function() return 'ran' end)
            local f, e = load(dumped)
            local g = load(dumped, 'dumped', 'b')
            local h, e2 = loadfile('/nonexistent/file.lua')
            return f, e, g(), h, type(e2)
            """);
        Assert.Null(r[0]);
        Assert.Contains("attempt to load a binary chunk (mode is 't')", (string)r[1]!);
        Assert.Equal("ran", r[2]);
        Assert.Null(r[3]);
        Assert.Equal("string", r[4]);

        _env.DoString("DUMPED = string.dump(function() return 1 end)");
        byte[] tampered = _env.Global.Get<byte[]>("DUMPED");
        // Flips bits near the end only, leaving the leading signature intact, so the data is still
        // recognised as a binary chunk. It is refused for that reason through DoBuffer and through
        // a loader alike.
        tampered[^3] ^= 0x55;
        tampered[^5] ^= 0x55;
        tampered[^7] ^= 0x55;
        Assert.Contains("binary chunk", Assert.Throws<LuaException>(() => _env.DoBuffer(tampered, "tampered")).Message);
        _env.AddLoader((ref string path) => path == "dumped" ? tampered : null);
        var e = Assert.Throws<LuaException>(() => _env.DoString("require('dumped')"));
        Assert.Contains("error loading module 'dumped'", e.Message);
        Assert.Contains("binary chunk", e.Message);
    }

    [Fact]
    public void RequireConsultsOnlyBuiltinsAndLoadersAndListsWhatWasTried()
    {
        // The random suffix keeps concurrent or repeated runs from sharing a folder.
        string folder = Path.Combine(Path.GetTempPath(), "orvik-planted-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "game"));
        string previous = Environment.CurrentDirectory;
        try
        {
            File.WriteAllText(Path.Combine(folder, "game", "planted.lua"), "PLANTED = true return 1");
            // Makes the planted file sit at ./game/planted.lua, where a search relative to the
            // working directory would find it. The setting applies to the whole process, so it
            // must be restored even when an assertion fails.
            Environment.CurrentDirectory = folder;
            // The second argument describes what the loader tried; its text must show up in the
            // error for the missing module.
            _env.AddLoader((ref string _) => null, name => $"no file 'dev/{name}.lua'");
            var e = Assert.Throws<LuaException>(() => _env.DoString("require('game.planted')"));
            Assert.Contains("module 'game.planted' not found", e.Message);
            Assert.Contains("no field package.preload['game.planted']", e.Message);
            Assert.Contains("no file 'dev/game.planted.lua'", e.Message);
            Assert.DoesNotContain("./", e.Message);
            Assert.DoesNotContain(".so", e.Message);
            // PLANTED being nil proves that the file never ran, and only two searchers remain
            // registered.
            Assert.Equal<object?>([null, 2L, "", ""], _env.DoString("return PLANTED, #package.searchers, package.path, package.cpath"));
        }
        finally
        {
            // The working directory is restored before the folder is deleted, because some systems
            // refuse to delete a directory in use.
            Environment.CurrentDirectory = previous;
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void HostCallbacksForACoroutineRunOnItsThreadAndCannotYield()
    {
        // The first callback records which coroutine it runs on. The second tries to yield from
        // inside the host call, which pcall turns into false and a message. The coroutine then
        // yields both from its own body, where yielding is allowed, and resume puts its own
        // success flag in front of them.
        object?[] r = _env.DoString("""
            local inside
            local co = coroutine.create(function()
                T.Widget.Apply(function(x) inside = coroutine.running() return x end, 1)
                local ok, e = pcall(T.Widget.Apply, function(x) coroutine.yield(x) return x end, 2)
                coroutine.yield(ok, e)
            end)
            local _, ok, e = coroutine.resume(co)
            return inside == co, ok, e
            """);
        Assert.Equal(true, r[0]);
        Assert.Equal(false, r[1]);
        Assert.Contains("attempt to yield across a C-call boundary", (string)r[2]!);
        Assert.Contains("cannot yield", (string)r[2]!);
        Assert.Equal(0, _env.Lua.GetTop());
    }
}
