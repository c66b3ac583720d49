namespace Orvik.Lua.Builtins;

/// <summary>A descriptor set refused by <see cref="PbSchemaCheck"/>, at a byte offset of the input.</summary>
internal sealed class PbSchemaException(string reason, int offset) : Exception(reason)
{
    public int Offset { get; } = offset;
}
