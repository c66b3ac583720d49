using Orvik.Lua.Native;

namespace Orvik.Lua;

/// <summary>A value that never changes (enum constants, nested classes): pushed from a registry slot.</summary>
internal sealed class ConstantMember : LuaMember
{
    private readonly int _ref;

    public ConstantMember(string label, int reference)
        : base(label)
    {
        _ref = reference;
    }

    public override int Get(LuaEnv env, IntPtr l, object? self)
    {
        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, _ref);
        return 1;
    }
}
