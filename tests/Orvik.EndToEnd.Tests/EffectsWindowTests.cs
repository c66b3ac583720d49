using Orvik.EndToEnd.Tests.Support;
using Orvik.Engine;

namespace Orvik.EndToEnd.Tests;

/// <summary>
/// The sample game's effects screen in the window, opened by a script in the data folder as soon as the main menu
/// is up (no clicks: the menu's layout is the menu's business). The window is 960 × 600 with the world camera at
/// 100 pixels a unit. The effects window has the screen to itself: its panel is 900 × 562 and its stage 836 × 430
/// from (62, 84) (from the top-left), where the showcase's 6.8 × 5.3 layout around (1.45, -0.2) is scaled by 0.811 to
/// fit the stage's height and centred on it: a showcase point (x, y) lands at window pixel
/// (480 + 100 (0.811 x − 1.176), 300 − 100 (0.811 y + 0.172)).
/// </summary>
public sealed class EffectsWindowTests : IDisposable
{
    private const int Width = 960;
    private const int Height = 600;

    // Runs before the boot scripts; a real-time timer polls until the menu exists, then opens the screen as its entry would.
    private const string OpenEffectsScreen = """
        local function poll()
            if Orvik.LuaAdapter.IsAlive and Engine.SceneManager.Find("Main Menu") then
                require("game.core.windows").open("UI/Screens/effects_window.json")
            else
                Engine.Tweening.Tweens.Delay(0.05):SetUpdate(true):OnComplete(poll)
            end
        end
        Engine.Tweening.Tweens.Delay(0.05):SetUpdate(true):OnComplete(poll)
        """;

    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("orvik-effects-");

    public void Dispose() => _root.Delete(recursive: true);

    [XvfbFact]
    public void TheSelectedUnitIsOutlinedAndTheListClipsItsEffects()
    {
        using var x = XvfbServer.Start();
        File.WriteAllText(Path.Combine(_root.FullName, "debugable.lua"), OpenEffectsScreen);
        var shot = Path.Combine(_root.FullName, "effects.png");
        var run = PlayerProcess.Run(
            ["--size", $"{Width}x{Height}", "--frames", "150", "--screenshot", shot, "--data", _root.FullName, "--editor"],
            new Dictionary<string, string> { ["DISPLAY"] = x.Display, ["LIBGL_ALWAYS_SOFTWARE"] = "1" });
        Assert.True(run.ExitCode == 0, run.Error);
        Assert.DoesNotContain("still held", run.Error);

        var image = Texture.FromImageBytes(File.ReadAllBytes(shot), "effects.png");
        // Probes in window pixels from the top-left (textures keep the bottom row first).
        PixelProbe At(int px, int py, string what, string hex) =>
            new(px, Height - 1 - py, what, Convert.ToByte(hex[1..3], 16), Convert.ToByte(hex[3..5], 16), Convert.ToByte(hex[5..7], 16));
        // The stage's floor is the skin's well colour; the window's well draws only its rim around it.
        const string backdrop = "#161D30";
        PixelProbe.AssertAll(image, 8,
            // The left unit's body ends 0.25 right of its middle: the outline (3 texels of the 64-texel sprite) lies
            // just outside it, 20 to 24 pixels right of the middle.
            At(289, 327, "selected unit's body", "#5CADE3"),
            At(311, 327, "outline right of the selected unit", "#FFEB04"),
            At(289, 292, "outline above the selected unit", "#FFEB04"),
            At(516, 327, "other unit's body", "#E87352"),
            At(538, 327, "nothing right of the unselected unit", backdrop),
            // The list's top edge is at y 121: its arcane orb glows below the edge and is cut off above it.
            At(644, 123, "arcane orb inside the list", "#C38DFB"),
            At(644, 113, "orb above the list's edge, clipped", backdrop),
            // Rows scrolled below the list's bottom edge (y 348) draw nothing there.
            At(646, 363, "below the list: clipped rows", backdrop),
            At(261, 473, "light floor tile", "#606E80"));
    }
}
