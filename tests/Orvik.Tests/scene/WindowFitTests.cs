using System.Numerics;
using Orvik.Engine;
using Orvik.Engine.UI;
using Orvik.Tests.Host;

namespace Orvik.Tests.Scene;

/// <summary>
/// The heroes, hero detail, effects and safe-area windows of the packed sample game laid out at small, large, wide and
/// upright screens: everything they draw stays on the screen, and their close button overlaps nothing that shows.
/// </summary>
[Collection(Orvik.Tests.Net.ProcessWideState.Name)]
public sealed class WindowFitTests : IDisposable
{
    private readonly HostBed _bed = new();

    public WindowFitTests()
    {
        // The menu flow without the SDK login: the development editor starts no SDK module.
        PlatformServices.Device = new Orvik.Tests.Platform.EditorDeviceDouble();
        _bed.BootSampleGame();
    }

    public void Dispose()
    {
        PlatformServices.ResetForTests();
        _bed.Dispose();
    }

    private static Rect ScreenRect(Transform t)
    {
        var c = new Vector3[4];
        ((UIRect)t).GetWorldCorners(c);
        return new Rect(c[0].X, c[0].Y, c[2].X - c[0].X, c[2].Y - c[0].Y);
    }

    private static bool Overlap(Rect a, Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    // What a window draws, less what a mask above it clips (the grid's rows kept for reuse, outside its view): the
    // mask's own graphic stands for those.
    private static IEnumerable<Graphic> Shown(Transform root) =>
        root.SceneObject.GetComponentsInChildren<Graphic>().Where(g => g.SceneObject.ActiveInHierarchy
            && g.Transform.Parent?.SceneObject.GetComponentInParent<RectMask>() is null);

    // Each window: its template, its root's name, the close button and what must stay clear of it.
    private static readonly (string Address, string Root, string Close, string[] Clear)[] s_windows =
    [
        ("UI/Screens/heroes_window.json", "Heroes Window(Clone)", "BtnClose",
            ["TitleBar", "Title", "Grid", "Count", "BtnTop"]),
        ("UI/Screens/hero_detail_window.json", "Hero Detail Window(Clone)", "BtnClose",
            ["TitleBar", "Title", "Stage", "Stats", "Note", "BtnAttack"]),
        ("UI/Screens/effects_window.json", "Effects Window(Clone)", "Panel/BtnClose",
            ["Panel/TitleBar", "Panel/Title", "Panel/Stage", "Panel/Footer/Caption"]),
        ("UI/Screens/safe_area_window.json", "Safe Area Window(Clone)", "SafeArea/BtnClose",
            ["SafeArea/TitleBar", "SafeArea/Title", "SafeArea/InfoWell", "SafeArea/Info", "SafeArea/Hint"]),
    ];

    [Theory]
    [InlineData(320, 240)]
    [InlineData(960, 600)]
    [InlineData(2560, 1440)]
    [InlineData(2560, 1080)]
    [InlineData(600, 960)]
    [InlineData(240, 320)]
    public void WindowsFitTheScreenAndKeepTheirCloseButtonClear(int width, int height)
    {
        _bed.Engine!.Screen.SetSize(width, height);
        _bed.Step(2);
        var screen = new Rect(0, 0, width, height);
        foreach (var (address, rootName, close, clear) in s_windows)
        {
            _bed.Lua($"require('game.core.windows').open('{address}')");
            // Past the entrance, so that the rects stand where they stay.
            _bed.Step(20);
            var root = Engine.SceneManager.Find(rootName)?.Transform
                ?? Engine.SceneManager.Find("Main Menu")!.Transform.Find("Windows/" + rootName)!;
            foreach (var g in Shown(root))
            {
                var r = ScreenRect(g.Transform);
                Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.X + r.Width <= width + 0.5f && r.Y + r.Height <= height + 0.5f,
                    $"{rootName} at {width}x{height}: '{g.Name}' {r} off the screen {screen}");
            }
            var button = ScreenRect(root.Find(close)!);
            foreach (var path in clear)
            {
                var r = ScreenRect(root.Find(path)!);
                Assert.False(Overlap(button, r), $"{rootName} at {width}x{height}: the close button {button} overlaps '{path}' {r}");
            }
            _bed.Lua("require('game.core.windows').closeTop()");
            _bed.Step(15);
        }
        Assert.Empty(_bed.Errors);
    }

    [Theory]
    [InlineData(1, "left")]
    [InlineData(1, "top")]
    [InlineData(2, "left")]
    [InlineData(2, "top")]
    public void WindowsStayInsideTheSafeAreaOfANotchedPhone(int window, string notch)
    {
        var screen = _bed.Engine!.Screen;
        // A notch 60 pixels deep on the left of a landscape phone, or at the top of an upright one.
        if (notch == "left")
        {
            screen.SetSize(960, 600);
            screen.SafeArea = new Rect(60, 0, 900, 600);
        }
        else
        {
            screen.SetSize(600, 960);
            screen.Orientation = ScreenOrientation.Portrait;
            screen.SafeArea = new Rect(0, 0, 600, 900);
        }
        _bed.Step(2);
        var (address, rootName, _, _) = s_windows[window];
        _bed.Lua($"require('game.core.windows').open('{address}')");
        _bed.Step(20);
        var root = Engine.SceneManager.Find(rootName)?.Transform
            ?? Engine.SceneManager.Find("Main Menu")!.Transform.Find("Windows/" + rootName)!;
        var safe = screen.SafeArea;
        foreach (var g in Shown(root))
        {
            var r = ScreenRect(g.Transform);
            Assert.True(r.X >= safe.X - 0.5f && r.Y >= safe.Y - 0.5f && r.X + r.Width <= safe.X + safe.Width + 0.5f && r.Y + r.Height <= safe.Y + safe.Height + 0.5f,
                $"{rootName}: '{g.Name}' {r} outside the safe area {safe}");
        }
        Assert.Empty(_bed.Errors);
    }

    [Fact]
    public void AnUprightScreenStacksTheHeroAboveItsStats()
    {
        _bed.Engine!.Screen.SetSize(600, 960);
        _bed.Step(2);
        _bed.Lua("require('game.core.windows').open('UI/Screens/hero_detail_window.json')");
        _bed.Step(20);
        var detail = Engine.SceneManager.Find("Main Menu")!.Transform.Find("Windows/Hero Detail Window(Clone)")!;
        var stage = ScreenRect(detail.Find("Stage")!);
        var stats = ScreenRect(detail.Find("Stats")!);
        Assert.True(stage.Y >= stats.Y + stats.Height, $"stage {stage} above the stats {stats}");

        // Turned back to landscape, the window lays itself out side by side again.
        _bed.Engine.Screen.SetSize(960, 600);
        _bed.Step(3);
        stage = ScreenRect(detail.Find("Stage")!);
        stats = ScreenRect(detail.Find("Stats")!);
        Assert.True(stage.X + stage.Width <= stats.X, $"stage {stage} left of the stats {stats}");
        Assert.Empty(_bed.Errors);
    }
}
