/*
 * Boots the player headless in its own process from a temporary folder of Lua start files, then
 * judges it by exit code, standard output and error output. The constructor lays out the resources
 * and data folders, Run writes the two start files and launches the player, and Dispose removes
 * the whole tree. Files placed under the data folder must exist before Run is called, because the
 * player is started there.
 */
using Orvik.EndToEnd.Tests.Support;

namespace Orvik.EndToEnd.Tests;

/// <summary>The player booting start files from a folder given on the command line, as a separate process.</summary>
public sealed class LuaBootTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "orvik-boot-" + Guid.NewGuid().ToString("N"));

    public LuaBootTests()
    {
        Directory.CreateDirectory(Resources);
        Directory.CreateDirectory(Data);
    }

    private string Resources => Path.Combine(_root, "resources");

    private string Data => Path.Combine(_root, "data");

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private PlayerProcess.Result Run(string bootstrap, int frames = 5)
    {
        File.WriteAllText(Path.Combine(Resources, "builtin_const.lua"), "GREETING = 'hello'");
        File.WriteAllText(Path.Combine(Resources, "bootstrap.lua"), bootstrap);
        return PlayerProcess.Run(["--headless", "--fast", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--resources", Resources, "--data", Data]);
    }

    [Fact]
    public void BootsTheFoldersStartFilesWithDevelopmentOverrides()
    {
        Directory.CreateDirectory(Path.Combine(Data, "LuaSrc", "game"));
        // Nothing else in this setup supplies game.main, so the printed line shows that require
        // searched the data folder's LuaSrc.
        File.WriteAllText(Path.Combine(Data, "LuaSrc", "game", "main.lua"), "print(GREETING .. ' from the dev folder') return {}");

        // The third update asks to quit, well short of the 100-frame limit, so "quit after 3"
        // shows that the request ended the run.
        var result = Run("""
            local frames = 0
            function update() frames = frames + 1 if frames == 3 then Engine.Application.Quit() end end
            function onLateAppQuit() print('quit after ' .. frames) end
            Orvik.LuaAdapter.InitLuaEventBridage()
            require('game.main')
            """, frames: 100);

        Assert.Equal(0, result.ExitCode);
        Assert.Equal(["hello from the dev folder", "quit after 3"], result.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void FailingStartFileExitsNonZeroWithTheLuaMessage()
    {
        var result = Run("error('cannot start: ' .. GREETING)");

        Assert.NotEqual(0, result.ExitCode);
        Assert.Contains("cannot start: hello", result.Error);
        // The message belongs to the error stream alone.
        Assert.DoesNotContain("cannot start", result.Output);
    }
}
