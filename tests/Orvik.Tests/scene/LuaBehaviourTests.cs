/*
 * Follows a LuaBehaviour from its template to its Lua table and back: which script it loads, what
 * is injected, which lifecycle calls reach the script and what is released at the end. Templates
 * and scripts are strings given to SceneBed before Boot or Build. Scripts report through note, and
 * the tests compare the joined notes, so call order is part of what they check, along with the
 * logged errors. The destruction tests also look at the Lua environment itself, which can close
 * only once no callbacks are held.
 */
using System.IO.Compression;
using System.Text.Json;
using Orvik.ContentBuild;
using Orvik.Engine;
using Orvik.Engine.UI;
using Orvik.Lua;

namespace Orvik.Tests.Scene;

[Collection(Orvik.Tests.Net.ProcessWideState.Name)]
public sealed class LuaBehaviourTests : IDisposable
{
    /// <summary>
    /// The injection keys must match the script: button and input pair up with onClick_button and
    /// onEndEdit_input, and child is read in _awake. The entry named gone is null on purpose and
    /// accounts for the one error that tests using this panel expect. The two script references are
    /// written differently, one relative and one starting with Assets/LuaSrc, and both must
    /// resolve.
    /// </summary>
    private const string PanelTemplate = """
        { "name": "Panel", "layer": 5, "transform": { "type": "UIRect" },
          "components": [
            { "type": "Image" }, { "type": "Button" },
            { "type": "LuaBehaviour", "fields": { "luaFileRef": "game/t/panel.lua", "luaInjections": [
              { "IndexKey": "button", "Component": { "ref": "Panel", "component": "Button" } },
              { "IndexKey": "image", "Component": { "ref": "Panel", "component": "Image" } },
              { "IndexKey": "rect", "Component": { "ref": "Panel", "component": "UIRect" } },
              { "IndexKey": "label", "Component": { "ref": "Panel/Label", "component": "Text" } },
              { "IndexKey": "child", "Component": { "ref": "Panel/Child", "component": "LuaBehaviour" } },
              { "IndexKey": "input", "Component": { "ref": "Panel/Input", "component": "InputField" } },
              { "IndexKey": "gone", "Component": null } ] } } ],
          "children": [
            { "name": "Label", "layer": 5, "transform": { "type": "UIRect" }, "components": [ { "type": "Text" } ] },
            { "name": "Input", "layer": 5, "transform": { "type": "UIRect" }, "components": [ { "type": "InputField" } ] },
            { "name": "Child", "layer": 5, "transform": { "type": "UIRect" },
              "components": [ { "type": "LuaBehaviour", "fields": { "luaFileRef": "Assets/LuaSrc/game/t/child.lua" } } ] } ] }
        """;

    /// <summary>
    /// Every handler leaves a note, so the notes spell out the order of calls. The override of
    /// _destroy calls the one in Screen first; without that the connected listeners would stay and
    /// keep the environment open. The mark appended to the name also counts: a second run of
    /// _destroy would append it twice.
    /// </summary>
    private const string PanelScript = """
        local class = require("game.core.class")
        local Screen = require("game.core.screen")
        local P = class("P", Screen)
        function P:_awake()
            note("awake:" .. type(self.child) .. ":" .. tostring(self.child.awaked) .. ":" .. tostring(self.awaked))
        end
        function P:_start() note("start") end
        function P:_enable() note("enable") end
        function P:_disable() note("disable") end
        function P:_destroy()
            Screen._destroy(self)
            note("destroy")
            -- Its own object is still there inside _destroy; the host sees the mark after the environment is gone.
            self.sceneObject.Name = self.sceneObject.Name .. "+destroyed" 
        end
        function P:onClick_button() note("click:" .. tostring(self.sceneObject.Name)) end
        function P:onEndEdit_input(text) note("edit:" .. text) end
        function P:onAnimationEvent(param) note("anim:" .. param) end
        return P
        """;

    // No _awake: binding alone must still fill the table.
    private const string ChildScript = """
        local class = require("game.core.class")
        local C = class("C")
        function C.new() note("child new") return setmetatable({}, C) end
        return C
        """;

