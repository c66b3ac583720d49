/*
 * Drives an AnimView from Lua and checks its focus handling, its callbacks and the posing of its
 * cells. MakeView wires a scroller, an inactive cell template with a "scroll" clip and two Lua
 * callbacks that write notes. The tests then reload or move the focus, compare the notes with what
 * should have fired, and read positions after stepping.
 */
using System.Numerics;
using System.Text;
using Orvik.Engine;
using Orvik.Engine.Animation;
using Orvik.Engine.UI;

namespace Orvik.Tests.UI;

[Collection(Orvik.Tests.Net.ProcessWideState.Name)]
public sealed class AnimViewTests : IDisposable
{
    /// <summary>
    /// The x position runs from -200 at 0 to 200 at 1, so a cell interval of 0.25 places
    /// neighbouring cells 100 apart.
    /// </summary>
    private const string Clip = """{ "length": 1, "curves": [ { "property": "position.x", "keys": [[0, -200], [1, 200]] } ] }""";

    private readonly ListBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private AnimView MakeView()
    {
        var rect = _bed.Rect("Carousel", new Vector2(400, 200));
        var scroller = rect.SceneObject.AddComponent<Scroller>();
        scroller.Direction = ScrollDirection.Horizontal;
        var template = _bed.Rect("Cell", new Vector2(100, 100), active: false);
        var animator = template.SceneObject.AddComponent<Animator>();
        animator.States.Add(new AnimatorState { Name = "scroll", Clip = AnimationClip.Parse(Encoding.UTF8.GetBytes(Clip), "cell.clip") });
        var view = rect.SceneObject.AddComponent<AnimView>();
        view.scroller = scroller;
        view.cellTemplate = template.SceneObject;
        view.CellInterval = 0.25f;
        _bed.Global("view", view);
        // Cell updates leave notes starting with "c" and focus changes notes starting with "f",
        // which lets the tests tell them apart.
        _bed.Lua("view.UpdateCell = cellUpdater('c') view.FocusChanged = function(i) note('f' .. i) end");
        return view;
    }

    [Fact]
    public void TheFirstReloadFocusesItemZeroAndFocusMovesStopAtTheEnds()
    {
        var view = MakeView();
        // There are no items before the first reload, so the focus has nowhere to go.
        _bed.Lua("view:FocusNextCell()");
        Assert.Equal("", _bed.Notes());

        _bed.Lua("view:ReloadData(5, false)");
        // The reload also notes its cell updates, so only the end of the text is compared.
        Assert.EndsWith("f0", _bed.Notes());
        _bed.Lua("view:FocusPrevCell()");
        Assert.Equal("", _bed.Notes());

        _bed.Lua("view:FocusCell(4, 0)");
        // Reading the notes also empties them, so this call drops those of the setup.
        _bed.Notes();
        _bed.Lua("view:FocusNextCell()");
        Assert.Equal("", _bed.Notes());
        Assert.Equal(4, view.SelectedIndex);
    }

    [Fact]
    public void FocusChangesAtOnceAndTheScrollersSettlingReportAddsNoSecondCall()
    {
        var view = MakeView();
        _bed.Lua("view:ReloadData(5, false)");
        _bed.Step(30);
        _bed.Notes();

        _bed.Lua("view:FocusCell(3, 1.0)");
        // Read before any step, so "f3" must come from FocusCell itself and not from the scroller
        // arriving.
        var first = _bed.Notes();
        Assert.Contains("f3", first);
        Assert.Equal(1, first.Split(',').Count(n => n.StartsWith('f')));
        // Gives the scroll time to finish, so that a second report on arrival would be caught.
        _bed.Step(90);
        Assert.DoesNotContain("f", _bed.Notes());
        Assert.Equal(3, view.scroller!.Position);
    }

    [Fact]
    public void AnEmptyReloadKeepsTheFocusAndClearingDropsBothCallbacksButFocusStillScrolls()
    {
        var view = MakeView();
        _bed.Lua("view:ReloadData(5, false) view:FocusCell(4, 0)");
        _bed.Notes();
        _bed.Lua("view:ReloadData(0, false)");
        // The index stays at 4 although there are no items left.
        Assert.Equal(4, view.SelectedIndex);
        Assert.Equal("", _bed.Notes());

        _bed.Lua("view:ReloadData(5, false)");
        _bed.Notes();
        view.ClearLuaRef();
        _bed.Lua("view:FocusCell(2, 0)");
        Assert.Equal("", _bed.Notes());
        Assert.Equal(2, view.scroller!.Position);
    }

    [Fact]
    public void CellsArePosedByTheirClipAndKeepThePoseWhenEnabledAgain()
    {
        var view = MakeView();
        _bed.Lua("view:ReloadData(5, false)");
        _bed.Step();
        // Position 0 puts item 0 at the offset 0.5, the clip's centre: x 0; item 1 at 0.75: x 100.
        var cells = view.GetComponentsInChildren<AnimViewCell>().OrderBy(c => c.Index).ToArray();
        Assert.Equal([0f, 100f, 200f], cells.Select(c => c.Transform.LocalPosition.X));

        var second = cells[1];
        second.SceneObject.SetActive(false);
        // The position is spoilt while the cell is off, so reading 100 afterwards shows that
        // enabling applied the clip's pose again.
        second.Transform.LocalPosition = new Vector3(-200, 0, 0);
        second.SceneObject.SetActive(true);
        Assert.Equal(100, second.Transform.LocalPosition.X, 3);
    }
}
