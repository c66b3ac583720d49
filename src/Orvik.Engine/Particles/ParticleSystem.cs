using System.Numerics;

namespace Orvik.Engine.Particles;

/// <summary>
/// Emits and moves particles: a cycle of <see cref="Duration"/> seconds (repeated when <see cref="Looping"/>)
/// emits <see cref="EmissionRate"/> particles a second plus its <see cref="Bursts"/>; each particle starts with a
/// lifetime, speed, size, rotation and colour from the start settings, falls with <see cref="GravityModifier"/> ×
/// 9.81 units/s² along world −Y, and is sized and coloured over its life by <see cref="SizeOverLifetime"/> and
/// <see cref="ColorOverLifetime"/>. A <see cref="ParticleSystemRenderer"/> on the same object draws it.
/// Particle storage grows to at most <see cref="MaxParticles"/> and is then reused: a running system allocates
/// nothing per frame.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    /// <summary>The largest particle count, emission rate and burst any system accepts.</summary>
    public const int MaxParticleLimit = 100_000;

    public const float Gravity = 9.81f;

    private Particle[] _particles = [];
    private int _count;
    private float _time;
    private float _emitDebt;
    private int _nextBurst;
    private uint _random = 0x9E3779B9u;
    private bool _playing;
    private bool _emitting;

    [field: SerializeField, SerializeRange(0.01, 3600)]
    public float Duration { get; set; } = 5f;

    [field: SerializeField]
    public bool Looping { get; set; } = true;

    /// <summary>Restart and play whenever the object is enabled (a pooled effect replays when reused).</summary>
    [field: SerializeField]
    public bool PlayOnAwake { get; set; } = true;

    [field: SerializeField]
    public MinMaxRange StartLifetime { get; set; } = new(5f);

    [field: SerializeField]
    public MinMaxRange StartSpeed { get; set; } = new(5f);

    [field: SerializeField]
    public MinMaxRange StartSize { get; set; } = new(1f);

    /// <summary>Degrees in the view plane.</summary>
    [field: SerializeField]
    public MinMaxRange StartRotation { get; set; }

    [field: SerializeField]
    public Color StartColor { get; set; } = Color.White;

    [field: SerializeField, SerializeRange(-1000, 1000)]
    public float GravityModifier { get; set; }

    [field: SerializeField]
    public ParticleSimulationSpace SimulationSpace { get; set; }

    [field: SerializeField, SerializeRange(0, MaxParticleLimit)]
    private int _maxParticles = 1000;

    /// <summary>Particles per second.</summary>
    [field: SerializeField, SerializeRange(0, MaxParticleLimit)]
    private float _emissionRate = 10f;

    [field: SerializeField, SerializeRange(0, 64)]
    public List<ParticleBurst> Bursts { get; set; } = [];

    [field: SerializeField]
    public ParticleShapeType Shape { get; set; }

    /// <summary>Half-angle of the cone, degrees.</summary>
    [field: SerializeField]
    public float ShapeAngle { get; set; } = 25f;

    [field: SerializeField]
    public float ShapeRadius { get; set; }

    /// <summary>Multiplies the start size by normalized age; null: constant.</summary>
    [field: SerializeField]
    public ParticleCurve? SizeOverLifetime { get; set; }

    /// <summary>Multiplies the start colour by normalized age; null: constant.</summary>
    [field: SerializeField]
    public ParticleGradient? ColorOverLifetime { get; set; }

    /// <summary>Seeds the per-particle randomness, so a replay looks the same.</summary>
    [field: SerializeField]
    public uint RandomSeed { get; set; } = 1;

    public int MaxParticles
    {
        get => _maxParticles;
        set => _maxParticles = CheckCount(value, nameof(MaxParticles));
    }

    public float EmissionRate
    {
        get => _emissionRate;
        set => _emissionRate = CheckCount(value, nameof(EmissionRate));
    }

    public bool IsPlaying => _playing;

    /// <summary>False once a non-looping cycle ended (live particles go on until they die).</summary>
    public bool IsEmitting => _playing && _emitting;

    /// <summary>Live particles, and with <see cref="IsPlaying"/> whether the system still does anything.</summary>
    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    /// <summary>The live particles, in emission order as far as deaths allow (read-only use).</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Starts (or restarts) a cycle from the beginning, keeping live particles.</summary>
    public void Play()
    {
        CheckSettings();
        _playing = true;
        _emitting = true;
        _time = 0;
        _emitDebt = 0;
        _nextBurst = 0;
        _random = RandomSeed == 0 ? 0x9E3779B9u : RandomSeed;
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles go at once.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear)
        {
            Clear();
            _playing = false;
        }
    }

    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now (up to <see cref="MaxParticles"/>).</summary>
    public void Emit(int count)
    {
        CheckCount(count, nameof(Emit));
        Matrix4x4 toWorld = Transform.LocalToWorldMatrix;
        Quaternion rotation = Transform.Rotation;
        for (int i = 0; i < count && _count < _maxParticles; i++)
        {
            EmitOne(toWorld, rotation);
        }
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds (the engine calls it every frame with scaled time).</summary>
    public void Simulate(float dt)
    {
        if (!_playing || dt <= 0)
        {
            return;
        }
        Vector3 gravity = new(0, -Gravity * GravityModifier, 0);
        if (SimulationSpace == ParticleSimulationSpace.Local && gravity != Vector3.Zero)
        {
            gravity = Vector3.Transform(gravity, Quaternion.Inverse(Transform.Rotation));
        }
        Vector3 dv = gravity * dt;
        Particle[] ps = _particles;
        int n = _count;
        for (int i = 0; i < n;)
        {
            ref Particle p = ref ps[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap-remove: order is not meaningful and this keeps the update linear.
                ps[i] = ps[--n];
                continue;
            }
            p.Velocity += dv;
            p.Position += p.Velocity * dt;
            i++;
        }
        _count = n;
        if (_emitting)
        {
            EmitFor(dt);
        }
        else if (_count == 0)
        {
            // Done emitting (a cycle ended or Stop) and nothing left alive: nothing more will happen.
            _playing = false;
        }
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake)
        {
            Clear();
            Play();
        }
    }

    protected override void Update() => Simulate(Engine.Time.DeltaTime);

    private void EmitFor(float dt)
    {
        Matrix4x4 toWorld = Transform.LocalToWorldMatrix;
        Quaternion rotation = Transform.Rotation;
        float duration = Duration;
        // A long step (a prewarm) emits at most a few cycles' worth: older particles would be dead by now anyway.
        float end = _time + MathF.Min(dt, duration * 4);
        while (true)
        {
            float stop = MathF.Min(end, duration);
            List<ParticleBurst> bursts = Bursts;
            while (_nextBurst < bursts.Count && bursts[_nextBurst].Time <= stop)
            {
                int c = bursts[_nextBurst++].Count;
                for (int i = 0; i < c && _count < _maxParticles; i++)
                {
                    EmitOne(toWorld, rotation);
                }
            }
            _emitDebt += _emissionRate * (stop - _time);
            while (_emitDebt >= 1f)
            {
                _emitDebt -= 1f;
                if (_count < _maxParticles)
                {
                    EmitOne(toWorld, rotation);
                }
            }
            _time = stop;
            if (end < duration)
            {
                return;
            }
            if (!Looping)
            {
                _emitting = false;
                return;
            }
            end -= duration;
            _time = 0;
            _nextBurst = 0;
            if (end <= 0)
            {
                return;
            }
        }
    }

    private void EmitOne(in Matrix4x4 toWorld, Quaternion rotation)
    {
        if (_count == _particles.Length)
        {
            Array.Resize(ref _particles, Math.Min(Math.Max(16, _particles.Length * 2), _maxParticles));
        }
        Vector3 position, direction;
        switch (Shape)
        {
            case ParticleShapeType.Circle:
            {
                float a = Next() * MathF.Tau;
                direction = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
                position = direction * (ShapeRadius * MathF.Sqrt(Next()));
                break;
            }
            case ParticleShapeType.Sphere:
            {
                float z = Next() * 2 - 1, a = Next() * MathF.Tau, r = MathF.Sqrt(1 - z * z);
                direction = new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
                position = direction * (ShapeRadius * MathF.Cbrt(Next()));
                break;
            }
            default:
            {
                float a = (Next() * 2 - 1) * ShapeAngle * (MathF.PI / 180f);
                direction = new Vector3(MathF.Sin(a), MathF.Cos(a), 0);
                position = new Vector3((Next() * 2 - 1) * ShapeRadius, 0, 0);
                break;
            }
        }
        Vector3 velocity = direction * StartSpeed.Lerp(Next());
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            position = Vector3.Transform(position, toWorld);
            velocity = Vector3.Transform(velocity, rotation);
        }
        ref Particle p = ref _particles[_count++];
        p.Position = position;
        p.Velocity = velocity;
        p.Age = 0;
        p.Lifetime = MathF.Max(StartLifetime.Lerp(Next()), 0.0001f);
        p.StartSize = StartSize.Lerp(Next());
        p.Rotation = StartRotation.Lerp(Next());
        p.StartColor = StartColor;
    }

    /// <summary>Uniform in [0, 1) from a xorshift generator: cheap, allocation-free and repeatable per seed.</summary>
    private float Next()
    {
        uint x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) * (1f / (1 << 24));
    }

    private void CheckSettings()
    {
        // Authored values were checked when the template was read; code may have set the lists since.
        if (Bursts.Count > 64)
        {
            throw new InvalidOperationException($"Failed to play particle system '{SceneObject.Name}': {Bursts.Count} bursts, at most 64.");
        }
        foreach (ParticleBurst b in Bursts)
        {
            CheckCount(b.Count, "a burst's Count");
        }
        Bursts.Sort(static (a, b) => a.Time.CompareTo(b.Time));
    }

    private T CheckCount<T>(T value, string what) where T : INumber<T>
    {
        if (T.IsNaN(value) || value < T.Zero || value > T.CreateChecked(MaxParticleLimit))
        {
            throw new ArgumentOutOfRangeException(what,
                $"Failed to set {what} of particle system '{SceneObject?.Name}': {value} is outside 0 to {MaxParticleLimit}.");
        }
        return value;
    }
}
