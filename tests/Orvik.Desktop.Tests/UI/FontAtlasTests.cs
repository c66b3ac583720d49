/*
 * Checks that a font atlas can grow without losing glyphs it already holds. The test draws one
 * character, keeps its texture and pixels, then requests enough others to force a larger texture
 * and compares the first glyph again.
 */
using Orvik.Engine.UI;
using Orvik.TestSupport;

namespace Orvik.Desktop.Tests.UI;

/// <summary>The atlas rasteriser is process-wide; these tests install it.</summary>
[Collection("Glyph rasteriser")]
public class FontAtlasTests
{
    [InstalledFontFact("Noto Sans CJK SC", "fonts-noto-cjk")]
    public void AtlasGrowsWhenNewCharactersArriveAndKeepsTheOldOnes()
    {
        var font = FontLibrary.GetFont("Noto Sans CJK SC");

        OutlineGlyphRasterizer.Install();
        var atlas = FontAtlas.Get(font, 48);
        var first = atlas.GetGlyph(0x4E00);
        Assert.False(first.IsEmpty);
        var texture = atlas.Texture;
        // Copied before the growth, as the glyph may sit elsewhere in the new texture; pixels are
        // compared, not positions.
        var firstPixels = Pixels(texture, first);
        // Covers 120 further characters, 0x4E01 to 0x4E78.
        for (int cp = 0x4E01; cp < 0x4E01 + 120; cp++)
        {
            atlas.GetGlyph(cp);
        }

        Assert.NotSame(texture, atlas.Texture);
        Assert.True(atlas.Texture.Height > texture.Height);
        Assert.Equal(firstPixels, Pixels(atlas.Texture, atlas.GetGlyph(0x4E00)));
        // One first character plus 120 more; asking for the first again adds nothing.
        Assert.Equal(121, atlas.GlyphCount);
        Assert.True(atlas.GetGlyph(' ').IsEmpty);
    }

    private static byte[] Pixels(Orvik.Engine.Texture texture, AtlasGlyph glyph)
    {
        var result = new List<byte>();
        for (int y = glyph.Y; y < glyph.Y + glyph.Height; y++)
        {
            for (int x = glyph.X; x < glyph.X + glyph.Width; x++)
            {
                // Only alpha is read, row by row, so equal shapes give equal arrays wherever the
                // glyph lies.
                result.Add(texture.GetPixel(x, y).A);
            }
        }

        return [.. result];
    }
}
