/*
 * Drives UI controls from a Lua script: the test builds a canvas, a button and a drop-down in C#,
 * hands the controls to Lua as globals, and lets the script add listeners and options. A simulated
 * click and a value set by the script then fire those listeners, and the results are read back
 * from Lua globals.
 */
using System.Numerics;
using Orvik.Engine;
using Orvik.Engine.UI;
using Orvik.Lua;

namespace Orvik.EndToEnd.Tests;

/// <summary>UI controls and their events as Lua scripts use them through the bridge.</summary>
[Collection(EngineCollection.Name)]
public class UiLuaTests
{
    [Fact]
    public void LuaListensToAButtonAndFillsADropdown()
    {
        using var engine = new GameEngine(new EngineOptions { ScreenWidth = 800, ScreenHeight = 600 });
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.SceneObject.AddComponent<GraphicRaycaster>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var buttonObject = new SceneObject("Button");
        // Without keeping the world position, the button takes its place relative to the canvas,
        // so a click at (400, 300), the middle of the 800 × 600 screen, hits it.
        buttonObject.AddComponent<UIRect>().SetParent(canvas.Transform, worldPositionStays: false);
        buttonObject.AddComponent<Image>();
        var button = buttonObject.AddComponent<Button>();
        var dropdown = new SceneObject("Dropdown").AddComponent<Dropdown>();
        engine.Step(1f / 60);

        using var env = new LuaEnv();
        env.Exposure.AddNamespace("Engine", "Orvik.Engine");
        env.Global["button"] = button;
        env.Global["dropdown"] = dropdown;
        // The options go in before the value is set, since 2 is the index of the third one. The
        // listener is already attached by then, so the assignment itself sets picked to 2.
        env.DoString("""
            clicks = 0
            picked = -1
            button.OnClick:AddListener(function() clicks = clicks + 1 end)
            dropdown.OnValueChanged:AddListener(function(v) picked = v end)
            dropdown:AddOptions({ 'a', 'b', 'c' })
            dropdown.Value = 2
            alignment = Engine.UI.TextAnchor.LowerRight
            """, "ui");
        engine.Input.SetMousePosition(new Vector2(400, 300));
        engine.Input.SetMouseButton(0, true);
        engine.Step(1f / 60);
        engine.Input.SetMouseButton(0, false);
        engine.Step(1f / 60);

        Assert.Equal(1L, env.Global.Get<long>("clicks"));
        Assert.Equal(2L, env.Global.Get<long>("picked"));
        Assert.Equal(3, dropdown.Options.Count);
        Assert.Equal((long)TextAnchor.LowerRight, env.Global.Get<long>("alignment"));
        // The listeners hold Lua functions, so they are removed, and the globals cleared and
        // collected, while the Lua environment is still alive.
        button.OnClick.RemoveAllListeners();
        dropdown.OnValueChanged.RemoveAllListeners();
        env.Global["button"] = null;
        env.Global["dropdown"] = null;
        env.FullGc();
    }
}
