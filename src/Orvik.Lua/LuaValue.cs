/*
 * Moves single values between .NET and the Lua stack for a type given as T. Push and Pull compare
 * T with a list of common types and go straight to LuaNative for those; other types go to
 * LuaEnv.Push and LuaEnv.ToType. Pull throws LuaConversionException for a value it cannot turn
 * into a number, and MethodGroup.CallFrom turns that into a Lua error. TypeName words the messages
 * here and in MethodGroup and LuaSafe.
 */
using System.Runtime.CompilerServices;
using Orvik.Lua.Native;

namespace Orvik.Lua;

/// <summary>
/// Generic push and pull used by compiled call sites. The type tests fold away when the JIT specialises for a value
/// type, so numbers and booleans cross without boxing.
/// </summary>
internal static unsafe class LuaValue
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Push<T>(LuaEnv env, IntPtr l, T value)
    {
        // Unsafe.As reinterprets the variable without any check, so it is valid only because the
        // test proves that T is exactly that type. Keep the two types identical when adding a
        // branch.
        if (typeof(T) == typeof(double))
        {
            LuaNative.lua_pushnumber(l, Unsafe.As<T, double>(ref value));
        }
        else if (typeof(T) == typeof(float))
        {
            LuaNative.lua_pushnumber(l, Unsafe.As<T, float>(ref value));
        }
        else if (typeof(T) == typeof(int))
        {
            LuaNative.lua_pushinteger(l, Unsafe.As<T, int>(ref value));
        }
        else if (typeof(T) == typeof(long))
        {
            LuaNative.lua_pushinteger(l, Unsafe.As<T, long>(ref value));
        }
        else if (typeof(T) == typeof(uint))
        {
            // The uint widens to long first, so 4294967295 reaches Lua as that number and not as
            // -1.
            LuaNative.lua_pushinteger(l, Unsafe.As<T, uint>(ref value));
        }
        else if (typeof(T) == typeof(short))
        {
            LuaNative.lua_pushinteger(l, Unsafe.As<T, short>(ref value));
        }
        else if (typeof(T) == typeof(ushort))
        {
            LuaNative.lua_pushinteger(l, Unsafe.As<T, ushort>(ref value));
        }
        else if (typeof(T) == typeof(byte))
        {
            LuaNative.lua_pushinteger(l, Unsafe.As<T, byte>(ref value));
        }
        else if (typeof(T) == typeof(bool))
        {
            LuaNative.lua_pushboolean(l, Unsafe.As<T, bool>(ref value) ? 1 : 0);
        }
        else if (typeof(T) == typeof(string))
        {
            LuaNative.PushString(l, Unsafe.As<T, string?>(ref value));
        }
        else if (typeof(T) == typeof(byte[]) && value is byte[] bytes)
        {
            LuaNative.PushBytes(l, bytes);
        }
        else
        {
            // Types without a branch land here, ulong among them, and so does a null byte[], which
            // fails the pattern test above.
            env.Push(l, value);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Pull<T>(LuaEnv env, IntPtr l, int idx)
    {
        if (typeof(T) == typeof(double))
        {
            double d = PullDouble(l, idx);
            return Unsafe.As<double, T>(ref d);
        }

        if (typeof(T) == typeof(float))
        {
            float f = (float)PullDouble(l, idx);
            return Unsafe.As<float, T>(ref f);
        }

        if (typeof(T) == typeof(int))
        {
            int i = checked((int)PullInteger(l, idx, int.MinValue, int.MaxValue));
            return Unsafe.As<int, T>(ref i);
        }

        if (typeof(T) == typeof(long))
        {
            long i = PullInteger(l, idx, long.MinValue, long.MaxValue);
            return Unsafe.As<long, T>(ref i);
        }

        if (typeof(T) == typeof(bool))
        {
            // Lua truthiness decides: nil and a missing argument give false, while the number 0
            // gives true.
            bool b = LuaNative.lua_toboolean(l, idx) != 0;
            return Unsafe.As<bool, T>(ref b);
        }

        if (typeof(T) == typeof(string))
        {
            string? s = LuaNative.ToStringValue(l, idx);
            return Unsafe.As<string?, T>(ref s);
        }

        int t = LuaNative.lua_type(l, idx);
        // TNone is -1 and TNil is 0, so one test covers a missing argument and nil; a byte then
        // comes back as 0 and a class as null.
        if (t <= LuaNative.TNil)
        {
            return default!;
        }

        return (T)env.ToType(l, idx, typeof(T))!;
    }

    private static double PullDouble(IntPtr l, int idx)
    {
        int ok;
        double d = LuaNative.lua_tonumberx(l, idx, &ok);
        // Numeric strings convert too, so "10" gives 10. On failure lua_tonumberx returns 0, which
        // is kept for nil and missing arguments; other values throw.
        if (ok == 0 && LuaNative.lua_type(l, idx) > LuaNative.TNil)
        {
            throw new LuaConversionException("number expected, got " + TypeName(l, idx));
        }

        return d;
    }

    private static long PullInteger(IntPtr l, int idx, long min, long max)
    {
        int ok;
        long v = LuaNative.lua_tointegerx(l, idx, &ok);
        // A float with a whole value passes, so 3.0 gives 3. 3.5 fails as having no integer
        // representation, and a table fails as not being a number.
        if (ok == 0)
        {
            int t = LuaNative.lua_type(l, idx);
            if (t <= LuaNative.TNil)
            {
                return 0;
            }

            throw new LuaConversionException(t == LuaNative.TNumber
                ? "number has no integer representation"
                : "number expected, got " + TypeName(l, idx));
        }

        // For int, 3000000000 reads correctly as a long and is rejected here instead of wrapping
        // to a negative number.
        if (v < min || v > max)
        {
            throw new LuaConversionException($"number {v} is out of range");
        }

        return v;
    }

    public static string TypeName(IntPtr l, int idx) => LuaNative.lua_type(l, idx) switch
    {
        LuaNative.TNone => "no value",
        LuaNative.TNil => "nil",
        LuaNative.TBoolean => "boolean",
        LuaNative.TLightUserdata => "userdata",
        LuaNative.TNumber => "number",
        LuaNative.TString => "string",
        LuaNative.TTable => "table",
        LuaNative.TFunction => "function",
        LuaNative.TUserdata => "userdata",
        LuaNative.TThread => "thread",
        _ => "?",
    };
}
