using System.Globalization;
using Orvik.EndToEnd.Tests.Support;
using Orvik.Engine;

namespace Orvik.EndToEnd.Tests;

/// <summary>
/// The sample game's battle in the player's window, opened at once by a development script in the data folder
/// (rather than through the menu), in a landscape and a narrow portrait window, with and without colour grading, and
/// the results over it once the battle is over.
/// </summary>
public class BattleScreenShotTests
{
    /// <summary>
    /// A development script that goes past the login screen (as a guest would) and runs <paramref name="everyFrame"/>
    /// after the game's own frame once the main menu is up, with <c>frames</c> counting from that point.
    /// </summary>
    private static string DevScript(string everyFrame) => $$"""
        local realRequire = require
        local hooked = {}
        function require(name)
            local m = realRequire(name)
            if name == "game.ui.login_screen" and not hooked[name] then
                hooked[name] = true
                m.open = function(onContinue) onContinue() return false end
            elseif name == "game.main" and not hooked[name] then
                hooked[name] = true
                local update, frames, window = m.update, -1, nil
                m.update = function(...)
                    update(...)
                    if frames < 0 and Engine.SceneManager.Find("Main Menu") then frames = 0 end
                    if frames >= 0 then
                        {{everyFrame}}
                        frames = frames + 1
                    end
                end
            end
            return m
        end
        """;

    /// <summary>Opens the battle when the main menu is up; with grading, also turns the camera's post-processing on.</summary>
    private static string OpenBattle(bool grading) => DevScript($$"""
        if frames == 0 then
            window = realRequire("game.core.windows").open("UI/Screens/battle.json")
            if {{(grading ? "true" : "false")}} then window.battle:toggleGrading() end
            print("battle opened; UI camera on " .. Orvik.AutoCameraStack.LastBaseMain.SceneObject.Name)
        end
        """);

    [Fact]
    public void TheBattlePlaysHeadlessAndHandsTheUICameraBackWhenItCloses()
    {
        var folder = Directory.CreateTempSubdirectory("orvik-battle-");
        File.WriteAllText(Path.Combine(folder.FullName, "debugable.lua"), DevScript("""
            if frames == 0 then
                window = realRequire("game.core.windows").open("UI/Screens/battle.json")
                window.battle:setSpeed(2)
            elseif frames == 100 then
                window.battle:togglePause()
                pausedHits = window.battle.hits
            elseif frames == 140 then
                print(string.format("paused: speed %.1f, hits kept %s", Engine.Time.TimeScale, tostring(window.battle.hits == pausedHits)))
                window.battle:togglePause()
            elseif frames == 150 then
                local b = window.battle
                print(string.format("playing: hits %d, bullets %d, speed %.1f, UI camera on %s", b.hits, #b.bullets,
                    Engine.Time.TimeScale, Orvik.AutoCameraStack.LastBaseMain.SceneObject.Name))
                window.closeSelf()
            elseif frames == 170 then
                -- Past the window's closing fade: the battle has gone.
                local ui = Orvik.AutoCameraStack.UICamera
                print(string.format("closed: UI camera on %s (stack %d), render type %d, speed %.1f, world %s",
                    Orvik.AutoCameraStack.LastBaseMain.SceneObject.Name, Orvik.AutoCameraStack.LastBaseMain.Stack.Count,
                    ui.RenderType, Engine.Time.TimeScale, tostring(Engine.SceneManager.Find("Battle World(Clone)"))))
            end
            """));
        var run = PlayerProcess.Run(["--fast", "--frames", "200", "--data", folder.FullName, "--no-servers"]);
        folder.Delete(recursive: true);
        Assert.True(run.ExitCode == 0, run.Error);
        AssertNoErrors(run.Error);
        var playing = run.Output.Split('\n').Single(l => l.StartsWith("playing:"));
        Assert.Matches(@"^playing: hits [1-9]\d*, bullets \d+, speed 2\.0, UI camera on BattleRefCam", playing);
        Assert.Contains("paused: speed 0.0, hits kept true", run.Output);
        Assert.Contains("closed: UI camera on Main Camera (stack 1), render type 1, speed 1.0, world nil", run.Output);
    }

    /// <summary>No error lines but the one the SDK bridge logs when there is no server for its services.</summary>
    private static void AssertNoErrors(string stderr) =>
        Assert.DoesNotContain(stderr.Split('\n'), l => l.StartsWith("[Error]") && !l.Contains("Could not resolve all Firebase dependencies"));

    /// <summary>
    /// A window pixel and the colour expected there; What names the spot in the failure message.
    /// </summary>
    private sealed record Probe(int X, int Y, string What, string Colour);

    /// <summary>
    /// The floor's ungraded colour. The grading test also feeds it through ColorGrading, so both
    /// tests depend on this one value.
    /// </summary>
    private const string Ground = "#8D6E4C";

