using System.Net;
using System.Net.Sockets;
using Orvik.EndToEnd.Tests.Support;
using Orvik.Engine;

namespace Orvik.EndToEnd.Tests;

/// <summary>The content update screen in the window, on its error with the retry button.</summary>
public sealed class UpdateScreenWindowTests : IDisposable
{
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("orvik-update-screen-");

    public void Dispose() => _root.Delete(recursive: true);

    [XvfbFact]
    public void AnUnreachableContentServerShowsTheErrorAndTheRetryButton()
    {
        using var x = XvfbServer.Start();
        var shot = Path.Combine(_root.FullName, "update.png");
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();

        var run = PlayerProcess.Run(
            ["--size", "960x540", "--frames", "60", "--screenshot", shot, "--data", _root.FullName, "--content", $"http://127.0.0.1:{port}/"],
            new Dictionary<string, string> { ["DISPLAY"] = x.Display, ["LIBGL_ALWAYS_SOFTWARE"] = "1" });

        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Contains($"content update failed: Failed to ask 'http://127.0.0.1:{port}/api/version' for the content version", run.Output);
        Assert.DoesNotContain("game started", run.Output);
        // Screen pixels from the bottom-left: the backdrop's corner, the empty bar (a well in the panel), the retry
        // button under the error.
        var image = Texture.FromImageBytes(File.ReadAllBytes(shot), "update.png");
        PixelProbe.AssertAll(image, 4,
            (40, 40, "backdrop", 18, 24, 44),
            (300, 280, "empty progress bar", 24, 32, 51),
            (430, 120, "retry button", 53, 134, 201));
    }
}
