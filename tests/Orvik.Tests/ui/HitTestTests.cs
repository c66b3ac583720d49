/*
 * Checks which element receives a press when masks, invisible blockers and click-through targets
 * overlap, and covers two small helpers, CloseWindow and AddOptions4Lua. Elements are placed on a
 * UIBed by centre and size, and one added later lies in front of its earlier siblings, so the
 * order of the Add calls is part of several tests. Clicks use the same centred coordinates, while
 * direct raycasts need a point converted by Screen. ClickThroughTarget keeps its targets and
 * raycast results in static members, which the tests expect to be empty again afterwards.
 */
using System.Numerics;
using Orvik.Engine;
using Orvik.Engine.UI;
using Orvik.Tests.Net;

namespace Orvik.Tests.UI;

[Collection(ProcessWideState.Name)]
public sealed class HitTestTests : IDisposable
{
    private readonly UIBed _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// dx and dy are offsets from the centre of a 100 × 50 rect. Its half-axes are 50 and 25, so dy
    /// counts double and a point is accepted when dx² + (2·dy)² is at most 2500.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(50, 0, true)] // on the rim
    [InlineData(0, 25, true)] // d = 50, on the rim
    [InlineData(30, 20, true)] // 900 + 40² = 2500
    [InlineData(40, 20, false)] // 1600 + 1600 = 3200
    [InlineData(-50.01f, 0, false)]
    public void CircleMaskAcceptsTheInscribedEllipse(float dx, float dy, bool valid)
    {
        var mask = _ui.Add<CircleMask2D>("Avatar", new Vector2(100, 50), new Vector2(100, 50));
        // The image is a child of the mask with the same rect, so its own raycast has to refuse
        // the corners that the mask refuses.
        var image = _ui.Add<Image>("Face", Vector2.Zero, new Vector2(100, 50), mask.Transform);
        _ui.Step();
        var point = _ui.Screen(new Vector2(100 + dx, 50 + dy));
        Assert.Equal(valid, mask.IsRaycastLocationValid(point, null));
        Assert.Equal(valid, image.Raycast(point, null));
    }

