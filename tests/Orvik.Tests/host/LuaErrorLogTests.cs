/*
 * Feeds Lua errors from a running host into a LuaErrorLog and checks the report it keeps and the
 * entries it forwards to an inner sink. Each test adds the log to a new engine before booting,
 * then steps a script whose update fails every frame. The number of steps thus sets the repeat
 * count.
 */
using Orvik.Engine;

namespace Orvik.Tests.Host;

[Collection(Orvik.Tests.Net.ProcessWideState.Name)]
public sealed class LuaErrorLogTests : IDisposable
{
    private readonly HostBed _bed = new();
    /// <summary>
    /// Receives what the error log passes on, so forwarding can be checked apart from the current
    /// report.
    /// </summary>
    private readonly TestLogSink _echo = new();
    private readonly LuaErrorLog _errors;

    public LuaErrorLogTests()
    {
        _errors = new LuaErrorLog(_echo);
    }

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void FramesNameBundledAndDevelopmentFilesAndRepeatsAreCounted()
    {
        _bed.WithBuiltins("""
                Orvik.LuaAdapter.InitAssetPipeline()
                function update() require('game.dev').run() end
                Orvik.LuaAdapter.InitLuaEventBridage()
                """)
            .WithBundledScript("game/bundled.lua", "return { fail = function() error('from the bundle') end }")
            .WithDevScript("game/dev.lua", "return { run = function() require('game.bundled').fail() end }")
            .WriteContent();
        _bed.NewEngine().Log.AddSink(_errors);
        _bed.Boot();
        _bed.Step(3);

        var report = _errors.Current!;
        Assert.Equal(3, report.Count);
        Assert.Equal("Assets/LuaSrc/game/bundled.lua:1: from the bundle", report.Message);
        // A development file is named by its full path, while the bundled one in the message above
        // appears under Assets/LuaSrc.
        Assert.Contains(report.Frames, f => f.StartsWith(_bed.DevPath + "/game/dev.lua:1:", StringComparison.Ordinal));
        Assert.StartsWith("Failed to run Update of LuaAdapter on 'host' (x3):\n", report.Text);
        // The echo saw the report once, without the .NET stack, and nothing of the repeats below ten.
        var echoed = Assert.Single(_echo.Errors);
        Assert.Contains("stack traceback:", echoed.Message);
        Assert.Null(echoed.Exception);

        _errors.Dismiss();
        Assert.Null(_errors.Current);
        _bed.Step();
        // Dismiss hides the report but keeps its count, so the next failure brings it back as 3 +
        // 1 = 4.
        Assert.Equal(4, _errors.Current!.Count);
    }

    [Fact]
    public void OtherEntriesPassThroughAndARestartForgetsErrors()
    {
        _bed.WithBuiltins("function update() error('every frame') end Orvik.LuaAdapter.InitLuaEventBridage()");
        _bed.NewEngine().Log.AddSink(_errors);
        _bed.Boot();
        Log.Warning("a plain warning");
        _bed.Step(2);
        Assert.Equal(2, _errors.Current!.Count);

        _errors.Clear();
        _bed.Step();

        // Clear drops the count as well, so the same error starts again at 1.
        Assert.Equal(1, _errors.Current!.Count);
        Assert.Contains(_echo.Entries, e => e.Message == "a plain warning");
        // One echo comes from the first failure and one from the failure after Clear; the repeat
        // in between was only counted.
        Assert.Equal(2, _echo.Errors.Count());
    }
}
