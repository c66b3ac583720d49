// Typed callback targets for delegates of up to eight parameters, one generic class per shape.
using Orvik.Lua.Native;

namespace Orvik.Lua;

internal sealed class LuaAction0 : LuaCallback
{
    public LuaAction0(LuaEnv env, int functionRef, Type delegateType)
        : base(env, functionRef, delegateType)
    {
    }

    public void Invoke()
    {
        IntPtr l = Begin(out int top);
        try
        {
            Call(l, 0, 0, top);
        }
        finally
        {
            LuaNative.lua_settop(l, top);
        }
    }
}

internal sealed class LuaFunc0<TResult> : LuaCallback
{
    public LuaFunc0(LuaEnv env, int functionRef, Type delegateType)
        : base(env, functionRef, delegateType)
    {
    }

    public TResult Invoke()
    {
        IntPtr l = Begin(out int top);
        try
        {
            Call(l, 0, 1, top);
            return LuaValue.Pull<TResult>(Env, l, -1);
        }
        finally
        {
            LuaNative.lua_settop(l, top);
        }
    }
}

internal sealed class LuaAction1<T1> : LuaCallback
{
    public LuaAction1(LuaEnv env, int functionRef, Type delegateType)
        : base(env, functionRef, delegateType)
    {
    }

    public void Invoke(T1 a1)
    {
        IntPtr l = Begin(out int top);
        try
        {
            LuaValue.Push(Env, l, a1);
            Call(l, 1, 0, top);
        }
        finally
        {
            LuaNative.lua_settop(l, top);
        }
    }
}

internal sealed class LuaFunc1<T1, TResult> : LuaCallback
{
    public LuaFunc1(LuaEnv env, int functionRef, Type delegateType)
        : base(env, functionRef, delegateType)
    {
    }

    public TResult Invoke(T1 a1)
    {
        IntPtr l = Begin(out int top);
        try
        {
            LuaValue.Push(Env, l, a1);
            Call(l, 1, 1, top);
            return LuaValue.Pull<TResult>(Env, l, -1);
        }
        finally
        {
            LuaNative.lua_settop(l, top);
        }
    }
}

internal sealed class LuaAction2<T1, T2> : LuaCallback
{
    public LuaAction2(LuaEnv env, int functionRef, Type delegateType)
        : base(env, functionRef, delegateType)
    {
    }

    public void Invoke(T1 a1, T2 a2)
    {
        IntPtr l = Begin(out int top);
        try
        {
            LuaValue.Push(Env, l, a1);
            LuaValue.Push(Env, l, a2);
            Call(l, 2, 0, top);
        }
        finally
        {
            LuaNative.lua_settop(l, top);
        }
    }
}

internal sealed class LuaFunc2<T1, T2, TResult> : LuaCallback
{
    public LuaFunc2(LuaEnv env, int functionRef, Type delegateType)
        : base(env, functionRef, delegateType)
    {
    }

    public TResult Invoke(T1 a1, T2 a2)
    {
        IntPtr l = Begin(out int top);
        try
        {
            LuaValue.Push(Env, l, a1);
            LuaValue.Push(Env, l, a2);
            Call(l, 2, 1, top);
            return LuaValue.Pull<TResult>(Env, l, -1);
        }
        finally
        {
            LuaNative.lua_settop(l, top);
        }
    }
}

internal sealed class LuaAction3<T1, T2, T3> : LuaCallback
{
    public LuaAction3(LuaEnv env, int functionRef, Type delegateType)
        : base(env, functionRef, delegateType)
    {
    }

    public void Invoke(T1 a1, T2 a2, T3 a3)
    {
        IntPtr l = Begin(out int top);
        try
        {
            LuaValue.Push(Env, l, a1);
            LuaValue.Push(Env, l, a2);
            LuaValue.Push(Env, l, a3);
            Call(l, 3, 0, top);
        }
        finally
        {
            LuaNative.lua_settop(l, top);
        }
    }
}

internal sealed class LuaFunc3<T1, T2, T3, TResult> : LuaCallback
{
    public LuaFunc3(LuaEnv env, int functionRef, Type delegateType)
        : base(env, functionRef, delegateType)
    {
    }

