/*
 * Starts the headless player twice on one temporary XDG_DATA_HOME and compares the lines the two
 * runs print. The test first plants a Lua script in the Orvik folder there, which prints the
 * device identifiers and quits once the game reports its start; Run then launches the player and
 * returns its output lines.
 */
using Orvik.EndToEnd.Tests.Support;

namespace Orvik.EndToEnd.Tests;

/// <summary>Without --data the game keeps what it wrote in the user's data folder, so a second run reuses it.</summary>
public sealed class DefaultDataFolderTests : IDisposable
{
    private const string GameStarted = "game started";

    private readonly DirectoryInfo _userData = Directory.CreateTempSubdirectory("orvik-xdg-");

    public void Dispose() => _userData.Delete(recursive: true);

    private string[] Run()
    {
        var run = PlayerProcess.Run(["--headless", "--frames", "3600"],
            new Dictionary<string, string> { ["XDG_DATA_HOME"] = _userData.FullName });
        Assert.True(run.ExitCode == 0, run.Error);
        // Whole lines are compared below, so a trailing carriage return would make equal lines
        // differ.
        var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();
        Assert.True(lines.Contains(GameStarted), run.Output + run.Error);
        return lines;
    }

    [Fact]
    public void SecondRunFindsTheContentTheFirstDownloaded()
    {
        var data = Path.Combine(_userData.FullName, "Orvik");
        Directory.CreateDirectory(data);
        // The original print is kept in a local first; calling print inside its replacement would
        // recurse without end.
        File.WriteAllText(Path.Combine(data, "debugable.lua"), $$"""
            local plainPrint = print
            plainPrint("device " .. Engine.Application.DeviceUniqueIdentifier .. " " .. Orvik.LuaUtils.GetDeviceIDSafe())
            print = function(line, ...)
                plainPrint(line, ...)
                if line == "{{GameStarted}}" then Engine.Application.Quit() end
            end
            """);

        var first = Run();
        Assert.Contains(first, l => l.StartsWith("downloaded ", StringComparison.Ordinal));

        var second = Run();
        Assert.Contains("nothing to download", second);
        Assert.DoesNotContain(second, l => l.StartsWith("downloaded ", StringComparison.Ordinal));

        // The engine and the device facilities agree on one identifier, and it stays from run to run.
        var device = first.Single(l => l.StartsWith("device ", StringComparison.Ordinal)).Split(' ');
        // The line splits into "device", the engine's identifier and the LuaUtils one, at indexes
        // 0, 1 and 2.
        Assert.Equal(device[1], device[2]);
        Assert.Contains(string.Join(' ', device), second);
    }
}
