using System.Numerics;

namespace Orvik.Engine.Particles;

/// <summary>One live particle, in the system's simulation space (world, or the system's local space).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;

    /// <summary>Seconds since it was emitted.</summary>
    public float Age;
    public float Lifetime;
    public float StartSize;

    /// <summary>Rotation in the view plane, degrees.</summary>
    public float Rotation;
    public Color StartColor;

    /// <summary>Age as a fraction of the lifetime, 0 at birth and 1 at death.</summary>
    public readonly float NormalizedAge => Lifetime > 0 ? MathF.Min(Age / Lifetime, 1f) : 1f;
}
