/*
 * Moves a content rect under a viewport in response to dragging, the wheel, inertia and normalised
 * positions set from code. The pointer handlers move the content at once, while LateUpdate springs
 * it back or lets it coast, samples drag velocity and reports changes. Limits are worked out from
 * two boxes in the viewport's local space, which UpdateBounds refreshes; CalculateOffset reads
 * them, so they must be current before it is called. The previous frame's position and boxes serve
 * both the velocity sample and the change check.
 */
using System.Numerics;

namespace Orvik.Engine.UI;

/// <summary>
/// Moves a content rect inside a viewport by dragging and the wheel, with inertia after a drag and elastic or
/// clamped edges. <see cref="OnValueChanged"/> reports the normalised position (0 = left/bottom, 1 = right/top).
/// </summary>
public class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Cursor (in the view's local space) and content position at the start of the drag. OnDrag
    /// measures from these instead of adding up steps, so errors don't accumulate and content
    /// pulled past an edge still follows the pointer back.
    /// </summary>
    private Vector2 _pointerStartLocalCursor;
    private Vector2 _contentStartPosition;
    private bool _dragging;
    /// <summary>
    /// Set by the wheel and cleared at the end of LateUpdate; while set, the elastic spring is
    /// three times slower.
    /// </summary>
    private bool _scrolling;
    private Vector2 _velocity;
    private Vector2 _prevPosition;
    /// <summary>
    /// Both boxes are in the view's local space. The content box is widened to at least the view's
    /// size, so it can differ from the real rect.
    /// </summary>
    private Box _viewBounds;
    private Box _contentBounds;
    private Box _prevViewBounds;
    private Box _prevContentBounds;
    private readonly Vector3[] _corners = new Vector3[4];

    [field: SerializeField]
    public UIRect? Content { get; set; }

    /// <summary>The visible area (the scroll rect's own rect when not set).</summary>
    [field: SerializeField]
    public UIRect? Viewport { get; set; }

    [field: SerializeField]
    public bool Horizontal { get; set; } = true;

    [field: SerializeField]
    public bool Vertical { get; set; } = true;

    [field: SerializeField]
    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the content takes to spring back (elastic movement).</summary>
    [field: SerializeField]
    public float Elasticity { get; set; } = 0.1f;

    [field: SerializeField]
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the velocity left after one second of coasting.</summary>
    [field: SerializeField]
    public float DecelerationRate { get; set; } = 0.135f;

    [field: SerializeField]
    public float ScrollSensitivity { get; set; } = 1;

    /// <summary>Units per second the content is moving.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public UIEvent<Vector2> OnValueChanged { get; set; } = new();

    public bool IsDragging => _dragging;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    private UIRect ViewRect => Viewport ?? (UIRect)Transform;

    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>
    /// Content that is still coasting stops here, before any drag has begun.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button == InputButton.Left)
        {
            _velocity = Vector2.Zero;
        }
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left || !IsActiveAndEnabled || Content is null)
        {
            return;
        }

        UpdateBounds();
        // If the pointer can't be mapped onto the view, _dragging stays false and OnDrag ignores
        // the rest of the gesture.
        if (!UIGeometry.ScreenPointToLocalPoint(ViewRect, eventData.Position, eventData.PressEventCamera, out _pointerStartLocalCursor))
        {
            return;
        }

        _contentStartPosition = Content.AnchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.Button != InputButton.Left || !IsActiveAndEnabled || Content is null)
        {
            return;
        }

        if (!UIGeometry.ScreenPointToLocalPoint(ViewRect, eventData.Position, eventData.PressEventCamera, out var localCursor))
        {
            return;
        }

        UpdateBounds();
        var position = _contentStartPosition + (localCursor - _pointerStartLocalCursor);
        // The boxes describe the content where it is now, so the wanted move is passed as a
        // difference from the current position. Adding the result puts the content exactly on the
        // edge it would have overshot.
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        // Elastic movement gives back part of the overshoot that was just removed, so the content
        // can be pulled past the edge against resistance.
        if (MovementType == MovementType.Elastic)
        {
            if (offset.X != 0)
            {
                position.X -= ScrollMath.RubberDelta(offset.X, _viewBounds.Size.X);
            }

            if (offset.Y != 0)
            {
                position.Y -= ScrollMath.RubberDelta(offset.Y, _viewBounds.Size.Y);
            }
        }

        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button == InputButton.Left)
        {
            // The velocity sampled during the drag is kept, and LateUpdate coasts on it.
            _dragging = false;
        }
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content is null)
        {
            return;
        }

        UpdateBounds();
        var delta = eventData.ScrollDelta;
        // Wheel away from the user is positive; it should show what lies above.
        delta.Y *= -1;
        // With one axis enabled, the stronger wheel direction drives it: a vertical list given (3,
        // -1) moves by Y = 3. The copy happens after the sign flip, so sideways input keeps its
        // own sign.
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
            {
                delta.Y = delta.X;
            }

            delta.X = 0;
        }

        if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
            {
                delta.X = delta.Y;
            }

            delta.Y = 0;
        }

        var position = Content.AnchoredPosition + delta * ScrollSensitivity;
        // Only clamped movement is corrected here; elastic content may overshoot and is sprung
        // back by LateUpdate.
        if (MovementType == MovementType.Clamped)
        {
            position += CalculateOffset(position - Content.AnchoredPosition);
        }

        SetContentAnchoredPosition(position);
        UpdateBounds();
        _scrolling = true;
    }

    protected override void Awake()
    {
        base.Awake();
        EnsureUIRect();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateBounds();
        // Recording the present state as the previous one keeps enabling from being reported as a
        // change.
        UpdatePrevData();
    }

    protected override void OnDisable()
    {
        _dragging = false;
        _scrolling = false;
        _velocity = Vector2.Zero;
        base.OnDisable();
    }

    protected override void LateUpdate()
    {
        if (Content is null || !Component.Exists(Content))
        {
            return;
        }

        UpdateBounds();
        float dt = Time.UnscaledDeltaTime;
        // A zero delta asks how far the content is out of range where it stands.
        var offset = CalculateOffset(Vector2.Zero);
        if (dt > 0 && !_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? _velocity.X : _velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                // Each axis is handled alone, so one can spring back to its edge while the other
                // coasts.
                if (MovementType == MovementType.Elastic && off != 0)
                {
                    float smoothTime = _scrolling ? Elasticity * 3 : Elasticity;
                    p = ScrollMath.SmoothDamp(p, p + off, ref v, smoothTime, dt);
                    // The speed only approaches zero, so anything below 1 unit per second is cut
                    // off to let the movement end.
                    if (MathF.Abs(v) < 1)
                    {
                        v = 0;
                    }
                }
                else if (Inertia)
                {
                    // Raising the rate to dt makes the decay independent of frame rate. At 0.135,
                    // a speed of 1000 falls to about 367 after half a second, whether in one step
                    // or several.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1)
                    {
                        v = 0;
                    }

                    p += v * dt;
                }
                else
                {
                    v = 0;
                }

                if (axis == 0)
                {
                    position.X = p;
                    _velocity.X = v;
                }
                else
                {
                    position.Y = p;
                    _velocity.Y = v;
                }
            }

            if (MovementType == MovementType.Clamped)
            {
                offset = CalculateOffset(position - Content.AnchoredPosition);
                position += offset;
            }

            SetContentAnchoredPosition(position);
        }

        // Blends the measured speed in gradually so one jerky frame doesn't set the coasting
        // speed. With dt 0.02 the weight is 0.2: a 10 unit move measures 500 and lifts a resting
        // velocity to 100. It must run before UpdatePrevData overwrites _prevPosition, and dt must
        // be above zero for the division.
        if (_dragging && Inertia && dt > 0)
        {
            var newVelocity = (Content.AnchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1, dt * 10));
        }

        // The boxes are compared too, so resizing the view or content is reported even when the
        // position is the same. The state is recorded after the event, so a move made by a handler
        // doesn't raise another one next frame.
        if (_viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || Content.AnchoredPosition != _prevPosition)
        {
            OnValueChanged.Invoke(NormalizedPosition);
            UpdatePrevData();
        }

        _scrolling = false;
    }

    /// <summary>
    /// Moves the content by <paramref name="delta"/> without it counting as motion: a drag in progress, the velocity
    /// and the change report carry on as if it had always been there. Lists that add or remove cells at the head
    /// use it to keep the remaining cells in place.
    /// </summary>
    protected void ShiftContent(Vector2 delta)
    {
        if (Content is null || delta == Vector2.Zero)
        {
            return;
        }
        Content.AnchoredPosition += delta;
        // OnDrag computes from this start position, so without the shift the next drag event would
        // undo the move.
        _contentStartPosition += delta;
        // Otherwise the shift would be sampled as speed: 50 units at dt 0.02 would count as 2500
        // units per second.
        _prevPosition += delta;
        UpdateBounds();
    }

    /// <summary>Recomputes the view and content bounds after the content's children changed.</summary>
    protected void RefreshBounds() => UpdateBounds();

    private void UpdatePrevData()
    {
        _prevPosition = Content is null ? Vector2.Zero : Content.AnchoredPosition;
        _prevViewBounds = _viewBounds;
        _prevContentBounds = _contentBounds;
    }

    /// <summary>
    /// Callers must have checked Content for null. A disabled axis keeps its current coordinate,
    /// whatever was asked for.
    /// </summary>
    private void SetContentAnchoredPosition(Vector2 position)
    {
        var content = Content!;
        var current = content.AnchoredPosition;
        if (!Horizontal)
        {
            position.X = current.X;
        }

        if (!Vertical)
        {
            position.Y = current.Y;
        }

        if (position != current)
        {
            content.AnchoredPosition = position;
            UpdateBounds();
        }
    }

    /// <summary>
    /// Gives the share of the hidden length lying before the view's left or bottom edge. With a
    /// view of 0 to 100 and content from -50 to 250, 200 units are hidden and the result is 50 /
    /// 200 = 0.25.
    /// </summary>
    private float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        float contentMin = axis == 0 ? _contentBounds.Min.X : _contentBounds.Min.Y;
        float viewMin = axis == 0 ? _viewBounds.Min.X : _viewBounds.Min.Y;
        float hidden = (axis == 0 ? _contentBounds.Size.X - _viewBounds.Size.X : _contentBounds.Size.Y - _viewBounds.Size.Y);
        // Nothing is left to scroll, so the division is avoided and the answer is just one end or
        // the other.
        if (hidden <= 0.001f)
        {
            return viewMin > contentMin ? 1 : 0;
        }

        return (viewMin - contentMin) / hidden;
    }

    private void SetNormalizedPosition(float value, int axis)
    {
        if (Content is null)
        {
            return;
        }

        UpdateBounds();
        float hidden = axis == 0 ? _contentBounds.Size.X - _viewBounds.Size.X : _contentBounds.Size.Y - _viewBounds.Size.Y;
        float viewMin = axis == 0 ? _viewBounds.Min.X : _viewBounds.Min.Y;
        float contentMin = axis == 0 ? _contentBounds.Min.X : _contentBounds.Min.Y;
        // Inverse of GetNormalizedPosition: 0.25 with 200 hidden puts the content's minimum 50
        // below the view's. The value isn't clamped, so going outside 0 to 1 places the content
        // past an edge. When the content fits the view, hidden is 0 and the value has no
        // influence.
        float wantedMin = viewMin - value * hidden;
        var local = Content.LocalPosition;
        float shift = wantedMin - contentMin;
        if (MathF.Abs(shift) > 0.01f)
        {
            Content.LocalPosition = axis == 0 ? local with { X = local.X + shift } : local with { Y = local.Y + shift };
            // Stops this axis so that leftover velocity doesn't carry the content away from the
            // position just set.
            if (axis == 0)
            {
                _velocity.X = 0;
            }
            else
            {
                _velocity.Y = 0;
            }

            UpdateBounds();
        }
    }

    /// <summary>
    /// Returns the correction that brings the content back into range after a move by delta, or
    /// zero on an axis that is disabled or in range. With a view of 0 to 100 and content of 0 to
    /// 300, a move of 30 gives -30, and a move of -250 gives 50. The 0.001 tolerance keeps rounding
    /// errors from counting as displacement.
    /// </summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == MovementType.Unrestricted)
        {
            return offset;
        }

        var min = _contentBounds.Min;
        var max = _contentBounds.Max;
        if (Horizontal)
        {
            min.X += delta.X;
            max.X += delta.X;
            float maxOffset = _viewBounds.Max.X - max.X;
            float minOffset = _viewBounds.Min.X - min.X;
            // Both edges can't be out at once, because UpdateBounds makes the content box at least
            // as large as the view.
            if (minOffset < -0.001f)
            {
                offset.X = minOffset;
            }
            else if (maxOffset > 0.001f)
            {
                offset.X = maxOffset;
            }
        }

        if (Vertical)
        {
            min.Y += delta.Y;
            max.Y += delta.Y;
            float maxOffset = _viewBounds.Max.Y - max.Y;
            float minOffset = _viewBounds.Min.Y - min.Y;
            if (maxOffset > 0.001f)
            {
                offset.Y = maxOffset;
            }
            else if (minOffset < -0.001f)
            {
                offset.Y = minOffset;
            }
        }

        return offset;
    }

    private void UpdateBounds()
    {
        var view = ViewRect;
        var r = view.Rect;
        _viewBounds = new Box(r.Min, r.Max);
        if (Content is null || !Component.Exists(Content))
        {
            _contentBounds = default;
            return;
        }

        // Corners go from world space to the view's space, and the box drawn around them also
        // covers content that is scaled or rotated.
        Content.GetWorldCorners(_corners);
        var toView = view.WorldToLocalMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in _corners)
        {
            var p = Vector3.Transform(corner, toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }

        // Content smaller than the view counts as view-sized, placed by its pivot.
        var size = max - min;
        var centre = (min + max) * 0.5f;
        var excess = _viewBounds.Size - size;
        var pivot = Content.Pivot;
        // The pivot decides which edge stays put. For a view of 0 to 100 and content from 10 to
        // 50, pivot 0 gives a box of 10 to 110, keeping the left edge, and pivot 1 gives -50 to
        // 50, keeping the right.
        if (excess.X > 0)
        {
            centre.X -= excess.X * (pivot.X - 0.5f);
            size.X = _viewBounds.Size.X;
        }

        if (excess.Y > 0)
        {
            centre.Y -= excess.Y * (pivot.Y - 0.5f);
            size.Y = _viewBounds.Size.Y;
        }

        _contentBounds = new Box(centre - size * 0.5f, centre + size * 0.5f);
    }

    /// <summary>
    /// Being a record struct, it compares by value, which the change check in LateUpdate relies on.
    /// </summary>
    private readonly record struct Box(Vector2 Min, Vector2 Max)
    {
        public Vector2 Size => Max - Min;
    }
}
