using System.Numerics;

namespace Orvik.Engine.UI;

/// <summary>
/// Clips the graphics below it to its rect, and lets pointers hit them only inside it. Subclasses may narrow
/// the hit area further by overriding <see cref="IsRaycastLocationValid"/>.
/// </summary>
public class RectMask : UIBehaviour, IRaycastFilter
{
    private readonly Vector3[] _corners = new Vector3[4];

    public UIRect UIRect => (UIRect)Transform;

    public virtual bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) =>
        !IsActiveAndEnabled || UIRect.ContainsScreenPoint(screenPoint, eventCamera);

    /// <summary>The screen box of the rect seen through the camera (null: overlay).</summary>
    public Rect ScreenRect(Camera? camera)
    {
        UIRect.GetWorldCorners(_corners);
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        foreach (var corner in _corners)
        {
            var p = UIGeometry.WorldToScreenPoint(camera, corner);
            xMin = MathF.Min(xMin, p.X);
            yMin = MathF.Min(yMin, p.Y);
            xMax = MathF.Max(xMax, p.X);
            yMax = MathF.Max(yMax, p.Y);
        }

        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }

    protected override void Awake()
    {
        base.Awake();
        EnsureUIRect();
    }
}
