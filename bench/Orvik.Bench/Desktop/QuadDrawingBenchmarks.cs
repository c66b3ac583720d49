/*
 * Draws the same coloured squares by two routes and also times the processor side of one of them.
 * Setup opens the window, fills an engine scene with sprites and records a matching raw rectangle
 * and tint for each sprite, then steps the engine once. The benchmarks do not step it again, so
 * RenderModelPath and DrawListOnly reuse that one finished render model and leave out the cost of
 * simulating a frame.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvik.Desktop;
using Orvik.Desktop.Rendering;
using Orvik.Engine;
using Raylib_cs;

namespace Orvik.Bench.Desktop;

/// <summary>
/// One frame of N small sprites in a real window: through the engine's render model and the desktop renderer,
/// beside raw Raylib drawing of the same quads. Needs an X server (run under xvfb-run).
/// </summary>
[MemoryDiagnoser]
public class QuadDrawingBenchmarks
{
    private const int Width = 640;
    private const int Height = 480;

    private RaylibWindow _window = null!;
    private GameEngine _engine = null!;
    private Texture2D _rawTexture;
    private Rectangle[] _rawQuads = [];
    private Raylib_cs.Color[] _rawTints = [];
    private readonly DrawList _list = new();
    private readonly RaylibTextureCache _textures = new();

    [Params(1000, 10000)]
    public int Quads { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // The window comes first because Raylib can upload a texture only while a window's
        // graphics context exists. A target of 0 leaves the frame rate uncapped, so no waiting
        // enters the timings.
        _window = new RaylibWindow(Width, Height, "bench", targetFps: 0);
        _engine = new GameEngine(new EngineOptions { ScreenWidth = Width, ScreenHeight = Height });
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Orthographic = true;
        // The size is half the visible height, 240 units for 480 pixels, so one world unit is one
        // pixel. With the camera at the centre of the screen, world (0, 0) falls on the bottom
        // left corner.
        camera.OrthographicSize = Height / 2f;
        camera.Transform.Position = new Vector3(Width / 2f, Height / 2f, -10);

        var pixels = Enumerable.Repeat(Color32.White, 16).ToArray();
        var texture = new Texture(4, 4, pixels);
        var sprite = Sprite.Create(texture, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 1f);
        var random = new Random(1);
        _rawQuads = new Rectangle[Quads];
        _rawTints = new Raylib_cs.Color[Quads];
        for (var i = 0; i < Quads; i++)
        {
            // Centres stay at least 2 units from the edges, so the 4 by 4 squares lie fully on
            // screen.
            float x = random.Next(2, Width - 2), y = random.Next(2, Height - 2);
            var tint = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), 255);
            var r = new SceneObject("Sprite").AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.Color = tint;
            r.Transform.Position = new Vector3(x, y, 0);
            // World y grows upwards and Raylib's y downwards, and the sprite's pivot is its
            // centre. A sprite at (100, 50) spans y 48 to 52 from the bottom, which is the
            // rectangle (98, 428, 4, 4) from the top.
            _rawQuads[i] = new Rectangle(x - 2, Height - y - 2, 4, 4);
            _rawTints[i] = new Raylib_cs.Color(tint.R, tint.G, tint.B, tint.A);
        }
        _engine.Step(1f / 60f);
        _rawTexture = Raylib.LoadTextureFromImage(Raylib.GenImageColor(4, 4, new Raylib_cs.Color(255, 255, 255, 255)));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Must run before the window is disposed, because the texture belongs to its graphics
        // context.
        Raylib.UnloadTexture(_rawTexture);
        _engine.Dispose();
        _window.Dispose();
    }

    [Benchmark(Baseline = true, Description = "raw Raylib DrawTexturePro")]
    public void RawRaylib()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        var source = new Rectangle(0, 0, 4, 4);
        for (var i = 0; i < _rawQuads.Length; i++)
            Raylib.DrawTexturePro(_rawTexture, source, _rawQuads[i], Vector2.Zero, 0, _rawTints[i]);
        Raylib.EndDrawing();
    }

    [Benchmark(Description = "render model -> draw list -> rlgl")]
    public void RenderModelPath()
    {
        _window.BeginFrame(0, 0, 0);
        _window.Draw(_engine.RenderModel);
        _window.EndFrame();
    }

    [Benchmark(Description = "render model -> draw list only (CPU)")]
    public int DrawListOnly()
    {
        RenderModelDrawer.Fill(_engine.RenderModel, _list, _textures);
        return _list.QuadCount;
    }
}
