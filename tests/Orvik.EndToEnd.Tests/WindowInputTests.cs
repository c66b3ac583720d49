using Orvik.EndToEnd.Tests.Support;

namespace Orvik.EndToEnd.Tests;

public class WindowInputTests
{
    [XvfbFact("xdotool")]
    public void WindowDeliversMouseWheelKeysAndTextToTheEngine()
    {
        using var x = XvfbServer.Start();
        using var player = PlayerProcess.Start(
            ["--scene", "input-echo", "--size", "320x240", "--frames", "100000"],
            new Dictionary<string, string> { ["DISPLAY"] = x.Display, ["LIBGL_ALWAYS_SOFTWARE"] = "1" });
        Assert.True(player.WaitForLine("ready"), "The player did not start: " + player.Error);

        var window = x.RunClient("xdotool", "search", "--sync", "--name", "^Orvik$").Split('\n')[0].Trim();
        // 10 right of and 30 below the window's top-left corner: (10, 210) from its bottom-left.
        x.RunClient("xdotool", "mousemove", "--window", window, "10", "30");
        // The button is held over several frames, as a hand would.
        x.RunClient("xdotool", "mousedown", "1", "sleep", "0.2", "mouseup", "1");
        x.RunClient("xdotool", "click", "4");
        // Quick clicks (held 5 ms, a third of a frame; and xdotool's own, a few microseconds) and key strokes all
        // arrive. They are a quarter of a second apart: a frame reports one press a button, and a loaded machine
        // may stretch a frame.
        x.RunClient("xdotool", [.. Enumerable.Repeat<string[]>(["mousedown", "1", "sleep", "0.005", "mouseup", "1", "sleep", "0.25"], 4).SelectMany(a => a)]);
        x.RunClient("xdotool", "click", "--repeat", "4", "--delay", "250", "1");
        x.RunClient("xdotool", [.. Enumerable.Repeat<string[]>(["keydown", "F3", "keyup", "F3", "sleep", "0.25"], 4).SelectMany(a => a)]);
        // Keys go down and up at once: presses shorter than a frame must still arrive.
        x.RunClient("xdotool", "type", "--delay", "30", "hA1");
        // Characters and editing keys reach the engine by different queues; a pause keeps their order known.
        x.RunClient("xdotool", "sleep", "0.1", "key", "BackSpace", "Return", "Escape");

        var run = player.WaitForExit();

        Assert.True(run.ExitCode == 0, run.Error);
        var lines = run.Output.Split('\n', StringSplitOptions.TrimEntries);
        string[] expected =
        [
            "mouse down 0 at 10,210", "mouse up 0 at 10,210", "wheel 0,1",
            "key down H", "key up H", "key down LeftShift", "key down A", "key down Alpha1",
            "key down Backspace", "key down Return", "key down Escape", "quit",
        ];
        Assert.True(!expected.Except(lines).Any(), $"Missing: {string.Join(" | ", expected.Except(lines))}\nSeen:\n{run.Output}");
        var counts = (Down: lines.Count(l => l == "mouse down 0 at 10,210"), Up: lines.Count(l => l == "mouse up 0 at 10,210"), F3: lines.Count(l => l == "key down F3"));
        Assert.True(counts == (1 + 4 + 4, 1 + 4 + 4, 4), $"Clicks down, up and F3 presses: {counts}\nSeen:\n{run.Output}");
        // Text typed within one frame arrives together, so compare the text of the whole run.
        Assert.Equal(@"hA1\b\n", string.Concat(lines.Where(l => l.StartsWith("typed ", StringComparison.Ordinal)).Select(l => l[6..])));
    }

    [XvfbFact("xdotool")]
    public void CloseButtonEndsTheRunThroughTheQuitSequence()
    {
        using var x = XvfbServer.Start();
        using var player = PlayerProcess.Start(
            ["--scene", "input-echo", "--size", "320x240", "--frames", "100000"],
            new Dictionary<string, string> { ["DISPLAY"] = x.Display, ["LIBGL_ALWAYS_SOFTWARE"] = "1" });
        Assert.True(player.WaitForLine("ready"), "The player did not start: " + player.Error);
        var window = x.RunClient("xdotool", "search", "--sync", "--name", "^Orvik$").Split('\n')[0].Trim();

        X11Client.RequestClose(x.Display, ulong.Parse(window, System.Globalization.CultureInfo.InvariantCulture));
        var run = player.WaitForExit();

        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Contains("quit", run.Output.Split('\n', StringSplitOptions.TrimEntries));
    }
}
