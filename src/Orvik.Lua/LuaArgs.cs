/*
 * Reads one Lua stack slot as a requested .NET type for the compiled invokers and setters. `Get`
 * tests `T` against a few common types, each with its own direct read and checks, and hands the
 * rest to the environment's general conversion. `Params` repeats `Get` over a range of slots. The
 * throw helpers stay outside `Get`, which keeps the inlined body small, and they inspect the slot
 * again to word the message.
 */
using System.Runtime.CompilerServices;
using Orvik.Lua.Native;

namespace Orvik.Lua;

/// <summary>
/// Strict argument conversion for compiled invokers: numbers only for numeric parameters (range-checked), strings or
/// numbers for text, nil only where null fits. Failures throw <see cref="LuaConversionException"/>.
/// </summary>
internal static unsafe class LuaArgs
{
    /// <summary>
    /// For value types the JIT compiles a separate body per `T` and drops the branches that do not
    /// match. `Unsafe.As` then reinterprets the local as `T` without boxing, which is valid only
    /// because each branch has proved that the two types are the same.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Get<T>(LuaEnv env, IntPtr l, int idx)
    {
        if (typeof(T) == typeof(double))
        {
            int ok;
            double d = LuaNative.lua_tonumberx(l, idx, &ok);
            if (ok == 0)
            {
                ThrowNumber(l, idx);
            }

            return Unsafe.As<double, T>(ref d);
        }

        if (typeof(T) == typeof(float))
        {
            int ok;
            double d = LuaNative.lua_tonumberx(l, idx, &ok);
            if (ok == 0)
            {
                ThrowNumber(l, idx);
            }

            // A finite value such as 1e39 would silently become infinity in the cast, so it is
            // refused. Infinities and NaN pass, as `float` can represent them.
            if (Math.Abs(d) > float.MaxValue && double.IsFinite(d))
            {
                ThrowRange(d, "Single");
            }

            float f = (float)d;
            return Unsafe.As<float, T>(ref f);
        }

        if (typeof(T) == typeof(int))
        {
            int ok;
            // Lua yields a 64-bit integer, and accepts a float with an integral value: 3.0 reads
            // as 3, while 3.5 clears `ok`.
            long v = LuaNative.lua_tointegerx(l, idx, &ok);
            if (ok == 0)
            {
                ThrowInteger(l, idx, "Int32");
            }

            // Without this check the cast would wrap: 2147483648 would turn into -2147483648.
            if (v < int.MinValue || v > int.MaxValue)
            {
                ThrowRange(v, "Int32");
            }

            int i = (int)v;
            return Unsafe.As<int, T>(ref i);
        }

        if (typeof(T) == typeof(long))
        {
            int ok;
            long v = LuaNative.lua_tointegerx(l, idx, &ok);
            if (ok == 0)
            {
                ThrowInteger(l, idx, "Int64");
            }

            return Unsafe.As<long, T>(ref v);
        }

        if (typeof(T) == typeof(bool))
        {
            int t = LuaNative.lua_type(l, idx);
            // An absent argument has a type code below nil's, so the comparison lets both absent
            // and nil through, and `lua_toboolean` reads them as false.
            if (t != LuaNative.TBoolean && t > LuaNative.TNil)
            {
                throw new LuaConversionException("boolean expected, got " + LuaValue.TypeName(l, idx));
            }

            bool b = LuaNative.lua_toboolean(l, idx) != 0;
            return Unsafe.As<bool, T>(ref b);
        }

        if (typeof(T) == typeof(string))
        {
            int t = LuaNative.lua_type(l, idx);
            // Absent and nil slots pass this test too; anything else that is neither text nor a
            // number is refused.
            if (t != LuaNative.TString && t != LuaNative.TNumber && t > LuaNative.TNil)
            {
                throw new LuaConversionException("string expected, got " + LuaValue.TypeName(l, idx));
            }

            string? s = LuaNative.ToStringValue(l, idx);
            return Unsafe.As<string?, T>(ref s);
        }

        // For a value type this cast unboxes, so `ToType` must return exactly `T`: a boxed `int`
        // would not unbox to `long`.
        return (T)env.ToType(l, idx, typeof(T))!;
    }

    /// <summary>The Lua arguments from <paramref name="idx"/> to <paramref name="top"/> as a <c>params</c> array.</summary>
    public static T[] Params<T>(LuaEnv env, IntPtr l, int idx, int top)
    {
        if (idx > top)
        {
            return [];
        }

        // Both ends are inclusive: `idx` = 3 and `top` = 5 give three elements.
        var arr = new T[top - idx + 1];
        for (int i = 0; i < arr.Length; i++)
        {
            arr[i] = Get<T>(env, l, idx + i);
        }

        return arr;
    }

    private static void ThrowNumber(IntPtr l, int idx) =>
        throw new LuaConversionException("number expected, got " + LuaValue.TypeName(l, idx));

    private static void ThrowInteger(IntPtr l, int idx, string type)
    {
        if (LuaNative.lua_type(l, idx) != LuaNative.TNumber)
        {
            ThrowNumber(l, idx);
        }

        // Separates the two reasons a number can fail: 1e20 is integral but too large, whereas 1.5
        // has a fractional part.
        double d = LuaNative.lua_tonumberx(l, idx, null);
        throw new LuaConversionException(double.IsInteger(d)
            ? $"number {d} is out of range for {type}"
            : $"number {d} has no integer representation");
    }

    private static void ThrowRange(double v, string type) =>
        throw new LuaConversionException($"number {v} is out of range for {type}");
}
