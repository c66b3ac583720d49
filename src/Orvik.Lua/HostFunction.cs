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
        Entry = Invoke;
    }

    /// <summary>The delegate whose native pointer Lua holds; kept alive by the owning environment.</summary>
    public KeraLua.LuaFunction Entry { get; }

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
