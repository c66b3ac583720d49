using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Orvik.Lua.Native;

namespace Orvik.Lua;

/// <summary>
/// The guard every host function runs inside: exceptions become the error sentinel, and the sentinel becomes
/// (marker, message) for the Lua-side wrapper, which raises the error once this frame has returned.
/// </summary>
internal sealed unsafe class HostFunction
{
    private readonly KeraLua.LuaFunction _fn;

    public HostFunction(KeraLua.LuaFunction fn)
    {
        _fn = fn;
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

        LuaNative.lua_checkstack(l, 3);
        if (error is not null)
        {
            LuaNative.PushString(l, error);
        }

        LuaNative.lua_pushlightuserdata(l, LuaHost.Marker);
        LuaNative.lua_rotate(l, -2, 1);
        return 2;
    }
}
