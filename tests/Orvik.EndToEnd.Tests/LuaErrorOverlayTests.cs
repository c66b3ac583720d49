/*
 * Makes the sample scripts fail in every frame and checks how the player reports it, as text on
 * the error stream and as a panel drawn over the window. The constructor writes a bootstrap whose
 * update calls game.main from the data folder, where tick calls a local function that raises the
 * error. Both tests run the same scripts; the headless one reads the traceback and repeat counts,
 * the windowed one probes a screenshot.
 */
using System.Globalization;
using Orvik.EndToEnd.Tests.Support;
using Orvik.Engine;

namespace Orvik.EndToEnd.Tests;

/// <summary>A Lua error every frame: reported once with files named and counted, in the window and headless.</summary>
public sealed class LuaErrorOverlayTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("orvik-overlay-").FullName;

    public LuaErrorOverlayTests()
    {
        Directory.CreateDirectory(Resources);
        Directory.CreateDirectory(Path.Combine(Data, "LuaSrc", "game"));
        File.WriteAllText(Path.Combine(Resources, "builtin_const.lua"), "");
        // The require sits inside update, so the boot itself succeeds and the error first appears
        // once frames run.
        File.WriteAllText(Path.Combine(Resources, "bootstrap.lua"), """
            function update() require('game.main').tick() end
            Orvik.LuaAdapter.InitLuaEventBridage()
            """);
        File.WriteAllText(Path.Combine(Data, "LuaSrc", "game", "main.lua"), """
            local M = {}
            local function inner() error("the tick went wrong") end
            function M.tick() inner() end
            return M
            """);
    }

    private string Resources => Path.Combine(_root, "resources");

    private string Data => Path.Combine(_root, "data");

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void HeadlessPrintsTheReportOnceWithDevelopmentFilesAndCountsRepeats()
    {
        // 120 frames give enough failures to pass both the 10th and the 100th repeat, hence the
        // two repeat lines expected below.
        var run = PlayerProcess.Run(["--headless", "--fast", "--frames", "120", "--no-servers", "--resources", Resources, "--data", Data]);

        Assert.True(run.ExitCode == 0, run.Error);
        // The part after LuaSrc is joined with forward slashes because the report is expected to
        // name the module's file that way.
        var devFile = Path.Combine(Data, "LuaSrc") + "/game/main.lua";
        Assert.Equal(1, Occurrences(run.Error, "stack traceback:"));
        Assert.Contains($"{devFile}:2: the tick went wrong", run.Error);
        Assert.Contains($"{devFile}:2: in upvalue 'inner'", run.Error);
        Assert.Contains($"{devFile}:3: in function 'game.main.tick'", run.Error);
        Assert.Contains(Path.Combine(Resources, "bootstrap.lua") + ":1: in function 'update'", run.Error);
        Assert.Contains($"Lua error repeated 10 times: {devFile}:2: the tick went wrong", run.Error);
        Assert.Contains("Lua error repeated 100 times", run.Error);
        Assert.Equal(2, Occurrences(run.Error, "Lua error repeated"));
    }

    [XvfbFact]
    public void WindowShowsTheErrorOverTheGame()
    {
        using var x = XvfbServer.Start();
        var shot = Path.Combine(_root, "overlay.png");
        var run = PlayerProcess.Run(
            ["--size", "640x360", "--frames", "5", "--no-servers", "--screenshot", shot, "--resources", Resources, "--data", Data],
            new Dictionary<string, string> { ["DISPLAY"] = x.Display, ["LIBGL_ALWAYS_SOFTWARE"] = "1" });
        Assert.True(run.ExitCode == 0, run.Error);

        // (x, y) from the bottom-left. The panel starts 16 pixels in; its first line is the yellow heading.
        var image = Texture.FromImageBytes(File.ReadAllBytes(shot), "overlay.png");
        PixelProbe.AssertAll(image, 4,
            (20, 340, "panel background over the black frame", 54, 9, 13),
            (320, 280, "panel background between the lines", 54, 9, 13),
            (630, 10, "the game outside the panel", 0, 0, 0));
        // Rows count from the bottom, so 360 − 52 = 308 starts a band of 20 rows that lies 32 to
        // 51 pixels below the top edge. The message band, from 287, lies 53 to 72 below it.
        Assert.True(CountNear(image, 32, 360 - 52, 500, 20, (255, 214, 102)) > 40, "the heading line drew");
        Assert.True(CountNear(image, 32, 360 - 73, 560, 20, (245, 245, 245)) > 40, "the message line drew");
    }

    /// <summary>
    /// Counts matches that do not overlap: after each hit the search goes on behind it. The part
    /// must not be empty, or the search would not move forward.
    /// </summary>
    private static int Occurrences(string text, string part)
    {
        var n = 0;
        for (var i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal))
            n++;
        return n;
    }

    /// <summary>
    /// Counts the pixels of a rectangle whose three channels each differ from the colour by less
    /// than 30. Counting instead of probing one point keeps the text checks independent of exact
    /// glyph shapes.
    /// </summary>
    private static int CountNear(Texture image, int x0, int y0, int w, int h, (int R, int G, int B) colour)
    {
        var n = 0;
        for (var y = y0; y < y0 + h; y++)
        {
            for (var x = x0; x < x0 + w; x++)
            {
                var p = image.GetPixel(x, y);
                if (Math.Abs(p.R - colour.R) < 30 && Math.Abs(p.G - colour.G) < 30 && Math.Abs(p.B - colour.B) < 30)
                    n++;
            }
        }
        return n;
    }
}
