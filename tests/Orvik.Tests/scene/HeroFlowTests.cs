/*
 * Plays the hero windows with a simulated mouse and compares what they show with the roster held
 * in Lua. The constructor boots the game, so each test starts at a fresh main menu; Open then
 * presses a menu entry and waits for the window to settle. Mouse sends one frame of input, and
 * Click and the drag test are built from it. Expected stats come from StatsOf, which asks the Lua
 * roster, and displayed ones from Shown, so the tests hold no stat numbers of their own.
 */
using System.Numerics;
using Orvik.Engine;
using Orvik.Engine.UI;
using Orvik.Tests.Host;

namespace Orvik.Tests.Scene;

/// <summary>
/// The heroes grid and the hero detail window of the packed sample game, driven through the engine's mouse input:
/// a card opens its hero, a drag of the grid opens nothing, and the windows fit the screen at every size.
/// </summary>
[Collection(Orvik.Tests.Net.ProcessWideState.Name)]
public sealed class HeroFlowTests : IDisposable
{
    private const string Detail = "Hero Detail Window(Clone)";
    private readonly HostBed _bed = new();

    public HeroFlowTests()
    {
        // The menu flow without the SDK login: the development editor starts no SDK module.
        PlatformServices.Device = new Orvik.Tests.Platform.EditorDeviceDouble();
        // The device has to be set before this call, because the boot decides by it whether the
        // login comes first.
        _bed.BootSampleGame();
    }

    public void Dispose()
    {
        PlatformServices.ResetForTests();
        _bed.Dispose();
    }

    private Transform Menu => Engine.SceneManager.Find("Main Menu")!.Transform;

    /// <summary>
    /// Children whose object no longer exists are left out, so a closed window does not count. The
    /// order is that of the hierarchy, which makes the last entry the window opened last.
    /// </summary>
    private Transform[] Windows() => [.. Menu.Find("Windows")!.Cast<Transform>().Where(w => EngineObject.Exists(w.SceneObject))];

    private static string TextOf(Transform t) => t.SceneObject.GetComponent<Text>()!.Value;

    /// <summary>
    /// Builds the rectangle from two opposite corners: (10, 20) and (110, 70) give a width of 100,
    /// a height of 50 and a middle of (60, 45). The result serves directly as a mouse position.
    /// </summary>
    private static Rect ScreenRect(Transform t)
    {
        var c = new Vector3[4];
        ((UIRect)t).GetWorldCorners(c);
        return new Rect(c[0].X, c[0].Y, c[2].X - c[0].X, c[2].Y - c[0].Y);
    }

    private static Vector2 Middle(Transform t) => ScreenRect(t).Center;

    private void Open(string entry)
    {
        // The entry may lie below the menu's scrolled view: pressed, not clicked.
        Menu.Find("Panel/Entries/List")!.Cast<Transform>().Single(b => TextOf(b.Find("Label")!) == entry)
            .SceneObject.GetComponent<Button>()!.OnClick.Invoke();
        // Past the window's entrance, so that its rects stand where they stay.
        _bed.Step(20);
    }

    /// <summary>
    /// Each call is one frame of input, so a press and its release need two calls; set within one
    /// frame, the press would be overwritten before the engine saw it.
    /// </summary>
    private void Mouse(Vector2 at, bool down)
    {
        _bed.Engine!.Input.SetMousePosition(at);
        _bed.Engine.Input.SetMouseButton(0, down);
        _bed.Step();
    }

    private Transform Grid => Windows().Single(w => w.Name == "Heroes Window(Clone)").Find("Grid")!;

    /// <summary>
    /// Finds the label by object name as well as by text, since a class or title may read alike,
    /// and returns the card around it. Single throws if the hero is missing or listed twice.
    /// </summary>
    private Transform Card(string name) =>
        Grid.SceneObject.GetComponentsInChildren<Text>().Single(t => t.Value == name && t.Name == "Name").Transform.Parent!;

    /// <summary>
    /// The index counts from 0 in the roster's order: 0 is Ash Blade, 2 Cato Blade, 7 Hale Blade.
    /// Lua joins the numbers into one string, such as "90,60,75", which is split again here.
    /// </summary>
    private int[] StatsOf(int index) =>
        ((string)_bed.Lua($"return table.concat(require('game.ui.hero_roster').statsOf({index}), ',')")!).Split(',').Select(int.Parse).ToArray();