    // The HUD's faces, as the skin's button sprite tinted by the palette shows them near their top.
    private const string Amber = "#DB9C3B";
    private const string Danger = "#E05A4F";
    private const string Banner = "#EEC05C";
    private const string AllyBlue = "#3498DB";

    // The sky's colour near its top depends on how much of the world the window's shape shows.
    public static TheoryData<int, int, string> Sizes() => new() { { 960, 600, "#83757E" }, { 540, 960, "#7B717E" } };

    /// <summary>
    /// A point of a full-window canvas in window pixels, given in the canvas's units across from a point of the top
    /// edge (<paramref name="from"/>: 0 its left end, 0.5 its middle, 1 its right end) and down: the canvas scales
    /// with the window (960 × 600 reference, halfway match between width and height).
    /// </summary>
    private static (int X, int Y) Ui(int width, int height, float from, float x, float y)
    {
        var scale = MathF.Sqrt(width / 960f * (height / 600f));
        return ((int)(from * width + x * scale), (int)(y * scale));
    }

    private static Probe UiProbe(int width, int height, float from, float x, float y, string what, string colour)
    {
        var (px, py) = Ui(width, height, from, x, y);
        return new(px, py, what, colour);
    }

    [XvfbTheory]
    [MemberData(nameof(Sizes))]
    public void TheBattleDrawsInLandscapeAndPortrait(int width, int height, string sky)
    {
        var (image, output) = Shoot(width, height, grading: false);
        Assert.Contains("battle opened; UI camera on BattleRefCam", output);
        var wrong = Check(image, height,
        [
            UiProbe(width, height, 0, 30, 24, "speed button ×1, the chosen speed (UI camera over the battle camera)", Amber),
            UiProbe(width, height, 1, -66, 24, "close button", Danger),
            UiProbe(width, height, 0.5f, -105, 80, "stage banner", Banner),
            UiProbe(width, height, 0, 30, 159, "allies' health bar", AllyBlue),
            new(width / 2 + 200, 100, "sky, top of its gradient", sky),
            new(width / 2, height - 60, "floor layer", Ground),
        ]);
        // Both formations stand on the floor: each half of the picture below the HUD holds its side's colour.
        var below = Ui(width, height, 0, 0, 180).Y;
        int blue = Count(image, height, (0, below, width / 2, height), AllyBlue), red = Count(image, height, (width / 2, below, width, height), "#E74C3C");
        Assert.True(wrong.Count == 0 && blue > 2000 && red > 2000,
            $"The battle at {width} × {height}: {string.Join("; ", wrong)}; blue unit pixels {blue}, red {red}.");
    }

    [XvfbFact]
    public void ColourGradingVisiblyChangesTheWorldButNotTheInterface()
    {
        var (image, _) = Shoot(960, 600, grading: true);
        Color graded = new ColorGrading().Apply(Parse(Ground).ToColor());
        var expected = Color32.FromColor(graded);
        var wrong = Check(image, 600,
        [
            new(30, 24, "speed button ×1, ungraded", Amber),
            new(480, 540, "floor layer through the grading", $"#{expected.R:X2}{expected.G:X2}{expected.B:X2}"),
        ]);
        Assert.True(wrong.Count == 0, string.Join("; ", wrong));
        Assert.False(Near(At(image, 600, 480, 540), Parse(Ground), 12), "the grading left the floor as it was");
    }

    /// <summary>
    /// Plays the first stage at twice the speed to its end; once the results have shown for a while (their stars and
    /// counts run on real time) the game quits, and the window's last frame is the picture.
    /// </summary>
    private static readonly string s_playToResults = DevScript("""
        if frames == 0 then
            window = realRequire("game.battle.battle_window").open(1)
            window:onClick_btnSpeed2()
        elseif window.results and not shownAt then
            shownAt = frames
            print("results after " .. frames .. " frames")
        elseif shownAt and frames == shownAt + 150 then
            local r = window.results
            print(string.format("results: %s, %s, hits %s, coins %s", r.title.Value, r.stageName.Value, r.hits.Value, r.coins.Value))
            Engine.Application.Quit()
        end
        """);

