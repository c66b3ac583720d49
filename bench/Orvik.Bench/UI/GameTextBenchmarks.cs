/*
 * Measures how long the UI takes to rebuild 200 text lines of different kinds. Setup puts four
 * groups of lines on one canvas and steps the engine once, so the first build is not timed. Most
 * benchmarks then mark one group dirty and call Rebuild on the UI system, while
 * LinkedImageTextChanged assigns new text instead.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvik.Engine;
using Orvik.Engine.UI;

namespace Orvik.Bench.UI;

/// <summary>
/// The game's text additions in the UI rebuild stage, 200 chat lines at a time: linked image text (two links and two
/// inline images a line) beside a plain text showing the same words (the peer: what a screen would use without
/// links or pictures), and a half-transparent rich text (coloured spans faded) beside the same text opaque (the
/// correction skipped).
/// </summary>
[MemoryDiagnoser]
public class GameTextBenchmarks
{
    private const int Count = 200;
    private const string Chat = "<color=#F4D03F>Mira</color>: I found 5<quad img=coin size=22 width=1 /> and a gem<quad img=gem size=22 width=1 />! "
        + "<a href=dialog>Open the dialog</a> or <a href=shop>the shop</a>";
    /// <summary>
    /// The words Chat shows once its tags are gone, with a star in place of each inline image.
    /// </summary>
    private const string Shown = "<color=#F4D03F>Mira</color>: I found 5* and a gem*! Open the dialog or the shop";
    /// <summary>
    /// Differs from Chat only in one digit, 6 for 5, so the text changes while its length and tags
    /// stay the same.
    /// </summary>
    private const string ChatB = "<color=#F4D03F>Mira</color>: I found 6<quad img=coin size=22 width=1 /> and a gem<quad img=gem size=22 width=1 />! "
        + "<a href=dialog>Open the dialog</a> or <a href=shop>the shop</a>";
    /// <summary>
    /// Kept between calls, so each call assigns the string that the previous one did not. Setup
    /// leaves Chat in place, and the first call therefore sets ChatB.
    /// </summary>
    private bool _flip;
    private GameEngine _engine = null!;
    private UISystem _ui = null!;
    private readonly List<Text> _links = new();
    private readonly List<Text> _plain = new();
    private readonly List<Text> _faded = new();
    private readonly List<Text> _opaque = new();

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine(new EngineOptions { ScreenWidth = 1280, ScreenHeight = 720 });
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        for (int i = 0; i < Count; i++)
        {
            Add<LinkImageText>(canvas, Chat, 1, _links);
            Add<Text>(canvas, Shown, 1, _plain);
            // Same words as the opaque group below; only the alpha of 0.5 differs, so the gap
            // between the two is the cost of fading.
            Add<Text>(canvas, Shown, 0.5f, _faded);
            Add<Text>(canvas, Shown, 1, _opaque);
        }

        _ui = UISystem.Of(_engine);
        _engine.Step(1f / 60);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Baseline = true, Description = "plain text, same words, 200 rebuilds")]
    public int PlainText() => Rebuild(_plain);

    [Benchmark(Description = "linked image text, 200 rebuilds")]
    public int LinkedImageText() => Rebuild(_links);

    [Benchmark(Description = "linked image text, new text each time, 200 rebuilds")]
    public int LinkedImageTextChanged()
    {
        _flip = !_flip;
        foreach (var text in _links)
            text.Value = _flip ? ChatB : Chat;
        // No line is marked dirty by hand here; the new Value is what calls for the rebuild.
        _ui.Rebuild();
        return _ui.LastRebuildCount;
    }

    [Benchmark(Description = "opaque rich text (correction skipped), 200 rebuilds")]
    public int OpaqueRichText() => Rebuild(_opaque);

    [Benchmark(Description = "half-transparent rich text (spans faded), 200 rebuilds")]
    public int FadedRichText() => Rebuild(_faded);

    private int Rebuild(List<Text> texts)
    {
        // Marks only the given group, so the other lines on the canvas are not asked to rebuild.
        foreach (var text in texts)
            text.SetVerticesDirty();
        _ui.Rebuild();
        // Returning the count gives BenchmarkDotNet a result to consume and shows how much the
        // last rebuild covered.
        return _ui.LastRebuildCount;
    }

    /// <summary>
    /// T picks the component to create, and the list holds it as a Text so that Rebuild can treat
    /// all groups alike. Size and font are the same for each line, which keeps the groups
    /// comparable.
    /// </summary>
    private static void Add<T>(Canvas canvas, string value, float alpha, List<Text> list) where T : Text
    {
        var so = new SceneObject("Line");
        var rect = so.AddComponent<UIRect>();
        rect.SetParent(canvas.Transform, worldPositionStays: false);
        rect.SizeDelta = new Vector2(560, 60);
        var text = so.AddComponent<T>();
        text.FontSize = 18;
        text.Color = new Color(1, 1, 1, alpha);
        text.Value = value;
        list.Add(text);
    }
}
