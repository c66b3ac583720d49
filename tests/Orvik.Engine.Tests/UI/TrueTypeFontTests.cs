/*
 * Checks the font reader on the shipped font, on an installed CJK collection and on broken data,
 * and checks that text takes characters its font lacks from another font. TrueTypeFont.Parse works
 * on raw bytes, while FontLibrary supplies fonts by name and picks fallbacks. The collection test
 * depends on the CJK family being stored as a .ttc file, which CollectionPath asserts.
 */
using Orvik.Engine.UI;
using Orvik.TestSupport;

namespace Orvik.Engine.Tests.UI;

public class TrueTypeFontTests
{
    [Fact]
    public void DefaultFontShipsWithTheProgram_AndHasSaneMetrics()
    {
        var font = FontLibrary.Default;
        Assert.Equal(FontLibrary.ShippedFontFile, font.SourcePath);
        Assert.True(File.Exists(Path.Combine(Path.GetDirectoryName(FontLibrary.ShippedFontFile)!, "DejaVuSans.LICENSE.txt")));

        var m = font.Metrics;
        Assert.True(m.UnitsPerEm > 0);
        Assert.True(m.Ascender > 0 && m.Descender < 0);
        Assert.True(m.HasGlyph('A'));
        Assert.True(m.GetAdvance('W') > m.GetAdvance('i'));
        // A private-use code point at the very end of Unicode serves as the character that no font
        // here is expected to map.
        Assert.False(m.HasGlyph(0x10FFFD));
    }

    [InstalledFontFact(CjkFamily, CjkPackage)]
    public void FirstFaceOfACollectionIsReadAndExtracted()
    {
        var path = CollectionPath();
        var data = File.ReadAllBytes(path);
        var collection = TrueTypeFont.Parse(data);
        // Parsing the whole collection and parsing its extracted first face must agree, since both
        // describe the same face.
        var single = TrueTypeFont.Parse(TrueTypeFont.ExtractFirstFace(data));
        Assert.Equal(collection.UnitsPerEm, single.UnitsPerEm);
        Assert.Equal(collection.Ascender, single.Ascender);
        Assert.True(single.HasGlyph(0x4E2D));
        Assert.Equal(collection.GetAdvance(0x4E2D), single.GetAdvance(0x4E2D));
    }

    /// <summary>
    /// Whatever is wrong with the bytes, callers get one exception type, and its message names the
    /// source given as the second argument.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 9, 0, 0, 0, 0, 0, 0 })]
    [InlineData(new byte[] { (byte)'t', (byte)'t', (byte)'c', (byte)'f', 0, 1, 0, 0, 0, 0, 0, 0 })]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13 })]
    public void GarbageIsRejectedWithTheFontError(byte[] data)
    {
        var e = Assert.Throws<FontException>(() => TrueTypeFont.Parse(data, "junk.ttf"));
        Assert.StartsWith("Failed to load font 'junk.ttf': ", e.Message);
        Assert.EndsWith(".", e.Message);
    }

    [Fact]
    public void TruncatedFontIsRejected()
    {
        var face = FontLibrary.Default.FaceData!;
        // The first 400 bytes are genuine, so the parser has to notice that the data behind them
        // is missing.
        Assert.Throws<FontException>(() => TrueTypeFont.Parse(face.AsSpan(0, 400).ToArray()));
    }

    /// <summary>
    /// These have to be constants because they are used as attribute arguments.
    /// </summary>
    private const string CjkFamily = "Noto Sans CJK SC";
    private const string CjkPackage = "fonts-noto-cjk";

    /// <summary>The CJK family comes as a font collection.</summary>
    private static string CollectionPath()
    {
        var path = FontLibrary.GetFont(CjkFamily).SourcePath!;
        Assert.EndsWith(".ttc", path, StringComparison.OrdinalIgnoreCase);
        return path;
    }

    [InstalledFontFact(CjkFamily, CjkPackage)]
    public void CharactersTheFontLacksComeFromAFallbackFontWithItsMetrics()
    {
        var latin = FontLibrary.Default;
        Assert.False(latin.Metrics.HasGlyph(0x4E16));
        var cjk = FontLibrary.FallbackFor(0x4E16);
        Assert.NotNull(cjk);

        var generator = new TextGenerator();
        generator.Populate("a世", new TextGenerationSettings
        {
            Font = latin, FontSize = 20, Color = Color.White, LineSpacing = 1, GenerationExtents = new(500, 100),
        });
        // A null fallback means that the font of the settings supplies the glyph.
        Assert.Null(generator.Glyphs[0].Fallback);
        Assert.Same(cjk, generator.Glyphs[1].Fallback);
        float advance = generator.Verts[5].Position.X - generator.Verts[4].Position.X;
        // Vertices 4 and 5 are the top corners of the second quad. Their distance is the
        // fallback's advance scaled to size 20 by the fallback's own units per em; using the Latin
        // font's would give a wrong width.
        Assert.Equal(cjk.Metrics.GetAdvance(0x4E16) * 20f / cjk.Metrics.UnitsPerEm, advance, 3);
        Assert.Null(FontLibrary.FallbackFor(0x10FFFD));
    }
}