    [Fact]
    public void RayCastTargetDrawsNothingAndBlocksWhenTransparent()
    {
        int clicks = 0;
        var button = _ui.Add<Button>("Button", Vector2.Zero, new Vector2(100, 100));
        // The child image gives the ray a graphic to hit; the click is then handled by the button
        // above it in the hierarchy.
        _ui.Add<Image>("Look", Vector2.Zero, new Vector2(100, 100), button.Transform);
        button.OnClick.AddListener(() => clicks++);
        // Added after the button, so it lies in front and covers it. Its alpha of 0 must not stop
        // it from taking the press.
        var blocker = _ui.Add<RayCastTarget>("Blocker", Vector2.Zero, new Vector2(200, 200));
        blocker.Color = new Color(1, 1, 1, 0);
        _ui.Click(Vector2.Zero);
        Assert.Equal(0, clicks);
        Assert.Equal(0, blocker.Mesh.CurrentVertCount);
        // The same click now reaches the button, which shows that the blocker alone was holding it
        // back.
        blocker.SceneObject.SetActive(false);
        _ui.Click(Vector2.Zero);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void APressThroughTheTargetPressesTheButtonAndTellsTheTargetOnce()
    {
        int clicks = 0, through = 0;
        var button = _ui.Add<Button>("Button", Vector2.Zero, new Vector2(100, 100));
        _ui.Add<Image>("Look", Vector2.Zero, new Vector2(100, 100), button.Transform);
        button.OnClick.AddListener(() => clicks++);
        // The overlay is in front and larger than the button, yet both must hear the one click,
        // once each.
        var overlay = _ui.Add<ClickThroughTarget>("Tutorial", Vector2.Zero, new Vector2(300, 300));
        overlay.onClick.AddListener(() => through++);
        _ui.Click(Vector2.Zero);
        Assert.Equal(1, clicks);
        Assert.Equal(1, through);
        Assert.Equal(0, overlay.Mesh.CurrentVertCount);
        // After the press the overlay does not take rays itself, and the shared result list holds
        // nothing that could carry over to the next press.
        Assert.False(overlay.RaycastEnabled);
        Assert.Empty(ClickThroughTarget.RaycastResult);
    }

    [Fact]
    public void ATargetBehindThePressedObjectIsNotTold()
    {
        int through = 0, clicks = 0;
        // The reverse order of the test above: the target is added first, so the button lies in
        // front of it. The second click, at x = 120, is past the button's edge at 50 but within
        // the target's at 150.
        var behind = _ui.Add<ClickThroughTarget>("Behind", Vector2.Zero, new Vector2(300, 300));
        behind.onClick.AddListener(() => through++);
        var button = _ui.Add<Button>("Button", Vector2.Zero, new Vector2(100, 100));
        _ui.Add<Image>("Look", Vector2.Zero, new Vector2(100, 100), button.Transform);
        button.OnClick.AddListener(() => clicks++);
        _ui.Click(Vector2.Zero);
        Assert.Equal(1, clicks);
        Assert.Equal(0, through);
        // Beside the button the target is in front of nothing: it is told.
        _ui.Click(new Vector2(120, 0));
        Assert.Equal(1, through);
    }

    [Fact]
    public void TargetsAreRememberedUnderThePointerAndForgottenWhenDisabled()
    {
        var overlay = _ui.Add<ClickThroughTarget>("Tutorial", Vector2.Zero, new Vector2(100, 100));
        _ui.Step();
        // Moving the pointer without pressing is enough to record the target on the next step.
        // Disabling the target removes it at once, with no further step.
        _ui.Engine.Input.SetMousePosition(_ui.Screen(Vector2.Zero));
        _ui.Step();
        Assert.Contains(overlay, ClickThroughTarget.Targets);
        overlay.Enabled = false;
        Assert.Empty(ClickThroughTarget.Targets);
    }

    [Fact]
    public void ClickThroughHookAddsNoRaycastWithoutTargets()
    {
        int hooks = 0;
        // Counts presses through a separate hook: one click must reach it exactly once even with a
        // ClickThroughTarget in the scene.
        UISystem.Of(_ui.Engine).AddPressHook((_, _) => hooks++);
        // Spans x from 275 to 325, so a click at the centre misses it.
        var overlay = _ui.Add<ClickThroughTarget>("Tutorial", new Vector2(300, 0), new Vector2(50, 50));
        int through = 0;
        overlay.onClick.AddListener(() => through++);
        _ui.Click(Vector2.Zero);
        Assert.Equal(1, hooks);
        Assert.Equal(0, through);
        Assert.Empty(ClickThroughTarget.Targets);
    }

    [Fact]
    public void CloseWindowAddsAButtonWithoutTransition()
    {
        var so = _ui.Add<UIRect>("Close", Vector2.Zero, new Vector2(40, 40)).SceneObject;
        // The object has no Button beforehand, so the one found next was added by CloseWindow.
        so.AddComponent<CloseWindow>();
        var button = so.GetComponent<Button>();
        Assert.NotNull(button);
        Assert.Equal(Transition.None, button.Transition);
        button.OnClick.Invoke(); // no Lua: nothing happens
    }

    [Fact]
    public void CloseWindowKeepsAnAuthoredButtonsLook()
    {
        var button = _ui.Add<Button>("Close", Vector2.Zero, new Vector2(40, 40));
        button.SceneObject.AddComponent<CloseWindow>();
        // ColorTint differs from the None that CloseWindow gives a button it adds, so this shows
        // that the existing button was left alone.
        Assert.Equal(Transition.ColorTint, button.Transition);
        Assert.Single(button.SceneObject.GetComponents<Button>());
    }

    [Theory]
    [InlineData(false, new[] { "a", "b" }, new[] { "x", "a", "b" })]
    [InlineData(true, new[] { "a" }, new[] { "a" })]
    [InlineData(true, new string[0], new string[0])]
    public void AddOptions4LuaAppendsOrReplaces(bool clearOld, string[] options, string[] expected)
    {
        var dropdown = _ui.Add<Dropdown>("Dropdown", Vector2.Zero, new Vector2(100, 30));
        // The seeded option shows what clearOld does: false keeps "x" ahead of the new options,
        // and true drops it even when the new list is empty.
        dropdown.AddOptions(["x"]);
        dropdown.AddOptions4Lua([.. options], clearOld);
        Assert.Equal(expected, dropdown.Options.Select(o => o.Text));
    }
}
