/*
 * Compares the engine's tween update with a plain loop, and adds an empty engine to show how much
 * of the frame is not tweening. Setup gives both sides the same durations and targets, but the
 * engine's tweens write to a local array kept alive by their closures, so the two never touch each
 * other's values.
 */
using BenchmarkDotNet.Attributes;
using Orvik.Engine;
using Orvik.Engine.Tweening;

namespace Orvik.Bench.Engine;

/// <summary>
/// 10,000 running float tweens (ease-out quadratic, looping) advanced by one engine frame, beside the bare loop doing
/// the same arithmetic on arrays: advance the time, wrap it, ease, interpolate, store.
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const int Count = 10_000;
    private const float Dt = 1f / 60f;

    private GameEngine _engine = null!;
    private GameEngine _empty = null!;
    private readonly float[] _values = new float[Count];
    private readonly float[] _elapsed = new float[Count];
    private readonly float[] _duration = new float[Count];
    private readonly float[] _from = new float[Count];
    private readonly float[] _to = new float[Count];

    [GlobalSetup]
    public void Setup()
    {
        _empty = new GameEngine(new EngineOptions { BuildRenderModel = false });
        _engine = new GameEngine(new EngineOptions { BuildRenderModel = false });
        var values = new float[Count];
        for (int i = 0; i < Count; i++)
        {
            // A for loop has one variable shared by its closures, so without this copy the tweens
            // would all use the final value of i.
            int k = i;
            // Durations run from 0.5 to 1.4 seconds and targets from 1 to 7; _from stays at 0.
            _duration[i] = 0.5f + i % 10 * 0.1f;
            _to[i] = 1 + i % 7;
            Tweens.To(() => values[k], v => values[k] = v, _to[i], _duration[i]).SetLoops(-1);
        }
        _engine.Step(Dt);
        _engine.Step(Dt);
    }

    [Benchmark(Baseline = true)]
    public float BareLoop()
    {
        float[] values = _values, elapsed = _elapsed, duration = _duration, from = _from, to = _to;
        for (int i = 0; i < values.Length; i++)
        {
            float e = elapsed[i] + Dt;
            // One subtraction is enough, because a step of about 0.017 is far shorter than the
            // shortest duration. With a duration of 0.5, a time of 0.507 wraps to 0.007.
            if (e >= duration[i])
            {
                e -= duration[i];
            }
            elapsed[i] = e;
            float eased = Easing.Evaluate(Ease.OutQuad, e / duration[i]);
            values[i] = from[i] + (to[i] - from[i]) * eased;
        }
        return values[^1];
    }

    [Benchmark]
    public void EngineFrame() => _engine.Step(Dt);

    [Benchmark]
    public void EmptyEngineFrame() => _empty.Step(Dt);

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        _empty.Dispose();
    }
}
