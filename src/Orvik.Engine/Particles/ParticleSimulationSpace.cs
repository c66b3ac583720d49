namespace Orvik.Engine.Particles;

/// <summary>Where particles live once emitted.</summary>
public enum ParticleSimulationSpace
{
    /// <summary>In the system's own space: they move, turn and scale with its transform.</summary>
    Local = 0,

    /// <summary>In the world: once emitted they stay where they are when the system moves.</summary>
    World = 1,
}
