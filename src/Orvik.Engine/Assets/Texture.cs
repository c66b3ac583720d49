namespace Orvik.Engine;

/// <summary>
/// RGBA8 pixels in memory, row 0 at the bottom (texture coordinate v = 0). A renderer keeps its GPU copy in
/// <see cref="BackendHandle"/> and re-uploads when <see cref="Version"/> changed; destroying the texture
/// disposes the handle when it is disposable.
/// </summary>
public sealed class Texture : EngineObject
{
    private Color32[] _pixels;

    public Texture(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height}", "A texture has a positive size.");
        }
        Width = width;
        Height = height;
        _pixels = new Color32[width * height];
        Name = "Texture";
    }

    public Texture(int width, int height, Color32[] pixels) : this(width, height)
    {
        SetPixels32(pixels);
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Clamp;

    /// <summary>Raised by every change of pixels or size.</summary>
    public int Version { get; private set; } = 1;

    /// <summary>Slot for the drawing backend's own object (for instance its GPU texture).</summary>
    public object? BackendHandle { get; set; }

    /// <summary>The pixel array itself (bottom row first); call <see cref="Apply"/> after writing to it.</summary>
    public Color32[] Pixels => _pixels;

    public Color32 GetPixel(int x, int y) => _pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color32 color) => _pixels[Index(x, y)] = color;

    public Color32[] GetPixels32() => (Color32[])_pixels.Clone();

    public void SetPixels32(Color32[] pixels)
    {
        if (pixels.Length != Width * Height)
        {
            throw new ArgumentException($"Failed to set pixels of '{Name}': {pixels.Length} pixels for {Width}x{Height}.", nameof(pixels));
        }
        Array.Copy(pixels, _pixels, pixels.Length);
        Version++;
    }

    public void Fill(Color32 color)
    {
        Array.Fill(_pixels, color);
        Version++;
    }

    /// <summary>Marks pixel writes done so that the backend uploads them.</summary>
    public void Apply() => Version++;

    /// <summary>Replaces size and pixels with a decoded image (any registered format). False on bad data.</summary>
    public bool LoadImage(byte[] data)
    {
        DecodedImage img;
        try
        {
            img = ImageDecoders.Decode(data, Name);
        }
        catch (InvalidDataException e)
        {
            Log.Error(e.Message);
            return false;
        }
        Width = img.Width;
        Height = img.Height;
        _pixels = img.Pixels;
        Version++;
        return true;
    }

    /// <summary>Decodes an image; throws <see cref="InvalidDataException"/> naming <paramref name="name"/> on bad data.</summary>
    public static Texture FromImageBytes(ReadOnlySpan<byte> data, string name = "image") =>
        FromDecoded(ImageDecoders.Decode(data, name), name);

    internal static Texture FromDecoded(DecodedImage img, string name)
    {
        var t = new Texture(img.Width, img.Height) { Name = name };
        t._pixels = img.Pixels;
        return t;
    }

    public byte[] EncodeToPng() => PngEncoder.Encode(this);

    internal override void DestroyNow()
    {
        base.DestroyNow();
        if (BackendHandle is IDisposable d)
        {
            d.Dispose();
        }
        BackendHandle = null;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y})", $"Outside the {Width}x{Height} texture '{Name}'.");
        }
        return y * Width + x;
    }
}
