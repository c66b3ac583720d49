/*
 * Exercises UI components through Lua scripts running in a booted host. The constructor boots the
 * host with a small bootstrap script and then builds a canvas, raycaster and event system. Tests
 * create components in C#, publish them as Lua globals with Expose, run script snippets and check
 * the result on either side. Dispose clears the static text lookup before it tears the host down.
 */
using System.Numerics;
using Orvik.Engine;
using Orvik.Engine.UI;
using Orvik.Tests.Host;
using Orvik.Tests.Net;

namespace Orvik.Tests.UI;

/// <summary>The text and hit-test members as the game's scripts use them, through a booted host.</summary>
[Collection(ProcessWideState.Name)]
public sealed class UIFromLuaTests : IDisposable
{
    /// <summary>
    /// The script's handler records each event as id:object name:map, with a missing map written as
    /// "nil". It is defined before the event bridge is initialised.
    /// </summary>
    private const string Bootstrap = """
        closed = {}
        function cs2LuaEvent(id, go, map) closed[#closed + 1] = id .. ":" .. go.Name .. ":" .. tostring(map) end
        Orvik.LuaAdapter.InitLuaEventBridage()
        """;

    private readonly HostBed _bed = new();

    public UIFromLuaTests()
    {
        // The host boots first, so the objects below are created in a running engine.
        _bed.WithBuiltins(Bootstrap).Boot();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GraphicRaycaster>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
    }

    public void Dispose()
    {
        // The lookup is static and may wrap a Lua function, so it is dropped before the
        // environment that function lives in.
        Text.LangId2String = null;
        _bed.Dispose();
    }

    private void Expose(string name, object value) => LuaAdapter.GetLuaEnv()!.Global.Set(name, value);

    [Fact]
    public void DropdownOptionsFromLuaAsAMethod()
    {
        var dropdown = new SceneObject("Dropdown").AddComponent<Dropdown>();
        Expose("dropdown", dropdown);
        // The second argument decides whether existing options are cleared: two calls with false
        // accumulate three entries, and an empty table with true leaves none.
        _bed.Lua("dropdown:AddOptions4Lua({ 'one', 'two' }, false) dropdown:AddOptions4Lua({ 'three' }, false)");
        Assert.Equal(["one", "two", "three"], dropdown.Options.Select(o => o.Text));
        _bed.Lua("dropdown:AddOptions4Lua({}, true)");
        Assert.Empty(dropdown.Options);
    }

    [Fact]
    public void CloseButtonsAskLuaOnceWithTheirObject()
    {
        var so = new SceneObject("CloseBtn");
        so.AddComponent<CloseWindow>();
        // The test adds no Button itself; it relies on one being present once CloseWindow has been
        // added. A single recorded entry proves that one click raises one event.
        so.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal("1:CloseBtn:nil", _bed.Lua("return table.concat(closed, ',')"));
    }

    [Fact]
    public void LocalisationFromLuaAppliesAndIsDroppedWithTheEnvironment()
    {
        var text = new SceneObject("Title").AddComponent<Text>();
        text.langId = 2;
        Expose("title", text);
        // The function reads the lang global at call time, so changing lang and refreshing is
        // enough to switch language. An id without an entry falls back to '#' plus the id, which
        // is why 9 gives "#9".
        _bed.Lua("""
            local tables = { en = { [2] = 'Hello' }, zh = { [2] = '你好' } }
            lang = 'en'
            Engine.UI.Text.LangId2String = function(id) return tables[lang][id] or ('#' .. id) end
            title:MultiLangRefresh()
            """);
        Assert.Equal("Hello", text.Value);
        _bed.Lua("lang = 'zh' title:MultiLangRefresh() title.langId = 9 title:MultiLangRefresh()");
        Assert.Equal("#9", text.Value);

        var env = LuaAdapter.GetLuaEnv()!;
        // Restarting disposes the old environment, so a lookup still pointing into it would be
        // unusable; it has to be null afterwards.
        LuaAdapter.Restart();
        Assert.True(env.IsDisposed, string.Join("\n", _bed.Errors));
        Assert.Null(Text.LangId2String);
    }

    [Fact]
    public void TypewriterTellsLuaWhenDone()
    {
        var text = new SceneObject("Dialog").AddComponent<Text>();
        var writer = text.SceneObject.AddComponent<TypeWriterEffect>();
        Expose("writer", writer);
        Expose("text", text);
        // The text is set before the reload that captures it. At 120 characters per second both
        // letters fit in one frame, so three frames cover the reveal and the finish; the counter
        // would expose a repeated callback.
        _bed.Lua("text.Value = 'hi' writer.charsPerSecond = 120 writer:ReloadText() writer.finishCallback = function() done = (done or 0) + 1 end");
        _bed.Step(3);
        Assert.Equal(1L, _bed.Lua("return done"));
        Assert.Equal("hi", text.Value);
    }

    [Fact]
    public void LinkTapsAndSpritesFromLua()
    {
        var chat = new SceneObject("Chat").AddComponent<LinkImageText>();
        chat.SceneObject.Transform.SetParent(SceneManager.FindObjectOfType<Canvas>()!.Transform, false);
        chat.UIRect.SizeDelta = new Vector2(400, 100);
        Expose("chat", chat);
        _bed.Lua("""
            asked = {}
            chat.LoadSpriteCallback = function(img, name) asked[#asked + 1] = name end
            chat.onClick:AddListener(function(name) tapped = name end)
            chat.Value = '<a href=guild>Guild</a> <quad img=coin size=20 width=1 />'
            """);
        // A frame has to pass before the sprite request and the link's boxes are read.
        _bed.Step();
        Assert.Equal("coin", _bed.Lua("return asked[1]"));
        var box = chat.HrefInfos[0].boxes[0];
        // The box is in the text's local space while a pointer event carries a screen position, so
        // its centre is transformed first and the resulting X and Y are used as the click point.
        var world = chat.Transform.TransformPoint(new Vector3(box.Center, 0));
        chat.OnPointerClick(new PointerEventData(null) { Position = new Vector2(world.X, world.Y) });
        Assert.Equal("guild", _bed.Lua("return tapped"));
    }
}
