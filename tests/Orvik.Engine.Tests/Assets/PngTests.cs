/*
 * Tests PNG decoding with files assembled byte by byte, so that each one can have an exact bit
 * depth, colour type, row filter or fault. Png writes the chunks through Chunk, and Bordered
 * builds on it to add a nine-slice border text. The Formats and Broken tables feed the decoding
 * theories, with expected pixels listed bottom row first, as the decoder stores them. Other tests
 * cover the encoder round trip, memory use on huge headers, texture loading and the registration
 * of further decoders.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Orvik.Engine;

namespace Orvik.Engine.Tests.Assets;

public sealed class PngTests
{
    /// <summary>Writes a PNG from raw scanlines (top row first, each already prefixed by its filter byte).</summary>
    private static byte[] Png(int w, int h, int depth, int colorType, byte[] scanlines, byte[]? plte = null, byte[]? trns = null, int interlace = 0, bool breakCrc = false, string[]? texts = null)
    {
        using var ms = new MemoryStream();
        ms.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        // The header is width, height, bit depth, colour type, compression, filter method and
        // interlace. Bytes 10 and 11 stay zero, the only compression and filter methods that PNG
        // defines.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = (byte)depth;
        ihdr[9] = (byte)colorType;
        ihdr[12] = (byte)interlace;
        Chunk(ms, "IHDR", ihdr, breakCrc);
        // PLTE, tRNS and IDAT must come in this order in a PNG, so the optional chunks are written
        // before the image data.
        if (plte is not null)
        {
            Chunk(ms, "PLTE", plte, false);
        }
        if (trns is not null)
        {
            Chunk(ms, "tRNS", trns, false);
        }
        foreach (var text in texts ?? [])
        {
            Chunk(ms, "tEXt", Encoding.Latin1.GetBytes(text), false);
        }
        using var z = new MemoryStream();
        // The inner using closes the compressor before the bytes are taken. Until then the end of
        // the zlib stream and its checksum may still be held back.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true))
        {
            zs.Write(scanlines);
        }
        byte[] data = z.ToArray();
        // Split the data over two IDAT chunks, as encoders may.
        Chunk(ms, "IDAT", data[..(data.Length / 2)], false);
        Chunk(ms, "IDAT", data[(data.Length / 2)..], false);
        Chunk(ms, "IEND", [], false);
        return ms.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers the type and the data. Flipping
    /// the lowest bit gives a checksum that is certain to be wrong, with everything else intact.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data, bool breakCrc)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        byte[] td = [.. Encoding.ASCII.GetBytes(type), .. data];
        s.Write(td);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Support.Crc32Shim.Compute(td) ^ (breakCrc ? 1u : 0u));
        s.Write(crc);
    }

    [Fact]
    public void EncoderOutputDecodesToTheSamePixelsBottomRowFirst()
    {
        var px = new Color32[3 * 2];
        for (int i = 0; i < px.Length; i++)
        {
            // The values differ from pixel to pixel in each channel and stay within a byte, so a
            // swapped row, column or channel cannot go unnoticed. Alpha runs from 100 to 105 to
            // show that it is kept as well.
            px[i] = new Color32((byte)(i * 40), (byte)(255 - i * 30), (byte)i, (byte)(100 + i));
        }
        byte[] png = PngEncoder.Encode(3, 2, px);
        Texture t = Texture.FromImageBytes(png, "round");
        Assert.Equal(3, t.Width);
        Assert.Equal(2, t.Height);
        Assert.Equal(px, t.Pixels);
    }

    [Fact]
    public void RowsAreStoredBottomUp()
    {
        // 1x2 RGB: top row red, bottom row blue.
        byte[] lines = [0, 255, 0, 0, 0, 0, 0, 255];
        Texture t = Texture.FromImageBytes(Png(1, 2, 8, 2, lines));
        Assert.Equal(new Color32(0, 0, 255, 255), t.GetPixel(0, 0));
        Assert.Equal(new Color32(255, 0, 0, 255), t.GetPixel(0, 1));
    }

    /// <summary>
    /// The arguments after the size are bit depth and colour type: 0 is grey, 2 RGB, 3 palette, 4
    /// grey with alpha and 6 RGBA. Each row starts with its filter byte. In the palette case tRNS
    /// lists two alphas for three colours, so the third stays opaque. In the colour-key case the
    /// first pixel matches the key and turns transparent but keeps its colour.
    /// </summary>
    public static TheoryData<string, byte[], Color32[]> Formats()
    {
        var data = new TheoryData<string, byte[], Color32[]>();
        // Grey 1-bit, 4 pixels wide: 1,0,1,1.
        data.Add("grey1", Png(4, 1, 1, 0, [0, 0b1011_0000]),
            [new(255, 255, 255, 255), new(0, 0, 0, 255), new(255, 255, 255, 255), new(255, 255, 255, 255)]);
        // Grey 4-bit: 0x0, 0xF → 0 and 255; with a tRNS key of 15 the second is transparent.
        data.Add("grey4-trns", Png(2, 1, 4, 0, [0, 0x0F], trns: [0, 15]),
            [new(0, 0, 0, 255), new(255, 255, 255, 0)]);
        // Grey 16-bit keeps the high byte.
        data.Add("grey16", Png(1, 1, 16, 0, [0, 0x80, 0x01]), [new(128, 128, 128, 255)]);
        // Palette 2-bit with alpha from tRNS.
        data.Add("palette2", Png(3, 1, 2, 3, [0, 0b00_01_10_00], plte: [255, 0, 0, 0, 255, 0, 0, 0, 255], trns: [255, 10]),
            [new(255, 0, 0, 255), new(0, 255, 0, 10), new(0, 0, 255, 255)]);
        // Grey + alpha 8-bit.
        data.Add("greyalpha8", Png(1, 1, 8, 4, [0, 77, 99]), [new(77, 77, 77, 99)]);
        // RGB 16-bit with a colour key.
        data.Add("rgb16-key", Png(2, 1, 16, 2, [0, 1, 0, 2, 0, 3, 0, 0xFF, 0xFF, 0, 0, 0, 0], trns: [1, 0, 2, 0, 3, 0]),
            [new(1, 2, 3, 0), new(255, 0, 0, 255)]);
        // RGBA 16-bit.
        data.Add("rgba16", Png(1, 1, 16, 6, [0, 10, 0, 20, 0, 30, 0, 40, 0]), [new(10, 20, 30, 40)]);
        // RGBA 8-bit, two rows using the Sub, Up, Average and Paeth filters.
        data.Add("filters", Png(2, 4, 8, 6,
        [
            1, 10, 20, 30, 40, 5, 5, 5, 5,      // Sub: second pixel = first + 5
            2, 1, 1, 1, 1, 2, 2, 2, 2,          // Up: + previous row
            3, 4, 4, 4, 4, 0, 0, 0, 0,          // Average of left and up
            4, 0, 0, 0, 0, 0, 0, 0, 0,          // Paeth: copies the predictor
        ]), Filtered());
        return data;
    }

    private static Color32[] Filtered()
    {
        // Rows top to bottom, computed by hand.
        Color32[] r0 = [new(10, 20, 30, 40), new(15, 25, 35, 45)];
        // Up adds the row above: 10 + 1 = 11 for the first red value and 15 + 2 = 17 for the
        // second.
        Color32[] r1 = [new(11, 21, 31, 41), new(17, 27, 37, 47)];
        // Average: first pixel = up/2 + 4, second = (left + up)/2.
        Color32 a0 = new((byte)(11 / 2 + 4), (byte)(21 / 2 + 4), (byte)(31 / 2 + 4), (byte)(41 / 2 + 4));
        // The divisions round down, as the filter requires. In red, the left pixel is 11 / 2 + 4 =
        // 9, so this one is (9 + 17) / 2 = 13.
        Color32 a1 = new((byte)((a0.R + 17) / 2), (byte)((a0.G + 27) / 2), (byte)((a0.B + 37) / 2), (byte)((a0.A + 47) / 2));
        Color32[] r2 = [a0, a1];
        // Paeth with zero deltas reproduces the predictor: the first pixel takes "up", the second the nearest of left/up/up-left.
        Color32 p0 = a0;
        // Left and up-left are equal here, so the predictor comes out as "up": in red, 9 + 13 - 9
        // = 13. The last row therefore repeats the one above it.
        Color32 p1 = new(Paeth(p0.R, a1.R, a0.R), Paeth(p0.G, a1.G, a0.G), Paeth(p0.B, a1.B, a0.B), Paeth(p0.A, a1.A, a0.A));
        Color32[] r3 = [p0, p1];
        // The rows were worked out from the top down but are joined in reverse, since decoded
        // pixels start with the bottom row.
        return [.. r3, .. r2, .. r1, .. r0];
    }

    /// <summary>
    /// Takes left, up and up-left and returns whichever is nearest to a + b - c. Ties go to left,
    /// then up, and that order must match the PNG rule. The sum can leave the byte range, so it is
    /// worked out in int.
    /// </summary>
    private static byte Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
    }

    [Theory]
    [MemberData(nameof(Formats))]
    public void DecodesColourTypesBitDepthsTransparencyAndFilters(string name, byte[] png, Color32[] expected)
    {
        DecodedImage img = ImageDecoders.Decode(png, name);
        Assert.Equal(expected, img.Pixels);
    }

    /// <summary>
    /// Each entry has a single fault and a part of the message it must cause. The 2 × 2 RGBA image
    /// needs 2 × (1 + 8) = 18 bytes of rows but gets five. The border "3 0 2 0" fails because 3 + 2
    /// is more than the width of 4.
    /// </summary>
    public static TheoryData<byte[], string> Broken() => new()
    {
        { Png(1, 1, 8, 6, [0, 1, 2, 3, 4], interlace: 1), "interlaced images are not supported" },
        { Png(1, 1, 8, 6, [0, 1, 2, 3, 4], breakCrc: true), "checksum" },
        { Png(2, 2, 8, 6, [0, 1, 2, 3, 4]), "truncated" },
        { Png(1, 1, 3, 2, [0, 1, 2, 3]), "bit depth 3" },
        { Png(1, 1, 8, 6, [7, 1, 2, 3, 4]), "unknown row filter 7" },
        { Png(1, 1, 8, 3, [0, 0]), "palette is missing" },
        { [1, 2, 3], "not recognised" },
        { Bordered(4, 4, "1 2 3"), "'1 2 3' is not four numbers" },
        { Bordered(4, 4, "1 -1 1 1"), "of at least 0" },
        { Bordered(4, 4, "1 1 x 1"), "of at least 0" },
        { Bordered(4, 4, "3 0 2 0"), "larger than the 4x4 image" },
    };

    // A w × h grey image whose border text chunk says `border`.
    private static byte[] Bordered(int w, int h, string border, params string[] otherTexts)
    {
        // Each row is a filter byte and w grey bytes, all left at zero: unfiltered black.
        var lines = new byte[h * (w + 1)];
        // A zero byte separates a text chunk's keyword from its value. The border comes after the
        // other texts, so the reader has to look past them.
        return Png(w, h, 8, 0, lines, texts: [.. otherTexts, "sprite-border\0" + border]);
    }

    [Fact]
    public void ASpriteTakesItsNineSliceBorderFromTheFile()
    {
        // Borders may be fractional and may use up the whole image: 2 + 4 equals the height of 6
        // and is still accepted.
        var sprite = Sprite.FromImageBytes(Bordered(8, 6, "1 2 3.5 4", "Comment\0drawn by a script"), "panel.png");
        Assert.Equal(new System.Numerics.Vector4(1, 2, 3.5f, 4), sprite.Border);
        Assert.Equal((8, 6), (sprite.Texture.Width, sprite.Texture.Height));
        // Other text chunks, and files without one, leave the sprite unsliced.
        Assert.Equal(default, Sprite.FromImageBytes(Png(1, 1, 8, 0, [0, 0], texts: ["Comment\0sprite-border"])).Border);
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void BadDataFailsWithAClearError(byte[] data, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => ImageDecoders.Decode(data, "broken.png"));
        Assert.Contains("broken.png", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Theory]
    [InlineData(8192, 8192, 16, 6, "truncated")] // within the pixel limit: 512 MiB of rows promised by a few bytes
    [InlineData(16000, 16000, 8, 6, "unsupported size")] // over the limit: refused from the header alone
    public void AHeaderPromisingAHugeImageCostsOnlyTheDataThatArrives(int w, int h, int depth, int colorType, string reason)
    {
        byte[] png = Png(w, h, depth, colorType, [0, 0, 0, 0]);
        // Makes sure the input really is tiny, so that a large allocation could only come from
        // trusting the header.
        Assert.True(png.Length < 100);
        // The counter covers the current thread only, so work on other threads does not disturb
        // it. The 4 MiB limit leaves room for working buffers but is far below the 512 MiB that
        // the larger accepted header promises.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<InvalidDataException>(() => ImageDecoders.Decode(png, "bomb.png"));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Contains(reason, e.Message);
        Assert.True(allocated < 4 * 1024 * 1024, $"{allocated} bytes allocated");
    }

    [Fact]
    public void LoadImageReportsFailureWithoutThrowing()
    {
        var t = new Texture(1, 1);
        // Taken before both loads, so the last check shows that the version has risen by the time
        // an image has loaded.
        int version = t.Version;
        Assert.False(t.LoadImage([9, 9, 9]));
        Assert.True(t.LoadImage(PngEncoder.Encode(2, 1, [Color32.White, Color32.White])));
        Assert.Equal(2, t.Width);
        Assert.True(t.Version > version);
    }

    private sealed class FakeDecoder : IImageDecoder
    {
        public string Name => "FAKE";
        public bool CanDecode(ReadOnlySpan<byte> header) => header.StartsWith("FAKE"u8);
        public DecodedImage Decode(ReadOnlySpan<byte> data, string name) => new(1, 1, [new Color32(1, 2, 3, 4)]);
    }

    [Fact]
    public void BackendsCanRegisterMoreDecoders()
    {
        // The registration is not undone here, so the decoder must claim only data that starts
        // with its own FAKE prefix, which the other images in these tests do not have.
        ImageDecoders.Register(new FakeDecoder());
        Assert.Equal(new Color32(1, 2, 3, 4), ImageDecoders.Decode("FAKE!"u8).Pixels[0]);
    }
}
