using System.Numerics;

namespace Orvik.Engine.UI;

/// <summary>
/// A component that narrows where a graphic on its scene object, or below it, can be hit. Every filter on
/// the graphic and its ancestors must accept the point.
/// </summary>
public interface IRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera);
}
