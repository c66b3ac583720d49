using System.Numerics;
using Orvik.Engine.Tweening;

namespace Orvik.Engine.UI;

/// <summary>
/// Turns drags, the wheel and animated scrolls into one scroll position measured in units (an item, or a row
/// of a grid): 0 shows the start; <see cref="MaxPosition"/> the end. Past either end the position springs back
/// (elastic) or stops (clamped). After a drag it coasts, then, with snapping on, settles on a whole unit and
/// reports that unit as the selection.
/// </summary>
public class Scroller : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private float _position;
    private float _velocity;
    private bool _dragging;
    private float _dragStartPosition;
    private Vector2 _pointerStart;
    private float _prevPosition;

    private bool _autoScrolling;
    private float _autoFrom;
    private float _autoTo;
    private float _autoElapsed;
    private float _autoDuration;
    private Ease _autoEase;
    private Action? _autoDone;
    private bool _autoSelects;

    /// <summary>The visible area; the scroller's own rect when not set.</summary>
    [field: SerializeField]
    public UIRect? Viewport { get; set; }

    [field: SerializeField]
    public ScrollDirection Direction { get; set; } = ScrollDirection.Vertical;

    [field: SerializeField]
    public MovementType MovementType { get; set; } = MovementType.Elastic;

    /// <summary>Seconds the position takes to spring back inside its range.</summary>
    [field: SerializeField]
    public float Elasticity { get; set; } = 0.1f;

    [field: SerializeField]
    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the velocity left after one second of coasting.</summary>
    [field: SerializeField]
    public float DecelerationRate { get; set; } = 0.03f;

    /// <summary>Pixels of movement per pixel of wheel delta.</summary>
    [field: SerializeField]
    public float ScrollSensitivity { get; set; } = 1;

    [field: SerializeField]
    public bool Draggable { get; set; } = true;

    /// <summary>Settle on a whole unit once coasting slows below <see cref="SnapVelocityThreshold"/>.</summary>
    [field: SerializeField]
    public bool Snap { get; set; } = true;

    /// <summary>Units per second below which coasting ends in a snap.</summary>
    [field: SerializeField]
    public float SnapVelocityThreshold { get; set; } = 0.5f;

    [field: SerializeField]
    public float SnapDuration { get; set; } = 0.3f;

    [field: SerializeField]
    public Ease SnapEase { get; set; } = Ease.OutExpo;

    /// <summary>Pixels a unit spans on screen, which turns drags into units; views set it from their layout.</summary>
    public float UnitLength { get; set; } = 100;

    /// <summary>The end of the range (the start is 0).</summary>
    public float MaxPosition { get; set; }

    /// <summary>Sets the range to whole items: 0 to count − 1.</summary>
    public int TotalCount
    {
        set => MaxPosition = Math.Max(0, value - 1);
    }

    public float Position => _position;

    public float Velocity => _velocity;

    public bool IsDragging => _dragging;

    public bool IsAutoScrolling => _autoScrolling;

    /// <summary>Raised with the new position whenever it changes.</summary>
    public UIEvent<float> OnValueChanged { get; } = new();

    /// <summary>Raised with the unit the scroller settled on after a snap or an animated scroll.</summary>
    public UIEvent<int> OnSelectionChanged { get; } = new();

    /// <summary>The raw size of the viewport rectangle.</summary>
    public Vector2 ViewportSize => ViewRect.Rect.Size;

    /// <summary>The viewport's length along the scroll axis.</summary>
    public float ViewportLength => Direction == ScrollDirection.Vertical ? ViewportSize.Y : ViewportSize.X;

    private UIRect ViewRect => Viewport is { } v && Component.Exists(v) ? v : (UIRect)Transform;

    /// <summary>Moves to <paramref name="position"/> at once, stopping any motion.</summary>
    public void JumpTo(float position)
    {
        _autoScrolling = false;
        _velocity = 0;
        SetPosition(position);
    }

    /// <summary>
    /// Moves to <paramref name="position"/> over <paramref name="duration"/> seconds along an easing curve; a duration
    /// of 0 or less jumps. <paramref name="onComplete"/> runs when the position is reached.
    /// </summary>
    public void ScrollTo(float position, float duration, Ease ease = Ease.OutCubic, Action? onComplete = null)
    {
        if (!(duration > 0))
        {
            JumpTo(position);
            onComplete?.Invoke();
            ReportSelection();
            return;
        }
        StartAutoScroll(position, duration, ease, onComplete, selects: true);
    }

    public void StopMovement()
    {
        _velocity = 0;
        _autoScrolling = false;
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button == InputButton.Left && Draggable)
        {
            _velocity = 0;
            _autoScrolling = false;
        }
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left || !Draggable || !IsActiveAndEnabled)
        {
            return;
        }
        if (!UIGeometry.ScreenPointToLocalPoint(ViewRect, eventData.Position, eventData.PressEventCamera, out _pointerStart))
        {
            return;
        }
        _autoScrolling = false;
        _dragStartPosition = _position;
        _prevPosition = _position;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.Button != InputButton.Left || !IsActiveAndEnabled)
        {
            return;
        }
        if (!UIGeometry.ScreenPointToLocalPoint(ViewRect, eventData.Position, eventData.PressEventCamera, out var local))
        {
            return;
        }
        var moved = local - _pointerStart;
        // Content follows the finger: dragging up (or left) brings later units into view.
        float pixels = Direction == ScrollDirection.Vertical ? moved.Y : -moved.X;
        float position = _dragStartPosition + pixels / SafeUnitLength;
        if (MovementType == MovementType.Elastic)
        {
            float over = Overshoot(position);
            if (over != 0)
            {
                position -= over;
                position += ScrollMath.RubberDelta(over * SafeUnitLength, ViewportLength) / SafeUnitLength;
            }
        }
        else if (MovementType == MovementType.Clamped)
        {
            position -= Overshoot(position);
        }
        SetPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button == InputButton.Left && _dragging)
        {
            _dragging = false;
            if (!Inertia || MathF.Abs(_velocity) < SnapVelocityThreshold)
            {
                SettleOrSnap();
            }
        }
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !Draggable)
        {
            return;
        }
        var d = eventData.ScrollDelta;
        // Wheel towards the user (negative) moves on to later units.
        float pixels = -(MathF.Abs(d.Y) >= MathF.Abs(d.X) ? d.Y : -d.X) * ScrollSensitivity;
        _autoScrolling = false;
        float position = _position + pixels / SafeUnitLength;
        if (MovementType != MovementType.Unrestricted)
        {
            position -= Overshoot(position);
        }
        SetPosition(position);
        if (Snap)
        {
            StartAutoScroll(MathF.Round(Clamp(position)), SnapDuration, SnapEase, null, selects: true);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        EnsureUIRect();
    }

    protected override void OnDisable()
    {
        _dragging = false;
        _velocity = 0;
        base.OnDisable();
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0)
        {
            return;
        }
        if (_autoScrolling)
        {
            _autoElapsed += dt;
            float t = MathF.Min(1, _autoElapsed / _autoDuration);
            SetPosition(_autoFrom + (_autoTo - _autoFrom) * Easing.Evaluate(_autoEase, t));
            if (t >= 1)
            {
                _autoScrolling = false;
                var done = _autoDone;
                _autoDone = null;
                done?.Invoke();
                if (_autoSelects)
                {
                    ReportSelection();
                }
            }
            return;
        }
        if (_dragging)
        {
            if (Inertia)
            {
                float v = (_position - _prevPosition) / dt;
                _velocity += (v - _velocity) * MathF.Min(1, dt * 10);
            }
            _prevPosition = _position;
            return;
        }
        float over = Overshoot(_position);
        if (over != 0 && MovementType == MovementType.Elastic)
        {
            float target = _position - over;
            float p = ScrollMath.SmoothDamp(_position, target, ref _velocity, Elasticity, dt);
            if (MathF.Abs(p - target) < 0.0005f)
            {
                p = target;
                _velocity = 0;
            }
            SetPosition(p);
            if (p == target)
            {
                SettleOrSnap();
            }
            return;
        }
        if (_velocity != 0)
        {
            _velocity *= MathF.Pow(DecelerationRate, dt);
            float p = _position + _velocity * dt;
            if (MovementType == MovementType.Clamped)
            {
                float o = Overshoot(p);
                if (o != 0)
                {
                    p -= o;
                    _velocity = 0;
                }
            }
            SetPosition(p);
            if (MathF.Abs(_velocity) < (Snap ? SnapVelocityThreshold : 0.001f))
            {
                _velocity = 0;
                SettleOrSnap();
            }
        }
    }

    private float SafeUnitLength => UnitLength > 0.0001f ? UnitLength : 0.0001f;

    private float Clamp(float position) => Math.Clamp(position, 0, MathF.Max(0, MaxPosition));

    private float Overshoot(float position) => MovementType == MovementType.Unrestricted ? 0 : position - Clamp(position);

    private void SettleOrSnap()
    {
        if (Overshoot(_position) != 0 && MovementType == MovementType.Elastic)
        {
            return;
        }
        if (!Snap)
        {
            return;
        }
        float target = MathF.Round(Clamp(_position));
        if (MathF.Abs(target - _position) < 0.0001f)
        {
            SetPosition(target);
            ReportSelection();
            return;
        }
        StartAutoScroll(target, SnapDuration, SnapEase, null, selects: true);
    }

    private void StartAutoScroll(float to, float duration, Ease ease, Action? onComplete, bool selects)
    {
        _velocity = 0;
        _autoFrom = _position;
        _autoTo = to;
        _autoElapsed = 0;
        _autoDuration = duration > 0 ? duration : 0.0001f;
        _autoEase = ease;
        _autoDone = onComplete;
        _autoSelects = selects;
        _autoScrolling = true;
    }

    private void ReportSelection()
    {
        OnSelectionChanged.Invoke((int)MathF.Round(Clamp(_position)));
    }

    private void SetPosition(float position)
    {
        if (!float.IsFinite(position) || position == _position)
        {
            return;
        }
        _position = position;
        OnValueChanged.Invoke(position);
    }
}
