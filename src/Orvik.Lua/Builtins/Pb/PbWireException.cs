namespace Orvik.Lua.Builtins;

/// <summary>Malformed wire data at an absolute byte offset of the input.</summary>
internal sealed class PbWireException(string reason, int offset) : Exception(reason)
{
    public int Offset { get; } = offset;
}
