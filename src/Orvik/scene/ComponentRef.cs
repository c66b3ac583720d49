using Orvik.Engine;

namespace Orvik;

/// <summary>One injection of a <see cref="LuaBehaviour"/>: a component stored in the module table under a key.</summary>
[Serializable]
public sealed class ComponentRef
{
    /// <summary>Key under which the component (or, for a <see cref="LuaBehaviour"/>, its module table) is stored.</summary>
    public string IndexKey = "";

    /// <summary>The component to inject; may be another <see cref="LuaBehaviour"/>.</summary>
    public Component? Component;
}
