/*
 * Compares an engine frame of an unchanged canvas with direct Raylib rectangle calls. Setup builds
 * the canvas, steps the engine once and copies each image's place and colour into two parallel
 * arrays. BareRaylib draws from those arrays, while UiFrame steps the engine and draws its render
 * model in the same window.
 */
using BenchmarkDotNet.Attributes;
using Orvik.Desktop;
using Orvik.Engine;
using Orvik.Engine.UI;
using Raylib_cs;

namespace Orvik.Bench.UI;

/// <summary>
/// One window frame of a canvas with 2,000 small images that did not change: the engine frame plus drawing its
/// render model, beside drawing the same rectangles with bare Raylib calls. Needs an X server (xvfb-run).
/// </summary>
[MemoryDiagnoser]
public class CanvasDrawingBenchmarks
{
    private const int Count = 2000;
    private const int Width = 640;
    private const int Height = 480;
    private RaylibWindow _window = null!;
    private GameEngine _engine = null!;
    private Rectangle[] _rects = [];
    private Raylib_cs.Color[] _colors = [];

    [GlobalSetup]
    public void Setup()
    {
        _window = new RaylibWindow(Width, Height, "bench", targetFps: 0);
        _engine = new GameEngine(new EngineOptions { ScreenWidth = Width, ScreenHeight = Height });
        var images = CanvasOfImages.Build(Count, Width, Height);
        // The engine is stepped before the corners are read, so the copy is taken from a canvas
        // that has been through a frame.
        _engine.Step(1f / 60);
        _rects = new Rectangle[Count];
        _colors = new Raylib_cs.Color[Count];
        for (int i = 0; i < Count; i++)
        {
            var corners = new System.Numerics.Vector3[4];
            images[i].UIRect.GetWorldCorners(corners);
            // Corner 0 is the lower left and corner 2 the upper right, with Y pointing up; Raylib
            // measures Y down from the top. Corners (100, 50) and (104, 54) at height 480 give X
            // 100, Y 426 and size 4 by 4.
            _rects[i] = new Rectangle(corners[0].X, Height - corners[2].Y, corners[2].X - corners[0].X, corners[2].Y - corners[0].Y);
            var c = Color32.FromColor(images[i].Color);
            _colors[i] = new Raylib_cs.Color(c.R, c.G, c.B, c.A);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        _window.Dispose();
    }

    [Benchmark(Baseline = true, Description = "bare Raylib DrawRectangleRec x 2,000")]
    public void BareRaylib()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        for (int i = 0; i < _rects.Length; i++)
        {
            Raylib.DrawRectangleRec(_rects[i], _colors[i]);
        }

        Raylib.EndDrawing();
    }

    [Benchmark(Description = "engine frame + UI render model drawn, nothing changed")]
    public void UiFrame()
    {
        // The step is part of the measurement even though nothing changed, as a real frame pays
        // for it too.
        _engine.Step(1f / 60);
        _window.BeginFrame(0, 0, 0);
        _window.Draw(_engine.RenderModel);
        _window.EndFrame();
    }
}
