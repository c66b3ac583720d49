namespace Orvik;

/// <summary>
/// Names of the scene layers the framework gives a meaning to. Layers are numbers to the engine; scenes and templates
/// put UI objects on layer 5, the layer named "UI".
/// </summary>
public static class LayerNames
{
    public const int Default = 0;

    public const int UI = 5;

    /// <summary>Layer number of a layer name, or -1 for a name the framework does not know.</summary>
    public static int NameToLayer(string name) => name switch
    {
        "Default" => Default,
        "UI" => UI,
        _ => -1,
    };
}
