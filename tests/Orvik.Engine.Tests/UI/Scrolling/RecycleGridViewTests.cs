/*
 * Checks a virtualised grid view by laying out integers in a 400 by 300 viewport and reading back
 * the position and index of its visible cells. MakeGrid wires an image, a scroller and a TestGrid
 * onto one object with fixed sizes, and the expected coordinates in the tests derive from those
 * sizes. Show feeds the grid, which fills pooled Row groups of Cell objects, and VisibleCells
 * turns that pool back into item order for the assertions. Template has to be assigned before the
 * grid builds its cells, so tests get their grid from MakeGrid before calling Show.
 */
using System.Numerics;
using Orvik.Engine.Tweening;
using Orvik.Engine.UI;

namespace Orvik.Engine.Tests.UI.Scrolling;

public sealed class RecycleGridViewTests
{
    public sealed class Grid : GridContext
    {
    }

    public sealed class Cell : RecycleGridCell<int, Grid>
    {
        public int Updates;

        public override void UpdateContent(int itemData) => Updates++;
    }

    public sealed class Row : RecycleCellGroup<int, Grid>
    {
    }

    public sealed class TestGrid : RecycleGridView<int, Grid>
    {
        public SceneObject? Template;

        protected override void SetupCellTemplate() => Setup<Row>(Template!.GetComponent<Cell>()!);

        /// <summary>
        /// Item values equal their indices, 0 to count - 1.
        /// </summary>
        public void Show(int count) => UpdateContents(Enumerable.Range(0, count).ToArray());

        /// <summary>
        /// Pool order need not follow item order once rows are recycled, hence the sort by Index.
        /// Cells are filtered as well as rows because a short last row still holds hidden cells.
        /// The query is lazy, so enumerating it again after a scroll reads the new state.
        /// </summary>
        public IEnumerable<Cell> VisibleCells =>
            Pool.Cast<Row>().Where(r => r.IsVisible).SelectMany(r => r.Cells.Cast<Cell>()).Where(c => c.IsVisible).OrderBy(c => c.Index);
    }

    private static TestGrid MakeGrid(UIScene scene, int perRow = 4)
    {
        var root = scene.Add<Image>("Grid", Vector2.Zero, new Vector2(400, 300));
        var scroller = root.SceneObject.AddComponent<Scroller>();
        scroller.Snap = false;
        var grid = root.SceneObject.AddComponent<TestGrid>();
        var template = new SceneObject("Cell");
        template.AddComponent<UIRect>();
        template.AddComponent<Cell>();
        template.SetActive(false);
        grid.Template = template;
        grid.Scroller = scroller;
        grid.StartAxisCellCount = perRow;
        // With the spacings below, columns repeat every 80 + 20 = 100 units and rows every 100 +
        // 10 = 110.
        grid.CellSize = new Vector2(80, 100);
        grid.StartAxisSpacing = 20;
        grid.Spacing = 10;
        grid.PaddingHead = 5;
        grid.PaddingTail = 5;
        return grid;
    }

    [Fact]
    public void RowsStackFromTheTopAndCellsAreCentredAcrossTheScrollAxis()
    {
        using var scene = new UIScene();
        var grid = MakeGrid(scene);
        grid.Show(10);

        var cells = grid.VisibleCells.ToList();
        Assert.Equal(Enumerable.Range(0, 10), cells.Select(c => c.Index));
        // Column pitch 100, centred: -150, -50, 50, 150; the short third row takes the first two columns.
        Assert.Equal([-150f, -50f, 50f, 150f, -150f, -50f, 50f, 150f, -150f, -50f], cells.Select(c => c.Transform.LocalPosition.X));
        // Row centres: 150 − (5 + 50) = 95, then one pitch (110) lower each.
        Assert.Equal([95f, -15f, -125f], cells.Where(c => c.Index % 4 == 0).Select(c => MathF.Round(c.Transform.LocalPosition.Y, 3)));
        // Three rows need 3 * 100 + 2 * 10 + 5 + 5 = 330 units, more than the viewport's 300.
        Assert.True(grid.IsScrollable);
    }

    [Fact]
    public void JumpingAlignsTheItemsRowAndTheScrollIsClampedToTheContent()
    {
        using var scene = new UIScene();
        var grid = MakeGrid(scene);
        grid.Show(400);

        // Item 41 sits in row 41 / 4 = 10, whose first cell is item 40. Alignment 0 brings that
        // row's top to 150, alignment 1 its bottom to -150.
        grid.JumpToIndex(41, 0);
        var first = grid.VisibleCells.First(c => c.Index == 40);
        Assert.Equal(150 - 50, first.Transform.LocalPosition.Y, 2);

        grid.JumpToIndex(41, 1);
        Assert.Equal(-150 + 50, grid.VisibleCells.First(c => c.Index == 40).Transform.LocalPosition.Y, 2);

        // Item 399 is in the last row, which cannot reach the top, so the scroll stops with the
        // tail padding of 5 below it.
        grid.JumpToIndex(399, 0);
        var last = grid.VisibleCells.Last();
        Assert.Equal(399, last.Index);
        Assert.Equal(-150 + 5 + 50, last.Transform.LocalPosition.Y, 2);

        grid.ScrollToIndex(0, 0.5f, Ease.OutCubic, 0);
        // The assertions need the half-second tween to have finished within these frames.
        scene.Step(40);
        // Alignment 0 puts the row's top edge on the viewport's, past the head padding.
        Assert.Equal(0, grid.VisibleCells.First().Index);
        Assert.Equal(100, grid.VisibleCells.First().Transform.LocalPosition.Y, 2);
    }

    [Fact]
    public void ANewRowLengthRemakesTheRowsAtTheNextUpdate()
    {
        using var scene = new UIScene();
        var grid = MakeGrid(scene);
        grid.Show(10);
        grid.StartAxisCellCount = 3;
        grid.Show(10);

        var cells = grid.VisibleCells.ToList();
        Assert.Equal(Enumerable.Range(0, 10), cells.Select(c => c.Index));
        // Cells.Count includes hidden cells, so the last row also reports 3 although it shows one.
        Assert.All(grid.VisibleCells.Cast<Cell>().Select(c => c.Transform.Parent!.SceneObject.GetComponent<Row>()!), r => Assert.Equal(3, r.Cells.Count));
        // Three columns at a pitch of 100, centred; four rows, the last holding one.
        Assert.Equal([-100f, 0f, 100f, -100f], cells.Take(4).Select(c => c.Transform.LocalPosition.X));
        Assert.Equal(-100f, cells[9].Transform.LocalPosition.X);
        scene.Step();
        Assert.Empty(scene.Log.Errors);
    }

    [Fact]
    public void AHundredThousandItemsNeedNoMoreRowsThanAHundred()
    {
        using var scene = new UIScene();
        var small = MakeGrid(scene);
        small.Show(100);
        var large = MakeGrid(scene);
        large.Show(100_000);
        for (int i = 0; i < 200; i++)
        {
            // The largest index reached is 199 * 487 = 96,913, inside the 100,000 items.
            large.JumpToIndex(i * 487, 0.5f);
        }
        Assert.Equal(small.Transform.ChildCount, large.Transform.ChildCount);
        Assert.All(large.VisibleCells, c => Assert.InRange(c.Index, 0, 99_999));
    }
}