    private readonly SceneBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Only registers the files. Callers go on to Boot or Build, depending on whether they run the
    /// panel or pack it.
    /// </summary>
    private SceneBed WithPanel() =>
        _bed.Template("t/panel.json", PanelTemplate).Script("game/t/panel.lua", PanelScript).Script("game/t/child.lua", ChildScript);

    [Fact]
    public void BindsInjectsAndForwardsTheLifecycle()
    {
        WithPanel().Boot();

        // Awake and enable run before Open returns, while start waits for the first step. In the
        // expected notes, table:nil:true means that self.child was already a table, that the
        // child's awaked flag was not yet set and that the panel's own was.
        var panel = _bed.Open("UI/t/panel.json");
        var child = panel.Transform.Find("Child")!.SceneObject;
        // The child's table was made for the injection before the child itself bound.
        Assert.Equal("bind:button:Button,child new,bind:input:InputField,awake:table:nil:true,enable", _bed.Notes());
        Assert.Equal(["Panel(Clone):gone is null "], _bed.Errors);

        var table = LuaAdapter.GetLuaModule(panel)!;
        var childTable = LuaAdapter.GetLuaModule(child)!;
        Assert.Same(panel, table["sceneObject"]);
        Assert.Same(panel.Transform, table["transform"]);
        Assert.Same(panel.GetComponent<Image>(), table["image"]);
        // A UIRect is the object's transform, so this injection and the transform field are the
        // same instance.
        Assert.Same(panel.Transform, table["rect"]);
        Assert.Null(table["gone"]);
        Assert.Equal(true, table["awaked"]);
        // Compared inside Lua to show that the table made early for the injection is the very one
        // the child later bound to, and not a second copy.
        Assert.True((bool)_bed.Lua("local t = Orvik.LuaAdapter.GetLuaModule(Engine.SceneManager.Find('Panel(Clone)')); return t.child == Orvik.LuaAdapter.GetLuaModule(t.child.sceneObject)")!);
        Assert.Same(child, childTable["sceneObject"]);
        // Set although the child's class has no _awake, so the flag comes from binding and not
        // from the script.
        Assert.Equal(true, childTable["awaked"]);

        var button = panel.GetComponent<Button>()!;
        var behaviour = panel.GetComponent<LuaBehaviour>()!;
        // Clears the opening notes so that the next comparison covers only what happens from the
        // first step on.
        _bed.ClearNotes();
        _bed.Step();
        button.OnClick.Invoke();
        panel.Transform.Find("Input")!.SceneObject.GetComponent<InputField>()!.OnEndEdit.Invoke("hi");
        behaviour.OnAnimationEvent("hit");
        child.GetComponent<LuaBehaviour>()!.OnAnimationEvent("ignored"); // the child's class has no handler
        panel.SetActive(false);
        panel.SetActive(true);
        Assert.Equal("start,click:Panel(Clone),edit:hi,anim:hit,disable,enable", _bed.Notes());

        _bed.ClearNotes();
        // Destroy only marks the object; the script's disable and destroy calls are checked after
        // the step that follows.
        EngineObject.Destroy(panel);
        _bed.Step();
        Assert.Equal("disable,destroy", _bed.Notes());
        Assert.Equal("Panel(Clone)+destroyed", panel.Name);
        Assert.Equal(0, button.OnClick.ListenerCount);
        // Once destroyed, the component must not make a new table on request, or the script would
        // come back to life without an object.
        Assert.Null(behaviour.GetOrCreateLuaModule(true));
    }

