using System.Globalization;
using System.Numerics;
using Orvik.Engine;
using Orvik.Engine.UI;

namespace Orvik;

/// <summary>
/// One-call helpers on transforms and UI rects, so that a script changes one axis of a position, rotation or
/// scale, walks or reorders the hierarchy, or asks a UI-rect geometry question without building vectors in Lua.
/// Lua calls each as a method of its first argument. Scale is always the local scale; angles are degrees.
/// </summary>
public static class TransformEx
{
    // World position, set.
    public static void SetX(this Transform t, float x) => t.Position = t.Position with { X = x };
    public static void SetY(this Transform t, float y) => t.Position = t.Position with { Y = y };
    public static void SetZ(this Transform t, float z) => t.Position = t.Position with { Z = z };
    public static void SetXY(this Transform t, float x, float y) => t.Position = t.Position with { X = x, Y = y };
    public static void SetXZ(this Transform t, float x, float z) => t.Position = t.Position with { X = x, Z = z };
    public static void SetYZ(this Transform t, float y, float z) => t.Position = t.Position with { Y = y, Z = z };
    public static void SetXYZ(this Transform t, float x, float y, float z) => t.Position = new Vector3(x, y, z);

    // World position, add (world axes).
    public static void TranslateX(this Transform t, float x) => t.Position += new Vector3(x, 0, 0);
    public static void TranslateY(this Transform t, float y) => t.Position += new Vector3(0, y, 0);
    public static void TranslateZ(this Transform t, float z) => t.Position += new Vector3(0, 0, z);
    public static void TranslateXY(this Transform t, float x, float y) => t.Position += new Vector3(x, y, 0);
    public static void TranslateXZ(this Transform t, float x, float z) => t.Position += new Vector3(x, 0, z);
    public static void TranslateYZ(this Transform t, float y, float z) => t.Position += new Vector3(0, y, z);
    public static void TranslateXYZ(this Transform t, float x, float y, float z) => t.Position += new Vector3(x, y, z);

    // Local position, set.
    public static void SetLocalX(this Transform t, float x) => t.LocalPosition = t.LocalPosition with { X = x };
    public static void SetLocalY(this Transform t, float y) => t.LocalPosition = t.LocalPosition with { Y = y };
    public static void SetLocalZ(this Transform t, float z) => t.LocalPosition = t.LocalPosition with { Z = z };
    public static void SetLocalXY(this Transform t, float x, float y) => t.LocalPosition = t.LocalPosition with { X = x, Y = y };
    public static void SetLocalXZ(this Transform t, float x, float z) => t.LocalPosition = t.LocalPosition with { X = x, Z = z };
    public static void SetLocalYZ(this Transform t, float y, float z) => t.LocalPosition = t.LocalPosition with { Y = y, Z = z };
    public static void SetLocalXYZ(this Transform t, float x, float y, float z) => t.LocalPosition = new Vector3(x, y, z);

    public static void ResetPosition(this Transform t) => t.Position = Vector3.Zero;
    public static void ResetLocalPosition(this Transform t) => t.LocalPosition = Vector3.Zero;

    // Scale, set.
    public static void SetScaleX(this Transform t, float x) => t.LocalScale = t.LocalScale with { X = x };
    public static void SetScaleY(this Transform t, float y) => t.LocalScale = t.LocalScale with { Y = y };
    public static void SetScaleZ(this Transform t, float z) => t.LocalScale = t.LocalScale with { Z = z };
    public static void SetScaleXY(this Transform t, float x, float y) => t.LocalScale = t.LocalScale with { X = x, Y = y };
    public static void SetScaleXZ(this Transform t, float x, float z) => t.LocalScale = t.LocalScale with { X = x, Z = z };
    public static void SetScaleYZ(this Transform t, float y, float z) => t.LocalScale = t.LocalScale with { Y = y, Z = z };
    public static void SetScaleXYZ(this Transform t, float x, float y, float z) => t.LocalScale = new Vector3(x, y, z);

