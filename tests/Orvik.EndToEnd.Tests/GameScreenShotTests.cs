using System.Globalization;
using Orvik.EndToEnd.Tests.Support;
using Orvik.Engine;

namespace Orvik.EndToEnd.Tests;

/// <summary>
/// The sample game's screens as visual tests: each is opened in the player's window the way a player opens it (a
/// click on its main-menu entry), saved with <c>--screenshot</c> and checked pixel by pixel. A new screen is one
/// more row in <see cref="s_screens"/>.
/// </summary>
/// <remarks>
/// The window has the menu canvas's reference size (960 × 600), so UI units are window pixels. Every coordinate
/// here is in window pixels from the top-left corner, as xdotool takes them.
/// </remarks>
public class GameScreenShotTests
{
    private const int Width = 960;
    private const int Height = 600;

    /// <summary>
    /// A pixel that must have a colour (each channel within <see cref="Tolerance"/>), as drawn: a translucent panel
    /// is blended with what lies behind it.
    /// </summary>
    private sealed record Probe(int X, int Y, string What, string Colour);

    /// <summary>A box in which at least <paramref name="MinPixels"/> pixels have the text's colour: the text drew.</summary>
    private sealed record TextBox(int X, int Y, int W, int H, string What, string Colour, int MinPixels);

    /// <summary>
    /// One screen: the index of the main-menu entry that opens it (in <c>game/ui/menu_entries.lua</c>; null for the
    /// menu itself), then what its picture shows. The first probe is also what the test waits for in the live
    /// window before it takes the screenshot, so it must be something that is not there before the screen opens.
    /// </summary>
    private sealed record GameScreen(string Name, int? MenuEntry, Probe[] Probes, TextBox[] Texts);

    private static readonly Probe[] s_backdrop =
    [
        new(900, 40, "backdrop: the downloaded picture's sky", "#301D45"),
        new(340, 300, "backdrop: the sky above the hills", "#EB8358"),
    ];

    private static readonly GameScreen[] s_screens =
    [
        new("main menu", MenuEntry: null,
            [
                new(70, 465, "Quit button", "#E05A4F"),
                new(70, 200, "first entry's button", MenuButtonColour),
                new(70, 260, "second entry's button", MenuButtonColour),
                new(70, 320, "third entry's button", MenuButtonColour),
                new(30, 400, "menu panel", "#2B3858"),
                new(900, 590, "status line over the backdrop", "#09060E"),
                new(446, 356, "backdrop: the setting sun", "#FFD18C"),
                new(600, 400, "backdrop: the keep on the ridge", "#6B385C"),
                .. s_backdrop,
            ],
            [
                new(34, 92, 260, 60, "title", "#F9D46F", 300),
                new(44, 190, 240, 52, "first entry's label", "#ECF0F1", 80),
                new(44, 452, 240, 48, "Quit label", "#ECF0F1", 34),
                new(34, 380, 260, 64, "news from the downloaded content", "#D6EAF8", 30),
                new(16, 566, 928, 34, "status text", "#D5DBDB", 20),
            ]),
        new("settings", MenuEntry: 0,
            [
                new(415, 440, "window panel", "#293554"),
                new(820, 175, "name field", "#E8ECF6"),
                new(720, 232, "quality drop-down", "#E8ECF6"),
                new(720, 292, "language drop-down", "#E8ECF6"),
                new(440, 390, "summary well", "#171F33"),
                new(580, 435, "close button", "#677593"),
                .. s_backdrop,
            ],
            [
                new(540, 70, 200, 48, "title on its bar", "#4A2B0C", 300),
                new(560, 165, 280, 40, "name typed into the field by the script", "#17202A", 50),
                new(560, 225, 250, 40, "quality caption", "#17202A", 44),
                new(560, 285, 250, 40, "language caption", "#17202A", 44),
                new(420, 371, 440, 36, "summary the script wrote", "#EEF2FA", 55),
                new(560, 423, 160, 44, "close label", "#EEF2FA", 65),
            ]),
        new("about", MenuEntry: 2,
            [
                new(420, 300, "window panel", "#2E3B5C"),
                new(840, 300, "window panel's right side", "#2E3B5C"),
                new(560, 400, "close button", "#6B7A99"),
                new(520, 180, "title bar", "#EFC25E"),
                .. s_backdrop,
            ],
            [
                new(500, 170, 240, 40, "title on the title bar", "#4A2B0C", 240),
                new(400, 255, 440, 110, "body the script wrote", "#EEF2FA", 320),
                new(540, 388, 160, 44, "close label", "#EEF2FA", 65),
            ]),
    ];

