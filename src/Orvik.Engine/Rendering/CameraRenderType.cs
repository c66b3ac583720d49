namespace Orvik.Engine;

public enum CameraRenderType
{
    /// <summary>Draws on its own, ordered by depth.</summary>
    Base = 0,
    /// <summary>Draws only as part of a base camera's stack.</summary>
    Overlay = 1,
}
