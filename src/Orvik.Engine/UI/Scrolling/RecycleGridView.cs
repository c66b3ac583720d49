using System.Numerics;
using Orvik.Engine.Tweening;

namespace Orvik.Engine.UI;

/// <summary>
/// The grid form of <see cref="RecycleScrollRect{TItemData, TContext}"/>: the pooled unit is a row of
/// <see cref="StartAxisCellCount"/> cells; items fill rows in order, and the last row may be short.
/// </summary>
public abstract class RecycleGridView<TItemData, TContext> : RecycleScrollRect<TItemData[], TContext> where TContext : GridContext, new()
{
    private Type? _groupType;
    private int _itemCount;

    /// <summary>Cells per row (at least 1). A change applies from the next <see cref="UpdateContents"/>, which remakes the rows.</summary>
    [field: SerializeField]
    public int StartAxisCellCount { get; set; } = 4;

    [field: SerializeField]
    public Vector2 CellSize { get; set; } = new(100, 100);

    /// <summary>Space between the cells of a row.</summary>
    [field: SerializeField]
    public float StartAxisSpacing { get; set; }

    /// <summary>A list with fewer items than a row holds shows them centred.</summary>
    [field: SerializeField]
    public bool CenterShortRow { get; set; } = true;

    /// <summary>The item count last shown (items, not rows).</summary>
    public int TotalItemCount => _itemCount;

    protected override float CellLength => Direction == ScrollDirection.Vertical ? CellSize.Y : CellSize.X;

    public override SceneObject? CellTemplate => Context.CellTemplate;

    protected override void Initialize()
    {
        var c = Context;
        c.Direction = Direction;
        c.GetGroupCount = () => Math.Max(1, StartAxisCellCount);
        c.GetStartAxisSpacing = () => StartAxisSpacing;
        c.GetCellSize = () => Direction == ScrollDirection.Vertical ? CellSize.X : CellSize.Y;
        c.GetItemCount = () => _itemCount;
        c.GetCenterShortRow = () => CenterShortRow;
        c.GetAxisPosition = AxisPositionOf;
        SetupCellTemplate();
        base.Initialize();
    }

    /// <summary>Called during initialisation; views call <see cref="Setup{TGroup}"/> with their cell template.</summary>
    protected abstract void SetupCellTemplate();

    /// <summary>Fixes the cell template and the row type.</summary>
    protected void Setup<TGroup>(RecycleGridCell<TItemData, TContext> cellTemplate) where TGroup : RecycleCellGroup<TItemData, TContext>
    {
        ArgumentNullException.ThrowIfNull(cellTemplate);
        Context.CellTemplate = cellTemplate.SceneObject;
        _groupType = typeof(TGroup);
    }

    /// <summary>Shows <paramref name="items"/>, split into rows.</summary>
    protected virtual void UpdateContents(IList<TItemData> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        EnsureInitialized();
        _itemCount = items.Count;
        int perRow = Math.Max(1, StartAxisCellCount);
        // A row holds the cells it was made with: rows of another length are made again.
        if (Pool.Count > 0 && Pool[0] is RecycleCellGroup<TItemData, TContext> made && made.Cells.Count != perRow)
        {
            ClearPool();
        }
        var rows = new TItemData[(items.Count + perRow - 1) / perRow][];
        for (int r = 0; r < rows.Length; r++)
        {
            int start = r * perRow;
            var row = new TItemData[Math.Min(perRow, items.Count - start)];
            for (int i = 0; i < row.Length; i++)
            {
                row[i] = items[start + i];
            }
            rows[r] = row;
        }
        base.UpdateContents(rows);
    }

    /// <summary>Scrolls to the row of item <paramref name="index"/>.</summary>
    public override void ScrollToIndex(int index, float duration, Ease ease, float alignment = 0.5f, Action? onComplete = null) =>
        base.ScrollToIndex(RowOf(index), duration, ease, alignment, onComplete);

    public override void JumpToIndex(int index, float alignment = 0.5f) => base.JumpToIndex(RowOf(index), alignment);

    protected override RecycleCell<TItemData[], TContext> CreateCell(Transform parent)
    {
        var type = _groupType ?? throw new InvalidOperationException($"Failed to create a row of '{Name}': no cell template was set up.");
        var row = new SceneObject("Row" + Pool.Count);
        row.AddComponent<UIRect>().SetParent(parent, worldPositionStays: false);
        return (RecycleCell<TItemData[], TContext>)row.AddComponent(type);
    }

    private int RowOf(int index) => index / Math.Max(1, StartAxisCellCount);
}
