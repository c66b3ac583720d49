using Orvik.Lua.Native;

namespace Orvik.Lua;

/// <summary>The comparisons <see cref="LuaSafe.Compare"/> runs, with Lua's own semantics (metamethods apply).</summary>
public enum LuaCompareOp
{
    Equal = 0,
    LessThan = 1,
    LessOrEqual = 2,
}

/// <summary>
/// Protected forms of the Lua API calls that can raise: a raw set (a nil or NaN key, memory), indexing and assigning
/// with metamethods, the length, concatenation and comparison operators. Each runs a small Lua or native library
/// function under <c>lua_pcall</c>, so an error unwinds only native frames and comes back as a message. Use them
/// from managed code wherever the key, the value or a metatable comes from Lua or from outside data. They return
/// null on success and the error message otherwise (the operands are consumed either way); a host function
/// then ends with <c>return LuaHost.RaiseError(L, message)</c>.
/// </summary>
public static unsafe class LuaSafe
{
    internal const string OpsChunk = """
        local rawset, tostring, select = ...
        return {
            rawset,
            function(t, k) return t[k] end,
            function(t, k, v) t[k] = v end,
            function(v) return #v end,
            function(...)
                local n = select('#', ...)
                local s = select(n, ...)
                for i = n - 1, 1, -1 do s = select(i, ...) .. s end
                return s
            end,
            function(a, b, op)
                if op == 0 then return a == b elseif op == 1 then return a < b else return a <= b end
            end,
        }
        """;

    private const int OpRawSet = 1;
    private const int OpGet = 2;
    private const int OpSet = 3;
    private const int OpLen = 4;
    private const int OpConcat = 5;
    private const int OpCompare = 6;

    /// <summary><c>rawset(t, k, v)</c>: the table at <paramref name="idx"/>, key and value on top (both popped).</summary>
    public static string? RawSet(IntPtr l, int idx) => TableOp(l, idx, OpRawSet, 2, 0);

    /// <summary><c>t[k] = v</c> with metamethods: the table (or any value) at <paramref name="idx"/>, key and value on top.</summary>
    public static string? SetTable(IntPtr l, int idx) => TableOp(l, idx, OpSet, 2, 0);

    /// <summary><c>t[k]</c> with metamethods: the key on top is replaced by the value (nothing is pushed on error).</summary>
    public static string? GetTable(IntPtr l, int idx) => TableOp(l, idx, OpGet, 1, 1);

    /// <summary><c>#v</c> with <c>__len</c> for the value at <paramref name="idx"/>; the result is pushed (as Lua returns it).</summary>
    public static string? Len(IntPtr l, int idx)
    {
        idx = LuaNative.lua_absindex(l, idx);
        if (LuaNative.lua_checkstack(l, 3) == 0)
        {
            return "stack overflow";
        }

        PushOp(l, OpLen);
        LuaNative.lua_pushvalue(l, idx);
        return Run(l, 1, 1);
    }

    /// <summary><c>v1 .. v2 .. vn</c> with <c>__concat</c>: the <paramref name="n"/> values on top become the result.</summary>
    public static string? Concat(IntPtr l, int n)
    {
        if (n < 1 || LuaNative.lua_gettop(l) < n)
        {
            throw new ArgumentOutOfRangeException(nameof(n), n, "Failed to concatenate: the stack does not hold that many values.");
        }

        if (LuaNative.lua_checkstack(l, 2) == 0)
        {
            return "stack overflow";
        }

        PushOp(l, OpConcat);
        LuaNative.Insert(l, -n - 1);
        return Run(l, n, 1);
    }

    /// <summary>Compares the values at <paramref name="a"/> and <paramref name="b"/> as Lua does (metamethods apply).</summary>
    public static string? Compare(IntPtr l, int a, int b, LuaCompareOp op, out bool result)
    {
        result = false;
        a = LuaNative.lua_absindex(l, a);
        b = LuaNative.lua_absindex(l, b);
        if (LuaNative.lua_checkstack(l, 5) == 0)
        {
            return "stack overflow";
        }

        PushOp(l, OpCompare);
        LuaNative.lua_pushvalue(l, a);
        LuaNative.lua_pushvalue(l, b);
        LuaNative.lua_pushinteger(l, (int)op);
        string? error = Run(l, 3, 1);
        if (error is null)
        {
            result = LuaNative.lua_toboolean(l, -1) != 0;
            LuaNative.lua_settop(l, -2);
        }

        return error;
    }

    private static string? TableOp(IntPtr l, int idx, int op, int operands, int results)
    {
        idx = LuaNative.lua_absindex(l, idx);
        if (LuaNative.lua_checkstack(l, 3) == 0)
        {
            LuaNative.lua_settop(l, -operands - 1);
            return "stack overflow";
        }

        PushOp(l, op);
        LuaNative.lua_pushvalue(l, idx);
        // function, table below the operands: f t k [v]
        LuaNative.lua_rotate(l, -operands - 2, 2);
        return Run(l, operands + 1, results);
    }

    private static void PushOp(IntPtr l, int op)
    {
        LuaEnv env = LuaEnv.FromState(l);
        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, env.SafeOpsRef);
        LuaNative.lua_rawgeti(l, -1, op);
        LuaNative.Remove(l, -2);
    }

    private static string? Run(IntPtr l, int nargs, int nresults)
    {
        if (LuaNative.PCall(l, nargs, nresults, 0) == LuaNative.Ok)
        {
            return null;
        }

        string message = LuaNative.ToStringValue(l, -1) ?? $"(error object is a {LuaValue.TypeName(l, -1)} value)";
        LuaNative.lua_settop(l, -2);
        return message;
    }
}
