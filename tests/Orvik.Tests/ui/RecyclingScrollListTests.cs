/*
 * Checks the vertical recycling list as Lua uses it: loading, clearing, scrolling, cell scale and
 * the choice of data source. MakeList builds a list in the test bed and publishes it to Lua as
 * "list", with an updater that notes each cell it fills as a prefix and a zero-based index.
 * Reading the notes also empties them, so each check sees only the fills since the last read.
 */
using System.Numerics;
using Orvik.Engine;
using Orvik.Engine.UI;

namespace Orvik.Tests.UI;

[Collection(Orvik.Tests.Net.ProcessWideState.Name)]
public sealed class RecyclingScrollListTests : IDisposable
{
    private readonly ListBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The sizes decide the expected counts: a 200 px view holds four 50 px rows, and the 50 px
    /// threshold adds a fifth. The template is inactive, so it does not show as a row itself.
    /// </summary>
    private VerticalRecyclingScrollList MakeList(bool active = true)
    {
        var rect = _bed.Rect("Chat", new Vector2(300, 200), active: active);
        rect.SceneObject.AddComponent<Image>();
        var list = rect.SceneObject.AddComponent<VerticalRecyclingScrollList>();
        list.Content = _bed.Rect("Content", new Vector2(300, 0), rect);
        list.cellPool.cellTemplate = _bed.Rect("Line", new Vector2(300, 50), active: false).SceneObject;
        list.Threshold = 50;
        _bed.Global("list", list);
        _bed.Lua("list.UpdateCell = cellUpdater('c')");
        return list;
    }

    [Fact]
    public void ADelayedReloadOnAnActiveListWaitsAFrameAndOnAnInactiveOneRunsAtOnce()
    {
        var list = MakeList();
        _bed.Lua("list:ReloadData(5, true)");
        Assert.Equal(0L, _bed.Lua("return list:GetTotalCount()"));
        Assert.Equal("", _bed.Notes());
        _bed.Step();
        Assert.Equal(5L, _bed.Lua("return list:GetTotalCount()"));
        Assert.Equal("c0,c1,c2,c3,c4", _bed.Notes());

        // MakeList also rebinds the Lua global "list" to this new list, so the first one can no
        // longer be reached by that name.
        var hidden = MakeList(active: false);
        _bed.Global("hidden", hidden);
        _bed.Lua("hidden.UpdateCell = cellUpdater('h') hidden:ReloadData(3, true)");
        Assert.Equal(3L, _bed.Lua("return hidden:GetTotalCount()"));
    }

    [Fact]
    public void ClearingDropsTheCallbackUntilLuaAssignsOneAgain()
    {
        MakeList();
        _bed.Lua("list:ReloadData(3, false)");
        // Discards the notes of the first load, so the empty result below speaks for the reload
        // after clearing.
        _bed.Notes();
        _bed.Lua("list:ClearCells() list:ReloadData(3, false)");
        Assert.Equal("", _bed.Notes());
        Assert.Equal(3L, _bed.Lua("return list:GetTotalCount()"));
        // The three cells already exist, so a refresh is enough to run the new callback on them.
        _bed.Lua("list.UpdateCell = cellUpdater('d') list:RefreshCells()");
        Assert.Equal("d0,d1,d2", _bed.Notes());
    }

    [Fact]
    public void ScrolledOutCellsAreReusedFromThePoolNotCopiedAgain()
    {
        var list = MakeList();
        _bed.Lua("list:ReloadData(1000, false)");
        int live = list.Content!.ChildCount;
        var firstCells = Enumerable.Range(0, live).Select(i => list.Content.GetChild(i).SceneObject).ToHashSet();

        _bed.Lua("list:SrollToCell(500, 20000)");
        // Row 500 starts 25,000 px down; the frames give the scroll time to get there.
        _bed.Step(120);
        Assert.Contains("c500", _bed.Notes());
        var now = Enumerable.Range(0, list.Content.ChildCount).Select(i => list.Content.GetChild(i).SceneObject).ToList();
        // Inactive objects count too, so pooled cells are included. Copying a cell for each row
        // passed would give hundreds here, while reuse keeps the number within two of the first
        // load.
        int copies = list.GetComponentsInChildren<UIRect>(includeInactive: true).Count(r => r.Name.StartsWith("Line"));
        Assert.InRange(copies, live, live + 2);
        Assert.Contains(now, firstCells.Contains);

        // Indices run from 0 to 999, so 1000 is the first one out of range; pcall turns the error
        // into text to inspect.
        var message = (string)_bed.Lua("local ok, e = pcall(list.SrollToCell, list, 1000, 10) return tostring(e)")!;
        Assert.Contains("1000 items", message);
    }

    [Fact]
    public void CellsOfAListInAScaledCanvasKeepTheTemplatesScale()
    {
        var list = MakeList();
        // As authored: the template lies inside the list, whose canvas scales it.
        list.cellPool.cellTemplate!.Transform.SetParent(list.Transform, worldPositionStays: false);
        list.Transform.LocalScale = new Vector3(2, 2, 1);
        _bed.Lua("list:ReloadData(3, false)");
        var cell = list.Content!.GetChild(0);
        // The scale of 2 must come from the parents alone: a cell that also took it into its local
        // scale would be drawn at 4.
        Assert.Equal(Vector3.One, cell.LocalScale);
        Assert.Equal(list.cellPool.cellTemplate.Transform.LossyScale, cell.LossyScale);
    }

    [Fact]
    public void LastVisibleItemIsTheLowestCellTheViewTouchesOrNil()
    {
        var list = MakeList();
        Assert.Null(list.GetLastVisibleItem());
        _bed.Lua("list:ReloadData(20, false)");
        // 200 px of view: cells 0–3 inside, cell 4 touching the bottom edge, cell 5 in the threshold only.
        var last = list.GetLastVisibleItem()!;
        // Nothing has scrolled, so a cell's place among its siblings equals its row index.
        Assert.Equal(4, last.Transform.GetSiblingIndex());
    }

    [Fact]
    public void CellsWithoutALuaBehaviourReachLuaWithANilTableAndAnArrayDataSourceReplacesTheCallback()
    {
        var list = MakeList();
        _bed.Lua("list:ReloadData(2, false)");
        Assert.Equal("c0,c1", _bed.Notes());
        _bed.Lua("list.objectsToFill = { 'a', 'b' } list:ReloadData(2, false)");
        Assert.Equal("", _bed.Notes());
        Assert.IsType<ArrayDataSource<object>>(list.dataSource);
        // Removing the array brings the Lua index source back, so the choice follows the last
        // assignment.
        _bed.Lua("list.objectsToFill = nil");
        Assert.IsType<LuaIndexDataSource>(list.dataSource);
    }
}
