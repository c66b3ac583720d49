/*
 * Checks a grid list whose cells are filled by a Lua callback. MakeGrid puts a GridView and its
 * Scroller on a rect in a fresh ListBed, publishes the grid as the Lua global "grid" and installs
 * a callback that notes "c" and the cell index. The tests then drive the grid through Lua chunks
 * and compare the noted calls with the order they expect. Reading the notes also empties them, so
 * a test drains them before the step it wants to look at. Layout is checked through the x
 * positions that VisibleX collects.
 */
using System.Numerics;
using Orvik.Engine;
using Orvik.Engine.UI;

namespace Orvik.Tests.UI;

/// <summary>
/// Classes that name the same collection do not run in parallel with one another, which matters
/// because the Lua environment is reached through the static LuaAdapter.
/// </summary>
[Collection(Orvik.Tests.Net.ProcessWideState.Name)]
public sealed class GridViewTests : IDisposable
{
    private readonly ListBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Four 80 px cells with three 20 px gaps take 380 of the 400 px width, so the column centres
    /// are −150, −50, 50 and 150. Rows repeat every 110 px.
    /// </summary>
    private GridView MakeGrid(int perRow = 4, bool centre = true, float height = 300)
    {
        var rect = _bed.Rect("Grid", new Vector2(400, height));
        var scroller = rect.SceneObject.AddComponent<Scroller>();
        scroller.Snap = false;
        var grid = rect.SceneObject.AddComponent<GridView>();
        grid.Scroller = scroller;
        grid.StartAxisCellCount = perRow;
        grid.CellSize = new Vector2(80, 100);
        grid.StartAxisSpacing = 20;
        grid.Spacing = 10;
        grid.CenterShortRow = centre;
        _bed.Global("grid", grid);
        _bed.Lua("grid.UpdateCell = cellUpdater('c')");
        return grid;
    }

    /// <summary>
    /// Ordering by Index makes the result independent of the order of the pooled cells in the
    /// hierarchy, and the Index test leaves out cells prepared with −1.
    /// </summary>
    private static float[] VisibleX(GridView grid) =>
        [.. grid.GetComponentsInChildren<GridViewCell>().Where(c => c.IsVisible && c.Index >= 0).OrderBy(c => c.Index).Select(c => c.Transform.LocalPosition.X)];

    [Fact]
    public void ReloadCallsLuaForEachVisibleCellAndWarmsUpReuseRowsWithIndexMinusOne()
    {
        var grid = MakeGrid();
        _bed.Lua("grid:ReloadData(0, false)");
        Assert.Equal("", _bed.Notes());
        Assert.Equal(0L, _bed.Lua("return grid:GetTotalCount()"));

        // Ten items make rows of 4, 4 and 2; the two spare rows of four give the eight −1 calls.
        _bed.Lua("grid:ReloadData(10, false)");
        // Three rows (320 px) overflow the 300 px view: the pooled rows that show nothing yet (one above the
        // first, one below the last) are prepared with −1.
        Assert.Equal("c0,c1,c2,c3,c4,c5,c6,c7,c8,c9" + string.Concat(Enumerable.Repeat(",c-1", 8)), _bed.Notes());
        Assert.Equal(10L, _bed.Lua("return grid:GetTotalCount()"));
        Assert.Equal("LuaBehaviour", _bed.Lua("return grid:InferCellLuaClsName()"));
        // The last row holds two cells yet starts at −150 with CenterShortRow on, whereas a whole
        // list of two cells is centred.
        Assert.Equal([-150f, -50f, 50f, 150f, -150f, -50f, 50f, 150f, -150f, -50f], VisibleX(grid));
    }

    [Theory]
    [InlineData(true, new[] { -50f, 50f })]
    [InlineData(false, new[] { -150f, -50f })]
    public void AShortListIsCentredOnlyWhenTheViewAsks(bool centre, float[] expected)
    {
        // Two cells and their gap are 180 px wide, so centring puts them at ±50; otherwise they
        // take the first two columns.
        var grid = MakeGrid(centre: centre);
        _bed.Lua("grid:ReloadData(2, false)");
        Assert.Equal(expected, VisibleX(grid));
    }

    [Fact]
    public void ADelayedReloadAnswersTheCountAtOnceAndCallsLuaNextFrame()
    {
        MakeGrid();
        _bed.Lua("grid:ReloadData(5, true)");
        // The count changes before the frame step while the cell callbacks wait for it.
        Assert.Equal(5L, _bed.Lua("return grid:GetTotalCount()"));
        Assert.Equal("", _bed.Notes());
        _bed.Step();
        Assert.Equal("c0,c1,c2,c3,c4", _bed.Notes());
    }

