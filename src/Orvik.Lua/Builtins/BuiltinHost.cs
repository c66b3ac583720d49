using KeraLua;

namespace Orvik.Lua.Builtins;

/// <summary>
/// Where the built-in modules meet the bridge: their functions are registered through <see cref="LuaHost"/>, and a
/// codec failure (<see cref="LuaBuiltinException"/>) is returned as <see cref="LuaHost.RaiseError"/>, so the error is
/// raised on the Lua side after the host frame has returned.
/// </summary>
internal static class BuiltinHost
{
    /// <summary>Wraps a body so that a codec failure it throws becomes a Lua error with its message.</summary>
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
        return LuaHost.RaiseError(l, message);
    };

    /// <summary>Pushes a Lua function that runs <paramref name="fn"/>.</summary>
    public static void PushFunction(IntPtr l, LuaFunction fn) => LuaHost.PushFunction(l, fn);

    /// <summary>Sets <paramref name="fn"/> as field <paramref name="name"/> of the table on top of the stack.</summary>
    public static void SetFunction(IntPtr l, string name, LuaFunction fn) => LuaHost.Register(l, -1, name, fn);
}
