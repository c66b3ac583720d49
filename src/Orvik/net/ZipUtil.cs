using System.Buffers.Binary;
using System.IO.Compression;
using Orvik.Engine;

namespace Orvik;

/// <summary>Gzip compression of whole byte arrays; Lua passes and receives the bytes as strings.</summary>
public static class ZipUtil
{
    // The runtime's compressor writes nothing at all for empty input; a stream must still be a gzip member.
    private static readonly byte[] EmptyMember = [0x1F, 0x8B, 8, 0, 0, 0, 0, 0, 0, 0xFF, 3, 0, 0, 0, 0, 0, 0, 0, 0, 0];

    /// <summary>One complete gzip member for the whole of <paramref name="inBytes"/>.</summary>
    public static byte[] GZipBytes(byte[] inBytes)
    {
        if (inBytes.Length == 0)
            return (byte[])EmptyMember.Clone();
        using var output = new MemoryStream();
        using (var gzip = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true))
        {
            gzip.Write(inBytes, 0, inBytes.Length);
        }
        return output.ToArray();
    }

    /// <summary>The decompressed content of the gzip stream in <paramref name="inBytes"/>.</summary>
    public static byte[] UnGZipBytes(byte[] inBytes) => UnGZipBytes(inBytes, 0, inBytes.Length, int.MaxValue);

    /// <summary>
    /// Decompresses <paramref name="count"/> bytes of <paramref name="buffer"/>. Output beyond
    /// <paramref name="maxLength"/> bytes is an error, so a hostile body cannot exhaust memory.
    /// </summary>
    internal static byte[] UnGZipBytes(byte[] buffer, int offset, int count, int maxLength)
    {
        byte[] result;
        using (var output = new MemoryStream(4086))
        {
            try
            {
                using var input = new MemoryStream(buffer, offset, count, writable: false);
                using var gzip = new GZipStream(input, CompressionMode.Decompress);
                var chunk = new byte[Math.Clamp(count * 4, 4086, 81920)];
                int n;
                while ((n = gzip.Read(chunk, 0, chunk.Length)) > 0)
                {
                    if (output.Length + n > maxLength)
                        throw new InvalidDataException($"Failed to decompress data: it inflates beyond {maxLength} bytes.");
                    output.Write(chunk, 0, n);
                }
            }
            catch (InvalidDataException e) when (!e.Message.StartsWith("Failed to ", StringComparison.Ordinal))
            {
                // The runtime's own wording ("unsupported compression method") in the one template of the readers.
                throw new InvalidDataException($"Failed to decompress data: {e.Message}", e);
            }
            result = output.ToArray();
        }
        CheckTrailer(buffer.AsSpan(offset, count), result);
        return result;
    }

    // The runtime's reader returns what it has for a truncated stream without an error; the trailer
    // (CRC-32 and length of the content) tells a complete stream from a cut one. One member per stream.
    private static void CheckTrailer(ReadOnlySpan<byte> input, byte[] content)
    {
        if (input.Length < 18)
            throw new InvalidDataException("Failed to decompress data: the gzip stream is truncated.");
        var trailer = input[^8..];
        var crc = BinaryPrimitives.ReadUInt32LittleEndian(trailer);
        var size = BinaryPrimitives.ReadUInt32LittleEndian(trailer[4..]);
        if (size != (uint)content.Length || crc != Crc32.Compute(content))
            throw new InvalidDataException("Failed to decompress data: the gzip stream is truncated or its checksum does not match.");
    }
}