    [Fact]
    public void SpacingWritesReLayOutAndScrollAlignmentsOtherThanUpperAndLowerMeanMiddle()
    {
        var grid = MakeGrid();
        _bed.Lua("grid:ReloadData(400, false)");
        // Without gaps the row is 320 px wide, so the centres move to ±40 and ±120. The assignment
        // alone does this, with no reload.
        _bed.Lua("grid.SpacingX = 0");
        Assert.Equal([-120f, -40f, 40f, 120f], VisibleX(grid).Take(4));

        // Alignment 7 must land where 1 does, while 0 scrolls further, because it puts the cell at
        // the top of the view.
        _bed.Lua("grid:JumpTo(200, 7)");
        float middle = grid.Scroller!.Position;
        _bed.Lua("grid:JumpTo(200, 1)");
        Assert.Equal(middle, grid.Scroller.Position);
        _bed.Lua("grid:JumpTo(200, 0)");
        Assert.True(grid.Scroller.Position > middle);

        // JumpTo is read back with no step in between; ScrollTo gets 30 frames to arrive.
        _bed.Lua("grid:ScrollTo(0, 0.2, 14, 0)");
        _bed.Step(30);
        Assert.Equal(0, grid.Scroller.Position);
        Assert.Equal(new Vector2(80, 100), (Vector2)_bed.Lua("return grid:GetCellSize()")!);
    }

    [Fact]
    public void ALuaErrorInOneCellIsLoggedOnceAndTheRestOfTheListStillFills()
    {
        MakeGrid();
        // The error is raised before note runs, so cell 2 leaves no note, and c3 shows that
        // filling went on after it.
        _bed.Lua("grid.UpdateCell = function(cell, tab, i) if i == 2 then error('bad cell') end note('c' .. i) end");
        _bed.Lua("grid:ReloadData(4, false)");
        Assert.Equal("c0,c1,c3", _bed.Notes());
        var error = Assert.Single(_bed.Errors);
        Assert.Contains("cell 2", error);
        Assert.Contains("bad cell", error);
    }

    [Fact]
    public void BadInputIsALuaErrorAndLeavesTheListUsable()
    {
        MakeGrid();
        _bed.Lua("grid:ReloadData(3, false)");
        // Drops the notes of the first reload so that the last assertion sees the refresh alone.
        _bed.Notes();
        // pcall turns the error into a value the test can read. The refresh that follows must
        // still show the three cells loaded before the bad call.
        var message = (string)_bed.Lua("local ok, e = pcall(grid.ReloadData, grid, -1, false) return tostring(e)")!;
        Assert.Contains("negative", message);
        _bed.Lua("grid:RefreshCells()");
        Assert.Equal("c0,c1,c2", _bed.Notes());
    }

    [Fact]
    public void TheEnvironmentsTeardownDropsTheCallbackAndTheFirstChildsTableIsLookedUpAgainAfterAReset()
    {
        var grid = MakeGrid();
        _bed.Lua("grid:ReloadData(1, false)");
        var cell = grid.GetComponentsInChildren<GridViewCell>().First(c => c.Index == 0);
        cell.ResetLuaTable();

        // The grid outlives the restart but its callback must not. RefreshCells then has no
        // callback to run and must log nothing.
        LuaAdapter.Restart();
        Assert.Null(grid.UpdateCell);
        Assert.DoesNotContain(_bed.Errors, e => e.Contains("still held"));
        grid.RefreshCells();
        Assert.Empty(_bed.Errors);
    }

    [Fact]
    public void AMissingSyncTemplateIsLoggedAndTheViewShowsEmptyContainers()
    {
        var rect = _bed.Rect("Grid", new Vector2(400, 300));
        var grid = rect.SceneObject.AddComponent<GridView>();
        grid.Scroller = rect.SceneObject.AddComponent<Scroller>();
        grid.asyncLoadCell = false;
        _bed.Global("grid", grid);
        _bed.Lua("grid.UpdateCell = cellUpdater('c')");
        _bed.Lua("grid:ReloadData(2, false)");
        // Two items still give one error, and the text is compared whole, including its trailing
        // space.
        Assert.Equal(["Sync cellTemplate is null "], _bed.Errors);
        Assert.Equal("", _bed.Notes());
        Assert.Null(grid.GetAsyncCellAddress());
    }
}
