/*
 * Exercises the UI gallery scene in two ways: in process, where a headless engine is stepped frame
 * by frame with injected input, and as a separate player process whose exit code, error output or
 * screenshot is checked. The in-process tests look controls up by name under the gallery root and
 * read the result from a label, a control's state or the overlay render items. Input only takes
 * effect when the engine steps, so the click and Escape helpers step once for the press and once
 * for the release.
 */
using System.Numerics;
using Orvik.EndToEnd.Tests.Support;
using Orvik.Engine;
using Orvik.Engine.UI;
using Orvik.Player.Scenes;

namespace Orvik.EndToEnd.Tests;

/// <summary>The UI gallery: built headless from its template and driven by input, and drawn in a real window.</summary>
[Collection(EngineCollection.Name)]
public class UiGalleryTests
{
    [Fact]
    public void GalleryBuildsFromItsTemplateAndItsControlsRespond()
    {
        using var engine = new GameEngine(new EngineOptions { ScreenWidth = 960, ScreenHeight = 600 });
        // The sink is attached before the gallery is built, so errors logged while building count
        // in the final check as well as those from later input.
        var log = new TestLogSink();
        engine.Log.AddSink(log);
        var root = UiGalleryScene.BuildGallery().Transform;
        engine.Step(1f / 60);
        engine.Step(1f / 60);

        // Text of every label reaches the render model as glyph quads from font atlases.
        var overlay = engine.RenderModel.Overlay!;
        var title = root.Find("Title")!.SceneObject.GetComponent<Text>()!;
        var titleItem = Assert.Single(overlay.Items, i => i.Source == title);
        Assert.Equal(18, titleItem.QuadCount); // "UI gallery": nine letters in bold, drawn twice each

        // Press the button (at (-250, 170) from the centre of the 960 × 600 reference canvas).
        Click(engine, new Vector2(480 - 250, 300 + 170));
        Assert.Equal("Pressed 1 time", root.Find("Clicks")!.SceneObject.GetComponent<Text>()!.Value);

        // Open the drop-down and pick its second option.
        var dropdown = root.Find("Dropdown")!.SceneObject.GetComponent<Dropdown>()!;
        // The header sits 160 below the centre, at (230, 140). The list is expanded by the time
        // the release frame has run.
        Click(engine, new Vector2(480 - 250, 300 - 160));
        Assert.True(dropdown.IsExpanded);
        engine.Step(1f / 60);
        // This works out at y = 75, which lands on the second option. Values count from zero, so
        // that option reads back as 1.
        Click(engine, new Vector2(480 - 250, 300 - 180 - 30 - 15));
        Assert.Equal(1, dropdown.Value);
        Assert.Equal("Picked: Pears", root.Find("Status")!.SceneObject.GetComponent<Text>()!.Value);

        // Type into the input field and end with return.
        Click(engine, new Vector2(480 - 250, 300 - 90));
        // All three characters are queued before a single step, so the field has to take several
        // characters in one frame. The newline must submit the entry and stay out of its text: the
        // status reads "Typed: hi".
        foreach (char c in "hi\n")
        {
            engine.Input.AddTypedChar(c);
        }

        engine.Step(1f / 60);
        Assert.Equal("Typed: hi", root.Find("Status")!.SceneObject.GetComponent<Text>()!.Value);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void SwatchNamesItselfOnce_AndEscapeClosesTheListThenEndsTheRun()
    {
        using var engine = new GameEngine(new EngineOptions { ScreenWidth = 960, ScreenHeight = 600 });
        // Going through the scene's Build with a player context, rather than BuildGallery alone,
        // gives the test an exit code to check after Escape has ended the run.
        var context = new Orvik.Player.FirstSceneContext(engine, new Orvik.Player.PlayerOptions());
        new UiGalleryScene().Build(context);
        var root = UiRoot();
        engine.Step(1f / 60);

        var swatch = root.Find("Swatches")!.GetChild(0);
        var corners = new Vector3[4];
        ((UIRect)swatch).GetWorldCorners(corners);
        // Corners 0 and 2 are diagonal opposites, so their midpoint is the swatch's centre. World
        // units serve directly as screen pixels here, because the screen has the 960 × 600 size of
        // the reference canvas.
        Click(engine, new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2));
        Assert.Equal($"Clicked: {swatch.Name}", root.Find("Status")!.SceneObject.GetComponent<Text>()!.Value);

        var dropdown = root.Find("Dropdown")!.SceneObject.GetComponent<Dropdown>()!;
        dropdown.Show();
        // The first Escape must be used up by the open list. If it also reached the scene, the run
        // would end while the user only meant to close the drop-down.
        PressEscape(engine);
        Assert.False(dropdown.IsExpanded);
        Assert.False(engine.QuitRequested);
        PressEscape(engine);
        Assert.True(engine.QuitRequested);
        Assert.Equal(0, context.ExitCode);
    }

    /// <summary>
    /// Build hands no root back here, so the root is found by its Canvas. Single throws unless
    /// exactly one root object carries one.
    /// </summary>
    private static Transform UiRoot() =>
        SceneManager.ActiveScene.GetRootObjects().Single(o => o.GetComponent<Canvas>() is not null).Transform;

