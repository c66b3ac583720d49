/*
 * Picks the accessors for one property or field at construction, so each later Get or Set only
 * calls a stored delegate. A delegate left null records that scripts cannot read or write the
 * member.
 */
using System.Reflection;

namespace Orvik.Lua;

/// <summary>A property or field, read and written through compiled accessors.</summary>
internal sealed class ValueMember : LuaMember
{
    private readonly LuaGetter? _get;
    private readonly LuaSetter? _set;

    public ValueMember(string label, MemberInfo member)
        : base(label)
    {
        switch (member)
        {
            case PropertyInfo p:
                // Each accessor is checked by itself: a public property with a private setter gets
                // _get but leaves _set null.
                if (p.GetMethod is { IsPublic: true })
                {
                    _get = InvokerCompiler.Getter(p);
                }

                if (p.SetMethod is { IsPublic: true })
                {
                    _set = InvokerCompiler.Setter(p);
                }

                break;
            case FieldInfo f:
                _get = InvokerCompiler.Getter(f);
                if (!f.IsInitOnly && !f.IsLiteral)
                {
                    _set = InvokerCompiler.Setter(f);
                }

                break;
        }
    }

    public override int Get(LuaEnv env, IntPtr l, object? self) =>
        _get is null ? throw new LuaConversionException($"'{Label}' cannot be read") : _get(env, l, self);

    public override void Set(LuaEnv env, IntPtr l, int idx, object? self)
    {
        // Without a setter the base class decides the outcome, and the return keeps the null
        // delegate from being called.
        if (_set is null)
        {
            base.Set(env, l, idx, self);
            return;
        }

        _set(env, l, idx, self);
    }
}