    public TResult Invoke(T1 a1, T2 a2, T3 a3)
    {
        IntPtr l = Begin(out int top);
        try
        {
            LuaValue.Push(Env, l, a1);
            LuaValue.Push(Env, l, a2);
            LuaValue.Push(Env, l, a3);
            Call(l, 3, 1, top);
            return LuaValue.Pull<TResult>(Env, l, -1);
        }
        finally
        {
            LuaNative.lua_settop(l, top);
        }
    }
}

internal sealed class LuaAction4<T1, T2, T3, T4> : LuaCallback
{
    public LuaAction4(LuaEnv env, int functionRef, Type delegateType)
        : base(env, functionRef, delegateType)
    {
    }

    public void Invoke(T1 a1, T2 a2, T3 a3, T4 a4)
    {
        IntPtr l = Begin(out int top);
        try
        {
            LuaValue.Push(Env, l, a1);
            LuaValue.Push(Env, l, a2);
            LuaValue.Push(Env, l, a3);
            LuaValue.Push(Env, l, a4);
            Call(l, 4, 0, top);
        }
        finally
        {
            LuaNative.lua_settop(l, top);
        }
    }
}

internal sealed class LuaFunc4<T1, T2, T3, T4, TResult> : LuaCallback
{
    public LuaFunc4(LuaEnv env, int functionRef, Type delegateType)
        : base(env, functionRef, delegateType)
    {
    }

    public TResult Invoke(T1 a1, T2 a2, T3 a3, T4 a4)
    {
        IntPtr l = Begin(out int top);
        try
        {
            LuaValue.Push(Env, l, a1);
            LuaValue.Push(Env, l, a2);
            LuaValue.Push(Env, l, a3);
            LuaValue.Push(Env, l, a4);
            Call(l, 4, 1, top);
            return LuaValue.Pull<TResult>(Env, l, -1);
        }
        finally
        {
            LuaNative.lua_settop(l, top);
        }
    }
}

internal sealed class LuaAction5<T1, T2, T3, T4, T5> : LuaCallback
{
    public LuaAction5(LuaEnv env, int functionRef, Type delegateType)
        : base(env, functionRef, delegateType)
    {
    }

    public void Invoke(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5)
    {
        IntPtr l = Begin(out int top);
        try
        {
            LuaValue.Push(Env, l, a1);
            LuaValue.Push(Env, l, a2);
            LuaValue.Push(Env, l, a3);
            LuaValue.Push(Env, l, a4);
            LuaValue.Push(Env, l, a5);
            Call(l, 5, 0, top);
        }
        finally
        {
            LuaNative.lua_settop(l, top);
        }
    }
}

internal sealed class LuaFunc5<T1, T2, T3, T4, T5, TResult> : LuaCallback
{
    public LuaFunc5(LuaEnv env, int functionRef, Type delegateType)
        : base(env, functionRef, delegateType)
    {
    }

    public TResult Invoke(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5)
    {
        IntPtr l = Begin(out int top);
        try
        {
            LuaValue.Push(Env, l, a1);
            LuaValue.Push(Env, l, a2);
            LuaValue.Push(Env, l, a3);
            LuaValue.Push(Env, l, a4);
            LuaValue.Push(Env, l, a5);
            Call(l, 5, 1, top);
            return LuaValue.Pull<TResult>(Env, l, -1);
        }
        finally
        {
            LuaNative.lua_settop(l, top);
        }
    }
}

internal sealed class LuaAction6<T1, T2, T3, T4, T5, T6> : LuaCallback
{
    public LuaAction6(LuaEnv env, int functionRef, Type delegateType)
        : base(env, functionRef, delegateType)
    {
    }

    public void Invoke(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6)
    {
        IntPtr l = Begin(out int top);
        try
        {
            LuaValue.Push(Env, l, a1);
            LuaValue.Push(Env, l, a2);
            LuaValue.Push(Env, l, a3);
            LuaValue.Push(Env, l, a4);
            LuaValue.Push(Env, l, a5);
            LuaValue.Push(Env, l, a6);
            Call(l, 6, 0, top);
        }
        finally
        {
            LuaNative.lua_settop(l, top);
        }
    }
}

internal sealed class LuaFunc6<T1, T2, T3, T4, T5, T6, TResult> : LuaCallback
{
    public LuaFunc6(LuaEnv env, int functionRef, Type delegateType)
        : base(env, functionRef, delegateType)
    {
    }

