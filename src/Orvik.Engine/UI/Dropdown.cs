/*
 * Runs a drop-down whose open list exists only while it is shown. Show builds two objects under
 * the root canvas, a full-size blocker and then the list with one row per option, and gives the
 * blocker and rows this control as Owner. Pick stores a row's index and closes the list, and Hide
 * destroys both objects. Changes through Value, SetValueWithoutNotify and Pick go through Set,
 * which clamps, refreshes the caption and decides whether to raise the event.
 */
using System.Numerics;

namespace Orvik.Engine.UI;

/// <summary>
/// A control showing one of its options; clicking it opens a list of all options below it, and picking one
/// sets <see cref="Value"/> and raises <see cref="OnValueChanged"/>. A click outside the list closes it.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    /// <summary>
    /// Reused by each Show. Entry 0 is the bottom left corner, 1 the top left and 3 the bottom
    /// right.
    /// </summary>
    private readonly Vector3[] _corners = new Vector3[4];
    [SerializeField]
    private int _value;
    private SceneObject? _list;
    private SceneObject? _blocker;

    /// <summary>Shows the text of the chosen option.</summary>
    [field: SerializeField]
    public Text? CaptionText { get; set; }

    /// <summary>Height of one row of the open list, in UI units.</summary>
    [field: SerializeField]
    public float ItemHeight { get; set; } = 30;

    [field: SerializeField]
    public Color ListColor { get; set; } = new(1, 1, 1, 1);

    [field: SerializeField]
    public Color ItemTextColor { get; set; } = new(0.1f, 0.1f, 0.1f, 1);

    [field: SerializeField]
    public List<OptionData> Options { get; set; } = new();

    public UIEvent<int> OnValueChanged { get; set; } = new();

    /// <summary>
    /// The list may have been destroyed other than through Hide, which leaves the field set, so
    /// both tests are needed.
    /// </summary>
    public bool IsExpanded => _list is not null && !_list.IsDestroyed;

    /// <summary>Index of the chosen option; setting it clamps, refreshes the caption and raises the event.</summary>
    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    public void AddOptions(List<string> options)
    {
        ArgumentNullException.ThrowIfNull(options);
        foreach (var option in options)
        {
            Options.Add(new OptionData(option));
        }

        RefreshShownValue();
    }

    public void AddOptions(List<OptionData> options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Options.AddRange(options);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        // Resets the choice directly, so no event is raised; the refresh then empties the caption.
        _value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        if (CaptionText is { } caption && Component.Exists(caption))
        {
            // The stored index can lie outside the options, for example after Options was edited
            // directly. The caption is then empty.
            caption.Value = Options.Count > 0 && _value >= 0 && _value < Options.Count ? Options[_value].Text : string.Empty;
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == InputButton.Left)
        {
            Show();
        }
    }

    public void OnSubmit(BaseEventData eventData) => Show();

    public void OnCancel(BaseEventData eventData) => Hide();

    /// <summary>
    /// Opens the list of options below the control, on top of its canvas; where the canvas has no room below, above
    /// the control, and where it has room on neither side, as low as it fits.
    /// </summary>
    public void Show()
    {
        if (!IsActiveAndEnabled || !IsInteractable() || IsExpanded || Options.Count == 0)
        {
            return;
        }

        var canvas = SceneObject.GetComponentInParent<Canvas>()?.RootCanvas;
        if (canvas is null)
        {
            return;
        }

        var canvasRect = canvas.UIRect;
        // Joins the canvas before the list does, relying on later children lying on top, so that
        // the rows stay reachable.
        _blocker = new SceneObject("Blocker");
        var blockerRect = _blocker.AddComponent<UIRect>();
        blockerRect.SetParent(canvasRect, worldPositionStays: false);
        Stretch(blockerRect);
        var blockerImage = _blocker.AddComponent<Image>();
        // Fully transparent: the image is there to receive clicks, not to be seen.
        blockerImage.Color = new Color(0, 0, 0, 0);
        _blocker.AddComponent<DropdownBlocker>().Owner = this;

        ((UIRect)Transform).GetWorldCorners(_corners);
        // The corners are converted to the root canvas's space because the list is placed and
        // sized there.
        var bottomLeft = canvasRect.InverseTransformPoint(_corners[0]);
        var bottomRight = canvasRect.InverseTransformPoint(_corners[3]);
        var topLeft = canvasRect.InverseTransformPoint(_corners[1]);
        float width = bottomRight.X - bottomLeft.X;
        float height = ItemHeight * Options.Count;
        var bounds = canvasRect.Rect;
        float top = bottomLeft.Y;
        if (top - height < bounds.Y)
        {
            // Example: on a canvas from -300 to 300, a control from -250 to -220 with a list 120
            // high would reach -370, so the list goes above with its top at -100. If neither side
            // fits, the list rests on the canvas's bottom edge, or hangs from its top edge when
            // taller than the canvas.
            top = topLeft.Y + height <= bounds.Y + bounds.Height ? topLeft.Y + height : MathF.Min(bounds.Y + height, bounds.Y + bounds.Height);
        }
        _list = new SceneObject("Dropdown List");
        var listRect = _list.AddComponent<UIRect>();
        listRect.SetParent(canvasRect, worldPositionStays: false);
        // With the pivot at the top left, the position set below is the list's top left corner.
        listRect.Pivot = new Vector2(0, 1);
        listRect.SizeDelta = new Vector2(width, height);
        listRect.LocalPosition = new Vector3(bottomLeft.X, top, 0);
        listRect.LocalScale = Vector3.One;
        _list.AddComponent<Image>().Color = ListColor;
        for (int i = 0; i < Options.Count; i++)
        {
            var item = new SceneObject($"Item {i}: {Options[i].Text}");
            var itemRect = item.AddComponent<UIRect>();
            itemRect.SetParent(listRect, worldPositionStays: false);
            itemRect.AnchorMin = new Vector2(0, 1);
            itemRect.AnchorMax = new Vector2(1, 1);
            itemRect.Pivot = new Vector2(0.5f, 1);
            itemRect.SizeDelta = new Vector2(0, ItemHeight);
            // Rows hang from the list's top edge, so at height 30 the row with index 2 sits at
            // -60.
            itemRect.AnchoredPosition = new Vector2(0, -ItemHeight * i);
            itemRect.LocalScale = Vector3.One;
            var background = item.AddComponent<Image>();
            background.Color = i == _value ? new Color(0.85f, 0.9f, 1, 1) : ListColor;
            var row = item.AddComponent<DropdownItem>();
            row.Owner = this;
            row.Index = i;
            row.TargetGraphic = background;

            var label = new SceneObject("Item Label");
            var labelRect = label.AddComponent<UIRect>();
            labelRect.SetParent(itemRect, worldPositionStays: false);
            Stretch(labelRect);
            // Must follow Stretch, whose size and position would overwrite this side margin of 10
            // units.
            labelRect.OffsetMin = new Vector2(10, 0);
            labelRect.OffsetMax = new Vector2(-10, 0);
            var text = label.AddComponent<Text>();
            // Lets the pointer reach the row behind the label.
            text.RaycastTarget = false;
            text.Alignment = TextAnchor.MiddleLeft;
            text.Color = ItemTextColor;
            if (CaptionText is { } caption && Component.Exists(caption))
            {
                text.Font = caption.Font;
                text.FontSize = caption.FontSize;
            }

            text.Value = Options[i].Text;
        }
    }

    public void Hide()
    {
        if (_list is not null && !_list.IsDestroyed)
        {
            SceneObject.Destroy(_list);
        }

        if (_blocker is not null && !_blocker.IsDestroyed)
        {
            SceneObject.Destroy(_blocker);
        }

        // Clearing both fields makes a repeated call harmless.
        _list = null;
        _blocker = null;
    }

    internal void Pick(int index)
    {
        // Handlers run before the list closes. Picking the current option raises no event but
        // still closes it.
        Value = index;
        Hide();
    }

    protected override void Start() => RefreshShownValue();

    protected override void OnDisable()
    {
        // The list and blocker are children of the root canvas, not of this object, so disabling
        // the control would otherwise leave them on screen.
        Hide();
        base.OnDisable();
    }

    private static void Stretch(UIRect rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        rect.LocalScale = Vector3.One;
    }

    private void Set(int value, bool notify)
    {
        // The empty case is separate because Math.Clamp throws when its maximum is -1. With three
        // options, 7 becomes 2.
        value = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        if (value == _value)
        {
            // The index is unchanged, but the option's text may not be, so the caption is still
            // refreshed.
            RefreshShownValue();
            return;
        }

        // Stored before the event so that handlers reading Value see the new index.
        _value = value;
        RefreshShownValue();
        if (notify)
        {
            OnValueChanged.Invoke(_value);
        }
    }
}
