using Orvik.Engine;

namespace Orvik.Desktop;

/// <summary>
/// JPEG images through the window library's codec; works without a window. The file reaches the codec only after
/// its frame has been checked in managed code (<see cref="JpegHeader"/>), so a hostile header cannot make it
/// allocate, and the codec's result must match that frame.
/// </summary>
public sealed class RaylibJpegDecoder : IImageDecoder
{
    public string Name => "JPEG";

    public bool CanDecode(ReadOnlySpan<byte> header) => JpegHeader.IsJpeg(header);

    public DecodedImage Decode(ReadOnlySpan<byte> data, string name)
    {
        var header = JpegHeader.Read(data, name);
        if (!RaylibImages.TryDecode(data, ".jpg", out var width, out var height, out var rgba)
            || width != header.Width || height != header.Height)
            throw new InvalidDataException($"Failed to decode JPEG '{name}': the image data is damaged or unsupported.");
        // The codec gives rows top first; the engine keeps the bottom row first.
        var pixels = new Color32[width * height];
        for (var y = 0; y < height; y++)
        {
            var src = (height - 1 - y) * width * 4;
            for (var x = 0; x < width; x++)
            {
                var i = src + x * 4;
                pixels[y * width + x] = new Color32(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
            }
        }
        return new DecodedImage(width, height, pixels);
    }

    /// <summary>Adds the decoder to the engine's image decoders (once per process).</summary>
    public static void Register() => ImageDecoders.Register(s_instance);

    private static readonly RaylibJpegDecoder s_instance = new();
}
