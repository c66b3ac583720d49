/*
 * Lets a dictionary keyed by UTF-8 byte arrays be probed with a span by comparing and hashing
 * content, not array identity; both key forms go through one Hash, so equal bytes get equal hash
 * codes.
 */
namespace Orvik.Lua.Builtins;

/// <summary>Compares UTF-8 names so that lookups by a Lua string's bytes allocate nothing.</summary>
internal sealed class Utf8KeyComparer : IEqualityComparer<byte[]>, IAlternateEqualityComparer<ReadOnlySpan<byte>, byte[]>
{
    public static Utf8KeyComparer Instance { get; } = new();

    public bool Equals(byte[]? x, byte[]? y) => x.AsSpan().SequenceEqual(y);

    public int GetHashCode(byte[] obj) => Hash(obj);

    public bool Equals(ReadOnlySpan<byte> alternate, byte[] other) => alternate.SequenceEqual(other);

    public int GetHashCode(ReadOnlySpan<byte> alternate) => Hash(alternate);

    /// <summary>
    /// Copies the bytes, since a stored key must outlive the span.
    /// </summary>
    public byte[] Create(ReadOnlySpan<byte> alternate) => alternate.ToArray();

    private static int Hash(ReadOnlySpan<byte> bytes)
    {
        var hash = new HashCode();
        hash.AddBytes(bytes);
        return hash.ToHashCode();
    }
}
