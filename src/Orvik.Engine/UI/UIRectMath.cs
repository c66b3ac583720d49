using System.Numerics;

namespace Orvik.Engine.UI;

/// <summary>The geometry of a UI rect relative to its parent's rect, as pure functions.</summary>
public static class UIRectMath
{
    /// <summary>Size of the rect: the parent's size spanned by the anchors plus the size delta.</summary>
    public static Vector2 Size(Vector2 parentSize, Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta) =>
        parentSize * (anchorMax - anchorMin) + sizeDelta;

    /// <summary>
    /// Local position of the rect's pivot in the parent's space: the point of the anchor rectangle at the
    /// pivot's fraction, moved by the anchored position.
    /// </summary>
    public static Vector2 LocalPosition(Rect parentRect, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition) =>
        parentRect.Position + parentRect.Size * (anchorMin + (anchorMax - anchorMin) * pivot) + anchoredPosition;

    /// <summary>Anchored position that places the pivot at a given local position.</summary>
    public static Vector2 AnchoredPosition(Rect parentRect, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 localPosition) =>
        localPosition - (parentRect.Position + parentRect.Size * (anchorMin + (anchorMax - anchorMin) * pivot));

    /// <summary>The rect in its own local space (origin at the pivot).</summary>
    public static Rect LocalRect(Vector2 size, Vector2 pivot) => new(-pivot * size, size);

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public static Vector2 OffsetMin(Vector2 anchoredPosition, Vector2 sizeDelta, Vector2 pivot) =>
        anchoredPosition - sizeDelta * pivot;

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public static Vector2 OffsetMax(Vector2 anchoredPosition, Vector2 sizeDelta, Vector2 pivot) =>
        anchoredPosition + sizeDelta * (Vector2.One - pivot);

    /// <summary>Size delta and anchored position that give the offsets asked for.</summary>
    public static (Vector2 SizeDelta, Vector2 AnchoredPosition) FromOffsets(Vector2 offsetMin, Vector2 offsetMax, Vector2 pivot)
    {
        var sizeDelta = offsetMax - offsetMin;
        return (sizeDelta, offsetMin + sizeDelta * pivot);
    }
}
