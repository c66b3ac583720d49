using System.Numerics;

namespace Orvik.Engine.UI;

/// <summary>
/// A scroll rect whose content holds only the cells that cover the viewport (plus <see cref="Threshold"/> pixels on
/// each side): as the content moves, cells that leave one end are handed back and cells for the items coming in
/// are asked for at the other. Cells keep the size of their own rects, so items may differ in length. Derived
/// lists supply cells (<see cref="ProvideCell"/>) and take them back (<see cref="ReturnCell"/>).
/// </summary>
public abstract class LoopScrollList : ScrollRect
{
    private const int MaxChangesPerUpdate = 256;

    private ScrollDirection _direction;
    private int _scrollTarget = -1;
    private float _scrollSpeed;

    protected LoopScrollList(ScrollDirection direction)
    {
        _direction = direction;
        Horizontal = direction == ScrollDirection.Horizontal;
        Vertical = direction == ScrollDirection.Vertical;
    }

    public ScrollDirection Direction => _direction;

    /// <summary>Number of items; cells are asked for indexes 0 to count − 1.</summary>
    [field: SerializeField]
    public int TotalCount { get; set; }

    /// <summary>Space between neighbouring cells.</summary>
    [field: SerializeField]
    public float Spacing { get; set; }

    /// <summary>Pixels beyond each edge of the viewport that stay covered by cells.</summary>
    [field: SerializeField]
    public float Threshold { get; set; } = 100;

    /// <summary>An optional handle whose anchors show the visible share and position along the track it sits in.</summary>
    [field: SerializeField]
    public UIRect? ScrollbarHandle { get; set; }

    /// <summary>Index of the first live cell's item.</summary>
    public int ItemTypeStart { get; private set; }

    /// <summary>One past the index of the last live cell's item.</summary>
    public int ItemTypeEnd { get; private set; }

    protected float ViewLength => ViewRectLength();

    /// <summary>A cell to show an item in; it must carry a UI rect.</summary>
    protected abstract UIRect AcquireCell();

    /// <summary>Fills a cell, already placed in the content, for item <paramref name="index"/>.</summary>
    protected abstract void FillCell(UIRect cell, int index);

    /// <summary>Takes back a cell that left the content.</summary>
    protected abstract void ReturnCell(UIRect cell);

    /// <summary>Returns every live cell, then fills the viewport from <paramref name="startItem"/> with the content at its start.</summary>
    public void RefillCells(int startItem = 0)
    {
        var content = RequireContent();
        StopMovement();
        _scrollTarget = -1;
        ReturnAll(content);
        startItem = Math.Clamp(startItem, 0, Math.Max(0, TotalCount));
        ItemTypeStart = ItemTypeEnd = startItem;
        SetScroll(content, 0);
        UpdateItems();
        // Near the end the tail may not fill the view: scroll back so earlier items come in above it.
        for (int guard = 0; guard < MaxChangesPerUpdate; guard++)
        {
            float scroll = Scroll(content);
            float gap = ViewLength - (ContentLength(content) - scroll);
            if (gap <= 0.5f || (scroll <= 0 && ItemTypeStart == 0))
            {
                break;
            }
            SetScroll(content, Math.Max(0, scroll - gap));
            UpdateItems();
        }
    }

    /// <summary>Fills the live cells again from <see cref="ItemTypeStart"/> on and gives back cells past the items.</summary>
    public void RefreshCells()
    {
        if (Content is not { } content || !IsActiveAndEnabled)
        {
            return;
        }
        ItemTypeStart = Math.Clamp(ItemTypeStart, 0, Math.Max(0, TotalCount));
        ReturnAll(content);
        UpdateItems();
    }

    /// <summary>Returns every cell (last first) and forgets the items.</summary>
    public virtual void ClearCells()
    {
        _scrollTarget = -1;
        ItemTypeStart = ItemTypeEnd = 0;
        TotalCount = 0;
        if (Content is { } content)
        {
            ReturnAll(content);
        }
    }

    /// <summary>Scrolls at <paramref name="speed"/> pixels a second until item <paramref name="index"/> is at the start edge (or the content's end stops it).</summary>
    public void ScrollToCell(int index, float speed)
    {
        if (index < 0 || index >= TotalCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Failed to scroll to cell {index}: the list has {TotalCount} items.");
        }
        StopMovement();
        _scrollTarget = index;
        _scrollSpeed = speed > 0 ? speed : 1000;
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        _scrollTarget = -1;
        base.OnBeginDrag(eventData);
    }