    [Fact]
    public void DestroyThatRaises_StillReleasesTheComponentsCallbacks_SoTheEnvironmentCloses()
    {
        // A bare class without Screen, whose _destroy raises for each object. The object's name in
        // the message lets the errors be counted below.
        const string failing = """
            local F = {}
            F.__index = F
            function F.new() return setmetatable({}, F) end
            function F:_start() end
            function F:_destroy() error("destroy failed for " .. self.sceneObject.Name) end
            return F
            """;
        _bed.Template("t/failing.json", """
            { "name": "Failing", "components": [ { "type": "LuaBehaviour", "fields": { "luaFileRef": "game/t/failing.lua" } } ] }
            """).Script("game/t/failing.lua", failing).Boot();
        // Taken before the restart, because afterwards LuaAdapter no longer hands out this
        // environment.
        var env = LuaAdapter.GetLuaEnv()!;
        var first = _bed.Open("UI/t/failing.json");
        // Left open on purpose, so that its _destroy runs during the teardown and not in an
        // ordinary step.
        _bed.Open("UI/t/failing.json");

        EngineObject.Destroy(first);
        _bed.Step();
        Assert.Contains(_bed.Errors, e => e.Contains("destroy failed for Failing(Clone)", StringComparison.Ordinal));

        // The second one raises inside the host's teardown: logged, and the teardown goes on to the end.
        LuaAdapter.Restart();
        Assert.True(env.IsDisposed, string.Join("\n", _bed.Errors));
        // One error from each object: the first from the step, the second from the teardown. A
        // third would mean that _destroy ran again for one of them.
        Assert.Equal(2, _bed.Errors.Count(e => e.Contains("destroy failed for Failing(Clone)", StringComparison.Ordinal)));
    }

    [Fact]
    public void ComponentsMadeWhileTheHostIsNotAliveNeverBind()
    {
        WithPanel().Boot();
        // Switched off after Boot, so scripts and templates are all available and only this flag
        // can keep the panel from binding.
        LuaAdapter.IsAlive = false;
        var panel = _bed.Open("UI/t/panel.json");
        var behaviour = panel.GetComponent<LuaBehaviour>()!;
        _bed.Step();
        EngineObject.Destroy(panel);
        _bed.Step();

        Assert.Equal("", _bed.Notes());
        // The refusal lasts: an explicit request for the table does not bind the component later
        // either.
        Assert.Null(behaviour.GetOrCreateLuaModule(true));
        Assert.Empty(_bed.Errors);
    }

    [Fact]
    public void TeardownDestroysEveryBoundTableOnceAndLaterDestructionIsSilent()
    {
        WithPanel().Boot();
        var panel = _bed.Open("UI/t/panel.json");
        var behaviour = panel.GetComponent<LuaBehaviour>()!;
        _bed.Step();
        var oldEnv = LuaAdapter.GetLuaEnv()!;
        // Makes sure there are callbacks to release, since without them the environment would
        // close even if the teardown released nothing.
        Assert.True(oldEnv.HeldCallbackCount > 0);

        LuaAdapter.Restart();
        // _destroy removed the listeners it had connected, so nothing held the old environment open.
        Assert.True(oldEnv.IsDisposed, string.Join("\n", _bed.Errors));
        Assert.Equal("Panel(Clone)+destroyed", panel.Name);

        // The engine object outlives the restart, so its own destruction comes second. The name
        // must still carry a single mark, which shows that _destroy was not called again.
        EngineObject.Destroy(panel);
        _bed.Step();
        Assert.Equal("Panel(Clone)+destroyed", panel.Name);
        Assert.Equal(["Panel(Clone):gone is null "], _bed.Errors);
        Assert.Null(behaviour.GetOrCreateLuaModule(true));
        Assert.Equal("", _bed.Notes());
    }

