/*
 * Feeds deliberately broken font data to the loader, the TrueType parser and the glyph rasterizer,
 * and checks how each reacts. The theory runs every entry of Damage through loading, metrics and
 * drawing, and accepts failure only as a FontException with the expected message start. The
 * remaining tests hand-build a kern, collection or cmap table aimed at one particular bounds or
 * loop condition. FontFixtures supplies the fonts and rewrites table records, while Patched and
 * Inverted alter table bytes in place.
 */
using System.Buffers.Binary;
using Orvik.Engine.UI;

namespace Orvik.Engine.Tests.UI;

/// <summary>Damaged fonts fail with the font error when read or when a glyph is drawn, and never read outside the file.</summary>
public class DamagedFontTests
{
    /// <summary>
    /// Mixes letters, an accented letter, a CJK character, the last 16-bit code and one above 16
    /// bits, so that lookups beyond the font's coverage are tried too.
    /// </summary>
    private static readonly int[] Codepoints = ['A', 'V', 'a', 'g', 0xE9, 0x100, 0x4E2D, 0xFFFF, 0x1F600];

    public static TheoryData<string> Damages() => [.. Damage.Keys];

    /// <summary>
    /// Values are functions, so a font is built only when its case runs. WithRecord cases change
    /// the directory entry and leave the table's bytes alone. The loca case flips the low byte of
    /// the 16-bit format field at offset 50 of head between 0 and 1.
    /// </summary>
    private static readonly Dictionary<string, Func<byte[]>> Damage = new()
    {
        ["glyf one byte further on"] = () => FontFixtures.WithRecord(FontFixtures.Latin, "glyf", t => (t.Offset + 1, t.Length)),
        ["glyf one byte shorter than loca says"] = () => FontFixtures.WithRecord(FontFixtures.Latin, "glyf", t => (t.Offset, t.Length - 1)),
        ["loca read with the other offset size"] = () => Patched(FontFixtures.Latin, "head", 50, [0, (byte)(1 - FontFixtures.Latin[FontFixtures.Table(FontFixtures.Latin, "head").Offset + 51])]),
        ["CFF one byte further on"] = () => FontFixtures.WithRecord(FontFixtures.Cjk, "CFF ", t => (t.Offset + 1, t.Length - 1)),
        ["CFF cut in half"] = () => FontFixtures.WithRecord(FontFixtures.Cjk, "CFF ", t => (t.Offset, t.Length / 2)),
        ["hmtx shorter than its metrics"] = () => FontFixtures.WithRecord(FontFixtures.Latin, "hmtx", t => (t.Offset, 2)),
        ["every glyph byte inverted"] = () => Inverted(FontFixtures.Latin, "glyf"),
        ["every charstring byte inverted"] = () => Inverted(FontFixtures.Cjk, "CFF "),
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedTablesFailWithTheFontErrorOnly(string damage)
    {
        byte[] data = Damage[damage]();
        Font font;
        try
        {
            font = Font.FromBytes("damaged", data);
        }
        catch (FontException e)
        {
            // Failing at load is a valid outcome, and with no font there is nothing left to draw.
            // Any other exception type escapes and fails the test.
            Assert.StartsWith("Failed to load font 'damaged': ", e.Message);
            return;
        }

        var rasterizer = new OutlineGlyphRasterizer();
        foreach (int cp in Codepoints)
        {
            // These calls stand outside the try on purpose: once a font has loaded, metrics must
            // not throw, even for damaged tables.
            font.Metrics.GetAdvance(cp);
            font.Metrics.GetKerning(cp, 'A');
            try
            {
                // The result is ignored, because a damaged outline may give a wrong shape or none.
                rasterizer.Rasterize(font, cp, 24);
            }
            catch (FontException e)
            {
                Assert.StartsWith("Failed to draw glyph ", e.Message);
            }
        }
    }

    [Fact]
    public void KernTableOfZeroLengthSubtablesEndsAtOnce()
    {
        // Version 0, 65,535 subtables, and nothing after the header: each would be zero bytes long.
        byte[] kern = [0, 0, 0xFF, 0xFF, .. new byte[64]];
        var font = TrueTypeFont.Parse(FontFixtures.WithTable(FontFixtures.Latin, "kern", kern));
        Assert.Equal(0, font.GetKerning('A', 'V'));
        // The counterpart that gives the zero above its meaning: the undamaged font does kern this
        // pair.
        Assert.NotEqual(0, TrueTypeFont.Parse(FontFixtures.Latin).GetKerning('A', 'V'));
    }

    [Fact]
    public void CollectionTableOfLengthFFFFFFFFIsRejected()
    {
        byte[] ttc = FontFixtures.AsCollection(FontFixtures.Latin);
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(ttc.AsSpan(16 + 4));
        // Skips the 16-byte collection header, the 12-byte directory header and all records but
        // the last, then writes that record's length field at +12. The value is -1 as a signed int
        // and wraps when added to an offset in 32 bits, so a narrow bounds check could let it
        // through.
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(16 + 12 + (numTables - 1) * 16 + 12), 0xFFFFFFFF);
        var e = Assert.Throws<FontException>(() => TrueTypeFont.Parse(ttc, "pair.ttc"));
        Assert.Matches(@"^Failed to load font 'pair\.ttc': table '.{4}' lies outside the file\.$", e.Message);
        Assert.Throws<FontException>(() => TrueTypeFont.ExtractFirstFace(ttc, "pair.ttc"));
    }

    [Fact]
    public void Format4LookupsBeyondTheTableMapNothing()
    {
        // One segment U+0100..U+9FFF whose glyph ids lie far past the subtable, then the closing segment.
        ushort[] words = [4, 32, 0, 4, 4, 1, 0, 0x9FFF, 0xFFFF, 0, 0x0100, 0xFFFF, 0, 1, 0x7FF0, 0];
        var sub = new byte[words.Length * 2];
        for (int i = 0; i < words.Length; i++)
        {
            BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(i * 2), words[i]);
        }
        // A cmap header with one Windows Unicode subtable starting at byte 12, right behind the
        // header.
        byte[] cmap = [0, 0, 0, 1, 0, 3, 0, 1, 0, 0, 0, 12, .. sub];
        var font = TrueTypeFont.Parse(FontFixtures.WithTable(FontFixtures.Latin, "cmap", cmap));
        // The range offset 0x7FF0 is counted from its own place at byte 28, plus two bytes per
        // code after U+0100: 28 + 32752 + 39514 = 72294, in a subtable of 32 bytes.
        Assert.False(font.HasGlyph(0x4E2D));
        Assert.False(font.HasGlyph(0x9FFF));
        // Code 0 lies in no segment either, so both fall back to the same advance.
        Assert.Equal(font.GetAdvance(0), font.GetAdvance(0x4E2D));
    }

    /// <summary>
    /// The position is relative to the table's start, not the file's. Bytes are overwritten in
    /// place, so the length and directory stay as they were.
    /// </summary>
    private static byte[] Patched(byte[] font, string tag, int at, byte[] bytes)
    {
        byte[] copy = [.. font];
        bytes.CopyTo(copy, FontFixtures.Table(copy, tag).Offset + at);
        return copy;
    }

    /// <summary>
    /// Only the table body changes, so the directory still leads to it and the damage is met when
    /// its contents are parsed.
    /// </summary>
    private static byte[] Inverted(byte[] font, string tag)
    {
        byte[] copy = [.. font];
        var (offset, length) = FontFixtures.Table(copy, tag);
        for (int i = offset; i < offset + length; i++)
        {
            copy[i] ^= 0xFF;
        }
        return copy;
    }
}
