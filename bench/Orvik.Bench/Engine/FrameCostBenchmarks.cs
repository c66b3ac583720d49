using BenchmarkDotNet.Attributes;
using Orvik.Engine;

namespace Orvik.Bench.Engine;

/// <summary>
/// Cost of one frame with 10,000 behaviours that override Update, beside 10,000 that override nothing, beside an
/// empty scene. Behaviours without overrides are in no per-frame list, so they should cost close to nothing.
/// </summary>
[MemoryDiagnoser]
public class FrameCostBenchmarks
{
    private const int Count = 10_000;
    private GameEngine _empty = null!;
    private GameEngine _silent = null!;
    private GameEngine _updating = null!;

    public sealed class Silent : Behaviour
    {
    }

    public sealed class Updating : Behaviour
    {
        public int Frames;

        protected override void Update() => Frames++;
    }

    [GlobalSetup]
    public void Setup()
    {
        _empty = new GameEngine(new EngineOptions { BuildRenderModel = false });
        _silent = Populate<Silent>();
        _updating = Populate<Updating>();
    }

    private static GameEngine Populate<T>() where T : Behaviour
    {
        var engine = new GameEngine(new EngineOptions { BuildRenderModel = false });
        for (int i = 0; i < Count; i++)
        {
            new SceneObject("b" + i).AddComponent<T>();
        }
        engine.Step(1f / 60f);
        return engine;
    }

    [Benchmark(Baseline = true)]
    public void EmptyScene() => _empty.Step(1f / 60f);

    [Benchmark]
    public void TenThousandWithoutOverrides() => _silent.Step(1f / 60f);

    [Benchmark]
    public void TenThousandOverridingUpdate() => _updating.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        _empty.Dispose();
        _silent.Dispose();
        _updating.Dispose();
    }
}