    [XvfbFact]
    public void TheResultsShowOverTheBattleWhenItIsOver()
    {
        var (image, output) = Shoot(960, 600, s_playToResults, frames: 5000, picture: "battle-results");
        Assert.Matches(@"results: <b>Victory</b>, Mossy Gate, hits [1-9]\d*, coins \+[1-9]\d*", output);
        // The panel (440 × 360) stands in the middle, 30 units low; at this size a unit is a pixel.
        (int X0, int Y0, int X1, int Y1) title = (360, 136, 600, 188), stars = (350, 234, 610, 324), retry = (312, 448, 464, 476),
            go = (496, 448, 648, 476), coins = (560, 370, 640, 400), shade = (40, 250, 200, 330);
        var counts = new (string What, int Got, int Min, int Max)[]
        {
            ("dark title text on the gold bar", Count(image, 600, title, "#4A2B0C"), 300, 3000),
            // Gold from the top of each star to its foot: about a thousand pixels a star, the middle one more.
            ("three earned stars", Count(image, 600, stars, "#EDC468", tolerance: 40), 2600, 8000),
            ("the grey Retry button", Count(image, 600, retry, "#6B7A99"), 1000, 5000),
            ("the green Continue button", Count(image, 600, go, "#4CB86B", tolerance: 16), 1500, 5000),
            ("the gold reward", Count(image, 600, coins, "#F9D46F", tolerance: 30), 60, 1500),
            // The HUD's speed button under the shade: darker than its own colour.
            ("the HUD's own amber, dimmed by the shade", Count(image, 600, (22, 16, 82, 30), Amber), 0, 0),
            ("the battle world under the shade", Count(image, 600, shade, "#83757E"), 0, 0),
        };
        var wrong = counts.Where(c => c.Got < c.Min || c.Got > c.Max).Select(c => $"{c.What}: {c.Got} pixels, expected {c.Min} to {c.Max}");
        Assert.True(!wrong.Any(), string.Join("; ", wrong));
    }

    private static (Texture Image, string Output) Shoot(int width, int height, bool grading) =>
        Shoot(width, height, OpenBattle(grading), frames: 240, picture: width > height && !grading ? "battle" : null);

    /// <summary>
    /// Runs the player with the development script and keeps its last frame; a named picture is also copied to the
    /// folder ORVIK_PICTURES names (the README's pictures, as StartScreenShot does).
    /// </summary>
    private static (Texture Image, string Output) Shoot(int width, int height, string debug, int frames, string? picture = null)
    {
        using var x = XvfbServer.Start();
        var folder = Directory.CreateTempSubdirectory("orvik-battle-");
        File.WriteAllText(Path.Combine(folder.FullName, "debugable.lua"), debug);
        var shot = Path.Combine(folder.FullName, "battle.png");
        var run = PlayerProcess.Run(
            ["--size", $"{width}x{height}", "--frames", $"{frames}", "--screenshot", shot, "--data", folder.FullName, "--no-servers"],
            new Dictionary<string, string> { ["DISPLAY"] = x.Display, ["LIBGL_ALWAYS_SOFTWARE"] = "1" });
        Assert.True(run.ExitCode == 0, run.Error);
        AssertNoErrors(run.Error);
        var image = Texture.FromImageBytes(File.ReadAllBytes(shot), "battle.png");
        Assert.Equal((width, height), (image.Width, image.Height));
        if (picture is not null && Environment.GetEnvironmentVariable("ORVIK_PICTURES") is { Length: > 0 } pictures)
        {
            Directory.CreateDirectory(pictures);
            File.Copy(shot, Path.Combine(pictures, picture + ".png"), overwrite: true);
        }
        folder.Delete(recursive: true);
        return (image, run.Output);
    }

    // Textures keep the bottom row first; probes count from the top-left as the window does.
    private static Color32 At(Texture image, int height, int x, int y) => image.GetPixel(x, height - 1 - y);

    /// <summary>
    /// Returns one message for each probe with a channel more than 8 away from its colour; an empty
    /// list means that all match.
    /// </summary>
    private static List<string> Check(Texture image, int height, Probe[] probes) =>
        [
            .. probes
                .Select(p => (p, Got: At(image, height, p.X, p.Y)))
                .Where(p => !Near(p.Got, Parse(p.p.Colour), 8))
                .Select(p => $"{p.p.What} at ({p.p.X}, {p.p.Y}): expected {p.p.Colour}, got #{p.Got.R:X2}{p.Got.G:X2}{p.Got.B:X2}"),
        ];

    /// <summary>Pixels near a colour in a box (left, top, right, bottom; window pixels from the top-left).</summary>
    private static int Count(Texture image, int height, (int X0, int Y0, int X1, int Y1) box, string colour, int tolerance = 10)
    {
        var c = Parse(colour);
        var n = 0;
        for (var y = box.Y0; y < box.Y1; y++)
        {
            for (var x = box.X0; x < box.X1; x++)
                n += Near(At(image, height, x, y), c, tolerance) ? 1 : 0;
        }
        return n;
    }

    /// <summary>
    /// Compares channel by channel, not by overall distance, and ignores alpha.
    /// </summary>
    private static bool Near(Color32 a, Color32 b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    /// <summary>
    /// Takes exactly the form #RRGGBB: "#8D6E4C" becomes 141, 110, 76 with full alpha. The first
    /// character is skipped unchecked, and a shorter string throws.
    /// </summary>
    private static Color32 Parse(string hex) => new(
        byte.Parse(hex.AsSpan(1, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture),
        byte.Parse(hex.AsSpan(3, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture),
        byte.Parse(hex.AsSpan(5, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture),
        255);
}
