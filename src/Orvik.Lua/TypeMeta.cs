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

    /// <summary>Lua tables the instance metamethods consult first: name → getter, method, setter.</summary>
    public int GettersRef { get; set; }

    public int MethodsRef { get; set; }

    public int SettersRef { get; set; }

    public Dictionary<string, LuaMember?> InstanceByName { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, LuaMember?> StaticByName { get; } = new(StringComparer.Ordinal);

    public MethodGroup? GetItem { get; set; }

    public MethodGroup? SetItem { get; set; }

    public MethodGroup? Constructor { get; set; }
}
