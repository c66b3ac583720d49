using System.Runtime.InteropServices;
using Raylib_cs;

namespace Orvik.Desktop;

/// <summary>Image encoding and decoding through Raylib's codecs, as RGBA8 pixels with rows top to bottom.</summary>
internal static unsafe class RaylibImages
{
    /// <summary>Decodes a file held in memory; <paramref name="extension"/> names its format (".jpg", ".png").</summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, string extension, out int width, out int height, out byte[] rgba)
    {
        width = height = 0;
        rgba = [];
        if (data.IsEmpty)
            return false;
        var type = Ascii(extension);
        Image image;
        fixed (sbyte* t = type)
        fixed (byte* d = data)
        {
            image = Raylib.LoadImageFromMemory(t, d, data.Length);
        }
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
            return false;
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8)
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            width = image.Width;
            height = image.Height;
            rgba = new Span<byte>(image.Data, width * height * 4).ToArray();
            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Encodes RGBA8 pixels (rows top to bottom) into a file of the format <paramref name="extension"/> names.</summary>
    public static byte[] Encode(ReadOnlySpan<byte> rgba, int width, int height, string extension)
    {
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"Failed to encode image: {rgba.Length} bytes for {width}x{height} RGBA pixels.");
        fixed (byte* p = rgba)
        {
            var image = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Encode(image, extension);
        }
    }

    /// <summary>Encodes <paramref name="image"/>, which stays owned by the caller.</summary>
    public static byte[] Encode(Image image, string extension)
    {
        var type = Ascii(extension);
        int size;
        byte* bytes;
        fixed (sbyte* t = type)
        {
            bytes = Raylib.ExportImageToMemory(image, t, &size);
        }
        if (bytes == null || size <= 0)
            throw new InvalidOperationException($"Failed to encode image as '{extension}': the format is not supported.");
        try
        {
            return new Span<byte>(bytes, size).ToArray();
        }
        finally
        {
            Raylib.MemFree(bytes);
        }
    }

    private static sbyte[] Ascii(string text)
    {
        var result = new sbyte[text.Length + 1];
        for (var i = 0; i < text.Length; i++)
            result[i] = (sbyte)text[i];
        return result;
    }
}
