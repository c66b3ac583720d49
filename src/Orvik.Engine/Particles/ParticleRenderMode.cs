namespace Orvik.Engine.Particles;

/// <summary>How a particle's quad is placed.</summary>
public enum ParticleRenderMode
{
    /// <summary>A square facing the camera.</summary>
    Billboard = 0,

    /// <summary>
    /// A quad in the camera's plane stretched along the particle's velocity: it reaches from the particle back
    /// along its motion by size × length scale (+ speed × velocity scale). A negative length scale stretches it
    /// forward instead, which mirrors a streak authored for one side.
    /// </summary>
    StretchedBillboard = 1,
}
