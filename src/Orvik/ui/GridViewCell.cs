using Orvik.Engine;
using Orvik.Engine.UI;
using Orvik.Lua;

namespace Orvik;

/// <summary>A cell of a <see cref="GridView"/>: each content update becomes a call of the view's Lua <c>UpdateCell</c>.</summary>
public sealed class GridViewCell : RecycleGridCell<int, GridViewContext>
{
    private LuaTable? _luaTable;

    /// <summary>Takes the Lua table of the cell's own object (none for a generated container).</summary>
    public override void Initialize() => _luaTable = LuaAdapter.GetLuaModule(SceneObject);

    /// <summary>Calls the view's <c>UpdateCell</c> with the cell, its table and its item index (−1 when it shows none).</summary>
    public override void UpdateContent(int value)
    {
        if (_luaTable is null && Transform.ChildCount > 0)
        {
            _luaTable = LuaAdapter.GetLuaModule(Transform.GetChild(0).SceneObject);
        }
        var view = Context?.gridView;
        if (view is null)
        {
            return;
        }
        int index = Index >= 0 && Index < view.DataCount ? Index : -1;
        CellCallback.Invoke(view.UpdateCell, view, Transform, _luaTable, index);
    }

    /// <summary>Forgets the table, so the next update looks up the container's current first child again.</summary>
    public void ResetLuaTable() => _luaTable = null;

    /// <summary>Fewer items than a row holds are laid out as a centred short row when the view asks for it.</summary>
    protected override int GetGroupCount()
    {
        int perRow = base.GetGroupCount();
        if (perRow < 2 || Context is not { } c)
        {
            return perRow;
        }
        int items = c.GetItemCount();
        return items > 0 && items < perRow && c.GetCenterShortRow() ? items : perRow;
    }
}
