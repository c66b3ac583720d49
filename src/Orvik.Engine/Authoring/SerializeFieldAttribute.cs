namespace Orvik.Engine;

/// <summary>
/// Marks a non-public field (or, with <c>[field: SerializeField]</c>, an auto-property) as authored data: object
/// templates set it and copies carry it. Public fields are authored data without the mark.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
