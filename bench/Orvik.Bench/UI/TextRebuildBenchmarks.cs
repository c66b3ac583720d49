/*
 * Compares a UI rebuild of many text components with laying out the same string through a single
 * generator. Setup fills a canvas with identical texts, runs one frame, then takes the layout
 * settings from the first text for the baseline to use. The rebuild benchmark marks the texts
 * dirty and calls the UI system directly instead of stepping the engine, so the rest of a frame is
 * not timed.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvik.Engine;
using Orvik.Engine.UI;

namespace Orvik.Bench.UI;

/// <summary>
/// Rebuilding the meshes of 1,000 texts of 40 characters (plain and with rich-text tags) in the UI rebuild
/// stage, beside laying the same strings out with a bare text generator (the floor: no components, no mesh).
/// </summary>
[MemoryDiagnoser]
public class TextRebuildBenchmarks
{
    private const int Count = 1000;
    private const string Plain = "The quick brown fox jumps over lazy dogs";
    /// <summary>
    /// Without its tags this leaves 35 visible characters, against 40 in the plain string.
    /// </summary>
    private const string Rich = "The <b>quick</b> brown <color=#FF8000>fox</color> jumps <i>over</i> dogs";
    private GameEngine _engine = null!;
    private UISystem _ui = null!;
    private readonly List<Text> _texts = new();
    private readonly TextGenerator _generator = new();
    private TextGenerationSettings _settings;

    [Params(false, true)]
    public bool RichText { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine(new EngineOptions { ScreenWidth = 1280, ScreenHeight = 720 });
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        for (int i = 0; i < Count; i++)
        {
            var so = new SceneObject($"Text {i}");
            var rect = so.AddComponent<UIRect>();
            rect.SetParent(canvas.Transform, worldPositionStays: false);
            rect.SizeDelta = new Vector2(400, 30);
            var text = so.AddComponent<Text>();
            text.Value = RichText ? Rich : Plain;
            text.FontSize = 18;
            _texts.Add(text);
        }

        _ui = UISystem.Of(_engine);
        _engine.Step(1f / 60);
        // One text's settings can stand for all of them, since each gets the same size, font size
        // and string.
        _settings = _texts[0].GenerationSettings();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Baseline = true, Description = "bare text generator, 1,000 layouts")]
    public int GeneratorOnly()
    {
        int vertices = 0;
        string s = RichText ? Rich : Plain;
        for (int i = 0; i < Count; i++)
        {
            _generator.Populate(s, _settings);
            vertices += _generator.VertexCount;
        }

        return vertices;
    }

    [Benchmark(Description = "UI rebuild of 1,000 dirty texts")]
    public int RebuildDirtyTexts()
    {
        foreach (var text in _texts)
        {
            // The marks must be set again in each call, as an unchanged text is not rebuilt; the
            // cost of marking is part of the figure.
            text.SetVerticesDirty();
        }

        _ui.Rebuild();
        return _ui.LastRebuildCount;
    }
}
