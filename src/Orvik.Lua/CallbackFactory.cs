/*
 * Turns a reference to a Lua function into a delegate of a requested type, by creating a
 * LuaCallback object and binding the delegate to its Invoke method. Build chooses the closed
 * generic class from the delegate's signature and compiles its constructor call, and Shapes keeps
 * the result for later calls. IsSupported runs the same Build, so a positive answer also fills the
 * cache for Create.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Orvik.Lua;

/// <summary>Builds typed callbacks; the constructor and invoke method are resolved once per delegate type.</summary>
internal static class CallbackFactory
{
    /// <summary>
    /// Indexed by parameter count, so the order matters and the last index must match the limit of
    /// 8 in Build.
    /// </summary>
    private static readonly Type[] Actions =
    [
        typeof(LuaAction0), typeof(LuaAction1<>), typeof(LuaAction2<,>), typeof(LuaAction3<,,>), typeof(LuaAction4<,,,>),
        typeof(LuaAction5<,,,,>), typeof(LuaAction6<,,,,,>), typeof(LuaAction7<,,,,,,>), typeof(LuaAction8<,,,,,,,>),
    ];

    private static readonly Type[] Funcs =
    [
        typeof(LuaFunc0<>), typeof(LuaFunc1<,>), typeof(LuaFunc2<,,>), typeof(LuaFunc3<,,,>), typeof(LuaFunc4<,,,,>),
        typeof(LuaFunc5<,,,,,>), typeof(LuaFunc6<,,,,,,>), typeof(LuaFunc7<,,,,,,,>), typeof(LuaFunc8<,,,,,,,,>),
    ];

    /// <summary>
    /// Threads that race may both run Build for a type, but one result is kept. When Build throws
    /// nothing is stored, so an unsupported type is examined again on the next call.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Shape> Shapes = new();

    public static Delegate Create(LuaEnv env, int functionRef, Type delegateType)
    {
        Shape shape = Shapes.GetOrAdd(delegateType, Build);
        LuaCallback target = shape.New(env, functionRef, delegateType);
        return Delegate.CreateDelegate(delegateType, target, shape.Invoke);
    }

    public static bool IsSupported(Type delegateType)
    {
        try
        {
            Shapes.GetOrAdd(delegateType, Build);
            return true;
        }
        catch (NotSupportedException)
        {
            return false;
        }
    }

    private static Shape Build(Type delegateType)
    {
        MethodInfo invoke = delegateType.GetMethod("Invoke")
            ?? throw new NotSupportedException($"Failed to bind a Lua function to '{delegateType}': not a delegate type.");
        ParameterInfo[] ps = invoke.GetParameters();
        if (ps.Length > 8 || ps.Any(p => p.ParameterType.IsByRef || p.ParameterType.IsByRefLike || p.ParameterType.IsPointer)
            || invoke.ReturnType.IsByRef || invoke.ReturnType.IsByRefLike)
        {
            throw new NotSupportedException(
                $"Failed to bind a Lua function to '{delegateType}': up to 8 plain parameters are supported.");
        }

        Type[] args = ps.Select(p => p.ParameterType).ToArray();
        Type target;
        if (invoke.ReturnType == typeof(void))
        {
            // LuaAction0 has no type parameters, and MakeGenericType would throw on it.
            target = args.Length == 0 ? Actions[0] : Actions[args.Length].MakeGenericType(args);
        }
        else
        {
            // The return type goes last: a delegate taking int and returning string becomes
            // LuaFunc1<int, string>.
            target = Funcs[args.Length].MakeGenericType([.. args, invoke.ReturnType]);
        }

        // Every class in the two tables needs a public constructor with exactly these parameters;
        // without it this is null and Expression.New throws.
        ConstructorInfo ctor = target.GetConstructor([typeof(LuaEnv), typeof(int), typeof(Type)])!;
        ParameterExpression e = Expression.Parameter(typeof(LuaEnv));
        ParameterExpression r = Expression.Parameter(typeof(int));
        ParameterExpression t = Expression.Parameter(typeof(Type));
        Func<LuaEnv, int, Type, LuaCallback> make = Expression.Lambda<Func<LuaEnv, int, Type, LuaCallback>>(
            Expression.New(ctor, e, r, t), e, r, t).Compile();
        return new Shape(make, target.GetMethod("Invoke")!);
    }

    private sealed record Shape(Func<LuaEnv, int, Type, LuaCallback> New, MethodInfo Invoke);
}
