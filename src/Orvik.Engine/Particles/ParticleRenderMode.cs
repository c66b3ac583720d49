namespace Orvik.Engine.Particles;

/// <summary>How a particle's quad is placed.</summary>
public enum ParticleRenderMode
{
    /// <summary>A square facing the camera.</summary>
    Billboard = 0,

    /// <summary>
    /// A quad in the camera's plane stretched along the particle's velocity: it reaches from the particle back
    /// along its motion by size × length scale (+ speed × velocity scale). A negative length scale stretches it
    /// forward instead: the mirrored copy of an effect authored for one side uses it.
    /// </summary>
    StretchedBillboard = 1,
}
