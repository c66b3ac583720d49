/*
 * Exposes a set of .NET overloads to Lua as one function. The constructor filters and sorts the
 * overloads once, and Get creates the Lua function on first use. A call from Lua enters Call, and
 * CallFrom checks self, picks an overload through Select and Match, and runs its Invoke delegate.
 * A bad self, a missing match or a failed conversion is reported through LuaHost.RaiseError. After
 * construction only the registry slot number changes.
 */
using System.Reflection;
using System.Text;
using Orvik.Lua.Native;

namespace Orvik.Lua;

/// <summary>
/// The overloads of one method name (or the constructors, or an operator) and the Lua function that calls them.
/// With one overload the arguments are converted directly; with several the first best match by Lua argument
/// types wins (a number picks a numeric parameter, a string or nil a text one).
/// </summary>
internal sealed unsafe class MethodGroup : LuaMember
{
    private readonly LuaEnv _env;
    private readonly Overload[] _overloads;
    private readonly Type? _selfType;
    /// <summary>
    /// When set, Select accepts surplus arguments instead of skipping the overload.
    /// </summary>
    private readonly bool _lenient;
    /// <summary>
    /// Registry slot of the Lua function; 0 means Get has not created it yet.
    /// </summary>
    private int _functionRef;

    public MethodGroup(LuaEnv env, string label, IEnumerable<MethodBase> methods, Type? selfType, bool lenient = false,
        LuaInvoker? extra = null)
        : base(label)
    {
        _env = env;
        _selfType = selfType;
        _lenient = lenient;
        var list = methods.Where(IsBindable).Select(m => new Overload(m)).ToList();
        if (extra is not null)
        {
            list.Insert(0, new Overload(extra));
        }

        // Select keeps the first of equal scores and OrderBy is stable, so on a tie the overload
        // with fewer parameters wins, then the earlier one. The extra invoker has no parameters
        // and was put first, so it precedes other parameterless overloads.
        _overloads = [.. list.OrderBy(o => o.Params.Length)];
        // An empty group also gives -1, since it has zero distinct values and not one.
        ResultCount = _overloads.Select(o => o.Results).Distinct().Count() == 1 ? _overloads[0].Results : -1;
    }

    /// <summary>Results every overload returns, or -1 when they differ.</summary>
    public int ResultCount { get; }

    public bool IsEmpty => _overloads.Length == 0;

