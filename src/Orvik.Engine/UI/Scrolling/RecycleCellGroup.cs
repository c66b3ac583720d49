namespace Orvik.Engine.UI;

/// <summary>
/// A row of a grid: the pooled unit of a <see cref="RecycleGridView{TItemData, TContext}"/>, holding one cell per
/// column made from the cell template when the row is created.
/// </summary>
public class RecycleCellGroup<TItemData, TContext> : RecycleCell<TItemData[], TContext> where TContext : GridContext, new()
{
    private RecycleGridCell<TItemData, TContext>[] _cells = [];

    public IReadOnlyList<RecycleGridCell<TItemData, TContext>> Cells => _cells;

    /// <summary>True once the row was given items; rows made for reuse may not have been yet.</summary>
    public bool HasReceivedContent { get; private set; }

    public override void Initialize()
    {
        var context = Context ?? throw new InvalidOperationException($"Failed to set up the row '{Name}': it has no context.");
        var template = context.CellTemplate ?? throw new InvalidOperationException($"Failed to set up the row '{Name}': there is no cell template.");
        int n = Math.Max(1, context.GetGroupCount());
        _cells = new RecycleGridCell<TItemData, TContext>[n];
        for (int i = 0; i < n; i++)
        {
            var copy = SceneObject.Instantiate(template, Transform, worldPositionStays: false);
            copy.SetActive(true);
            var cell = copy.GetComponent<RecycleGridCell<TItemData, TContext>>()
                ?? throw new InvalidOperationException($"Failed to set up the row '{Name}': the cell template '{template.Name}' has no grid cell component.");
            cell.SetContext(context);
            cell.Initialize();
            _cells[i] = cell;
        }
    }

    /// <summary>Numbers the cells row × cells per row + column, shows those with an item and updates them.</summary>
    public override void UpdateContent(TItemData[] itemData)
    {
        HasReceivedContent = true;
        for (int i = 0; i < _cells.Length; i++)
        {
            var cell = _cells[i];
            cell.Index = Index * _cells.Length + i;
            if (i < itemData.Length)
            {
                cell.SetVisible(true);
                cell.UpdateContent(itemData[i]);
            }
            else
            {
                cell.SetVisible(false);
            }
        }
    }

    public override void UpdatePosition(float position)
    {
        foreach (var cell in _cells)
        {
            if (cell.IsVisible)
            {
                cell.UpdatePosition(position);
            }
        }
    }
}
