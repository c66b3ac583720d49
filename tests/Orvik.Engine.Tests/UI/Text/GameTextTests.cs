/*
 * Tests the Text component: language id lookup, fonts, capitals, fading of coloured spans, and the
 * LineFeedFixed rule that keeps closing punctuation off the start of a line. NewText configures an
 * inactive object, activates it and steps the scene, so its mesh and lines can be read at once.
 * NewObjectWithLangId goes through Instantiate instead, to test what happens when a copy is
 * created. The lookup and the global font are static, so a test sets them before creating its text
 * and Dispose clears them.
 */
using System.Numerics;
using Orvik.Engine.UI;

namespace Orvik.Engine.Tests.UI;

public sealed class GameTextTests : IDisposable
{
    // The box font: 6 units per Latin character and 10 per CJK character at size 10.
    private static readonly Font Box = Font.CreateFallback();
    /// <summary>
    /// xUnit creates a new instance of the class per test case, so the log counts below start from
    /// a fresh scene.
    /// </summary>
    private readonly UIScene _ui = new();

    public void Dispose()
    {
        // These two are static and would otherwise carry over into the next test.
        Text.LangId2String = null;
        Text.GlobalFont = null;
        _ui.Dispose();
    }

    /// <summary>
    /// The before callback runs while the object is still inactive, so components and colours it
    /// sets are in place when the text is activated and first laid out.
    /// </summary>
    private Text NewText(string value, float width = 1000, float height = 200, Action<Text>? before = null)
    {
        var so = new SceneObject("Text");
        so.SetActive(false);
        var rect = so.AddComponent<UIRect>();
        rect.SetParent(_ui.Root, worldPositionStays: false);
        rect.SizeDelta = new Vector2(width, height);
        var text = so.AddComponent<Text>();
        text.Font = Box;
        text.FontSize = 10;
        text.Value = value;
        before?.Invoke(text);
        so.SetActive(true);
        _ui.Step();
        return text;
    }

    [Fact]
    public void CreationLooksUpTheLangIdAndUsesTheGlobalFont()
    {
        var global = Font.CreateFallback();
        Text.GlobalFont = global;
        Text.LangId2String = id => id == 7 ? "seven" : "?";
        var text = NewObjectWithLangId(7);
        Assert.Equal("seven", text.Value);
        Assert.Same(global, text.Font);
        Assert.Equal("authored", NewObjectWithLangId(0).Value); // id 0 is never looked up
    }

    [Fact]
    public void WithoutALookupTheAuthoredTextStaysUntilRefresh()
    {
        var text = NewObjectWithLangId(3);
        Assert.Equal("authored", text.Value);
        Text.LangId2String = id => "中文" + id;
        // Assigning the lookup doesn't touch existing texts; the refresh is what applies it.
        text.MultiLangRefresh();
        Assert.Equal("中文3", text.Value);
    }

    [Fact]
    public void RefreshWithoutGlobalFontDropsTheFont()
    {
        var text = NewText("a");
        text.FontName = "Some Family";
        // NewText assigned the box font and no global font is set, so the refresh has to drop both
        // that font and the family name and fall back to the library default.
        text.MultiLangRefresh();
        Assert.Null(text.FontName);
        Assert.Same(FontLibrary.Default, text.Font);
    }

    [Fact]
    public void AFailingLookupKeepsTheTextAndLogs()
    {
        Text.LangId2String = _ => throw new InvalidOperationException("no table");
        var text = NewObjectWithLangId(5);
        Assert.Equal("authored", text.Value);
        // The exception must not leave the creation of the text; it shows up as one logged error.
        Assert.Single(_ui.Log.Errors);
    }