    // Scale, multiply.
    public static void ScaleByX(this Transform t, float x) => t.LocalScale *= new Vector3(x, 1, 1);
    public static void ScaleByY(this Transform t, float y) => t.LocalScale *= new Vector3(1, y, 1);
    public static void ScaleByZ(this Transform t, float z) => t.LocalScale *= new Vector3(1, 1, z);
    public static void ScaleByXY(this Transform t, float x, float y) => t.LocalScale *= new Vector3(x, y, 1);
    public static void ScaleByXZ(this Transform t, float x, float z) => t.LocalScale *= new Vector3(x, 1, z);
    public static void ScaleByYZ(this Transform t, float y, float z) => t.LocalScale *= new Vector3(1, y, z);
    public static void ScaleByXY(this Transform t, float r) => t.LocalScale *= new Vector3(r, r, 1);
    public static void ScaleByXZ(this Transform t, float r) => t.LocalScale *= new Vector3(r, 1, r);
    public static void ScaleByYZ(this Transform t, float r) => t.LocalScale *= new Vector3(1, r, r);

    /// <summary>Sets the scale to (x, y, z); unlike the rest of the family it does not multiply.</summary>
    public static void ScaleByXYZ(this Transform t, float x, float y, float z) => t.LocalScale = new Vector3(x, y, z);

    /// <summary>Sets the scale to (r, r, r); unlike the rest of the family it does not multiply.</summary>
    public static void ScaleByXYZ(this Transform t, float r) => t.LocalScale = new Vector3(r, r, r);

    public static void ResetScale(this Transform t) => t.LocalScale = Vector3.One;

    // Facing by the sign of one scale axis.
    public static void SetDirectionX(this Transform t, bool towrardRight) =>
        t.LocalScale = t.LocalScale with { X = Signed(t.LocalScale.X, towrardRight) };
    public static void SetDirectionY(this Transform t, bool towrardUp) =>
        t.LocalScale = t.LocalScale with { Y = Signed(t.LocalScale.Y, towrardUp) };
    public static void SetDirectionZ(this Transform t, bool towrardForward) =>
        t.LocalScale = t.LocalScale with { Z = Signed(t.LocalScale.Z, towrardForward) };

    private static float Signed(float v, bool positive) => positive ? MathF.Abs(v) : -MathF.Abs(v);

    // Flip.
    public static void FlipX(this Transform t) => t.LocalScale *= new Vector3(-1, 1, 1);
    public static void FlipY(this Transform t) => t.LocalScale *= new Vector3(1, -1, 1);
    public static void FlipZ(this Transform t) => t.LocalScale *= new Vector3(1, 1, -1);
    public static void FlipXY(this Transform t) => t.LocalScale *= new Vector3(-1, -1, 1);
    public static void FlipXZ(this Transform t) => t.LocalScale *= new Vector3(-1, 1, -1);
    public static void FlipYZ(this Transform t) => t.LocalScale *= new Vector3(1, -1, -1);
    public static void FlipXYZ(this Transform t) => t.LocalScale = -t.LocalScale;

    public static void FlipPostive(this Transform t) => t.LocalScale = Vector3.Abs(t.LocalScale);

    // Rotate by an angle about the transform's own axis.
    public static void RotateAroundX(this Transform t, float angle) => t.LocalRotation *= Mathf.Euler(angle, 0, 0);
    public static void RotateAroundY(this Transform t, float angle) => t.LocalRotation *= Mathf.Euler(0, angle, 0);
    public static void RotateAroundZ(this Transform t, float angle) => t.LocalRotation *= Mathf.Euler(0, 0, angle);

    // World rotation, set (the other angles become zero).
    public static void SetRotationX(this Transform t, float angle) => t.Rotation = Mathf.Euler(angle, 0, 0);
    public static void SetRotationY(this Transform t, float angle) => t.Rotation = Mathf.Euler(0, angle, 0);
    public static void SetRotationZ(this Transform t, float angle) => t.Rotation = Mathf.Euler(0, 0, angle);
    public static void SetRotationXYZ(this Transform t, float ax, float ay, float az) => t.Rotation = Mathf.Euler(ax, ay, az);

    // Local rotation, set.
    public static void SetLocalRotationX(this Transform t, float angle) => t.LocalRotation = Mathf.Euler(angle, 0, 0);
    public static void SetLocalRotationY(this Transform t, float angle) => t.LocalRotation = Mathf.Euler(0, angle, 0);
    public static void SetLocalRotationZ(this Transform t, float angle) => t.LocalRotation = Mathf.Euler(0, 0, angle);

