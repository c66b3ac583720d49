namespace Orvik;

/// <summary>
/// Parsed header of the inbound message being assembled. <see cref="Msgid"/> below 0 means no header is
/// pending; otherwise its body is being collected.
/// </summary>
internal sealed class MsgHeader
{
    /// <summary>Header size in bytes.</summary>
    public const int Len = 11;

    /// <summary>Body length as it arrived (compressed length for zipped bodies); −1 in a fresh header.</summary>
    public int Msglen = -1;

    public ushort Index;

    public bool Msgziped;

    public int Msgid = -1;
}
