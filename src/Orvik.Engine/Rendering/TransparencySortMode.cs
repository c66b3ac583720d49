namespace Orvik.Engine;

/// <summary>The distance by which a camera orders renderers of equal sorting layer and order, far first.</summary>
public enum TransparencySortMode
{
    /// <summary>Perspective cameras use <see cref="Perspective"/>, orthographic ones <see cref="Orthographic"/>.</summary>
    Default = 0,
    /// <summary>Straight-line distance from the camera's position.</summary>
    Perspective = 1,
    /// <summary>Distance along the camera's view direction.</summary>
    Orthographic = 2,
}
