using Orvik.Lua.Native;

namespace Orvik.Lua;

/// <summary>Which .NET types Lua sees: namespace roots, extension classes, and the per-type metatables.</summary>
public sealed partial class LuaExposure
{
    private readonly LuaEnv _env;
    private readonly Dictionary<Type, TypeMeta> _metas = [];
    private readonly List<TypeMeta> _metaById = [null!];

    internal LuaExposure(LuaEnv env)
    {
        _env = env;
    }

    internal TypeMeta GetMeta(Type type)
    {
        if (_metas.TryGetValue(type, out TypeMeta? meta))
        {
            return meta;
        }

        meta = new TypeMeta(_metaById.Count, type);
        _metaById.Add(meta);
        _metas[type] = meta;
        IntPtr l = _env.State;
        LuaNative.lua_createtable(l, 0, 4);
        LuaNative.PushString(l, "__gc");
        _env.PushGuarded(l, _env.CollectObject, WrapKind.None);
        LuaNative.lua_rawset(l, -3);
        LuaNative.PushString(l, "__name");
        LuaNative.PushString(l, type.FullName);
        LuaNative.lua_rawset(l, -3);
        meta.MetatableRef = LuaNative.luaL_ref(l, LuaNative.RegistryIndex);
        return meta;
    }

    internal void PushClass(IntPtr l, Type type) => LuaNative.lua_pushnil(l);

    internal bool TryGetClass(IntPtr l, int idx, out Type? type)
    {
        type = null;
        return false;
    }
}
