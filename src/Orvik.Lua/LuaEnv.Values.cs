/*
 * Converts values between .NET and a Lua stack, in both directions. Push chooses the Lua form from
 * the runtime type of the .NET value; going back, ToObject chooses by the Lua type, while ToType
 * is steered by the requested .NET type and throws LuaConversionException on a mismatch. Tables
 * and functions come back as wrappers around registry references, so they outlive the stack slot
 * they were read from, and other host objects travel as userdata through the object table. The
 * helpers read by stack index, so one that pushes while still reading a relative index must first
 * make that index absolute.
 */
using System.Collections;
using Orvik.Lua.Native;

namespace Orvik.Lua;

public sealed unsafe partial class LuaEnv
{
    /// <summary>Pushes any .NET value the way Lua sees it (see docs/lua-bridge.md for the table of conversions).</summary>
    internal void Push(IntPtr l, object? value)
    {
        switch (value)
        {
            case null:
                LuaNative.lua_pushnil(l);
                return;
            case string s:
                LuaNative.PushString(l, s);
                return;
            case double d:
                LuaNative.lua_pushnumber(l, d);
                return;
            case int i:
                LuaNative.lua_pushinteger(l, i);
                return;
            case bool b:
                LuaNative.lua_pushboolean(l, b ? 1 : 0);
                return;
            case float f:
                LuaNative.lua_pushnumber(l, f);
                return;
            case long i64:
                LuaNative.lua_pushinteger(l, i64);
                return;
            case byte[] bytes:
                LuaNative.PushBytes(l, bytes);
                return;
            // A wrapper holds only a registry slot number, so the owner is checked first and the
            // original Lua value is then fetched, not a copy.
            case LuaTable t:
                CheckOwner(t.Env);
                LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, t.Ref);
                return;
            case LuaFunctionRef f:
                CheckOwner(f.Env);
                LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, f.Ref);
                return;
            case Enum e:
                LuaNative.lua_pushinteger(l, Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture));
                return;
            case uint u32:
                LuaNative.lua_pushinteger(l, u32);
                return;
            case short i16:
                LuaNative.lua_pushinteger(l, i16);
                return;
            case ushort u16:
                LuaNative.lua_pushinteger(l, u16);
                return;
            case byte u8:
                LuaNative.lua_pushinteger(l, u8);
                return;
            case sbyte i8:
                LuaNative.lua_pushinteger(l, i8);
                return;
            case char c:
                LuaNative.lua_pushinteger(l, c);
                return;
            case ulong u64:
                // Lua integers are signed 64-bit, so larger values go over as floats and may lose
                // low bits. 5 stays the integer 5, while 9223372036854775808 (2^63) becomes a
                // float that ToUInt64 can read back exactly.
                if (u64 <= long.MaxValue)
                {
                    LuaNative.lua_pushinteger(l, (long)u64);
                }
                else
                {
                    LuaNative.lua_pushnumber(l, u64);
                }

                return;
            case decimal m:
                LuaNative.lua_pushnumber(l, (double)m);
                return;
            case IntPtr p:
                LuaNative.lua_pushinteger(l, (long)p);
                return;
            // A delegate made from a Lua function of this environment goes back as that same
            // function, so Lua does not see a wrapper around its own code. Delegates bound in
            // another environment fail the Env test, because their Ref means nothing in this
            // registry.
            case Delegate del when del.Target is LuaCallback cb && cb.Env == this:
                LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, cb.Ref);
                return;
            case KeraLua.LuaFunction fn:
                PushGuarded(l, fn);
                return;
            case Type type:
                Exposure.PushClass(l, type);
                return;
            // The map is copied into a new Lua table, so later changes on either side are not seen
            // by the other. This case must stay ahead of PushObject, which would expose the
            // dictionary itself as userdata.
            case IDictionary<string, string> map:
                PushStringMap(l, map);
                return;
        }

        // Null was handled by the switch, so value is not null here. An object declared destroyed
        // becomes nil, matching ToHostObject, which reads such an object as null on the way back.
        if (IsDestroyed is { } destroyed && destroyed(value))
        {
            LuaNative.lua_pushnil(l);
            return;
        }

        PushObject(l, value);
    }

    /// <summary>Converts the Lua value at <paramref name="idx"/> to its natural .NET form.</summary>
    internal object? ToObject(IntPtr l, int idx)
    {
        switch (LuaNative.lua_type(l, idx))
        {
            case LuaNative.TBoolean:
                return LuaNative.lua_toboolean(l, idx) != 0;
            case LuaNative.TNumber:
                // The number's Lua subtype decides: 3 gives a long and 3.0 a double. The casts to
                // object are needed, since without them the conditional would widen the long to
                // double and both would arrive as double.
                return LuaNative.lua_isinteger(l, idx) != 0
                    ? (object)LuaNative.lua_tointegerx(l, idx, null)
                    : (object)LuaNative.lua_tonumberx(l, idx, null);
            case LuaNative.TString:
                return LuaNative.ToStringValue(l, idx);
            case LuaNative.TTable:
                // Tables that stand for exposed classes come back as their Type; this must be
                // asked before the table is wrapped, or a class would arrive as a plain LuaTable.
                if (Exposure.TryGetClass(l, idx, out Type? cls))
                {
                    return cls;
                }

                return new LuaTable(this, RefValue(l, idx));
            case LuaNative.TFunction:
                // RefFunction counts holders of one shared slot per function, unlike RefValue
                // above, which takes a new slot for each table read.
                return new LuaFunctionRef(this, RefFunction(l, idx));
            case LuaNative.TUserdata:
                return ToHostObject(l, idx);
            case LuaNative.TLightUserdata:
                return (IntPtr)LuaNative.lua_touserdata(l, idx);
            default:
                // Nil, an empty stack position and coroutines end here.
                return null;
        }
    }

    /// <summary>Converts to <paramref name="type"/> or throws <see cref="LuaConversionException"/>.</summary>
    internal object? ToType(IntPtr l, int idx, Type type)
    {
        int lt = LuaNative.lua_type(l, idx);
        if (type == typeof(object))
        {
            return ToObject(l, idx);
        }

        // An absent argument has type -1 and nil has type 0, so this one test covers both.
        // Reference types and nullable value types take null; int and other plain value types are
        // refused.
        if (lt <= LuaNative.TNil)
        {
            if (type.IsValueType && Nullable.GetUnderlyingType(type) is null)
            {
                throw new LuaConversionException($"{TypeLabel(type)} expected, got nil");
            }

            return null;
        }

        Type? under = Nullable.GetUnderlyingType(type);
        if (under is not null)
        {
            // Boxing an int? that has a value gives a boxed int, so converting to the underlying
            // type yields the same result.
            type = under;
        }

        // Enums must be handled before the switch, because Type.GetTypeCode reports the underlying
        // type for them and the result would be a bare number. The range is that of the underlying
        // type and membership is not checked: for a byte enum 300 throws, but 7 passes even if no
        // member has that value.
        if (type.IsEnum)
        {
            long v = ToInteger(l, idx, type.GetEnumUnderlyingType());
            return Enum.ToObject(type, v);
        }

        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Boolean:
                // Lua truthiness is not applied: 0, 1 and "true" are mismatches.
                if (lt != LuaNative.TBoolean)
                {
                    throw Mismatch(l, idx, "boolean");
                }

                return LuaNative.lua_toboolean(l, idx) != 0;
            case TypeCode.Double:
                return ToDouble(l, idx);
            case TypeCode.Single:
                double fd = ToDouble(l, idx);
                // NaN and infinities pass, as float can represent them. A finite 1e39 is refused,
                // since the cast would silently turn it into infinity.
                if (double.IsFinite(fd) && Math.Abs(fd) > float.MaxValue)
                {
                    throw new LuaConversionException($"number {fd} is out of range for {TypeLabel(type)}");
                }

                return (float)fd;
            case TypeCode.Decimal:
                double md = ToDouble(l, idx);
                // Unlike float, decimal has no NaN or infinity, so these are refused together with
                // values that are too large.
                if (!double.IsFinite(md) || Math.Abs(md) > (double)decimal.MaxValue)
                {
                    throw new LuaConversionException($"number {md} is out of range for {TypeLabel(type)}");
                }

                return (decimal)md;
            case TypeCode.SByte:
            case TypeCode.Byte:
            case TypeCode.Int16:
            case TypeCode.UInt16:
            case TypeCode.Int32:
            case TypeCode.UInt32:
            case TypeCode.Int64:
                // ToInteger has already checked the range, so ChangeType cannot overflow. It is
                // needed to box the exact type: a boxed long cannot be unboxed as an int.
                return Convert.ChangeType(ToInteger(l, idx, type), type, System.Globalization.CultureInfo.InvariantCulture);
            case TypeCode.UInt64:
                return ToUInt64(l, idx);
            case TypeCode.Char:
                // A one-character string is taken literally, so "5" gives the character '5'. Other
                // strings fall through to the numeric path, where Lua's own coercion makes "65"
                // the character 'A' and "ab" a mismatch.
                if (lt == LuaNative.TString)
                {
                    string cs = LuaNative.ToStringValue(l, idx)!;
                    if (cs.Length == 1)
                    {
                        return cs[0];
                    }
                }

                return (char)ToInteger(l, idx, typeof(char));
            case TypeCode.String:
                if (lt != LuaNative.TString && lt != LuaNative.TNumber)
                {
                    throw Mismatch(l, idx, "string");
                }

                return LuaNative.ToStringValue(l, idx);
        }

        if (type == typeof(byte[]))
        {
            if (lt != LuaNative.TString)
            {
                throw Mismatch(l, idx, "string");
            }

            return LuaNative.ToSpan(l, idx).ToArray();
        }

        if (lt == LuaNative.TUserdata)
        {
            object? o = ToHostObject(l, idx);
            // A userdata that is foreign or whose object is destroyed reads as null rather than as
            // an error; only a live object of the wrong type throws.
            if (o is null || type.IsInstanceOfType(o))
            {
                return o;
            }

            throw new LuaConversionException($"{TypeLabel(type)} expected, got {TypeLabel(o.GetType())}");
        }

        if (type == typeof(LuaTable))
        {
            // Here a class table is accepted as an ordinary table, whereas ToObject would return
            // its Type.
            if (lt != LuaNative.TTable)
            {
                throw Mismatch(l, idx, "table");
            }

            return new LuaTable(this, RefValue(l, idx));
        }

        if (type == typeof(LuaFunctionRef))
        {
            if (lt != LuaNative.TFunction)
            {
                throw Mismatch(l, idx, "function");
            }

            return new LuaFunctionRef(this, RefFunction(l, idx));
        }

        if (typeof(Delegate).IsAssignableFrom(type))
        {
            if (lt != LuaNative.TFunction)
            {
                throw Mismatch(l, idx, "function");
            }

            return MakeCallback(l, idx, type);
        }

        if (type == typeof(Type))
        {
            if (lt == LuaNative.TTable && Exposure.TryGetClass(l, idx, out Type? cls))
            {
                return cls;
            }

            throw Mismatch(l, idx, "class");
        }

        if (lt == LuaNative.TTable)
        {
            // The order of these three attempts matters. Unless TryAdaptTable takes the table, a
            // target of IEnumerable becomes a string map, because Dictionary<string, string>
            // implements it, while IList, which that dictionary does not implement, reaches
            // ToList.
            if (Exposure.TryAdaptTable(l, idx, type, out object? adapted))
            {
                return adapted;
            }

            if (type.IsAssignableFrom(typeof(Dictionary<string, string>)))
            {
                return ToStringMap(l, idx);
            }

            if (type.IsArray || type.IsAssignableFrom(typeof(List<object?>)) || IsGenericList(type))
            {
                return ToList(l, idx, type);
            }
        }

        // Last resort for general targets such as IComparable, which a Lua string or number can
        // satisfy in its natural form. Null is an instance of no type, so what the peek declines
        // ends in the mismatch below.
        if (type.IsInstanceOfType(ToObjectPeek(l, idx, lt)))
        {
            return ToObject(l, idx);
        }

        throw Mismatch(l, idx, TypeLabel(type));
    }

    /// <summary>Binds the function at <paramref name="idx"/> to a new typed callback.</summary>
    internal Delegate MakeCallback(IntPtr l, int idx, Type delegateType)
    {
        // Delegate and MulticastDelegate have no Invoke signature to bind to. The check runs
        // before the function is referenced, so this throw leaves nothing to release.
        if (delegateType == typeof(KeraLua.LuaFunction) || delegateType == typeof(Delegate) || delegateType == typeof(MulticastDelegate))
        {
            throw new LuaConversionException($"Failed to bind a Lua function to '{delegateType.Name}'.");
        }

        int r = RefFunction(l, idx);
        try
        {
            return CallbackFactory.Create(this, r, delegateType);
        }
        catch
        {
            // No callback exists to give the reference back, so it is released here; otherwise the
            // function would stay pinned in the registry.
            ReleaseNow(r, function: true);
            throw;
        }
    }

    /// <summary>Indexes a table with metamethods, inside a protected call.</summary>
    internal object? IndexProtected(LuaTable table, string key)
    {
        IntPtr l = CallState();
        int top = LuaNative.lua_gettop(l);
        LuaNative.lua_checkstack(l, 4);
        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, table.Ref);
        LuaNative.PushString(l, key);
        _running++;
        // An __index metamethod may run Lua code and raise; the error comes back as a string and
        // is thrown only after the stack is restored. The table sits at top + 1, with the key
        // above it.
        string? error = LuaSafe.GetTable(l, top + 1);
        _running--;
        if (error is not null)
        {
            LuaNative.lua_settop(l, top);
            throw new LuaException(error);
        }

        // The result must be converted before the stack is cut back, as it lives only there.
        object? r = ToObject(l, -1);
        LuaNative.lua_settop(l, top);
        return r;
    }

    internal static string TypeLabel(Type t) => t.Name;

    private static LuaConversionException Mismatch(IntPtr l, int idx, string expected) =>
        new($"{expected} expected, got {LuaValue.TypeName(l, idx)}");

    /// <summary>
    /// Matches List&lt;T&gt; and interfaces that List&lt;T&gt; implements, so the list from
    /// BuildList fits the target. Each has a single type argument, which ToList takes as the
    /// element type.
    /// </summary>
    private static bool IsGenericList(Type t) =>
        t.IsGenericType && t.GetGenericTypeDefinition() is var g
        && (g == typeof(List<>) || g == typeof(IList<>) || g == typeof(IReadOnlyList<>) || g == typeof(IEnumerable<>)
            || g == typeof(ICollection<>) || g == typeof(IReadOnlyCollection<>));

    /// <summary>
    /// Numeric strings are accepted through Lua's coercion, so "1.5" gives 1.5.
    /// </summary>
    private static double ToDouble(IntPtr l, int idx)
    {
        int ok;
        double d = LuaNative.lua_tonumberx(l, idx, &ok);
        if (ok == 0)
        {
            throw Mismatch(l, idx, "number");
        }

        return d;
    }

    /// <summary>
    /// Floats and numeric strings pass when their value is a whole number that fits a long: 3.0 and
    /// "3" both give 3. The result is then held to the range of target.
    /// </summary>
    private static long ToInteger(IntPtr l, int idx, Type target)
    {
        int ok;
        long v = LuaNative.lua_tointegerx(l, idx, &ok);
        if (ok == 0)
        {
            int isNumber;
            double d = LuaNative.lua_tonumberx(l, idx, &isNumber);
            if (isNumber == 0)
            {
                throw Mismatch(l, idx, "number");
            }

            // Reached for numbers that lua_tointegerx refused: 1e300 is whole but too large, while
            // 3.5, NaN and infinity have no integer form.
            throw new LuaConversionException(double.IsInteger(d)
                ? $"number {d} is out of range for {TypeLabel(target)}"
                : $"number {d} has no integer representation");
        }

        (long min, long max) = Type.GetTypeCode(target) switch
        {
            TypeCode.SByte => (sbyte.MinValue, sbyte.MaxValue),
            TypeCode.Byte => (byte.MinValue, byte.MaxValue),
            TypeCode.Int16 => (short.MinValue, short.MaxValue),
            TypeCode.UInt16 => (ushort.MinValue, ushort.MaxValue),
            TypeCode.Char => (char.MinValue, char.MaxValue),
            TypeCode.Int32 => (int.MinValue, int.MaxValue),
            TypeCode.UInt32 => (uint.MinValue, uint.MaxValue),
            TypeCode.UInt64 => (0L, long.MaxValue),
            _ => (long.MinValue, long.MaxValue),
        };
        if (v < min || v > max)
        {
            throw new LuaConversionException($"number {v} is out of range for {TypeLabel(target)}");
        }

        return v;
    }

    private static ulong ToUInt64(IntPtr l, int idx)
    {
        if (LuaNative.lua_type(l, idx) == LuaNative.TNumber && LuaNative.lua_isinteger(l, idx) == 0)
        {
            double d = LuaNative.lua_tonumberx(l, idx, null);
            // The upper bound is 2^64 and is exclusive, since ulong ends one below it. Floats that
            // fail, such as -1.0 or 3.5, go on to ToInteger, which throws with the fitting
            // message.
            if (double.IsInteger(d) && d >= 0 && d < 18446744073709551616.0)
            {
                return (ulong)d;
            }
        }

        return (ulong)ToInteger(l, idx, typeof(ulong));
    }

    /// <summary>
    /// Tests a value without side effects: tables and functions give null here because ToObject
    /// would take a registry reference just for the check.
    /// </summary>
    private object? ToObjectPeek(IntPtr l, int idx, int lt) => lt switch
    {
        LuaNative.TBoolean or LuaNative.TNumber or LuaNative.TString => ToObject(l, idx),
        _ => null,
    };

    private void PushStringMap(IntPtr l, IDictionary<string, string> map)
    {
        LuaNative.lua_createtable(l, 0, map.Count);
        foreach (KeyValuePair<string, string> kv in map)
        {
            // A null key would be a nil key, which lua_rawset raises on; only a hand-written map can hold one.
            if (kv.Key is null)
            {
                continue;
            }

            LuaNative.PushString(l, kv.Key);
            LuaNative.PushString(l, kv.Value);
            LuaNative.lua_rawset(l, -3);
        }
    }

    private Dictionary<string, string> ToStringMap(IntPtr l, int idx)
    {
        // The pushes below would shift what a relative index points at.
        idx = LuaNative.lua_absindex(l, idx);
        var map = new Dictionary<string, string>();
        LuaNative.lua_pushnil(l);
        // lua_next pops the previous key and pushes the next pair, and at the end pushes nothing,
        // so the stack is then back at its starting height. The nil pushed above starts the
        // traversal.
        while (LuaNative.lua_next(l, idx) != 0)
        {
            // Keys and values are read from copies so number keys are not converted in place under lua_next.
            LuaNative.lua_pushvalue(l, -2);
            string? k = LuaNative.ToStringValue(l, -1);
            string? v = LuaNative.ToStringValue(l, -2);
            if (k is null || v is null)
            {
                // Drops the key copy, the value and the key, so the stack is balanced before the
                // throw.
                LuaNative.lua_settop(l, -4);
                throw new LuaConversionException("string map expected: keys and values must be strings");
            }

            // Keys 1 and "1" both become "1"; the one visited later wins.
            map[k] = v;
            // Drops the key copy and the value but keeps the original key, which lua_next needs to
            // continue.
            LuaNative.lua_settop(l, -3);
        }

        return map;
    }

    // Keyed by the target type, so a conversion looks up one builder and asks reflection nothing (no allocation).
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Func<LuaEnv, IntPtr, int, object>> ListBuilders = new();

    private object ToList(IntPtr l, int idx, Type type)
    {
        idx = LuaNative.lua_absindex(l, idx);
        // The cache is shared by all environments, so the builder captures none and gets the
        // environment as an argument.
        Func<LuaEnv, IntPtr, int, object> build = ListBuilders.GetOrAdd(type, static t =>
        {
            // int[] gives BuildArray<int>, IList<string> gives BuildList<string>, and the
            // non-generic IList gives BuildList<object>.
            Type element = t.IsArray ? t.GetElementType()! : t.IsGenericType ? t.GetGenericArguments()[0] : typeof(object);
            string name = t.IsArray ? nameof(BuildArray) : nameof(BuildList);
            // Found by reflection: both builders must stay private static and keep the parameters
            // and return type of this delegate.
            return typeof(LuaEnv).GetMethod(name, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
                .MakeGenericMethod(element).CreateDelegate<Func<LuaEnv, IntPtr, int, object>>();
        });
        return build(this, l, idx);
    }

    /// <summary>The array part 1..#t as a <c>T[]</c>; elements convert without boxing.</summary>
    private static object BuildArray<T>(LuaEnv env, IntPtr l, int idx)
    {
        // The raw length ignores __len, and in a table with holes Lua may report any border as the
        // length.
        var items = new T[(int)Math.Min(LuaNative.lua_rawlen(l, idx), int.MaxValue)];
        for (int i = 0; i < items.Length; i++)
        {
            items[i] = Element<T>(env, l, idx, i + 1);
        }

        return items;
    }

    /// <summary>The array part 1..#t as a <c>List&lt;T&gt;</c>; elements convert without boxing.</summary>
    private static object BuildList<T>(LuaEnv env, IntPtr l, int idx)
    {
        int n = (int)Math.Min(LuaNative.lua_rawlen(l, idx), int.MaxValue);
        var list = new List<T>(n);
        for (int i = 1; i <= n; i++)
        {
            list.Add(Element<T>(env, l, idx, i));
        }

        return list;
    }

    /// <summary>
    /// Reads raw, so __index is not consulted. The finally pops the element even when its
    /// conversion throws, keeping the stack level for the caller.
    /// </summary>
    private static T Element<T>(LuaEnv env, IntPtr l, int idx, int i)
    {
        LuaNative.lua_rawgeti(l, idx, i);
        try
        {
            return LuaArgs.Get<T>(env, l, -1);
        }
        finally
        {
            LuaNative.lua_settop(l, -2);
        }
    }

    /// <summary>
    /// Registry slot numbers have meaning only in their own Lua state; in another one the same
    /// number could name an unrelated value.
    /// </summary>
    private void CheckOwner(LuaEnv owner)
    {
        if (owner != this)
        {
            throw new InvalidOperationException("Failed to push a Lua reference: it belongs to another environment.");
        }
    }
}
