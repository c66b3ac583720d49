/*
 * Checks how a typewriter effect reveals a text component's content frame by frame on a headless
 * UI. The Writer helper adds a text, lets the effect take it over, then sets speed and words and
 * reloads; the tests step the engine in sixtieths of a second and read back Text.Value. Further
 * tests cover the finish callback, speeds of zero or less, and alignment. UIBed resets static
 * state, so the class joins the process-wide-state collection, whose tests do not run in parallel
 * with one another.
 */
using System.Numerics;
using Orvik.Engine.UI;
using Orvik.Tests.Net;

namespace Orvik.Tests.UI;

[Collection(ProcessWideState.Name)]
public sealed class TypeWriterEffectTests : IDisposable
{
    private readonly UIBed _ui = new();

    public void Dispose() => _ui.Dispose();

    private (Text Text, TypeWriterEffect Writer) Writer(string words, int charsPerSecond = 60, bool rich = true)
    {
        var text = _ui.Add<Text>("Dialog", Vector2.Zero, new Vector2(400, 100));
        text.SupportRichText = rich;
        text.Value = words;
        var writer = text.SceneObject.AddComponent<TypeWriterEffect>();
        Assert.Equal("", text.Value); // taken over by the writer
        // Lua's way to change the speed: a new text, then a reload.
        writer.charsPerSecond = charsPerSecond;
        // Adding the component blanked the text, so the words have to be assigned again before
        // ReloadText can pick them up.
        text.Value = words;
        writer.ReloadText();
        return (text, writer);
    }

    [Fact]
    public void HalfShownSpansAreClosed()
    {
        // At 60 characters per second a frame consumes one character or one tag. Frame 3 enters
        // the red span and shows an empty pair, frame 6 passes the closing tag and so repeats
        // frame 5.
        var (text, _) = Writer("ab<color=red>cd</color>e<b>f</b>");
        var shown = new List<string>();
        for (int i = 0; i < 10; i++)
        {
            _ui.Step();
            shown.Add(text.Value);
        }
        Assert.Equal(
        [
            "a", "ab", "ab<color=red></color>", "ab<color=red>c</color>", "ab<color=red>cd</color>",
            "ab<color=red>cd</color>", "ab<color=red>cd</color>e", "ab<color=red>cd</color>e<b></b>",
            "ab<color=red>cd</color>e<b>f</b>", "ab<color=red>cd</color>e<b>f</b>",
        ], shown);
    }

    /// <summary>
    /// The count shown is frames * speed / 60: 4 * 30 / 60 = 2, and 2 * 120 / 60 = 4.
    /// </summary>
    [Theory]
    [InlineData(30, 4, 2)] // two frames per character
    [InlineData(60, 4, 4)]
    [InlineData(120, 2, 4)] // two characters a frame
    public void RevealsCharsPerSecondPerSixtyFrames(int speed, int frames, int shown)
    {
        var (text, _) = Writer("abcdefghij", speed);
        _ui.Step(frames);
        Assert.Equal("abcdefghij"[..shown], text.Value);
    }

    [Fact]
    public void WithoutRichTextTheFirstStepShowsNothing()
    {
        // With rich text off the angle bracket is an ordinary character, and the reveal lags one
        // frame: nothing after the first step, one character after the second.
        var (text, _) = Writer("<b>ab", rich: false);
        _ui.Step();
        Assert.Equal("", text.Value);
        _ui.Step();
        Assert.Equal("<", text.Value);
    }

    [Theory]
    [InlineData("")] // nothing to reveal
    [InlineData("ab<colo")] // a tag that never closes runs past the end
    public void BadTextFinishesAtOnceCallingBackOnce(string words)
    {
        var (text, writer) = Writer(words);
        int calls = 0;
        writer.finishCallback = () => calls++;
        _ui.Step(3);
        Assert.Equal(words, text.Value);
        Assert.Equal(1, calls);
        Assert.Null(writer.finishCallback);
        // Finishing cleared the callback, so a second OnFinish has nothing to call and the count
        // stays at 1.
        writer.OnFinish();
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void ASpeedOfZeroOrLessShowsTheWholeTextAndWarnsOnce(int speed)
    {
        var (text, writer) = Writer("hello", speed);
        _ui.Step();
        Assert.Equal("hello", text.Value);
        Assert.False(writer.IsActive);
        // The speed is still invalid for this second reload, yet the log must hold a single
        // warning for both rounds.
        text.Value = "again";
        writer.ReloadText();
        _ui.Step();
        Assert.Equal("again", text.Value);
        Assert.Single(_ui.Log.Entries, e => e.Level == Engine.LogLevel.Warning);
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndKept()
    {
        var (text, writer) = Writer("ab");
        writer.finishCallback = () => throw new InvalidOperationException("boom");
        _ui.Step(3);
        Assert.Equal("ab", text.Value);
        Assert.Contains(_ui.Log.Errors, e => e.Message == "Error");
        // A callback that throws stays assigned, unlike one that succeeds, which is set to null.
        Assert.NotNull(writer.finishCallback);
    }

    [Fact]
    public void AutoScrollBottomAlignsOverflowingText()
    {
        var (text, writer) = Writer(string.Join("\n", Enumerable.Repeat("line", 20)));
        writer.m_autoScroll = true;
        _ui.Step();
        Assert.Equal(TextAnchor.UpperLeft, text.Alignment);
        // Scrolling on leaves the alignment upper-left during the reveal; the switch to the bottom
        // shows on the step after finishing.
        writer.OnFinish();
        _ui.Step();
        Assert.Equal(TextAnchor.LowerLeft, text.Alignment);
    }
}
