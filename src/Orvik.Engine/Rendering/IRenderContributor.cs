namespace Orvik.Engine;

/// <summary>
/// Adds items to the render model without being a world renderer (the UI's canvases). Called for every camera
/// view after its world renderers (<c>view.Camera</c> set: canvases drawn by that camera or placed in the world)
/// and once for the screen overlay (<c>view.Kind == ScreenOverlay</c>). Register with
/// <see cref="GameEngine.AddRenderContributor"/>.
/// </summary>
public interface IRenderContributor
{
    void Contribute(RenderView view);
}
