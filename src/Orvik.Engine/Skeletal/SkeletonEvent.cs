namespace Orvik.Engine.Skeletal;

/// <summary>One key of an event timeline: the event, its time in seconds and its values.</summary>
public sealed class SkeletonEvent(EventData data, float time, int intValue, float floatValue, string? stringValue)
{
    public EventData Data { get; } = data;
    public string Name => Data.Name;
    public float Time { get; } = time;
    public int Int { get; } = intValue;
    public float Float { get; } = floatValue;
    public string? String { get; } = stringValue;
}
