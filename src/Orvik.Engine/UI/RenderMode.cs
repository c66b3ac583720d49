namespace Orvik.Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over everything in screen pixels.</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>Placed in front of a camera and drawn by it (overlay when it has no camera).</summary>
    ScreenSpaceCamera = 1,

    /// <summary>A rect in the world, drawn by a camera like other world objects.</summary>
    WorldSpace = 2,
}