    /// <summary>Pushes the Lua function for this group (created once, then taken from its registry slot).</summary>
    public override int Get(LuaEnv env, IntPtr l, object? self)
    {
        if (_functionRef == 0)
        {
            // The function has to be on top of the stack after RefValue, because the returned 1
            // promises one value there.
            env.PushGuarded(l, Call);
            _functionRef = env.RefValue(l, -1);
            return 1;
        }

        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, _functionRef);
        return 1;
    }

    /// <summary>The host function: self (if any) at 1, arguments after it.</summary>
    public int Call(IntPtr l) => CallFrom(l, 1);

    /// <summary>Calls with the first argument (self included) at <paramref name="base"/>.</summary>
    public int CallFrom(IntPtr l, int @base)
    {
        int top = LuaNative.lua_gettop(l);
        object? self = null;
        int first = @base;
        if (_selfType is not null)
        {
            self = _env.ToHostObject(l, @base);
            if (self is null || !_selfType.IsInstanceOfType(self))
            {
                // The box still tells a destroyed object of the right type from a wrong value, so
                // the two cases get different messages.
                LuaEnv.ObjectBox* box = _env.ToBox(l, @base);
                return LuaHost.RaiseError(l, box != null && _env.RawObject(box) is { } dead && _selfType.IsInstanceOfType(dead)
                    ? $"Failed to call '{Label}': the object was destroyed."
                    : $"Failed to call '{Label}': self is not a live {_selfType.Name} (call it with ':').");
            }

            first++;
        }

        // A lone overload skips Select and its argument count check; a value that does not convert
        // then surfaces as the exception caught below.
        Overload? o = _overloads.Length == 1 ? _overloads[0] : Select(l, first, top);
        if (o is null)
        {
            return LuaHost.RaiseError(l, $"Failed to call '{Label}': no overload matches ({Describe(l, first, top)}).");
        }

        try
        {
            return o.Invoke(_env, l, first, top, self);
        }
        catch (LuaConversionException e)
        {
            return LuaHost.RaiseError(l, $"Failed to call '{Label}': {e.Message}.");
        }
    }

    /// <summary>Spans and pointers cannot come from Lua values; such overloads are left out.</summary>
    private static bool IsBindable(MethodBase m)
    {
        static bool Plain(Type t)
        {
            // A ref or out parameter is judged by the type it refers to, so ref int passes and a
            // ref to a span does not.
            Type e = t.IsByRef ? t.GetElementType()! : t;
            return !e.IsByRefLike && !e.IsPointer && !e.IsGenericParameter;
        }

        return !m.ContainsGenericParameters && m.GetParameters().All(p => Plain(p.ParameterType))
            && (m is not MethodInfo mi || mi.ReturnType == typeof(void) || Plain(mi.ReturnType));
    }

    private static string Describe(IntPtr l, int first, int top)
    {
        var sb = new StringBuilder();
        for (int i = first; i <= top; i++)
        {
            sb.Append(i == first ? string.Empty : ", ").Append(LuaValue.TypeName(l, i));
        }

        return sb.ToString();
    }

    /// <summary>
    /// Adds up the Match scores of the arguments for each overload and returns the best, or null if
    /// none fits. bestScore starts at -1 so that a call without arguments, which scores 0, can
    /// still pick an overload.
    /// </summary>
    private Overload? Select(IntPtr l, int first, int top)
    {
        int nargs = top - first + 1;
        Overload? best = null;
        int bestScore = -1;
        foreach (Overload o in _overloads)
        {
            // A params overload has no upper limit: for M(string a, params int[] rest) Required is
            // 1, so one, two or five arguments go on to scoring.
            if (nargs < o.Required || (nargs > o.Params.Length && o.ParamsElement is null && !_lenient))
            {
                continue;
            }

            int score = 0;
            bool ok = true;
            for (int i = 0; i < nargs && ok; i++)
            {
                Type? pt = i < o.Params.Length ? o.Params[i] : o.ParamsElement;
                if (o.ParamsElement is not null && i >= o.Params.Length - 1)
                {
                    // The last declared parameter is the array; a single table or nil may also fill it directly.
                    pt = o.ParamsElement;
                }

                // Reached only in a lenient group: a surplus argument has no parameter and adds
                // nothing to the score.
                if (pt is null)
                {
                    continue;
                }

                int s = Match(l, first + i, pt);
                // A single -1 ends the loop and rules the overload out, so the score it lowered is
                // not used.
                ok = s >= 0;
                score += s;
            }

            if (ok && score > bestScore)
            {
                best = o;
                bestScore = score;
            }
        }

        return best;
    }

    /// <summary>
    /// Rates how well one Lua value fits a parameter type: -1 is no fit and 4, for userdata of the
    /// exact type, is the best. The integer 5 scores 3 for int and 2 for double, 5.5 scores -1 and
    /// 3, and the float 5.0 scores 1 and 3.
    /// </summary>
    private int Match(IntPtr l, int idx, Type pt)
    {
        Type t = Nullable.GetUnderlyingType(pt) ?? pt;
        // True for reference types and for types such as int?, whose underlying type differs from
        // pt.
        bool nullable = !pt.IsValueType || t != pt;
        if (pt == typeof(object))
        {
            return 1;
        }

        switch (LuaNative.lua_type(l, idx))
        {
            case LuaNative.TNil:
            case LuaNative.TNone:
                return t == typeof(string) ? 3 : nullable ? 2 : -1;
            case LuaNative.TBoolean:
                return t == typeof(bool) ? 3 : -1;
            case LuaNative.TNumber:
                // Type.GetTypeCode reports the underlying type of an enum, so enums must be
                // handled before the switch below.
                if (t.IsEnum)
                {
                    return LuaNative.lua_isinteger(l, idx) != 0 ? 2 : -1;
                }

                switch (Type.GetTypeCode(t))
                {
                    case TypeCode.Double:
                    case TypeCode.Single:
                    case TypeCode.Decimal:
                        return LuaNative.lua_isinteger(l, idx) != 0 ? 2 : 3;
                    case TypeCode.SByte:
                    case TypeCode.Byte:
                    case TypeCode.Int16:
                    case TypeCode.UInt16:
                    case TypeCode.Int32:
                    case TypeCode.UInt32:
                    case TypeCode.Int64:
                    case TypeCode.UInt64:
                        return LuaNative.lua_isinteger(l, idx) != 0 ? 3
                            : double.IsInteger(LuaNative.lua_tonumberx(l, idx, null)) ? 1 : -1;
                    case TypeCode.Char:
                        return 1;
                    default:
                        return -1;
                }

            case LuaNative.TString:
                // lua_rawlen counts bytes, so a char parameter fits "a" but not a letter that
                // takes two bytes in UTF-8.
                return t == typeof(string) || t == typeof(byte[]) ? 3
                    : t == typeof(char) && LuaNative.lua_rawlen(l, idx) == 1 ? 2 : -1;
            case LuaNative.TTable:
                if (t == typeof(Type))
                {
                    return _env.Exposure.TryGetClass(l, idx, out _) ? 3 : -1;
                }

                if (t == typeof(LuaTable))
                {
                    return 3;
                }

                // The parameter is asked what it can hold, so an interface that Dictionary or List
                // implements fits as well as the concrete types.
                return t.IsArray || t.IsAssignableFrom(typeof(Dictionary<string, string>))
                    || t.IsAssignableFrom(typeof(List<object?>)) || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
                    ? 2
                    : -1;
            case LuaNative.TFunction:
                return t == typeof(LuaFunctionRef) ? 3 : typeof(Delegate).IsAssignableFrom(t) ? 2 : -1;
            case LuaNative.TUserdata:
                object? o = _env.ToHostObject(l, idx);
                if (o is null)
                {
                    return nullable ? 1 : -1;
                }

                return o.GetType() == t ? 4 : t.IsInstanceOfType(o) ? 3 : -1;
            case LuaNative.TLightUserdata:
                return t == typeof(IntPtr) ? 3 : -1;
            default:
                return -1;
        }
    }

    private sealed class Overload
    {
        public Overload(MethodBase m)
        {
            Invoke = InvokerCompiler.Method(m);
            // A pure out parameter takes no Lua argument, yet Results counts it. bool
            // TryGet(string key, out int value) has one entry in Params and two results; a ref
            // parameter counts on both sides.
            ParameterInfo[] ps = m.GetParameters().Where(p => !p.IsOut || !p.ParameterType.IsByRef).ToArray();
            Params = ps.Select(p => p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType).ToArray();
            Required = ps.Count(p => !p.IsOptional && !p.IsDefined(typeof(ParamArrayAttribute)));
            if (ps.Length > 0 && ps[^1].IsDefined(typeof(ParamArrayAttribute)))
            {
                ParamsElement = ps[^1].ParameterType.GetElementType();
            }

            // A constructor is not a MethodInfo and counts as returning one object.
            Type ret = m is MethodInfo mi ? mi.ReturnType : typeof(object);
            Results = (ret == typeof(void) ? 0 : 1) + m.GetParameters().Count(p => p.ParameterType.IsByRef);
        }

        /// <summary>
        /// Required stays 0 and Params is empty, so among several overloads Select offers this one
        /// only for a call without arguments, unless the group is lenient.
        /// </summary>
        public Overload(LuaInvoker invoke)
        {
            Invoke = invoke;
            Params = [];
            Results = 1;
        }

        public LuaInvoker Invoke { get; }

        public Type[] Params { get; }

        public int Required { get; }

        public Type? ParamsElement { get; }

        public int Results { get; }
    }
}
