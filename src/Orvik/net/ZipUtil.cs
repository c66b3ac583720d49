using System.IO.Compression;

namespace Orvik;

/// <summary>Gzip compression of whole byte arrays; Lua passes and receives the bytes as strings.</summary>
public static class ZipUtil
{
    /// <summary>One complete gzip member for the whole of <paramref name="inBytes"/>.</summary>
    public static byte[] GZipBytes(byte[] inBytes)
    {
        ArgumentNullException.ThrowIfNull(inBytes);
        using var output = new MemoryStream();
        using (var gzip = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true))
        {
            gzip.Write(inBytes, 0, inBytes.Length);
        }
        return output.ToArray();
    }

    /// <summary>The decompressed content of the gzip stream in <paramref name="inBytes"/>.</summary>
    public static byte[] UnGZipBytes(byte[] inBytes)
    {
        ArgumentNullException.ThrowIfNull(inBytes);
        return UnGZipBytes(inBytes, 0, inBytes.Length, int.MaxValue);
    }

    /// <summary>
    /// Decompresses <paramref name="count"/> bytes of <paramref name="buffer"/>; output beyond
    /// <paramref name="maxLength"/> bytes is an error, so a hostile body cannot exhaust memory.
    /// </summary>
    internal static byte[] UnGZipBytes(byte[] buffer, int offset, int count, int maxLength)
    {
        using var output = new MemoryStream(4086);
        using (var input = new MemoryStream(buffer, offset, count, writable: false))
        using (var gzip = new GZipStream(input, CompressionMode.Decompress))
        {
            var chunk = new byte[Math.Min(81920, Math.Max(4086, count * 4))];
            int n;
            while ((n = gzip.Read(chunk, 0, chunk.Length)) > 0)
            {
                if (output.Length + n > maxLength)
                    throw new InvalidDataException($"Failed to decompress message body: it inflates beyond {maxLength} bytes.");
                output.Write(chunk, 0, n);
            }
        }
        return output.ToArray();
    }
}
