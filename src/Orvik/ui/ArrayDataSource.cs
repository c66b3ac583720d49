using Orvik.Engine;

namespace Orvik;

/// <summary>
/// Fills a cell with an item of an array: every <see cref="IScrollCellContent"/> on the cell receives the item, and a
/// Lua <c>UpdateCell</c>, when set, is called as with Lua-indexed lists.
/// </summary>
public sealed class ArrayDataSource<T> : ScrollDataSource
{
    private readonly T[] _items;

    public ArrayDataSource(T[] items) => _items = items ?? throw new ArgumentNullException(nameof(items));

    internal Component? Owner { get; init; }

    public IReadOnlyList<T> Items => _items;

    public override void ProvideData(Transform cell, int index)
    {
        object? item = (uint)index < (uint)_items.Length ? _items[index] : default;
        foreach (var content in cell.SceneObject.GetComponents<IScrollCellContent>())
        {
            content.ScrollCellContent(item);
        }
        CellCallback.Invoke(UpdateCell, Owner ?? cell, cell, LuaAdapter.GetLuaModule(cell.SceneObject), index);
    }
}
