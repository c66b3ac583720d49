namespace Orvik.Engine.Tests.Support;

/// <summary>Independent CRC-32 for building test PNGs (bitwise, no table).</summary>
internal static class Crc32Shim
{
    public static uint Compute(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            }
        }
        return ~c;
    }
}