    private const int Tolerance = 6;

    private const string MenuButtonColour = "#3D9BE9";

    // The menu's entry buttons: 240 × 52 from (44, 190), one every 60 pixels down (8 between two).
    private static (int X, int Y) EntryCentre(int entry) => (164, 216 + 60 * entry);

    // A point of the entry's button face that no label covers.
    private static (int X, int Y) EntryBackground(int entry) => (70, 200 + 60 * entry);

    public static TheoryData<string> ScreenNames()
    {
        var data = new TheoryData<string>();
        foreach (var screen in s_screens)
            data.Add(screen.Name);
        return data;
    }

    [XvfbTheory("xdotool")]
    [MemberData(nameof(ScreenNames))]
    public void ScreenDrawsInTheWindow(string name)
    {
        var screen = s_screens.Single(s => s.Name == name);
        using var x = XvfbServer.Start();
        var folder = Directory.CreateTempSubdirectory("orvik-screen-");
        var shot = Path.Combine(folder.FullName, "screen.png");
        PlayerProcess.Result run;
        using (var player = PlayerProcess.Start(
            ["--size", $"{Width}x{Height}", "--frames", "100000", "--screenshot", shot, "--data", folder.FullName, "--editor"],
            new Dictionary<string, string> { ["DISPLAY"] = x.Display, ["LIBGL_ALWAYS_SOFTWARE"] = "1" }))
        {
            var window = new LiveWindow(x, player);
            window.WaitFor(EntryBackground(0), MenuButtonColour, "the main menu");
            if (screen.MenuEntry is { } entry)
                window.Click(entry);
            var ready = screen.Probes[0];
            window.WaitFor((ready.X, ready.Y), ready.Colour, $"the {screen.Name} screen's {ready.What}");
            // What a screen's scripts fill in appears a frame or two after the screen itself.
            window.Settle(screen);
            // The run ends through the quit sequence, which saves the last frame drawn.
            X11Client.RequestClose(x.Display, window.Id);
            run = player.WaitForExit();
        }
        Assert.True(run.ExitCode == 0, run.Error);

        var image = Texture.FromImageBytes(File.ReadAllBytes(shot), "screen.png");
        Assert.Equal((Width, Height), (image.Width, image.Height));
        // Textures keep the bottom row first.
        var wrong = Check(screen, (px, py) => image.GetPixel(px, Height - 1 - py));
        Assert.True(wrong.Count == 0, $"The {screen.Name} screen (kept at {shot}):\n{string.Join("\n", wrong)}");
        folder.Delete(recursive: true);
    }

    /// <summary>What in the picture differs from the screen's probes and text boxes.</summary>
    private static List<string> Check(GameScreen screen, Func<int, int, Color32> at) =>
        [
            .. screen.Probes
                .Select(p => (p, Got: at(p.X, p.Y)))
                .Where(p => !Near(p.Got, Parse(p.p.Colour), Tolerance))
                .Select(p => $"{p.p.What} at ({p.p.X}, {p.p.Y}): expected {p.p.Colour}, got {Hex(p.Got)}"),
            .. screen.Texts
                .Select(t => (t, Count: Count(t, at)))
                .Where(t => t.Count < t.t.MinPixels)
                .Select(t => $"{t.t.What} in ({t.t.X}, {t.t.Y}, {t.t.W} × {t.t.H}): {t.Count} pixels of {t.t.Colour}, expected at least {t.t.MinPixels}"),
        ];

