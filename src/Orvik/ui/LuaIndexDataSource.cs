using Orvik.Engine;

namespace Orvik;

/// <summary>Fills a cell by calling the Lua <c>UpdateCell</c> with the cell, its Lua table (or nil) and the index.</summary>
public sealed class LuaIndexDataSource : ScrollDataSource
{
    /// <summary>The list whose cells this fills, named when a script error is logged.</summary>
    internal Component? Owner { get; init; }

    public override void ProvideData(Transform cell, int index)
    {
        if (UpdateCell is { } callback)
        {
            CellCallback.Invoke(callback, Owner ?? cell, cell, LuaAdapter.GetLuaModule(cell.SceneObject), index);
        }
    }
}
