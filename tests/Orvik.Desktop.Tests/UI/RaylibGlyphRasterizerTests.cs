/*
 * Rasterizes single glyphs and checks the bitmap's size, placement and opacity for a Latin
 * capital, a space and a CJK character taken from a font collection.
 */
using Orvik.Desktop.UI;
using Orvik.Engine.UI;
using Orvik.TestSupport;

namespace Orvik.Desktop.Tests.UI;

public class RaylibGlyphRasterizerTests
{
    [Fact]
    public void DrawsLatinGlyphsSizedByTheLayoutMetrics()
    {
        var font = FontLibrary.Default;
        var glyph = new RaylibGlyphRasterizer().Rasterize(font, 'H', 40);
        Assert.NotNull(glyph);
        Assert.InRange(glyph!.PixelsPerEm, 38, 42);
        // A capital letter stands on the baseline and reaches most of the way to the ascender.
        float capUnits = glyph.BearingY / glyph.PixelsPerEm * font.Metrics.UnitsPerEm;
        // Bearing divided by pixels per em is a fraction of the em: with a 1000-unit em, a bearing
        // of 28 at 40 gives 700, above the lower bound of 500.
        Assert.InRange(capUnits, 0.5f * font.Metrics.UnitsPerEm, font.Metrics.Ascender);
        // H has no descender, so its bearing and height must agree to within two pixels.
        Assert.InRange(glyph.BearingY - glyph.Height, -2, 2);
        Assert.Contains(glyph.Alpha, a => a > 200);
        // A glyph without ink yields null, not an empty bitmap.
        Assert.Null(new RaylibGlyphRasterizer().Rasterize(font, ' ', 40));
    }

    [InstalledFontFact("Noto Sans CJK SC", "fonts-noto-cjk")]
    public void DrawsCjkFromTheFirstFaceOfACollection()
    {
        var font = FontLibrary.GetFont("Noto Sans CJK SC");
        Assert.EndsWith(".ttc", font.SourcePath, StringComparison.OrdinalIgnoreCase);

        var glyph = new RaylibGlyphRasterizer().Rasterize(font, 0x4E2D, 32);
        Assert.NotNull(glyph);
        Assert.True(glyph!.Width > 10 && glyph.Height > 10);
        Assert.Contains(glyph.Alpha, a => a > 200);
    }
}
