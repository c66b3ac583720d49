using KeraLua;

namespace Orvik.Lua.Builtins;

/// <summary>
/// The one place where built-in functions meet the Lua state: every host function goes through
/// <see cref="Guard"/>, so no exception leaves a callback and errors are raised on the Lua side.
/// </summary>
internal static class BuiltinHost
{
    private static readonly byte[] s_sentinelKey = "orvik.builtin.error\0"u8.ToArray();

    // A host function cannot raise a Lua error itself (the longjmp would cross managed frames), so the raw
    // function hands back a sentinel and the message, and a Lua closure around it calls error().
    private const string WrapperChunk =
        "local raw, sentinel = ...\n" +
        "local error = error\n" +
        "local function check(first, ...)\n" +
        "  if first == sentinel then error((...), 2) end\n" +
        "  return first, ...\n" +
        "end\n" +
        "return function(...) return check(raw(...)) end\n";

    /// <summary>Wraps a body so that any exception it throws becomes a Lua error with its message.</summary>
    public static LuaFunction Guard(LuaFunction body) => l =>
    {
        string message;
        try
        {
            return body(l);
        }
        catch (LuaBuiltinException e)
        {
            message = e.Message;
        }
        catch (Exception e)
        {
            message = e.Message;
        }
        return RaiseError(l, message);
    };

    /// <summary>Value a guarded function returns so that <paramref name="message"/> is raised as a Lua error.</summary>
    public static int RaiseError(IntPtr l, string message)
    {
        LuaNative.SetTop(l, 0);
        PushSentinel(l);
        LuaNative.PushText(l, message);
        return 2;
    }

    /// <summary>Pushes a Lua function that runs <paramref name="fn"/>; the caller keeps the delegate alive.</summary>
    public static void PushFunction(IntPtr l, LuaFunction fn)
    {
        var lua = KeraLua.Lua.FromIntPtr(l);
        if (lua.LoadString(WrapperChunk, "=builtin") != LuaStatus.OK)
        {
            throw new InvalidOperationException(lua.ToString(-1));
        }
        lua.PushCFunction(fn);
        PushSentinel(l);
        lua.Call(2, 1);
    }

    /// <summary>Pushes a function that cannot fail (such as a finalizer) without the error wrapper.</summary>
    public static void PushRawFunction(IntPtr l, LuaFunction fn) => KeraLua.Lua.FromIntPtr(l).PushCFunction(fn);

    /// <summary>Sets <paramref name="fn"/> as field <paramref name="name"/> of the table on top of the stack.</summary>
    public static void SetFunction(IntPtr l, string name, LuaFunction fn)
    {
        PushFunction(l, fn);
        KeraLua.Lua.FromIntPtr(l).SetField(-2, name);
    }

    private static void PushSentinel(IntPtr l)
    {
        if (LuaNative.GetRegistryField(l, s_sentinelKey) == LuaNative.TNil)
        {
            LuaNative.Pop(l, 1);
            LuaNative.CreateTable(l, 0, 0);
            LuaNative.PushValue(l, -1);
            LuaNative.SetRegistryField(l, s_sentinelKey);
        }
    }
}
