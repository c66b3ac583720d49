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
    private readonly KeraLua.LuaFunction _fn;

    private readonly int _raiserRef;
    private readonly int _level;

    public HostFunction(KeraLua.LuaFunction fn, int raiserRef, int level)
    {
        _fn = fn;
        _raiserRef = raiserRef;
        _level = level;
        Handle = GCHandle.Alloc(this);
    }

    /// <summary>The handle Lua holds as the closure's upvalue; freed when the environment closes.</summary>
    public GCHandle Handle { get; }

    /// <summary>Pushes a C closure of the shared native entry point with this function as its upvalue.</summary>
    public void Push(IntPtr l)
    {
        LuaNative.lua_pushlightuserdata(l, (void*)GCHandle.ToIntPtr(Handle));
        LuaNative.lua_pushcclosure(l, &Entry, 1);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Entry(IntPtr l)
    {
        var self = (HostFunction)GCHandle.FromIntPtr((IntPtr)LuaNative.lua_touserdata(l, LuaNative.UpvalueIndex(1))).Target!;
        return self.Invoke(l);
    }

    private int Invoke(IntPtr l)
    {
        int n;
        string? error = null;
        try
        {
            n = _fn(l);
        }
        catch (Exception e)
        {
            error = LuaHost.Describe(e);
            n = LuaHost.ErrorSentinel;
        }

        if (n != LuaHost.ErrorSentinel)
        {
            return n;
        }

        LuaNative.lua_checkstack(l, 4);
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
