/*
 * Times one frame of 10,000 particles done by the engine against a plain loop over structs that
 * writes the same kind of quads. Setup builds both sides for the chosen Mode and shares one size
 * curve and one colour gradient between them. EngineFrame then steps the prepared engine, while
 * BareLoop advances its array in place, so each call carries on from the state the last one left.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Orvik.Engine;
using Orvik.Engine.Particles;

namespace Orvik.Bench.Particles;

/// <summary>
/// 10,000 live particles moved under gravity, sized and coloured over their life and turned into camera-facing
/// quads, as one engine frame (the system's update and the render model), beside a bare loop over a struct array
/// doing the same arithmetic into a vertex array.
/// </summary>
[MemoryDiagnoser]
public class ParticleBenchmarks
{
    private const int Count = 10_000;
    private const float Dt = 1f / 60f;

    private GameEngine _engine = null!;
    private Bare[] _bare = null!;
    private RenderVertex[] _vertices = null!;
    private ParticleCurve _size = null!;
    private ParticleGradient _colour = null!;

    [Params(ParticleRenderMode.Billboard, ParticleRenderMode.StretchedBillboard)]
    public ParticleRenderMode Mode { get; set; }

    private struct Bare
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public Color Colour;
    }

    [GlobalSetup]
    public void Setup()
    {
        _size = ParticleCurve.Linear(1, 0.2f);
        _colour = ParticleGradient.Linear(Color.White, new Color(1, 1, 1, 0));
        _engine = new GameEngine(new EngineOptions { LogToStderr = false });
        var cam = new SceneObject("camera").AddComponent<Camera>();
        cam.Orthographic = true;
        cam.Transform.Position = new Vector3(0, 0, -10);
        var go = new SceneObject("fx");
        // The object stays inactive until the system and its renderer are configured, so
        // activation finds the final settings.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.MaxParticles = Count;
        // With no emission over time, the single Emit(Count) call below is the source of the
        // particles and fills the system to MaxParticles.
        ps.EmissionRate = 0;
        // Lifetimes long enough that every particle lives through the run: the count stays at 10,000.
        ps.StartLifetime = new MinMaxRange(1e6f);
        ps.StartSpeed = new MinMaxRange(1, 3);
        ps.GravityModifier = 0.1f;
        ps.Shape = ParticleShapeType.Circle;
        // World space: particles are drawn where they are, as in the bare loop (no per-particle transform).
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.SizeOverLifetime = _size;
        ps.ColorOverLifetime = _colour;
        var r = go.AddComponent<ParticleSystemRenderer>();
        r.RenderMode = Mode;
        go.SetActive(true);
        ps.Emit(Count);
        // One step before measuring keeps the work of the first frame out of the timings.
        _engine.Step(Dt);

        var rng = new Random(3);
        _bare = new Bare[Count];
        for (int i = 0; i < Count; i++)
        {
            // A random angle gives a unit direction in the XY plane. The factor 1 + 2 * [0, 1)
            // then gives a speed from 1 up to 3, the range set as StartSpeed on the engine's side.
            float a = rng.NextSingle() * MathF.Tau;
            _bare[i] = new Bare
            {
                Velocity = new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * (1 + 2 * rng.NextSingle()),
                Lifetime = 1e6f,
                Size = 1,
                Colour = Color.White,
            };
        }
        // Four vertices for each particle, 40,000 in all, allocated here so that the timed loop
        // does not create the array.
        _vertices = new RenderVertex[Count * 4];
    }

    [Benchmark]
    public void EngineFrame() => _engine.Step(Dt);

    [Benchmark(Baseline = true)]
    public void BareLoop()
    {
        // Gravity's change of velocity is the same for each particle, so it is worked out once:
        // -9.81 * 0.1 / 60, about -0.01635 per frame.
        Vector3 dv = new Vector3(0, -9.81f * 0.1f, 0) * Dt;
        Vector3 right = Vector3.UnitX, up = Vector3.UnitY, forward = Vector3.UnitZ;
        bool stretched = Mode == ParticleRenderMode.StretchedBillboard;
        Bare[] ps = _bare;
        RenderVertex[] v = _vertices;
        for (int i = 0; i < ps.Length; i++)
        {
            // The reference makes the updates land in the array element; a local copy would lose
            // them at the end of the iteration.
            ref Bare p = ref ps[i];
            p.Age += Dt;
            p.Velocity += dv;
            // Position uses the velocity already changed by gravity in this frame, so these two
            // lines must keep their order.
            p.Position += p.Velocity * Dt;
            // Age as a fraction of lifetime, capped at 1. After 60 frames it is 1 / 1e6, so the
            // curves are read near their start.
            float t = MathF.Min(p.Age / p.Lifetime, 1);
            float size = p.Size * _size.Evaluate(t);
            Color32 c = p.Colour * _colour.Evaluate(t);
            Vector3 a, b, d, e;
            if (stretched)
            {
                // Drops the part of the velocity along the view axis. A velocity of (3, 4, 5)
                // leaves (3, 4, 0), so the speed is 5 and the direction (0.6, 0.8, 0).
                Vector3 along = p.Velocity - forward * Vector3.Dot(p.Velocity, forward);
                float speed = along.Length();
                Vector3 dir = along / speed;
                // The two vectors are perpendicular and of unit length, so the quad is size wide,
                // half on each side. It trails 2 * size behind the position: size 1 gives a quad 1
                // by 2.
                Vector3 side = Vector3.Cross(forward, dir) * (size * 0.5f);
                Vector3 tail = p.Position - dir * (size * 2);
                (a, b, d, e) = (tail - side, tail + side, p.Position + side, p.Position - side);
            }
            else
            {
                Vector3 r = right * (size * 0.5f), u = up * (size * 0.5f);
                (a, b, d, e) = (p.Position - r - u, p.Position - r + u, p.Position + r + u, p.Position + r - u);
            }
            // Particle i owns vertices 4i to 4i + 3, so particle 2 fills 8 to 11. The corners go
            // in the same order as the texture coordinates: (0,0), (0,1), (1,1), (1,0).
            int k = i * 4;
            v[k] = new RenderVertex(a, new Vector2(0, 0), c);
            v[k + 1] = new RenderVertex(b, new Vector2(0, 1), c);
            v[k + 2] = new RenderVertex(d, new Vector2(1, 1), c);
            v[k + 3] = new RenderVertex(e, new Vector2(1, 0), c);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
