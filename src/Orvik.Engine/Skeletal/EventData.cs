namespace Orvik.Engine.Skeletal;

/// <summary>A named event an animation can raise, with default values its keys may override.</summary>
public sealed class EventData(string name, int intValue, float floatValue, string? stringValue)
{
    public string Name { get; } = name;
    public int Int { get; } = intValue;
    public float Float { get; } = floatValue;
    public string? String { get; } = stringValue;
}
