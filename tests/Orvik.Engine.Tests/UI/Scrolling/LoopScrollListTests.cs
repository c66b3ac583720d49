/*
 * Tests a vertical scroll list that keeps cells only for the items near its view and recycles them
 * as it moves. TestList supplies the cell callbacks: cells come from a spare stack or are created,
 * are sized and recorded when filled, and are parked on return. MakeList builds a 200 by 200 list
 * and fills it, Drag scrolls it through pointer input, and the tests compare LiveItems with the
 * expected range.
 */
using System.Numerics;
using Orvik.Engine.UI;

namespace Orvik.Engine.Tests.UI.Scrolling;

public sealed class LoopScrollListTests
{
    public sealed class TestList : LoopScrollList
    {
        public readonly Stack<UIRect> Spare = new();
        public readonly Dictionary<UIRect, int> Shown = [];
        public int Created;
        /// <summary>
        /// Gives the height of an item by index. It is read when a cell is filled, so a change
        /// needs a refill to reach cells already shown.
        /// </summary>
        public Func<int, float> Height = _ => 50;

        public TestList() : base(ScrollDirection.Vertical)
        {
        }

        protected override UIRect AcquireCell()
        {
            if (Spare.TryPop(out var cell))
            {
                return cell;
            }
            Created++;
            var so = new SceneObject("Cell" + Created);
            return so.AddComponent<UIRect>();
        }

        protected override void FillCell(UIRect cell, int index)
        {
            cell.SizeDelta = new Vector2(100, Height(index));
            // Overwrites the entry of a reused cell, so that LiveItems sees its current item and
            // not an earlier one.
            Shown[cell] = index;
        }

        protected override void ReturnCell(UIRect cell)
        {
            // LiveItems reads the children of Content, so a returned cell has to leave Content or
            // it would still count as live.
            cell.SetParent(Transform, worldPositionStays: true);
            cell.SceneObject.SetActive(false);
            Spare.Push(cell);
        }

        /// <summary>
        /// Lists item indices in child order, so a position in this array is also a child index in
        /// Content. A child that was never filled makes the lookup throw.
        /// </summary>
        public int[] LiveItems => [.. Enumerable.Range(0, Content!.ChildCount).Select(i => Shown[(UIRect)Content.GetChild(i)])];
    }

    private static TestList MakeList(UIScene scene, int count)
    {
        var list = scene.Add<Image>("List", Vector2.Zero, new Vector2(200, 200)).SceneObject.AddComponent<TestList>();
        list.SceneObject.AddComponent<RectMask>();
        list.Content = scene.Add<UIRect>("Content", Vector2.Zero, new Vector2(200, 0), list.Transform);
        list.Threshold = 60;
        // Content, threshold and count are set before the refill, which depends on them to choose
        // the cells.
        list.TotalCount = count;
        list.RefillCells();
        return list;
    }

    private static void Drag(UIScene scene, float from, float to)
    {
        scene.Press(new Vector2(0, from));
        // Moves in steps of 40 towards the target: from -80 to 80 it presses at -40, 0, 40 and 80.
        // The two ends must differ, because their sign drives the loop.
        float step = MathF.Sign(to - from) * 40;
        for (float y = from + step; MathF.Abs(y - from) <= MathF.Abs(to - from); y += step)
        {
            scene.Press(new Vector2(0, y));
        }
        scene.Release(new Vector2(0, to));
    }

    [Fact]
    public void CellsCoverTheViewAndItsThresholdsAndAreReusedAtBothEnds()
    {
        using var scene = new UIScene();
        var list = MakeList(scene, 1000);
        // 200 px of view + 60 of threshold: six cells of 50.
        Assert.Equal([0, 1, 2, 3, 4, 5], list.LiveItems);

        for (int i = 0; i < 6; i++)
        {
            Drag(scene, -80, 80);
        }
        scene.Step(60);
        int start = list.ItemTypeStart;
        Assert.True(start > 10, $"scrolled on: {start}");
        Assert.Equal(Enumerable.Range(start, list.ItemTypeEnd - start), list.LiveItems);
        int created = list.Created;
        Assert.InRange(created, 6, 12);

        // Twice as many drags back as forward, so that the list runs into its start and has to
        // settle there.
        for (int i = 0; i < 12; i++)
        {
            Drag(scene, 80, -80);
        }
        scene.Step(120);
        Assert.Equal(0, list.ItemTypeStart);
        Assert.Equal(0, list.Content!.AnchoredPosition.Y, 1);
        Assert.InRange(list.Created, created, created + 2);
    }

    [Fact]
    public void RefillNearTheEndShowsTheLastItemsAgainstTheBottom()
    {
        using var scene = new UIScene();
        var list = MakeList(scene, 100);
        // Items 98 and 99 fill only 100 of the 200 units, so earlier items must be shown above
        // them.
        list.RefillCells(98);
        Assert.Equal(99, list.LiveItems[^1]);
        var content = list.Content!;
        // The content ends at the view's bottom edge (the view is 200 tall).
        Assert.Equal(200, content.Rect.Height - content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void ScrollingToACellMovesAtTheGivenSpeedUntilItIsAtTheTop()
    {
        using var scene = new UIScene();
        var list = MakeList(scene, 200);
        // Heights repeat as 40, 50, 60, so the offset of item 50 can't come from one fixed size:
        // 16 × 150 + 40 + 50 = 2490.
        list.Height = i => 40 + i % 3 * 10;
        list.RefillCells();
        list.ScrollToCell(50, 3000);
        scene.Step(90);
        Assert.Contains(50, list.LiveItems);
        var content = list.Content!;
        var cell = (UIRect)content.GetChild(Array.IndexOf(list.LiveItems, 50));
        Assert.Equal(0, cell.AnchoredPosition.Y + content.AnchoredPosition.Y, 1);

        Assert.Throws<ArgumentOutOfRangeException>(() => list.ScrollToCell(200, 100));
    }
}
