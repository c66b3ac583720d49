using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Orvik.Lua.Native;

namespace Orvik.Lua;

// A line hook for a debugger: Lua's native line hook with the breakpoint lines filtered in the host, so a line
// that cannot stop costs a native-to-managed call and a set lookup instead of a Lua function call.
public sealed unsafe partial class LuaEnv
{
    // lua_Debug: int event; const char *name, *namewhat, *what, *source; size_t srclen; int currentline; ...
    private static readonly int CurrentLineOffset = IntPtr.Size == 8 ? 48 : 24;

    private static LuaEnv? s_lineHooked;
    private int _lineHookRef;
    private HashSet<int>? _lineHookLines;

    /// <summary>
    /// Installs <paramref name="hook"/> as the line hook of the main state, of the coroutine now running (when Lua
    /// called the host from one) and of every coroutine created afterwards: Lua calls <c>hook("line", line)</c> as
    /// the standard debug library would, but only for lines in <paramref name="lines"/> (null: every line). A null
    /// hook removes it. Errors of the hook are dropped.
    /// </summary>
    public void SetLineHook(LuaFunctionRef? hook, IReadOnlyCollection<int>? lines)
    {
        IntPtr l = CheckState();
        if (_lineHookRef != 0)
        {
            LuaNative.luaL_unref(l, LuaNative.RegistryIndex, _lineHookRef);
            _lineHookRef = 0;
        }

        if (hook is null)
        {
            _lineHookLines = null;
            LuaNative.lua_sethook(l, null, 0, 0);
            if (CallerState != IntPtr.Zero && CallerState != l)
            {
                LuaNative.lua_sethook(CallerState, null, 0, 0);
            }

            if (s_lineHooked == this)
            {
                s_lineHooked = null;
            }

            return;
        }

        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, hook.Ref);
        _lineHookRef = LuaNative.luaL_ref(l, LuaNative.RegistryIndex);
        _lineHookLines = lines is null ? null : [.. lines];
        s_lineHooked = this;
        LuaNative.lua_sethook(l, &LineHook, LuaNative.MaskLine, 0);
        if (CallerState != IntPtr.Zero && CallerState != l)
        {
            LuaNative.lua_sethook(CallerState, &LineHook, LuaNative.MaskLine, 0);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void LineHook(IntPtr l, IntPtr ar)
    {
        try
        {
            LuaEnv? env = s_lineHooked is { } hooked && hooked.State == l ? hooked : States.TryGetValue(l, out LuaEnv? e) ? e : null;
            env ??= FromState(l);
            if (env._lineHookRef == 0)
            {
                return;
            }

            int line = *(int*)((byte*)ar + CurrentLineOffset);
            if (env._lineHookLines is { } lines && !lines.Contains(line))
            {
                return;
            }

            int top = LuaNative.lua_gettop(l);
            LuaNative.lua_checkstack(l, 4);
            LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, env._lineHookRef);
            LuaNative.PushString(l, "line");
            LuaNative.lua_pushinteger(l, line);
            LuaNative.PCall(l, 2, 0, 0);
            LuaNative.lua_settop(l, top);
        }
        catch (Exception)
        {
            // Nothing may unwind into Lua from a hook; a failing debugger just misses this line.
        }
    }
}
