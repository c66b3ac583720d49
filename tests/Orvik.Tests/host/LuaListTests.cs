/*
 * Tests LuaList, which presents a Lua table as a .NET list by calling functions stored in the
 * table. Some tests wrap a table directly through Wrap; another passes tables from Lua to
 * ListProbe and lets the binding choose between wrapping and copying. ListProbe returns the
 * runtime type name it was given, which makes that choice visible. The remaining tests cover
 * missing members and errors raised inside Lua.
 */
using Orvik.Lua;
using Orvik.Tests.Net;

namespace Orvik.Tests.Host;

public sealed class LuaListTests : IDisposable
{
    private readonly LuaEnv _lua = new();

    public void Dispose() => _lua.Dispose();

    /// <summary>
    /// The chunk must be a single expression that yields a table, since "return " is put before it
    /// and only the first result is used.
    /// </summary>
    private LuaList Wrap(string chunk) => new((LuaTable)_lua.DoString("return " + chunk)[0]!);

    /// <summary>
    /// Callers use zero-based indices and the functions add 1 for the Lua array, so get_Item(0)
    /// reads items[1]. Count is a plain field, so each function that changes the length must update
    /// it.
    /// </summary>
    private const string ArrayBacked = """
        (function()
            local t = { items = {}, Count = 0, IsReadOnly = false }
            function t:Add(v) self.items[#self.items + 1] = v; self.Count = #self.items end
            function t:get_Item(i) return self.items[i + 1] end
            function t:set_Item(i, v) self.items[i + 1] = v end
            function t:IndexOf(v) for i, x in ipairs(self.items) do if x == v then return i - 1 end end return -1 end
            function t:Contains(v) return self:IndexOf(v) >= 0 end
            function t:Insert(i, v) table.insert(self.items, i + 1, v); self.Count = #self.items end
            function t:RemoveAt(i) table.remove(self.items, i + 1); self.Count = #self.items end
            function t:Remove(v) local i = self:IndexOf(v) if i < 0 then return false end self:RemoveAt(i) return true end
            function t:Clear() self.items = {}; self.Count = 0 end
            return t
        end)()
        """;

    [Fact]
    public void Operations_AreForwardedToTheTablesFunctions_WithIndicesUnchanged()
    {
        using var list = Wrap(ArrayBacked);
        list.Add("a");
        list.Add(2L);
        // The items are now z, a, 2. Setting index 1 gives z, b, 2; removing "b" leaves z, 2; and
        // RemoveAt(0) leaves only 2, which is then at index 0.
        list.Insert(0, "z");
        Assert.Equal(3, list.Count);
        Assert.False(list.IsReadOnly);
        Assert.Equal("z", list[0]);
        Assert.Equal(1, list.IndexOf("a"));
        var contains = list.Contains(2L);
        Assert.True(contains);
        list[1] = "b";
        Assert.True(list.Remove("b"));
        Assert.False(list.Remove("nope"));
        list.RemoveAt(0);
        Assert.Equal(2L, list[0]);
        list.Clear();
        var cleared = list.Count;
        Assert.Equal(0, cleared);
    }

    [Fact]
    public void TablesPassedForAListOfObjectsAreWrappedWhenTheyCarryTheProtocol()
    {
        LuaExposure.Apply(_lua);
        _lua.Exposure.AddNamespace("Probe", "Orvik.Tests.Host");
        // Stored as a global because the next chunk cannot see locals of this one.
        _lua.DoString("list = " + ArrayBacked);
        // Lua evaluates the results from left to right, so list.Count and #plain are read after
        // the calls that might change them. The class table has no Add of its own and finds it
        // through __index.
        object?[] r = _lua.DoString("""
            local class = setmetatable({}, { __index = { Add = function(self, v) self.n = (self.n or 0) + v end } })
            local plain = { 'a', 'b' }
            return Probe.ListProbe.AddTwice(list, 'x'), list.Count, list.items[2],
                   Probe.ListProbe.AddTwice(plain, 'y'), #plain,
                   Probe.ListProbe.AddNumber(class, 5), class.n,
                   Probe.ListProbe.Copied({ list })
            """);
        // The host's adds reach a table that speaks the list protocol (also through its metatable); a plain
        // array, or a list of values, is still a copy.
        Assert.Equal<object?>(["LuaList", 2L, "x", "List`1", 2L, "LuaList", 5L, 1L], r);
    }

    [Fact]
    public void MissingFunction_RaisesOnUse_AndMissingFieldsReadAsZeroAndFalse()
    {
        // A Lua 1 reads as true, and the absent Count reads as 0. Functions differ from fields
        // here: a missing one raises an error when it is called.
        using var list = Wrap("{ IsReadOnly = 1 }");
        var count = list.Count;
        Assert.Equal(0, count);
        Assert.True(list.IsReadOnly);
        Assert.Equal("no such function Add", Assert.Throws<LuaException>(() => list.Add(1)).Message);
        Assert.Equal("no such function GetEnumerator", Assert.Throws<LuaException>(() => list.GetEnumerator()).Message);
    }

    [Fact]
    public void LuaErrorInAFunction_ReachesTheCaller_AndTheStackIsRestored()
    {
        using var list = Wrap("{ Add = function(self, v) error('refused ' .. tostring(v)) end }");
        // The depth is taken before the failing call and compared afterwards; values left behind
        // would pile up with each error.
        var top = _lua.Lua.GetTop();
        var e = Assert.Throws<LuaException>(() => list.Add(5L));
        Assert.Contains("refused 5", e.Message);
        Assert.Equal(top, _lua.Lua.GetTop());
    }
}

public static class ListProbe
{
    /// <summary>
    /// Adds twice so that a wrapped table visibly grows by two, while a copied one keeps its
    /// length.
    /// </summary>
    public static string AddTwice(IList<object> list, object item)
    {
        list.Add(item);
        list.Add(item);
        return list.GetType().Name;
    }

    public static string AddNumber(IList<object> list, long n)
    {
        list.Add(n);
        return list.GetType().Name;
    }

    /// <summary>
    /// Asks for the concrete List type, which a LuaList cannot stand in for, so the outer table
    /// arrives as a copy with one element.
    /// </summary>
    public static long Copied(List<object> lists) => lists.Count;
}
