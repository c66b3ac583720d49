/*
 * Drives the player's Lua debugger over a real socket, with the test acting as the debug adapter
 * client. One test holds the boot until the client has set a breakpoint, reads a local there and
 * lets the run finish; the other stops a windowed game in its update function and checks that it
 * still draws and can be closed. Both write their start files first, pick a port, start the
 * player, and retry the connection until the player listens.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Orvik.EndToEnd.Tests.Support;
using Orvik.Tests.Host.Debugger;

namespace Orvik.EndToEnd.Tests;

/// <summary>The player waiting for a debugger at boot, then stopping in a start file for it.</summary>
public sealed class LuaDebuggerPlayerTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("orvik-debug-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Binding to port 0 makes the system choose an unused port. The listener is disposed on
    /// return, which leaves the number for the player to bind.
    /// </summary>
    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    [Fact]
    public void WaitsForTheDebuggerThenStopsInTheBootstrap()
    {
        var resources = Path.Combine(_root, "resources");
        Directory.CreateDirectory(resources);
        File.WriteAllText(Path.Combine(resources, "builtin_const.lua"), "");
        var bootstrap = Path.Combine(resources, "bootstrap.lua");
        File.WriteAllText(bootstrap, "local greeting = 'hello'\nprint(greeting .. ' after the debugger')\n");
        var port = FreePort();

        using var player = PlayerProcess.Start(["--headless", "--fast", "--frames", "10", "--no-servers", "--debug-port", $"{port}", "--debug-wait",
            "--resources", resources, "--data", Path.Combine(_root, "data")]);
        DapTestClient? client = null;
        // The player needs time to open its port. A refused connection is retried up to 200 times,
        // 50 ms apart, so the test gives up after about ten seconds of pauses.
        for (var i = 0; i < 200 && client is null; i++)
        {
            try
            {
                client = new DapTestClient(port);
            }
            catch (SocketException)
            {
                Thread.Sleep(50);
            }
        }
        Assert.NotNull(client);
        string? greeting;
        using (client)
        {
            // The order matters: the breakpoint has to be in place before configurationDone, which
            // lets the waiting boot go on.
            client.Request("initialize", new JsonObject { ["adapterID"] = "orvik" });
            client.Request("attach");
            var set = client.Request("setBreakpoints", new JsonObject
            {
                ["source"] = new JsonObject { ["path"] = bootstrap },
                ["breakpoints"] = new JsonArray(new JsonObject { ["line"] = 2 }),
            });
            Assert.True((bool)set["body"]!["breakpoints"]![0]!["verified"]!);
            client.Request("configurationDone");
            client.WaitEvent("stopped");
            var frame = ((JsonArray)client.Request("stackTrace", new JsonObject { ["threadId"] = 1 })["body"]!["stackFrames"]!)[0]!;
            Assert.Equal(bootstrap, (string?)frame["source"]!["path"]);
            greeting = (string?)client.Request("evaluate", new JsonObject { ["expression"] = "greeting", ["frameId"] = 1 })["body"]!["result"];
            // The run may end as soon as it goes on: the client just goes away.
            client.Request("continue", new JsonObject { ["threadId"] = 1 });
        }
        var run = player.WaitForExit();

        Assert.True(run.ExitCode == 0, run.Error);
        // The debugger shows a string value in quotes, so the quotes are part of the expected
        // result.
        Assert.Equal("\"hello\"", greeting);
        Assert.Equal("hello after the debugger", run.Output.Trim());
        Assert.Contains($"Lua debugger listening on 127.0.0.1:{port}", run.Error);
    }

    [XvfbFact("xdotool")]
    public void TheWindowKeepsDrawingAndAnsweringWhileStopped()
    {
        var resources = Path.Combine(_root, "resources");
        Directory.CreateDirectory(resources);
        File.WriteAllText(Path.Combine(resources, "builtin_const.lua"), "");
        var bootstrap = Path.Combine(resources, "bootstrap.lua");
        File.WriteAllText(bootstrap, "function update()\n  FRAMES = (FRAMES or 0) + 1\nend\nfunction onLateAppQuit() print('quit') end\nOrvik.LuaAdapter.InitLuaEventBridage()\n");
        var port = FreePort();
        using var x = XvfbServer.Start();
        // The frame limit is set so high that the run should end by the close request, not by
        // running out of frames.
        using var player = PlayerProcess.Start(["--size", "320x200", "--frames", "100000", "--no-servers", "--debug-port", $"{port}",
            "--resources", resources, "--data", Path.Combine(_root, "data")],
            new Dictionary<string, string> { ["DISPLAY"] = x.Display, ["LIBGL_ALWAYS_SOFTWARE"] = "1" });
        // With --sync, xdotool waits until a window of that name exists. The first line of its
        // output is the window's id.
        var window = ulong.Parse(x.RunClient("xdotool", "search", "--sync", "--name", "^Orvik$").Split('\n')[0].Trim(),
            System.Globalization.CultureInfo.InvariantCulture);
        using (var client = Connect(port))
        {
            client.Request("initialize", new JsonObject { ["adapterID"] = "orvik" });
            client.Request("attach");
            client.Request("setBreakpoints", new JsonObject
            {
                ["source"] = new JsonObject { ["path"] = bootstrap },
                ["breakpoints"] = new JsonArray(new JsonObject { ["line"] = 2 }),
            });
            client.Request("configurationDone");
            client.WaitEvent("stopped");

            // The banner is drawn only by the loop that runs while stopped: seeing it means the window redraws.
            var banner = false;
            // The first redraw may come after the stop is reported, so the pixel is polled up to
            // 200 times. A missing pixel counts as not drawn yet, and each channel may be off by
            // 6.
            for (var i = 0; i < 200 && !banner; i++)
            {
                banner = X11Screen.GetPixel(x.Display, window, 4, 4) is { } p && Math.Abs(p.R - 17) <= 6 && Math.Abs(p.G - 51) <= 6 && Math.Abs(p.B - 103) <= 6;
                if (!banner)
                    Thread.Sleep(50);
            }
            Assert.True(banner, "the paused window drew its banner");

            // Closing the stopped window lets the game go on and quit normally.
            X11Client.RequestClose(x.Display, window);
            // The client is still connected here, so it is the close request, not a dropped
            // debugger, that must set the game going again.
            var run = player.WaitForExit();
            Assert.True(run.ExitCode == 0, run.Error);
            Assert.Equal("quit", run.Output.Trim());
        }
    }

    /// <summary>
    /// Retries while the player is not listening yet. The filter catches failures 0 to 199; the
    /// next one no longer matches, so its SocketException reaches the test instead of the loop
    /// running forever.
    /// </summary>
    private static DapTestClient Connect(int port)
    {
        for (var i = 0; ; i++)
        {
            try
            {
                return new DapTestClient(port);
            }
            catch (SocketException) when (i < 200)
            {
                Thread.Sleep(50);
            }
        }
    }
}
