/*
 * Checks the skeleton calls that Lua scripts use, on a tiny skeleton written as JSON and an atlas
 * made in memory. The constructor boots a host whose bootstrap only sets up the Lua event bridge.
 * Each test creates renderers in C#, hands them to Lua as globals, runs a chunk against them and
 * steps frames before reading the result.
 */
using System.Text;
using Orvik.Engine;
using Orvik.Engine.Skeletal;
using Orvik.Engine.UI;
using Orvik.Tests.Host;

namespace Orvik.Tests.Scene;

[Collection(Orvik.Tests.Net.ProcessWideState.Name)]
public sealed class SkeletonExTests : IDisposable
{
    /// <summary>
    /// "attack" has the event "hit" twice, at 0.3 and 0.6, to show which key wins. The two slots
    /// give one quad each, which the vertex counts rely on.
    /// </summary>
    private const string Skeleton = """
        { "bones": [ { "name": "root" } ],
          "slots": [ { "name": "body", "bone": "root", "attachment": "body" }, { "name": "weapon", "bone": "root", "attachment": "sword" } ],
          "attachments": { "body": { "body": { "width": 4, "height": 4 } }, "weapon": { "sword": { "width": 1, "height": 6 } } },
          "events": { "hit": {}, "swing": {} },
          "animations": {
            "attack": { "events": [ { "time": 0.1, "name": "swing" }, { "time": 0.3, "name": "hit" }, { "time": 0.6, "name": "hit" } ] },
            "idle": { "duration": 1 } } }
        """;

    private readonly HostBed _bed = new();

    public SkeletonExTests() => _bed.WithBuiltins("Orvik.LuaAdapter.InitLuaEventBridage()").Boot();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Parses new data on each call, so tests share no skeleton. The atlas region names must match
    /// the attachment names "body" and "sword".
    /// </summary>
    private static (SkeletonData, SkeletonAtlas) Hero() => (SkeletonData.Parse(Encoding.UTF8.GetBytes(Skeleton), "hero.skel"),
        SkeletonAtlas.Create("hero.atlas", new Texture(16, 16), [("body", new Rect(0, 0, 8, 8)), ("sword", new Rect(8, 0, 8, 16))]));

    [Fact]
    public void EventTimesOfATrackEntryAreReadIntoALuaTableTheLaterKeyOfANameWinning()
    {
        var (data, atlas) = Hero();
        var hero = new SceneObject("Hero").AddComponent<SkeletalRenderer>();
        hero.Initialize(data, atlas);
        // The chunk below reads this global, so it has to be set first.
        LuaAdapter.GetLuaEnv()!.Global.Set("hero", hero);
        _bed.Lua("""
            local entry = hero.AnimationState:SetAnimation(0, "attack", false)
            times = {}
            entry:SetupAllEvents(times)
            heard = {}
            entry.Event:Add(function(_, e) heard[#heard + 1] = e.Name .. "@" .. string.format("%.1f", e.Time) end)
            """);
        // Both hits write to the same table key, so 0.6 replaces 0.3.
        Assert.Equal(0.6, (double)_bed.Lua("return times.hit")!, 5);
        Assert.Equal(0.1, (double)_bed.Lua("return times.swing")!, 5);
        // One second of frames, enough to play past the last event at 0.6.
        _bed.Step(60);
        // The listener hears both hits, although the table keeps one time per name.
        Assert.Equal("swing@0.1,hit@0.3,hit@0.6", _bed.Lua("return table.concat(heard, ',')"));
    }

    [Fact]
    public void SlotVisibilityOnWorldAndUISkeletonsAndMissingSlotsAreIgnored()
    {
        var (data, atlas) = Hero();
        var world = new SceneObject("World").AddComponent<SkeletalRenderer>();
        world.Initialize(data, atlas);
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var ui = new SceneObject("Ui", typeof(UIRect)).AddComponent<SkeletalImage>();
        ui.Transform.SetParent(canvas.Transform, false);
        ui.Initialize(data, atlas);
        // Never initialized, so it has no skeleton data for the slot call below to work on.
        var empty = new SceneObject("Empty").AddComponent<SkeletalRenderer>();
        var env = LuaAdapter.GetLuaEnv()!;
        env.Global.Set("world", world);
        env.Global.Set("ui", ui);
        env.Global.Set("empty", empty);

        // "cape" is no slot of this skeleton and "empty" was given no data. Both calls must do
        // nothing, which the empty error list at the end confirms.
        _bed.Lua("""
            world:SetSlotVisible("weapon", false)
            ui:SetSlotVisible("weapon", false)
            world:SetSlotVisible("cape", false)
            empty:SetSlotVisible("weapon", false)
            """);
        _bed.Step();
        // A hidden slot stays in the skeleton and only its colour's alpha drops to 0.
        Assert.Equal(0, world.Skeleton!.FindSlot("weapon")!.Color.A);
        Assert.Equal(4, ui.Mesh.CurrentVertCount); // the body's quad only

        _bed.Lua("""ui:SetSlotVisible("weapon", true)""");
        _bed.Step();
        // Two quads of four vertices: showing the slot again brings the weapon back into the mesh.
        Assert.Equal(8, ui.Mesh.CurrentVertCount);
        Assert.Empty(_bed.Errors);
    }
}
