/*
 * Pins down how TextGenerator turns a string and settings into lines, glyphs and vertices, with
 * numbers that can be worked out by hand. The tests build settings with Settings, call Populate or
 * one of the preferred-size methods, then read the results from the generator. The box font's
 * fixed advances make widths plain sums, such as 11 Latin characters of 6 for 66 units. Vertices
 * come in fours per visible character, ordered top-left, top-right, bottom-right, bottom-left, so
 * quad n starts at vertex 4n.
 */
using System.Numerics;
using Orvik.Engine.UI;

namespace Orvik.Engine.Tests.UI;

public class TextGeneratorTests
{
    // The box font: 6 units per Latin character and 10 per CJK character at size 10, line height 10.
    private static readonly Font Box = Font.CreateFallback();

    /// <summary>
    /// The default extents are wide enough that nothing here wraps unless a test narrows them. The
    /// zero pivot puts the origin at the bottom-left of the extents, so upper-aligned text has its
    /// first top at y = height and goes down from there.
    /// </summary>
    private static TextGenerationSettings Settings(float width = 1000, float height = 1000, TextAnchor alignment = TextAnchor.UpperLeft,
        bool rich = true, float lineSpacing = 1, VerticalWrapMode vertical = VerticalWrapMode.Overflow) => new()
    {
        Font = Box,
        FontSize = 10,
        Color = Color.White,
        RichText = rich,
        Alignment = alignment,
        HorizontalOverflow = HorizontalWrapMode.Wrap,
        VerticalOverflow = vertical,
        LineSpacing = lineSpacing,
        GenerationExtents = new Vector2(width, height),
        Pivot = Vector2.Zero,
    };

    /// <summary>
    /// Spaces, tabs, line breaks and recognised tags yield no vertices, while a tag that isn't
    /// recognised is laid out as plain characters. The bold row shows 1 + 4 + 4 = 9 characters and
    /// so 36 vertices; the unknown colour row keeps all 12 + 1 + 8 = 21 characters and gives 84. A
    /// picture tag counts as one visible character.
    /// </summary>
    [Theory]
    [InlineData("Hello world", 40)]
    [InlineData("a <b>bold</b> word", 36)]
    [InlineData("<color=red>ab</color>", 8)]
    [InlineData("<color=#00ff0080>ab</color>c", 12)]
    [InlineData("<i>a</i>\tb\r\nc", 12)]
    [InlineData("<size=30>x</size>y", 8)]
    [InlineData("Get 5<quad img=coin size=30 width=1 />", 20)]
    [InlineData("<b>ab", 20)] // never closed: the tag is text
    [InlineData("ab</b>", 24)] // closed without opening: text
    [InlineData("<color=nope>x</color>", 84)] // unknown colour: both tags are text
    [InlineData("<size=ab>x</size>", 68)] // size with letters: both tags are text
    [InlineData("中文", 8)]
    [InlineData("", 0)]
    public void EmitsFourVerticesPerVisibleCharacter(string text, int vertices)
    {
        var generator = new TextGenerator();
        generator.Populate(text, Settings());
        Assert.Equal(vertices, generator.VertexCount);
        Assert.Equal(vertices / 4, generator.CharacterCountVisible);
        // This count covers the whole input, tags and line breaks included, plus one, so the empty
        // string gives 1.
        Assert.Equal(text.Length + 1, generator.CharacterCount);
    }

    [Fact]
    public void WithoutRichTextTagsAreCharacters()
    {
        var generator = new TextGenerator();
        generator.Populate("<b>a</b>", Settings(rich: false));
        // Three characters of opening tag, one letter and four of closing tag make eight quads.
        Assert.Equal(32, generator.VertexCount);
    }

    [Fact]
    public void ColourTagsColourTheirSpanOnly()
    {
        var generator = new TextGenerator();
        var settings = Settings();
        settings.Color = new Color(0, 0, 1, 1);
        generator.Populate("a<color=red>b<color=#00FF0080>c</color>d</color>e", settings);
        // Tags take no quad, so quads 0 to 4 are the letters a to e, and the first vertex is
        // sampled for each.
        var colours = Enumerable.Range(0, 5).Select(q => generator.Verts[q * 4].Color).ToArray();
        Assert.Equal(new Color32(0, 0, 255, 255), colours[0]);
        Assert.Equal(new Color32(255, 0, 0, 255), colours[1]);
        Assert.Equal(new Color32(0, 255, 0, 128), colours[2]);
        // Closing the inner tag returns to the enclosing red, not to the blue of the settings:
        // colours nest like a stack.
        Assert.Equal(new Color32(255, 0, 0, 255), colours[3]);
        Assert.Equal(new Color32(0, 0, 255, 255), colours[4]);
    }

