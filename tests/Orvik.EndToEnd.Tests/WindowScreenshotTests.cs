/*
 * Runs the player as a separate process against an X display and checks what comes out of it. One
 * test compares single pixels of a screenshot with the colours the scene should draw; the others
 * take away OpenGL or the X server itself and expect exit code 1 with a readable message.
 */
using Orvik.EndToEnd.Tests.Support;
using Orvik.Engine;

namespace Orvik.EndToEnd.Tests;

public class WindowScreenshotTests
{
    [XvfbFact]
    public void WindowDrawsTheColourQuadsSceneIntoTheScreenshot()
    {
        using var x = XvfbServer.Start();
        var folder = Directory.CreateTempSubdirectory("orvik-shot-");
        try
        {
            var shot = Path.Combine(folder.FullName, "quads.png");
            // The run needs more than one frame, because one probe looks at a texture whose pixels
            // change after the first.
            var run = PlayerProcess.Run(
                ["--scene", "colour-quads", "--size", "320x240", "--frames", "3", "--screenshot", shot, "--data", folder.FullName],
                new Dictionary<string, string> { ["DISPLAY"] = x.Display, ["LIBGL_ALWAYS_SOFTWARE"] = "1" });
            Assert.True(run.ExitCode == 0, run.Error);

            // Textures keep the bottom row first, so (x, y) below are screen pixels from the bottom-left.
            var image = Texture.FromImageBytes(File.ReadAllBytes(shot), "quads.png");
            Assert.Equal((320, 240), (image.Width, image.Height));
            // The probes also settle order and clipping: where the sprites overlap, yellow must
            // win over red, and outside its clip the screen-space quad must leave the main
            // camera's background (26, 26, 26) showing.
            PixelProbe.AssertAll(image, 3,
                (52, 36, "red sprite", 255, 0, 0),
                (88, 60, "yellow sprite sorted over the red one", 255, 255, 0),
                (208, 36, "texture, bottom-left texel", 255, 0, 0),
                (256, 36, "texture, bottom-right texel", 0, 255, 0),
                (208, 84, "texture, top-left texel", 0, 0, 255),
                (256, 84, "texture, top-right texel", 255, 255, 255),
                (300, 10, "main camera background", 26, 26, 26),
                (292, 216, "texture whose pixels changed after the first frame", 255, 128, 0),
                (10, 230, "side camera background in the top-left quarter", 255, 255, 255),
                (80, 180, "quad seen by the perspective side camera", 255, 0, 255),
                (225, 180, "screen-space quad inside its clip", 0, 255, 255),
                (275, 180, "screen-space quad outside its clip", 26, 26, 26));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [XvfbFact]
    public void DisplayWithoutOpenGl_FailsInOneLineInsteadOfCrashing()
    {
        // The window layer crashes the process on such a display; the player must only fail.
        using var x = XvfbServer.Start(640, 480, "-extension", "GLX");

        var run = PlayerProcess.Run(["--frames", "1", "--scene", "sprites"], new Dictionary<string, string> { ["DISPLAY"] = x.Display });

        Assert.Equal(1, run.ExitCode);
        // Dropping empty entries ignores the final line break, so Single proves that the error
        // output holds one line and no stack trace.
        var line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("Failed to open window", line, StringComparison.Ordinal);
    }

    [Fact]
    public void WindowWithoutAnXServerFailsWithAMessageInsteadOfCrashing()
    {
        // Picks the first display number from 900 to 998 without a socket file, so no local server
        // should answer there. First throws if all of them are taken.
        var display = Enumerable.Range(900, 99).First(n => !File.Exists($"/tmp/.X11-unix/X{n}"));

        var run = PlayerProcess.Run(["--frames", "1"], new Dictionary<string, string> { ["DISPLAY"] = $":{display}" });

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("Failed to open window", run.Error);
    }
}
