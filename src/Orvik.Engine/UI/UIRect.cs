using System.Numerics;

namespace Orvik.Engine.UI;

/// <summary>
/// The rectangle transform of UI objects. The rect is placed in its parent's rect by anchors (fractions of
/// the parent), a pivot (fraction of itself), an anchored position (pivot relative to the anchor reference
/// point) and a size delta (size beyond the anchors' span). The anchored position is read from the local
/// position, so moving the transform directly moves the rect.
/// </summary>
public class UIRect : Transform
{
    [SerializeField]
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    [SerializeField]
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    [SerializeField]
    private Vector2 _sizeDelta = new(100, 100);
    [SerializeField]
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Rect _lastRect = new(-50, -50, 100, 100);

    // Authored anchored position, applied once after loading (NaN: none; live values come from the local position).
    [SerializeField]
    private Vector2 _anchoredPosition = new(float.NaN);

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => ChangeKeepingAnchoredPosition(() => _anchorMin = value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => ChangeKeepingAnchoredPosition(() => _anchorMax = value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => ChangeKeepingAnchoredPosition(() => _pivot = value);
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            if (_sizeDelta == value)
            {
                return;
            }

            _sizeDelta = value;
            RectMayHaveChanged();
        }
    }

    /// <summary>Position of the pivot relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => UIRectMath.AnchoredPosition(ParentRect, _anchorMin, _anchorMax, _pivot, new Vector2(LocalPosition.X, LocalPosition.Y));
        set
        {
            var local = UIRectMath.LocalPosition(ParentRect, _anchorMin, _anchorMax, _pivot, value);
            LocalPosition = new Vector3(local, LocalPosition.Z);
        }
    }

    public Vector3 AnchoredPosition3D
    {
        get => new(AnchoredPosition, LocalPosition.Z);
        set
        {
            var local = UIRectMath.LocalPosition(ParentRect, _anchorMin, _anchorMax, _pivot, new Vector2(value.X, value.Y));
            LocalPosition = new Vector3(local, value.Z);
        }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => UIRectMath.OffsetMin(AnchoredPosition, _sizeDelta, _pivot);
        set => SetOffsets(value, OffsetMax);
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => UIRectMath.OffsetMax(AnchoredPosition, _sizeDelta, _pivot);
        set => SetOffsets(OffsetMin, value);
    }

    /// <summary>The rect in local space: origin at the pivot.</summary>
    public Rect Rect => UIRectMath.LocalRect(UIRectMath.Size(ParentRect.Size, _anchorMin, _anchorMax, _sizeDelta), _pivot);

    /// <summary>The parent's rect in its own local space; zero for a parent that is not a UI rect.</summary>
    internal Rect ParentRect => Parent is UIRect p ? p.Rect : default;

    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect.Size;
        var delta = _sizeDelta;
        if (axis == 0)
        {
            delta.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        }
        else
        {
            delta.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        }

        SizeDelta = delta;
    }

    /// <summary>Fills four corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Length < 4)
        {
            throw new ArgumentException("Failed to get corners: the array needs four entries.", nameof(corners));
        }

        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    /// <summary>Fills four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        var m = LocalToWorldMatrix;
        for (int i = 0; i < 4; i++)
        {
            corners[i] = Vector3.Transform(corners[i], m);
        }
    }

    /// <summary>True when a screen point, seen through the camera, lies in the rect.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint, Camera? camera) =>
        UIGeometry.ScreenPointToLocalPoint(this, screenPoint, camera, out var local) && Rect.Contains(local);

    protected internal override void OnDeserialized()
    {
        base.OnDeserialized();
        if (!float.IsNaN(_anchoredPosition.X))
        {
            AnchoredPosition = _anchoredPosition;
            _anchoredPosition = new Vector2(float.NaN);
        }

        _lastRect = Rect;
    }

    protected override void OnParentChanged()
    {
        base.OnParentChanged();
        RectMayHaveChanged();
        if (!IsDestroyed)
        {
            foreach (var behaviour in SceneObject.GetComponents<UIBehaviour>())
            {
                behaviour.OnTransformParentChanged();
            }
        }
    }

    private void SetOffsets(Vector2 offsetMin, Vector2 offsetMax)
    {
        var (sizeDelta, anchored) = UIRectMath.FromOffsets(offsetMin, offsetMax, _pivot);
        AnchoredPosition = anchored;
        SizeDelta = sizeDelta;
    }

    private void ChangeKeepingAnchoredPosition(Action change)
    {
        var anchored = AnchoredPosition;
        change();
        AnchoredPosition = anchored;
        RectMayHaveChanged();
    }

    private void RectMayHaveChanged()
    {
        var now = Rect;
        var old = _lastRect;
        _lastRect = now;
        if (old == now)
        {
            return;
        }

        NotifyListeners();
        for (int i = 0; i < ChildCount; i++)
        {
            if (GetChild(i) is UIRect child)
            {
                child.ParentRectChanged(old, now);
            }
        }
    }

    private void ParentRectChanged(Rect oldParent, Rect newParent)
    {
        // Keep the anchored position: move by the shift of the anchor reference point.
        var oldReference = UIRectMath.LocalPosition(oldParent, _anchorMin, _anchorMax, _pivot, Vector2.Zero);
        var newReference = UIRectMath.LocalPosition(newParent, _anchorMin, _anchorMax, _pivot, Vector2.Zero);
        if (oldReference != newReference)
        {
            LocalPosition += new Vector3(newReference - oldReference, 0);
        }

        RectMayHaveChanged();
    }

    private void NotifyListeners()
    {
        if (IsDestroyed)
        {
            return;
        }

        foreach (var listener in SceneObject.GetComponents<IRectChangeListener>())
        {
            listener.OnRectChanged();
        }
    }
}