    // Glyph edges blend into what is behind them; the strokes' insides have the text's own colour.
    private static int Count(TextBox box, Func<int, int, Color32> at)
    {
        var colour = Parse(box.Colour);
        var n = 0;
        for (var y = box.Y; y < box.Y + box.H; y++)
        {
            for (var x = box.X; x < box.X + box.W; x++)
                n += Near(at(x, y), colour, 24) ? 1 : 0;
        }
        return n;
    }

    private static bool Near(Color32 a, Color32 b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    private static Color32 Parse(string hex) => new(
        byte.Parse(hex.AsSpan(1, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture),
        byte.Parse(hex.AsSpan(3, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture),
        byte.Parse(hex.AsSpan(5, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture),
        255);

    private static string Hex(Color32 c) => $"#{c.R:X2}{c.G:X2}{c.B:X2}";

    /// <summary>The player's window while it runs: waits on what it shows and clicks into it.</summary>
    private sealed class LiveWindow
    {
        // Only a hung run reaches this; no wait asserts anything about speed.
        private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(60);
        private static readonly TimeSpan s_settleLimit = TimeSpan.FromSeconds(10);

        private readonly XvfbServer _x;
        private readonly PlayerProcess.Running _player;
        private bool _seen;

        public LiveWindow(XvfbServer x, PlayerProcess.Running player)
        {
            _x = x;
            _player = player;
            Id = ulong.Parse(x.RunClient("xdotool", "search", "--sync", "--name", "^Orvik$").Split('\n')[0].Trim(), CultureInfo.InvariantCulture);
        }

        public ulong Id { get; }

        /// <summary>Waits until the window shows <paramref name="colour"/> at <paramref name="at"/>.</summary>
        public void WaitFor((int X, int Y) at, string colour, string what) =>
            WaitFor(at, c => Near(c, Parse(colour), Tolerance), $"{what} ({colour})");

        private void WaitFor((int X, int Y) at, Func<Color32, bool> done, string what)
        {
            var deadline = DateTime.UtcNow + s_limit;
            Color32? last = null;
            while (DateTime.UtcNow < deadline)
            {
                var got = X11Screen.GetPixel(_x.Display, Id, at.X, at.Y);
                if (got is { } c)
                {
                    _seen = true;
                    last = c;
                    if (done(c))
                        return;
                }
                else if (_seen)
                {
                    Assert.Fail($"The player's window closed while waiting for {what}. Error output:\n{_player.Error}");
                }
                Thread.Sleep(15);
            }
            Assert.Fail($"The window did not show {what} at ({at.X}, {at.Y}); last seen {(last is { } l ? Hex(l) : "nothing")}. Error output:\n{_player.Error}");
        }

        /// <summary>
        /// Waits until the live window shows everything <paramref name="screen"/> expects, for a few seconds at most:
        /// a screen that never does is reported from its screenshot.
        /// </summary>
        public void Settle(GameScreen screen)
        {
            var deadline = DateTime.UtcNow + s_settleLimit;
            while (DateTime.UtcNow < deadline)
            {
                if (X11Screen.Capture(_x.Display, Id, 0, 0, Width, Height) is { } pixels
                    && Check(screen, (px, py) => pixels[py * Width + px]).Count == 0)
                {
                    return;
                }
                Thread.Sleep(15);
            }
        }

        /// <summary>
        /// Presses the main-menu entry and releases it once the button shows it is held: the window reads the
        /// mouse once a frame, so a press must last until a frame has seen it.
        /// </summary>
        public void Click(int entry)
        {
            var (cx, cy) = EntryCentre(entry);
            _x.RunClient("xdotool", "mousemove", "--window", Id.ToString(CultureInfo.InvariantCulture),
                cx.ToString(CultureInfo.InvariantCulture), cy.ToString(CultureInfo.InvariantCulture));
            _x.RunClient("xdotool", "mousedown", "1");
            // Held, the button shows its pressed look (tinted, its pressed sprite, a little smaller).
            var normal = Parse(MenuButtonColour);
            WaitFor(EntryBackground(entry), c => !Near(c, normal, Tolerance), $"entry {entry} pressed (no longer {MenuButtonColour})");
            _x.RunClient("xdotool", "mouseup", "1");
        }
    }
}
