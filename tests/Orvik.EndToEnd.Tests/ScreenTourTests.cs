using System.Text.RegularExpressions;
using Orvik.EndToEnd.Tests.Support;
using Orvik.Engine;

namespace Orvik.EndToEnd.Tests;

/// <summary>
/// Every screen of the sample game at four screen sizes, landscape and portrait, plain and notched: the game's
/// screen tour (game.core.tour, asked for in debugable.lua) opens each screen in the player's window, checks that
/// every control and text lies on the screen (controls inside the safe area), and photographs it.
/// </summary>
public sealed partial class ScreenTourTests
{
    /// <summary>Every screen a player can reach, in the order the tour shows them. A new screen is one more line.</summary>
    private static readonly string[] s_screens =
    [
        "update", "login", "menu",
        "UI/Screens/settings_window.json", "UI/Screens/net_panel.json", "UI/Screens/about_window.json",
        "UI/Screens/heroes_window.json", "UI/Screens/hero_detail_window.json", "UI/Screens/stages_window.json",
        "UI/Screens/battle.json", "UI/Screens/results_window.json", "UI/Screens/chat_window.json",
        "UI/Screens/text_window.json", "UI/Screens/dialog_window.json", "UI/Screens/safe_area_window.json",
        "UI/Screens/effects_window.json",
    ];

    /// <summary>The README's pictures of the tour: a size and a screen each, copied where ORVIK_PICTURES names.</summary>
    private static readonly (int Width, int Height, string Screen)[] s_readme =
    [
        (1280, 720, "menu"), (1280, 720, "hero_detail_window"), (1280, 720, "settings_window"),
        (600, 960, "login"), (600, 960, "heroes_window"),
    ];

    public static TheoryData<string, int, int, string[]> Screens() => new()
    {
        { "small landscape", 320, 240, [] },
        { "portrait phone with a notch", 600, 960, ["--notch", "top:44"] },
        { "landscape phone with a notch", 1280, 720, ["--notch", "left:44"] },
        { "large landscape", 2560, 1440, [] },
    };

    [XvfbTheory]
    [MemberData(nameof(Screens))]
    public void EveryScreenFitsAndDraws(string screen, int width, int height, string[] phone)
    {
        using var x = XvfbServer.Start(2600, 1500);
        var data = Directory.CreateTempSubdirectory("orvik-tour-");
        var list = string.Join(", ", s_screens.Select(s => $"\"{s}\""));
        File.WriteAllText(Path.Combine(data.FullName, "debugable.lua"), $"SCREEN_TOUR = {{ {list} }}\n");

        var run = PlayerProcess.Run(
            ["--size", $"{width}x{height}", .. phone, "--data", data.FullName],
            new Dictionary<string, string> { ["DISPLAY"] = x.Display, ["LIBGL_ALWAYS_SOFTWARE"] = "1" },
            limitSeconds: 240);

        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Contains("tour: done", run.Output);
        var lines = run.Output.Split('\n').Select(l => l.Trim()).ToArray();
        var names = s_screens.Select(s => Path.GetFileNameWithoutExtension(s)).ToArray();
        // Each screen says it fits; anything else it says is where its layout breaks at this size.
        var misfits = lines.Where(l => l.StartsWith("tour: ", StringComparison.Ordinal)
            && !(TourHeader().IsMatch(l) || l == "tour: done" || l.EndsWith(" fits", StringComparison.Ordinal))).ToArray();
        Assert.True(misfits.Length == 0, $"At {width}x{height} ({screen}):\n{string.Join("\n", misfits)}");
        Assert.Equal(names, lines.Where(l => l.EndsWith(" fits", StringComparison.Ordinal)).Select(l => l[6..^5]));

        var pictures = Environment.GetEnvironmentVariable("ORVIK_TOUR_PICTURES");
        var readme = Environment.GetEnvironmentVariable("ORVIK_PICTURES");
        foreach (var name in names)
        {
            var file = Path.Combine(data.FullName, "tour", name + ".png");
            Assert.True(File.Exists(file), $"The tour took no picture of {name} at {width}x{height}.");
            var image = Texture.FromImageBytes(File.ReadAllBytes(file), name + ".png");
            Assert.Equal((width, height), (image.Width, image.Height));
            Assert.True(Colours(image) > 64, $"The picture of {name} at {width}x{height} is nearly blank (kept at {file}).");
            if (pictures is { Length: > 0 })
            {
                var folder = Path.Combine(pictures, $"{width}x{height}");
                Directory.CreateDirectory(folder);
                File.Copy(file, Path.Combine(folder, name + ".png"), overwrite: true);
            }
            if (readme is { Length: > 0 } && s_readme.Contains((width, height, name)))
            {
                Directory.CreateDirectory(readme);
                File.Copy(file, Path.Combine(readme, $"{name.Replace('_', '-')}-{width}x{height}.png"), overwrite: true);
            }
        }
        data.Delete(recursive: true);
    }

    /// <summary>Distinct colours on a sparse grid of the picture: a drawn screen has many, a blank one a few.</summary>
    private static int Colours(Texture image)
    {
        var seen = new HashSet<(byte, byte, byte)>();
        for (var y = 0; y < image.Height; y += Math.Max(1, image.Height / 60))
        {
            for (var x = 0; x < image.Width; x += Math.Max(1, image.Width / 60))
            {
                var c = image.GetPixel(x, y);
                seen.Add((c.R, c.G, c.B));
            }
        }
        return seen.Count;
    }

    [GeneratedRegex(@"^tour: \d+ screens at \d+x\d+$")]
    private static partial Regex TourHeader();
}
