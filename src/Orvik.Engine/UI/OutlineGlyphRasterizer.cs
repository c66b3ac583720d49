namespace Orvik.Engine.UI;

/// <summary>
/// Draws glyph images from the outlines the font reader has checked (TrueType and CFF), in managed code, so a
/// damaged font can fail only with a <see cref="FontException"/>. Sizes are in pixels per em, as UI layout measures.
/// </summary>
public sealed class OutlineGlyphRasterizer : IGlyphRasterizer
{
    /// <summary>Makes UI text draw through this rasteriser in every engine of the process.</summary>
    public static void Install()
    {
        if (FontAtlas.Rasterizer is not OutlineGlyphRasterizer)
        {
            FontAtlas.Rasterizer = new OutlineGlyphRasterizer();
        }
    }

    /// <summary>Largest side of a glyph image relative to its em: beyond it an outline is damaged, not large.</summary>
    public static int MaxSide(int pixelsPerEm) => Math.Min(4096, 4 * pixelsPerEm + 16);

    public GlyphBitmap? Rasterize(Font font, int codepoint, int pixelsPerEm)
    {
        if (font.Metrics is not TrueTypeFont face || !face.HasOutlines || pixelsPerEm <= 0)
        {
            return null;
        }

        int glyph = face.GlyphIndex(codepoint);
        if (glyph == 0)
        {
            return null;
        }

        var path = new GlyphPath((float)pixelsPerEm / face.UnitsPerEm, face.Name, glyph);
        face.BuildOutline(glyph, path);
        if (path.Lines.Count == 0)
        {
            return null; // blank (a space): nothing to draw
        }

        int left = (int)MathF.Floor(path.MinX);
        int top = (int)MathF.Floor(path.MinY);
        int width = (int)MathF.Ceiling(path.MaxX) - left;
        int height = (int)MathF.Ceiling(path.MaxY) - top;
        int max = MaxSide(pixelsPerEm);
        if (width > max || height > max)
        {
            throw path.Damaged($"its outline spans {width}x{height} pixels at {pixelsPerEm} pixels per em");
        }

        if (width <= 0 || height <= 0)
        {
            return null;
        }

        byte[] alpha = GlyphScanner.Fill(path, -left, -top, width, height);
        if (!alpha.AsSpan().ContainsAnyExcept((byte)0))
        {
            return null;
        }

        // Path y runs down from the baseline, so the image's top row sits -top pixels above it.
        return new GlyphBitmap(width, height, alpha, left, -top, pixelsPerEm);
    }
}
