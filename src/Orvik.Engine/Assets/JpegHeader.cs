/*
 * Walks a JPEG's segments from the start marker to the first scan and returns the frame's size,
 * component count and progressive flag, without decoding pixels. Read steps from marker to marker
 * and hands segment bodies to Frame, Scan, HuffmanTables or QuantizationTables, which throw what
 * Fail builds when a body is malformed. Frame also fills the component id buffer that Scan
 * compares against, so the frame header has to come before the scan. The scan case holds the one
 * successful return.
 */
using System.Buffers.Binary;

namespace Orvik.Engine;

/// <summary>
/// The frame of a JPEG file, read and checked in managed code before a native codec sees the file: every segment up
/// to the first scan lies inside the file, the frame and scan are well formed and name only tables and components
/// that exist, the size is within <see cref="DecodedImage.MaxPixels"/>, and the first scan has at least the bytes
/// its blocks need. Decoders fail with "Failed to decode JPEG '&lt;name&gt;': &lt;reason&gt;." before allocating.
/// </summary>
public readonly record struct JpegHeader(int Width, int Height, int Components, bool Progressive)
{
    /// <summary>
    /// The third byte is the 0xFF that opens the next marker; the length test comes first so short
    /// input is refused without being indexed.
    /// </summary>
    public static bool IsJpeg(ReadOnlySpan<byte> data) => data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF;

    public static JpegHeader Read(ReadOnlySpan<byte> data, string name)
    {
        if (!IsJpeg(data))
        {
            throw Fail(name, "it is not a JPEG file");
        }

        JpegHeader? frame = null;
        // Four slots match the largest component count Frame accepts.
        Span<byte> componentIds = stackalloc byte[4];
        int pos = 2;
        while (true)
        {
            // A marker is 0xFF, any number of fill bytes 0xFF, then the code.
            if (pos >= data.Length || data[pos] != 0xFF)
            {
                throw Fail(name, "a segment does not start with a marker");
            }
            while (pos < data.Length && data[pos] == 0xFF)
            {
                pos++;
            }
            if (pos >= data.Length)
            {
                throw Fail(name, "the file ends before the image data");
            }

            int marker = data[pos++];
            if (marker is 0x01 or (>= 0xD0 and <= 0xD7))
            {
                continue; // stand-alone markers carry no length
            }
            // A second start marker, an end marker or a stuffed zero byte cannot stand where a
            // segment is expected.
            if (marker is 0xD8 or 0xD9 or 0x00)
            {
                throw Fail(name, $"marker 0x{marker:X2} comes before the image data");
            }
            if (pos + 2 > data.Length)
            {
                throw Fail(name, "a segment length is truncated");
            }

            // The length counts its own two bytes, so 2 means an empty body and 17 means a body of
            // 15 bytes.
            int length = BinaryPrimitives.ReadUInt16BigEndian(data[pos..]);
            if (length < 2 || pos + length > data.Length)
            {
                throw Fail(name, $"segment 0x{marker:X2} runs past the end of the file");
            }

            ReadOnlySpan<byte> body = data.Slice(pos + 2, length - 2);
            // Moves on before the body is checked; for a scan this leaves pos on the first byte of
            // compressed data, which the truncation test below counts from.
            pos += length;
            switch (marker)
            {
                case 0xC0 or 0xC1 or 0xC2:
                    if (frame is not null)
                    {
                        throw Fail(name, "it has two frame headers");
                    }
                    frame = Frame(body, marker == 0xC2, componentIds, name);
                    break;
                // 0xC4, 0xC8 and 0xCC lie inside this range but are not frame headers. Markers
                // that match no case are stepped over by their length.
                case >= 0xC3 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC:
                    throw Fail(name, $"its coding process (marker 0x{marker:X2}) is not supported");
                case 0xC4:
                    HuffmanTables(body, name);
                    break;
                case 0xDB:
                    QuantizationTables(body, name);
                    break;
                case 0xDD when body.Length != 2:
                    throw Fail(name, "the restart interval segment is malformed");
                case 0xDA:
                    if (frame is not { } f)
                    {
                        throw Fail(name, "a scan comes before the frame header");
                    }
                    Scan(body, f, componentIds, name);
                    // Every 8x8 luminance block of the first scan takes at least one bit.
                    long blocks = ((f.Width + 7L) / 8) * ((f.Height + 7L) / 8);
                    // An 800x600 frame has 100 x 75 = 7500 blocks and so needs at least 937 bytes.
                    // Everything after the scan header counts, not just the first scan's data.
                    if (data.Length - pos < blocks / 8)
                    {
                        throw Fail(name, $"the image data is truncated: {data.Length - pos} bytes for {f.Width}x{f.Height} pixels");
                    }
                    return f;
            }
        }
    }

    /// <summary>
    /// Reads precision, height, width and component count, then three bytes per component, and
    /// writes one id per component into ids.
    /// </summary>
    private static JpegHeader Frame(ReadOnlySpan<byte> body, bool progressive, Span<byte> ids, string name)
    {
        if (body.Length < 6)
        {
            throw Fail(name, "the frame header is truncated");
        }

        int precision = body[0];
        int height = BinaryPrimitives.ReadUInt16BigEndian(body[1..]);
        int width = BinaryPrimitives.ReadUInt16BigEndian(body[3..]);
        int components = body[5];
        if (precision != 8)
        {
            throw Fail(name, $"{precision}-bit samples are not supported");
        }
        if (width == 0 || height == 0)
        {
            throw Fail(name, $"unsupported size {width}x{height}");
        }
        // Both sides can reach 65535, whose product overflows an int, hence the long.
        if ((long)width * height > DecodedImage.MaxPixels)
        {
            throw Fail(name, $"{width}x{height} pixels exceed the limit of {DecodedImage.MaxPixels}");
        }
        // The body must have the exact size its count implies: three components take 6 + 9 = 15
        // bytes.
        if (components is not (1 or 3 or 4) || body.Length != 6 + 3 * components)
        {
            throw Fail(name, $"a frame of {components} components is not supported");
        }

        for (int i = 0; i < components; i++)
        {
            ReadOnlySpan<byte> c = body.Slice(6 + 3 * i, 3);
            // The two sampling factors share a byte, horizontal in the high half: 0x21 gives h 2
            // and v 1.
            int h = c[1] >> 4, v = c[1] & 15;
            if (h is < 1 or > 4 || v is < 1 or > 4 || c[2] > 3)
            {
                throw Fail(name, $"component {i} has bad sampling factors or table");
            }
            ids[i] = c[0];
        }

        return new JpegHeader(width, height, components, progressive);
    }

    private static void Scan(ReadOnlySpan<byte> body, JpegHeader frame, ReadOnlySpan<byte> ids, string name)
    {
        // An empty body counts as zero components and so fails the check below instead of being
        // indexed.
        int count = body.Length > 0 ? body[0] : 0;
        if (count < 1 || count > frame.Components || body.Length != 4 + 2 * count)
        {
            throw Fail(name, "the scan header is malformed");
        }

        for (int i = 0; i < count; i++)
        {
            byte id = body[1 + 2 * i];
            int tables = body[2 + 2 * i];
            // Searches just the ids Frame wrote, since unused slots of the buffer hold no
            // component. The two table numbers share a byte and must each be 0 to 3.
            if (ids[..frame.Components].IndexOf(id) < 0 || (tables >> 4) > 3 || (tables & 15) > 3)
            {
                throw Fail(name, "the scan names a component or table that does not exist");
            }
        }
    }

    /// <summary>
    /// One segment may hold several tables back to back, each made of a class and number byte,
    /// sixteen counts and then the symbols those counts add up to.
    /// </summary>
    private static void HuffmanTables(ReadOnlySpan<byte> body, string name)
    {
        int pos = 0;
        while (pos < body.Length)
        {
            if (pos + 17 > body.Length || (body[pos] >> 4) > 1 || (body[pos] & 15) > 3)
            {
                throw Fail(name, "a Huffman table is malformed");
            }

            int symbols = 0;
            for (int i = 1; i <= 16; i++)
            {
                symbols += body[pos + i];
            }
            // Steps over the whole table before testing, so a table that ends exactly at the
            // body's end passes and also ends the loop.
            pos += 17 + symbols;
            if (symbols > 256 || pos > body.Length)
            {
                throw Fail(name, "a Huffman table is malformed");
            }
        }
    }

    private static void QuantizationTables(ReadOnlySpan<byte> body, string name)
    {
        int pos = 0;
        while (pos < body.Length)
        {
            int precision = body[pos] >> 4;
            if (precision > 1 || (body[pos] & 15) > 3)
            {
                throw Fail(name, "a quantization table is malformed");
            }
            // A table has 64 entries of one byte, or of two when the precision bit is set, after
            // its leading byte.
            pos += 1 + (precision == 0 ? 64 : 128);
            if (pos > body.Length)
            {
                throw Fail(name, "a quantization table is truncated");
            }
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write throw and the compiler knows
    /// the path ends there.
    /// </summary>
    private static InvalidDataException Fail(string name, string reason) => new($"Failed to decode JPEG '{name}': {reason}.");
}
