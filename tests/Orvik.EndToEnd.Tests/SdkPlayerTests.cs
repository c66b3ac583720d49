/*
 * Starts the player with its own bootstrap script in place of the shipped one and compares the
 * lines that script prints. Each test gets a temporary root holding the copied resources and the
 * player's data, removed by Dispose.
 */
using System.Net;
using System.Net.Sockets;
using Orvik.EndToEnd.Tests.Support;

namespace Orvik.EndToEnd.Tests;

/// <summary>The SDK bridge in the player with the desktop services, driven by a start file of the test's own.</summary>
public sealed class SdkPlayerTests : IDisposable
{
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("orvik-sdk-player-");

    public void Dispose() => _root.Delete(recursive: true);

    /// <summary>
    /// The script drives itself through its callback: the init result starts the google login, the
    /// first login result starts the facebook one, and the second quits. The callback is set before
    /// ReqInit so that the init result has a receiver. If the results stop coming, the --frames
    /// limit ends the run.
    /// </summary>
    private const string Bootstrap = """
        local SDK = Orvik.SDKManager
        local logins = 0
        SDK.SetCallbackFunc(function(m)
            print("result " .. m.event .. " " .. tostring(m.res) .. " " .. tostring(m.uri))
            if m.event == "init" then
                SDK.ReqLogin({ type = "google", bindType = "main" })
            elseif m.event == "login" then
                logins = logins + 1
                if logins == 1 then
                    SDK.ReqLogin({ type = "facebook", bindType = "main" })
                else
                    Engine.Application.Quit()
                end
            end
        end)
        SDK.ReqInit()
        print("enabled " .. tostring(SDK.Enabled))
        """;

    private PlayerProcess.Result Run(params string[] args)
    {
        var resources = Path.Combine(_root.FullName, "resources");
        // Copies the whole resources tree so that only bootstrap.lua differs. File.Copy refuses to
        // overwrite, so this can be called once per test instance.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(AppContext.BaseDirectory, "resources"), "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(resources, Path.GetRelativePath(Path.Combine(AppContext.BaseDirectory, "resources"), file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        File.WriteAllText(Path.Combine(resources, "bootstrap.lua"), Bootstrap);
        return PlayerProcess.Run(["--headless", "--frames", "3000", "--resources", resources, "--data", Path.Combine(_root.FullName, "data"), .. args]);
    }

    private static string DeadHttpBase()
    {
        // Port 0 lets the system pick a free port; stopping the listener leaves an address where
        // connections are refused.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}/";
    }

    [Fact]
    public void BothLoginsFailThroughTheirResultWhenTheServerIsDown()
    {
        var run = Run("--http-server", DeadHttpBase());
        Assert.True(run.ExitCode == 0, run.Error);
        var lines = run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Lines with other prefixes are ignored, but the order of these four counts: "enabled"
        // comes first, so the init result must arrive after ReqInit has returned. The final nil on
        // each is the absent uri.
        Assert.Equal(["enabled true", "result init success nil", "result login failed nil", "result login failed nil"],
            lines.Where(l => l.StartsWith("enabled", StringComparison.Ordinal) || l.StartsWith("result", StringComparison.Ordinal)));
        Assert.Contains("SDK:google Got Error: NetworkError Failed to reach the identity endpoint", run.Error);
    }

    [Fact]
    public void TheDevelopmentEditorStartsNoModule()
    {
        // With no init result the script never reaches Quit, so this run has to end through its
        // 3000 frames.
        var run = Run("--editor", "--fast");
        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Contains("enabled false", run.Output);
        Assert.DoesNotContain("result", run.Output);
    }
}