    public static void ResetRotation(this Transform t) => t.Rotation = Quaternion.Identity;
    public static void ResetLocalRotation(this Transform t) => t.LocalRotation = Quaternion.Identity;

    public static void SetPosAndRotXYZ(this Transform t, float x, float y, float z, float ax, float ay, float az)
    {
        t.Position = new Vector3(x, y, z);
        t.Rotation = Mathf.Euler(ax, ay, az);
    }

    public static void SetPosAndLookAt(this Transform t, float x, float y, float z, float vecx, float vecy, float vecz)
    {
        var p = new Vector3(x, y, z);
        t.Position = p;
        t.LookAt(p + new Vector3(vecx, vecy, vecz), Mathf.Up);
    }

    /// <summary>Turns the transform so that its local +X points at <paramref name="targetWpos"/>.</summary>
    public static void XLookAt(this Transform t, Vector3 targetWpos)
    {
        t.LookAt(targetWpos, t.Up);
        t.Rotate(0, -90, 0, Space.Self);
    }

    public static void ResetTRS(this Transform t)
    {
        t.Rotation = Quaternion.Identity;
        t.Position = Vector3.Zero;
        t.LocalScale = Vector3.One;
    }

    public static void ResetLocalTRS(this Transform t)
    {
        t.LocalRotation = Quaternion.Identity;
        t.LocalPosition = Vector3.Zero;
        t.LocalScale = Vector3.One;
        if (t is UIRect rect)
        {
            rect.AnchoredPosition = Vector2.Zero;
        }
    }

    /// <summary>Re-parents under <paramref name="parent"/>'s transform (none: to the scene root).</summary>
    public static void SetParent(this Transform transform, SceneObject? parent, bool worldPosStay) =>
        transform.SetParent(parent?.Transform, worldPosStay);

    public static void SetParentAndResetLocalTRS(this Transform transform, Transform? parent)
    {
        transform.SetParent(parent, false);
        transform.ResetLocalTRS();
    }

    // UI rect size and position.
    public static void SetWidthAndHeight(this UIRect rect, float w, float h) => rect.SizeDelta = new Vector2(w, h);
    public static void SetWidth(this UIRect rect, float w) => rect.SizeDelta = rect.SizeDelta with { X = w };
    public static void SetHeight(this UIRect rect, float h) => rect.SizeDelta = rect.SizeDelta with { Y = h };

    /// <summary>Width of the computed rectangle (not the size delta).</summary>
    public static float GetWith(this UIRect rect) => rect.Rect.Width;

    /// <summary>Height of the computed rectangle (not the size delta).</summary>
    public static float GetHeight(this UIRect rect) => rect.Rect.Height;

    public static void SetAnchoredPos(this UIRect rect, float x, float y) => rect.AnchoredPosition = new Vector2(x, y);
    public static void SetAnchoredPosX(this UIRect rect, float x) => rect.AnchoredPosition = rect.AnchoredPosition with { X = x };
    public static void SetAnchoredPosY(this UIRect rect, float y) => rect.AnchoredPosition = rect.AnchoredPosition with { Y = y };

    // Hierarchy.

