/*
 * Turns reflected .NET members into delegates that Lua calls can run without reflection on most
 * paths. The public entry points look a member up in a static cache and, on a miss, run a builder
 * that assembles an expression tree and compiles it. Argument nodes read Lua stack slots counted
 * from `first`, the call node runs the member, and push nodes put results on the Lua stack. The
 * builders share the static parameter expressions, so each lambda must declare the same instances
 * that its body mentions.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Orvik.Lua;

/// <summary>Calls one overload: Lua arguments from <c>first</c> to <c>top</c>; returns the number of results pushed.</summary>
internal delegate int LuaInvoker(LuaEnv env, IntPtr l, int first, int top, object? self);

/// <summary>Pushes a property or field value; returns 1.</summary>
internal delegate int LuaGetter(LuaEnv env, IntPtr l, object? self);

/// <summary>Stores the Lua value at <c>idx</c> into a property or field.</summary>
internal delegate void LuaSetter(LuaEnv env, IntPtr l, int idx, object? self);

/// <summary>
/// Compiles invokers with expression trees, once per member for the whole process (they take the environment as
/// an argument). Arguments go through <see cref="LuaArgs.Get{T}"/> and results through
/// <see cref="LuaValue.Push{T}"/>, both specialised per type, so calls with numbers do not allocate.
/// </summary>
internal static class InvokerCompiler
{
    /// <summary>
    /// The caches are static and nothing here removes entries, so a compiled delegate and its
    /// member stay referenced for the life of the process. No delegate may therefore capture a
    /// particular environment; it arrives as an argument.
    /// </summary>
    private static readonly ConcurrentDictionary<MethodBase, LuaInvoker> Invokers = new();
    private static readonly ConcurrentDictionary<MemberInfo, LuaGetter> Getters = new();
    private static readonly ConcurrentDictionary<MemberInfo, LuaSetter> Setters = new();
    private static readonly ConcurrentDictionary<Type, LuaInvoker> DefaultCtors = new();
    /// <summary>
    /// Looked up by name alone, so each of these helpers must stay public and have a single
    /// overload: a second one would make `GetMethod` throw an ambiguous match during type
    /// initialisation. These are open generic definitions, closed per type with
    /// `MakeGenericMethod`.
    /// </summary>
    private static readonly MethodInfo GetArg = typeof(LuaArgs).GetMethod(nameof(LuaArgs.Get))!;
    private static readonly MethodInfo GetParams = typeof(LuaArgs).GetMethod(nameof(LuaArgs.Params))!;
    private static readonly MethodInfo PushValue = typeof(LuaValue).GetMethod(nameof(LuaValue.Push))!;

    /// <summary>
    /// Expression trees bind parameters by object identity, not by name. A new
    /// `Expression.Parameter` with the same name would be a different, undefined variable.
    /// </summary>
    private static readonly ParameterExpression Env = Expression.Parameter(typeof(LuaEnv), "env");
    private static readonly ParameterExpression L = Expression.Parameter(typeof(IntPtr), "l");
    private static readonly ParameterExpression First = Expression.Parameter(typeof(int), "first");
    private static readonly ParameterExpression Top = Expression.Parameter(typeof(int), "top");
    private static readonly ParameterExpression Self = Expression.Parameter(typeof(object), "self");
    private static readonly ParameterExpression Idx = Expression.Parameter(typeof(int), "idx");

    /// <summary>
    /// `GetOrAdd` may run the builder twice when threads race on one member, but stores one result.
    /// That is harmless because building has no effect beyond the delegate it returns.
    /// </summary>
    public static LuaInvoker Method(MethodBase m) => Invokers.GetOrAdd(m, BuildMethod);

    /// <summary>The parameterless construction of a value type (which reflection does not list as a constructor).</summary>
    public static LuaInvoker DefaultConstructor(Type valueType) => DefaultCtors.GetOrAdd(valueType, t =>
        Expression.Lambda<LuaInvoker>(
            Expression.Block(Push(Expression.New(t)), Expression.Constant(1)), Env, L, First, Top, Self).Compile());

    /// <summary>
    /// A property passed here must have a getter, since the builder reads `GetMethod` without a
    /// null check.
    /// </summary>
    public static LuaGetter Getter(MemberInfo member) => Getters.GetOrAdd(member, BuildGetter);

    /// <summary>
    /// A property passed here must have a setter, for the same reason.
    /// </summary>
    public static LuaSetter Setter(MemberInfo member) => Setters.GetOrAdd(member, BuildSetter);

    /// <summary>
    /// For `bool TryGet(string key, out int v)`, the call reads `key` from `first`, passes a local
    /// for `v`, pushes the bool and then `v`, and returns 2.
    /// </summary>
    private static LuaInvoker BuildMethod(MethodBase m)
    {
        ParameterInfo[] ps = m.GetParameters();
        var locals = new List<ParameterExpression>();
        var body = new List<Expression>();
        var args = new Expression[ps.Length];
        var outs = new List<ParameterExpression>();
        // Counts Lua arguments consumed, which falls behind `i` once an out parameter has been
        // passed, because those take nothing from Lua.
        int luaPos = 0;
        for (int i = 0; i < ps.Length; i++)
        {
            ParameterInfo p = ps[i];
            Type pt = p.ParameterType;
            if (pt.IsByRef)
            {
                Type et = pt.GetElementType()!;
                // The local stands in for the caller's variable: the call receives its address, so
                // whatever the method writes can be pushed afterwards.
                ParameterExpression v = Expression.Variable(et, p.Name);
                locals.Add(v);
                // Ref and in parameters need a starting value from Lua. These assignments go into
                // the body before the call, so they are converted ahead of the ordinary arguments,
                // which are evaluated inside the call node.
                if (!p.IsOut)
                {
                    body.Add(Expression.Assign(v, OptionalArg(p, et, luaPos++)));
                }

                args[i] = v;
                outs.Add(v);
                continue;
            }

            // Only the last parameter can be `params`. It takes every remaining Lua argument up to
            // `top`, as separate values rather than as one table.
            if (i == ps.Length - 1 && pt.IsArray && p.IsDefined(typeof(ParamArrayAttribute)))
            {
                args[i] = Expression.Call(GetParams.MakeGenericMethod(pt.GetElementType()!), Env, L, ArgIndex(luaPos++), Top);
                continue;
            }

            args[i] = OptionalArg(p, pt, luaPos++);
        }

        Expression call = m switch
        {
            ConstructorInfo c => Expression.New(c, args),
            MethodInfo mi when mi.IsStatic => Expression.Call(mi, args),
            MethodInfo mi => Expression.Call(Instance(mi.DeclaringType!), mi, args),
            _ => throw new NotSupportedException(m.ToString()),
        };

        int count = 0;
        // A constructor node has the constructed type, so a new object is pushed just like a
        // return value.
        Type ret = call.Type;
        if (ret != typeof(void))
        {
            body.Add(Push(call));
            count++;
        }
        else
        {
            body.Add(call);
        }

        // By-reference values follow the return value in declaration order; Lua code relies on
        // that order when it unpacks the results.
        foreach (ParameterExpression o in outs)
        {
            body.Add(Push(o));
            count++;
        }

        // The last expression of a block is its value, so this constant becomes the delegate's
        // return value. It must equal the number of pushes above.
        body.Add(Expression.Constant(count));
        return Expression.Lambda<LuaInvoker>(Expression.Block(locals, body), Env, L, First, Top, Self).Compile();
    }

    private static LuaGetter BuildGetter(MemberInfo member)
    {
        Expression value = member switch
        {
            PropertyInfo p => Expression.Property(p.GetMethod!.IsStatic ? null : Instance(p.DeclaringType!), p),
            FieldInfo { IsLiteral: true } f => Expression.Constant(f.GetRawConstantValue(), f.FieldType),
            FieldInfo f => Expression.Field(f.IsStatic ? null : Instance(f.DeclaringType!), f),
            _ => throw new NotSupportedException(member.ToString()),
        };
        return Expression.Lambda<LuaGetter>(Expression.Block(Push(value), Expression.Constant(1)), Env, L, Self).Compile();
    }

    private static LuaSetter BuildSetter(MemberInfo member)
    {
        Type declaring = member.DeclaringType!;
        bool isStatic = member is PropertyInfo p ? p.SetMethod!.IsStatic : ((FieldInfo)member).IsStatic;
        Type valueType = member is PropertyInfo pi ? pi.PropertyType : ((FieldInfo)member).FieldType;
        // Converting `Self` to a struct type would yield a copy and lose the assignment, so
        // instance members of structs are set by reflection on the box itself. The value comes
        // from `env.ToType`, not from `LuaArgs.Get` as on the compiled path below.
        if (!isStatic && declaring.IsValueType)
        {
            // The boxed copy owned by the userdata is updated in place.
            return (env, l, idx, self) =>
            {
                object? v = env.ToType(l, idx, valueType);
                if (member is PropertyInfo prop)
                {
                    prop.SetValue(self, v);
                }
                else
                {
                    ((FieldInfo)member).SetValue(self, v);
                }
            };
        }

        // Expression trees require a null target for static members.
        Expression target = isStatic ? null! : Expression.Convert(Self, declaring);
        Expression access = member is PropertyInfo prop2
            ? Expression.Property(target, prop2)
            : Expression.Field(target, (FieldInfo)member);
        Expression value = Expression.Call(GetArg.MakeGenericMethod(valueType), Env, L, Idx);
        return Expression.Lambda<LuaSetter>(Expression.Assign(access, value), Env, L, Idx, Self).Compile();
    }

    /// <summary>
    /// `Unbox` gives a reference into the box, so a struct method that changes its own fields
    /// changes the boxed object; `Convert` would run it on a temporary copy.
    /// </summary>
    private static Expression Instance(Type declaring) =>
        declaring.IsValueType ? Expression.Unbox(Self, declaring) : Expression.Convert(Self, declaring);

    /// <summary>
    /// With `first` = 2 and `luaPos` = 2 the index is 4. The addition runs at call time, because
    /// `first` is known only then.
    /// </summary>
    private static Expression ArgIndex(int luaPos) =>
        luaPos == 0 ? First : Expression.Add(First, Expression.Constant(luaPos));

    /// <summary>
    /// The choice between argument and default is made on each call by comparing the index with
    /// `top`. With `first` = 2, `top` = 2 and `luaPos` = 1, index 3 lies past the top and the
    /// default is used. An explicit nil occupies a slot, so it is converted, not treated as
    /// omitted.
    /// </summary>
    private static Expression OptionalArg(ParameterInfo p, Type type, int luaPos)
    {
        Expression get = Expression.Call(GetArg.MakeGenericMethod(type), Env, L, ArgIndex(luaPos));
        if (!p.IsOptional)
        {
            return get;
        }

        return Expression.Condition(Expression.LessThanOrEqual(ArgIndex(luaPos), Top), get, DefaultOf(p, type));
    }

    private static Expression DefaultOf(ParameterInfo p, Type type)
    {
        // Optional parameters without a recorded value, and struct defaults that reflection
        // reports as null, end up as `default` of the type.
        object? d = p.HasDefaultValue ? p.DefaultValue : null;
        if (d is null || d is DBNull || d is Missing)
        {
            return Expression.Default(type);
        }

        // `Expression.Constant` demands a value that matches its type, so the constant is built
        // for the underlying type and the final `Convert` lifts it to the nullable. A default of 5
        // for `int?` becomes an `int` constant first.
        Type under = Nullable.GetUnderlyingType(type) ?? type;
        if (under.IsEnum)
        {
            // Reflection can report an enum default as its plain integer, which would not be
            // accepted as a constant of the enum type.
            d = Enum.ToObject(under, d);
        }
        else if (d.GetType() != under && d is IConvertible)
        {
            d = Convert.ChangeType(d, under, System.Globalization.CultureInfo.InvariantCulture);
        }

        return Expression.Convert(Expression.Constant(d, under), type);
    }

    private static Expression Push(Expression value)
    {
        Type t = value.Type;
        // Such types cannot be generic arguments, so `Push<T>` cannot be closed over them. The
        // exception is raised while building, so nothing is cached and a later request fails the
        // same way.
        if (t.IsByRefLike || t.IsPointer)
        {
            throw new NotSupportedException($"Failed to expose a member returning '{t}'.");
        }

        return Expression.Call(PushValue.MakeGenericMethod(t), Env, L, value);
    }
}
