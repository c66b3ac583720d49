using System.Globalization;
using Orvik.EndToEnd.Tests.Support;
using Orvik.Engine;

namespace Orvik.EndToEnd.Tests;

/// <summary>
/// The sample game's text, dialog and safe-area windows in the player's window, saved with <c>--screenshot</c> and
/// checked pixel by pixel. Each run opens its window at start through the data folder's debugable.lua, so the
/// pictures do not depend on where the main menu puts its entries.
/// </summary>
/// <remarks>Coordinates are window pixels from the top-left corner.</remarks>
public class TextScreenShotTests
{
    private const int Tolerance = 6;

    /// <summary>A box in which the count of pixels near a colour lies between two bounds.</summary>
    private sealed record Pixels(int X, int Y, int W, int H, string What, string Colour, int Min, int Max = int.MaxValue, int Tolerance = 24);

    private sealed record Shot(string Name, string[] Args, string Debug, (int X, int Y, string Colour) Ready, Pixels[] Checks, int Width = 960, int Height = 600);

    // The dialog window: 600 × 440 from (330, 70). Its tutorial overlay dims all but the Skip button to a third.
    private const string DimmedText = "#505252";

    private static readonly Shot[] s_shots =
    [
        new("dialog half revealed", [], """OPEN_AT_START = "UI/Screens/dialog_window.json" """,
            (760, 335, "#2E86DE"),
            [
                new(752, 328, 20, 10, "Skip button, not dimmed", "#2E86DE", 190, Tolerance: Tolerance),
                new(366, 212, 528, 26, "first line typed so far", DimmedText, 10),
                new(366, 262, 528, 44, "the end of the line, not typed yet", DimmedText, 0, 2),
                new(360, 80, 40, 40, "window dimmed by the tutorial", "#0B0F14", 1400, Tolerance: 10),
            ]),
        new("notched landscape", ["--notch", "left:60"], """OPEN_AT_START = "UI/Screens/safe_area_window.json" """,
            (100, 100, "#1D8348"),
            [
                new(10, 290, 40, 20, "notch", "#000000", 800, Tolerance: Tolerance),
                new(10, 40, 40, 40, "unsafe strip beside the notch", "#641E16", 1600, Tolerance: Tolerance),
                new(70, 40, 40, 40, "safe area from the notch's depth on", "#1D8348", 1600, Tolerance: Tolerance),
                new(910, 280, 40, 40, "right edge not inset", "#1D8348", 1600, Tolerance: Tolerance),
            ]),
        new("notched portrait", ["--notch", "left:60", "--rotate"], """OPEN_AT_START = "UI/Screens/safe_area_window.json" """,
            (100, 100, "#1D8348"),
            [
                new(280, 10, 40, 40, "notch, turned to the top", "#000000", 1600, Tolerance: Tolerance),
                new(20, 10, 40, 40, "unsafe strip beside the notch", "#641E16", 1600, Tolerance: Tolerance),
                new(20, 70, 40, 40, "safe area below the notch", "#1D8348", 1600, Tolerance: Tolerance),
                new(280, 910, 40, 40, "bottom edge not inset", "#1D8348", 1600, Tolerance: Tolerance),
            ], Width: 600, Height: 960),
    ];

    // The text window: 600 × 480 from (330, 60). Each rule box's text starts at (364 or 656, 209); ten full-width
    // characters fill its first line, the tenth at x + 180.
    private static readonly Shot s_cjk = new("CJK layout", [], """
        OPEN_AT_START = "UI/Screens/text_window.json"
        TEXT_LANG = "zh"
        """,
        (560, 300, "#17202A"),
        [
            new(545, 214, 18, 18, "tenth character of the plain box's first line", "#ECF0F1", 12),
            new(837, 214, 18, 18, "the rule moved the tenth character to line two", "#ECF0F1", 0, 2),
            new(661, 214, 160, 18, "nine characters on the rule box's first line", "#ECF0F1", 120),
            new(364, 80, 440, 48, "Chinese title", "#F4D03F", 60),
            new(354, 316, 552, 100, "Chinese chat lines", "#ECF0F1", 300),
        ]);

