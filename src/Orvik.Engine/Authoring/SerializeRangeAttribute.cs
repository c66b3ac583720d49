namespace Orvik.Engine;

/// <summary>
/// Bounds an authored number (or an authored list's length) to [<see cref="Min"/>, <see cref="Max"/>]: a template
/// with a value outside is refused when read, naming the file and the field. Guards fields that size memory or
/// work per frame (particle counts, emission rates).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;
}
