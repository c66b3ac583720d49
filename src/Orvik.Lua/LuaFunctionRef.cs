using Orvik.Lua.Native;

namespace Orvik.Lua;

/// <summary>
/// A host-held reference to a Lua function (one registry slot per function, shared by every holder). Calls are
/// protected: a Lua error becomes a <see cref="LuaException"/> with the Lua traceback, and the stack is restored.
/// </summary>
public sealed unsafe class LuaFunctionRef : IDisposable
{
    private bool _released;

    internal LuaFunctionRef(LuaEnv env, int reference)
    {
        Env = env;
        Ref = reference;
    }

    ~LuaFunctionRef()
    {
        if (!_released)
        {
            Env.QueueRelease(Ref, function: true);
        }
    }

    public LuaEnv Env { get; }

    /// <summary>The registry slot number (also the key the reference dump prints).</summary>
    public int Ref { get; }

    /// <summary>Calls the function with any values and returns all its results.</summary>
    public object?[] Call(params object?[] args)
    {
        IntPtr l = Begin(out int top);
        try
        {
            if (LuaNative.lua_checkstack(l, args.Length + 2) == 0)
            {
                throw new LuaException("Failed to call a Lua function: too many arguments.");
            }

            foreach (object? a in args)
            {
                Env.Push(l, a);
            }

            Invoke(l, args.Length, LuaNative.MultRet, top);
            return Env.PopResults(l, top, top + 1);
        }
        finally
        {
            LuaNative.lua_settop(l, top);
        }
    }

    /// <summary>Binds this function to a delegate type (a typed callback, which holds its own reference).</summary>
    public T ToDelegate<T>()
        where T : Delegate
    {
        IntPtr l = Begin(out int top);
        try
        {
            return (T)Env.MakeCallback(l, -1, typeof(T));
        }
        finally
        {
            LuaNative.lua_settop(l, top);
        }
    }

    /// <summary>
    /// Calls <c>f(id, bufferLen, s, index)</c> where <c>s</c> is a Lua string made straight from the first
    /// <paramref name="bufferLen"/> bytes of <paramref name="buffer"/>; no results.
    /// </summary>
    public void CallCustomTcpCallback(int id, int bufferLen, byte[] buffer, int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(bufferLen);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(bufferLen, buffer.Length);
        CallCustomTcpCallback(id, buffer.AsSpan(0, bufferLen), index);
    }

    /// <summary>Calls <c>f(id, #body, body, index)</c> with <paramref name="body"/> pushed as a Lua string; no results.</summary>
    public void CallCustomTcpCallback(int id, ReadOnlySpan<byte> body, int index)
    {
        IntPtr l = Begin(out int top);
        try
        {
            LuaNative.lua_pushinteger(l, id);
            LuaNative.lua_pushinteger(l, body.Length);
            fixed (byte* p = body)
            {
                LuaNative.lua_pushlstring(l, p, (nuint)body.Length);
            }

            LuaNative.lua_pushinteger(l, index);
            Invoke(l, 4, 0, top);
        }
        finally
        {
            LuaNative.lua_settop(l, top);
        }
    }

    /// <summary>
    /// Calls <c>f()</c>; when its result is a string (or number), copies all of its bytes into
    /// <paramref name="buffer"/> at <paramref name="offset"/> and returns how many were copied (-1 when it is neither).
    /// Throws <see cref="ArgumentOutOfRangeException"/> when they do not fit. <paramref name="len"/> is not used.
    /// </summary>
    public int FillSendMsgHack(byte[] buffer, int offset, int len)
    {
        _ = len;
        IntPtr l = Begin(out int top);
        try
        {
            Invoke(l, 0, 1, top);
            int t = LuaNative.lua_type(l, -1);
            if (t != LuaNative.TString && t != LuaNative.TNumber)
            {
                return -1;
            }

            ReadOnlySpan<byte> s = LuaNative.ToSpan(l, -1);
            if (offset < 0 || offset > buffer.Length || s.Length > buffer.Length - offset)
            {
                throw new ArgumentOutOfRangeException(
                    nameof(buffer), $"Failed to copy a Lua string of {s.Length} bytes into a buffer of {buffer.Length} bytes at offset {offset}.");
            }

            s.CopyTo(buffer.AsSpan(offset));
            return s.Length;
        }
        finally
        {
            LuaNative.lua_settop(l, top);
        }
    }

    public void Dispose()
    {
        if (!_released)
        {
            _released = true;
            Env.ReleaseNow(Ref, function: true);
            GC.SuppressFinalize(this);
        }
    }

    private IntPtr Begin(out int top)
    {
        ObjectDisposedException.ThrowIf(_released, this);
        IntPtr l = Env.CallState();
        top = LuaNative.lua_gettop(l);
        LuaNative.lua_checkstack(l, 8);
        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, Env.ErrorHandlerRef);
        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, Ref);
        return l;
    }

    private void Invoke(IntPtr l, int nargs, int nresults, int top)
    {
        if (Env.ProtectedCall(l, nargs, nresults, top + 1) != LuaNative.Ok)
        {
            throw Env.PopError(l, top);
        }
    }
}
