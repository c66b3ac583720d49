using Orvik.Engine.Tweening;

namespace Orvik.Engine.UI;

/// <summary>
/// The pixel-laid-out form of <see cref="RecycleView{TItemData, TContext}"/>: cells of a fixed length follow each
/// other along the scroll axis with spacing and head and tail padding, and a <see cref="Scroller"/> moves them
/// (one scroller unit is one cell pitch). A margin of extra cells beyond each edge is kept for reuse.
/// </summary>
public abstract class RecycleScrollRect<TItemData, TContext> : RecycleView<TItemData, TContext> where TContext : class, new()
{
    private bool _listening;

    [field: SerializeField]
    public Scroller? Scroller { get; set; }

    /// <summary>Cells kept beyond each edge of the viewport, ready for reuse.</summary>
    [field: SerializeField]
    public int ReuseCellMarginCount { get; set; }

    [field: SerializeField]
    public float PaddingHead { get; set; }

    [field: SerializeField]
    public float PaddingTail { get; set; }

    /// <summary>Space between neighbouring cells along the scroll axis.</summary>
    [field: SerializeField]
    public float Spacing { get; set; }

    /// <summary>A cell's length along the scroll axis.</summary>
    protected abstract float CellLength { get; }

    protected ScrollDirection Direction => Scroller?.Direction ?? ScrollDirection.Vertical;

    protected float ViewportLength => Scroller is { } s ? s.ViewportLength : 0;

    protected float CellPitch => MathF.Max(0.0001f, CellLength + Spacing);

    /// <summary>The length of everything laid out, padding included.</summary>
    protected float ContentLength
    {
        get
        {
            int n = ItemCount;
            return n == 0 ? PaddingHead + PaddingTail : PaddingHead + n * CellLength + (n - 1) * Spacing + PaddingTail;
        }
    }

    /// <summary>True when the content is longer than the viewport.</summary>
    public bool IsScrollable => ContentLength > ViewportLength;

    /// <summary>The farthest scroll position, in cell pitches.</summary>
    protected float ScrollLength => MathF.Max(0, (ContentLength - ViewportLength) / CellPitch);

    private float ExtendedMargin => ReuseCellMarginCount * CellPitch + CellLength;

    private float ExtendedLength => MathF.Max(0.0001f, ViewportLength + 2 * ExtendedMargin);

    protected override void Initialize()
    {
        base.Initialize();
        if (Scroller is { } s && !_listening)
        {
            _listening = true;
            s.OnValueChanged.AddListener(UpdatePosition);
        }
    }

    protected override void UpdateContents(IList<TItemData> items)
    {
        EnsureInitialized();
        base.UpdateContents(items);
        UpdateScroller();
    }

    /// <summary>Takes changed sizes, spacing or padding into the layout.</summary>
    protected override void Relayout()
    {
        EnsureInitialized();
        UpdateScroller();
        base.Relayout();
    }

    protected override void Refresh()
    {
        EnsureInitialized();
        UpdateScroller();
        base.Refresh();
    }

    /// <summary>Scrolls so the item lies at <paramref name="alignment"/> (0 start edge, 1 end edge) of the viewport.</summary>
    public virtual void ScrollToIndex(int index, float duration, Ease ease, float alignment = 0.5f, Action? onComplete = null)
    {
        EnsureInitialized();
        Scroller?.ScrollTo(PositionOf(index, alignment), duration, ease, onComplete);
    }

    /// <summary>Jumps so the item lies at <paramref name="alignment"/> of the viewport.</summary>
    public virtual void JumpToIndex(int index, float alignment = 0.5f)
    {
        EnsureInitialized();
        Scroller?.JumpTo(PositionOf(index, alignment));
    }

    /// <summary>The scroll position, in pitches, that puts cell <paramref name="index"/> at the alignment fraction.</summary>
    protected float PositionOf(int index, float alignment)
    {
        UpdateScroller();
        float pixels = PaddingHead + index * CellPitch - alignment * (ViewportLength - CellLength);
        return Math.Clamp(pixels / CellPitch, 0, ScrollLength);
    }

    /// <summary>
    /// The cell's centre along the scroll axis, in the container's space with the viewport's centre at 0, for a
    /// normalised position: y for vertical lists (up is positive); horizontal lists use its negation as x.
    /// </summary>
    public float AxisPositionOf(float normalisedPosition) => ViewportLength * 0.5f - (normalisedPosition * ExtendedLength - ExtendedMargin);

    private void UpdateScroller()
    {
        float extended = ExtendedLength;
        CellInterval = CellPitch / extended;
        ScrollOffset = (PaddingHead + CellLength * 0.5f + ExtendedMargin) / extended;
        if (Scroller is { } s)
        {
            s.UnitLength = CellPitch;
            s.MaxPosition = ScrollLength;
        }
    }

    protected override void OnDestroy()
    {
        if (_listening && Scroller is { } s && Component.Exists(s))
        {
            s.OnValueChanged.RemoveListener(UpdatePosition);
        }
        base.OnDestroy();
    }
}