    /// <summary>The first of <paramref name="trans"/> and its ancestors for which <paramref name="rule"/> holds, or none.</summary>
    public static Transform? TraverseUpUntil(this Transform trans, Func<Transform, bool> rule)
    {
        for (Transform? t = trans; t is not null; t = t.Parent)
        {
            if (rule(t))
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>
    /// The ancestor of <paramref name="trans"/> (or itself) directly under <paramref name="parent"/>; when
    /// <paramref name="parent"/> is not an ancestor, the topmost ancestor if <paramref name="fallbackRoot"/>, else none.
    /// </summary>
    public static Transform? TraverseUpUntilMeetParent(this Transform trans, Transform? parent, bool fallbackRoot) =>
        trans.TraverseUpUntil(t => t.Parent == parent || (fallbackRoot && t.Parent is null));

    /// <summary>The two transforms swap parents, world placement, scale and sibling index.</summary>
    public static void Exchange(this Transform orgTrans, Transform otherTrans)
    {
        Transform? parent = otherTrans.Parent;
        Vector3 position = otherTrans.Position;
        Quaternion rotation = otherTrans.Rotation;
        Vector3 scale = otherTrans.LocalScale;
        int index = otherTrans.GetSiblingIndex();

        otherTrans.SetParent(orgTrans.Parent, true);
        otherTrans.Position = orgTrans.Position;
        otherTrans.Rotation = orgTrans.Rotation;
        otherTrans.LocalScale = orgTrans.LocalScale;
        otherTrans.SetSiblingIndex(orgTrans.GetSiblingIndex());

        orgTrans.SetParent(parent, true);
        orgTrans.Position = position;
        orgTrans.Rotation = rotation;
        orgTrans.LocalScale = scale;
        orgTrans.SetSiblingIndex(index);
    }

    /// <summary>Destroys every direct child's scene object at the end of the frame.</summary>
    public static void DestroyChildren(this Transform transform)
    {
        foreach (Transform child in transform.GetChildren())
        {
            EngineObject.Destroy(child.SceneObject);
        }
    }

    /// <summary>Destroys every direct child's scene object at once.</summary>
    public static void DestroyChildrenImmediate(this Transform transform)
    {
        foreach (Transform child in transform.GetChildren())
        {
            EngineObject.DestroyImmediate(child.SceneObject);
        }
    }

    /// <summary>A new list of the direct children in sibling order.</summary>
    public static List<Transform> GetChildren(this Transform transform)
    {
        var list = new List<Transform>(transform.ChildCount);
        for (int i = 0; i < transform.ChildCount; i++)
        {
            list.Add(transform.GetChild(i));
        }
        return list;
    }

    /// <summary>Reorders the direct children by a key of any comparable type, stably (equal keys keep their order).</summary>
    public static void Sort(this Transform transform, Func<Transform, object?> sortFunction)
    {
        List<Transform> sorted = [.. transform.GetChildren().OrderBy(sortFunction, Comparer<object?>.Default)];
        for (int i = 0; i < sorted.Count; i++)
        {
            sorted[i].SetSiblingIndex(i);
        }
    }

    /// <summary>Orders the direct children by name in the current culture's string order.</summary>
    public static void SortAlphabetically(this Transform transform)
    {
        StringComparer culture = StringComparer.Create(CultureInfo.CurrentCulture, ignoreCase: false);
        List<Transform> sorted = [.. transform.GetChildren().OrderBy(c => c.SceneObject.Name, culture)];
        for (int i = 0; i < sorted.Count; i++)
        {
            sorted[i].SetSiblingIndex(i);
        }
    }

    /// <summary>The transform and all its descendants, breadth first, read lazily.</summary>
    public static TransformWalk SelfAndAllChildren(this Transform transform) => new(transform);

    /// <summary>The axis-aligned world box of the rect's four world corners.</summary>
    public static Bounds GetWorldBounds(this UIRect trans)
    {
        var corners = new Vector3[4];
        trans.GetWorldCorners(corners);
        var b = new Bounds(corners[0], Vector3.Zero);
        for (int i = 1; i < 4; i++)
        {
            b.Encapsulate(corners[i]);
        }
        return b;
    }

    /// <summary>True when the world boxes of the two rects overlap or touch.</summary>
    public static bool Intersects(this UIRect a, UIRect b) => a.GetWorldBounds().Intersects(b.GetWorldBounds());

    /// <summary>
    /// Where the line from the rect's centre towards an outside screen point leaves the rect, in world space.
    /// False (and the zero point) when the point is inside the rect or its view ray misses the rect's plane.
    /// </summary>
    public static bool ScreenPtIntersectWithBorder(this UIRect trans, Camera? uiCam, Vector2 screenPt, out Vector3 wIntersectPt)
    {
        wIntersectPt = Vector3.Zero;
        if (trans.ContainsScreenPoint(screenPt, uiCam))
        {
            return false;
        }
        if (!UIGeometry.ScreenPointToWorldPoint(trans, screenPt, uiCam, out Vector3 p))
        {
            return false;
        }
        Bounds box = trans.GetWorldBounds();
        Vector3 c = box.Center;
        Vector3 away = c - p;
        if (away.LengthSquared() < 1e-20f)
        {
            return false;
        }
        var ray = new Ray(c, Vector3.Normalize(away));
        if (!box.IntersectRay(ray, out float t))
        {
            return false;
        }
        wIntersectPt = ray.GetPoint(t);
        return true;
    }
}
