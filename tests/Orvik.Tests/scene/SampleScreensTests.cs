using System.Numerics;
using Orvik.ContentBuild;
using Orvik.Engine;
using Orvik.Engine.UI;
using Orvik.Tests.Host;

namespace Orvik.Tests.Scene;

/// <summary>The sample game packed by the content tool: its main menu and windows are Lua-bound templates.</summary>
[Collection(Orvik.Tests.Net.ProcessWideState.Name)]
public sealed class SampleScreensTests : IDisposable
{
    private readonly HostBed _bed = new();

    // The menu flow without the SDK login: the development editor starts no SDK module.
    public SampleScreensTests() => PlatformServices.Device = new Orvik.Tests.Platform.EditorDeviceDouble();

    public void Dispose()
    {
        PlatformServices.ResetForTests();
        _bed.Dispose();
    }

    private static string Label(Transform t) => t.Find("Label")!.SceneObject.GetComponent<Text>()!.Value;

    private Transform Root(string name) => Engine.SceneManager.Find(name)!.Transform;

    private void Press(Transform t) => t.SceneObject.GetComponent<Button>()!.OnClick.Invoke();

    /// <summary>A press and release of the mouse over the middle of <paramref name="t"/>, through the engine's input.</summary>
    private void Click(Transform t)
    {
        var corners = new Vector3[4];
        ((UIRect)t).GetWorldCorners(corners);
        var middle = (corners[0] + corners[2]) / 2;
        _bed.Engine!.Input.SetMousePosition(new Vector2(middle.X, middle.Y));
        _bed.Engine.Input.SetMouseButton(0, true);
        _bed.Step();
        _bed.Engine.Input.SetMouseButton(0, false);
        // The release clicks; what the click made starts on the frame after.
        _bed.Step(2);
    }

    private Transform MenuButton(string title) =>
        Root("Main Menu").Find("Panel/Entries")!.Cast<Transform>().Single(b => Label(b) == title);

    private string Status() => Label(Root("Main Menu").Find("Status")!);

    private Transform[] Windows() => [.. Root("Main Menu").Find("Windows")!.Cast<Transform>().Where(w => EngineObject.Exists(w.SceneObject))];

    [Fact]
    public void MenuOpensAndClosesWindowsAndBackClosesTheTopOne()
    {
        new ContentBuilder().Build(new BuildRequest(SceneBed.SampleGameFolder(), _bed.ResourcesPath) { Plain = true, RemoteFolder = Path.Combine(_bed.Root, "remote") });
        _bed.Boot();
        _bed.Step(2);

        Assert.Equal(["Settings", "Network", "About", "Heroes", "Stages", "Chat", "Effects"], Root("Main Menu").Find("Panel/Entries")!.Cast<Transform>().Select(Label));
        Assert.Equal("Pick a screen", Status());

        Click(MenuButton("Settings"));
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
        _bed.Step();
        Assert.Equal(["Settings Window(Clone)"], Windows().Select(w => w.Name));
        Click(settings.Find("BtnClose")!);
        Assert.Empty(Windows());
        Press(MenuButton("About"));
        _bed.Step();
        Press(MenuButton("About"));
        _bed.Step();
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

    private static string TextOf(Transform t) => t.SceneObject.GetComponent<Text>()!.Value;

    [Fact]
    public void HeroesAndStagesAreListsTheScriptsDraw()
    {
        new ContentBuilder().Build(new BuildRequest(SceneBed.SampleGameFolder(), _bed.ResourcesPath) { Plain = true, RemoteFolder = Path.Combine(_bed.Root, "remote") });
        _bed.Boot();
        _bed.Step(2);

        Click(MenuButton("Heroes"));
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
        _bed.Step();

        Click(MenuButton("Stages"));
        var stages = Assert.Single(Windows());
        Assert.Equal("Stage 1: Mossy Gate", TextOf(stages.Find("Caption")!));
        Press(stages.Find("BtnNext")!);
        Assert.Equal("Stage 2: Ember Road", TextOf(stages.Find("Caption")!));
        _bed.Step(40);
        var view = stages.Find("Carousel")!.SceneObject.GetComponent<AnimView>()!;
        Assert.Equal(1, view.scroller!.Position);
        Press(stages.Find("BtnClose")!);
        _bed.Step();
        Assert.Empty(Windows());
        Assert.Empty(_bed.Errors);
    }
}
