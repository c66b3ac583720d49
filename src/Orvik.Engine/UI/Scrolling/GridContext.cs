namespace Orvik.Engine.UI;

/// <summary>What the rows and cells of a <see cref="RecycleGridView{TItemData, TContext}"/> read from their view.</summary>
public class GridContext
{
    public ScrollDirection Direction { get; set; }

    /// <summary>The scene object every cell is copied from.</summary>
    public SceneObject? CellTemplate { get; set; }

    /// <summary>Cells per row.</summary>
    public Func<int> GetGroupCount { get; set; } = static () => 1;

    /// <summary>Space between the cells of a row.</summary>
    public Func<float> GetStartAxisSpacing { get; set; } = static () => 0;

    /// <summary>A cell's size across the scroll axis.</summary>
    public Func<float> GetCellSize { get; set; } = static () => 0;

    /// <summary>The number of items the view shows (not rows).</summary>
    public Func<int> GetItemCount { get; set; } = static () => 0;

    /// <summary>Whether a list with fewer items than a row holds centres them.</summary>
    public Func<bool> GetCenterShortRow { get; set; } = static () => false;

    /// <summary>A row's centre along the scroll axis for its normalised position.</summary>
    public Func<float, float> GetAxisPosition { get; set; } = static p => 0;
}
