/*
 * Tests particle emission, motion, lifetime, limits and the quads that are finally drawn. Make
 * builds a system with a still, non-emitting default, and a test switches on just what it needs.
 * Simulate advances one system by a given time, while the engine's Step also rebuilds the render
 * model. Tests that look at vertices therefore need a camera first and a Step before they call
 * Vertices or Center.
 */
using System.Numerics;
using Orvik.Engine.Particles;

namespace Orvik.Engine.Tests.Particles;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly TestEngine _t = new(800, 600);

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// The object stays inactive until it is fully set up, so the system does not start playing
    /// with half its settings. The defaults are no speed, a life of 1 s and no rate; setup runs
    /// after them and can override any of them.
    /// </summary>
    private static (ParticleSystem System, ParticleSystemRenderer Renderer) Make(Action<ParticleSystem>? setup = null)
    {
        var go = new SceneObject("fx");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.StartSpeed = new MinMaxRange(0);
        ps.StartLifetime = new MinMaxRange(1);
        ps.EmissionRate = 0;
        setup?.Invoke(ps);
        var r = go.AddComponent<ParticleSystemRenderer>();
        go.SetActive(true);
        return (ps, r);
    }

    /// <summary>
    /// Stands 10 units back on Z and looks along +Z at the origin. Without a camera there would be
    /// no view for Vertices to read.
    /// </summary>
    private static Camera MakeCamera()
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Orthographic = true;
        cam.Transform.Position = new Vector3(0, 0, -10);
        return cam;
    }

    [Fact]
    public void RateAndBurstsEmitPerCycle_ANonLoopingSystemEndsWhenItsParticlesDie()
    {
        var (ps, _) = Make(p =>
        {
            p.EmissionRate = 10;
            p.Duration = 1;
            p.Bursts = [new ParticleBurst(0.5f, 7), new ParticleBurst(0, 3)];
        });
        // 10 per second over 0.25 s is 2.5, so two particles appear and the half is carried over.
        // The next equal step brings the total to five, not four.
        ps.Simulate(0.25f);
        Assert.Equal(3 + 2, ps.ParticleCount); // unordered bursts are sorted: the one at 0 fired
        ps.Simulate(0.25f);
        Assert.Equal(3 + 7 + 5, ps.ParticleCount);
        // New particles are born at the end of a step (age 0): none of them has lived 1 s yet.
        ps.Simulate(0.5f);
        Assert.Equal(20, ps.ParticleCount);
        // The next cycle fires the burst at 0 again; then the first ones die.
        ps.Simulate(0.1f);
        Assert.Equal(20 + 3 + 1, ps.ParticleCount);
        ps.Simulate(0.2f);
        // The five born at the end of the first step, at 0.25 s, have outlived their 1 s by 1.3 s,
        // and this 0.2 s step adds two.
        Assert.Equal(24 - 5 + 2, ps.ParticleCount);
        Assert.True(ps.IsEmitting);
        // A looping system told to stop lets its particles live out their lives, then stops playing.
        ps.Stop();
        ps.Simulate(0.5f);
        Assert.True(ps.IsPlaying && !ps.IsEmitting && ps.ParticleCount > 0);
        ps.Simulate(1f);
        Assert.False(ps.IsPlaying);

        var (once, _) = Make(p =>
        {
            p.Looping = false;
            p.Duration = 0.5f;
            p.Bursts = [new ParticleBurst(0, 4)];
        });
        once.Simulate(0.6f);
        // 0.6 s is past the duration of 0.5 s, so emission is over, but the system counts as
        // playing while its four particles live.
        Assert.False(once.IsEmitting);
        Assert.Equal(4, once.ParticleCount);
        Assert.True(once.IsPlaying);
        once.Simulate(1f);
        Assert.Equal(0, once.ParticleCount);
        Assert.False(once.IsPlaying);
    }

    [Fact]
    public void GravityAndSpeedMoveParticles_MaxParticlesCapsEmission()
    {
        var (ps, _) = Make(p =>
        {
            p.GravityModifier = 1;
            p.StartSpeed = new MinMaxRange(2);
            p.ShapeAngle = 0;
            p.MaxParticles = 3;
        });
        ps.Emit(10);
        // Going over MaxParticles through Emit is no error; the surplus seven are dropped.
        Assert.Equal(3, ps.ParticleCount);
        ps.Simulate(0.5f);
        Particle p0 = ps.Particles[0];
        // Gravity changes the velocity first and the new velocity then moves the particle: 2 -
        // 4.905 = -2.905, times 0.5 s gives -1.4525. Moving by the old velocity would give +1.
        // With a shape angle of 0 the start speed points along +Y.
        Assert.Equal(2 - 9.81f * 0.5f, p0.Velocity.Y, 4);
        Assert.Equal((2 - 9.81f * 0.5f) * 0.5f, p0.Position.Y, 4);
        Assert.Equal(0.5f, p0.Age, 5);
    }

    [Fact]
    public void WorldSpaceParticlesStayWhereTheyWereEmitted_LocalOnesFollowTheSystem()
    {
        MakeCamera();
        var (world, _) = Make(p => p.SimulationSpace = ParticleSimulationSpace.World);
        var (local, _) = Make(p => p.SimulationSpace = ParticleSimulationSpace.Local);
        world.Transform.Position = new Vector3(1, 0, 0);
        local.Transform.Position = new Vector3(1, 0, 0);
        world.Emit(1);
        local.Emit(1);
        // Both systems move from 1 to 5 after emitting. The speed is 0, so any shift of a particle
        // comes from its simulation space.
        world.Transform.Position = new Vector3(5, 0, 0);
        local.Transform.Position = new Vector3(5, 0, 0);
        _t.Step();

        Assert.Equal(1f, Center(world).X, 4);
        Assert.Equal(5f, Center(local).X, 4);
    }

    [Fact]
    public void SizeAndColourOverLifetimeScaleTheStartValues()
    {
        MakeCamera();
        var (ps, _) = Make(p =>
        {
            p.StartSize = new MinMaxRange(2);
            p.StartColor = new Color(1, 0, 0, 1);
            p.SizeOverLifetime = ParticleCurve.Linear(1, 0);
            p.ColorOverLifetime = ParticleGradient.Linear(Color.White, new Color(1, 1, 1, 0));
        });
        ps.Emit(1);
        ps.Simulate(0.5f);
        // A single frame of zero length rebuilds the vertices without ageing the particle, which
        // stays at half its life.
        _t.Step(1, 0f);

        var v = Vertices(ps);
        Assert.Equal(1f, v[2].Position.X - v[0].Position.X, 4); // 2 × (1 − 0.5)
        // The start colour is multiplied by the gradient: white leaves red at 255, and half of the
        // alpha, 127.5, rounds to 128.
        Assert.Equal(new Color32(255, 0, 0, 128), v[0].Color);
    }

    [Theory]
    [InlineData(2f, false, -2f, 0f)]
    [InlineData(-2f, false, 0f, 2f)]
    // Mirrored by scale: the particle moves to −X but its streak follows the unmirrored motion unless negated.
    [InlineData(2f, true, -2f, 0f)]
    [InlineData(-2f, true, 0f, 2f)]
    public void StretchedBillboardsReachBackAlongTheMotion_ANegativeLengthScaleForward(float lengthScale, bool mirrored, float tailX, float headX)
    {
        MakeCamera();
        var (ps, r) = Make(p =>
        {
            p.StartSpeed = new MinMaxRange(1);
            p.ShapeAngle = 0;
        });
        ps.Transform.Rotation = Mathf.Euler(new Vector3(0, 0, -90)); // emits along +X
        ps.Transform.LocalScale = new Vector3(1, mirrored ? -1 : 1, 1); // local Y is the emission axis, world ±X
        r.RenderMode = ParticleRenderMode.StretchedBillboard;
        r.LengthScale = lengthScale;
        ps.Emit(1);
        ps.Simulate(0.5f);
        _t.Step(1, 0f);

        var v = Vertices(ps);
        // Speed 1 for 0.5 s puts the particle at 0.5, or at -0.5 when mirrored. With a length
        // scale of 2 the quad spans -1.5 to 0.5, and mirrored -2.5 to -0.5; with -2 it spans 0.5
        // to 2.5, and mirrored -0.5 to 1.5.
        float head = mirrored ? -0.5f : 0.5f;
        float min = v.Min(x => x.Position.X), max = v.Max(x => x.Position.X);
        Assert.Equal(head + Math.Min(tailX, headX), min, 4);
        Assert.Equal(head + Math.Max(tailX, headX), max, 4);
        // The width across the streak stays at 1, so the length scale acts along the motion alone.
        Assert.Equal(1f, v.Max(x => x.Position.Y) - v.Min(x => x.Position.Y), 4);
    }

    [Fact]
    public void AbsurdCountsAreRefusedByNameAndPlace()
    {
        // The count is refused while the template is parsed, before an object is made from it. The
        // message names the file, the JSON path, the value and the range.
        var e = Assert.Throws<TemplateException>(() => ObjectTemplate.Parse("""
            { "name": "Boom", "components": [ { "type": "ParticleSystem", "fields": { "maxParticles": 1000000000 } } ] }
            """, "boom.json"));
        Assert.Equal("Failed to load 'boom.json' at $.components[0].fields.maxParticles: 1000000000 is outside the allowed range 0 to 100000.", e.Message);

        e = Assert.Throws<TemplateException>(() => ObjectTemplate.Parse("""
            { "name": "Boom", "components": [ { "type": "ParticleSystem", "fields": { "bursts": [ { "time": 0, "count": -5 } ] } } ] }
            """, "boom.json"));
        Assert.Contains("$.components[0].fields.bursts[0].count", e.Message);

        var (ps, _) = Make();
        // NaN compares false with both limits, so a setter that merely tests for "too small or too
        // large" would let it through.
        var set = Assert.Throws<ArgumentOutOfRangeException>(() => ps.EmissionRate = float.NaN);
        // .NET can append the parameter name to the message of this exception, so only its start
        // is compared.
        Assert.StartsWith("Failed to set EmissionRate of particle system 'fx': NaN is outside 0 to 100000.", set.Message);
        // A request beyond the hard limit throws, unlike one that merely exceeds MaxParticles.
        Assert.Throws<ArgumentOutOfRangeException>(() => ps.Emit(200_000));
    }

    [Fact]
    public void ARunningSystemAllocatesNothingPerFrame()
    {
        MakeCamera();
        var (ps, _) = Make(p =>
        {
            p.EmissionRate = 600;
            p.StartSpeed = new MinMaxRange(1, 3);
            p.GravityModifier = 0.5f;
            p.SizeOverLifetime = ParticleCurve.Linear(1, 0);
            p.ColorOverLifetime = ParticleGradient.Linear(Color.White, Color.Clear);
        });
        // Warms up first, so that compiling, growing buffers and filling the system do not count
        // towards the measured frames.
        _t.Step(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _t.Step(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 600 per second with a life of 1 s settles near 600. This shows that the frames measured
        // had real work to do.
        Assert.InRange(ps.ParticleCount, 500, 700);
    }

    /// <summary>
    /// Needs a camera and a Step beforehand. Single throws unless exactly one item of the first
    /// view comes from this system's renderer. The result is a copy, four corners per particle.
    /// </summary>
    private RenderVertex[] Vertices(ParticleSystem ps)
    {
        RenderView view = _t.Engine.RenderModel.Views[0];
        RenderItem item = view.Items.Single(i => i.Source == ps.GetComponent<ParticleSystemRenderer>());
        return view.GetVertices(item).ToArray();
    }

    /// <summary>
    /// Corners 0 and 2 are opposite, so their mean is the middle of the quad. This looks at the
    /// first particle alone, so callers emit just one.
    /// </summary>
    private Vector3 Center(ParticleSystem ps)
    {
        var v = Vertices(ps);
        return (v[0].Position + v[2].Position) / 2;
    }
}
