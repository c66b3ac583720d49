using Orvik.Lua.Native;

namespace Orvik.Lua;

/// <summary>
/// The one way host functions meet Lua. A host function is a <see cref="KeraLua.LuaFunction"/>; it raises a Lua
/// error by returning <see cref="RaiseError"/>. Functions pushed through <see cref="PushFunction"/> or
/// <see cref="Register"/> are guarded: a .NET exception becomes a Lua error carrying its message, and the error is
/// raised by Lua itself as the host function returns (a to-be-closed value whose <c>__close</c> calls
/// <c>error</c>), so no longjmp ever crosses a managed frame and a successful call costs nothing extra.
/// Never call <c>lua_error</c> (or KeraLua's <c>Error</c>) from C#.
/// </summary>
public static unsafe class LuaHost
{
    /// <summary>What a guarded host function returns to ask for a Lua error; the message is on top of the stack.</summary>
    public const int ErrorSentinel = -0x4C5545;

    /// <summary>Pushes <paramref name="message"/> and returns the sentinel: <c>return LuaHost.RaiseError(L, "...");</c></summary>
    public static int RaiseError(IntPtr l, string message)
    {
        LuaNative.PushString(l, message);
        return ErrorSentinel;
    }

    /// <summary>Pushes a guarded Lua function that calls <paramref name="fn"/>; the environment keeps it alive.</summary>
    public static void PushFunction(IntPtr l, KeraLua.LuaFunction fn)
    {
        LuaEnv env = LuaEnv.FromState(l);
        env.PushGuarded(l, fn);
    }

    /// <summary>Sets <c>t[name]</c> to a guarded function, where <paramref name="tableIndex"/> is the table's stack index.</summary>
    public static void Register(IntPtr l, int tableIndex, string name, KeraLua.LuaFunction fn)
    {
        int t = LuaNative.lua_absindex(l, tableIndex);
        LuaNative.PushString(l, name);
        PushFunction(l, fn);
        LuaNative.lua_rawset(l, t);
    }

    [ThreadStatic]
    private static Exception? t_hostFault;

    /// <summary>
    /// The message a .NET exception becomes in Lua: the innermost meaningful message, with the exception's type when
    /// it is a fault of host code rather than an error the host reports on purpose.
    /// </summary>
    public static string Describe(Exception e)
    {
        e = Unwrap(e);
        return IsHostFault(e) ? e.GetType().Name + ": " + e.Message : e.Message;
    }

    /// <summary>Remembers a host fault that is becoming a Lua error, so the error that reaches the host can show its stack.</summary>
    internal static void NoteFault(Exception e)
    {
        e = Unwrap(e);
        if (IsHostFault(e))
        {
            t_hostFault = e;
        }
    }

    /// <summary>The fault noted last, when <paramref name="message"/> is the error it became; forgotten either way.</summary>
    internal static Exception? TakeFault(string message)
    {
        Exception? fault = t_hostFault;
        t_hostFault = null;
        return fault is not null && message.Contains(Describe(fault), StringComparison.Ordinal) ? fault : null;
    }

    // Errors reported on purpose: bad input from Lua and the host's own failure messages.
    private static bool IsHostFault(Exception e) =>
        e is not (LuaException or LuaConversionException or ArgumentException or InvalidOperationException
            or IOException or UnauthorizedAccessException or InvalidDataException or TimeoutException
            or FormatException or OperationCanceledException);

    private static Exception Unwrap(Exception e)
    {
        while (e is System.Reflection.TargetInvocationException { InnerException: { } inner })
        {
            e = inner;
        }

        return e;
    }
}
