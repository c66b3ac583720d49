/*
 * Steps two engines holding identical scenes that differ only in BuildRenderModel, so the gap
 * between the two benchmarks is the cost of the build. Populate makes each scene with the same
 * random seed, which gives both the same positions and sorting orders.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvik.Engine;

namespace Orvik.Bench.Engine;

/// <summary>
/// Building the render model for 5,000 sprites (cull, sort, emit quads) beside the same frame without the build.
/// </summary>
[MemoryDiagnoser]
public class RenderModelBenchmarks
{
    private const int Count = 5_000;
    private GameEngine _withModel = null!;
    private GameEngine _withoutModel = null!;

    [GlobalSetup]
    public void Setup()
    {
        _withoutModel = Populate(buildModel: false);
        _withModel = Populate(buildModel: true);
    }

    private static GameEngine Populate(bool buildModel)
    {
        var engine = new GameEngine(new EngineOptions { BuildRenderModel = buildModel });
        var cam = new SceneObject("camera").AddComponent<Camera>();
        cam.Orthographic = true;
        cam.Transform.Position = new Vector3(0, 0, -10);
        var texture = new Texture(256, 256);
        var sprites = new Sprite[16];
        for (int i = 0; i < sprites.Length; i++)
        {
            // Cuts the texture into a 4 by 4 grid of 64-pixel cells. Sprite 6, for example, starts
            // at x = 6 % 4 * 64 = 128 and y = 6 / 4 * 64 = 64.
            sprites[i] = Sprite.Create(texture, new Rect(i % 4 * 64, i / 4 * 64, 64, 64), new Vector2(0.5f, 0.5f));
        }
        var rng = new Random(7);
        for (int i = 0; i < Count; i++)
        {
            var sr = new SceneObject("s" + i).AddComponent<SpriteRenderer>();
            sr.Sprite = sprites[i % sprites.Length];
            // Orders run from 0 to 19 in random sequence, so creation order does not match drawing
            // order and the sort has work to do.
            sr.SortingOrder = rng.Next(0, 20);
            sr.Transform.Position = new Vector3(rng.NextSingle() * 20 - 10, rng.NextSingle() * 10 - 5, 0);
        }
        // Takes the first frame here, so that its start-up work stays out of the measurements.
        engine.Step(1f / 60f);
        return engine;
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutRenderModel() => _withoutModel.Step(1f / 60f);

    [Benchmark]
    public void FrameBuildingRenderModel() => _withModel.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        _withModel.Dispose();
        _withoutModel.Dispose();
    }
}
