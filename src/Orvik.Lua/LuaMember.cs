namespace Orvik.Lua;

/// <summary>A member Lua reaches by name: <c>Get</c> serves <c>__index</c>, <c>Set</c> serves <c>__newindex</c>.</summary>
internal abstract class LuaMember
{
    protected LuaMember(string label)
    {
        Label = label;
    }

    /// <summary>"Type.Member", used in error messages.</summary>
    public string Label { get; }

    /// <summary>Pushes the member's value for <paramref name="self"/> (null for static members); returns 1.</summary>
    public abstract int Get(LuaEnv env, IntPtr l, object? self);

    public virtual void Set(LuaEnv env, IntPtr l, int idx, object? self) =>
        throw new LuaConversionException($"'{Label}' cannot be assigned");
}
