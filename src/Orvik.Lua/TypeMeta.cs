namespace Orvik.Lua;

/// <summary>What the bridge knows of one exposed .NET type in one environment.</summary>
internal sealed partial class TypeMeta
{
    public TypeMeta(int id, Type type)
    {
        Id = id;
        Type = type;
    }

    public int Id { get; }

    public Type Type { get; }

    public int MetatableRef { get; set; }
}
