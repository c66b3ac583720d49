using System.Runtime.CompilerServices;
using Orvik.Lua.Native;

namespace Orvik.Lua;

/// <summary>
/// The target of a typed callback: a delegate of the host's type bound to a Lua function. Calls are protected
/// (message handler with traceback) and restore the stack; a Lua error becomes a <see cref="LuaException"/>.
/// </summary>
internal abstract class LuaCallback
{
    private readonly long _id;
    private bool _released;

    protected LuaCallback(LuaEnv env, int functionRef, Type delegateType)
    {
        Env = env;
        Ref = functionRef;
        DelegateType = delegateType;
        _id = env.TrackCallback(this);
    }

    ~LuaCallback()
    {
        if (!_released)
        {
            Env.QueueRelease(Ref, function: true, _id);
        }
    }

    internal LuaEnv Env { get; }

    internal int Ref { get; }

    internal Type DelegateType { get; }

    internal void Release()
    {
        if (_released)
        {
            return;
        }

        _released = true;
        Env.ReleaseNow(Ref, function: true, _id);
        GC.SuppressFinalize(this);
    }

    /// <summary>Pushes the handler and the function; returns the state and the top to restore.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected IntPtr Begin(out int top)
    {
        if (_released)
        {
            ThrowReleased();
        }

        IntPtr l = Env.CallState();
        top = LuaNative.lua_gettop(l);
        LuaNative.lua_checkstack(l, 12);
        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, Env.ErrorHandlerRef);
        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, Ref);
        return l;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected void Call(IntPtr l, int nargs, int nresults, int top)
    {
        if (Env.ProtectedCall(l, nargs, nresults, top + 1) != LuaNative.Ok)
        {
            throw Env.PopError(l, top);
        }
    }

    private void ThrowReleased() =>
        throw new ObjectDisposedException(DelegateType.Name, "Failed to call a Lua callback: it was released.");
}
