using System.Text.RegularExpressions;
using Orvik.Engine;
using Orvik.Engine.UI;

namespace Orvik.Tests.Scene;

/// <summary>A screen that forgets to let go: the leak check finds what it keeps, the reference dump where its callback lives.</summary>
[Collection(Orvik.Tests.Net.ProcessWideState.Name)]
public sealed partial class LeakingScreenTests : IDisposable
{
    private const string LeakyScript = """
        local class = require("game.core.class")
        local Screen = require("game.core.screen")
        local Leaky = class("Leaky", Screen)
        local opened = {}
        function Leaky:_awake()
            opened[#opened + 1] = self
            local hud = Engine.SceneManager.Find("Hud"):GetComponent(Engine.UI.Button)
            hud.OnClick:AddListener(function() self:refresh() end)
        end
        function Leaky:refresh() end
        return Leaky
        """;

    private readonly SceneBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [GeneratedRegex(@"^---------key:\d+--game\.t\.leaky: line (\d+)$")]
    private static partial Regex DumpLine();

    [Fact]
    public void LeakCheckFindsTheKeptScreensAndTheDumpNamesTheHeldCallback()
    {
        _bed.Template("leaky.json", """
                { "name": "Leaky", "layer": 5, "components": [ { "type": "LuaBehaviour", "fields": { "luaFileRef": "game/t/leaky.lua" } } ] }
                """)
            .Script("game/t/leaky.lua", LeakyScript)
            .Boot();
        var hud = new SceneObject("Hud").AddComponent<Button>();
        var env = LuaAdapter.GetLuaEnv()!;
        void OpenAndClose()
        {
            var screen = _bed.Open("UI/leaky.json");
            EngineObject.Destroy(screen);
            _bed.Step();
        }

        OpenAndClose();
        var baseline = env.TakeLeakSnapshot();
        OpenAndClose();
        OpenAndClose();
        env.FullGc();
        var report = env.CompareLeakSnapshot(baseline);

        var grown = Assert.Single(report.GrownTables, t => t.Path.Contains("(upvalue opened)"));
        Assert.Equal((1, 3), (grown.Before, grown.After));

        // Tearing the host down: the button still holds three callbacks, so the environment refuses to close and the
        // dump names the function that the screen left behind.
        SceneObject.DestroyImmediate(_bed.Host.HostObject!);
        Assert.False(env.IsDisposed);
        Assert.Contains(_bed.Errors, e => e == "Failed to dispose the Lua environment: 3 delegates bound to Lua functions are still held.");
        var dumped = _bed.Host.PrintedLines.Select(l => DumpLine().Match(l)).Where(m => m.Success).ToList();
        var listenerLine = Array.FindIndex(LeakyScript.Split('\n'), l => l.Contains("AddListener", StringComparison.Ordinal)) + 1;
        // One closure per opening, all made on the line that subscribes.
        Assert.Equal(3, dumped.Count);
        Assert.All(dumped, m => Assert.Equal(listenerLine.ToString(System.Globalization.CultureInfo.InvariantCulture), m.Groups[1].Value));

        hud.OnClick.RemoveAllListeners();
        env.Dispose();
    }
}
