namespace Orvik.Engine.UI;

/// <summary>
/// The glyph images of one font at one pixel size, packed into a texture that grows when new characters
/// appear. Without a rasteriser glyphs are empty (nothing is drawn, layout is unchanged).
/// </summary>
public sealed class FontAtlas
{
    private const int Padding = 1;
    private const int MaxSize = 4096;
    private static readonly object Gate = new();
    private static readonly Dictionary<(Font, int), FontAtlas> Atlases = new();
    private static IGlyphRasterizer? _rasterizer;
    private readonly Dictionary<int, AtlasGlyph> _glyphs = new();
    private int _shelfX;
    private int _shelfY;
    private int _shelfHeight;

    private FontAtlas(Font font, int pixelsPerEm)
    {
        Font = font;
        PixelsPerEm = pixelsPerEm;
        Texture = NewTexture(256, 256);
        // The first pixel stays transparent: empty glyphs sample it.
        _shelfX = 1 + Padding;
    }

    public Font Font { get; }

    public int PixelsPerEm { get; }

    /// <summary>The current texture; replaced by a larger one when it fills up.</summary>
    public Texture Texture { get; private set; }

    /// <summary>Changes whenever the rasteriser does, so glyphs looked up before are looked up again.</summary>
    public static int Generation { get; private set; }

    /// <summary>Number of glyphs packed so far.</summary>
    public int GlyphCount => _glyphs.Count;

    /// <summary>The rasteriser of the window backend, shared by all engines of the process.</summary>
    public static IGlyphRasterizer? Rasterizer
    {
        get => _rasterizer;
        set
        {
            lock (Gate)
            {
                _rasterizer = value;
                Atlases.Clear();
                Generation++;
            }
        }
    }

    public static FontAtlas Get(Font font, int pixelsPerEm)
    {
        pixelsPerEm = Math.Clamp(pixelsPerEm, 4, 512);
        lock (Gate)
        {
            if (!Atlases.TryGetValue((font, pixelsPerEm), out var atlas))
            {
                atlas = new FontAtlas(font, pixelsPerEm);
                Atlases[(font, pixelsPerEm)] = atlas;
            }

            return atlas;
        }
    }

    /// <summary>The glyph of a codepoint, drawn and packed on first use.</summary>
    public AtlasGlyph GetGlyph(int codepoint)
    {
        lock (Gate)
        {
            if (_glyphs.TryGetValue(codepoint, out var glyph))
            {
                return glyph;
            }

            glyph = Pack(Draw(codepoint));
            _glyphs[codepoint] = glyph;
            return glyph;
        }
    }

    private GlyphBitmap? Draw(int codepoint)
    {
        if (_rasterizer is null || Font.IsFallback)
        {
            return null;
        }

        try
        {
            return _rasterizer.Rasterize(Font, codepoint, PixelsPerEm);
        }
        catch (FontException e)
        {
            UILog.Error(e.Message, e);
            return null;
        }
        catch (Exception e)
        {
            UILog.Error($"Failed to draw glyph U+{codepoint:X4} of '{Font.Name}': {e.Message}.", e);
            return null;
        }
    }

    private AtlasGlyph Pack(GlyphBitmap? bitmap)
    {
        if (bitmap is null || bitmap.Width <= 0 || bitmap.Height <= 0 || bitmap.Width + 2 * Padding > MaxSize)
        {
            return new AtlasGlyph(this, 0, 0, 0, 0, 0, 0, PixelsPerEm);
        }

        int w = bitmap.Width;
        int h = Math.Min(bitmap.Height, MaxSize - 2 * Padding);
        if (_shelfX + w + Padding > Texture.Width)
        {
            _shelfY += _shelfHeight + Padding;
            _shelfX = Padding;
            _shelfHeight = 0;
        }

        while (_shelfY + h + Padding > Texture.Height)
        {
            if (Texture.Height >= MaxSize)
            {
                return new AtlasGlyph(this, 0, 0, 0, 0, 0, 0, PixelsPerEm);
            }

            Grow();
        }

        int x0 = _shelfX;
        int y0 = _shelfY;
        var pixels = Texture.Pixels;
        int width = Texture.Width;
        for (int row = 0; row < h; row++)
        {
            // Bitmap rows run top-down; texture rows bottom-up.
            int ty = y0 + h - 1 - row;
            for (int col = 0; col < w; col++)
            {
                pixels[ty * width + x0 + col] = new Color32(255, 255, 255, bitmap.Alpha[row * bitmap.Width + col]);
            }
        }

        Texture.Apply();
        _shelfX += w + Padding;
        _shelfHeight = Math.Max(_shelfHeight, h);
        return new AtlasGlyph(this, x0, y0, w, h, bitmap.BearingX, bitmap.BearingY, bitmap.PixelsPerEm);
    }

    private void Grow()
    {
        var old = Texture;
        var grown = NewTexture(old.Width, old.Height * 2);
        Array.Copy(old.Pixels, grown.Pixels, old.Pixels.Length);
        grown.Apply();
        Texture = grown;
        EngineObject.DestroyImmediate(old);
    }

    private Texture NewTexture(int width, int height) =>
        new(width, height) { Name = $"{Font.Name} {PixelsPerEm}px", FilterMode = FilterMode.Bilinear };
}