    [Fact]
    public void AnIdTheTableLacksKeepsTheTextAndWarnsOnce()
    {
        Text.LangId2String = _ => null!;
        Assert.Equal("authored", NewObjectWithLangId(123456).Value);
        // The second object uses the same id, so the single warning below shows that the warning
        // is not repeated for it.
        Assert.Equal("authored", NewObjectWithLangId(123456).Value);
        Assert.Single(_ui.Log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void CapitalizeUpperCasesTheLaidOutTextOnly()
    {
        var text = NewText("abc", before: t => t.capitalize = true);
        Assert.Equal("abc", text.Value);
        Assert.Equal(3 * 6, text.PreferredWidth);
        // Both cases of a letter are 6 units wide in this font, so the width can't prove the
        // capitals. The glyph's code point can.
        Assert.Equal('A', (char)text.CachedTextGenerator.Glyphs[0].Codepoint);
        text.capitalize = false; // redrawn at once
        _ui.Step();
        Assert.Equal('a', (char)text.CachedTextGenerator.Glyphs[0].Codepoint);
    }

    [Theory]
    [InlineData(0.5f, true, 127)] // the span fades with the text
    [InlineData(0.95f, true, 255)] // nearly opaque: untouched
    [InlineData(0.5f, false, 128)] // plain text: the tag is text in the text's own colour
    public void ColouredSpansFadeWithTheText(float alpha, bool rich, int spanAlpha)
    {
        var text = NewText("<color=#ff0000ff>ab</color>c", before: t =>
        {
            t.Color = new Color(1, 1, 1, alpha);
            t.SupportRichText = rich;
        });
        var verts = text.Mesh.Vertices;
        // Vertex 0 belongs to the span's first letter, or to the literal "<" without rich text.
        // Half of 255 is 127.5: the span's fade gives 127 and the text's own colour gives 128, so
        // the value tells the two paths apart.
        Assert.Equal(spanAlpha, verts[0].Color.A);
        Assert.Equal(Color32.FromColor(text.Color), verts[^1].Color); // the text's own colour is left alone
    }

    [Fact]
    public void DisableInitialSymbolAddsTheRuleOnlyAtCreation()
    {
        var text = NewText("a");
        // Setting the property on a text that is already active must not add the component.
        text.DisableInitialSymbol = true;
        Assert.Null(text.SceneObject.GetComponent<LineFeedFixed>());

        var so = new SceneObject("Authored");
        so.SetActive(false);
        var authored = so.AddComponent<Text>();
        // Writes the private field directly, so the value is there without the property setter
        // having run, and Instantiate must copy it. The field is found by name, so renaming it
        // breaks this test.
        typeof(Text).GetField("m_disableInitialSymbol", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(authored, true);
        var copy = SceneObject.Instantiate(so);
        copy.SetActive(true);
        Assert.NotNull(copy.GetComponent<LineFeedFixed>());
    }

    [Fact]
    public void ClosingPunctuationPullsTheLastCharacterOfTheLineBeforeDown()
    {
        // Ten CJK characters fill a line of 100; the eleventh, an ideographic full stop, would start line two.
        var source = "一二三四五六七八九十。一二三四";
        var text = NewText(source, width: 100, before: t => t.SceneObject.AddComponent<LineFeedFixed>());
        _ui.Step(3);
        // The rule inserts the line feed into Value itself, before the character at index 9, so
        // the full stop follows that character instead of starting the line.
        Assert.Equal("一二三四五六七八九\n十。一二三四", text.Value);
        Assert.Equal('十', text.Value[text.CachedTextGenerator.Lines[1].StartCharIdx]);
        // More steps check that the rule doesn't act on its own result and insert further line
        // feeds.
        _ui.Step(3);
        Assert.Equal("一二三四五六七八九\n十。一二三四", text.Value); // settled
    }

    [Theory]
    [InlineData("abcdefghij, klm")] // has a space: left to word wrapping
    [InlineData("一二三四五六七八九")] // one line
    [InlineData("一二三四五六七八九十一二")] // line two starts with no punctuation
    public void TextsTheRuleLeavesAlone(string source)
    {
        var text = NewText(source, width: 100, before: t => t.SceneObject.AddComponent<LineFeedFixed>());
        _ui.Step(3);
        Assert.Equal(source, text.Value);
    }

    [Fact]
    public void EveryListedPunctuationIsInTheCharset()
    {
        // The string below holds 14 different characters, so the count and the membership checks
        // together fix the exact set.
        Assert.Equal(14, LineFeedFixed.charset.Count);
        foreach (var c in ",;.?!\uFF0C\u3002\uFF1B\uFF01)\u201D\u2019\uFF09\u300B")
            Assert.Contains(c, LineFeedFixed.charset);
    }

    [Fact]
    public void FindBreakSkipsLinesAfterALineFeed()
    {
        var lines = new List<UILineInfo> { new(0, 10, 0), new(3, 10, -10) };
        // The line starting at index 3 opens with the full stop, but a line feed comes just before
        // it, so no character can be pulled down.
        Assert.Equal(-1, LineFeedFixed.FindBreak("ab\n。c", lines));
        // Here the character to pull down, at index 2, itself follows a line feed. Another break
        // there would only leave an empty line.
        Assert.Equal(-1, LineFeedFixed.FindBreak("a\nb。c", [new(0, 10, 0), new(3, 10, -10)]));
        // The result is the index where the break goes: 2, the last character of the line before
        // the full stop.
        Assert.Equal(2, LineFeedFixed.FindBreak("abc。d", lines));
    }

    /// <summary>
    /// The authored object is never activated, so the lookup results and log entries that the tests
    /// check come from the copy. Set the static lookup before calling this.
    /// </summary>
    private Text NewObjectWithLangId(int id)
    {
        var so = new SceneObject("Authored");
        so.SetActive(false);
        var text = so.AddComponent<Text>();
        text.Value = "authored";
        text.langId = id;
        var copy = SceneObject.Instantiate(so);
        copy.SetActive(true);
        return copy.GetComponent<Text>()!;
    }
}