    public static TheoryData<string> ShotNames()
    {
        var data = new TheoryData<string>();
        foreach (var shot in s_shots)
            data.Add(shot.Name);
        return data;
    }

    [XvfbTheory("xdotool")]
    [MemberData(nameof(ShotNames))]
    public void WindowDrawsInThePlayer(string name) => Take(s_shots.Single(s => s.Name == name));

    [CjkWindowFact]
    public void ChineseTextKeepsTheFullStopOffTheLineStart() => Take(s_cjk);

    private static void Take(Shot shot)
    {
        using var x = XvfbServer.Start(1280, 1024);
        var folder = Directory.CreateTempSubdirectory("orvik-text-screen-");
        File.WriteAllText(Path.Combine(folder.FullName, "debugable.lua"), shot.Debug);
        var file = Path.Combine(folder.FullName, "screen.png");
        PlayerProcess.Result run;
        using (var player = PlayerProcess.Start(
            ["--size", "960x600", .. shot.Args, "--frames", "100000", "--screenshot", file, "--data", folder.FullName, "--editor"],
            new Dictionary<string, string> { ["DISPLAY"] = x.Display, ["LIBGL_ALWAYS_SOFTWARE"] = "1" }))
        {
            var id = ulong.Parse(x.RunClient("xdotool", "search", "--sync", "--name", "^Orvik$").Split('\n')[0].Trim(), CultureInfo.InvariantCulture);
            WaitFor(x, player, id, shot);
            X11Client.RequestClose(x.Display, id);
            run = player.WaitForExit();
        }
        Assert.True(run.ExitCode == 0, run.Error);

        var image = Texture.FromImageBytes(File.ReadAllBytes(file), "screen.png");
        Assert.Equal((shot.Width, shot.Height), (image.Width, image.Height));
        // Textures keep the bottom row first.
        var wrong = Check(shot, (px, py) => image.GetPixel(px, shot.Height - 1 - py));
        Assert.True(wrong.Count == 0, $"The {shot.Name} picture (kept at {file}):\n{string.Join("\n", wrong)}");
        folder.Delete(recursive: true);
    }

    /// <summary>Waits until the live window shows the shot's ready colour, then until its checks hold (a few seconds at most).</summary>
    private static void WaitFor(XvfbServer x, PlayerProcess.Running player, ulong id, Shot shot)
    {
        // Only a hung run reaches these limits; no wait asserts anything about speed.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        var ready = Parse(shot.Ready.Colour);
        while (true)
        {
            if (X11Screen.GetPixel(x.Display, id, shot.Ready.X, shot.Ready.Y) is { } c && Near(c, ready, Tolerance))
                break;
            Assert.True(DateTime.UtcNow < deadline, $"The {shot.Name} window never showed {shot.Ready.Colour} at ({shot.Ready.X}, {shot.Ready.Y}).\n{player.Error}");
            Thread.Sleep(15);
        }
        var settle = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (DateTime.UtcNow < settle)
        {
            if (X11Screen.Capture(x.Display, id, 0, 0, shot.Width, shot.Height) is { } pixels
                && Check(shot, (px, py) => pixels[py * shot.Width + px]).Count == 0)
            {
                return;
            }
            Thread.Sleep(15);
        }
    }

    private static List<string> Check(Shot shot, Func<int, int, Color32> at)
    {
        var wrong = new List<string>();
        foreach (var box in shot.Checks)
        {
            var colour = Parse(box.Colour);
            var n = 0;
            for (var py = box.Y; py < box.Y + box.H; py++)
            {
                for (var px = box.X; px < box.X + box.W; px++)
                    n += Near(at(px, py), colour, box.Tolerance) ? 1 : 0;
            }
            if (n < box.Min || n > box.Max)
                wrong.Add($"{box.What} in ({box.X}, {box.Y}, {box.W} × {box.H}): {n} pixels of {box.Colour}, expected {box.Min} to {box.Max}");
        }
        return wrong;
    }

    private static bool Near(Color32 a, Color32 b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    private static Color32 Parse(string hex) => new(
        byte.Parse(hex.AsSpan(1, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture),
        byte.Parse(hex.AsSpan(3, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture),
        byte.Parse(hex.AsSpan(5, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture),
        255);
}