    public override void OnDrag(PointerEventData eventData)
    {
        base.OnDrag(eventData);
        UpdateItems();
    }

    public override void OnScroll(PointerEventData eventData)
    {
        _scrollTarget = -1;
        base.OnScroll(eventData);
        UpdateItems();
    }

    protected override void Awake()
    {
        base.Awake();
        Horizontal = _direction == ScrollDirection.Horizontal;
        Vertical = _direction == ScrollDirection.Vertical;
    }

    protected override void LateUpdate()
    {
        if (Content is not { } content || !Component.Exists(content))
        {
            return;
        }
        StepScrollToCell(content);
        UpdateItems();
        base.LateUpdate();
        UpdateItems();
        UpdateScrollbar(content);
    }

    /// <summary>Adds and removes cells at both ends until the viewport and its thresholds are covered.</summary>
    protected void UpdateItems()
    {
        if (Content is not { } content || !Component.Exists(content))
        {
            return;
        }
        float view = ViewLength;
        for (int guard = 0; guard < MaxChangesPerUpdate; guard++)
        {
            float start = -Scroll(content);
            float length = ContentLength(content);
            int live = content.ChildCount;
            if (live > 1 && start + SizeOf(RectAt(content, 0)) < -Threshold)
            {
                RemoveAtHead(content);
            }
            else if (ItemTypeStart > 0 && start > -Threshold)
            {
                AddAtHead(content);
            }
            else if (ItemTypeEnd < TotalCount && start + length < view + Threshold)
            {
                AddAtTail(content);
            }
            else if (live > 1 && start + length - SizeOf(RectAt(content, live - 1)) > view + Threshold)
            {
                RemoveAtTail(content);
            }
            else
            {
                break;
            }
        }
        Layout(content);
    }

    private void StepScrollToCell(UIRect content)
    {
        if (_scrollTarget < 0)
        {
            return;
        }
        if (_scrollTarget >= TotalCount)
        {
            _scrollTarget = -1;
            return;
        }
        float step = _scrollSpeed * Time.UnscaledDeltaTime;
        float scroll = Scroll(content);
        float maxScroll = Math.Max(0, ContentLength(content) - ViewLength);
        float wanted;
        if (_scrollTarget < ItemTypeStart)
        {
            wanted = scroll - step;
        }
        else if (_scrollTarget >= ItemTypeEnd)
        {
            wanted = scroll + step;
        }
        else
        {
            wanted = OffsetOf(content, _scrollTarget - ItemTypeStart);
            bool lastStretch = ItemTypeEnd >= TotalCount;
            if (lastStretch)
            {
                wanted = Math.Min(wanted, maxScroll);
            }
            if (MathF.Abs(wanted - scroll) <= step)
            {
                _scrollTarget = -1;
            }
            else
            {
                wanted = scroll + MathF.Sign(wanted - scroll) * step;
            }
        }
        if (ItemTypeStart == 0)
        {
            wanted = Math.Max(0, wanted);
        }
        SetScroll(content, wanted);
    }

    private float AddAtHead(UIRect content)
    {
        var cell = Place(AcquireCell(), content);
        cell.SetAsFirstSibling();
        ItemTypeStart--;
        FillCell(cell, ItemTypeStart);
        float moved = SizeOf(cell) + Spacing;
        ShiftAlongAxis(moved);
        return moved;
    }

    private void AddAtTail(UIRect content)
    {
        var cell = Place(AcquireCell(), content);
        cell.SetAsLastSibling();
        ItemTypeEnd++;
        FillCell(cell, ItemTypeEnd - 1);
    }

    private void RemoveAtHead(UIRect content)
    {
        var cell = RectAt(content, 0);
        float moved = SizeOf(cell) + Spacing;
        ReturnCell(cell);
        ItemTypeStart++;
        ShiftAlongAxis(-moved);
    }

    private void RemoveAtTail(UIRect content)
    {
        ReturnCell(RectAt(content, content.ChildCount - 1));
        ItemTypeEnd--;
    }

    private UIRect Place(UIRect cell, UIRect content)
    {
        if (cell.Parent != content)
        {
            cell.SetParent(content, worldPositionStays: false);
        }
        if (!cell.SceneObject.ActiveSelf)
        {
            cell.SceneObject.SetActive(true);
        }
        var anchor = _direction == ScrollDirection.Vertical ? new Vector2(0.5f, 1) : new Vector2(0, 0.5f);
        cell.AnchorMin = cell.AnchorMax = cell.Pivot = anchor;
        return cell;
    }