    [Fact]
    public void BadInputLeavesComponentsUnboundAndTheGameGoingOn()
    {
        // Three ways to go wrong: a guid that no script has, a module that returns a table without
        // new, and a class whose _destroy raises. The first two fail while binding, the third only
        // at the end of the object's life.
        _bed.Template("bad/unknown.json", """
                { "name": "Unknown", "layer": 5, "components": [ { "type": "LuaBehaviour", "fields": { "luaFileRef": "0123456789abcdef0123456789abcdef" } } ] }
                """)
            .Template("bad/nonew.json", """
                { "name": "NoNew", "layer": 5, "components": [ { "type": "LuaBehaviour", "fields": { "luaFileRef": "game/t/nonew.lua" } } ] }
                """)
            .Template("bad/raises.json", """
                { "name": "Raises", "layer": 5, "components": [ { "type": "LuaBehaviour", "fields": { "luaFileRef": "game/t/raises.lua" } } ] }
                """)
            .Script("game/t/nonew.lua", "return { notNew = true }")
            .Script("game/t/raises.lua", """
                local R = require("game.core.class")("R")
                function R:_destroy() error("raised in _destroy") end
                function R:_start() note("raises started") end
                return R
                """)
            .Boot();

        // Opened twice with the same unknown guid, yet the error is expected once, so a missing
        // script does not fill the log with every copy.
        var unknown1 = _bed.Open("UI/bad/unknown.json");
        var unknown2 = _bed.Open("UI/bad/unknown.json");
        Assert.Single(_bed.Errors, e => e == "can't find lua file, guid:0123456789abcdef0123456789abcdef");
        Assert.Null(unknown1.GetComponent<LuaBehaviour>()!.GetOrCreateLuaModule(true));
        Assert.Equal("", LuaAdapter.GetLuaFilePathInEditor(unknown2));

        var noNew = _bed.Open("UI/bad/nonew.json");
        // The failure is logged with the component's and object's name, and Open still returns the
        // object; it merely has no table.
        Assert.Contains(_bed.Errors, e => e.StartsWith("Failed to run Awake of LuaBehaviour on 'NoNew(Clone)'", StringComparison.Ordinal)
            && e.Contains("'new'", StringComparison.Ordinal));
        Assert.Null(noNew.GetComponent<LuaBehaviour>()!.GetOrCreateLuaModule(true));

        var raises = _bed.Open("UI/bad/raises.json");
        var raisesBehaviour = raises.GetComponent<LuaBehaviour>()!;
        Assert.Equal("Assets/LuaSrc/game/t/raises.lua", LuaAdapter.GetLuaFilePathInEditor(raises));
        _bed.Step();
        // The object was stepped once before this, so its script has started. That shows it was
        // bound properly and that only its _destroy fails.
        EngineObject.Destroy(raises);
        _bed.Step(2);
        Assert.Contains(_bed.Errors, e => e.StartsWith("Failed to run OnDestroy of LuaBehaviour", StringComparison.Ordinal)
            && e.Contains("raised in _destroy", StringComparison.Ordinal));
        // The error does not stop the clearing: the table and the callbacks are released all the same.
        Assert.Null(raisesBehaviour.GetOrCreateLuaModule(true));
        Assert.Equal("raises started", _bed.Notes());
        // The engine object is gone as well, so a raising script cannot keep its object in the
        // scene.
        Assert.False(EngineObject.Exists(raises));
    }

    [Fact]
    public void ParentLookUpFindsTheNearestTableWithTheKey()
    {
        // Outer's table gets the key wanted in its constructor, Inner's table lacks it, and Leaf
        // has no LuaBehaviour at all.
        _bed.Template("tree.json", """
                { "name": "Outer", "layer": 5, "components": [ { "type": "LuaBehaviour", "fields": { "luaFileRef": "game/t/keyed.lua" } } ],
                  "children": [ { "name": "Inner", "components": [ { "type": "LuaBehaviour", "fields": { "luaFileRef": "game/t/plain.lua" } } ],
                                  "children": [ { "name": "Leaf" } ] } ] }
                """)
            .Script("game/t/keyed.lua", "local K = require('game.core.class')('K') function K:ctor() self.wanted = 1 end return K")
            .Script("game/t/plain.lua", "return require('game.core.class')('P')")
            .Boot();
        var outer = _bed.Open("UI/tree.json");
        var leaf = outer.Transform.Find("Inner/Leaf")!;

        // The search starts at Leaf, passes Inner because its table lacks the key, and stops at
        // Outer.
        Assert.Equal(LuaAdapter.GetLuaModule(outer), LuaAdapter.GetLuaModuleParentContainsKey(leaf, "wanted"));
        // Both tables carry awaked, so this one shows that the nearest ancestor wins.
        Assert.Equal(LuaAdapter.GetLuaModule(leaf.Parent!.SceneObject), LuaAdapter.GetLuaModuleParentContainsKey(leaf, "awaked"));
        Assert.Null(LuaAdapter.GetLuaModuleParentContainsKey(leaf, "nope"));
        Assert.Equal(["'Leaf' can't find lua module with key: nope"], _bed.Errors);
        // The plain lookup does not climb: it returns null for an object without its own table,
        // even when its parents have one.
        Assert.Null(LuaAdapter.GetLuaModule(leaf.SceneObject));
    }