    [Fact]
    public void WrapsAtSpacesAndReportsLines()
    {
        var generator = new TextGenerator();
        // 45 units hold seven characters of 6: "aaa bbb" fits, "ccc" moves down.
        generator.Populate("aaa bbb ccc", Settings(width: 45, height: 100));
        // The space after "bbb" would end at 48, so the line breaks there. That space stays with
        // line one, which is why line two starts at index 8 and not 7.
        Assert.Equal([new UILineInfo(0, 10, 100), new UILineInfo(8, 10, 90)], generator.Lines);
        // Nine letters give 36 vertices. Six of them precede the first c, which therefore starts
        // at vertex 24.
        Assert.Equal(36, generator.VertexCount);
        // The first character of line two sits at the left edge, one line lower.
        var v = generator.Verts[24];
        Assert.Equal(new Vector3(0, 90, 0), v.Position);
    }

    [Fact]
    public void LineFeedBreaksAndLineSpacingScalesTheStep()
    {
        var generator = new TextGenerator();
        generator.Populate("a\n\nb", Settings(height: 100, lineSpacing: 2));
        // A line feed belongs to the line it ends, so the empty middle line starts at index 2, on
        // the second line feed.
        Assert.Equal([0, 2, 3], generator.Lines.Select(l => l.StartCharIdx));
        // The step is the line height 10 times the spacing 2; the first line is not shifted by it.
        Assert.Equal([100f, 80f, 60f], generator.Lines.Select(l => l.TopY));
    }

    [Fact]
    public void CjkBreaksBetweenAnyTwoCharacters()
    {
        var generator = new TextGenerator();
        string text = "一二三四。五六七八九十一二三四";
        generator.Populate(text, Settings(width: 45));
        // Four characters of 10 fit into 45 units, and a fifth would reach 50.
        Assert.Equal([0, 4, 8, 12], generator.Lines.Select(l => l.StartCharIdx));
        // The full stop at index 4 opens the second line: closing punctuation is not kept with the
        // character before it.
        Assert.Equal('。', text[generator.Lines[1].StartCharIdx]);
        Assert.Equal(60, generator.VertexCount);
    }

    [Fact]
    public void LongWordBreaksInsideWhenNothingElseFits()
    {
        var generator = new TextGenerator();
        generator.Populate("abcdefghij", Settings(width: 30));
        // With no space to break at, the word is cut after five characters of 6. They fill the 30
        // units exactly, so a line may be just as wide as the extents.
        Assert.Equal([0, 5], generator.Lines.Select(l => l.StartCharIdx));
    }

    /// <summary>
    /// The text block is 12 by 10 in a rect of 100 by 100. Centred, its left is (100 - 12) / 2 = 44
    /// and its top is 10 + (100 - 10) / 2 = 55. Right-aligned, its left is 88; at the bottom, its
    /// top is 10.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 100)]
    [InlineData(TextAnchor.MiddleCenter, 44, 55)]
    [InlineData(TextAnchor.LowerRight, 88, 10)]
    [InlineData(TextAnchor.UpperRight, 88, 100)]
    [InlineData(TextAnchor.LowerLeft, 0, 10)]
    public void AlignsInTheRect(TextAnchor alignment, float left, float top)
    {
        var generator = new TextGenerator();
        generator.Populate("ab", Settings(width: 100, height: 100, alignment: alignment));
        var topLeft = generator.Verts[0].Position;
        Assert.Equal(left, topLeft.X, 3);
        Assert.Equal(top, topLeft.Y, 3);
        Assert.Equal(top, generator.Lines[0].TopY, 3);
    }

    [Fact]
    public void PositionsAreRelativeToThePivot()
    {
        var generator = new TextGenerator();
        var settings = Settings(width: 100, height: 100);
        settings.Pivot = new Vector2(0.5f, 0.5f);
        generator.Populate("a", settings);
        // The pivot moves the origin to the middle of the 100 by 100 rect, so its top-left corner
        // is (-50, 50), and the box reaches 6 to the right and 10 down.
        Assert.Equal(new Vector3(-50, 50, 0), generator.Verts[0].Position);
        Assert.Equal(new Vector3(-44, 50, 0), generator.Verts[1].Position);
        Assert.Equal(new Vector3(-44, 40, 0), generator.Verts[2].Position);
    }

    [Fact]
    public void TruncationDropsLinesThatDoNotFit()
    {
        var generator = new TextGenerator();
        generator.Populate("a\nb\nc", Settings(height: 25, vertical: VerticalWrapMode.Truncate));
        // Two lines end at 20; a third would need 30 of the 25 units and is dropped along with its
        // vertices.
        Assert.Equal(2, generator.LineCount);
        Assert.Equal(8, generator.VertexCount);
        // Text and generator are the same as before, so the changed overflow mode alone must bring
        // the third line back.
        generator.Populate("a\nb\nc", Settings(height: 25, vertical: VerticalWrapMode.Overflow));
        Assert.Equal(3, generator.LineCount);
    }

