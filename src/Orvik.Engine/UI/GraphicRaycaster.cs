/*
 * Turns a pointer position into hits appended to the caller's list. Raycast takes the root
 * canvas's graphics from UISystem and walks them from last to first, dropping each at the first
 * test it fails. It relies on the Depth and RaycastCanvas recorded on each graphic by the UI
 * rebuild, so hits reflect the last built frame.
 */
using System.Numerics;

namespace Orvik.Engine.UI;

/// <summary>
/// Finds the graphics of its canvas under a screen point, front to back. A graphic counts when it is a raycast
/// target, its rect holds the point and every raycast filter on it and its ancestors accepts the point.
/// </summary>
public class GraphicRaycaster : UIBehaviour
{
    [field: SerializeField]
    public bool IgnoreReversedGraphics { get; set; } = true;

    public Canvas? Canvas => SceneObject.GetComponent<Canvas>();

    public Camera? EventCamera => Canvas?.EventCamera;

    public virtual void Raycast(PointerEventData eventData, List<RaycastResult> results)
    {
        var canvas = Canvas;
        if (canvas is null || !canvas.IsActiveAndEnabled)
        {
            return;
        }

        var ui = UISystem.Of(SceneObject.Engine);
        var root = canvas.RootCanvas;
        // Stays -1 when the root is not in the list; hits are still reported with that order.
        int canvasOrder = IndexOf(ui.RootCanvases, root);
        var camera = canvas.EventCamera;
        var graphics = ui.GraphicsOf(root);
        var position = eventData.Position;
        for (int i = graphics.Count - 1; i >= 0; i--)
        {
            var graphic = graphics[i];
            if (!graphic.RaycastTarget || graphic.Depth < 0 || !Component.Exists(graphic) || !graphic.IsActiveAndEnabled)
            {
                continue;
            }

            // The list belongs to the root canvas, so it can hold graphics assigned to another
            // canvas's raycaster.
            if (graphic.RaycastCanvas != canvas)
            {
                continue;
            }

            var rect = graphic.UIRect;
            if (!UIGeometry.ScreenPointToLocalPoint(rect, position, camera, out var local) || !rect.Rect.Contains(local))
            {
                continue;
            }

            // A negative dot product means the rect faces against the camera's view direction;
            // edge-on gives 0 and stays. Without a camera there is no direction to compare.
            if (IgnoreReversedGraphics && camera is not null && Vector3.Dot(camera.Transform.Forward, rect.Forward) < 0)
            {
                continue;
            }

            // Left until after the rect test because it walks every ancestor's components.
            if (!graphic.Raycast(position, camera))
            {
                continue;
            }

            // The local point lies in the rect's plane, hence z = 0.
            var world = rect.TransformPoint(new Vector3(local, 0));
            float distance = camera is null ? 0 : Vector3.Distance(camera.Transform.Position, world);
            results.Add(new RaycastResult
            {
                SceneObject = graphic.SceneObject,
                Module = this,
                Distance = distance,
                Depth = graphic.Depth,
                CanvasOrder = canvasOrder,
                SortingOrder = root.SortingOrder,
                ScreenPosition = position,
                WorldPosition = world,
            });
        }
    }

    protected override void Awake()
    {
        base.Awake();
        EnsureUIRect();
    }

    private static int IndexOf(IReadOnlyList<Canvas> list, Canvas canvas)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] == canvas)
            {
                return i;
            }
        }

        return -1;
    }
}
