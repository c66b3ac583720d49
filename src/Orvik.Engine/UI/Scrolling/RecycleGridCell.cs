using System.Numerics;

namespace Orvik.Engine.UI;

/// <summary>One cell of a grid row: placed across the scroll axis by its column, along it by its row.</summary>
public abstract class RecycleGridCell<TItemData, TContext> : RecycleCell<TItemData, TContext> where TContext : GridContext, new()
{
    /// <summary>The number of cells the row is laid out for; a row is centred on the viewport's centre line.</summary>
    protected virtual int GetGroupCount() => Context?.GetGroupCount() ?? 1;

    public override void UpdatePosition(float position)
    {
        var context = Context;
        if (context is null)
        {
            return;
        }
        int n = Math.Max(1, GetGroupCount());
        int column = Index % n;
        if (column < 0)
        {
            column += n;
        }
        float offset = (context.GetCellSize() + context.GetStartAxisSpacing()) * (column - (n - 1) * 0.5f);
        float axis = context.GetAxisPosition(position);
        Transform.LocalPosition = context.Direction == ScrollDirection.Vertical
            ? new Vector3(offset, axis, 0)
            : new Vector3(-axis, -offset, 0);
    }
}
