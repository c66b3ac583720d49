using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvik.Engine;
using Orvik.Engine.UI;

namespace Orvik.Bench.UI;

/// <summary>
/// A headless frame of a canvas with 2,000 images: when nothing changed (no mesh is rebuilt, only drawing is
/// prepared), when every image changed, and an empty frame of the same engine as the floor.
/// </summary>
[MemoryDiagnoser]
public class IdleCanvasBenchmarks
{
    private const int Count = 2000;
    private GameEngine _engine = null!;
    private GameEngine _empty = null!;
    private readonly List<Image> _images = new();

    [GlobalSetup]
    public void Setup()
    {
        _empty = new GameEngine(new EngineOptions { ScreenWidth = 1280, ScreenHeight = 720, MakeCurrent = false });
        _engine = new GameEngine(new EngineOptions { ScreenWidth = 1280, ScreenHeight = 720 });
        _images.AddRange(CanvasOfImages.Build(Count, 1280, 720));
        _engine.Step(1f / 60);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        _empty.Dispose();
    }

    [Benchmark(Baseline = true, Description = "empty engine frame")]
    public void EmptyFrame()
    {
        _empty.MakeCurrent();
        _empty.Step(1f / 60);
        _engine.MakeCurrent();
    }

    [Benchmark(Description = "frame, 2,000 images, nothing changed")]
    public int IdleFrame()
    {
        _engine.Step(1f / 60);
        return UISystem.Of(_engine).LastRebuildCount;
    }

    [Benchmark(Description = "frame, 2,000 images, all recoloured")]
    public int AllChangedFrame()
    {
        for (int i = 0; i < _images.Count; i++)
        {
            _images[i].Color = (i + Time.FrameCount) % 2 == 0 ? Color.White : Color.Gray;
        }

        _engine.Step(1f / 60);
        return UISystem.Of(_engine).LastRebuildCount;
    }
}
