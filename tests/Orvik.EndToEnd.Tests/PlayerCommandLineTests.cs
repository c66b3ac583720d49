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
}
