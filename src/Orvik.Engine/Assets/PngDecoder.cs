/*
 * Decodes a whole PNG held in memory into RGBA8 pixels, bottom row first. Decode walks the chunks,
 * checks their checksums and gathers the header fields, palette, transparency, border text and
 * compressed data; nothing is inflated until that walk ends. Inflate, Unfilter and ConvertRow then
 * run in that order on one raw buffer, where each row is a filter byte followed by packed samples.
 * Unfilter rewrites the buffer in place, so ConvertRow has to come after it. The instance holds no
 * state between calls, and rejected data ends in the exception Fail builds.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;
using System.Numerics;
using System.Text;

namespace Orvik.Engine;

/// <summary>
/// PNG decoder: grey, RGB, palette, grey+alpha and RGBA at every bit depth PNG allows, with tRNS
/// transparency. Interlaced images are refused with a clear error. A <c>tEXt</c> chunk with the keyword
/// <see cref="SpriteBorderKeyword"/> and four numbers ("left bottom right top", in pixels) gives the image's
/// nine-slice border.
/// </summary>
public sealed class PngDecoder : IImageDecoder
{
    /// <summary>Largest image accepted, in pixels; checked against the header before anything is allocated.</summary>
    public const long MaxPixels = DecodedImage.MaxPixels;

    /// <summary>The text chunk keyword of the nine-slice border.</summary>
    public const string SpriteBorderKeyword = "sprite-border";

    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public string Name => "PNG";

    public bool CanDecode(ReadOnlySpan<byte> header) => header.StartsWith(Signature);

    public DecodedImage Decode(ReadOnlySpan<byte> data, string name)
    {
        if (!CanDecode(data))
        {
            throw Fail(name, "not a PNG file");
        }
        int pos = Signature.Length;
        int width = 0, height = 0, bitDepth = 0, colorType = -1;
        byte[]? palette = null;
        byte[]? trns = null;
        string? border = null;
        // The compressed stream may be split over several IDAT chunks at arbitrary points, so the
        // bodies are joined before inflating.
        using var idat = new MemoryStream();
        bool sawHeader = false, sawEnd = false;
        // Twelve bytes is the smallest chunk: length, type and checksum with an empty body. Fewer
        // bytes than that end the walk.
        while (pos + 12 <= data.Length)
        {
            uint len = BinaryPrimitives.ReadUInt32BigEndian(data[pos..]);
            // The length is unsigned; ruling out values above int.MaxValue first makes the int
            // casts below exact, and the sum is taken as a long so it cannot wrap.
            if (len > int.MaxValue || pos + 12 + (long)len > data.Length)
            {
                throw Fail(name, "a chunk runs past the end of the file");
            }
            // The checksum covers the type and the body but not the length field, so the slice
            // starts at the type.
            ReadOnlySpan<byte> typeAndData = data.Slice(pos + 4, 4 + (int)len);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 8 + (int)len)..]);
            if (Crc32.Compute(typeAndData) != crc)
            {
                throw Fail(name, "a chunk checksum is wrong");
            }
            string type = Encoding.ASCII.GetString(typeAndData[..4]);
            ReadOnlySpan<byte> body = typeAndData[4..];
            pos += 12 + (int)len;
            // Chunk types without a case are skipped, though their checksum has been checked by
            // then.
            switch (type)
            {
                case "IHDR":
                    if (body.Length != 13)
                    {
                        throw Fail(name, "the header chunk is malformed");
                    }
                    // Read as signed, so a size of 2^31 or more turns negative and fails the size
                    // check below.
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    bitDepth = body[8];
                    colorType = body[9];
                    if (body[10] != 0 || body[11] != 0)
                    {
                        throw Fail(name, "unknown compression or filter method");
                    }
                    if (body[12] != 0)
                    {
                        throw Fail(name, "interlaced images are not supported");
                    }
                    if (width <= 0 || height <= 0 || (long)width * height > MaxPixels)
                    {
                        throw Fail(name, $"unsupported size {width}x{height}");
                    }
                    if (!ValidDepth(colorType, bitDepth))
                    {
                        throw Fail(name, $"colour type {colorType} with bit depth {bitDepth} is not valid");
                    }
                    sawHeader = true;
                    break;
                case "PLTE":
                    palette = body.ToArray();
                    break;
                case "tRNS":
                    trns = body.ToArray();
                    break;
                case "tEXt":
                    // Text chunks with another keyword give null and leave the border alone; a
                    // later border chunk replaces an earlier one.
                    border = BorderText(body) ?? border;
                    break;
                case "IDAT":
                    idat.Write(body);
                    break;
                case "IEND":
                    sawEnd = true;
                    break;
            }
            // A break inside the switch leaves the switch alone, so the flag carries the stop out
            // to the loop.
            if (sawEnd)
            {
                break;
            }
        }
        if (!sawHeader)
        {
            throw Fail(name, "the header chunk is missing");
        }
        // Checked after the walk, when the colour type and the palette are both known whatever
        // order their chunks came in.
        if (colorType == 3 && (palette is null || palette.Length % 3 != 0))
        {
            throw Fail(name, "the palette is missing");
        }
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int bitsPerPixel = channels * bitDepth;
        // Rows are padded to whole bytes: 10 pixels of 1 bit take (10 + 7) / 8 = 2 bytes. The long
        // keeps width times bits from overflowing.
        int rowBytes = (int)(((long)width * bitsPerPixel + 7) / 8);
        // The filters' distance back to the previous pixel, in bytes: 8 for 16-bit RGBA, and 1
        // when several pixels share a byte.
        int bpp = Math.Max(1, bitsPerPixel / 8);
        // The extra byte per row is its filter type.
        long expected = (long)height * (rowBytes + 1);
        if (expected > int.MaxValue)
        {
            throw Fail(name, "the image is too large");
        }
        byte[] raw = Inflate(idat, (int)expected, name);
        Unfilter(raw, height, rowBytes, bpp, name);
        var pixels = new Color32[width * height];
        for (int y = 0; y < height; y++)
        {
            ReadOnlySpan<byte> row = raw.AsSpan(y * (rowBytes + 1) + 1, rowBytes);
            // The file stores the top row first and the image wants the bottom row first: with
            // height 3, file row 0 lands in row 2.
            Span<Color32> dst = pixels.AsSpan((height - 1 - y) * width, width);
            ConvertRow(row, dst, colorType, bitDepth, palette, trns);
        }
        return new DecodedImage(width, height, pixels) { SpriteBorder = border is null ? default : ParseBorder(border, width, height, name) };
    }

    /// <summary>
    /// Returns the text after the keyword's zero byte, or null when the keyword is a different one
    /// or no zero byte follows it.
    /// </summary>
    private static string? BorderText(ReadOnlySpan<byte> body)
    {
        int nul = body.IndexOf((byte)0);
        return nul > 0 && body[..nul].SequenceEqual(Encoding.ASCII.GetBytes(SpriteBorderKeyword))
            ? Encoding.Latin1.GetString(body[(nul + 1)..])
            : null;
    }

    private static Vector4 ParseBorder(string text, int width, int height, string name)
    {
        string[] parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var v = new float[4];
        if (parts.Length != 4)
        {
            throw Fail(name, $"the sprite border '{text}' is not four numbers");
        }
        for (int i = 0; i < 4; i++)
        {
            // Written as not at least 0 so that NaN, which fails every comparison, is refused
            // along with negatives.
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i])
                || !(v[i] >= 0) || float.IsInfinity(v[i]))
            {
                throw Fail(name, $"the sprite border '{text}' is not four numbers of at least 0");
            }
        }
        // Opposite borders may meet but not overlap: left 6 and right 4 fit an image 10 wide.
        if (v[0] + v[2] > width || v[1] + v[3] > height)
        {
            throw Fail(name, $"the sprite border '{text}' is larger than the {width}x{height} image");
        }
        return new Vector4(v[0], v[1], v[2], v[3]);
    }

    /// <summary>
    /// Letting just types 0, 2, 3, 4 and 6 through means the fallback arms in Decode and ConvertRow
    /// stand for RGBA alone.
    /// </summary>
    private static bool ValidDepth(int colorType, int depth) => colorType switch
    {
        0 => depth is 1 or 2 or 4 or 8 or 16,
        2 or 4 or 6 => depth is 8 or 16,
        3 => depth is 1 or 2 or 4 or 8,
        _ => false,
    };

    /// <summary>
    /// Inflates the image data into a buffer that grows with what actually inflates, so a header that promises a large
    /// image over a few bytes of data fails as truncated without first allocating the promised size.
    /// </summary>
    private static byte[] Inflate(MemoryStream idat, int expected, string name)
    {
        // Writing left the position at the end; without the rewind the inflater would see no data.
        idat.Position = 0;
        var raw = new byte[Math.Min(expected, 64 * 1024)];
        int read = 0;
        try
        {
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            while (read < expected)
            {
                if (read == raw.Length)
                {
                    // Doubles up to the expected size: 200000 bytes grow as 65536, 131072, 200000.
                    // A full read therefore returns an array of exactly the expected length.
                    Array.Resize(ref raw, (int)Math.Min(expected, raw.Length * 2L));
                }
                // A read may return fewer bytes than asked, so the loop goes on until the buffer
                // is complete or 0 signals the end.
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0)
                {
                    break;
                }
                read += n;
            }
        }
        catch (InvalidDataException)
        {
            throw Fail(name, "the compressed image data is corrupt");
        }
        if (read < expected)
        {
            throw Fail(name, "the image data is truncated");
        }
        return raw;
    }

    /// <summary>
    /// Restores the rows from the top down, because filters 2 to 4 need the row above already
    /// restored. Neighbours outside the image count as zero.
    /// </summary>
    private static void Unfilter(byte[] raw, int height, int rowBytes, int bpp, string name)
    {
        int stride = rowBytes + 1;
        for (int y = 0; y < height; y++)
        {
            int start = y * stride;
            byte filter = raw[start];
            Span<byte> cur = raw.AsSpan(start + 1, rowBytes);
            ReadOnlySpan<byte> prev = y > 0 ? raw.AsSpan(start - stride + 1, rowBytes) : default;
            switch (filter)
            {
                case 0:
                    break;
                case 1:
                    for (int i = bpp; i < rowBytes; i++)
                    {
                        // Byte sums wrap modulo 256, as the filters require: 250 + 10 gives 4.
                        // Going left to right matters, since cur[i - bpp] must already be
                        // restored.
                        cur[i] += cur[i - bpp];
                    }
                    break;
                case 2:
                    if (y > 0)
                    {
                        for (int i = 0; i < rowBytes; i++)
                        {
                            cur[i] += prev[i];
                        }
                    }
                    break;
                case 3:
                    for (int i = 0; i < rowBytes; i++)
                    {
                        int left = i >= bpp ? cur[i - bpp] : 0;
                        int up = y > 0 ? prev[i] : 0;
                        // The sum is taken as an int, so it is halved before any wrap: left 200
                        // and up 101 give 150.
                        cur[i] += (byte)((left + up) >> 1);
                    }
                    break;
                case 4:
                    for (int i = 0; i < rowBytes; i++)
                    {
                        int a = i >= bpp ? cur[i - bpp] : 0;
                        int b = y > 0 ? prev[i] : 0;
                        int c = i >= bpp && y > 0 ? prev[i - bpp] : 0;
                        cur[i] += (byte)Paeth(a, b, c);
                    }
                    break;
                default:
                    throw Fail(name, $"unknown row filter {filter}");
            }
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, ties going to a, then b; another tie order would
    /// restore wrong bytes. With a 50, b 60, c 40, p is 70 and the distances 20, 10, 30 choose b.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// Turns one restored row, without its filter byte, into dst.Length pixels. Samples of 16 bits
    /// keep their high byte.
    /// </summary>
    private static void ConvertRow(ReadOnlySpan<byte> row, Span<Color32> dst, int colorType, int depth, byte[]? palette, byte[]? trns)
    {
        int width = dst.Length;
        switch (colorType)
        {
            case 0:
            {
                int maxV = (1 << depth) - 1;
                // Without a usable tRNS chunk the key is -1, which no sample can equal, so every
                // pixel stays opaque.
                int key = trns is { Length: >= 2 } ? (trns[0] << 8) | trns[1] : -1;
                for (int x = 0; x < width; x++)
                {
                    int v = Sample(row, x, depth);
                    // Stretches low depths over the full range: at 2 bits, the value 2 becomes 2 *
                    // 255 / 3 = 170.
                    byte g = depth == 16 ? (byte)(v >> 8) : (byte)(v * 255 / maxV);
                    dst[x] = new Color32(g, g, g, v == key ? (byte)0 : (byte)255);
                }
                break;
            }
            case 2:
            {
                bool hasKey = trns is { Length: >= 6 };
                for (int x = 0; x < width; x++)
                {
                    int r, g, b;
                    if (depth == 8)
                    {
                        r = row[x * 3];
                        g = row[x * 3 + 1];
                        b = row[x * 3 + 2];
                    }
                    else
                    {
                        r = (row[x * 6] << 8) | row[x * 6 + 1];
                        g = (row[x * 6 + 2] << 8) | row[x * 6 + 3];
                        b = (row[x * 6 + 4] << 8) | row[x * 6 + 5];
                    }
                    // The key is compared before the shift, so a 16-bit colour that shares just
                    // its high bytes with the key stays opaque.
                    bool transparent = hasKey && IsKey(trns!, r, g, b, depth);
                    int shift = depth == 16 ? 8 : 0;
                    dst[x] = new Color32((byte)(r >> shift), (byte)(g >> shift), (byte)(b >> shift), transparent ? (byte)0 : (byte)255);
                }
                break;
            }
            case 3:
            {
                int entries = palette!.Length / 3;
                for (int x = 0; x < width; x++)
                {
                    int i = Sample(row, x, depth);
                    // An index beyond the palette gives opaque black instead of failing the image.
                    if (i >= entries)
                    {
                        dst[x] = new Color32(0, 0, 0, 255);
                        continue;
                    }
                    // The alpha list may be shorter than the palette; entries past its end are
                    // opaque.
                    byte a = trns is not null && i < trns.Length ? trns[i] : (byte)255;
                    dst[x] = new Color32(palette[i * 3], palette[i * 3 + 1], palette[i * 3 + 2], a);
                }
                break;
            }
            case 4:
                for (int x = 0; x < width; x++)
                {
                    byte g = depth == 8 ? row[x * 2] : row[x * 4];
                    byte a = depth == 8 ? row[x * 2 + 1] : row[x * 4 + 2];
                    dst[x] = new Color32(g, g, g, a);
                }
                break;
            default:
                for (int x = 0; x < width; x++)
                {
                    dst[x] = depth == 8
                        ? new Color32(row[x * 4], row[x * 4 + 1], row[x * 4 + 2], row[x * 4 + 3])
                        : new Color32(row[x * 8], row[x * 8 + 2], row[x * 8 + 4], row[x * 8 + 6]);
                }
                break;
        }
    }

    /// <summary>
    /// The key is stored as 16-bit values at either depth, so for 8-bit samples the low byte alone
    /// is compared.
    /// </summary>
    private static bool IsKey(byte[] trns, int r, int g, int b, int depth)
    {
        int kr = (trns[0] << 8) | trns[1], kg = (trns[2] << 8) | trns[3], kb = (trns[4] << 8) | trns[5];
        return depth == 16 ? r == kr && g == kg && b == kb : r == (kr & 0xFF) && g == (kg & 0xFF) && b == (kb & 0xFF);
    }

    private static int Sample(ReadOnlySpan<byte> row, int x, int depth)
    {
        switch (depth)
        {
            case 8:
                return row[x];
            case 16:
                return (row[x * 2] << 8) | row[x * 2 + 1];
            default:
                int bit = x * depth;
                // Samples are packed from the high bit down: depth 2 and x 5 start at bit 10,
                // which is byte 1 shifted right by 4, masked with 3.
                int shift = 8 - depth - (bit & 7);
                return (row[bit >> 3] >> shift) & ((1 << depth) - 1);
        }
    }

    private static InvalidDataException Fail(string name, string reason) =>
        new($"Failed to decode PNG '{name}': {reason}.");
}
