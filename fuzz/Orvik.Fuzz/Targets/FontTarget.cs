using Orvik.Engine.UI;

namespace Orvik.Fuzz.Targets;

/// <summary>Reads a font and asks it everything text layout and the atlas ask: glyphs, advances, kerning, bitmaps.</summary>
internal static class FontTarget
{
    private static readonly int[] Codepoints = [0, ' ', 'A', 'g', 0xE9, 0xFF, 0x100, 0x3A9, 0x4E2D, 0xFFFD, 0xFFFF, 0x1F600, 0x10FFFF, -1];
    private static readonly OutlineGlyphRasterizer Rasterizer = new();

    public static void Read(byte[] input)
    {
        var font = Font.FromBytes("fuzz", input);
        var metrics = font.Metrics;
        TrueTypeFont.ExtractFirstFace(input, "fuzz");
        foreach (int cp in Codepoints)
        {
            metrics.HasGlyph(cp);
            metrics.GetAdvance(cp);
            metrics.GetKerning(cp, 'A');
            try
            {
                Rasterizer.Rasterize(font, cp, 16);
            }
            catch (FontException)
            {
                // A damaged glyph fails alone; the font stays usable for the others.
            }
        }
    }
}
