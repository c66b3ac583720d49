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

    /// <summary>Every instance member name the type declares (extension methods included); built on first use.</summary>
    public HashSet<string>? InstanceNames { get; set; }

    /// <summary>Every static member and nested type name (added static methods included); built on first use.</summary>
    public HashSet<string>? StaticNames { get; set; }

    /// <summary>
    /// Number of entries in the name caches. Only names the type declares are cached (and their Lua strings pinned),
    /// so this is bounded by the type, whatever keys scripts index it with.
    /// </summary>
    public int CachedNameCount => ByPointer.Count + InstanceByName.Count + StaticByName.Count;

    public MethodGroup? GetItem { get; set; }

    public MethodGroup? SetItem { get; set; }

    public MethodGroup? Constructor { get; set; }
}
