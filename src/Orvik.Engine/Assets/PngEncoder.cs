/*
 * Builds the PNG in memory as the eight-byte signature followed by three chunks: IHDR with the
 * size and pixel format, IDAT with the zlib-compressed rows, and an empty IEND. WriteChunk frames
 * each chunk with its length, type and checksum, so Encode only supplies the payload. The Texture
 * overload passes its live pixel array straight to the span overload.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Orvik.Engine;

/// <summary>Writes RGBA8 pixels (row 0 at the bottom) as an 8-bit RGBA PNG.</summary>
public static class PngEncoder
{
    public static byte[] Encode(int width, int height, ReadOnlySpan<Color32> pixels)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height)
        {
            throw new ArgumentException($"Failed to encode PNG: {pixels.Length} pixels do not make {width}x{height}.");
        }
        using var output = new MemoryStream();
        output.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        // Eight bits per channel, then colour type 6, which is red, green, blue and alpha.
        ihdr[8] = 8;
        ihdr[9] = 6;
        WriteChunk(output, "IHDR", ihdr);
        using (var compressed = new MemoryStream())
        {
            // The zlib stream must be disposed before compressed is read, because disposing it
            // writes the last block and checksum.
            using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
            {
                var row = new byte[width * 4 + 1];
                // PNG stores the top row first while the pixels start at the bottom, so the rows
                // are walked backwards.
                for (int y = height - 1; y >= 0; y--)
                {
                    // Each row starts with a filter byte, 0 for unfiltered, which shifts the
                    // pixels by one: pixel 1 starts at byte 5.
                    row[0] = 0;
                    ReadOnlySpan<Color32> src = pixels.Slice(y * width, width);
                    for (int x = 0; x < width; x++)
                    {
                        Color32 c = src[x];
                        int o = 1 + x * 4;
                        row[o] = c.R;
                        row[o + 1] = c.G;
                        row[o + 2] = c.B;
                        row[o + 3] = c.A;
                    }
                    z.Write(row);
                }
            }
            WriteChunk(output, "IDAT", compressed.ToArray());
        }
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    public static byte[] Encode(Texture texture) => Encode(texture.Width, texture.Height, texture.Pixels);

    private static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head[4..]);
        s.Write(head);
        s.Write(data);
        // The checksum covers the type and the data but not the length.
        var crcInput = new byte[4 + data.Length];
        head[4..].CopyTo(crcInput);
        data.CopyTo(crcInput.AsSpan(4));
        Span<byte> crc = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32.Compute(crcInput));
        s.Write(crc);
    }
}
