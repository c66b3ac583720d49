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
}
