/*
 * Checks that images keep their size, colours and row order through encoding and decoding, and
 * that other bytes are refused. Quarters paints a four-colour square and Encode makes PNG or JPEG
 * bytes of it, which go to RaylibImages.TryDecode or to RaylibJpegDecoder. TryDecode returns the
 * top row first and the decoder the bottom row first, so the tests index pixels differently.
 */
using Raylib_cs;

namespace Orvik.Desktop.Tests;

public class RaylibImagesTests
{
    private static byte[] Quarters(int size)
    {
        // Four flat quarters: red, green (top row), blue, white (bottom row); flat areas survive JPEG well.
        var rgba = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var (r, g, b) = (x < size / 2, y < size / 2) switch
                {
                    (true, true) => (255, 0, 0),
                    (false, true) => (0, 255, 0),
                    (true, false) => (0, 0, 255),
                    _ => (255, 255, 255),
                };
                // Four bytes per pixel, rows top first: at size 32, x 24 and y 8 give (8 * 32 +
                // 24) * 4 = 1120.
                var i = (y * size + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)r, (byte)g, (byte)b, (byte)255);
            }
        }
        return rgba;
    }

    private static unsafe byte[] Encode(byte[] rgba, int size, string extension)
    {
        if (extension == ".png")
            return RaylibImages.Encode(rgba, size, size, extension);
        // Raylib encodes other formats only into files.
        var path = Path.Combine(Path.GetTempPath(), $"orvik-{Guid.NewGuid():N}{extension}");
        try
        {
            // The native call reads the array through a raw pointer, so it must stay pinned until
            // the export returns.
            fixed (byte* p = rgba)
            {
                var image = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                Assert.True(Raylib.ExportImage(image, path));
            }
            return File.ReadAllBytes(path);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// PNG is lossless and must match exactly; JPEG is lossy, so each colour channel may be off by
    /// 40.
    /// </summary>
    [Theory]
    [InlineData(".png", 0)]
    [InlineData(".jpg", 40)]
    public void EncodedImagesDecodeToTheirPixelsRowsTopFirst(string extension, int tolerance)
    {
        var file = Encode(Quarters(32), 32, extension);

        Assert.True(RaylibImages.TryDecode(file, extension, out var w, out var h, out var rgba));
        Assert.Equal((32, 32), (w, h));
        void At(int x, int y, int r, int g, int b)
        {
            var i = (y * w + x) * 4;
            Assert.InRange(rgba[i], r - tolerance, r + tolerance);
            Assert.InRange(rgba[i + 1], g - tolerance, g + tolerance);
            Assert.InRange(rgba[i + 2], b - tolerance, b + tolerance);
            Assert.Equal(255, rgba[i + 3]);
        }
        // The points are the centres of the quarters, away from the borders where JPEG blurs
        // colours together.
        At(8, 8, 255, 0, 0);
        At(24, 8, 0, 255, 0);
        At(8, 24, 0, 0, 255);
        At(24, 24, 255, 255, 255);
    }

    [Fact]
    public void BytesThatAreNoImageDoNotDecode()
    {
        // Bad input, even an empty span, gives false here, whereas the decoder below throws.
        Assert.False(RaylibImages.TryDecode("not a picture"u8, ".jpg", out _, out _, out _));
        Assert.False(RaylibImages.TryDecode([], ".jpg", out _, out _, out _));
    }

    [Fact]
    public void JpegDecoderRecognisesJpegAndKeepsTheBottomRowFirst()
    {
        var jpeg = Encode(Quarters(32), 32, ".jpg");
        var decoder = new RaylibJpegDecoder();
        Assert.True(decoder.CanDecode(jpeg));
        Assert.False(decoder.CanDecode(Encode(Quarters(32), 32, ".png")));

        var image = decoder.Decode(jpeg, "quarters.jpg");

        // Red was the image's top-left; rows bottom first put it in the last row.
        var topLeft = image.Pixels[(image.Height - 1) * image.Width + 2];
        // Index 2 * 32 + 2 = 66 is the third row from the bottom, inside the blue quarter.
        var bottomLeft = image.Pixels[2 * image.Width + 2];
        Assert.True(topLeft.R > 200 && topLeft.G < 60 && topLeft.B < 60, topLeft.ToString());
        Assert.True(bottomLeft.B > 200 && bottomLeft.R < 60, bottomLeft.ToString());
        // The data opens with the JPEG start marker but holds no image; the error must name the
        // file.
        var e = Assert.Throws<InvalidDataException>(() => decoder.Decode([0xFF, 0xD8, 0xFF, 0x00, 0x01], "broken.jpg"));
        Assert.Contains("broken.jpg", e.Message);
    }
}
