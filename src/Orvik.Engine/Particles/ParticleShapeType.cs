namespace Orvik.Engine.Particles;

/// <summary>Where new particles start and which way they go, in the system's space.</summary>
public enum ParticleShapeType
{
    /// <summary>From a segment of width 2 × radius on the X axis, within ± angle of +Y (a 2D fan).</summary>
    Cone = 0,

    /// <summary>From a disc of the radius in the XY plane, in any direction of that plane.</summary>
    Circle = 1,

    /// <summary>From a ball of the radius, in any direction.</summary>
    Sphere = 2,
}
