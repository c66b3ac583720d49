using Orvik.Engine;

namespace Orvik;

/// <summary>Camera helpers that Lua calls as methods of the camera: render type, stack, switches, 2D picking.</summary>
public static class CameraEx
{
    public static void SetAsBaseCamera(this Camera camera) => camera.RenderType = CameraRenderType.Base;

    /// <summary>Appends <paramref name="overlayCamara"/> to the base camera's stack (after clearing it when asked); no check for a repeat.</summary>
    public static void SetAsOverlayCamera(this Camera overlayCamara, Camera baseCamara, bool clearStack)
    {
        ArgumentNullException.ThrowIfNull(baseCamara);
        overlayCamara.RenderType = CameraRenderType.Overlay;
        if (clearStack)
        {
            baseCamara.Stack.Clear();
        }
        baseCamara.Stack.Add(overlayCamara);
    }

    public static void ClearCameraStack(this Camera baseCamara) => baseCamara.Stack.Clear();

    public static void EnablePostProcessing(this Camera camera, bool enable) => camera.RenderPostProcessing = enable;

    public static void EnableRenderShadow(this Camera camera, bool enable) => camera.RenderShadows = enable;

    /// <summary>The object of the 2D collider under the pointer, seen through <paramref name="camera"/>, or none.</summary>
    public static SceneObject? GetObjByMouseRay2D(this Camera camera)
    {
        Ray ray = camera.ScreenPointToRay(Input.MousePosition);
        var origin = new System.Numerics.Vector2(ray.Origin.X, ray.Origin.Y);
        RaycastHit2D hit = Physics2D.Raycast(origin, System.Numerics.Vector2.Zero, float.PositiveInfinity, Physics2D.DefaultRaycastLayers);
        return hit.Collider?.SceneObject;
    }
}
