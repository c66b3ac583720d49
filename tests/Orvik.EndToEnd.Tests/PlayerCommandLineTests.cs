/*
 * Starts the player as a child process with different command lines and judges it from outside, by
 * its exit code and by what it writes to standard output and standard error. Bad command lines and
 * unknown scenes must fail on standard error, while help, frame-limited runs and signals must end
 * in the expected exit code. Tests that run the game give it a temporary data folder and delete it
 * in a finally block.
 */
using Orvik.EndToEnd.Tests.Support;

namespace Orvik.EndToEnd.Tests;

public class PlayerCommandLineTests
{
    /// <summary>
    /// Each row is one whole argument list. The second stops where the frame count should follow,
    /// and "0x480" is well formed but has a zero width.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--headless", "--frames")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "-3")]
    [InlineData("--size", "640")]
    [InlineData("--size", "0x480")]
    [InlineData("stray-argument")]
    [InlineData("--headless", "--content", "/nonexistent")]
    [InlineData("--orientation", "sideways")]
    [InlineData("--notch", "middle")]
    [InlineData("--notch", "left:-4")]
    [InlineData("--corners", "top:1:2")]
    [InlineData("--keyboard", "0")]
    public void CommandLineThatCannotBeUnderstoodPrintsUsageAndFails(params string[] args)
    {
        var run = PlayerProcess.Run(args);

        Assert.NotEqual(0, run.ExitCode);
        Assert.Contains("Usage:", run.Error);
        Assert.Contains("--headless", run.Error);
        // Usage text belongs on standard error alone, so a script reading standard output gets
        // nothing from a failed start.
        Assert.Equal("", run.Output);
    }

    [Fact]
    public void HelpGoesToStandardOutputAndSucceeds()
    {
        var run = PlayerProcess.Run(["--help"]);

        Assert.Equal(0, run.ExitCode);
        // A new option is checked only once it is added to this list.
        foreach (var option in new[] { "--headless", "--fast", "--frames", "--resources", "--data", "--content", "--size", "--screenshot", "--scene" })
            Assert.Contains(option, run.Output);
        // Every scene the player can start with is named.
        foreach (var scene in new[] { "lua", "sprites", "ui-gallery", "colour-quads", "input-echo" })
            Assert.Contains(scene + " (", run.Output);
    }

    [Theory]
    [InlineData("--headless", "--frames", "120")]
    [InlineData("--headless", "--fast", "--frames", "120")]
    [InlineData("--fast", "--frames", "120", "--size", "640x360", "--content", "http://127.0.0.1:9/", "--scene", "sprites")]
    [InlineData("--fast", "--frames", "60", "--notch", "left:60", "--notch", "top", "--corners", "right:30", "--rotate", "--keyboard", "240", "--orientation", "landscape-right")]
    public void HeadlessRunEndsAfterItsFramesWithExitCodeZero(params string[] args)
    {
        var data = Directory.CreateTempSubdirectory("orvik-data-");
        try
        {
            var run = PlayerProcess.Run([.. args, "--data", data.FullName]);

            Assert.True(run.ExitCode == 0, run.Error);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    /// <summary>
    /// 130 is the shell convention of 128 plus the signal number, and SIGINT is 2. SIGTERM must end
    /// with 0, yet both must reach the quit hook.
    /// </summary>
    [Theory]
    [InlineData("INT", 130)]
    [InlineData("TERM", 0)]
    public void SignalQuitsThroughTheQuitSequence_WhileTheEmbeddedServersRun(string signal, int exitCode)
    {
        var data = Directory.CreateTempSubdirectory("orvik-data-");
        try
        {
            // Declared inside the try, so the process is disposed before the finally block deletes
            // its data folder.
            using var player = PlayerProcess.Start(["--headless", "--data", data.FullName]);
            // The signal must wait for this line, or it could arrive before the scripts whose quit
            // hook is checked are running.
            Assert.True(player.WaitForLine("game started"), player.Error);

            player.Signal(signal);
            var run = player.WaitForExit(limitSeconds: 30);

            Assert.True(run.ExitCode == exitCode, $"exit {run.ExitCode}\n{run.Error}");
            // The scripts' quit hook ran: the sample game's last words.
            Assert.EndsWith("bye", run.Output.TrimEnd(), StringComparison.Ordinal);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    [Fact]
    public void UnknownSceneNamesTheKnownOnesAndFails()
    {
        var run = PlayerProcess.Run(["--headless", "--fast", "--frames", "1", "--scene", "no-such-scene"]);

        Assert.NotEqual(0, run.ExitCode);
        Assert.Contains("'no-such-scene'", run.Error);
        Assert.Contains("sprites", run.Error);
    }
}
