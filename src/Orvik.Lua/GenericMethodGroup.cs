/*
 * Exposes generic C# methods to Lua as one function that takes class tables off the front of its
 * arguments, closes the definitions over them and forwards the rest to a MethodGroup. Get hands
 * out the function, Call decides how many tables are type arguments, and Close builds and caches
 * the group for that list.
 */
using System.Reflection;
using Orvik.Lua.Native;

namespace Orvik.Lua;

/// <summary>
/// Generic methods Lua calls with their type arguments as leading class tables:
/// <c>Orvik.SyncAddressable.LoadAsset(Engine.TextAsset, key)</c> is <c>LoadAsset&lt;TextAsset&gt;(key)</c>, and for an
/// instance method the class tables follow self (<c>obj:Get(Engine.Sprite, ...)</c>). Each closed method is built
/// once per type-argument list and then called like any method group.
/// </summary>
internal sealed unsafe class GenericMethodGroup : LuaMember
{
    private readonly LuaEnv _env;
    private readonly MethodInfo[] _definitions;
    private readonly Type? _selfType;
    private readonly Dictionary<TypeArgs, MethodGroup> _closed = [];
    private int _functionRef;

    public GenericMethodGroup(LuaEnv env, string label, MethodInfo[] definitions, Type? selfType)
        : base(label)
    {
        _env = env;
        _definitions = definitions;
        _selfType = selfType;
    }

    public override int Get(LuaEnv env, IntPtr l, object? self)
    {
        // The function is created on the first read and then reused from the registry. Returning 1
        // here relies on RefValue leaving the function on the stack.
        if (_functionRef == 0)
        {
            env.PushGuarded(l, Call);
            _functionRef = env.RefValue(l, -1);
            return 1;
        }

        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, _functionRef);
        return 1;
    }

    private int Call(IntPtr l)
    {
        // With a self type, index 1 holds self and the class tables start at 2.
        int first = _selfType is null ? 1 : 2;
        int top = LuaNative.lua_gettop(l);
        var types = new List<Type>(2);
        for (int i = first; i <= top && LuaNative.lua_type(l, i) == LuaNative.TTable && _env.Exposure.TryGetClass(l, i, out Type? t); i++)
        {
            types.Add(t!);
        }

        // The longest run of class tables that some definition takes as its type arguments; the rest are arguments.
        MethodGroup? group = null;
        string? constraintError = null;
        int count;
        // A class table may also be an ordinary argument, so shorter runs are tried in turn. With
        // a single one-parameter definition, passing A and B fails at count 2, then closes over A
        // and leaves B as an argument.
        for (count = types.Count; count > 0; count--)
        {
            group = Close(types.GetRange(0, count).ToArray(), out string? error);
            if (group is not null)
            {
                break;
            }

            // Keeps the first constraint error, which comes from the longest run that had one.
            constraintError ??= error;
        }

        if (group is null)
        {
            int arity = _definitions.Min(m => m.GetGenericArguments().Length);
            return LuaHost.RaiseError(l, constraintError
                ?? $"Failed to call '{Label}': it is generic; pass {arity} class table{(arity == 1 ? "" : "s")} for its type arguments first.");
        }

        for (int i = 0; i < count; i++)
        {
            // Each removal shifts later slots down, so the same index is removed every time; self
            // stays at index 1.
            LuaNative.Remove(l, first);
        }

        return group.CallFrom(l, 1);
    }

    private MethodGroup? Close(Type[] types, out string? error)
    {
        error = null;
        var key = new TypeArgs(types);
        if (_closed.TryGetValue(key, out MethodGroup? group))
        {
            return group;
        }

        var closed = new List<MethodInfo>();
        foreach (MethodInfo m in _definitions.Where(m => m.GetGenericArguments().Length == types.Length))
        {
            try
            {
                closed.Add(m.MakeGenericMethod(types));
            }
            catch (ArgumentException)
            {
                // One definition failing its constraints does not stop the others from being
                // tried.
                error = $"Failed to call '{Label}': {string.Join(", ", types.Select(t => t.Name))} does not meet its type constraints.";
            }
        }

        // Failures are not cached, so the same list is tried afresh on the next call.
        if (closed.Count == 0)
        {
            return null;
        }

        group = new MethodGroup(_env, Label, closed, _selfType);
        if (group.IsEmpty)
        {
            return null;
        }

        // Some overload closed, so an error left by another no longer matters.
        error = null;
        _closed[key] = group;
        return group;
    }

    /// <summary>
    /// Compares types in order by content, since arrays compare by reference; the lists A, B and B,
    /// A are different keys. The array must not change while it serves as a key, and Call passes a
    /// fresh one.
    /// </summary>
    private readonly struct TypeArgs : IEquatable<TypeArgs>
    {
        private readonly Type[] _types;

        public TypeArgs(Type[] types) => _types = types;

        public bool Equals(TypeArgs other) => _types.AsSpan().SequenceEqual(other._types);

        public override bool Equals(object? obj) => obj is TypeArgs other && Equals(other);

        public override int GetHashCode()
        {
            var h = new HashCode();
            foreach (Type t in _types)
            {
                h.Add(t);
            }

            return h.ToHashCode();
        }
    }
}
