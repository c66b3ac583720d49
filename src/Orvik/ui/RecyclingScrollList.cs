using System.Collections;
using System.Numerics;
using Orvik.Engine;
using Orvik.Engine.UI;
using Orvik.Lua;

namespace Orvik;

/// <summary>
/// A looping list driven by Lua: it keeps only the cells that fill its viewport, takes them from
/// <see cref="cellPool"/> and fills each through <see cref="dataSource"/>, by default the Lua <c>UpdateCell</c>.
/// </summary>
public abstract class RecyclingScrollList : LoopScrollList, IScrollViewInterface, IClearLuaRef
{
    public ScrollCellPool cellPool = new();

    public ScrollDataSource dataSource;

    protected RecyclingScrollList(ScrollDirection direction) : base(direction) => dataSource = new LuaIndexDataSource { Owner = this };

    /// <summary>The Lua cell-update function; setting one registers the list to drop it when the environment goes.</summary>
    public Action<Transform, LuaTable?, int>? UpdateCell
    {
        set
        {
            if (dataSource is null)
            {
                return;
            }
            dataSource.UpdateCell = value;
            if (value is not null)
            {
                LuaAdapter.RegisterClearLuaRef(this);
            }
        }
    }

    /// <summary>Items to fill the cells with; null goes back to Lua-indexed filling. Either way the callback is dropped.</summary>
    public object[]? objectsToFill
    {
        set => dataSource = value is not null ? new ArrayDataSource<object>(value) { Owner = this } : new LuaIndexDataSource { Owner = this };
    }

    /// <summary>Shows <paramref name="count"/> items from the first, now or (on an active list) in the next frame.</summary>
    public void ReloadData(int count, bool delayOneFrame)
    {
        if (count < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, $"Failed to reload '{Name}': the item count {count} is negative.");
        }
        if (delayOneFrame && SceneObject.ActiveInHierarchy)
        {
            StartTask(ReloadNextFrame(count));
            return;
        }
        TotalCount = count;
        RefillCells(0);
    }

    public override void ClearCells()
    {
        base.ClearCells();
        objectsToFill = null;
    }

    /// <summary>Scrolls at <paramref name="speed"/> pixels a second until the item is at the start edge.</summary>
    public void SrollToCell(int index, float speed) => ScrollToCell(index, speed);

    public Vector2 ViewportSize() => (Viewport is { } v && Component.Exists(v) ? v : (UIRect)Transform).Rect.Size;

    public int GetTotalCount() => TotalCount;

    public string InferCellLuaClsName() => "LuaBehaviour";

    public void ClearLuaRef()
    {
        if (dataSource is not null)
        {
            dataSource.UpdateCell = null;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        cellPool.init(Transform);
    }

    protected override void OnDestroy()
    {
        LuaAdapter.UnregisterClearLuaRef(this);
        base.OnDestroy();
        ClearLuaRef();
    }

    protected override UIRect AcquireCell()
    {
        var cell = cellPool.GetObject();
        return cell.Transform as UIRect
            ?? throw new InvalidOperationException($"Failed to place a cell in '{Name}': '{cell.Name}' has no UI rect.");
    }

    protected override void FillCell(UIRect cell, int index) => dataSource?.ProvideData(cell, index);

    protected override void ReturnCell(UIRect cell) => cellPool.ReturnObject(cell);

    private IEnumerator ReloadNextFrame(int count)
    {
        yield return null;
        TotalCount = count;
        RefillCells(0);
    }
}
