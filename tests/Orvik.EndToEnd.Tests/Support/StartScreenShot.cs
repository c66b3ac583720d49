using System.Globalization;
using Orvik.Engine;

namespace Orvik.EndToEnd.Tests.Support;

/// <summary>A box in which the count of pixels near a colour lies between two bounds.</summary>
public sealed record Pixels(int X, int Y, int W, int H, string What, string Colour, int Min, int Max = int.MaxValue, int Tolerance = 24);

/// <summary>
/// One picture of the sample game: a window opened at start through the data folder's debugable.lua (so it does not
/// depend on where the main menu puts its entries), an optional action on the live window once it shows the ready
/// colour, and the pixel checks the saved picture must pass.
/// </summary>
public sealed record Shot(string Name, string[] Args, string Debug, (int X, int Y, string Colour) Ready, Pixels[] Checks,
    int Width = 960, int Height = 600, Action<XvfbServer, ulong>? Act = null);

/// <summary>Takes <see cref="Shot"/>s in the player's window (saved with <c>--screenshot</c>) and checks them pixel by pixel.</summary>
/// <remarks>Coordinates are window pixels from the top-left corner.</remarks>
public static class StartScreenShot
{
    private const int Tolerance = 6;

    public static void Take(Shot shot)
    {
        using var x = XvfbServer.Start(1280, 1024);
        var folder = Directory.CreateTempSubdirectory("orvik-start-screen-");
        File.WriteAllText(Path.Combine(folder.FullName, "debugable.lua"), shot.Debug);
        var file = Path.Combine(folder.FullName, "screen.png");
        PlayerProcess.Result run;
        using (var player = PlayerProcess.Start(
            ["--size", "960x600", .. shot.Args, "--frames", "100000", "--screenshot", file, "--data", folder.FullName, "--editor"],
            new Dictionary<string, string> { ["DISPLAY"] = x.Display, ["LIBGL_ALWAYS_SOFTWARE"] = "1" }))
        {
            var id = ulong.Parse(x.RunClient("xdotool", "search", "--sync", "--name", "^Orvik$").Split('\n')[0].Trim(), CultureInfo.InvariantCulture);
            WaitForReady(x, player, id, shot);
            shot.Act?.Invoke(x, id);
            WaitForChecks(x, id, shot);
            X11Client.RequestClose(x.Display, id);
            run = player.WaitForExit();
        }
        Assert.True(run.ExitCode == 0, run.Error);

        var image = Texture.FromImageBytes(File.ReadAllBytes(file), "screen.png");
        Assert.Equal((shot.Width, shot.Height), (image.Width, image.Height));
        // Textures keep the bottom row first.
        var wrong = Check(shot, (px, py) => image.GetPixel(px, shot.Height - 1 - py));
        Assert.True(wrong.Count == 0, $"The {shot.Name} picture (kept at {file}):\n{string.Join("\n", wrong)}");
        // The README's pictures are these: ORVIK_PICTURES names the folder they are copied to (docs/pictures).
        if (Environment.GetEnvironmentVariable("ORVIK_PICTURES") is { Length: > 0 } pictures)
        {
            Directory.CreateDirectory(pictures);
            File.Copy(file, Path.Combine(pictures, shot.Name.Replace(' ', '-') + ".png"), overwrite: true);
        }
        folder.Delete(recursive: true);
    }

    /// <summary>A press at one point, a move to another in steps, a release: a finger's drag.</summary>
    public static void Drag(XvfbServer x, ulong window, (int X, int Y) from, (int X, int Y) to)
    {
        string w = window.ToString(CultureInfo.InvariantCulture);
        // Windows slide in when they open: the drag starts once they have settled.
        Thread.Sleep(700);
        x.RunClient("xdotool", "mousemove", "--window", w, $"{from.X}", $"{from.Y}");
        Thread.Sleep(50);
        x.RunClient("xdotool", "mousedown", "1");
        for (int i = 1; i <= 8; i++)
        {
            Thread.Sleep(30);
            x.RunClient("xdotool", "mousemove", "--window", w, $"{from.X + (to.X - from.X) * i / 8}", $"{from.Y + (to.Y - from.Y) * i / 8}");
        }
        x.RunClient("xdotool", "mouseup", "1");
    }

    /// <summary>Waits until the live window shows the shot's ready colour.</summary>
    private static void WaitForReady(XvfbServer x, PlayerProcess.Running player, ulong id, Shot shot)
    {
        // Only a hung run reaches this limit; no wait asserts anything about speed.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        var ready = Parse(shot.Ready.Colour);
        while (true)
        {
            if (X11Screen.GetPixel(x.Display, id, shot.Ready.X, shot.Ready.Y) is { } c && Near(c, ready, Tolerance))
                return;
            Assert.True(DateTime.UtcNow < deadline, $"The {shot.Name} window never showed {shot.Ready.Colour} at ({shot.Ready.X}, {shot.Ready.Y}).\n{player.Error}");
            Thread.Sleep(15);
        }
    }

    /// <summary>Waits a few seconds at most until the live window passes the checks (what scripts fill in comes later).</summary>
    private static void WaitForChecks(XvfbServer x, ulong id, Shot shot)
    {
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