    private void ReturnAll(UIRect content)
    {
        for (int i = content.ChildCount - 1; i >= 0; i--)
        {
            ReturnCell(RectAt(content, i));
        }
        ItemTypeEnd = ItemTypeStart;
    }

    /// <summary>Stacks the live cells from the content's start edge and sizes the content to them.</summary>
    private void Layout(UIRect content)
    {
        float offset = 0;
        int n = content.ChildCount;
        for (int i = 0; i < n; i++)
        {
            var cell = RectAt(content, i);
            cell.AnchoredPosition = _direction == ScrollDirection.Vertical ? new Vector2(0, -offset) : new Vector2(offset, 0);
            offset += SizeOf(cell) + (i < n - 1 ? Spacing : 0);
        }
        var size = content.SizeDelta;
        content.SizeDelta = _direction == ScrollDirection.Vertical ? size with { Y = offset } : size with { X = offset };
        RefreshBounds();
    }

    private float OffsetOf(UIRect content, int child)
    {
        float offset = 0;
        for (int i = 0; i < child; i++)
        {
            offset += SizeOf(RectAt(content, i)) + Spacing;
        }
        return offset;
    }

    private float ContentLength(UIRect content)
    {
        int n = content.ChildCount;
        float length = 0;
        for (int i = 0; i < n; i++)
        {
            length += SizeOf(RectAt(content, i));
        }
        return n > 1 ? length + (n - 1) * Spacing : length;
    }

    /// <summary>How far the content's start edge has moved past the viewport's start edge.</summary>
    private float Scroll(UIRect content) =>
        _direction == ScrollDirection.Vertical ? content.AnchoredPosition.Y : -content.AnchoredPosition.X;

    private void SetScroll(UIRect content, float scroll)
    {
        if (_direction == ScrollDirection.Vertical)
        {
            content.AnchorMin = new Vector2(0, 1);
            content.AnchorMax = new Vector2(1, 1);
            content.Pivot = new Vector2(0.5f, 1);
            content.AnchoredPosition = new Vector2(0, scroll);
        }
        else
        {
            content.AnchorMin = new Vector2(0, 0);
            content.AnchorMax = new Vector2(0, 1);
            content.Pivot = new Vector2(0, 0.5f);
            content.AnchoredPosition = new Vector2(-scroll, 0);
        }
        RefreshBounds();
    }

    private void ShiftAlongAxis(float scrollDelta) =>
        ShiftContent(_direction == ScrollDirection.Vertical ? new Vector2(0, scrollDelta) : new Vector2(-scrollDelta, 0));

    private float SizeOf(UIRect cell) => _direction == ScrollDirection.Vertical ? cell.Rect.Height : cell.Rect.Width;

    private float ViewRectLength()
    {
        var view = Viewport is { } v && Component.Exists(v) ? v : (UIRect)Transform;
        return _direction == ScrollDirection.Vertical ? view.Rect.Height : view.Rect.Width;
    }

    private void UpdateScrollbar(UIRect content)
    {
        if (ScrollbarHandle is not { } handle || !Component.Exists(handle))
        {
            return;
        }
        int live = content.ChildCount;
        float average = live > 0 ? (ContentLength(content) + Spacing) / live : 0;
        float total = Math.Max(ViewLength, average * TotalCount - Spacing);
        float share = total > 0 ? Math.Clamp(ViewLength / total, 0.05f, 1) : 1;
        float scrolled = ItemTypeStart * average + Scroll(content);
        float at = total > ViewLength ? Math.Clamp(scrolled / (total - ViewLength), 0, 1) : 0;
        if (_direction == ScrollDirection.Vertical)
        {
            float top = 1 - at * (1 - share);
            handle.AnchorMin = new Vector2(0, top - share);
            handle.AnchorMax = new Vector2(1, top);
        }
        else
        {
            float left = at * (1 - share);
            handle.AnchorMin = new Vector2(left, 0);
            handle.AnchorMax = new Vector2(left + share, 1);
        }
        handle.SizeDelta = Vector2.Zero;
        handle.AnchoredPosition = Vector2.Zero;
    }

    private UIRect RequireContent() =>
        Content is { } c && Component.Exists(c) ? c : throw new InvalidOperationException($"Failed to fill '{Name}': the list has no content rect.");

    private static UIRect RectAt(UIRect content, int index) =>
        content.GetChild(index) as UIRect ?? throw new InvalidOperationException($"Failed to lay out '{content.Name}': a cell has no UI rect.");
}
