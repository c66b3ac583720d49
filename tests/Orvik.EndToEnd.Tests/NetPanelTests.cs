/*
 * Runs the player as a separate process and judges it from outside, by exit code, printed lines,
 * error output and, in one test, a screenshot. Most tests hand a Lua script to RunScript, which
 * builds a private resources folder, wraps the script in a bootstrap and starts the player
 * headless; the script prints its findings, and Lines turns the output into a list to compare. The
 * usage-error and window tests start the player directly. Files go into one temporary folder per
 * test, with any override written before the player starts.
 */
using System.Globalization;
using Orvik.EndToEnd.Tests.Support;
using Orvik.Engine;
using Orvik.TestSupport;

namespace Orvik.EndToEnd.Tests;

/// <summary>
/// The sample game's network panel and session scripts in the player, against the demo servers the player embeds:
/// the built content (scripts from the bundles, the descriptor set) with a bootstrap that drives the scripts.
/// </summary>
public sealed class NetPanelTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case, theory rows
    /// included, gets its own folder and cannot see another's bootstrap, overrides or marker files.
    /// </summary>
    private readonly DirectoryInfo _root = Directory.CreateTempSubdirectory("orvik-netpanel-");

    /// <summary>
    /// Called by xUnit after the test case, also when it failed. The player runs have returned by
    /// then, since PlayerProcess.Run hands back a finished result.
    /// </summary>
    public void Dispose() => _root.Delete(recursive: true);

    /// <summary>
    /// Holds a copy of the resources in the test's output folder, because RunScript replaces
    /// bootstrap.lua and the output folder is shared by the tests.
    /// </summary>
    private string Resources => Path.Combine(_root.FullName, "resources");

    /// <summary>
    /// The player's built resources with <paramref name="script"/> run as a coroutine, one step per frame, once the
    /// content is ready. <c>waitFor(what, predicate)</c> yields until the predicate holds; each result is a printed line.
    /// </summary>
    private string Data => Path.Combine(_root.FullName, "data");

    /// <summary>
    /// The script becomes the body of a coroutine, so it may yield anywhere, and returning early or
    /// reaching its end makes the player quit. A Lua error also ends the coroutine: it is printed
    /// as a line starting with FAILED and the same Quit follows. Callers therefore have to look at
    /// the printed lines as well as the exit code.
    /// </summary>
    private PlayerProcess.Result RunScript(string script, params string[] args)
    {
        // The copy has to come before the write below, so that the test's bootstrap is the one
        // left in the folder.
        Checkout.CopyTree(Path.Combine(AppContext.BaseDirectory, "resources"), Resources);
        // The added line breaks keep a Lua comment on the script's last line from swallowing the
        // closing "end)". waitFor is defined after the coroutine is created but before update
        // first resumes it, so the script can use it. The notify callback is set before
        // InitAssetPipeline, so a result reported during that call is not missed; if it reports
        // failure, ready stays false and the script never starts.
        File.WriteAllText(Path.Combine(Resources, "bootstrap.lua"), """
            local steps = coroutine.create(function()
            """ + "\n" + script + "\n" + """
            end)
            function waitFor(what, predicate)
                local frames = 0
                while not predicate() do
                    frames = frames + 1
                    -- A limit for a hung run only: at 60 frames a second, half a minute.
                    if frames > 1800 then error("gave up waiting for " .. what) end
                    coroutine.yield()
                end
            end
            local ready = false
            function update()
                if not ready or coroutine.status(steps) == "dead" then return end
                local ok, err = coroutine.resume(steps)
                if not ok then print("FAILED " .. tostring(err)) end
                if coroutine.status(steps) == "dead" then Engine.Application.Quit() end
            end
            Orvik.LuaAdapter.InitLuaEventBridage()
            Orvik.LuaAdapter.InitPipeLineNotify = function(succeeded) ready = succeeded end
            Orvik.LuaAdapter.InitAssetPipeline()
            """);
        // Does nothing if the folder exists, so override files that a test placed there beforehand
        // are kept.
        Directory.CreateDirectory(Data);
        // The frame limit ends a run whose script never starts or never finishes. It lies above
        // the 1800 frames of a single waitFor, so one stuck wait normally fails first, with a
        // message naming what it waited for. The caller's arguments come last.
        return PlayerProcess.Run(["--headless", "--frames", "4000", "--resources", Resources, "--data", Data, .. args]);
    }

    /// <summary>
    /// Drops empty lines and the carriage return of Windows line ends, so that whole lists can be
    /// compared on either platform.
    /// </summary>
    private static string[] Lines(PlayerProcess.Result run) =>
        run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();

    /// <summary>
    /// Two sessions live in one player: the panel's own, ann, and a second one, bob. Bob receiving
    /// ann's chat shows that the message went through the server rather than being echoed locally.
    /// </summary>
    [Fact]
    public void PanelLogsInChatsPingsAndFetchesTheNoticeAgainstTheEmbeddedServers()
    {
        // The requests go one at a time, each followed by a wait for its visible effect. The order
        // matters for the big request, whose wait looks only at the newest log entry, and for the
        // index line, which is printed before later traffic could move the index.
        var run = RunScript("""
            local panel = require 'net.panel'
            local Session = require 'net.session'
            panel.open()
            local ann = panel.session()
            local bob = Session.new()
            ann:connect(); bob:connect()
            waitFor("the connects", function() return ann.state == "connected" and bob.state == "connected" end)
            ann:login("ann"); bob:login("bob")
            waitFor("the logins", function() return ann.playerId and bob.playerId end)
            ann:chat("hello from ann")
            waitFor("the broadcast", function() return #bob.chats > 0 and #ann.chats > 0 end)
            print("bob saw " .. bob.chats[1].name .. ": " .. bob.chats[1].text)
            print("ann saw " .. ann.chats[1].name .. ": " .. ann.chats[1].text)
            print("ann's last index " .. ann.lastIndex .. ", session's " .. Orvik.TcpClient.LastMsgIndex)
            ann:requestBig(300)
            waitFor("the compressed reply", function() return ann.entries[#ann.entries].text:find("BIG_ACK") end)
            print(ann.entries[#ann.entries].text:match("BIG_ACK %d+ lines"))
            ann:ping()
            waitFor("the UDP echo", function() return ann.lastRoundTrip end)
            print("round trip measured: " .. tostring(ann.lastRoundTrip >= 0))
            ann:fetchNotice()
            waitFor("the notice", function() return ann.notice end)
            print("notice: " .. ann.notice)
            print("panel open: " .. tostring(panel.isOpen()) .. ", log lines: " .. tostring(Engine.SceneManager.Find("Network Panel") ~= nil))
            bob:dispose()
            """);

        Assert.True(run.ExitCode == 0, run.Error);
        var lines = Lines(run);
        // The bootstrap quits the same way after a script error as after success, so this check is
        // what tells the two apart.
        Assert.DoesNotContain(lines, l => l.StartsWith("FAILED", StringComparison.Ordinal));
        Assert.Contains("bob saw ann: hello from ann", lines);
        // The sender gets its own message back through the broadcast as well.
        Assert.Contains("ann saw ann: hello from ann", lines);
        // Login brings one indexed welcome push, the chat broadcast the next index.
        Assert.Contains("ann's last index 2, session's 2", lines);
        // The script prints only the matched part of the log entry, so the 300 asked for has to
        // come back as the count in the reply.
        Assert.Contains("BIG_ACK 300 lines", lines);
        Assert.Contains("round trip measured: true", lines);
        Assert.Contains("notice: Welcome to the sample game server.", lines);
        // The second value is true when the scene holds an object named "Network Panel".
        Assert.Contains("panel open: true, log lines: true", lines);
        // Catches errors that were logged without stopping the script.
        Assert.DoesNotContain("[Error]", run.Error);
    }

    /// <summary>
    /// Walks one session through idle, connected, closed and reconnected, then tries a refused port
    /// and an address without a port. The script never calls login after reconnect, so a new
    /// playerId shows that reconnect logged in by itself. Had disconnect left the old id in place,
    /// the wait would pass at once and the comparison with the first id would print false.
    /// </summary>
    [Fact]
    public void DisconnectsAndErrorsReachTheLogAndReconnectLogsInAgain()
    {
        // Only entries after mark are counted, so earlier log lines do not matter. The 30 extra
        // frames give the replaced connection time to report something late before errors are
        // counted.
        var run = RunScript("""
            local Session = require 'net.session'
            local s = Session.new()
            print("send while idle: " .. tostring(s:chat("nobody hears")))
            s:connect()
            waitFor("the connect", function() return s.state == "connected" end)
            s:login("cat")
            waitFor("the login", function() return s.playerId end)
            local first = s.playerId
            s:disconnect()
            print("after disconnect: " .. s.state)
            s:reconnect()
            waitFor("the second login", function() return s.playerId end)
            print("logged in again as a new player: " .. tostring(s.playerId ~= first))
            -- A connection replaced while it connects: what the old one still reports must not touch the new one.
            local mark = #s.entries
            s:disconnect(); s:connect(); s:reconnect()
            waitFor("the replacement's login", function() return s.playerId end)
            for _ = 1, 30 do coroutine.yield() end
            local errors = 0
            for i = mark + 1, #s.entries do if s.entries[i].kind == "error" then errors = errors + 1 end end
            print("replaced while connecting: " .. s.state .. ", errors " .. errors)
            s:dispose()
            local refused = Session.new({ tcp = "127.0.0.1:1" })
            refused:connect()
            waitFor("the refusal", function() return refused.state == "closed" end)
            print("refused: " .. refused.entries[#refused.entries].kind)
            refused:dispose()
            print("no address: " .. tostring(Session.new({ tcp = "nowhere" }):connect()))
            """);

        Assert.True(run.ExitCode == 0, run.Error);
        var lines = Lines(run);
        Assert.DoesNotContain(lines, l => l.StartsWith("FAILED", StringComparison.Ordinal));
        // Compares the whole output in order, so a missing, additional or differently worded line
        // fails.
        Assert.Equal(
            ["send while idle: false", "after disconnect: closed", "logged in again as a new player: true",
             "replaced while connecting: connected, errors 0", "refused: error", "no address: false"],
            lines);
    }

    /// <summary>
    /// Goes through the real menu: it finds the button by its label, invokes its click handler, and
    /// closes the window through the panel's own close button.
    /// </summary>
    [Fact]
    public void OneMenuEntryOpensThePanelAsAWindowWhoseCloseButtonClosesIt()
    {
        // The menu's entries with the network panel's line added, as a development override of the bundled list.
        var entries = Path.Combine(Data, "LuaSrc", "game", "ui", "menu_entries.lua");
        // WriteAllText does not create missing folders. This also creates the data folder itself,
        // ahead of RunScript.
        Directory.CreateDirectory(Path.GetDirectoryName(entries)!);
        File.WriteAllText(entries, """
            return {
                { title = "About", address = "UI/Screens/about_window.json" },
                { title = "Network", address = "UI/Screens/net_panel.json" },
            }
            """);
        // The first wait calls game.update inside its predicate, so the game advances one step per
        // frame until the menu exists. The second waits for exactly two buttons, matching the two
        // entries written above; a change to that list needs the same change here. The single
        // yield after the close click gives the player one frame to act on it.
        var run = RunScript("""
            local game = require 'game.main'
            game.start()
            local function menu() return Engine.SceneManager.Find("Main Menu") end
            waitFor("the menu", function() game.update(1 / 60) return menu() ~= nil end)
            local entries = menu().Transform:Find("Panel/Entries/List")
            waitFor("the menu's buttons", function() return entries.ChildCount == 2 end)
            local function label(t) return t:Find("Label").SceneObject:GetComponent(Engine.UI.Text).Value end
            for i = 0, entries.ChildCount - 1 do
                local b = entries:GetChild(i)
                if label(b) == "Network" then b.SceneObject:GetComponent(Engine.UI.Button).OnClick:Invoke() end
            end
            local panel = require 'net.panel'
            -- The window's script attaches the panel when it starts, in the next frame.
            waitFor("the panel", function() return panel.isOpen() end)
            print("window open: " .. tostring(require('game.core.windows').isOpen("UI/Screens/net_panel.json")) .. ", panel: " .. tostring(panel.isOpen()))
            local s = panel.session()
            s:connect()
            waitFor("the connect", function() return s.state == "connected" end)
            local window = menu().Transform:Find("Windows"):GetChild(0)
            local status = window:Find("Network Panel/Status").SceneObject:GetComponent(Engine.UI.Text).Value
            print("status: " .. status)
            window:Find("Network Panel/Button Close").SceneObject:GetComponent(Engine.UI.Button).OnClick:Invoke()
            coroutine.yield()
            print("window open: " .. tostring(require('game.core.windows').isOpen("UI/Screens/net_panel.json")) .. ", panel: " .. tostring(panel.isOpen()) .. ", session: " .. s.state)
            """, "--editor");

        Assert.True(run.ExitCode == 0, run.Error);
        // "game started" is printed by the game, not by the script. The last line pins down that
        // closing the window detaches the panel but leaves its session connected.
        Assert.Equal(
            ["game started", "window open: true, panel: true", "status: state: connected  |  received 0, last index 0",
             "window open: false, panel: false, session: connected"],
            Lines(run));
        Assert.DoesNotContain("[Error]", run.Error);
    }

    /// <summary>
    /// The same bootstrap runs twice in one process run, and the marker file tells the passes
    /// apart: the first creates it and restarts, the second finds it, prints and returns, which
    /// quits the player. The final wait can never succeed; it keeps the first pass from ending, and
    /// so quitting, before the restart takes hold. If no restart came, it would give up and add a
    /// FAILED line.
    /// </summary>
    [Fact]
    public void RestartWithTheConnectedPanelOpenTearsDownCleanly()
    {
        var run = RunScript("""
            local marker = Engine.Application.PersistentDataPath .. "/restarted"
            if Orvik.IOUtils.FileExist(marker) then
                print("booted again, panel loaded: " .. tostring(package.loaded['net.panel'] ~= nil))
                return
            end
            local panel = require 'net.panel'
            panel.open()
            local s = panel.session()
            s:connect()
            waitFor("the connect", function() return s.state == "connected" end)
            s:login("dan")
            waitFor("the login", function() return s.playerId end)
            local f = assert(io.open(marker, "w"))
            f:close()
            print("restarting")
            Orvik.LuaAdapter.Restart()
            waitFor("the restart", function() return false end)
            """);

        Assert.True(run.ExitCode == 0, run.Error);
        // An unloaded net.panel in the second pass shows that the modules loaded before the
        // restart were not carried over.
        Assert.Equal(["restarting", "booted again, panel loaded: false"], Lines(run));
        Assert.DoesNotContain("[Error]", run.Error);
    }

    /// <summary>
    /// Naming one server leaves the unnamed ones nil instead of filling them with the demo servers.
    /// The HTTP server's URL comes back with a slash added after the port, while the content URL,
    /// which has a path, comes back as given.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--no-servers" }, "tcp=nil udp=nil http=nil content=nil")]
    [InlineData(new[] { "--server", "10.1.2.3:7301", "--content", "http://127.0.0.1:9/content" }, "tcp=10.1.2.3:7301 udp=nil http=nil content=http://127.0.0.1:9/content")]
    [InlineData(new[] { "--udp-server", "127.0.0.1:7302", "--http-server", "http://127.0.0.1:7303" }, "tcp=nil udp=127.0.0.1:7302 http=http://127.0.0.1:7303/ content=nil")]
    public void ServersNamedOrSwitchedOffOnTheCommandLineAreWhatTheScriptsSee(string[] args, string expected)
    {
        var run = RunScript("""
            local S = Orvik.LaunchSettings
            print("tcp=" .. tostring(S.Get("server.tcp")) .. " udp=" .. tostring(S.Get("server.udp"))
                .. " http=" .. tostring(S.Get("server.http")) .. " content=" .. tostring(S.Get("content.url")))
            """, args);

        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Equal([expected], Lines(run));
        // The demo servers must stay off when one is named, not only with the switch that turns
        // them off.
        Assert.DoesNotContain("Demo servers on loopback", run.Error);
    }

    /// <summary>
    /// The rows cover a missing port, a port above 65535, an empty host, a scheme other than HTTP,
    /// and a path without scheme or host.
    /// </summary>
    [Theory]
    [InlineData("--server", "127.0.0.1")]
    [InlineData("--server", "127.0.0.1:70000")]
    [InlineData("--udp-server", ":7302")]
    [InlineData("--http-server", "ftp://127.0.0.1/")]
    [InlineData("--http-server", "/api")]
    public void ServerAddressThatCannotBeUnderstoodIsAUsageError(string option, string value)
    {
        // Needs no script or prepared folders. The single frame keeps the run short should the
        // option be accepted by mistake.
        var run = PlayerProcess.Run(["--headless", "--frames", "1", option, value]);

        // Exit code 2 marks a usage error, and the message has to quote the rejected value so the
        // user can find it.
        Assert.Equal(2, run.ExitCode);
        Assert.Contains($"'{value}'", run.Error);
    }

    /// <summary>
    /// Uses the player's ordinary resources and its own option to open the panel, without a test
    /// script, and checks what is really drawn.
    /// </summary>
    [XvfbFact]
    public void PanelOpensOverTheGameInTheWindow()
    {
        using var x = XvfbServer.Start();
        var shot = Path.Combine(_root.FullName, "panel.png");
        var run = PlayerProcess.Run(
            ["--net-panel", "--size", "960x600", "--frames", "20", "--screenshot", shot, "--data", _root.FullName],
            new Dictionary<string, string> { ["DISPLAY"] = x.Display, ["LIBGL_ALWAYS_SOFTWARE"] = "1" });
        Assert.True(run.ExitCode == 0, run.Error);

        var image = Texture.FromImageBytes(File.ReadAllBytes(shot), "panel.png");
        // The log area (a dark well) inside the panel, and the panel's own blue face beside the buttons.
        var log = image.GetPixel(480, 120);
        // The height works out to 360 in a picture 600 high.
        var panel = image.GetPixel(300, 590 - 30 - 200);
        Assert.True(log.R < 30 && log.G < 40 && log.B < 60, $"log area: {log}");
        // Compares colours with each other rather than with exact values, so small shade changes
        // pass. With a log blue of 50, the panel needs a blue of at least 71, and then a red of at
        // most 41.
        Assert.True(panel.B >= panel.R + 30 && panel.B > log.B + 20, $"panel: {panel}");
        // No server option was given here, so the embedded demo servers have to be running.
        Assert.Contains("Demo servers on loopback", run.Error);
    }
}
