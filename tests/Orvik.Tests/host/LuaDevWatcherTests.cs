/*
 * Boots a host whose screen module is read from the development folder, overwrites that file, and
 * checks that LuaDevWatcher patches the running module. Start must come first, since it creates
 * the watcher that Save polls. The boot script's update stores the module's label in the global
 * RESULT each frame, and the tests read it back through Result. A reload therefore shows only
 * after a frame has run.
 */
using Orvik.Engine;

namespace Orvik.Tests.Host;

[Collection(Orvik.Tests.Net.ProcessWideState.Name)]
public sealed class LuaDevWatcherTests : IDisposable
{
    // The screen keeps the module table it required at boot, as a running screen does.
    private const string Boot = """
        local screen = require('game.screen')
        function update() RESULT = screen.label() end
        Orvik.LuaAdapter.InitLuaEventBridage()
        """;

    /// <summary>
    /// The module holds state in two ways, the local clicks shared by two functions and the field
    /// M.title, so a reload has to preserve both.
    /// </summary>
    private const string ScreenV1 = """
        local M = {}
        local clicks = 0
        M.title = 'first'
        function M.click() clicks = clicks + 1 end
        function M.label() return M.title .. ' ' .. clicks end
        return M
        """;

    private readonly HostBed _bed = new();
    private LuaDevWatcher? _watcher;

    public void Dispose() => _bed.Dispose();

    private void Start()
    {
        _bed.WithBuiltins(Boot).WithDevScript("game/screen.lua", ScreenV1).Boot();
        _watcher = _bed.HostObject!.AddComponent<LuaDevWatcher>();
        // With no quiet period, a pending change need not wait for further saves to stop.
        _watcher.QuietPeriod = TimeSpan.Zero;
        _bed.Step();
    }

    /// <summary>Saves the module and steps until the watcher has taken the change, then one frame more.</summary>
    private void Save(string text)
    {
        File.WriteAllText(Path.Combine(_bed.DevPath, "game", "screen.lua"), text);
        var until = DateTime.UtcNow.AddSeconds(10);
        // File notifications arrive in real time, not by frame, so this polls for up to ten
        // seconds. No frame may run meanwhile, since a step could take the change and bring the
        // count back to zero.
        while (_watcher!.PendingCount == 0 && DateTime.UtcNow < until)
            Thread.Sleep(5);
        Assert.True(_watcher.PendingCount > 0, "the watcher saw the save");
        _bed.Step();
        // A second frame makes update run after the reload, whichever of the two came first in the
        // frame before.
        _bed.Step();
    }

    private string? Result => (string?)_bed.Lua("return RESULT");

    [Fact]
    public void AnEditedModuleRunsItsNewFunctionsOnTheNextFrameAndKeepsItsState()
    {
        Start();
        _bed.Lua("require('game.screen').click()");
        _bed.Step();
        Assert.Equal("first 1", Result);

        Save(ScreenV1.Replace("return M.title .. ' ' .. clicks", "return 'clicked ' .. clicks .. ' times: ' .. M.title", StringComparison.Ordinal)
            .Replace("M.title = 'first'", "M.title = 'second'\nM.added = 42", StringComparison.Ordinal));

        // New code, old state: the upvalue kept its count, the field its value, the new field arrived.
        Assert.Equal("clicked 1 times: first", Result);
        Assert.Equal(42L, _bed.Lua("return require('game.screen').added"));
        // The two functions are click and label; click is counted although its text did not
        // change.
        Assert.Contains(_bed.LogSink.Entries, e => e.Message == "Reloaded 'game.screen': 2 functions patched.");
        Assert.Empty(_bed.Errors);
    }

    /// <summary>
    /// The three cases fail at different stages: compiling, running, and returning something other
    /// than a table.
    /// </summary>
    [Theory]
    [InlineData("local M = {} function M.label() return 'half", "unfinished string")]
    [InlineData("error('cannot load now')", "cannot load now")]
    [InlineData("return 7", "returned number instead of a table")]
    public void ABrokenSaveKeepsTheOldCodeAndIsReportedOnce(string broken, string reason)
    {
        Start();
        Assert.Equal("first 0", Result);

        Save(broken);
        Save(broken);

        Assert.Equal("first 0", Result);
        var error = Assert.Single(_bed.Errors);
        Assert.StartsWith("Failed to reload 'game.screen': ", error);
        Assert.Contains(reason, error);

        // Fixed, it reloads; broken the same way again, it is reported again.
        Save(ScreenV1.Replace("'first'", "'fixed'", StringComparison.Ordinal));
        // The title stays 'first' because a reload keeps the value of an existing field; only the
        // patched functions are new.
        Assert.Equal("first 0", Result);
        Save(broken);
        // The good reload in between ends the suppression, so the same text adds a second error.
        Assert.Equal(2, _bed.Errors.Count());
    }
}