    public TResult Invoke(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6)
    {
        IntPtr l = Begin(out int top);
        try
        {
            LuaValue.Push(Env, l, a1);
            LuaValue.Push(Env, l, a2);
            LuaValue.Push(Env, l, a3);
            LuaValue.Push(Env, l, a4);
            LuaValue.Push(Env, l, a5);
            LuaValue.Push(Env, l, a6);
            Call(l, 6, 1, top);
            return LuaValue.Pull<TResult>(Env, l, -1);
        }
        finally
        {
            LuaNative.lua_settop(l, top);
        }
    }
}

internal sealed class LuaAction7<T1, T2, T3, T4, T5, T6, T7> : LuaCallback
{
    public LuaAction7(LuaEnv env, int functionRef, Type delegateType)
        : base(env, functionRef, delegateType)
    {
    }

    public void Invoke(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7)
    {
        IntPtr l = Begin(out int top);
        try
        {
            LuaValue.Push(Env, l, a1);
            LuaValue.Push(Env, l, a2);
            LuaValue.Push(Env, l, a3);
            LuaValue.Push(Env, l, a4);
            LuaValue.Push(Env, l, a5);
            LuaValue.Push(Env, l, a6);
            LuaValue.Push(Env, l, a7);
            Call(l, 7, 0, top);
        }
        finally
        {
            LuaNative.lua_settop(l, top);
        }
    }
}

internal sealed class LuaFunc7<T1, T2, T3, T4, T5, T6, T7, TResult> : LuaCallback
{
    public LuaFunc7(LuaEnv env, int functionRef, Type delegateType)
        : base(env, functionRef, delegateType)
    {
    }

    public TResult Invoke(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7)
    {
        IntPtr l = Begin(out int top);
        try
        {
            LuaValue.Push(Env, l, a1);
            LuaValue.Push(Env, l, a2);
            LuaValue.Push(Env, l, a3);
            LuaValue.Push(Env, l, a4);
            LuaValue.Push(Env, l, a5);
            LuaValue.Push(Env, l, a6);
            LuaValue.Push(Env, l, a7);
            Call(l, 7, 1, top);
            return LuaValue.Pull<TResult>(Env, l, -1);
        }
        finally
        {
            LuaNative.lua_settop(l, top);
        }
    }
}

internal sealed class LuaAction8<T1, T2, T3, T4, T5, T6, T7, T8> : LuaCallback
{
    public LuaAction8(LuaEnv env, int functionRef, Type delegateType)
        : base(env, functionRef, delegateType)
    {
    }

    public void Invoke(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7, T8 a8)
    {
        IntPtr l = Begin(out int top);
        try
        {
            LuaValue.Push(Env, l, a1);
            LuaValue.Push(Env, l, a2);
            LuaValue.Push(Env, l, a3);
            LuaValue.Push(Env, l, a4);
            LuaValue.Push(Env, l, a5);
            LuaValue.Push(Env, l, a6);
            LuaValue.Push(Env, l, a7);
            LuaValue.Push(Env, l, a8);
            Call(l, 8, 0, top);
        }
        finally
        {
            LuaNative.lua_settop(l, top);
        }
    }
}

internal sealed class LuaFunc8<T1, T2, T3, T4, T5, T6, T7, T8, TResult> : LuaCallback
{
    public LuaFunc8(LuaEnv env, int functionRef, Type delegateType)
        : base(env, functionRef, delegateType)
    {
    }

    public TResult Invoke(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7, T8 a8)
    {
        IntPtr l = Begin(out int top);
        try
        {
            LuaValue.Push(Env, l, a1);
            LuaValue.Push(Env, l, a2);
            LuaValue.Push(Env, l, a3);
            LuaValue.Push(Env, l, a4);
            LuaValue.Push(Env, l, a5);
            LuaValue.Push(Env, l, a6);
            LuaValue.Push(Env, l, a7);
            LuaValue.Push(Env, l, a8);
            Call(l, 8, 1, top);
            return LuaValue.Pull<TResult>(Env, l, -1);
        }
        finally
        {
            LuaNative.lua_settop(l, top);
        }
    }
}
