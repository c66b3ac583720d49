using Orvik.Engine.UI;
using Raylib_cs;
using Font = Orvik.Engine.UI.Font;

namespace Orvik.Desktop.UI;

/// <summary>
/// Draws glyph images with Raylib's font loader (CPU only, so it works before a window opens). Placement comes
/// from the loader's offsets converted to bearings; sizes are asked for in pixels per em, as UI layout measures.
/// </summary>
public sealed class RaylibGlyphRasterizer : IGlyphRasterizer
{
    /// <summary>Makes UI text draw through this rasteriser in every engine of the process.</summary>
    public static void Install()
    {
        if (FontAtlas.Rasterizer is not RaylibGlyphRasterizer)
        {
            FontAtlas.Rasterizer = new RaylibGlyphRasterizer();
        }
    }

    public unsafe GlyphBitmap? Rasterize(Font font, int codepoint, int pixelsPerEm)
    {
        var data = font.FaceData;
        if (data is null || data.Length == 0)
        {
            return null;
        }

        var metrics = font.Metrics;
        int lineUnits = metrics.Ascender - metrics.Descender;
        if (lineUnits <= 0)
        {
            return null;
        }

        // The loader's size is the height of the ascender-to-descender box in pixels.
        int loaderSize = Math.Max(1, (int)MathF.Round(pixelsPerEm * (float)lineUnits / metrics.UnitsPerEm));
        float scale = (float)loaderSize / lineUnits;
        float actualPixelsPerEm = scale * metrics.UnitsPerEm;
        int cp = codepoint;
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        {
            glyphs = Raylib.LoadFontData(bytes, data.Length, loaderSize, &cp, 1, FontType.Default);
        }

        if (glyphs is null)
        {
            return null;
        }

        try
        {
            var glyph = glyphs[0];
            var image = glyph.Image;
            if (image.Data is null || image.Width <= 0 || image.Height <= 0)
            {
                return null;
            }

            var alpha = new byte[image.Width * image.Height];
            new ReadOnlySpan<byte>(image.Data, alpha.Length).CopyTo(alpha);
            if (!alpha.AsSpan().ContainsAnyExcept((byte)0))
            {
                return null; // blank (a space): nothing to draw
            }

            // The loader measures offsetY down from the line top, which it puts at the truncated scaled ascent.
            int lineTop = (int)(metrics.Ascender * scale);
            return new GlyphBitmap(image.Width, image.Height, alpha, glyph.OffsetX, lineTop - glyph.OffsetY, actualPixelsPerEm);
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, 1);
        }
    }
}
