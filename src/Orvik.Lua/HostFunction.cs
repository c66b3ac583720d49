using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Orvik.Lua.Native;

namespace Orvik.Lua;

/// <summary>
/// The guard every host function runs inside. An exception becomes the error sentinel; for the sentinel the guard
/// leaves a to-be-closed value holding the message and returns normally. Lua closes that value as the C function
/// returns, and its <c>__close</c> (Lua code) raises the error: the longjmp happens inside Lua, after this frame is
/// gone, and a call that succeeds pays nothing for it.
/// </summary>
internal sealed unsafe class HostFunction
{
    private readonly LuaEnv _env;
    private readonly KeraLua.LuaFunction _fn;

    private readonly int _raiserRef;
    private readonly int _level;

    private HostFunction(LuaEnv env, KeraLua.LuaFunction fn, int raiserRef, int level)
    {
        _env = env;
        _fn = fn;
        _raiserRef = raiserRef;
        _level = level;
    }

    /// <summary>
    /// Pushes a C closure of the shared native entry point. Its upvalue is a small userdata holding a handle to the
    /// guard; the userdata's <c>__gc</c> (<paramref name="handleMetaRef"/>) frees the handle, so a function lives
    /// exactly as long as Lua can reach it.
    /// </summary>
    public static void Push(LuaEnv env, IntPtr l, KeraLua.LuaFunction fn, int raiserRef, int handleMetaRef, int level)
    {
        var host = new HostFunction(env, fn, raiserRef, level);
        var slot = (IntPtr*)LuaNative.lua_newuserdatauv(l, (nuint)sizeof(IntPtr), 0);
        *slot = GCHandle.ToIntPtr(GCHandle.Alloc(host));
        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, handleMetaRef);
        LuaNative.lua_setmetatable(l, -2);
        LuaNative.lua_pushcclosure(l, &Entry, 1);
    }

    /// <summary>The metatable of handle userdata: <c>{ __gc = free }</c>.</summary>
    public static void PushHandleMetatable(IntPtr l)
    {
        LuaNative.lua_createtable(l, 0, 1);
        LuaNative.PushString(l, "__gc");
        LuaNative.lua_pushcclosure(l, &FreeHandle, 0);
        LuaNative.lua_rawset(l, -3);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Entry(IntPtr l)
    {
        IntPtr handle = *(IntPtr*)LuaNative.lua_touserdata(l, LuaNative.UpvalueIndex(1));
        if (handle == IntPtr.Zero)
        {
            // Only while the state closes: finalizers may call a function whose handle is already gone.
            return 0;
        }

        return ((HostFunction)GCHandle.FromIntPtr(handle).Target!).Invoke(l);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int FreeHandle(IntPtr l)
    {
        var slot = (IntPtr*)LuaNative.lua_touserdata(l, 1);
        // Only a handle userdata has exactly this size; debug.getmetatable can hand this function anything.
        if (slot != null && LuaNative.lua_type(l, 1) == LuaNative.TUserdata && LuaNative.lua_rawlen(l, 1) == (ulong)sizeof(IntPtr)
            && *slot != IntPtr.Zero)
        {
            GCHandle.FromIntPtr(*slot).Free();
            *slot = IntPtr.Zero;
        }

        return 0;
    }

    private int Invoke(IntPtr l)
    {
        int n;
        string? error = null;
        IntPtr outer = _env.CallerState;
        _env.CallerState = l;
        try
        {
            n = _fn(l);
        }
        catch (Exception e)
        {
            error = LuaHost.Describe(e);
            LuaHost.NoteFault(e);
            n = LuaHost.ErrorSentinel;
        }
        finally
        {
            _env.CallerState = outer;
        }

        if (n != LuaHost.ErrorSentinel)
        {
            // A count the stack cannot back would make Lua read past its stack.
            if ((uint)n <= (uint)LuaNative.lua_gettop(l))
            {
                return n;
            }

            error = $"Failed to return from a host function: it reported {n} results.";
        }

        LuaNative.lua_checkstack(l, 4);
        if (error is null && LuaNative.lua_gettop(l) == 0)
        {
            error = "Failed to call a host function: it raised an error without a message.";
        }

        if (error is not null)
        {
            LuaNative.PushString(l, error);
        }

        LuaNative.lua_createtable(l, 2, 0);
        LuaNative.lua_rotate(l, -2, 1);
        LuaNative.lua_rawseti(l, -2, 1);
        LuaNative.lua_pushinteger(l, _level);
        LuaNative.lua_rawseti(l, -2, 2);
        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, _raiserRef);
        LuaNative.lua_setmetatable(l, -2);
        LuaNative.lua_toclose(l, -1);
        return 0;
    }
}