    [Fact]
    public void TemplatePathComesFromTheAddressOrTheCopysName()
    {
        _bed.Template("Box.json", """
                { "name": "Box", "layer": 5, "components": [ { "type": "LuaBehaviour", "fields": { "luaFileRef": "game/t/box.lua" } } ] }
                """)
            .Script("game/t/box.lua", "return require('game.core.class')('Box')")
            .Boot();
        var box = _bed.Open("UI/Box.json");
        var behaviour = box.GetComponent<LuaBehaviour>()!;

        // Without __address the name, less "(Clone)", is taken for the address.
        box.Name = "UI/Box.json(Clone)";
        Assert.Equal("Assets/UI/Box.json", behaviour.GetRelatedTemplateAssetPath());
        Assert.Contains(_bed.Host.LogSink.Entries, e => e.Message == "[Editor] assume it's game object name is address");
        // Less its suffix this is only Box, which leads to no asset, so the result is null and not
        // a made-up path.
        box.Name = "Box(Clone)";
        Assert.Null(behaviour.GetRelatedTemplateAssetPath());
        // The name still leads nowhere, so the path found next can only come from __address. A Lua
        // address resolves under Assets/LuaSrc, where a template's resolves under Assets.
        LuaAdapter.GetLuaModule(box)!.Set("__address", "game/t/box.lua");
        Assert.Equal("Assets/LuaSrc/game/t/box.lua", LuaAdapter.GetRelatedTemplateAssetPath(box));
    }

    [Fact]
    public void PackedTemplatesCarryScriptGuidsAndMissingScriptsFailTheBuild()
    {
        // Registers the files without booting, because only the packed output is read here.
        WithPanel();
        _bed.Build();
        using (var zip = ZipFile.OpenRead(Path.Combine(_bed.Host.ResourcesPath, "bundles", "ui.bundle")))
        {
            using var s = zip.GetEntry("Assets/UI/t/panel.json")!.Open();
            using var doc = JsonDocument.Parse(s);
            // The behaviour is the third component, after Image and Button, and Child is the third
            // child, after Label and Input. Reordering the template breaks these indexes.
            var lua = doc.RootElement.GetProperty("components")[2].GetProperty("fields");
            // The guid is derived from the full asset path, so the relative spelling used in the
            // template must be completed before it is converted.
            Assert.Equal(AssetGuids.Derive("Assets/LuaSrc/game/t/panel.lua"), lua.GetProperty("luaFileRef").GetString());
            var child = doc.RootElement.GetProperty("children")[2].GetProperty("components")[0].GetProperty("fields");
            Assert.Equal(AssetGuids.Derive("Assets/LuaSrc/game/t/child.lua"), child.GetProperty("luaFileRef").GetString());
        }

        // The faulty reference sits in a nested child so that the message has to give its exact
        // place in the JSON, and it climbs out of the script folder with two parent steps.
        _bed.Template("t/broken.json", """
            { "name": "B", "children": [ { "name": "C", "components": [ { "type": "LuaBehaviour", "fields": { "luaFileRef": "../../outside.lua" } } ] } ] }
            """);
        var e = Assert.Throws<InvalidDataException>(() => _bed.Build());
        Assert.Equal("Failed to pack 'Assets/UI/t/broken.json' at $.children[0].components[0].fields.luaFileRef: script '../../outside.lua' is not under 'Assets/LuaSrc'.", e.Message);
    }

    [Fact]
    public void ComponentsMadeInCodeAndTheirCopiesBind()
    {
        _bed.Script("game/t/coded.lua", "local C = require('game.core.class')('C') function C:_awake() note('coded:' .. self.sceneObject.Name) end return C")
            .Boot();
        var go = new SceneObject("Coded");
        // Kept inactive until luaFileRef is set, because binding happens on activation and needs
        // the reference by then.
        go.SetActive(false);
        var behaviour = go.AddComponent<LuaBehaviour>();
        behaviour.luaFileRef = new AssetReferenceLua(AssetGuids.Derive("Assets/LuaSrc/game/t/coded.lua"));
        go.SetActive(true);
        // The source is active, so the copy wakes at once with the copied reference. No step is
        // needed before the notes are compared, and each object binds for itself under its own
        // name.
        SceneObject.Instantiate(go);

        Assert.Equal("coded:Coded,coded:Coded(Clone)", _bed.Notes());
    }
}
