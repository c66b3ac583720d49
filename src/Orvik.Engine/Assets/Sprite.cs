using System.Numerics;

namespace Orvik.Engine;

/// <summary>
/// A rectangle of a texture with a pivot. <see cref="Rect"/> is in texture pixels from the bottom-left,
/// <see cref="Pivot"/> is normalised within the rectangle, and <see cref="Border"/> (left, bottom, right, top in
/// pixels) marks the fixed edges of nine-slice drawing.
/// </summary>
public sealed class Sprite : EngineObject
{
    public const float DefaultPixelsPerUnit = 100f;

    private Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
        Name = texture.Name;
    }

    public Texture Texture { get; }
    public Rect Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    public Vector4 Border { get; }

    /// <summary>Pivot in pixels from the rectangle's bottom-left.</summary>
    public Vector2 PivotPixels => new(Pivot.X * Rect.Width, Pivot.Y * Rect.Height);

    /// <summary>The rectangle in texture coordinates (0–1, v up).</summary>
    public Rect UvRect => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>Local bounds in world units around the pivot.</summary>
    public Bounds Bounds
    {
        get
        {
            Vector2 size = Size;
            Vector2 min = -Pivot * size;
            return new Bounds(new Vector3(min + size / 2f, 0), new Vector3(size, 0));
        }
    }

    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = DefaultPixelsPerUnit, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.XMax > texture.Width || rect.YMax > texture.Height)
        {
            throw new ArgumentException($"Failed to create a sprite of '{texture.Name}': {rect} is outside the {texture.Width}x{texture.Height} texture.", nameof(rect));
        }
        if (!(pixelsPerUnit > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "Pixels per unit is positive.");
        }
        return new Sprite(texture, rect, pivot, pixelsPerUnit, border);
    }

    /// <summary>
    /// The whole decoded image, pivot at the centre, with the nine-slice border the file carries (see
    /// <see cref="PngDecoder.SpriteBorderKeyword"/>); throws <see cref="InvalidDataException"/> on bad data.
    /// </summary>
    public static Sprite FromImageBytes(ReadOnlySpan<byte> data, string name = "image")
    {
        DecodedImage img = ImageDecoders.Decode(data, name);
        var texture = Texture.FromDecoded(img, name);
        return Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), DefaultPixelsPerUnit, img.SpriteBorder);
    }

    /// <summary>The whole texture, pivot at the centre.</summary>
    public static Sprite Create(Texture texture) =>
        Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
}
