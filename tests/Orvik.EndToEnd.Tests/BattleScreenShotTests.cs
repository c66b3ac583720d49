/*
 * Runs the player as a separate process and steers it only through a Lua script written to its
 * data folder, which wraps the game's update function and counts frames from the moment the main
 * menu exists. One test reads the lines that script prints while the battle is played, paused,
 * resumed and closed. The others go through Shoot, which runs the player on a virtual X display
 * and returns its screenshot and output, and then compare single pixels or count pixels of a
 * colour. Probe coordinates start at the top-left corner.
 */
using System.Globalization;
using Orvik.EndToEnd.Tests.Support;
using Orvik.Engine;

namespace Orvik.EndToEnd.Tests;

/// <summary>
/// The sample game's battle in the player's window, opened at once by a development script in the data folder
/// (rather than through the menu), in a landscape and a narrow portrait window, with and without colour grading.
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
        // The pause lasts from script frame 100 to 140, so an unchanged hit count covers 40 frames
        // of standstill. The state after resuming is printed ten frames later, and the state after
        // closing 20 frames after that, once the fade is over.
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
                    ui.RenderType, Engine.Time.TimeScale, tostring(Engine.SceneManager.Find("Battle World"))))
            end
            """));
        // The 200 frames include start-up, while the script needs 171 of them (0 to 170). The menu
        // must therefore be up within about the first 30, or the "closed" line is never printed.
        // Raise this number together with the script's last frame.
        var run = PlayerProcess.Run(["--fast", "--frames", "200", "--data", folder.FullName, "--no-servers"]);
        // The output is already captured, so the folder can go before the assertions and a failing
        // one leaves nothing behind.
        folder.Delete(recursive: true);
        Assert.True(run.ExitCode == 0, run.Error);
        AssertNoErrors(run.Error);
        var playing = run.Output.Split('\n').Single(l => l.StartsWith("playing:"));
        // The pattern demands at least one hit, since the first digit cannot be 0. Speed 2.0 here,
        // after a pause that showed 0.0, proves that resuming restores the chosen speed instead of
        // falling back to 1.0.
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

    public static TheoryData<int, int> Sizes() => new() { { 960, 600 }, { 540, 960 } };

    [XvfbTheory]
    [MemberData(nameof(Sizes))]
    public void TheBattleDrawsInLandscapeAndPortrait(int width, int height)
    {
        // Ungraded, so the probes can use the plain colours of the interface and the world.
        var (image, output) = Shoot(width, height, grading: false);
        Assert.Contains("battle opened; UI camera on BattleRefCam", output);
        // Positions are tied to the window's edges or its middle, so one list serves both sizes:
        // the floor probe is (480, 540) at 960 × 600 and (270, 900) at 540 × 960.
        var wrong = Check(image, height,
        [
            new(20, 20, "speed button ×1 (UI camera over the battle camera)", "#2E86DE"),
            new(width - 20, 20, "close button", "#C0392B"),
            new(width / 2, 100, "sky, top of its gradient", "#83757E"),
            new(width / 2, height - 60, "floor layer", Ground),
        ]);
        // Both formations stand on the floor: each half of the picture holds its side's colour.
        int blue = Count(image, 0, width / 2, height, "#3498DB"), red = Count(image, width / 2, width, height, "#E74C3C");
        // Probe mismatches and both unit counts are judged together, so one failure message shows
        // the whole picture. The 2000-pixel minimum applies to each side separately; a missing
        // formation cannot be made up for by the other.
        Assert.True(wrong.Count == 0 && blue > 2000 && red > 2000,
            $"The battle at {width} × {height}: {string.Join("; ", wrong)}; blue unit pixels {blue}, red {red}.");
    }

    [XvfbFact]
    public void ColourGradingVisiblyChangesTheWorldButNotTheInterface()
    {
        var (image, _) = Shoot(960, 600, grading: true);
        // The expected colour is computed with the engine's own ColorGrading in its default state,
        // so the test checks that the rendered floor agrees with that calculation and holds no
        // graded colour of its own.
        Color graded = new ColorGrading().Apply(Parse(Ground).ToColor());
        var expected = Color32.FromColor(graded);
        var wrong = Check(image, 600,
        [
            new(20, 20, "speed button ×1, ungraded", "#2E86DE"),
            new(480, 540, "floor layer through the grading", $"#{expected.R:X2}{expected.G:X2}{expected.B:X2}"),
        ]);
        Assert.True(wrong.Count == 0, string.Join("; ", wrong));
        // Needed besides the probe above: if the default grading changed nothing, expected and
        // drawn colours would still match. At least one channel has to move by more than 12.
        Assert.False(Near(At(image, 600, 480, 540), Parse(Ground), 12), "the grading left the floor as it was");
    }

    private static (Texture Image, string Output) Shoot(int width, int height, bool grading)
    {
        // Disposed when the method returns, so the display outlives the player that draws on it.
        using var x = XvfbServer.Start();
        var folder = Directory.CreateTempSubdirectory("orvik-battle-");
        File.WriteAllText(Path.Combine(folder.FullName, "debugable.lua"), OpenBattle(grading));
        var shot = Path.Combine(folder.FullName, "battle.png");
        // The script must have opened the battle, and the battle must have drawn, within these 240
        // frames. Mesa's software rendering is forced so that the run needs no graphics hardware.
        var run = PlayerProcess.Run(
            ["--size", $"{width}x{height}", "--frames", "240", "--screenshot", shot, "--data", folder.FullName, "--no-servers"],
            new Dictionary<string, string> { ["DISPLAY"] = x.Display, ["LIBGL_ALWAYS_SOFTWARE"] = "1" });
        Assert.True(run.ExitCode == 0, run.Error);
        AssertNoErrors(run.Error);
        var image = Texture.FromImageBytes(File.ReadAllBytes(shot), "battle.png");
        // Probes are window pixels, so they only mean something if the picture has exactly the
        // requested size.
        Assert.Equal((width, height), (image.Width, image.Height));
        // Reached only when the checks above pass; after a failed run the script and any
        // screenshot stay on disk.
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

    /// <summary>
    /// Counts matching pixels in the columns from x0 up to but not including x1, over the full
    /// height. Two calls that share width / 2 as a border thus count no pixel twice.
    /// </summary>
    private static int Count(Texture image, int x0, int x1, int height, string colour)
    {
        var c = Parse(colour);
        var n = 0;
        for (var y = 0; y < height; y++)
        {
            for (var x = x0; x < x1; x++)
                n += Near(At(image, height, x, y), c, 10) ? 1 : 0;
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
