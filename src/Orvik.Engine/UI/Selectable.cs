/*
 * Pointer and selection events set three flags, hovered, pressed and selected, and each handler
 * then calls ApplyState. That method derives a single state from the flags and the interactable
 * checks, picks its colour and starts a fade, which Update advances frame by frame on the target
 * graphic. Enabling applies the state's colour at once, while disabling clears the flags, ends a
 * running press and returns the graphic to white.
 */
namespace Orvik.Engine.UI;

/// <summary>
/// Base of interactive controls: tracks hover, press and selection, and tints its target graphic by state.
/// </summary>
public class Selectable : UIBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    [SerializeField]
    private bool _interactable = true;
    private bool _hovered;
    private bool _pressed;
    private bool _selected;
    private Color _tintFrom = Color.White;
    private Color _tintTo = Color.White;
    /// <summary>
    /// A fade is running only while this is below _tintDuration; with both at zero, Update has
    /// nothing to do.
    /// </summary>
    private float _tintElapsed;
    private float _tintDuration;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
            {
                return;
            }

            // Stored before the selection is cleared and the tint chosen, because
            // CurrentSelectionState reads this field.
            _interactable = value;
            if (!value && EventSystem.Current?.CurrentSelectedObject == SceneObject)
            {
                EventSystem.Current.SetSelectedObject(null);
            }

            ApplyState(instant: false);
        }
    }

    [field: SerializeField]
    public Transition Transition { get; set; } = Transition.ColorTint;

    [field: SerializeField]
    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>The graphic tinted by state (the graphic on the same object when not set).</summary>
    [field: SerializeField]
    public Graphic? TargetGraphic { get; set; }

    /// <summary>
    /// Raised with true when a press on the control begins and with false when it ends: on release, when the
    /// control is disabled, or when a scroll view that holds the control takes the pointer for a drag (the input
    /// module then releases the press). Press feedback that listens here never outlives a drag.
    /// </summary>
    public UIEvent<bool> OnPressChanged { get; } = new();

    /// <summary>
    /// The first match wins, so order is priority: a control that is hovered, selected and pressed
    /// shows Pressed, and after release it shows Selected even with the pointer still over it.
    /// </summary>
    public SelectionState CurrentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        : _pressed ? SelectionState.Pressed
        : _selected ? SelectionState.Selected
        : _hovered ? SelectionState.Highlighted
        : SelectionState.Normal;

    public bool IsInteractable()
    {
        if (!_interactable)
        {
            return false;
        }

        // A control inside a non-interactable control is itself not interactable.
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            // Reads the ancestor's own flag, since this loop already climbs to the root; an
            // ancestor whose Selectable is inactive or disabled does not block.
            if (t.SceneObject.GetComponent<Selectable>() is { } parent && parent.IsActiveAndEnabled && !parent._interactable)
            {
                return false;
            }
        }

        return true;
    }

    public void Select()
    {
        // Does nothing without a current event system or while a selection change is already under
        // way.
        if (EventSystem.Current is { AlreadySelecting: false } eventSystem)
        {
            eventSystem.SetSelectedObject(SceneObject);
        }
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _hovered = true;
        ApplyState(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        // The press flag stays, so a control held down while the pointer leaves keeps its Pressed
        // tint until release.
        _hovered = false;
        ApplyState(instant: false);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != InputButton.Left)
        {
            return;
        }

        if (IsInteractable())
        {
            eventData.EventSystem?.SetSelectedObject(SceneObject, eventData);
        }

        SetPressed(true);
        ApplyState(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        // Releasing another button must not end a press held with the left one.
        if (eventData.Button != InputButton.Left)
        {
            return;
        }

        SetPressed(false);
        ApplyState(instant: false);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        _selected = true;
        ApplyState(instant: false);
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        _selected = false;
        ApplyState(instant: false);
    }

    protected override void Awake()
    {
        base.Awake();
        TargetGraphic ??= SceneObject.GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ApplyState(instant: true);
    }

    protected override void OnDisable()
    {
        _hovered = false;
        SetPressed(false);
        _selected = false;
        if (TargetGraphic is { } g && Component.Exists(g))
        {
            // Written directly, as ApplyState would choose a state colour and could start a fade.
            g.TintColor = Color.White;
        }

        base.OnDisable();
    }

    protected override void Update()
    {
        if (_tintElapsed >= _tintDuration || TargetGraphic is not { } g || !Component.Exists(g))
        {
            return;
        }

        _tintElapsed += Time.UnscaledDeltaTime;
        // With a duration of 0.2 and 0.05 elapsed, the tint is a quarter of the way to the target.
        g.TintColor = Color.Lerp(_tintFrom, _tintTo, _tintDuration <= 0 ? 1 : _tintElapsed / _tintDuration);
    }

    /// <summary>
    /// Raises the event only on a real change, so OnDisable can call it without a press in
    /// progress. The flag is set first, so listeners see the new state.
    /// </summary>
    private void SetPressed(bool pressed)
    {
        if (_pressed == pressed)
        {
            return;
        }

        _pressed = pressed;
        OnPressChanged.Invoke(pressed);
    }

    protected void ApplyState(bool instant)
    {
        if (Transition != Transition.ColorTint || TargetGraphic is not { } g || !Component.Exists(g))
        {
            return;
        }

        var colors = Colors;
        var target = CurrentSelectionState switch
        {
            SelectionState.Highlighted => colors.HighlightedColor,
            SelectionState.Pressed => colors.PressedColor,
            SelectionState.Selected => colors.SelectedColor,
            SelectionState.Disabled => colors.DisabledColor,
            _ => colors.NormalColor,
        } * colors.ColorMultiplier;
        // Starting from the colour now shown lets a fade interrupted halfway turn towards its new
        // target without a jump.
        _tintFrom = g.TintColor;
        _tintTo = target;
        _tintElapsed = 0;
        _tintDuration = instant ? 0 : colors.FadeDuration;
        if (_tintDuration <= 0)
        {
            g.TintColor = target;
        }
    }
}