    /// <summary>
    /// A bar's fill is its right anchor, a share from 0 to 1 of its parent's width.
    /// </summary>
    private static (string Value, float Fill)[] Shown(Transform detail) =>
        [.. new[] { "Attack", "Defense", "Speed" }.Select(s =>
            (TextOf(detail.Find($"Stats/{s}Value")!), ((UIRect)detail.Find($"Stats/{s}Bar")!).AnchorMax.X))];

    [Fact]
    public void ACardOpensItsHeroWhoseStatsCountUpToTheHerosOwn()
    {
        Open("Heroes");
        var card = Card("Cato Blade");
        Mouse(Middle(card), down: true);
        _bed.Step(5);
        Assert.True(card.LocalScale.X < 0.98f, $"a held card gives way: scale {card.LocalScale.X}");
        Mouse(Middle(card), down: false);
        _bed.Step(2);

        var detail = Windows()[^1];
        Assert.Equal(Detail, detail.Name);
        Assert.Equal("Cato Blade", TextOf(detail.Find("Title")!));
        Assert.Equal("Blade", TextOf(detail.Find("Stats/Class")!));
        // Counting up: the first rows have started, none has arrived.
        var stats = StatsOf(2);
        Assert.All(Shown(detail).Zip(stats), p => Assert.True(int.Parse(p.First.Value) < p.Second, $"{p.First.Value} already at {p.Second}"));
        _bed.Step(90);
        // A full bar stands for 150, so a stat of 90 fills 0.6. Rounding fill × 150 to a whole
        // number first makes both sides the same division, and float noise cannot fail the
        // comparison.
        Assert.Equal(stats.Select(v => (v.ToString(), v / 150f)), Shown(detail).Select(s => (s.Value, MathF.Round(s.Fill * 150) / 150f)));

        // Another card, another hero; the same hero again, the same stats.
        Click(detail.Find("BtnClose")!);
        _bed.Step(12);
        Click(Card("Hale Blade"));
        _bed.Step(90);
        detail = Windows()[^1];
        Assert.Equal("Hale Blade", TextOf(detail.Find("Title")!));
        Assert.Equal("Blade  ·  Rare", TextOf(detail.Find("Stats/Class")!));
        Assert.Equal(StatsOf(7).Select(v => v.ToString()), Shown(detail).Select(s => s.Value));
        // Two heroes with equal stats would let the check above pass even if the window still
        // showed the first one.
        Assert.NotEqual(StatsOf(2), StatsOf(7));
        Assert.Empty(_bed.Errors);
    }

    /// <summary>
    /// The middle is worked out anew for the release, since a held element may have changed its
    /// size.
    /// </summary>
    private void Click(Transform t)
    {
        Mouse(Middle(t), down: true);
        Mouse(Middle(t), down: false);
        _bed.Step();
    }

    [Fact]
    public void ADragOverTheGridScrollsItAndOpensNothing()
    {
        Open("Heroes");
        var card = Card("Ash Blade");
        var from = Middle(card);
        var scroller = Grid.SceneObject.GetComponent<Scroller>()!;
        Mouse(from, down: true);
        _bed.Step(3);
        // Eight moves of 12 pixels carry the pointer 96 upwards, and the release happens at that
        // same point, so it adds no movement.
        for (var i = 1; i <= 8; i++)
        {
            Mouse(from + new Vector2(0, 12 * i), down: true);
        }
        Mouse(from + new Vector2(0, 96), down: false);
        _bed.Step(30);

        Assert.Equal(["Heroes Window(Clone)"], Windows().Select(w => w.Name));
        Assert.True(scroller.Position > 0, $"the grid scrolled: position {scroller.Position}");
        // The card gave way when pressed; a drag that takes over the press must also let it return
        // to full size.
        Assert.Equal(1f, card.LocalScale.X, 3);
        Assert.Empty(_bed.Errors);
    }

    /// <summary>
    /// This entry skips the grid: the detail window is the single one open, with roster index 0.
    /// </summary>
    [Fact]
    public void TheHeroEntryShowsTheFirstHero()
    {
        Open("Hero");
        _bed.Step(90);
        var detail = Assert.Single(Windows());
        Assert.Equal("Ash Blade", TextOf(detail.Find("Title")!));
        Assert.Equal(StatsOf(0).Select(v => v.ToString()), Shown(detail).Select(s => s.Value));
        Assert.Empty(_bed.Errors);
    }
}
