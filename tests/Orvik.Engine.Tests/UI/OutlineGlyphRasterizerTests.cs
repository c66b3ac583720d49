/*
 * Draws real glyphs from TrueType, CFF and collection fonts and checks the coverage bitmap's size,
 * placement and contents. Expected sizes are ranges, so small differences in rounding do not break
 * them. The fixture fonts make the results repeatable, except in the last test, which depends on
 * the fonts installed.
 */
using Orvik.Engine.UI;

namespace Orvik.Engine.Tests.UI;

public class OutlineGlyphRasterizerTests
{
    private static readonly OutlineGlyphRasterizer Rasterizer = new();

    [Fact]
    public void DrawsTrueTypeGlyphsStandingOnTheBaseline()
    {
        var font = Font.FromBytes("latin", FontFixtures.Latin);
        var glyph = Rasterizer.Rasterize(font, 'A', 40);
        Assert.NotNull(glyph);
        Assert.Equal(40, glyph!.PixelsPerEm);
        // A capital reaches about three quarters of the em and stands on the baseline; 'g' hangs below it.
        Assert.InRange(glyph.BearingY, 26, 32);
        // BearingY is the top edge above the baseline, so subtracting the height gives the bottom
        // edge: about 0 for 'A', clearly negative for 'g'.
        Assert.InRange(glyph.BearingY - glyph.Height, -1, 0);
        Assert.Contains(glyph.Alpha, a => a == 255);
        Assert.Contains(glyph.Alpha, a => a == 0);
        var g = Rasterizer.Rasterize(font, 'g', 40)!;
        Assert.True(g.BearingY - g.Height < -5);
        // Null stands for nothing to draw, both for a blank glyph and for a character the font
        // lacks.
        Assert.Null(Rasterizer.Rasterize(font, ' ', 40));
        Assert.Null(Rasterizer.Rasterize(font, 0x4E2D, 40)); // not in the font
    }

    [Fact]
    public void DrawsCffGlyphsWithTheirSubroutines()
    {
        var font = Font.FromBytes("cjk", FontFixtures.Cjk);
        var glyph = Rasterizer.Rasterize(font, 0x4E2D, 32);
        Assert.NotNull(glyph);
        Assert.InRange(glyph!.Width, 20, 32);
        Assert.InRange(glyph.Height, 24, 34);
        Assert.Contains(glyph.Alpha, a => a == 255);
        // The character's centre column is its vertical stroke: covered from top to bottom.
        int column = glyph.Width / 2;
        // Alpha is stored row by row, so a column is read by stepping one width at a time. Above
        // 128 counts as more than half covered.
        int covered = Enumerable.Range(0, glyph.Height).Count(row => glyph.Alpha[row * glyph.Width + column] > 128);
        Assert.True(covered > glyph.Height * 0.8, $"{covered} of {glyph.Height} rows");
    }

    [Fact]
    public void FirstFaceOfACollectionDrawsLikeTheFaceAlone()
    {
        var single = Rasterizer.Rasterize(Font.FromBytes("one", FontFixtures.Latin), 'a', 24)!;
        var inCollection = Rasterizer.Rasterize(Font.FromBytes("ttc", FontFixtures.AsCollection(FontFixtures.Latin)), 'a', 24)!;
        // The collection's table offsets are 16 higher than the single font's, so equal pixels
        // show that they are taken from the start of the file.
        Assert.Equal(single.Alpha, inCollection.Alpha);
        Assert.Equal((single.BearingX, single.BearingY), (inCollection.BearingX, inCollection.BearingY));
    }

    [Fact]
    public void SystemCollectionDrawsCjk()
    {
        var font = FontLibrary.GetFont("Noto Sans CJK SC");
        // Without this font as a .ttc file, a null path included, the test ends here and passes
        // without checking anything.
        if (font.SourcePath?.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase) != true)
        {
            return;
        }

        var glyph = Rasterizer.Rasterize(font, 0x4E2D, 32);
        Assert.NotNull(glyph);
        Assert.True(glyph!.Width > 10 && glyph.Height > 10);
        Assert.Contains(glyph.Alpha, a => a > 200);
    }
}
