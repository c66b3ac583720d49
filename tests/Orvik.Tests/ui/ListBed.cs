/*
 * Gives the list tests a booted host, a canvas with raycasting and an event system, and a Lua side
 * that records calls. A test builds rects with Rect, names its list for Lua with Global, runs
 * chunks through Lua and reads the record with Notes. Work that waits for a frame happens in Step.
 */
using System.Numerics;
using Orvik.Engine;
using Orvik.Engine.UI;
using Orvik.Tests.Host;

namespace Orvik.Tests.UI;

/// <summary>A booted host with an overlay canvas; Lua notes what the lists call into <c>log</c>.</summary>
internal sealed class ListBed : IDisposable
{
    /// <summary>
    /// The function from cellUpdater('c') notes "c3" for cell 3 when the cell has no Lua table, and
    /// "c3t" when one is passed.
    /// </summary>
    private const string Bootstrap = """
        log = {}
        function note(s) log[#log + 1] = s end
        function notes() local s = table.concat(log, ",") log = {} return s end
        function cellUpdater(tag)
            return function(cell, tab, index) note(tag .. index .. (tab == nil and "" or "t")) end
        end
        Orvik.LuaAdapter.InitLuaEventBridage()
        """;

    public ListBed()
    {
        // The boot comes first because the scene objects below and the Lua chunks of the tests
        // need the running host.
        Host.WithBuiltins(Bootstrap).Boot();
        Canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        Canvas.SceneObject.AddComponent<GraphicRaycaster>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        Step();
    }

    public HostBed Host { get; } = new();

    public Canvas Canvas { get; }

    public IEnumerable<string> Errors => Host.Errors;

    /// <summary>A rect child of <paramref name="parent"/> (the canvas by default), centred.</summary>
    public UIRect Rect(string name, Vector2 size, Transform? parent = null, bool active = true)
    {
        var so = new SceneObject(name);
        var rect = so.AddComponent<UIRect>();
        // The parent is set without keeping the world position, so the rect takes its place
        // relative to the parent.
        rect.SetParent(parent ?? Canvas.UIRect, worldPositionStays: false);
        rect.SizeDelta = size;
        so.SetActive(active);
        return rect;
    }

    public void Global(string name, object value) => LuaAdapter.GetLuaEnv()!.Global.Set(name, value);

    public object? Lua(string chunk) => Host.Lua(chunk);

    /// <summary>What Lua noted since the last call, comma-separated.</summary>
    public string Notes() => (string)Host.Lua("return notes()")!;

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();
}
