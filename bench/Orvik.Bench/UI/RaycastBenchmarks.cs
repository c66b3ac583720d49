/*
 * Times a pointer raycast through overlapping images on a canvas, with a plain loop of rectangle
 * tests as the baseline. Setup builds the scene and, from the same random sizes and offsets, an
 * array of rectangles in screen coordinates, then runs one engine frame and creates the pointer.
 * Both benchmarks use that one pointer and return a count.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvik.Engine;
using Orvik.Engine.UI;

namespace Orvik.Bench.UI;

/// <summary>
/// One pointer raycast through a canvas of 1,000 graphics, all under the point (every one is hit and sorted),
/// beside a bare loop testing the same rectangles.
/// </summary>
[MemoryDiagnoser]
public class RaycastBenchmarks
{
    private const int Count = 1000;
    private GameEngine _engine = null!;
    private EventSystem _eventSystem = null!;
    private PointerEventData _pointer = null!;
    private readonly List<RaycastResult> _results = new();
    private Rect[] _rects = [];

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine(new EngineOptions { ScreenWidth = 1280, ScreenHeight = 720 });
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.SceneObject.AddComponent<GraphicRaycaster>();
        _eventSystem = new SceneObject("EventSystem").AddComponent<EventSystem>();
        // The fixed seed gives the same sizes and offsets in every run, so timings stay
        // comparable.
        var random = new Random(1);
        _rects = new Rect[Count];
        for (int i = 0; i < Count; i++)
        {
            var so = new SceneObject($"Image {i}");
            var rect = so.AddComponent<UIRect>();
            rect.SetParent(canvas.Transform, worldPositionStays: false);
            // Sides are 100 to 399 and offsets -40 to 39, so even a 100-wide image at -40 spans
            // 550 to 650 and still contains x = 640.
            var size = new Vector2(random.Next(100, 400), random.Next(100, 400));
            var position = new Vector2(random.Next(-40, 40), random.Next(-40, 40));
            rect.SizeDelta = size;
            rect.AnchoredPosition = position;
            so.AddComponent<Image>();
            // 640, 360 is half of the 1280 × 720 screen set above; change them together.
            var centre = new Vector2(640, 360) + position;
            _rects[i] = new Rect(centre - size / 2, size);
        }

        _engine.Step(1f / 60);
        _pointer = new PointerEventData(_eventSystem) { Position = new Vector2(640, 360) };
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark(Baseline = true, Description = "bare loop over 1,000 rectangles")]
    public int BareRectangles()
    {
        int hits = 0;
        var p = _pointer.Position;
        for (int i = _rects.Length - 1; i >= 0; i--)
        {
            hits += _rects[i].Contains(p) ? 1 : 0;
        }

        // Returning the sum keeps the loop from being removed as unused work.
        return hits;
    }

    [Benchmark(Description = "event system raycast through 1,000 graphics")]
    public int RaycastAll()
    {
        _eventSystem.RaycastAll(_pointer, _results);
        return _results.Count;
    }
}
