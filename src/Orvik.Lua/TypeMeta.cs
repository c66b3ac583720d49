namespace Orvik.Lua;

/// <summary>What the bridge knows of one exposed .NET type in one environment.</summary>
internal sealed class TypeMeta
{
    public TypeMeta(int id, Type type)
    {
        Id = id;
        Type = type;
    }

    public int Id { get; }

    public Type Type { get; }

    public int MetatableRef { get; set; }

    public int ClassRef { get; set; }

    /// <summary>Instance members by the address of their interned (and pinned) Lua name string.</summary>
    public Dictionary<IntPtr, LuaMember?> ByPointer { get; } = [];

    public Dictionary<string, LuaMember?> InstanceByName { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, LuaMember?> StaticByName { get; } = new(StringComparer.Ordinal);

    public MethodGroup? GetItem { get; set; }

    public MethodGroup? SetItem { get; set; }

    public MethodGroup? Constructor { get; set; }
}
