using System.Numerics;

namespace Orvik.Engine.UI;

/// <summary>One hit of a pointer raycast.</summary>
public struct RaycastResult
{
    public SceneObject? SceneObject;
    public GraphicRaycaster? Module;
    public float Distance;

    /// <summary>Draw order of the graphic in its canvas (higher is in front).</summary>
    public int Depth;

    /// <summary>Draw order of the graphic's root canvas (higher is in front).</summary>
    public int CanvasOrder;
    public int SortingOrder;
    public Vector2 ScreenPosition;
    public Vector3 WorldPosition;

    public readonly bool IsValid => SceneObject is not null && Module is not null;
}
