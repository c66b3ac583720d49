/*
 * Tests the base recycling view, which gives cells normalised positions from 0 to 1 and leaves
 * their placement to them. TestCell records the positions and contents it receives, and TestView
 * opens the protected update calls to the tests. An item's position is the scroll offset plus its
 * distance from the scroll position times the cell interval. MakeView must set the template and
 * interval before Show, which creates the cells.
 */
using System.Numerics;
using Orvik.Engine.Tweening;
using Orvik.Engine.UI;

namespace Orvik.Engine.Tests.UI.Scrolling;

public sealed class RecycleViewTests
{
    public sealed class Context
    {
    }

    public sealed class TestCell : RecycleCell<string, Context>
    {
        /// <summary>
        /// NaN equals no expected position, so a cell that was shown but never positioned fails the
        /// comparison.
        /// </summary>
        public float Position = float.NaN;
        /// <summary>
        /// Grows by one entry per content update, so its count shows needless updates and its last
        /// entry is the current content.
        /// </summary>
        public List<string> Shown = [];

        public override void UpdateContent(string itemData) => Shown.Add(itemData);

        public override void UpdatePosition(float position) => Position = position;
    }

    public sealed class TestView : RecycleView<string, Context>
    {
        public SceneObject? Template;

        public override SceneObject? CellTemplate => Template;

        public void Show(params string[] items) => UpdateContents(items);

        public void MoveTo(float position) => UpdatePosition(position);

        public IEnumerable<TestCell> Visible => Pool.Cast<TestCell>().Where(c => c.IsVisible).OrderBy(c => c.Index);
    }

    private static TestView MakeView(UIScene scene, float interval = 0.25f)
    {
        var view = scene.Add<TestView>("List", Vector2.Zero, new Vector2(300, 300));
        // The template gets no parent, which keeps it out of the child count that stands for the
        // pool size.
        var template = new SceneObject("Cell");
        template.AddComponent<UIRect>();
        template.AddComponent<TestCell>();
        template.SetActive(false);
        view.Template = template;
        view.CellInterval = interval;
        view.ScrollOffset = 0.5f;
        return view;
    }

    [Fact]
    public void CellsTakeNormalisedPositionsFromTheScrollPositionAndOnlyChangedCellsUpdate()
    {
        using var scene = new UIScene();
        var view = MakeView(scene);
        view.Show([.. Enumerable.Range(0, 10).Select(i => "item" + i)]);

        // Position 0 puts item 0 at the offset 0.5; neighbours a cell interval apart, within 0..1.
        Assert.Equal([(0, 0.5f), (1, 0.75f), (2, 1f)], view.Visible.Select(c => (c.Index, c.Position)));

        var updatesBefore = view.Visible.Sum(c => c.Shown.Count);
        // At 1.5, item 0 moves to 0.5 - 1.5 × 0.25 = 0.125 and item 3 enters at 0.5 + 1.5 × 0.25 =
        // 0.875. Item 4 would be at 1.125 and stays out.
        view.MoveTo(1.5f);
        Assert.Equal([(0, 0.125f), (1, 0.375f), (2, 0.625f), (3, 0.875f)], view.Visible.Select(c => (c.Index, c.Position)));
        // Items 1 and 2 stayed on their cells; only 0 (kept) and 3 (new) could need content, and 0 had it.
        Assert.Equal(updatesBefore + 1, view.Visible.Sum(c => c.Shown.Count));
        Assert.Equal("item3", view.Visible.Last().Shown.Last());
    }

    [Fact]
    public void ThePoolCoversTheViewportOnceAndCellsAreReusedAsItScrolls()
    {
        using var scene = new UIScene();
        var view = MakeView(scene, interval: 0.1f);
        view.Show([.. Enumerable.Range(0, 100_000).Select(i => i.ToString())]);
        int created = view.CellContainerChildren();
        // The step of 7.3 items lands between whole items and replaces part of the pool at a time.
        for (float p = 0; p < 500; p += 7.3f)
        {
            view.MoveTo(p);
        }
        view.MoveTo(500);
        Assert.Equal(created, view.CellContainerChildren());
        // An interval of 0.1 fits eleven positions from 0 to 1 with both ends included, and the
        // range allows one either way.
        Assert.InRange(created, 10, 12);
        // Offset 0.5 over an interval of 0.1 is five items: item 495 sits at 0, item 505 at 1.
        Assert.Equal(Enumerable.Range(495, 11).Select(i => i.ToString()), view.Visible.Select(c => c.Shown.Last()));
    }

    [Fact]
    public void AViewWithoutATemplateOrWithANonsenseIntervalFailsClearly()
    {
        using var scene = new UIScene();
        var view = MakeView(scene);
        view.Template = null;
        var e = Assert.Throws<InvalidOperationException>(() => view.Show("a"));
        Assert.Contains("no cell template", e.Message);

        // A zero interval takes a different path from a missing template: Show must return
        // normally and leave no cell visible.
        var zero = MakeView(scene, interval: 0);
        zero.Show("a", "b");
        Assert.Empty(zero.Visible);
    }
}

internal static class RecycleViewTestExtensions
{
    /// <summary>
    /// Counts direct children only, so it relies on the view parenting its cells to its own
    /// transform.
    /// </summary>
    public static int CellContainerChildren(this Component view) => view.Transform.ChildCount;
}
