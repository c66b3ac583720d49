using System.Numerics;

namespace Orvik.Engine;

/// <summary>Decoded RGBA8 pixels; row 0 is the bottom row, like <see cref="Texture"/>.</summary>
public sealed class DecodedImage
{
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