    /// <summary>
    /// The key is released in a frame of its own, so a second call counts as a new press and not as
    /// the same key still held.
    /// </summary>
    private static void PressEscape(GameEngine engine)
    {
        engine.Input.SetKey(KeyCode.Escape, true);
        engine.Step(1f / 60);
        engine.Input.SetKey(KeyCode.Escape, false);
        engine.Step(1f / 60);
    }

    [Orvik.TestSupport.InstalledFontFact("Noto Sans CJK SC", "fonts-noto-cjk")]
    public void GalleryCjkTextDrawsWithTheInstalledCjkFont()
    {
        using var engine = new GameEngine(new EngineOptions { ScreenWidth = 960, ScreenHeight = 600 });
        var root = UiGalleryScene.BuildGallery().Transform;
        engine.Step(1f / 60);

        var cjk = root.Find("CJK Text")!.SceneObject.GetComponent<Text>()!;
        // Same compares references: the label must hold the very font object that the library
        // returns for this name, not a fallback.
        Assert.Same(FontLibrary.GetFont("Noto Sans CJK SC"), cjk.Font);
        Assert.Contains(engine.RenderModel.Overlay!.Items, i => i.Source == cjk && i.QuadCount >= 10);
    }

    [Fact]
    public void GalleryAndGameRunFromACopiedProgramFolder()
    {
        var copy = Directory.CreateTempSubdirectory("orvik-program-");
        try
        {
            // The whole output folder is copied with its subfolders, so the player must find its
            // files relative to the program it was started from.
            foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(copy.FullName, Path.GetRelativePath(AppContext.BaseDirectory, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
            foreach (var scene in new[] { "ui-gallery", "lua" })
            {
                // Each scene writes to its own data folder, so the second run does not start from
                // what the first one left. Both lie inside the copy and go away with it.
                var run = PlayerProcess.Run(["--scene", scene, "--headless", "--frames", "120", "--data", Path.Combine(copy.FullName, "data-" + scene)], programFolder: copy.FullName);
                Assert.True(run.ExitCode == 0, $"{scene}: {run.Error}");
                // A run can log errors and still exit with 0, so the error output is checked as
                // well.
                Assert.DoesNotContain("[Error]", run.Error, StringComparison.Ordinal);
            }
        }
        finally
        {
            copy.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Takes screen pixels from the bottom-left. The pointer is placed before the button goes down
    /// and stays there for the release, so both land on the same control.
    /// </summary>
    private static void Click(GameEngine engine, Vector2 screen)
    {
        engine.Input.SetMousePosition(screen);
        engine.Input.SetMouseButton(0, true);
        engine.Step(1f / 60);
        engine.Input.SetMouseButton(0, false);
        engine.Step(1f / 60);
    }

    [XvfbFact]
    public void GalleryDrawsInTheWindow()
    {
        using var x = XvfbServer.Start();
        var folder = Directory.CreateTempSubdirectory("orvik-gallery-");
        try
        {
            var shot = Path.Combine(folder.FullName, "gallery.png");
            var run = PlayerProcess.Run(
                ["--scene", "ui-gallery", "--size", "960x600", "--frames", "5", "--screenshot", shot, "--data", folder.FullName],
                new Dictionary<string, string> { ["DISPLAY"] = x.Display, ["LIBGL_ALWAYS_SOFTWARE"] = "1" });
            Assert.True(run.ExitCode == 0, run.Error);
            var image = Texture.FromImageBytes(File.ReadAllBytes(shot), "gallery.png");
            Assert.Equal((960, 600), (image.Width, image.Height));

            // Pixels from the bottom-left.
            PixelProbe.AssertAll(image, 4,
                (500, 540, "background", 27, 38, 49),
                (120, 450, "sliced button", 46, 134, 222),
                (300, 226, "input field", 253, 254, 254),
                (130, 38, "red swatch", 231, 76, 60),
                (700, 70, "below the scroll view, where its rows are clipped", 27, 38, 49),
                (560, 475, "first scroll row", 44, 62, 80));

            // Text draws: yellow title glyphs, and white CJK glyphs where a CJK font is installed.
            Assert.True(Count(image, 400, 545, 160, 35, p => p.R > 200 && p.G > 170 && p.B < 120) > 100, "title glyphs");
            // The label's glyphs can only be expected where the font exists, so without it this
            // check is passed over and the rest of the test still counts.
            if (FontLibrary.IsInstalled("Noto Sans CJK SC"))
                Assert.True(Count(image, 20, 260, 310, 35, p => p.R > 200 && p.G > 200 && p.B > 200) > 150, "CJK glyphs");
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Counts matching pixels in a rectangle given by its bottom-left corner, with the far edges
    /// left out: x = 400 and w = 160 cover columns 400 to 559. The rectangle must lie within the
    /// image.
    /// </summary>
    private static int Count(Texture image, int x, int y, int w, int h, Func<Color32, bool> match)
    {
        int n = 0;
        for (int j = y; j < y + h; j++)
        {
            for (int i = x; i < x + w; i++)
            {
                n += match(image.GetPixel(i, j)) ? 1 : 0;
            }
        }

        return n;
    }
}
