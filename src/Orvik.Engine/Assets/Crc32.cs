/*
 * Computes a CRC-32 over a whole span in one call, folding eight bytes at a time through eight
 * 256-entry tables built once, then finishing the tail byte by byte.
 */
using System.Buffers.Binary;

namespace Orvik.Engine;

/// <summary>CRC-32 (IEEE 802.3) of PNG chunks and gzip trailers, eight bytes per step.</summary>
public static class Crc32
{
    private static readonly uint[] Table = BuildTable();

    public static uint Compute(ReadOnlySpan<byte> data)
    {
        var t = Table;
        var crc = 0xFFFFFFFFu;
        while (data.Length >= 8)
        {
            // Only the first four bytes mix with the running value; byte 0 uses table 7 because
            // seven bytes follow it, byte 7 uses table 0.
            var lo = BinaryPrimitives.ReadUInt32LittleEndian(data) ^ crc;
            var hi = BinaryPrimitives.ReadUInt32LittleEndian(data[4..]);
            crc = t[(7 * 256) + (lo & 0xFF)] ^ t[(6 * 256) + ((lo >> 8) & 0xFF)] ^ t[(5 * 256) + ((lo >> 16) & 0xFF)] ^ t[(4 * 256) + (lo >> 24)]
                ^ t[(3 * 256) + (hi & 0xFF)] ^ t[(2 * 256) + ((hi >> 8) & 0xFF)] ^ t[256 + ((hi >> 16) & 0xFF)] ^ t[hi >> 24];
            data = data[8..];
        }
        foreach (var b in data)
            crc = t[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return ~crc;
    }

    private static uint[] BuildTable()
    {
        var table = new uint[8 * 256];
        for (uint i = 0; i < 256; i++)
        {
            var c = i;
            for (var k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[i] = c;
        }
        for (var i = 0; i < 256; i++)
        {
            // Each entry pushes the previous table's entry through one more zero byte, so table s
            // needs table s - 1 filled first.
            for (var s = 1; s < 8; s++)
                table[(s * 256) + i] = (table[((s - 1) * 256) + i] >> 8) ^ table[table[((s - 1) * 256) + i] & 0xFF];
        }
        return table;
    }
}
