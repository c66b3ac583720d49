using Orvik.Lua;

namespace Orvik;

/// <summary>Tells whether Lua code is executing on an environment's main state right now.</summary>
internal static class LuaCallProbe
{
    public static bool IsRunning(LuaEnv env)
    {
        var ar = new KeraLua.LuaDebug();
        return env.Lua.GetStack(0, ref ar) != 0;
    }
}
