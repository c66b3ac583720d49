using System.Buffers;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;

namespace Orvik;

/// <summary>
/// Scrambled script text: the marker "V0X001" followed by the body, whose ASCII characters are combined
/// with one key byte chosen by the text's length. Scrambling is its own inverse.
/// </summary>
public static class LuaCrypto
{
    public const string Marker = "V0X001";

    /// <summary>The scrambling key: bytes 1..127 of SHA-1(seed phrase) in hex followed by the suffix.</summary>
    internal static readonly byte[] V0X001 = BuildKey(LuaScrambleSettings.Default);

    private static readonly int Cap = LuaScrambleSettings.Default.Cap;
    private static readonly int Addend = LuaScrambleSettings.Default.Addend;

    /// <summary>Scrambles <paramref name="input"/>; <see cref="Decode"/> turns the result back into its UTF-8 bytes.</summary>
    public static string Encode(string input)
    {
        ArgumentNullException.ThrowIfNull(input);
        return Marker + ImpXor(input, V0X001);
    }

    /// <summary>The UTF-8 bytes of the unscrambled body, or null when the text does not start with the marker.</summary>
    public static byte[]? Decode(string? input)
    {
        if (input is null || !input.StartsWith(Marker, StringComparison.Ordinal))
            return null;
        var body = input.AsSpan(Marker.Length);
        if (body.IsEmpty)
            return [];
        var buffer = ArrayPool<char>.Shared.Rent(body.Length);
        try
        {
            var chars = buffer.AsSpan(0, body.Length);
            Xor(body, chars, KeyByte(body.Length));
            var bytes = new byte[Encoding.UTF8.GetByteCount(chars)];
            Encoding.UTF8.GetBytes(chars, bytes);
            return bytes;
        }
        finally
        {
            ArrayPool<char>.Shared.Return(buffer);
        }
    }

    private static string ImpXor(string data, byte[] key) =>
        string.Create(data.Length, (data, key), static (dst, s) => Xor(s.data, dst, KeyByteOf(s.data.Length, s.key)));

    private static char KeyByte(int length) => KeyByteOf(length, V0X001);

    private static char KeyByteOf(int length, byte[] key)
    {
        var k = key.Length;
        var index = unchecked(length * (1 + Math.Min(Cap, k)) + Addend) % k;
        // Only texts of hundreds of millions of characters overflow; keep them in range instead of throwing.
        if (index < 0)
            index += k;
        return (char)key[index];
    }

    // ASCII code units other than X itself flip with X; everything else passes through. Since X is in 1..127,
    // ch ^ X stays in 1..127 exactly when ch is in 1..127 and differs from X.
    private static void Xor(ReadOnlySpan<char> src, Span<char> dst, char x)
    {
        var s = MemoryMarshal.Cast<char, ushort>(src);
        var d = MemoryMarshal.Cast<char, ushort>(dst);
        var i = 0;
        if (Vector.IsHardwareAccelerated && s.Length >= Vector<ushort>.Count)
        {
            var xv = new Vector<ushort>(x);
            var limit = new Vector<ushort>(127);
            for (; i <= s.Length - Vector<ushort>.Count; i += Vector<ushort>.Count)
            {
                var v = new Vector<ushort>(s[i..]);
                var flip = Vector.LessThan(v - Vector<ushort>.One, limit) & ~Vector.Equals(v, xv);
                (v ^ (xv & flip)).CopyTo(d[i..]);
            }
        }
        for (; i < s.Length; i++)
        {
            var ch = s[i];
            d[i] = ch is >= 1 and <= 127 && ch != x ? (ushort)(ch ^ x) : ch;
        }
    }

    private static byte[] BuildKey(LuaScrambleSettings settings)
    {
        var text = HashUtil.GetHash(settings.SeedPhrase) + settings.Suffix;
        return [.. Encoding.ASCII.GetBytes(text).Where(b => (sbyte)b > 0)];
    }
}
