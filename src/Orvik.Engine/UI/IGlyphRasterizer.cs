namespace Orvik.Engine.UI;

/// <summary>Draws glyph images for font atlases; a window backend provides one. Layout never uses it.</summary>
public interface IGlyphRasterizer
{
    /// <summary>The glyph of a codepoint at a size in pixels per em; null when it cannot be drawn.</summary>
    GlyphBitmap? Rasterize(Font font, int codepoint, int pixelsPerEm);
}
