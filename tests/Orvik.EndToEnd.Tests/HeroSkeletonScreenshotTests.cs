using Orvik.EndToEnd.Tests.Support;
using Orvik.Engine;

namespace Orvik.EndToEnd.Tests;

/// <summary>
/// The hero detail window in the player's window, opened at start by the data folder's debugable.lua with the hero
/// frozen at the moment its sword strikes, so that the skeleton's pose can be checked pixel by pixel.
/// </summary>
public class HeroSkeletonScreenshotTests
{
    private const int Width = 960;
    private const int Height = 600;

    [XvfbFact]
    public void HeroSkeletonIsDrawnInItsStrikePose()
    {
        using var x = XvfbServer.Start();
        var folder = Directory.CreateTempSubdirectory("orvik-hero-");
        var shot = Path.Combine(folder.FullName, "hero.png");
        File.WriteAllText(Path.Combine(folder.FullName, "debugable.lua"), """
            OPEN_AT_START = "UI/Screens/hero_detail_window.json"
            heroDetailPose = { animation = "attack", time = 0.32 }
            """);
        var run = PlayerProcess.Run(
            ["--size", $"{Width}x{Height}", "--frames", "90", "--screenshot", shot, "--data", folder.FullName, "--editor"],
            new Dictionary<string, string> { ["DISPLAY"] = x.Display, ["LIBGL_ALWAYS_SOFTWARE"] = "1" });
        Assert.True(run.ExitCode == 0, run.Error);

        var image = Texture.FromImageBytes(File.ReadAllBytes(shot), "hero.png");
        Assert.Equal((Width, Height), (image.Width, image.Height));
        // (x, y) are window pixels from the bottom-left. The window stands beside the menu: 622 × 440 from (328, 88),
        // its stage well 254 × 314 from (352, 164), where the hero stands at scale 1 with its root 56 left of the
        // well's bottom middle and 22 up: (423, 186), 1.05 pixels per skeleton unit. At 0.32 s of "attack" the hip has
        // moved by (10, -4) to (433.5, 280.5) and the torso leans to 80°: its middle (36 along it) is at (440, 318)
        // and the head's middle (78 along it, then 20 up the head's own −10° axis) at (451, 382). The front arm swung
        // to −5° and the forearm to 5°, so the hand is at (526, 343) and the sword, turned back to −5°, has its blade's
        // middle at (558, 341), tinted by the slot colour the timeline has at 0.32 s (#FFF2A0 → #FFFFFF, 13 % of the way).
        PixelProbe.AssertAll(image, 8,
            (451, 382, "head: skin in its middle", 240, 196, 150),
            (440, 318, "torso: tunic in its middle", 52, 110, 190),
            (558, 341, "sword blade, tinted by its slot colour", 214, 212, 156),
            (414, 309, "cape mesh behind the torso", 163, 37, 44),
            (500, 302, "the stage's well in front of the hero, below the raised arm", 24, 32, 51));
        folder.Delete(recursive: true);
    }
}
