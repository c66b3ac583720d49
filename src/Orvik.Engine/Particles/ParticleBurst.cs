namespace Orvik.Engine.Particles;

/// <summary>A number of particles emitted at once, at a time of each cycle.</summary>
public struct ParticleBurst
{
    /// <summary>Seconds into the cycle.</summary>
    public float Time;
    [SerializeRange(0, ParticleSystem.MaxParticleLimit)]
    public int Count;

    public ParticleBurst(float time, int count)
    {
        Time = time;
        Count = count;
    }
}