    [Fact]
    public void PreferredSizes()
    {
        var generator = new TextGenerator();
        var settings = Settings(width: 45);
        // The preferred width ignores the wrap width of 45 and measures one line; the preferred
        // height respects it and gets two lines of 10.
        Assert.Equal(66, generator.GetPreferredWidth("aaa bbb ccc", settings), 3);
        Assert.Equal(20, generator.GetPreferredHeight("aaa bbb ccc", settings), 3);
        // Neither the tags nor the bold style add width: two letters of 6.
        Assert.Equal(12, generator.GetPreferredWidth("<b>ab</b>", settings), 3);
    }

    [Fact]
    public void SizeTagsChangeAdvanceAndLineHeight()
    {
        var generator = new TextGenerator();
        generator.Populate("<size=20>a</size>\nb", Settings(height: 100));
        // The size tag raises the height of its own line only; the next is back at the 10 of the
        // settings.
        Assert.Equal([20f, 10f], generator.Lines.Select(l => l.Height));
        Assert.Equal(12, generator.Verts[1].Position.X - generator.Verts[0].Position.X, 3);
        Assert.Equal(20, generator.Glyphs[0].Size);
    }

    [Fact]
    public void PictureTagEmitsOnePlaceholderOfItsSize()
    {
        var generator = new TextGenerator();
        generator.Populate("ab<quad img=x size=30 width=2 />c", Settings());
        Assert.Equal(16, generator.VertexCount);
        // Glyphs are indexed by visible character, in step with the quads, so glyph 2 owns
        // vertices 8 to 11.
        Assert.True(generator.Glyphs[2].IsPlaceholder);
        // The tag's width is a factor of its size, 30 * 2 = 60, while the height is the size
        // itself.
        Assert.Equal(60, generator.Verts[9].Position.X - generator.Verts[8].Position.X, 3);
        Assert.Equal(30, generator.Verts[8].Position.Y - generator.Verts[11].Position.Y, 3);
    }

    [Fact]
    public void ItalicShearsTheTopToTheRight()
    {
        var generator = new TextGenerator();
        generator.Populate("<i>a</i>", Settings());
        // Vertices 0 and 3 are the top-left and bottom-left corners, which would share one X in
        // upright text.
        Assert.True(generator.Verts[0].Position.X > generator.Verts[3].Position.X);
        Assert.Equal(FontStyle.Italic, generator.Glyphs[0].Style);
    }

    [Theory]
    [InlineData("<")]
    [InlineData(">")]
    [InlineData("<<>>")]
    [InlineData("<color=")]
    [InlineData("<color=>x</color>")]
    [InlineData("<size=0>x</size>")]
    [InlineData("<quad")]
    [InlineData("<quad >")]
    [InlineData("\ud83d\ude00 \ud83d")]
    [InlineData("\udc00x")]
    [InlineData("<b><i>x</b></i>")]
    public void OddInputStillLaysOut(string text)
    {
        var generator = new TextGenerator();
        // This pass, with extents lower than one line, only has to finish without throwing; the
        // assertions look at the second, overflowing pass.
        generator.Populate(text, Settings(width: 10, height: 5, vertical: VerticalWrapMode.Truncate));
        generator.Populate(text, Settings(width: 10));
        Assert.True(generator.LineCount >= 1);
        Assert.Equal(text.Length + 1, generator.CharacterCount);
    }

    [Fact]
    public void PlaceholderOfAPictureAfterFourVisibleCharactersOwnsVerticesSixteenToNineteen()
    {
        var generator = new TextGenerator();
        generator.Populate("Get 5<quad img=coin size=30 width=1 />", Settings());
        Assert.Equal(20, generator.VertexCount);
        // The space takes no glyph, so the picture follows G, e, t and 5 as glyph 4, and its
        // vertices start at 4 * 4 = 16.
        Assert.True(generator.Glyphs[4].IsPlaceholder);
        // Vertex 19 is the placeholder's bottom-left, 30 below its top-left (vertex 16) and 30 left of vertex 17.
        Assert.Equal(generator.Verts[16].Position.X, generator.Verts[19].Position.X);
        Assert.Equal(30, generator.Verts[16].Position.Y - generator.Verts[19].Position.Y, 3);
        Assert.Equal(30, generator.Verts[17].Position.X - generator.Verts[16].Position.X, 3);
    }
}
