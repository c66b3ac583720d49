using System.Numerics;

namespace Orvik.Engine;

/// <summary>Decoded RGBA8 pixels; row 0 is the bottom row, like <see cref="Texture"/>.</summary>
public sealed class DecodedImage
{
    /// <summary>Largest image any decoder accepts, in pixels (256 MiB of RGBA8); decoders check it before allocating.</summary>
    public const long MaxPixels = 64L * 1024 * 1024;

    public DecodedImage(int width, int height, Color32[] pixels)
    {
        if (pixels.Length != width * height)
        {
            throw new ArgumentException("The pixel count does not match the size.", nameof(pixels));
        }
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }
    public Color32[] Pixels { get; }

    /// <summary>The nine-slice border the file carries (left, bottom, right, top in pixels); zero when it has none.</summary>
    public Vector4 SpriteBorder { get; init; }
}
