namespace Orvik.Lua.Builtins;

/// <summary>A <c>pb.buffer</c>: wire bytes built with <c>pack</c> or <c>pb.encode(type, t, buffer)</c>.</summary>
internal sealed class PbBuffer
{
    public WireWriter Writer { get; } = new();

    public ReadOnlySpan<byte> Written => Writer.Written;
}
