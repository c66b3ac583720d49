/*
 * Encodes one gradient JPEG, then checks that JpegHeader reads its frame and that
 * RaylibJpegDecoder rejects damaged variants with a stated reason. The sample is encoded once, on
 * first use, and shared, so damaged variants are built as new arrays. Damaged pairs a damage name
 * with the expected message text and Damage turns that name into bytes, so a name added to one
 * must be added to the other.
 */
using System.Buffers.Binary;
using Orvik.Engine;
using Raylib_cs;

namespace Orvik.Desktop.Tests;

/// <summary>The managed check every JPEG passes before the native codec sees it.</summary>
public class JpegHeaderTests
{
    private static readonly Lazy<byte[]> Sample = new(() => EncodeGradient(64));

    private static unsafe byte[] EncodeGradient(int size)
    {
        var rgba = new byte[size * size * 4];
        // Red follows the column and green the row; at size 64 the highest value is 63 * 4 = 252,
        // and a larger size would wrap around in the byte cast.
        for (int i = 0; i < size * size; i++)
        {
            (rgba[i * 4], rgba[i * 4 + 1], rgba[i * 4 + 2], rgba[i * 4 + 3]) = ((byte)(i % size * 4), (byte)(i / size * 4), 128, 255);
        }
        var path = Path.Combine(Path.GetTempPath(), $"orvik-{Guid.NewGuid():N}.jpg");
        try
        {
            fixed (byte* p = rgba)
            {
                // The image only points into the managed array, so it must not be used outside the
                // fixed block.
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

    /// <summary>The sample with its frame declaring another size, cut to <paramref name="length"/> bytes.</summary>
    private static byte[] Declaring(int width, int height, int length)
    {
        byte[] jpeg = [.. Sample.Value];
        int sof = jpeg.AsSpan().IndexOf((ReadOnlySpan<byte>)[0xFF, 0xC0]);
        // The FF C0 marker is followed by a two-byte length and one precision byte, which puts the
        // height at offset 5 and the width at 7.
        BinaryPrimitives.WriteUInt16BigEndian(jpeg.AsSpan(sof + 5), (ushort)height);
        BinaryPrimitives.WriteUInt16BigEndian(jpeg.AsSpan(sof + 7), (ushort)width);
        return jpeg[..Math.Min(length, jpeg.Length)];
    }

    [Fact]
    public void ReadsTheFrameOfAnEncodedImage()
    {
        var header = JpegHeader.Read(Sample.Value, "sample.jpg");
        Assert.Equal((64, 64, 3, false), (header.Width, header.Height, header.Components, header.Progressive));
    }

    public static TheoryData<string, string> Damaged() => new()
    {
        { "over the pixel limit", "16000x16000 pixels exceed the limit" },
        { "truncated after the scan header", "the image data is truncated" },
        { "cut inside a segment", "runs past the end of the file" },
        { "scan before frame", "a scan comes before the frame header" },
        { "zero height", "unsupported size 64x0" },
    };

    private static byte[] Damage(string damage)
    {
        byte[] jpeg = Sample.Value;
        int sof = jpeg.AsSpan().IndexOf((ReadOnlySpan<byte>)[0xFF, 0xC0]);
        int sos = jpeg.AsSpan().IndexOf((ReadOnlySpan<byte>)[0xFF, 0xDA]);
        // In the truncated case, 14 is the marker plus a 12-byte scan header for three components,
        // so just 20 bytes of image data remain for 8000x8000 pixels.
        return damage switch
        {
            // The hostile file: 298 bytes declaring 16000x16000, and one declaring a size within the limit.
            "over the pixel limit" => Declaring(16000, 16000, 298),
            "truncated after the scan header" => Declaring(8000, 8000, sos + 14 + 20),
            "cut inside a segment" => jpeg[..(sof + 6)],
            "scan before frame" => [0xFF, 0xD8, .. jpeg[sos..]],
            "zero height" => Declaring(64, 0, jpeg.Length),
            _ => throw new ArgumentException(damage),
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void DamagedFilesFailInManagedCodeBeforeAnyAllocation(string damage, string reason)
    {
        byte[] jpeg = Damage(damage);
        // Read after the damaged bytes are built, so they do not count towards the limit of 1 MiB.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<InvalidDataException>(() => new RaylibJpegDecoder().Decode(jpeg, "bad.jpg"));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1024 * 1024);
        Assert.StartsWith("Failed to decode JPEG 'bad.jpg': ", e.Message);
        Assert.Contains(reason, e.Message);
    }
}
