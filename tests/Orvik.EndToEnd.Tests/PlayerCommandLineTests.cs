using Orvik.EndToEnd.Tests.Support;

namespace Orvik.EndToEnd.Tests;

public class PlayerCommandLineTests
{
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--headless", "--frames")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "-3")]
    [InlineData("--size", "640")]
    [InlineData("--size", "0x480")]
    [InlineData("stray-argument")]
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
        Assert.Equal("", run.Output);
    }

    [Fact]
    public void HelpGoesToStandardOutputAndSucceeds()
    {
        var run = PlayerProcess.Run(["--help"]);

        Assert.Equal(0, run.ExitCode);
        foreach (var option in new[] { "--headless", "--fast", "--frames", "--resources", "--data", "--content", "--size", "--screenshot", "--scene" })
            Assert.Contains(option, run.Output);
    }

    [Theory]
    [InlineData("--headless", "--frames", "120")]
    [InlineData("--headless", "--fast", "--frames", "120")]
    [InlineData("--fast", "--frames", "120", "--size", "640x360", "--content", "content", "--scene", "sprites")]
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

    [Fact]
    public void UnknownSceneNamesTheKnownOnesAndFails()
    {
        var run = PlayerProcess.Run(["--headless", "--fast", "--frames", "1", "--scene", "no-such-scene"]);

        Assert.NotEqual(0, run.ExitCode);
        Assert.Contains("'no-such-scene'", run.Error);
        Assert.Contains("sprites", run.Error);
    }
}
