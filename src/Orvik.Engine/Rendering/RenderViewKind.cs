namespace Orvik.Engine;

public enum RenderViewKind
{
    /// <summary>A base camera: clears as the camera says, then draws.</summary>
    BaseCamera = 0,
    /// <summary>A camera on a base camera's stack: draws over the base camera's picture (depth cleared).</summary>
    OverlayCamera = 1,
    /// <summary>Screen-space drawing in pixels over everything (overlay canvases).</summary>
    ScreenOverlay = 2,
}
