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

    [SerializeField]
    private Vector2 _anchoredPosition;

    // The local position this rect last wrote or saw; a different one means the transform was moved directly.
    private Vector2 _appliedLocal;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            if (_anchorMin != value)
            {
                ChangeKeepingAnchoredPosition(() => _anchorMin = value);
            }
        }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            if (_anchorMax != value)
            {
                ChangeKeepingAnchoredPosition(() => _anchorMax = value);
            }
        }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            if (_pivot != value)
            {
                ChangeKeepingAnchoredPosition(() => _pivot = value);
            }
        }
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
        get
        {
            Sync(ParentRect);
            return _anchoredPosition;
        }
        set
        {
            Sync(ParentRect);
            _anchoredPosition = value;
            Apply();
        }
    }

    public Vector3 AnchoredPosition3D
    {
        get => new(AnchoredPosition, LocalPosition.Z);
        set
        {
            AnchoredPosition = new Vector2(value.X, value.Y);
            if (LocalPosition.Z != value.Z)
            {
                LocalPosition = LocalPosition with { Z = value.Z };
            }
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
        // Authored (or copied) anchored position wins over the local position.
        Apply();
        _lastRect = Rect;
    }

    protected override void OnParentChanged()
    {
        base.OnParentChanged();
        var local = new Vector2(LocalPosition.X, LocalPosition.Y);
        if (local == _appliedLocal)
        {
            // Local values were kept: keep the anchored position in the new parent.
            Apply();
        }
        else
        {
            // The world placement was kept: the anchored position follows from it.
            _anchoredPosition = UIRectMath.AnchoredPosition(ParentRect, _anchorMin, _anchorMax, _pivot, local);
            _appliedLocal = local;
        }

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
        Sync(ParentRect);
        change();
        Apply();
        RectMayHaveChanged();
    }

    private void Sync(Rect parentRect)
    {
        var local = new Vector2(LocalPosition.X, LocalPosition.Y);
        if (local != _appliedLocal)
        {
            _anchoredPosition = UIRectMath.AnchoredPosition(parentRect, _anchorMin, _anchorMax, _pivot, local);
            _appliedLocal = local;
        }
    }

    private void Apply()
    {
        var local = UIRectMath.LocalPosition(ParentRect, _anchorMin, _anchorMax, _pivot, _anchoredPosition);
        _appliedLocal = local;
        if (local.X != LocalPosition.X || local.Y != LocalPosition.Y)
        {
            LocalPosition = new Vector3(local, LocalPosition.Z);
        }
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
                child.ParentRectChanged(old);
            }
        }
    }

    private void ParentRectChanged(Rect oldParent)
    {
        // Keep the anchored position: read it against the old parent rect, place it in the new one.
        Sync(oldParent);
        Apply();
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
