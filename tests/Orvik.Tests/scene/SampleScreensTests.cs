using System.Numerics;
using Orvik.Engine;
using Orvik.Engine.UI;
using Orvik.Tests.Host;

namespace Orvik.Tests.Scene;

/// <summary>The sample game packed by the content tool: its main menu and windows are Lua-bound templates.</summary>
[Collection(Orvik.Tests.Net.ProcessWideState.Name)]
public sealed class SampleScreensTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a bed with its folders and
    /// engine serves one case only.
    /// </summary>
    private readonly HostBed _bed = new();

    // The menu flow without the SDK login: the development editor starts no SDK module.
    public SampleScreensTests() => PlatformServices.Device = new Orvik.Tests.Platform.EditorDeviceDouble();

    public void Dispose()
    {
        // The device set in the constructor is static and would otherwise outlast this test.
        PlatformServices.ResetForTests();
        _bed.Dispose();
    }

    /// <summary>
    /// A missing child or component throws here, which fails the test at the lookup instead of
    /// comparing against null.
    /// </summary>
    private static string Label(Transform t) => t.Find("Label")!.SceneObject.GetComponent<Text>()!.Value;

    /// <summary>
    /// Looked up by name on every call, so it still finds the menu after a Lua restart.
    /// </summary>
    private Transform Root(string name) => Engine.SceneManager.Find(name)!.Transform;

    /// <summary>
    /// Runs the button's handlers directly: no pointer, no hit test and no frame step. It therefore
    /// reaches entries scrolled out of view, and the caller must step when the effect needs a
    /// frame.
    /// </summary>
    private void Press(Transform t) => t.SceneObject.GetComponent<Button>()!.OnClick.Invoke();

    /// <summary>
    /// Single throws when no entry or more than one carries the title, so duplicate titles fail the
    /// test too.
    /// </summary>
    private Transform MenuButton(string title) =>
        Root("Main Menu").Find("Panel/Entries/List")!.Cast<Transform>().Single(b => Label(b) == title);

    private string Status() => Label(Root("Main Menu").Find("Status")!);

    // A closed window fades out before it goes (0.16 s); these frames cover it.
    private void StepPastTransition() => _bed.Step(12);

    /// <summary>
    /// Children whose scene object no longer exists are left out. The order is that of the
    /// siblings, so the window opened last comes last.
    /// </summary>
    private Transform[] Windows() => [.. Root("Main Menu").Find("Windows")!.Cast<Transform>().Where(w => EngineObject.Exists(w.SceneObject))];

    [Fact]
    public void MenuOpensAndClosesWindowsAndBackClosesTheTopOne()
    {
        _bed.BootSampleGame();

        Assert.Equal(["Settings", "Network", "About", "Heroes", "Stages", "Chat", "Battle", "Text", "Hero", "Effects"], Root("Main Menu").Find("Panel/Entries/List")!.Cast<Transform>().Select(Label));
        Assert.Equal("Pick a screen", Status());

        _bed.Click(MenuButton("Settings"));
        var settings = Assert.Single(Windows());
        Assert.Equal("Settings Window(Clone)", settings.Name);
        Assert.Equal("Settings opened", Status());
        // The window's summary is another panel's table, injected into the window.
        Assert.Equal("Name: Player   Quality: Low", Label(settings.Find("Summary")!));
        settings.Find("NameInput")!.SceneObject.GetComponent<InputField>()!.OnEndEdit.Invoke("Ada");
        settings.Find("Quality")!.SceneObject.GetComponent<Dropdown>()!.Value = 2;
        Assert.Equal("Name: Ada   Quality: High", Label(settings.Find("Summary")!));

        Press(MenuButton("About"));
        _bed.Step();
        Assert.Equal(["Settings Window(Clone)", "About Window(Clone)"], Windows().Select(w => w.Name));
        Assert.StartsWith("Orvik sample game", Windows()[1].Find("Body")!.SceneObject.GetComponent<Text>()!.Value, StringComparison.Ordinal);

        // Back closes the top window; a window's own close button closes it; a second press of its entry closes it too.
        _bed.Engine!.Input.SetKey(KeyCode.Escape, true);
        _bed.Step();
        _bed.Engine.Input.SetKey(KeyCode.Escape, false);
        StepPastTransition();
        Assert.Equal(["Settings Window(Clone)"], Windows().Select(w => w.Name));
        _bed.Click(settings.Find("BtnClose")!);
        // Closing, the window fades out where it was, then goes.
        Assert.Single(Windows());
        Assert.True(settings.SceneObject.GetComponent<Image>()!.Color.A < 1);
        StepPastTransition();
        Assert.Empty(Windows());
        Assert.Equal("Settings closed", Status());
        Press(MenuButton("About"));
        _bed.Step();
        Press(MenuButton("About"));
        StepPastTransition();
        Assert.Empty(Windows());
        Assert.Equal("About closed", Status());

        // A restart with a window open clears every bound table and disposes the old environment.
        Press(MenuButton("Settings"));
        _bed.Step();
        LuaAdapter.Restart();
        _bed.Step(3);
        Assert.Equal("Pick a screen", Status());
        Assert.Empty(Windows());
        Assert.Empty(_bed.Errors);

        _bed.Engine.Input.SetKey(KeyCode.Escape, true);
        _bed.Step();
        Assert.True(_bed.Engine.QuitRequested);
    }

    /// <summary>
    /// Corner 0 holds the smallest X and Y and corner 2 the largest: corners (10, 20) and (110, 50)
    /// give position (10, 20) and size 100 by 30. Y grows upward, which the comparisons below rely
    /// on.
    /// </summary>
    private static Rect ScreenRect(Transform t)
    {
        var c = new Vector3[4];
        ((UIRect)t).GetWorldCorners(c);
        return new Rect(c[0].X, c[0].Y, c[2].X - c[0].X, c[2].Y - c[0].Y);
    }

    [Theory]
    [InlineData(320, 240)]
    [InlineData(960, 600)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    public void MenuButtonsStackInsideThePanelAboveQuit_AtEverySize(int width, int height)
    {
        _bed.BootSampleGame();
        _bed.Engine!.Screen.SetSize(width, height);
        _bed.Step(2);

        var panel = ScreenRect(Root("Main Menu").Find("Panel")!);
        var quit = ScreenRect(Root("Main Menu").Find("Panel/BtnQuit")!);
        var view = ScreenRect(Root("Main Menu").Find("Panel/Entries")!);
        Assert.True(view.X >= panel.X && view.X + view.Width <= panel.X + panel.Width && view.Y + view.Height <= panel.Y + panel.Height, $"entries {view} outside the panel {panel}");
        Assert.True(view.Y > quit.Y + quit.Height, $"entries {view} not above Quit {quit}");
        var list = Root("Main Menu").Find("Panel/Entries/List")!;
        var buttons = list.Cast<Transform>().Select(ScreenRect).ToArray();
        Assert.True(buttons.Length >= 6);
        for (var i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            Assert.True(b.X >= view.X && b.X + b.Width <= view.X + view.Width, $"button {i} {b} wider than the entries {view}");
            if (i > 0)
            {
                // One after the other, a small gap between: neither merged nor overlapping.
                var gap = buttons[i - 1].Y - (b.Y + b.Height);
                Assert.InRange(gap / b.Height, 0.1f, 0.3f);
            }
        }
        // The first entries show whole; the list scrolls to show the last one inside the panel.
        Assert.True(buttons[0].Y + buttons[0].Height <= view.Y + view.Height + 0.5f && buttons[0].Y >= view.Y, $"first button {buttons[0]} not shown in {view}");
        Root("Main Menu").Find("Panel/Entries")!.SceneObject.GetComponent<ScrollRect>()!.VerticalNormalizedPosition = 0;
        _bed.Step();
        var last = ScreenRect(list.GetChild(list.ChildCount - 1));
        Assert.True(last.Y >= view.Y - 0.5f && last.Y + last.Height <= view.Y + view.Height + 0.5f, $"last button {last} not shown in {view} after scrolling");
    }

    [Fact]
    public void SettingsAreKeptInTheDataFolder_AcrossARestart()
    {
        _bed.BootSampleGame();
        Press(MenuButton("Settings"));
        _bed.Step();
        var settings = Assert.Single(Windows());
        settings.Find("NameInput")!.SceneObject.GetComponent<InputField>()!.OnEndEdit.Invoke("Ada");
        settings.Find("Quality")!.SceneObject.GetComponent<Dropdown>()!.Value = 1;

        LuaAdapter.Restart();
        _bed.Step(3);
        Press(MenuButton("Settings"));
        _bed.Step();

        Assert.Equal("Name: Ada   Quality: Medium", Label(Assert.Single(Windows()).Find("Summary")!));
        Assert.True(File.Exists(Path.Combine(_bed.DataPath, "settings.json")));
        Assert.Empty(_bed.Errors);
    }

    private static string TextOf(Transform t) => t.SceneObject.GetComponent<Text>()!.Value;

    [Fact]
    public void HeroDetailPlaysThePackedSkeletonAndItsHitEventFlashesTheHero()
    {
        _bed.BootSampleGame();

        Press(MenuButton("Hero"));
        _bed.Step(70);
        var window = Assert.Single(Windows());
        var hero = window.Find("Stage/Hero")!.SceneObject.GetComponent<Orvik.Engine.Skeletal.SkeletalImage>()!;
        Assert.Equal("idle", hero.AnimationState!.GetCurrent(0)!.Animation.Name);
        Assert.Equal(13, hero.Skeleton!.Bones.Count);
        Assert.True(hero.Mesh.CurrentVertCount > 40);
        // The first hero's stats, counted up: its values shown and its bars filled to them.
        var stats = ((string)_bed.Lua("return table.concat(require('game.ui.hero_roster').statsOf(0), ',')")!).Split(',').Select(float.Parse).ToArray();
        Assert.Equal(stats[0].ToString(System.Globalization.CultureInfo.InvariantCulture), TextOf(window.Find("Stats/AttackValue")!));
        Assert.Equal(stats[1] / 150f, ((UIRect)window.Find("Stats/DefenseBar")!).AnchorMax.X, 3);

        Press(window.Find("BtnAttack")!);
        Assert.Equal("Swing at 0.18 s, strike at 0.32 s", TextOf(window.Find("Note")!));
        // 0.32 s at 60 frames a second: the strike lands in frame 20 and the hero flashes red.
        _bed.Step(21);
        Assert.True(hero.Color.G < 0.6f, $"hero colour {hero.Color}");
        Assert.Equal("attack", hero.AnimationState.GetCurrent(0)!.Animation.Name);
        _bed.Step(60);
        Assert.Equal(Color.White, hero.Color);
        Assert.Equal("idle", hero.AnimationState.GetCurrent(0)!.Animation.Name);

        Press(window.Find("BtnClose")!);
        // Past the window's closing fade.
        _bed.Step(15);
        Assert.Empty(Windows());
        Assert.Empty(_bed.Errors);
    }

    [Fact]
    public void HeroesAndStagesAreListsTheScriptsDraw()
    {
        _bed.BootSampleGame();

        Press(MenuButton("Heroes"));
        _bed.Step(2);
        var heroes = Assert.Single(Windows());
        var grid = heroes.Find("Grid")!.SceneObject.GetComponent<GridView>()!;
        Assert.Equal(10000, grid.GetTotalCount());
        var names = heroes.Find("Grid")!.SceneObject.GetComponentsInChildren<Text>().Select(t => t.Value).ToList();
        Assert.Contains("Ash Blade", names);
        Assert.Contains("Eske Blade", names);
        // Portraits arrive from the content a few frames later and are drawn into the cells then.
        _bed.Step(10);
        var portraits = heroes.Find("Grid")!.SceneObject.GetComponentsInChildren<Image>().Where(i => i.Name == "Portrait").ToList();
        Assert.NotEmpty(portraits);
        Assert.All(portraits, p => Assert.NotNull(p.Sprite));
        Press(heroes.Find("BtnClose")!);
        StepPastTransition();

        Press(MenuButton("Stages"));
        _bed.Step(2);
        var stages = Assert.Single(Windows());
        Assert.Equal("Stage 1: Mossy Gate", TextOf(stages.Find("Caption")!));
        Press(stages.Find("BtnNext")!);
        Assert.Equal("Stage 2: Ember Road", TextOf(stages.Find("Caption")!));
        _bed.Step(40);
        var view = stages.Find("Carousel")!.SceneObject.GetComponent<AnimView>()!;
        Assert.Equal(1, view.scroller!.Position);
        Press(stages.Find("BtnClose")!);
        StepPastTransition();
        Assert.Empty(Windows());
        Assert.Empty(_bed.Errors);
    }

    [Fact]
    public void WindowsSlideAndFadeInAndButtonsGiveWayWhileHeld()
    {
        _bed.BootSampleGame();

        _bed.Click(MenuButton("About"));
        var about = (UIRect)Assert.Single(Windows());
        var panel = about.SceneObject.GetComponent<Image>()!;
        // The panel is the skin's sliced sprite; its border came with the image file.
        Assert.Equal(("panel", ImageType.Sliced, new Vector4(32, 32, 32, 32)), (panel.Sprite!.Name.Split('/')[^1].Replace(".png", ""), panel.Type, panel.Sprite.Border));
        var body = about.Find("Body")!.SceneObject.GetComponent<Text>()!;
        Assert.InRange(panel.Color.A, 0.01f, 0.99f);
        Assert.InRange(body.Color.A, 0.01f, 0.99f);
        var rising = about.AnchoredPosition.Y;
        StepPastTransition();
        Assert.Equal((1f, 1f), (panel.Color.A, body.Color.A));
        Assert.Equal(new Vector2(140, -20), about.AnchoredPosition);
        Assert.True(rising < -20, $"the window rises into place (it was at {rising})");

        // A button under a scroll view gets the feedback too, with nothing on it that would take the view's drags; a
        // second call adds nothing.
        Assert.Equal("true false false", _bed.Lua("""
            local obj = Engine.SceneObject("In A List", Engine.UI.UIRect)
            local list = Engine.SceneObject("List", Engine.UI.UIRect)
            list:AddComponent(Engine.UI.ScrollRect)
            obj.Transform:SetParent(list.Transform, false)
            local skin = require("game.core.skin")
            local button = obj:AddComponent(Engine.UI.Button)
            local fed = skin.pressFeedback(button, nil)
            local again = skin.pressFeedback(button, nil)
            local trigger = obj:GetComponent(Engine.UI.EventTrigger) ~= nil
            Engine.SceneObject.DestroyImmediate(list)
            return tostring(fed) .. " " .. tostring(again) .. " " .. tostring(trigger)
            """));

        // Held, the close button shrinks and shows its pressed sprite; released, it springs back and closes.
        var close = (UIRect)about.Find("BtnClose")!;
        var image = close.SceneObject.GetComponent<Image>()!;
        var normal = image.Sprite;
        Press(close, down: true);
        _bed.Step(6);
        Assert.True(close.LocalScale.X < 0.98f, $"held: scale {close.LocalScale.X}");
        Assert.NotSame(normal, image.Sprite);
        Press(close, down: false);
        _bed.Step(20);
        Assert.Equal(1f, close.LocalScale.X, 3);
        Assert.Same(normal, image.Sprite);
        Assert.Empty(Windows());
        // The close button's spring back outlives its window: it ends with the window, without a word.
        Assert.Empty(_bed.LogSink.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));
    }

    /// <summary>
    /// Unlike the overload without a flag, this goes through the engine's input. It sets one mouse
    /// state and steps one frame, so the caller decides how long the button is held and must
    /// release it with a second call.
    /// </summary>
    private void Press(UIRect t, bool down)
    {
        var corners = new Vector3[4];
        t.GetWorldCorners(corners);
        var middle = (corners[0] + corners[2]) / 2;
        _bed.Engine!.Input.SetMousePosition(new Vector2(middle.X, middle.Y));
        _bed.Engine.Input.SetMouseButton(0, down);
        _bed.Step();
    }
}
